using System.Globalization;
using System.Numerics;
using MilkBrawl.Events;
using MilkBrawl.Player;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// Runs one battle: the HUD, the player's hit points, the five-minute clock, the end of the battle,
/// the throw damages and the slot lists the spawners share. The latest one created is <see cref="instance"/>.
/// </summary>
[NotRecycled]
public sealed class GameManager : Component, IOnCreate, IOnFirstFrame, IOnFrame, IBattleView, IOnLanguageChanged
{
    public const int MAX_ITEM = 30;
    public const int MAX_AI = 30;
    // Declared limits; the caps that apply live in the upgrade rules.
    public const int MAX_STAT01 = 1000;
    public const int MAX_STAT02 = 25;
    public const int MAX_STAT03 = 20;
    public const int MAX_STAT04 = 350;

    private const int TIME_LIMIT = 300;
    private const float PLAYER_INIT_DELAY = 2f;
    private const float GO_TO_MAIN_DELAY = 4f;
    private const int RESPONSE_POSITIONS = 100;
    private const float LOADING_STEP = 0.025f;
    private static readonly Wait s_loadingWait = Wait.Seconds(0.1f);

    /// <summary>The battle controller of the running scene: the most recently created one.</summary>
    public static GameManager instance = null!;

    public Camera loading_camera = null!;
    public SceneObject game_ui_folder = null!;
    public SceneObject loading_ui_folder = null!;
    public Panel loading_gage = null!;
    public Label loading_text = null!;
    public Label game_result_text = null!;
    public Vector3[] response_position = new Vector3[RESPONSE_POSITIONS];
    public int current_ai_count;
    public Vector3[] responeded_item_list = new Vector3[MAX_ITEM];
    public Panel hp = null!;
    public Panel exp = null!;
    public Label level_text = null!;
    public Label exp_text = null!;
    public Label gold_text = null!;
    public Label sp_text = null!;
    public Label hp_text = null!;
    public Label kill_text = null!;
    public Label time_text = null!;
    public Label[] item_text = new Label[PrefsDatabase.MAX_ITEM];
    public bool is_damage_cool;
    public int Player_Milk_Damage = 40;
    public int Player_Banana_Damage = 100;
    public int Player_MiniBanana_Damage = 200;
    public int Player_MultiBanana_Damage = 45;
    public int Player_MegaBanana_Damage = 250;
    public Vector3 JoyVec;
    public float loading_count;
    public int touch_sensitivity = 5;
    public Fader sense_slider = null!;
    public int player_hp_max = 10;
    public int player_hp = 10;
    public LevelManager l_manager = new();
    public UpgradeManager upgrade_manager = new();
    public SpManager sp_manager = new();
    public RankManager rank_manager = new();
    /// <summary>The battle clock, in real milliseconds; the pause menu stops and restarts it.</summary>
    public RealStopwatch sw = null!;
    public int time_second;
    public bool game_over;
    /// <summary>
    /// Scene-set: a practice scene (the mini-games). Its end, at five minutes or with no hit points left,
    /// only shows the banner and leaves for the menu: no death, no records, no rank, no save.
    /// </summary>
    public bool is_practice;

    private static PrefsDatabase Profile => PrefsDatabase.instance;
    // The second the journal was last kept at; none before the first frame.
    private int? _journalSecond;

    public void OnCreate()
    {
        instance = this;
        // The pitch is class-level and outlives the last battle: every battle throws like the game's first
        // until its orbit moves, or a replay of a seed stops repeating.
        CameraController.Bullet_Angle = CameraController.START_ANGLE;
        sw = new RealStopwatch(Time);
        ReadUnits();
        StartRoutine(SceneLoad());
    }

