using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Projectiles;
using MilkBrawl.Tests.Player;

namespace MilkBrawl.Tests.Projectiles;

/// <summary>Writes down the damage messages a blast sends it.</summary>
internal sealed class BlastLog : Component
{
    public readonly List<string> Heard = new();
    public void ExplodeDamage() => Heard.Add(nameof(ExplodeDamage));
    public void ExplodeLowDamage() => Heard.Add(nameof(ExplodeLowDamage));
    public void ExplodeminiDamage() => Heard.Add(nameof(ExplodeminiDamage));
    public void ExplodeminiLowDamage() => Heard.Add(nameof(ExplodeminiLowDamage));
    public void ExplodemultiDamage() => Heard.Add(nameof(ExplodemultiDamage));
    public void ExplodemultiLowDamage() => Heard.Add(nameof(ExplodemultiLowDamage));
    public void ExplodeMegaDamage() => Heard.Add(nameof(ExplodeMegaDamage));
    public void ExplodeMegaLowDamage() => Heard.Add(nameof(ExplodeMegaLowDamage));
}

/// <summary>
/// A test ground high above the battle arena (a 60-unit slab whose top is at <see cref="FloorY"/>), inside a running
/// battle, with hovering targets and grenades placed by the tests.
/// </summary>
internal sealed class BlastRange
{
    public const float FloorY = 100f;
    public static readonly Vector3 Centre = new(0f, FloorY + 1f, 0f);

    public PlayerHarness H { get; }
    public Scene Scene => H.Scene;

    private BlastRange(PlayerHarness h) => H = h;

    public static BlastRange Start(int character = 0)
    {
        var h = PlayerHarness.Start(refs =>
            PlayerHarness.Box(refs.Scene, "SkyFloor", new Vector3(0f, FloorY - 0.5f, 0f), new Vector3(60f, 1f, 60f), BattleTags.Ground),
            mobile: true, character: character);
        h.RunPastLoading();
        return new BlastRange(h);
    }

    /// <summary>A hovering body with a sphere; enemies also write down what they hear.</summary>
    public SceneObject Target(string tag, Vector3 position, float radius = 0.5f)
    {
        var o = Scene.Create("Target " + tag);
        o.Tag = tag;
        o.Transform.Position = position;
        o.Add(new Body { Mass = 50f, Gravity = false, CanSleep = false });
        o.Add(new SphereCollider { Radius = radius });
        if (tag == BattleTags.Enemy) o.Add(new BlastLog());
        return o;
    }

    /// <summary>An effect template that the tests can count.</summary>
    public SceneObject Effect(string name)
    {
        var t = Scene.CreateTemplate(name);
        t.Add(new Model { Shape = Shape.Sphere });
        return t;
    }

    public int Count(string name) => Scene.Roots.Count(r => r.Name == name && !r.IsRemoved);

    /// <summary>A grenade template with a falling body, for the contact kinds.</summary>
    public SceneObject Thrown(string name, float mass, Action<SceneObject> add)
    {
        var t = Scene.CreateTemplate(name);
        t.Layer = BlastStep.SEE_THROUGH_LAYER;
        t.Add(new SphereCollider { Radius = 0.15f });
        t.Add(new Body { Mass = mass, Continuous = true, CanSleep = false });
        add(t);
        return t;
    }
}
