using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.Tests.Player;

/// <summary>
/// The battle ground with the player controls (no enemies), run through the headless host. Extra test objects
/// are added by <c>tweak</c> while the scene is built, after everything else, so they also step after it.
/// </summary>
internal sealed class PlayerHarness
{
    public const string SceneName = "PlayerTest";

    public HeadlessHost Host { get; }
    public BattleSceneRefs Refs { get; private set; } = null!;

    private PlayerHarness(HeadlessHost host) => Host = host;

    public static PlayerHarness Start(Action<BattleSceneRefs>? tweak = null, bool mobile = false, int character = 0,
        int upgrade = 0, int seed = 1)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.Select_Character, character);
        store.SetInt(PrefKeys.UpgradeCharacter(character), upgrade);
        PlayerHarness? harness = null;
        var registry = new SceneRegistry().Register(SceneName, scene =>
        {
            var refs = GameScene.BuildBattleGround(scene, practice: false);
            PlayerControls.Build(refs);
            harness!.Refs = refs;
            tweak?.Invoke(refs);
        });
        var host = new HeadlessHost(registry, seed: seed, prefs: store, isMobile: mobile);
        harness = new PlayerHarness(host);
        host.Load(SceneName);
        return harness;
    }

    public Scene Scene => Host.Scene;
    public GameManager Gm => GameManager.instance;
    public PrefsDatabase Profile => PrefsDatabase.instance;
    public SceneObject Player => Scene.FindByTag(BattleTags.Player)!;
    public MoveController Move => Player.Get<MoveController>()!;
    public PlayerAttack Attack => Player.Get<PlayerAttack>()!;
    public AnimationController Anim => Player.Get<AnimationController>()!;
    public Body Body => Player.Get<Body>()!;
    public CameraController Camera => Player.FindChild(BattleObjects.MainCamera)!.Get<CameraController>()!;

    /// <summary>Past the loading screen (the character's camera is on) and the 2 s hit-point set-up.</summary>
    public void RunPastLoading() => Host.RunSeconds(4.5);

    /// <summary>Steps single physics steps (frames of one step each) until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public void AssertNoFaults() => Assert.Equal(0, Host.Runtime.Faults.Count);

    /// <summary>A static box of scenery with a tag.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, string tag = Tags.Untagged)
    {
        var o = scene.Create(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.Add(new BoxCollider { Size = size });
        return o;
    }
}

/// <summary>Reads a body's velocity on every physics step, after the components added before it have run.</summary>
internal sealed class StepProbe : Component, IOnPhysicsStep
{
    public Body? body;
    public readonly List<Vector3> Seen = new();
    public Action? BeforeRead;

    public void OnPhysicsStep()
    {
        BeforeRead?.Invoke();
        if (body != null) Seen.Add(body.Velocity);
    }
}