    public void OnFirstFrame()
    {
        sw.Start();
        var p = Profile;
        // One counter for each of the profile's items.
        for (int i = 0; i < item_text.Length; i++)
            item_text[i].text = "x" + p.item[i].ToString(CultureInfo.InvariantCulture);
        level_text.text = Decimal(p.level);
        exp_text.text = Decimal(p.exp);
        gold_text.text = Utils.GoldText(p.gold);
        CallLater(BattleCalls.PlayerInit, PLAYER_INIT_DELAY);
        SettingEXP(l_manager.getNeedExp(p.level), p.exp);

        touch_sensitivity = Math.Clamp(touch_sensitivity, 1, 10);

        Player_Milk_Damage = sp_manager.AdaptUpgrade01(Player_Milk_Damage, p.upgrade_sp[0]);
        int level = p.upgrade_character[p.select_character];
        Player_Banana_Damage = upgrade_manager.AdaptUpgrade04(Player_Banana_Damage, level);
        Player_MiniBanana_Damage = upgrade_manager.AdaptUpgrade04(Player_MiniBanana_Damage, level);
        Player_MultiBanana_Damage = upgrade_manager.AdaptUpgrade04(Player_MultiBanana_Damage, level);
        Player_MegaBanana_Damage = upgrade_manager.AdaptUpgrade04(Player_MegaBanana_Damage, level);
    }

    public void OnFrame()
    {
        var p = Profile;
        Show(level_text, _shownLevel, p.level, static v => Decimal(v));
        Show(exp_text, _shownExp, p.exp, static v => Decimal(v));
        Show(gold_text, _shownGold, p.gold, static v => Utils.GoldText(v));
        Show(sp_text, _shownSp, p.sp, static v => "SP +" + Decimal(v));
        SettingEXP(l_manager.getNeedExp(p.level), p.exp);
        Show(kill_text, _shownKills, p.current_kill, _killFormat);

        time_second = (int)sw.ElapsedMilliseconds / 1000;
        Show(time_text, _shownTime, time_second, _timeFormat);
        // Once a second, with the clock: a battle cut short keeps the time it had played.
        if (time_second != _journalSecond)
        {
            _journalSecond = time_second;
            KeepJournal();
        }

        if (time_second >= TIME_LIMIT && !game_over) GameOver(true);
    }

