namespace MilkBrawl.Engine.Objects;

/// <summary>
/// Marks a component type whose copies are never recycled: one that holds state outside its own fields (a
/// process-wide instance, a registration that outlives its removal), so a recycled copy could not pass for a new one.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NotRecycledAttribute : Attribute { }
