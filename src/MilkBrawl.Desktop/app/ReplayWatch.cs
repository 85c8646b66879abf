using MilkBrawl.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// A replay watched in the window: played on a runtime of its own and drawn instead of the game, which waits where
/// it was (the replays list). Space pauses, 1 to 4 choose the speed, the arrows jump 10 s, Escape goes back to the list.
/// </summary>
internal sealed class ReplayWatch
{
    private readonly Runtime _game;
    private readonly SceneRegistry _registry;
    private readonly Func<IAudioOutput?> _audio;
    private ReplayViewer? _viewer;

    /// <param name="audio">The sound card, once it is open.</param>
    public ReplayWatch(Runtime game, SceneRegistry registry, Func<IAudioOutput?> audio)
    {
        _game = game;
        _registry = registry;
        _audio = audio;
    }

    /// <summary>The replay on screen, if one is.</summary>
    public ReplayViewer? Viewer => _viewer;

    /// <summary>The replay was started from the command line: when it ends, the game closes.</summary>
    public bool CloseAfter { get; set; }

    /// <summary>Opens a replay; false with the reason when it cannot be played.</summary>
    public bool Start(string path, out string why)
    {
        why = "";
        try
        {
            // Shown in the language of this run (a --lang choice included), whatever the settings keep.
            _viewer = new ReplayViewer(Replay.Load(path), _registry, _game.Settings with { Language = _game.Language });
        }
        catch (ReplayRefusedException e)
        {
            why = e.Reason;
            _game.RefuseReplay(path, e.Code, e.Reason);
            return false;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            why = "damaged: " + e.Message;
            _game.RefuseReplay(path, "damaged", why);
            return false;
        }
        _watching = path;
        var viewer = _viewer;
        Hear(viewer.Runtime);
        viewer.Restarted += () => Hear(viewer.Runtime);
        return true;
    }

    private void Hear(Runtime replay)
    {
        replay.Audio.Volume = _game.Audio.Volume;
        replay.Audio.Output = _audio() ?? SilentAudioOutput.Instance;
    }

    private string _watching = "";

    /// <summary>Whether the command line's replay broke while it played: the run then fails as an unplayable replay.</summary>
    public bool Failed { get; private set; }

    /// <summary>One frame of watching: the keys, then the replay's own step. False once watching has ended.</summary>
    public bool Step(double dt)
    {
        if (_viewer == null) return false;
        Controls();
        if (_viewer == null) return false;
        return Update(dt);
    }

    /// <summary>
    /// Plays the viewer's frames due; a replay that breaks while it plays (what its head promised, its body does
    /// not keep) ends the watching with the reason instead of the game. False when it did.
    /// </summary>
    private bool Update(double dt)
    {
        var viewer = _viewer!;
        try
        {
            bool wasJumping = viewer.Jumping;
            viewer.Update(dt);
            // A jump is played without its sounds.
            if (wasJumping && !viewer.Jumping) Hear(viewer.Runtime);
            return true;
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            var (code, why) = e is ReplayRefusedException r ? (r.Code, r.Reason) : ("damaged", "damaged: " + e.Message);
            _game.RefuseReplay(_watching, code, why);
            // Told once on standard error: the run's own refusal, or a warning while the game goes on.
            if (CloseAfter)
            {
                Console.Error.WriteLine(ReplayTexts.Refused(_watching, why));
                DevLog.Write(ReplayTexts.Refused(_watching, why));
                Failed = true;
            }
            else DevLog.Warn(ReplayTexts.Refused(_watching, why));
            Stop(reloadGame: !CloseAfter);
            return false;
        }
    }

    /// <summary>Every device counts as the gamepad (<c>--pad-prompts</c>): the bar shows the pad's buttons.</summary>
    public bool PadPrompts { get; set; }

    // The bar names the buttons of the device pressed last.
    private bool _padLast;

    private static bool Pad(GamepadButton b) => IsGamepadAvailable(0) && IsGamepadButtonPressed(0, b);

    private static readonly KeyboardKey[] s_speedKeys = [KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four];

