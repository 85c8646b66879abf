using System.Numerics;

namespace MilkBrawl.Events;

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
