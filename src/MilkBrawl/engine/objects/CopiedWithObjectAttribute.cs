namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Marks a class or struct held in a component field (a click binding, say) whose copy must point into the
/// copied hierarchy too: it is copied field by field with references redirected, instead of shared.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class CopiedWithObjectAttribute : Attribute { }
