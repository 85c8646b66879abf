using MilkBrawl.Events;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Menus;

namespace MilkBrawl.Tests.Replays;

/// <summary>Plays into a scene from the main menu as a player would, recording it, and plays replays back.</summary>
internal static class ReplayHarness
{
    public sealed record Recorded(Replay Replay, HeadlessHost Host, List<GameEvent> Events);

    /// <summary>Starts in the main menu, clicks into the scene, and records until it hands back to the menu.</summary>
    public static Recorded Record(int seed, IInputSource? input, string button, Action<HeadlessHost>? play = null,
        int maxSeconds = 330, IPreferenceStore? store = null, string? dataFolder = null, System.Numerics.Vector2? screen = null,
        Language? language = null)
    {
        var script = new ScriptedInput();
        // The menus are clicked by one script; in the scene, the given source plays (the autopilot), or a second script.
        var source = new MenuThenPlay(script, input ?? new ScriptedInput());
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: store ?? new MemoryPreferenceStore(), input: source, language: language);
        if (screen is { } size) host.Runtime.Input.ScreenSize = size;
        using var recorder = GameReplays.Record(host.Runtime, dataFolder);
        var events = new List<GameEvent>();
        host.Runtime.Events.Published += events.Add;
        host.Load(MainScene.Name);
        host.Step(5);
        if (button == SceneNames.Training)
        {
            Click(host, script, "MiniGameButton");
            host.Step(3);
            Click(host, script, "MiniGame1");
        }
        else Click(host, script, button);
        host.Step();
        Assert.True(recorder.IsRecording, $"recording in {host.Runtime.Scene?.Name}");
        play?.Invoke(host);
        Assert.True(host.RunUntil(() => host.Runtime.Scene?.Name == MainScene.Name || host.Runtime.Scene?.Name == SceneNames.MiniGameShop, 60 * maxSeconds),
            "the scene ended");
        return new Recorded(recorder.Last!, host, events);
    }

    public static void Click(HeadlessHost host, ScriptedInput script, string name)
    {
        var centre = MenuHarness.Find(host.Scene, name).Get<ScreenRect>()!.ScreenArea.Center;
        script.Pointer = new System.Numerics.Vector2(centre.X, host.Runtime.Input.ScreenSize.Y - centre.Y);
        script.PointerHeld = true;
        host.Step();
        script.PointerHeld = false;
        host.Step();
    }

    public sealed class MenuThenPlay(ScriptedInput menus, IInputSource play) : IInputSource
    {
        public IInputSource Play => play;

        public void Poll(InputFrame frame, Runtime runtime)
        {
            if (runtime.Scene?.Name is MainScene.Name or SceneNames.MiniGameShop) menus.Poll(frame, runtime);
            else play.Poll(frame, runtime);
        }
    }

    public static (ReplayPlayer Player, int? Differs) Check(Replay replay)
    {
        // Through the file bytes, as the command line reads it.
        var again = Replay.FromBytes(replay.ToBytes());
        var player = new ReplayPlayer(again, GameScenes.CreateRegistry());
        // Same state hashes and the same battle report.
        return (player, GameReplays.Check(player));
    }

    /// <summary>Walks forward (turning, throwing), then leaves through the pause menu's home button.</summary>
    public static void LeaveAfter(HeadlessHost host, double seconds, bool fire = false)
    {
        var script = (ScriptedInput)((MenuThenPlay)host.Runtime.Input.Source).Play;
        script.Hold(Key.W);
        if (fire) script.HoldButton(Input.Fire1);
        for (int i = 0; i < seconds * 60; i++)
        {
            script.SetAxis(Input.MouseX, 3f);
            host.Step();
        }
        script.Release(Key.W);
        script.ReleaseButton(Input.Fire1);
        script.Hold(Key.Escape);
        host.Step();
        script.Release(Key.Escape);
        host.Step(2);
        Click(host, script, "HomeButton");
        // Leaving asks first.
        Click(host, script, GameScene.LeavePopupName + "Confirm");
    }

}
