using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// The battle's pause menu: pausing stops game time and the battle clock; resuming applies and saves the
/// orbit sensitivity; the home button abandons the battle, which counts as a death.
/// </summary>
public sealed class UISettingController : Component, IOnFrame, IOnQuit, IOnFocus, IOnRemove
{
    public SceneObject setting_menu = null!;
    /// <summary>The orbit sensitivity, 1 to 10 (the scene's slider keeps that range).</summary>
    public Fader sense_slider = null!;
    public RankManager rank_manager = new();

    private bool _paused;

    /// <summary>Whether the pause menu is open (the controls help shows under it).</summary>
    public bool Paused => _paused;

    public void OnFrame()
    {
        // Escape closes what it opened; once the battle is over it neither pauses nor holds up the way home.
        if (!Input.Menus.KeyDown(Key.Escape)) return;
        if (_paused) ResumeButton();
        else if (!GameManager.instance.game_over) SettingButton();
    }

    public void SettingButton()
    {
        // While the menu is open the player's look, throws, switches and jumps are the menu's.
        Input.HoldForMenu(this);
        if (!Input.IsMobile) Input.CursorLocked = false;
        Time.Scale = 0f;
        GameManager.instance.sw.Stop();
        setting_menu.SetActive(true);
        _paused = true;
    }

    public void ResumeButton()
    {
        if (!Input.IsMobile) Input.CursorLocked = true;
        var gm = GameManager.instance;
        gm.touch_sensitivity = (int)sense_slider.Value;
        var p = PrefsDatabase.instance;
        p.sensitivity = gm.touch_sensitivity;
        p.SaveAllDataTypeInt();
        Time.Scale = 1f;
        gm.sw.Start();
        setting_menu.SetActive(false);
        _paused = false;
        Input.ReleaseFromMenu(this);
    }

    public void HomeButton()
    {
        // The rest of this frame runs unpaused; the menu's hold on the input goes with the scene.
        Time.Scale = 1f;
        // After the end the records are already written; only leave.
        RecordAbandon();
        Runtime.LoadScene(SceneNames.Main);
    }

    /// <summary>Leaving an unfinished battle counts as a death, with its kills and time; once per battle.</summary>
    private void RecordAbandon()
    {
        var gm = GameManager.instance;
        // Practice is no battle: leaving it costs nothing.
        // The end it marks is what keeps it to once.
        if (gm.is_practice || gm.game_over) return;
        gm.game_over = true;
        var p = PrefsDatabase.instance;
        p.total_death = Counter.Raise(p.total_death, 1);
        GameManager.RecordBattle(p, gm.time_second, rank_manager);
        gm.PublishEnd(BattleResult.Left);
    }

    // Closing the game mid-battle must not dodge the death or lose the kills and time.
    public void OnQuit() => RecordAbandon();

    public void OnFocusChanged(bool focused)
    {
        // Opening the menu again while it is open changes nothing.
        if (focused || Input.IsMobile || GameManager.instance.game_over) return;
        SettingButton();
    }

    // The pause must not outlive the battle (only this menu stops time); the runtime lets go of the menus' input
    // holds when the scene changes.
    public void OnRemoved() => Time.Scale = 1f;
}
