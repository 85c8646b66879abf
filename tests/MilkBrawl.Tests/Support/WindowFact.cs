namespace MilkBrawl.Tests.Support;

/// <summary>A test that opens the game's window; skipped, with the reason, where it cannot.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(Needs needs = Needs.Display)
    {
        if (WindowNeeds.SkipReason(needs) is { } why) Skip = why;
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(Needs needs = Needs.Display)
    {
        if (WindowNeeds.SkipReason(needs) is { } why) Skip = why;
    }
}
