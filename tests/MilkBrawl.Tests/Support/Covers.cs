using Xunit.Abstractions;
using Xunit.Sdk;

namespace MilkBrawl.Tests.Support;

/// <summary>
/// The folders of the game library (as under src/MilkBrawl: "player", "engine/physics") whose code a test class
/// checks: the tests a mutation run of that folder selects (tools/mutate.sh filters on the trait "Covers").
/// A class names its own folder and every folder whose types it uses.
/// </summary>
[TraitDiscoverer("MilkBrawl.Tests.Support.CoversDiscoverer", "MilkBrawl.Tests")]
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class CoversAttribute(params string[] folders) : Attribute, ITraitAttribute
{
    public const string Trait = "Covers";

    public IReadOnlyList<string> Folders { get; } = folders;
}

/// <summary>One "Covers" trait per folder the attribute names.</summary>
public sealed class CoversDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute)
    {
        var args = traitAttribute.GetConstructorArguments().ToList();
        var folders = args.Count == 1 && args[0] is IEnumerable<object> list ? list.Cast<string>()
            : args.Count == 1 && args[0] is string[] array ? array
            : args.Cast<string>();
        foreach (var folder in folders) yield return new(CoversAttribute.Trait, folder);
    }
}

/// <summary>
/// Tests a mutation run leaves out (trait "Runs"): they start the game as a child process (some with a window),
/// or play whole battles that take minutes each once the library is instrumented. What they reach, the tests of
/// each folder cover in-process.
/// </summary>
public static class Runs
{
    public const string Trait = "Runs";
    public const string ChildProcesses = "ChildProcesses";
    public const string WholeBattles = "WholeBattles";
}