    private void Controls()
    {
        var v = _viewer!;
        bool back = IsKeyPressed(KeyboardKey.Escape), pause = IsKeyPressed(KeyboardKey.Space);
        bool left = IsKeyPressed(KeyboardKey.Left), right = IsKeyPressed(KeyboardKey.Right);
        int speedKey = Array.FindIndex(s_speedKeys, k => IsKeyPressed(k));
        if (back || pause || left || right || speedKey >= 0) _padLast = false;
        // The pad: B or Start back, A pause, the d-pad's sides ten seconds, the shoulders a speed down or up.
        bool padBack = Pad(GamepadButton.RightFaceRight) || Pad(GamepadButton.MiddleRight), padPause = Pad(GamepadButton.RightFaceDown);
        bool padLeft = Pad(GamepadButton.LeftFaceLeft), padRight = Pad(GamepadButton.LeftFaceRight);
        int padSpeed = (Pad(GamepadButton.RightTrigger1) ? 1 : 0) - (Pad(GamepadButton.LeftTrigger1) ? 1 : 0);
        if (padBack || padPause || padLeft || padRight || padSpeed != 0) _padLast = true;

        if (back || padBack) { Stop(reloadGame: !CloseAfter); return; }
        if (pause || padPause) v.Paused = !v.Paused;
        if (speedKey >= 0) v.Speed = ReplayViewer.Speeds[speedKey];
        if (padSpeed != 0)
        {
            int at = Math.Max(0, Array.IndexOf(ReplayViewer.Speeds, v.Speed));
            v.Speed = ReplayViewer.Speeds[Math.Clamp(at + padSpeed, 0, ReplayViewer.Speeds.Length - 1)];
        }
        int jump = (right || padRight ? 1 : 0) - (left || padLeft ? 1 : 0);
        if (jump != 0)
        {
            // Played through over the next frames: its sounds are not heard until it is there.
            v.Jump(jump * ReplayViewer.JumpSeconds);
            v.Runtime.Audio.Output = SilentAudioOutput.Instance;
        }
    }

    public void Stop(bool reloadGame)
    {
        if (_viewer == null) return;
        _viewer.Runtime.Audio.Output = SilentAudioOutput.Instance;
        _viewer = null;
        // The replay's scenes took the process-wide instances (the profile, the battle); the menu takes them back.
        if (reloadGame && _game.Scene is { } waiting)
        {
            // Back to the list it was chosen from, not the bare menu.
            _game.BackFromReplay = _watching;
            _game.LoadSceneNow(waiting.Name);
        }
    }

    private static string Clock(double seconds)
    {
        int s = (int)Math.Floor(seconds);
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>The bar along the bottom: what is watched, where in it, the speed and the keys.</summary>
    public void DrawBar(FontBank fonts, int w, int h)
    {
        if (_viewer is not { } v) return;
        int size = Math.Max(18, h / 32);
        int bar = size * 3 + 12;
        DrawRectangle(0, h - bar, w, bar, new Color(10, 16, 28, 190));
        var r = v.Replay;
        var texts = _game.Texts;
        string state = v.Ended ? texts["replays.bar.ended"] : v.Paused ? texts["replays.bar.paused"] : "";
        string line = $"{texts["replays.bar.title"]}  {r.Summary.Character}  {ReplayTexts.Show(texts, r.Summary.Result)}   {Clock(v.Seconds)} / {Clock(v.Duration)}   x{v.Speed:0.#}   {state}";
        bool pad = PadPrompts || _padLast;
        string controls = pad ? ButtonGlyphs.Fill(texts["replays.bar.controls.pad"]) : texts["replays.bar.controls"];
        fonts.Glyphs.Add(line);
        fonts.Glyphs.Add(controls);
        var font = fonts.For(size);
        DrawTextEx(font, line, new System.Numerics.Vector2(size, h - bar + 6), size, 0, Color.White);
        float small = size * 0.8f;
        var soft = new MilkBrawl.Engine.Maths.Color(210 / 255f, 220 / 255f, 235 / 255f, 1f);
        MilkBrawl.Desktop.Ui.UiRenderer.DrawWithButtons(fonts.For(small), controls, new Rectangle(size, h - bar + 6 + size * 1.5f, w - 2 * size, small), small, soft,
            MilkBrawl.Engine.Maths.Color.Clear, TextAlign.UpperLeft);
        // Progress along the top edge of the bar.
        float done = v.Duration > 0 ? (float)(v.Seconds / v.Duration) : 0;
        DrawRectangle(0, h - bar - 4, (int)(w * Math.Clamp(done, 0, 1)), 4, new Color(242, 107, 29, 255));
    }
}
