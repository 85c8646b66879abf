using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Presentation;

/// <summary>Where a captioned sound came from, as the player faces.</summary>
public enum CaptionSide : byte { None, Ahead, Behind, Left, Right }

/// <summary>One caption on screen: its words in the player's language, where it came from, how long it has shown.</summary>
public sealed record Caption(string Key, string Text, CaptionSide Side)
{
    public float Age { get; internal set; }
}

/// <summary>
/// Short lines for the sounds that tell something (with the captions setting on): a banana thrown near, a blast and
/// its side, a hit taken and its side, low health, an item picked up, a level gained. Read from the frame's game
/// events and the battle's view, in the language of the game's texts; the side is taken from where the player faces.
/// It only reads the game.
/// </summary>
public sealed class Captions
{
    /// <summary>How long a caption stays up, in seconds.</summary>
    public const float Seconds = 3f;
    /// <summary>At most this many lines at once; the oldest goes first.</summary>
    public const int MaxLines = 4;
    /// <summary>An enemy's banana counts as near within this many metres of the player.</summary>
    public const float Near = 12f;
    /// <summary>Health at or under this share of the most is low.</summary>
    public const float LowShare = 0.3f;

    private readonly List<Caption> _lines = new();
    private bool _wasLow;

    public IReadOnlyList<Caption> Lines => _lines;

    /// <summary>A frame: captions for this frame's events, and the old ones aged by <paramref name="dt"/> real seconds.</summary>
    public void Update(Scene scene, float dt)
    {
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            _lines[i].Age += dt;
            if (_lines[i].Age >= Seconds) _lines.RemoveAt(i);
        }
        if (!scene.Runtime.Settings.Captions)
        {
            _lines.Clear();
            _wasLow = false;
            return;
        }
        var player = scene.FindByTag(BattleTags.Player)?.Transform;
        foreach (ref readonly var e in scene.Runtime.Events.ThisFrame)
        {
            switch (e.Kind)
            {
                case GameEventKind.Throw when e.Weapon is Weapon.EnemyBanana or Weapon.EnemySkill:
                    if (player != null && Vector3.Distance(player.Position, e.Position) <= Near)
                        Add(scene, "caption.banana", SideOf(player, e.Position));
                    break;
                case GameEventKind.Blast:
                    Add(scene, "caption.blast", player != null ? SideOf(player, e.Position) : CaptionSide.None);
                    break;
                case GameEventKind.PlayerHit:
                    Add(scene, "caption.hit", player != null ? SideOf(player, e.Position) : CaptionSide.None);
                    break;
                case GameEventKind.Pickup when e.Index is >= 0 and < 4:
                    Add(scene, "caption.pickup." + (char)('0' + e.Index), CaptionSide.None);
                    break;
                case GameEventKind.LevelUp:
                    Add(scene, "caption.level_up", CaptionSide.None);
                    break;
            }
        }
        if (BattleView.Of(scene) is { MaxHitPoints: > 0 } view)
        {
            bool low = view.HitPoints > 0 && view.HitPoints <= view.MaxHitPoints * LowShare;
            if (low && !_wasLow) Add(scene, "caption.low_health", CaptionSide.None);
            _wasLow = low;
        }
    }

    /// <summary>
    /// The side of a place for someone at <paramref name="listener"/>: ahead or behind within 45 degrees of the
    /// facing, else left or right; none when it is where they stand.
    /// </summary>
    public static CaptionSide SideOf(Transform listener, Vector3 at)
    {
        var d = at - listener.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 0.25f) return CaptionSide.None;
        var f = listener.Forward;
        var r = listener.Right;
        float ahead = d.X * f.X + d.Z * f.Z, right = d.X * r.X + d.Z * r.Z;
        if (MathF.Abs(ahead) >= MathF.Abs(right)) return ahead >= 0 ? CaptionSide.Ahead : CaptionSide.Behind;
        return right >= 0 ? CaptionSide.Right : CaptionSide.Left;
    }

    private void Add(Scene scene, string key, CaptionSide side)
    {
        var t = scene.Runtime.Texts;
        string text = side == CaptionSide.None ? t[key]
            : t.Format("caption.with_side", t[key], t["caption.side." + side.ToString().ToLowerInvariant()]);
        // The same sound again while it shows: the line is renewed rather than repeated.
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Text != text) continue;
            _lines.RemoveAt(i);
            break;
        }
        _lines.Add(new Caption(key, text, side));
        if (_lines.Count > MaxLines) _lines.RemoveAt(0);
    }
}
