using MilkBrawl.Battle;

namespace MilkBrawl.MiniGames;

/// <summary>A checkpoint flag or the finish line of the jumping course: a trigger that tells the course when the character comes through.</summary>
public sealed class CourseGate : Component, ITriggerEntered
{
    public JumpingCourse course = null!;
    /// <summary>The flag that changes colour once the gate is passed.</summary>
    public Model? flag;
    public Color passed_color = Color.FromRgb(0x2E9E4F);

    public bool IsLit { get; private set; }

    public void TriggerEntered(Collider other)
    {
        if (other.Owner.Tag == BattleTags.Player) course.GatePassed(this);
    }

    public void Light()
    {
        IsLit = true;
        if (flag != null) flag.Color = passed_color;
    }
}
