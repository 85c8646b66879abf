namespace MilkBrawl.Engine.Loop;

/// <summary>A fault the loop would have skipped, raised instead because the host fails on faults.</summary>
public sealed class CaughtFaultException(string who, string call, Exception fault)
    : Exception($"{who}.{call} threw {fault.GetType().Name}: {fault.Message} at {Faults.DescribeThrowSite(fault)}", fault)
{
    public string Who { get; } = who;
    public string Call { get; } = call;
}
