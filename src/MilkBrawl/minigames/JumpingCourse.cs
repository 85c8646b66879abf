using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.MiniGames;

/// <summary>
/// "Jumping": a course of platforms in the sky. The clock runs on game time from the start call to the
/// finish; a fall puts the character back on the last checkpoint it reached. At the finish the time and
/// the best time of this session show, then the game goes back to the menu. The profile is never touched.
/// </summary>
public sealed class JumpingCourse : Component, IOnCreate, IOnFirstFrame, IOnFrame, IOnLanguageChanged
{
    public const float END_SECONDS = 6f;
    public const string GoToMainCall = nameof(GoToMain);

    /// <summary>The best time since the game was started, in seconds; 0 while there is none.</summary>
    public static float session_best;
    private static WeakReference<Runtime>? s_bestOf;

    /// <summary>Where the character starts, and comes back to before the first checkpoint.</summary>
    public SceneObject start_point = null!;
    /// <summary>The checkpoints in course order; the last gate is the finish.</summary>
    public CourseGate[] checkpoints = Array.Empty<CourseGate>();
    public CourseGate finish = null!;
    /// <summary>A character this far below its last checkpoint has fallen.</summary>
    public float fall_depth = 3f;
    public SceneObject? starts_when_shown;
    public Label time_text = null!;
    public Label checkpoint_text = null!;
    public Label info_text = null!;
    public SceneObject result_panel = null!;
    public Label result_time_text = null!;
    public Label result_best_text = null!;
    public Label result_new_text = null!;

    public float elapsed;
    public bool running;
    public bool finished;
    public bool new_best;
    public int reached;     // checkpoints passed, in order
    public int falls;

    private SceneObject? _player;
    private Vector3 _respawn;

    // The best of an earlier game in this process (a replayed run) is not this game's.
    public void OnCreate()
    {
        if (SessionBest.IsNewGame(ref s_bestOf, Runtime)) session_best = 0f;
    }

    public void OnFirstFrame()
    {
        _respawn = start_point.Transform.Position;
        result_panel.SetActive(false);
        info_text.text = "";
        ShowTime();
        ShowCheckpoints();
        StartRoutine(Countdown());
    }

    private IEnumerator<Wait?> Countdown() => PracticeCountdown.Run(starts_when_shown, info_text, Runtime.Texts["jump.go"], () => running = true);

    public void OnFrame()
    {
        _player ??= Scene.FindByTag(BattleTags.Player);
        if (running)
        {
            elapsed += Time.Delta;
            ShowTime();
        }
        if (_player != null && !finished && _player.Transform.Position.Y < _respawn.Y - fall_depth) Respawn();
    }

    /// <summary>A gate saw the character come through.</summary>
    public void GatePassed(CourseGate gate)
    {
        if (finished) return;
        if (gate == finish)
        {
            if (running) Finish();
            return;
        }
        int index = Array.IndexOf(checkpoints, gate);
        // Only forward (a daring jump past a flag counts): going back to an earlier flag does not move the respawn point back.
        if (index < reached) return;
        reached = index + 1;
        _respawn = gate.Transform.Position;
        gate.Light();
        ShowCheckpoints();
        info_text.text = Runtime.Texts["jump.checkpoint_reached"];
        CancelCall(nameof(ClearInfo));
        CallLater(nameof(ClearInfo), 1.2f);
    }

    public void ClearInfo()
    {
        if (!finished) info_text.text = "";
    }

    private void Respawn()
    {
        falls++;
        var body = _player!.Get<Body>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.Position = _respawn + new Vector3(0, 0.3f, 0);
        }
        else _player.Transform.Position = _respawn + new Vector3(0, 0.3f, 0);
    }

    private void Finish()
    {
        running = false;
        finished = true;
        new_best = session_best <= 0f || elapsed < session_best;
        if (new_best) session_best = elapsed;
        finish.Light();
        // The result card says it.
        info_text.text = "";
        result_time_text.text = Runtime.Texts.Format("jump.result", TimeText(elapsed, Runtime.Texts), Num(falls));
        result_best_text.text = Runtime.Texts.Format("jump.best", TimeText(session_best, Runtime.Texts));
        result_new_text.Object.SetActive(new_best);
        result_panel.SetActive(true);
        CallLater(GoToMainCall, END_SECONDS);
    }

    public void GoToMain() => Runtime.LoadScene(SceneNames.Main);

    // The settings screen of the pause menu can change the language mid-run.
    public void OnLanguageChanged()
    {
        ShowTime();
        ShowCheckpoints();
    }

    private void ShowTime() => time_text.text = Runtime.Texts.Format("jump.time", TimeText(elapsed, Runtime.Texts));

    private void ShowCheckpoints() =>
        checkpoint_text.text = Runtime.Texts.Format("jump.checkpoints", Num(reached), Num(checkpoints.Length));

    /// <summary>"42.37초" under a minute, "1분 05.20초" above (in Korean; the table's words otherwise).</summary>
    public static string TimeText(float seconds, StringTable? texts = null)
    {
        texts ??= s_korean;
        // A hair over, so 65.2 in single precision still reads 05.20.
        int hundredths = (int)Math.Floor(seconds * 100.0 + 1e-3);
        int minutes = hundredths / 6000;
        float rest = (hundredths % 6000) / 100f;
        return minutes > 0
            ? Num(minutes) + texts["hud.minute_unit"] + rest.ToString("00.00", CultureInfo.InvariantCulture) + texts["hud.second_unit"]
            : rest.ToString("0.00", CultureInfo.InvariantCulture) + texts["hud.second_unit"];
    }

    private static readonly StringTable s_korean = new(Language.Korean);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