    /// <summary>The loading screen: 41 steps of 0.1 s, then the HUD and the stored sensitivity.</summary>
    public IEnumerator<Wait?> SceneLoad()
    {
        loading_count = 0f;
        yield return s_loadingWait;
        // The walkable grid is baked now, behind the loading screen, from the same scenery the enemies' first chase
        // would bake it from: otherwise that chase bakes it in the middle of play.
        var nav = Scene.System<Navigation>();
        if (!nav.IsBaked) nav.Bake();
        while (true)
        {
            loading_count += LOADING_STEP;
            loading_gage.FillAmount = loading_count;
            float percent = MathF.Round(loading_gage.FillAmount * 100f, MidpointRounding.ToEven);
            loading_text.text = percent.ToString(CultureInfo.InvariantCulture) + " %";
            if (loading_count < 1f) yield return s_loadingWait;
            else break;
        }
        loading_camera.Object.SetActive(false);
        loading_ui_folder.SetActive(false);
        game_ui_folder.SetActive(true);
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.LoadingDone });

        // A fresh profile stores 0, which would freeze the orbit: keep the scene's value then.
        int stored = Profile.sensitivity;
        if (stored >= 1 && stored <= 10)
        {
            sense_slider.Value = stored;
            touch_sensitivity = stored;
        }
        else sense_slider.Value = touch_sensitivity;
    }

    public Vector3 getJoyVec() => JoyVec;

    public void setJoyVec(Vector3 v) => JoyVec = v;

    public int getMaxItem() => MAX_ITEM;

    public int getMaxAI() => MAX_AI;

    /// <summary>Writes the vector into the first empty slot; a full list stays as it is.</summary>
    public void VectorListAppend(Vector3[] v_list, Vector3 v)
    {
        for (int i = 0; i < v_list.Length; i++)
        {
            if (v_list[i] != Vector3.Zero) continue;
            v_list[i] = v;
            return;
        }
    }

    /// <summary>Empties the first slot equal to the vector.</summary>
    public void VectorListRemove(Vector3[] v_list, Vector3 v)
    {
        for (int i = 0; i < v_list.Length; i++)
        {
            if (v_list[i] != v) continue;
            v_list[i] = Vector3.Zero;
            return;
        }
    }

    /// <summary>Filled slots, wherever they lie.</summary>
    public int getValueCountInVectorList(Vector3[] v_list)
    {
        int n = 0;
        foreach (var v in v_list)
            if (v != Vector3.Zero) n++;
        return n;
    }

    public bool IsExistInList(Vector3[] v_list, Vector3 v)
    {
        foreach (var s in v_list)
            if (s == v) return true;
        return false;
    }

    /// <summary>Logs the packed front of the list, up to its first empty slot.</summary>
    public void VectorListPrint(Vector3[] v_list)
    {
        for (int i = 0; i < v_list.Length && v_list[i] != Vector3.Zero; i++)
            DevLog.Write(Decimal(i) + "번째 " + MathX.Format(v_list[i]));
    }

    public bool IsExistInArray(string key, string[] arr)
    {
        foreach (var s in arr)
            if (string.Equals(s, key, StringComparison.Ordinal)) return true;
        return false;
    }

    public void SettingEXP(int fool_exp, int current_exp) => exp.FillAmount = (float)current_exp / fool_exp;

    /// <summary>Changes the player's hit points (negative for damage), capped at the maximum; 0 ends the battle.</summary>
    public void SettingHP(int heal_hp)
    {
        player_hp = Math.Min(player_hp + heal_hp, player_hp_max);
        if (player_hp <= 0)
        {
            if (!game_over) GameOver(false);
            player_hp = 0;
        }
        hp.FillAmount = (float)player_hp / player_hp_max;
        // Every physics step on the ground comes through here (a fall's damage, mostly 0): no new text for the same number.
        Show(hp_text, _shownHp, player_hp, static v => Decimal(v));
    }

    /// <summary>Damage to the player from something that can be named; told as a hit when hit points were lost.</summary>
    public void TakeHit(int damage, Weapon weapon, HitZone zone, Vector3 position, Vector3 direction)
    {
        int before = player_hp;
        // The hit that ends the battle is told before the end, so whoever counts hits until then counts it too.
        bool lethal = !game_over && damage > 0 && before > 0 && before - damage <= 0;
        if (lethal) PublishHit(before, weapon, zone, position, direction);
        SettingHP(-damage);
        int lost = before - player_hp;
        if (lost > 0 && !lethal) PublishHit(lost, weapon, zone, position, direction);
    }

    private void PublishHit(int lost, Weapon weapon, HitZone zone, Vector3 position, Vector3 direction)
    {
        Runtime.Events.Publish(new GameEvent
        {
            Kind = GameEventKind.PlayerHit, Weapon = weapon, Zone = zone, Amount = lost, Position = position, Direction = direction,
        });
    }

    /// <summary>Healing from an item; told as a heal when hit points were gained.</summary>
    public void Heal(int amount, int item)
    {
        int before = player_hp;
        SettingHP(amount);
        int gained = player_hp - before;
        if (gained > 0) Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.Heal, Index = item, Amount = gained });
    }

    /// <summary>Ends the battle: banner, records, rank, save, and back to the menu 4 s later.</summary>
    public void GameOver(bool game_result)
    {
        var p = Profile;
        game_over = true;
        game_result_text.Object.SetActive(true);
        if (game_result) game_result_text.text = "Game Clear !!";
        else
        {
            game_result_text.text = "Game Over ..";
            if (!is_practice) p.total_death = Counter.Raise(p.total_death, 1);
            var player = Scene.FindByTag(BattleTags.Player);
            player?.Send(BattleCalls.Crouch, 0.2f);
            // The stick no longer moves the character.
            if (player?.Get<MoveController>() is { } move) move.Enabled = false;
        }
        if (!is_practice) RecordBattle(p, time_second, rank_manager);
        PublishEnd(game_result ? BattleResult.Cleared : BattleResult.Died);
        CallLater(BattleCalls.GoToMain, GO_TO_MAIN_DELAY);
    }

    /// <summary>Tells that the battle is over, with its seconds and kills.</summary>
    internal void PublishEnd(BattleResult result) =>
        Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.BattleEnded, Result = result, Amount = time_second, Index = Profile.current_kill });

    /// <summary>
    /// Best kills, play time and the rank after a battle, then the save. Shared with leaving through the pause menu.
    /// </summary>
    internal static void RecordBattle(PrefsDatabase p, int seconds, RankManager ranks)
    {
        int before = p.rank;
        int r = BattleRecords.Record(p, seconds, ranks);
        DevLog.Write(Decimal(r) + " 내랭크");
        if (r != before) p.Runtime.Events.Publish(new GameEvent { Kind = GameEventKind.RankChange, Amount = r, Index = before });
    }

    /// <summary>Keeps the battle's kills and seconds so far with the profile, for a battle that never gets to end.</summary>
    internal void KeepJournal()
    {
        if (is_practice || game_over) return;
        BattleJournal.Keep(Prefs, Profile.current_kill, time_second);
    }

    public void PlayerInit()
    {
        // With no character chosen the battle has no player; the scene's values stay.
        if (Scene.FindByTag(BattleTags.Player)?.Get<PlayerController>() is not { } vitals) return;
        player_hp = vitals.player_hp;
        player_hp_max = vitals.player_hp;
        hp.FillAmount = 1f;
        hp_text.text = Decimal(player_hp);
    }

    public void GoToMain() => Runtime.LoadScene(SceneNames.Main);

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);

    // The clock's and kill count's words (" 킬", "분 ", "초" in Korean), read once per language.
    private Func<int, string> _killFormat = null!, _timeFormat = null!;

    private void ReadUnits()
    {
        string kill = Runtime.Texts["hud.kill_unit"], minute = Runtime.Texts["hud.minute_unit"], second = Runtime.Texts["hud.second_unit"];
        _killFormat = v => Decimal(v) + kill;
        _timeFormat = v => Decimal(v / 60) + minute + (v % 60).ToString("D2", CultureInfo.InvariantCulture) + second;
    }

    public void OnLanguageChanged()
    {
        ReadUnits();
        _shownKills.Text = null;
        _shownTime.Text = null;
    }

    // ---- what the host draws --------------------------------------------------------------------

    private PlayerAttack? Thrower => Scene.FindByTag(BattleTags.Player)?.Get<PlayerAttack>();

    int IBattleView.HitPoints => player_hp;
    int IBattleView.MaxHitPoints => player_hp_max;
    int IBattleView.Level => Profile.level;
    float IBattleView.ClockSeconds => sw.ElapsedMilliseconds / 1000f;
    bool IBattleView.MilkUp => Thrower?.Default_Bullet ?? true;
    bool IBattleView.ThrowHeld => Input.Button(Engine.Controls.Input.Fire1) || Scene.FindComponent<AttackButton>() is { press: true };
    float IBattleView.CoolDown => Thrower is { } t ? CoolDownOf(t, Time.Now) : 0f;

    private static float CoolDownOf(PlayerAttack t, float now)
    {
        float next = t.Default_Bullet ? t.next_fire : t.skill_nextfire, rate = t.Default_Bullet ? t.fire_rate : t.skill_firerate;
        return rate > 0f ? Math.Clamp((next - now) / rate, 0f, 1f) : 0f;
    }

    IReadOnlyList<Vector3> IBattleView.AimPath() => Thrower is { } t ? ThrowPreview.Path(t) : Array.Empty<Vector3>();
    Area? IBattleView.CounterArea(CounterKind kind)
    {
        if ((kind == CounterKind.Exp ? exp_text : gold_text)?.Rect is not { } rect) return null;
        var a = rect.ScreenArea;
        if (sp_text?.Rect is { } sp) a = a with { Width = MathF.Max(a.X + a.Width, sp.ScreenArea.X + sp.ScreenArea.Width) - a.X };
        return a;
    }

    Area? IBattleView.ResultArea =>
        game_result_text is { } r && r.Object.ActiveInHierarchy && r.Rect is { } rect ? rect.ScreenArea : null;

    /// <summary>A number a label shows, and the text written for it.</summary>
    private sealed class Shown
    {
        public int Value;
        public string? Text;
    }

    private readonly Shown _shownLevel = new(), _shownExp = new(), _shownGold = new(), _shownSp = new(), _shownKills = new(), _shownTime = new(), _shownHp = new();

    /// <summary>Formats a number into a label only when it changed (the label keeps the very text written last time).</summary>
    private static void Show(Label label, Shown shown, int value, Func<int, string> format)
    {
        if (shown.Text != null && shown.Value == value && ReferenceEquals(label.text, shown.Text)) return;
        shown.Value = value;
        shown.Text = format(value);
        label.text = shown.Text;
    }
}
