namespace MilkBrawl.Battle;

/// <summary>
/// The names of a character's parts as the content builds them and the host finds them to pose and blink them:
/// renaming one here renames both sides.
/// </summary>
public static class BodyParts
{
    public const string ArmL = "ArmL", ArmR = "ArmR", LegL = "LegL", LegR = "LegR";
    /// <summary>An enemy's throwing arm (its other one is <see cref="ArmL"/>).</summary>
    public const string Arm = "Arm";
    public const string Head = "Head", Torso = "Torso";
    /// <summary>An enemy's drawn body, and the hovering part of an item.</summary>
    public const string Look = "Look";
    public const string EyeL = "EyeL", EyeR = "EyeR", PupilL = "PupilL", PupilR = "PupilR";

    /// <summary>The parts that blink.</summary>
    public static readonly IReadOnlyList<string> Eyes = [EyeL, EyeR, PupilL, PupilR];
}
