using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Battle;

namespace MilkBrawl.Tests.Enemies;

/// <summary>
/// The battle ground with the enemy templates of the battle scene but no spawners: tests place enemies themselves.
/// Open floor runs along z = -4 from x = -30 to 30.
/// </summary>
internal sealed class EnemyHarness
{
    public const float Lane = -4f;

    public BattleHarness Battle { get; }
    public SceneObject Milk { get; private set; } = null!;
    public SceneObject Banana { get; private set; } = null!;
    public SceneObject[] Templates { get; private set; } = [];

    private EnemyHarness(Func<EnemyHarness, BattleHarness> start) => Battle = start(this);

    /// <summary>The ground after its first frame, as the spawner finds it.</summary>
    public static EnemyHarness Start(int seed = 1, (string Key, int Value)[]? stored = null, int templates = 4)
    {
        var harness = new EnemyHarness(h => BattleHarness.Start(stored: stored, seed: seed, tweak: refs =>
        {
            // As the battle scene does: the walkable grid is ready before the first enemy asks for a path.
            refs.Scene.System<MilkBrawl.Engine.Pathing.Navigation>();
            h.Milk = EnemyContent.BuildMilkShot(refs.Scene);
            h.Banana = EnemyContent.BuildBananaShot(refs.Scene);
            h.Templates = new SceneObject[templates];
            for (int k = 0; k < templates; k++)
                h.Templates[k] = EnemyContent.BuildEnemy(refs.Scene, k, EnemyContent.ThrowsBananas(k) ? h.Banana : h.Milk);
        }));
        harness.Host.Step();
        return harness;
    }

    public HeadlessHost Host => Battle.Host;
    public Scene Scene => Battle.Scene;
    public GameManager Gm => Battle.Gm;

    /// <summary>An object to hunt, standing on the floor.</summary>
    public SceneObject Target(float x, float z = Lane, float y = 0f)
    {
        var t = Scene.Create("Target");
        t.Transform.Position = new Vector3(x, y, z);
        return t;
    }

    /// <summary>A copy of template k at x on the lane; <paramref name="setup"/> sets its values before its first frame.</summary>
    public AI_System Spawn(float x, Action<AI_System>? setup = null, int k = 0, float z = Lane)
    {
        var e = Scene.Copy(Templates[k], new Vector3(x, 0f, z), Quaternion.Identity);
        var ai = e.Get<AI_System>()!;
        setup?.Invoke(ai);
        return ai;
    }

    public static CharacterMotor Motor(AI_System ai) => ai.Object.Get<CharacterMotor>()!;
}
