/*
 * Describes parameter tests as data; AnimationController evaluates them, and a transition needs
 * all its conditions to pass.
 */
namespace MilkBrawl.Engine.Animation;

/// <summary>
/// Values are held as floats; taking a transition zeroes the triggers it tests.
/// </summary>
public enum AnimationParameterKind { Bool, Float, Trigger }

public enum ConditionTest { IsTrue, IsFalse, Greater, Less }

/// <summary>One test of a transition on a parameter. A trigger passes <see cref="ConditionTest.IsTrue"/> while set.</summary>
public sealed record AnimationCondition(string Parameter, ConditionTest Test, float Value = 0f)
{
    public static AnimationCondition If(string parameter) => new(parameter, ConditionTest.IsTrue);
    /// <summary>
    /// Also passes for a missing parameter, which reads 0.
    /// </summary>
    public static AnimationCondition IfNot(string parameter) => new(parameter, ConditionTest.IsFalse);
    /// <summary>
    /// Strict: 0.5 is not greater than 0.5.
    /// </summary>
    public static AnimationCondition Greater(string parameter, float value) => new(parameter, ConditionTest.Greater, value);
    public static AnimationCondition Less(string parameter, float value) => new(parameter, ConditionTest.Less, value);
}
