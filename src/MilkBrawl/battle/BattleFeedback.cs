using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Events;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// What the battle screen shows about hits, kills and hurts, read from the game's own events after every frame: the
/// hit marker at the crosshair, damage numbers over enemies, "+EXP"/"+G" at the counters, the level-up flash, red
/// edges on the side a hit came from and the low-health vignette. The host draws it; nothing here changes the game.
/// Ages run on game time, so a pause holds them.
/// </summary>
public sealed class BattleFeedback : SceneSystem
{
    public const float HIT_MARKER_SECONDS = 0.25f;
    public const float KILL_MARKER_SECONDS = 0.45f;
    public const float NUMBER_SECONDS = 0.9f;
    public const float POPUP_SECONDS = 1.3f;
    /// <summary>A kill within this long of a popup of its kind adds to that popup instead of stacking a new one.</summary>
    public const float POPUP_MERGE_SECONDS = 0.8f;
    public const float LEVEL_UP_SECONDS = 1.6f;
    public const float EDGE_SECONDS = 0.7f;
    /// <summary>Below this share of the hit points the screen's edge darkens and the heart beats.</summary>
    public const float LOW_HEALTH = 0.25f;
    public const int MAX_NUMBERS = 24;

    private readonly List<DamageNumber> _numbers = new();
    private readonly List<CounterPopup> _popups = new();
    private int? _lastGold;
    private int _driftSeed;

    public override int Order => 1000;

    public IReadOnlyList<DamageNumber> Numbers => _numbers;
    public IReadOnlyList<CounterPopup> Popups => _popups;

    /// <summary>Seconds since the last hit marker; infinite when none shows.</summary>
    public float MarkerAge { get; private set; } = float.PositiveInfinity;
    /// <summary>Whether the marker is a kill's (larger, red).</summary>
    public bool MarkerKill { get; private set; }
    public bool MarkerShowing => MarkerAge < (MarkerKill ? KILL_MARKER_SECONDS : HIT_MARKER_SECONDS);

    public float LevelUpAge { get; private set; } = float.PositiveInfinity;
    public int LevelUpLevel { get; private set; }
    public bool LevelUpShowing => LevelUpAge < LEVEL_UP_SECONDS;

    /// <summary>How strongly each edge of the screen glows red, 0 to 1: the side a hit came from, relative to the view.</summary>
    public float EdgeLeft { get; private set; }
    public float EdgeRight { get; private set; }
    public float EdgeFront { get; private set; }
    public float EdgeBack { get; private set; }

    /// <summary>0 at a quarter of the hit points or more, rising to 1 at none.</summary>
    public float LowHealth { get; private set; }

    public override void AfterFrame()
    {
        var runtime = Scene.Runtime;
        float dt = runtime.Time.FrameDelta;
        Age(dt);

        var profile = PrefsDatabase.instance;
        int gold = profile?.gold ?? 0;
        _lastGold ??= gold;
        int kills = 0;
        foreach (ref readonly var e in runtime.Events.ThisFrame)
            if (e.Kind == GameEventKind.EnemyHit && e.Kill && IsPlayers(e.Weapon)) kills++;
        int goldGained = Math.Max(0, gold - _lastGold.Value);
        _lastGold = gold;

        int killIndex = 0;
        foreach (ref readonly var e in runtime.Events.ThisFrame)
        {
            switch (e.Kind)
            {
                case GameEventKind.EnemyHit when IsPlayers(e.Weapon):
                    OnEnemyHit(e, kills, goldGained, ref killIndex);
                    break;
                case GameEventKind.PlayerHit:
                    OnHurt(e);
                    break;
                case GameEventKind.LevelUp:
                    LevelUpAge = 0f;
                    LevelUpLevel = e.Amount;
                    break;
            }
        }

        var gm = GameManager.instance;
        // A maximum not yet set makes the share endless, which reads as healthy.
        LowHealth = gm is { game_over: false, player_hp: > 0 }
            ? MathF.Max(0f, 1f - (float)gm.player_hp / gm.player_hp_max / LOW_HEALTH)
            : 0f;
    }

    private static bool IsPlayers(Weapon w) => w is Weapon.Milk or Weapon.Banana or Weapon.MiniBanana or Weapon.MultiBanana or Weapon.MegaBanana;

