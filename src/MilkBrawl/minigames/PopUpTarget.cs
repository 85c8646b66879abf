using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.MiniGames;

/// <summary>
/// A target of the shooting game: it waits sunk in the ground, rises when the game calls it up, and drops
/// again when milk hits it or its time is over. It can be hit only while it shows above the ground.
/// </summary>
public sealed class PopUpTarget : Component, IOnFirstFrame, IOnFrame, IContactBegan
{
    public const float RISE_SECONDS = 0.25f;
    public const float EFFECT_SECONDS = 1f;

    public int points = 1;
    /// <summary>How far below its standing place the board waits: enough to hide it in the ground.</summary>
    public float sunk_depth = 2.2f;
    public ShootingGame game = null!;
    /// <summary>Splash copied where the milk was when it hit.</summary>
    public SceneObject Effect = null!;
    /// <summary>The "+1" that floats up from a hit board.</summary>
    public SceneObject ScoreMark = null!;

    private Collider _collider = null!;
    private Vector3 _standing;
    private float _height;      // 0 sunk … 1 standing
    private bool _wanted;       // called up and not hit yet
    private float _upLeft;

    public bool IsUp => _wanted;

    public void OnFirstFrame()
    {
        _collider = Get<Collider>()!;
        _standing = Transform.LocalPosition;
        Place(0f);
    }

    /// <summary>Rises and stays up for the given seconds unless hit first.</summary>
    public void PopUp(float seconds)
    {
        _wanted = true;
        _upLeft = seconds;
        _collider.Enabled = true;
    }

    public void Drop() => _wanted = false;

    public void OnFrame()
    {
        float dt = Time.Delta;
        if (_wanted)
        {
            _upLeft -= dt;
            if (_upLeft <= 0f) _wanted = false;
        }
        float target = _wanted ? 1f : 0f;
        if (_height == target) return;
        float step = dt / RISE_SECONDS;
        Place(_height < target ? MathF.Min(target, _height + step) : MathF.Max(target, _height - step));
    }

    private void Place(float height)
    {
        _height = height;
        Transform.LocalPosition = _standing - new Vector3(0, sunk_depth * (1f - height), 0);
        if (height <= 0f && _collider.Enabled) _collider.Enabled = false;
    }

    public void ContactBegan(Contact contact)
    {
        if (!_wanted) return;
        var milk = contact.OtherOwner;
        if (milk.Tag != BattleTags.Bullet) return;
        _wanted = false;
        var at = milk.Transform.Position;
        Remove(Copy(Effect, at, Quaternion.Identity), EFFECT_SECONDS);
        var mark = Copy(ScoreMark, Transform.Position + new Vector3(0, 1.2f, 0), Quaternion.Identity);
        if (mark.Get<WorldLabel>() is { } label) label.text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Remove(mark, ScoreMarkRise.SECONDS);
        game.TargetHit(this);
    }
}
