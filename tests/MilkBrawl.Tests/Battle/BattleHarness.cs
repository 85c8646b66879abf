using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.Tests.Battle;

/// <summary>A store that remembers what each commit wrote, to check what reaches the disk.</summary>
internal sealed class CommitLog : MemoryPreferenceStore
{
    public Dictionary<string, int> Committed { get; private set; } = new();

    /// <summary>Every commit's values, in order.</summary>
    public List<Dictionary<string, int>> History { get; } = new();

    public override bool Commit()
    {
        Committed = Snapshot();
        History.Add(Committed);
        return base.Commit();
    }
}

/// <summary>Hears the "Crouch" message the player gets when a battle is lost, with its argument.</summary>
internal sealed class CrouchProbe : Component
{
    public readonly List<object?> Crouches = new();
    public void Crouch(float ignored) => Crouches.Add(ignored);
}

/// <summary>
/// The battle ground of the "Game" scene with the characters' own controls, without the screen controls and the
/// enemies that other builders add, run through the headless host, with a trivial "Main" to return to.
/// </summary>
internal sealed class BattleHarness
{
    public const string MainName = "Main";

    public HeadlessHost Host { get; }
    public CommitLog Store { get; }
    public BattleSceneRefs Refs { get; private set; } = null!;

    private BattleHarness(HeadlessHost host, CommitLog store)
    {
        Host = host;
        Store = store;
    }

    /// <summary>
    /// Builds the battle with a stored profile. <paramref name="tweak"/> runs after the ground is built, as a scene's
    /// own values would; <paramref name="profile"/> runs after the profile loaded, before the first frame.
    /// </summary>
    public static BattleHarness Start(
        (string Key, int Value)[]? stored = null,
        Action<BattleSceneRefs>? tweak = null,
        Action<PrefsDatabase>? profile = null,
        int seed = 1,
        bool mobile = false,
        bool withProbe = true)
    {
        var store = new CommitLog();
        foreach (var (k, v) in stored ?? []) store.SetInt(k, v);
        store.Commit();
        BattleHarness? harness = null;
        var registry = new SceneRegistry()
            .Register(GameScene.Name, scene =>
            {
                var refs = GameScene.BuildBattleGround(scene, practice: false);
                if (withProbe)
                    foreach (var c in refs.Characters) c.Add(new CrouchProbe());
                tweak?.Invoke(refs);
                harness!.Refs = refs;
            })
            .Register(MainName, scene => scene.Create("Menu"));
        var host = new HeadlessHost(registry, seed: seed, prefs: store, isMobile: mobile);
        harness = new BattleHarness(host, store);
        host.Load(GameScene.Name);
        profile?.Invoke(PrefsDatabase.instance);
        return harness;
    }

    public GameManager Gm => GameManager.instance;
    public PrefsDatabase Profile => PrefsDatabase.instance;
    public Scene Scene => Host.Scene;
    public GameTime Time => Host.Time;

    /// <summary>The chosen character (the active one tagged "Player").</summary>
    public SceneObject Player => Scene.FindByTag(BattleTags.Player)!;

    public UISettingController Menu => Scene.FindComponent<UISettingController>()!;

    /// <summary>No component call threw during the run.</summary>
    public void AssertNoFaults() => Assert.Equal(0, Host.Runtime.Faults.Count);

    /// <summary>Steps until the battle clock has counted at least this many seconds.</summary>
    public void RunClockTo(double seconds) =>
        Assert.True(Host.RunUntil(() => Gm.sw.ElapsedSeconds >= seconds - 1e-9, 1_000_000), $"clock never reached {seconds}");

    /// <summary>Steps past the loading screen and the 2 s hit-point set-up.</summary>
    public void RunPastLoading() => Host.RunSeconds(4.5);

    /// <summary>A solid, unmoving enemy shot of the given tag, placed at a world position.</summary>
    public SceneObject Shot(string tag, Vector3 position)
    {
        var o = Scene.Create("shot");
        o.Tag = tag;
        o.Transform.Position = position;
        o.Add(new Body { Kinematic = true, Gravity = false });
        o.Add(new SphereCollider { Radius = 0.04f });
        return o;
    }

    /// <summary>A shot at the centre of one of the player's hit zones (by object name), left there for one frame.</summary>
    public void HitZone(string zoneName, string tag = BattleTags.AI_Bullet)
    {
        var zone = Player.FindChild(zoneName)!;
        var shot = Shot(tag, zone.Transform.Position);
        Host.Step();
        Scene.Remove(shot);
        Host.Step();
    }
}
