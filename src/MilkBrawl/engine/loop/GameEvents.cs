using System.Numerics;
using System.Runtime.InteropServices;

namespace MilkBrawl.Engine.Loop;

/// <summary>What happened, for whoever watches the game from outside (sounds, effects, poses, the battle report).</summary>
public enum GameEventKind : byte
{
    /// <summary>A throw left a hand: <see cref="GameEvent.Weapon"/>, the projectile, from where, along which direction.</summary>
    Throw,
    /// <summary>An enemy took damage: weapon, zone (a blast's near or far), damage, whether it was the kill; the enemy and where it stood.</summary>
    EnemyHit,
    /// <summary>The player lost hit points: zone, weapon, damage; where the shot or blast was and the shot's flight direction.</summary>
    PlayerHit,
    /// <summary>The player gained hit points: the item (<see cref="GameEvent.Index"/>) and the amount.</summary>
    Heal,
    /// <summary>An item was picked up: its kind (<see cref="GameEvent.Index"/>), the count added, the item and where it lay.</summary>
    Pickup,
    /// <summary>The profile reached a new level (<see cref="GameEvent.Amount"/>).</summary>
    LevelUp,
    /// <summary>The rank changed: the new one in <see cref="GameEvent.Amount"/>, the old one in <see cref="GameEvent.Index"/>.</summary>
    RankChange,
    /// <summary>A grenade went off: weapon and place.</summary>
    Blast,
    /// <summary>A milk shot burst: weapon and place.</summary>
    Splash,
    /// <summary>An on-screen control was clicked: the control.</summary>
    ControlPressed,
    /// <summary>A battle ended: <see cref="GameEvent.Result"/>, the battle seconds and the kills.</summary>
    BattleEnded,
    /// <summary>The battle's loading screen gave way to the HUD.</summary>
    LoadingDone,
    /// <summary>
    /// An enemy shot met one of the player's hit zones: weapon, zone, the shot; <see cref="GameEvent.Amount"/> is the
    /// damage it was to deal, 0 when the hit cool-down swallowed it.
    /// </summary>
    PlayerStruck,
    /// <summary>
    /// A walker pressed on without headway for longer than it takes to count as stuck; told when that ends, with the
    /// milliseconds it lasted (<see cref="GameEvent.Amount"/>), the walker and where it stood.
    /// </summary>
    NoHeadway,
    /// <summary>
    /// An enemy has had no full path to the player for another whole second (standing or not): told every second
    /// while it lasts, with the milliseconds so far (<see cref="GameEvent.Amount"/>), the enemy and where it stands.
    /// </summary>
    NoFullPath,
    /// <summary>The HUD's ammunition warning changed: the new state in <see cref="GameEvent.Amount"/>, the old in <see cref="GameEvent.Index"/>.</summary>
    AmmoWarning,
}

/// <summary>Where a hit landed: a zone of the player's character, or how close a blast was.</summary>
public enum HitZone : byte { None, Head, Body, Arm, Leg, BlastNear, BlastFar }

/// <summary>What did it: the player's throws, the enemies' throws, or a fall.</summary>
public enum Weapon : byte { None, Milk, Banana, MiniBanana, MultiBanana, MegaBanana, EnemyMilk, EnemySkill, EnemyBanana, Fall }

public enum BattleResult : byte { None, Cleared, Died, Left }

/// <summary>One thing that happened this frame. Fields a kind does not use are left at their defaults.</summary>
public readonly record struct GameEvent
{
    public GameEventKind Kind { get; init; }
    public Weapon Weapon { get; init; }
    public HitZone Zone { get; init; }
    public BattleResult Result { get; init; }
    /// <summary>An enemy hit that took its last hit points.</summary>
    public bool Kill { get; init; }
    /// <summary>Damage, healing or a count, always positive; a level or a rank.</summary>
    public int Amount { get; init; }
    /// <summary>An item index, the rank before, the kills of a battle.</summary>
    public int Index { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Direction { get; init; }
    /// <summary>The object it is about (enemy, projectile, item, control); may already be removed, or recycled since.</summary>
    public SceneObject? Object
    {
        get => _object;
        init
        {
            _object = value;
            _life = new ObjectHandle(value);
            _objectId = value?.Id ?? 0;
        }
    }
    private readonly SceneObject? _object;
    private readonly ObjectHandle _life;
    private readonly int _objectId;

    /// <summary>The object in the life the event told of: what to compare or keep once the frame is over.</summary>
    public ObjectHandle ObjectLife => _life;

    /// <summary>The object's number when the event was told (0 for none).</summary>
    public int ObjectId => _objectId;
}

/// <summary>
/// This frame's game events in a reused buffer: the runtime empties it when a frame begins and the host reads it
/// after the frame, so publishing allocates nothing once the buffer has grown, and a run nobody watches pays
/// only the copy of a small struct.
/// </summary>
public sealed class GameEvents
{
    private readonly List<GameEvent> _items = new(64);

    /// <summary>Everything published since the current frame began, in order.</summary>
    public ReadOnlySpan<GameEvent> ThisFrame => CollectionsMarshal.AsSpan(_items);

    public int Count => _items.Count;

    /// <summary>Told of every event as it is published (tests that watch a whole battle).</summary>
    public event Action<GameEvent>? Published;

    public void Publish(in GameEvent e)
    {
        _items.Add(e);
        Published?.Invoke(e);
    }

    internal void BeginFrame() => _items.Clear();
}
