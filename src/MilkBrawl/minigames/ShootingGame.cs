using System.Globalization;

namespace MilkBrawl.MiniGames;

/// <summary>
/// "Shooting": for 60 seconds of game time targets pop up around the range, each for a short while; milk
/// on a standing target scores its points. Targets come faster and stay shorter as the round goes on.
/// At the end the score and the best score of this session show, then the game goes back to the menu.
/// It never touches the profile: practice leaves the battle records alone.
/// </summary>
public sealed class ShootingGame : Component, IOnCreate, IOnFirstFrame, IOnFrame, IOnLanguageChanged
{
    public const float ROUND_SECONDS = 60f;
    public const float END_SECONDS = 6f;
    public const string GoToMainCall = nameof(GoToMain);

    /// <summary>The best score since the game was started; kept for the session only.</summary>
    public static int session_best;
    private static WeakReference<Runtime>? s_bestOf;

    public PopUpTarget[] targets = Array.Empty<PopUpTarget>();
    /// <summary>The round waits for this to show (the battle screen, once the loading screen is gone).</summary>
    public SceneObject? starts_when_shown;
    public Label score_text = null!;
    public Label time_text = null!;
    public Label info_text = null!;
    public SceneObject result_panel = null!;
    public Label result_score_text = null!;
    public Label result_best_text = null!;
    public Label result_new_text = null!;

    /// <summary>Seconds between two targets at the start and at the end of the round.</summary>
    public float pop_every_start = 1.1f, pop_every_end = 0.45f;
    /// <summary>Seconds a target stays up at the start and at the end of the round.</summary>
    public float up_start = 2.8f, up_end = 1.4f;
    public int max_up = 3;

    public int score;
    public int hits;
    public float time_left = ROUND_SECONDS;
    public bool playing;
    public bool finished;
    public bool new_best;

    // The best of an earlier game in this process (a replayed run) is not this game's.
    public void OnCreate()
    {
        if (SessionBest.IsNewGame(ref s_bestOf, Runtime)) session_best = 0;
    }

    public void OnFirstFrame()
    {
        result_panel.SetActive(false);
        info_text.text = "";
        ShowScore();
        ShowTime();
        StartRoutine(Round());
    }

    private IEnumerator<Wait?> Round() => PracticeCountdown.Run(starts_when_shown, info_text, Runtime.Texts["shoot.go"], () =>
    {
        playing = true;
        StartRoutine(Pops());
    });

    private IEnumerator<Wait?> Pops()
    {
        while (playing)
        {
            float t = 1f - time_left / ROUND_SECONDS;
            float every = pop_every_start + (pop_every_end - pop_every_start) * t;
            yield return Wait.Seconds(Random.Range(every * 0.7f, every * 1.3f));
            if (!playing) yield break;
            int up = 0;
            foreach (var target in targets) if (target.IsUp) up++;
            if (up >= max_up) continue;
            var down = targets.Where(x => !x.IsUp).ToArray();
            if (down.Length == 0) continue;
            var pick = down[Random.Range(0, down.Length)];
            pick.PopUp(up_start + (up_end - up_start) * t);
        }
    }

    public void OnFrame()
    {
        if (!playing) return;
        time_left = MathF.Max(0f, time_left - Time.Delta);
        ShowTime();
        if (time_left <= 0f) End();
    }

    /// <summary>A standing target took milk.</summary>
    public void TargetHit(PopUpTarget target)
    {
        if (!playing) return;
        score += target.points;
        hits++;
        ShowScore();
    }

    private void End()
    {
        playing = false;
        finished = true;
        foreach (var target in targets) target.Drop();
        // The best starts at 0, so a round without a hit is never a new best.
        new_best = score > session_best;
        if (new_best) session_best = score;
        // The result card says it is over.
        info_text.text = "";
        result_score_text.text = Runtime.Texts.Format("shoot.result", Num(score), Num(hits));
        result_best_text.text = Runtime.Texts.Format("shoot.best", Num(session_best));
        result_new_text.Object.SetActive(new_best);
        result_panel.SetActive(true);
        CallLater(GoToMainCall, END_SECONDS);
    }

    /// <summary>Back to the main menu: at the end of the round, or from the result's button.</summary>
    public void GoToMain() => Runtime.LoadScene(SceneNames.Main);

    // The settings screen of the pause menu can change the language mid-round.
    public void OnLanguageChanged()
    {
        ShowScore();
        ShowTime();
    }

    private void ShowScore() => score_text.text = Runtime.Texts.Format("shoot.score", Num(score));

    private void ShowTime() => time_text.text = Runtime.Texts.Format("shoot.time_left", Num((int)MathF.Ceiling(time_left)));

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