    private void OnEnemyHit(in GameEvent e, int kills, int goldGained, ref int killIndex)
    {
        // A kill's marker stays a kill's for its time, whatever else lands in it.
        if (e.Kill || !MarkerShowing || !MarkerKill)
        {
            MarkerAge = 0f;
            MarkerKill = e.Kill;
        }
        if (e.Amount > 0)
        {
            if (_numbers.Count >= MAX_NUMBERS) _numbers.RemoveAt(0);
            // Numbers of one blast fan out a little instead of stacking.
            float drift = ((_driftSeed++ * 7) % 5 - 2) * 0.18f;
            _numbers.Add(new DamageNumber(e.Position + new Vector3(0, 2.1f, 0), e.Amount, e.Kill, 0f, drift));
        }
        if (!e.Kill) return;
        int exp = e.Object?.Get<AI_System>()?.exp ?? 0;
        // A kill's frame counted it among the kills, so there is at least one to share between.
        int gold = goldGained / kills + (killIndex == kills - 1 ? goldGained % kills : 0);
        killIndex++;
        AddPopup(CounterKind.Exp, exp);
        AddPopup(CounterKind.Gold, gold);
    }

    /// <summary>
    /// A counter's popup, merged into the one of its kind still showing its early part: a multi-kill reads
    /// "+120 EXP" once rather than a pile of "+30 EXP".
    /// </summary>
    private void AddPopup(CounterKind kind, int amount)
    {
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            if (_popups[i].Kind != kind || _popups[i].Age >= POPUP_MERGE_SECONDS) continue;
            // It pops again with the sum.
            _popups[i] = new CounterPopup(kind, _popups[i].Amount + amount, 0f);
            return;
        }
        _popups.Add(new CounterPopup(kind, amount, 0f));
    }

    private void OnHurt(in GameEvent e)
    {
        var cam = Camera.Current(Scene);
        var player = Scene.FindByTag(BattleTags.Player);
        float strength = 0.6f;
        if (GameManager.instance is { player_hp_max: > 0 } gm) strength = Math.Clamp(0.55f + 3f * e.Amount / gm.player_hp_max, 0.55f, 1f);
        // Where it came from: against the shot's flight, or from the blast towards the player.
        var from = -e.Direction;
        if (from.LengthSquared() < 1e-6f && player != null) from = e.Position - player.Transform.Position;
        if (cam == null || from.LengthSquared() < 1e-6f)
        {
            EdgeLeft = EdgeRight = EdgeFront = EdgeBack = MathF.Max(EdgeLeft, strength * 0.6f);
            return;
        }
        var right = cam.Transform.Right;
        var forward = cam.Transform.Forward;
        right.Y = 0;
        forward.Y = 0;
        from.Y = 0;
        if (from.LengthSquared() < 1e-6f || right.LengthSquared() < 1e-6f) return;
        from = Vector3.Normalize(from);
        float side = Vector3.Dot(from, Vector3.Normalize(right));
        float ahead = forward.LengthSquared() > 1e-6f ? Vector3.Dot(from, Vector3.Normalize(forward)) : 0f;
        if (side < -0.35f) EdgeLeft = MathF.Max(EdgeLeft, strength * MathF.Min(1f, -side + 0.2f));
        if (side > 0.35f) EdgeRight = MathF.Max(EdgeRight, strength * MathF.Min(1f, side + 0.2f));
        if (ahead > 0.35f) EdgeFront = MathF.Max(EdgeFront, strength * MathF.Min(1f, ahead + 0.2f));
        if (ahead < -0.35f) EdgeBack = MathF.Max(EdgeBack, strength * MathF.Min(1f, -ahead + 0.2f));
    }

    private void Age(float dt)
    {
        MarkerAge += dt;
        LevelUpAge += dt;
        float fade = dt / EDGE_SECONDS;
        EdgeLeft = MathF.Max(0f, EdgeLeft - fade);
        EdgeRight = MathF.Max(0f, EdgeRight - fade);
        EdgeFront = MathF.Max(0f, EdgeFront - fade);
        EdgeBack = MathF.Max(0f, EdgeBack - fade);
        for (int i = _numbers.Count - 1; i >= 0; i--)
        {
            var n = _numbers[i] with { Age = _numbers[i].Age + dt };
            if (n.Age >= NUMBER_SECONDS) _numbers.RemoveAt(i);
            else _numbers[i] = n;
        }
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            var p = _popups[i] with { Age = _popups[i].Age + dt };
            if (p.Age >= POPUP_SECONDS) _popups.RemoveAt(i);
            else _popups[i] = p;
        }
    }

    public override void Unload()
    {
        _numbers.Clear();
        _popups.Clear();
    }
}
