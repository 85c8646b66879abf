using System.Numerics;

namespace MilkBrawl.Player;

/// <summary>
/// Keeps the character framed in the drawn view. The orbit camera places its object as always; this moves only the
/// eye the view is drawn from. A ball is swept from a pivot above the character's shoulder towards the camera object:
/// scenery in the way pulls the eye in, smoothly, and when the way clears it goes back out slowly. When the way back
/// is short (backed into a wall, in a corner) the eye rises and swings to the more open side rather than diving into
/// the head; what is still too close fades the character to see-through, and scenery left between the eye and the
/// character fades too. The eye keeps the character where the camera object would show it on screen.
/// Nothing here changes the game: it reads the scenery and writes only the camera's drawing fields.
/// </summary>
public sealed class CameraClearance : Component, IOnFirstFrame, IOnFrame
{
    /// <summary>Radius of the ball swept from the pivot: the eye keeps this far from scenery.</summary>
    public const float RADIUS = 0.25f;
    /// <summary>The eye aims to stay this much further in than the scenery it met, so that coming in is eased.</summary>
    public const float MARGIN = 0.4f;
    /// <summary>Nearer than this to the pivot the character starts to fade.</summary>
    public const float MIN_DISTANCE = 1.6f;
    /// <summary>What is left of the character's opacity at half <see cref="MIN_DISTANCE"/> and nearer.</summary>
    public const float CHARACTER_SEE_THROUGH = 0.3f;
    /// <summary>What is left of the opacity of scenery between the eye and the character.</summary>
    public const float SCENERY_SEE_THROUGH = 0.3f;
    /// <summary>Below this way back the eye looks for a more open side.</summary>
    public const float COMFORT = 2.6f;
    /// <summary>How fast the eye comes in towards its goal (share per second, eased).</summary>
    public const float PULL_RATE = 10f;
    /// <summary>How fast the eye goes back out once the way is clear, in units per second.</summary>
    public const float RETURN_SPEED = 1.5f;
    /// <summary>How fast the eye swings to a side or rises (eased, per second).</summary>
    public const float SWING_RATE = 4f;
    /// <summary>How fast faded things fade in and out (eased, per second).</summary>
    public const float FADE_RATE = 8f;
    /// <summary>The steepest the eye rises above the pivot, in degrees (backed into a tall wall it looks down from above).</summary>
    public const float MAX_ELEVATION = 85f;
    /// <summary>The share of the half-picture the character is kept within, up and down and to the sides.</summary>
    public const float KEEP_INSIDE = 0.85f;

    private static readonly float[] s_swings = { 0f, 25f, -25f, 50f, -50f };
    private static readonly float[] s_rises = { 0f, 20f, 40f, 60f, 80f };

    /// <summary>The followed character.</summary>
    public Transform target = null!;
    /// <summary>Height of the pivot above the character's feet (about the top of the head).</summary>
    public float head_height = 1.6f;
    /// <summary>How far the pivot sits to the right of the character's middle, over the shoulder.</summary>
    public float shoulder = 0.3f;
    /// <summary>Height of the character, for the points the eye must see.</summary>
    public float character_height = 1.8f;

    private Camera _camera = null!;
    private CameraController? _orbit;
    private Vector3 _spot;
    private bool _ownSpot;
    private PhysicsWorld? _physics;
    private float _distance = float.PositiveInfinity;
    private float _swing, _rise;
    private readonly Dictionary<SceneObject, float> _faded = new();
    private readonly List<SceneObject> _fadedKeys = new();
    private readonly HashSet<SceneObject> _between = new();

    /// <summary>Where the ball is swept from: above the character's shoulder, clear of scenery.</summary>
    public Vector3 Head { get; private set; }

    /// <summary>Whether the view is drawn from elsewhere than the camera object (scenery in the way).</summary>
    public bool PulledIn { get; private set; }

    /// <summary>How far the eye is from <see cref="Head"/> now.</summary>
    public float EyeDistance { get; private set; }

    /// <summary>The share of the character's opacity kept in the drawing (1: solid).</summary>
    public float CharacterOpacity { get; private set; } = 1f;

    public void OnFirstFrame()
    {
        _camera = Object.Get<Camera>()!;
        _orbit = Object.Get<CameraController>();
        _spot = Transform.Position;
        _physics = Scene.FindSystem<PhysicsWorld>();
        Head = PivotFrom(target.Position + MathX.Up * head_height);
    }

    public void OnFrame()
    {
        if (_camera == null) return;
        float dt = Time.Delta;
        var top = target.Position + MathX.Up * head_height;
        var head = Head = PivotFrom(top);
        var toCamera = Spot(dt) - head;
        float wanted = toCamera.Length();
        if (_physics == null || !(wanted > 1e-4f))
        {
            Release();
            return;
        }
        var straight = toCamera / wanted;

        // The side and height to swing to: none while the straight way is open enough.
        float open = Free(head, straight, wanted);
        float goalSwing = 0f, goalRise = 0f;
        if (open < MathF.Min(wanted, COMFORT) - 1e-3f) (goalSwing, goalRise) = BestWay(head, straight, wanted);
        float k = Ease(SWING_RATE, dt);
        _swing += (goalSwing - _swing) * k;
        _rise += (goalRise - _rise) * k;
        if (MathF.Abs(_swing) < 0.01f && goalSwing == 0f) _swing = 0f;
        if (MathF.Abs(_rise) < 0.01f && goalRise == 0f) _rise = 0f;

        var dir = Turned(straight, _swing, _rise);
        float hard = Free(head, dir, wanted);
        float goal = hard < wanted ? MathF.Max(hard - MARGIN, 0f) : wanted;
        if (float.IsPositiveInfinity(_distance)) _distance = wanted;
        if (goal < _distance) _distance += (goal - _distance) * Ease(PULL_RATE, dt);
        else _distance = MathF.Min(goal, _distance + RETURN_SPEED * dt);
        _distance = MathF.Min(_distance, hard);
        EyeDistance = _distance;

        PulledIn = _swing != 0f || _rise != 0f || _distance < wanted - 1e-4f || _ownSpot;
        if (!PulledIn)
        {
            _distance = wanted;
            _camera.EyeOverride = null;
            var turn = Transform.Rotation;
            _camera.ViewRotationOverride = Contain(Transform.Position, ref turn) ? turn : null;
        }
        else
        {
            var eye = head + dir * _distance;
            _camera.EyeOverride = eye;
            var turn = KeepFramed(eye);
            Contain(eye, ref turn);
            _camera.ViewRotationOverride = turn;
        }

        float near = Math.Clamp((_distance - MIN_DISTANCE * 0.5f) / (MIN_DISTANCE * 0.5f), 0f, 1f);
        CharacterOpacity = PulledIn ? CHARACTER_SEE_THROUGH + (1f - CHARACTER_SEE_THROUGH) * near : 1f;
        Fade(_camera.Eye, dt);
    }

    /// <summary>
    /// Where the eye would be with nothing in the way: the camera object's own spot, except while the object is in its
    /// blocked view (drawn up close behind the head) and until it is back out: then the free view's spot, eased the
    /// same way the object eases, and scenery is left to the ball to find.
    /// </summary>
    private Vector3 Spot(float dt)
    {
        if (_orbit == null) return Transform.Position;
        if (_orbit.collider_check) _ownSpot = true;
        else if (_ownSpot && Vector3.Distance(_spot, Transform.Position) < 0.05f) _ownSpot = false;
        if (!_ownSpot)
        {
            _spot = Transform.Position;
            return _spot;
        }
        var rotate = MathX.FromEuler(_orbit.y, _orbit.x, 0f);
        var free = Vector3.Transform(_orbit.ViewOffset(_orbit.y, false), rotate) + target.Position;
        _spot = Vector3.Lerp(_spot, free, MathX.Clamp01(_orbit.followSpeed * dt));
        return _spot;
    }

    /// <summary>The pivot over the shoulder, brought in when scenery stands right beside the head.</summary>
    private Vector3 PivotFrom(Vector3 top)
    {
        var right = Transform.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f || _physics == null) return top;
        right = Vector3.Normalize(right);
        float side = shoulder;
        if (_physics.CastSphereAtSceneryForView(top, RADIUS, right, shoulder, out var hit)) side = MathF.Max(0f, hit.Distance - 0.05f);
        return top + right * side;
    }

    /// <summary>How far the ball travels from <paramref name="from"/> along <paramref name="dir"/>, up to <paramref name="most"/>.</summary>
    private float Free(Vector3 from, Vector3 dir, float most) =>
        _physics!.CastSphereAtSceneryForView(from, RADIUS, dir, most, out var hit) ? MathF.Min(hit.Distance, most) : most;

    /// <summary>
    /// The swing and rise whose way is longest, up to what is comfortable, preferring small turns and the way the eye
    /// is already turned (so it does not flick from side to side).
    /// </summary>
    private (float Swing, float Rise) BestWay(Vector3 head, Vector3 straight, float wanted)
    {
        float goal = MathF.Min(wanted, COMFORT);
        float best = float.PositiveInfinity, bestSwing = 0f, bestRise = 0f;
        foreach (float rise in s_rises)
            foreach (float swing in s_swings)
            {
                float reach = MathF.Min(Free(head, Turned(straight, swing, rise), wanted), goal);
                float cost = (goal - reach) * 4f + MathF.Abs(swing) / 40f + rise / 75f
                             + (MathF.Abs(swing - _swing) + MathF.Abs(rise - _rise)) / 200f;
                if (cost < best) (best, bestSwing, bestRise) = (cost, swing, rise);
            }
        return (bestSwing, bestRise);
    }

    /// <summary>The straight way swung about the vertical and raised towards it (never steeper than <see cref="MAX_ELEVATION"/>).</summary>
    private static Vector3 Turned(Vector3 straight, float swing, float rise)
    {
        var d = swing == 0f ? straight : Vector3.Transform(straight, Quaternion.CreateFromAxisAngle(MathX.Up, swing * MathF.PI / 180f));
        if (rise == 0f) return d;
        float elevation = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        float raised = MathF.Min(elevation + rise * MathF.PI / 180f, MAX_ELEVATION * MathF.PI / 180f);
        var flat = new Vector3(d.X, 0f, d.Z);
        if (flat.LengthSquared() < 1e-8f) return d;
        flat = Vector3.Normalize(flat);
        return flat * MathF.Cos(raised) + MathX.Up * MathF.Sin(raised);
    }

    /// <summary>
    /// The view's turn from <paramref name="eye"/>: the camera object's own, swung by the turn that carries the line
    /// from the object to the character onto the line from the eye to it, level (no roll).
    /// </summary>
    private Quaternion KeepFramed(Vector3 eye)
    {
        var middle = target.Position + MathX.Up * (character_height * 0.55f);
        var from = middle - _spot;
        var to = middle - eye;
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return Transform.Rotation;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float w = 1f + Vector3.Dot(from, to);
        if (w < 1e-4f) return MathX.LookRotation(to);
        var arc = Quaternion.Normalize(new Quaternion(Vector3.Cross(from, to), w));
        var kept = Vector3.Transform(Transform.Forward, arc);
        // The nearer the eye, the bigger the character on screen: it moves from where the camera object shows it
        // (low in the view) to the middle, so that all of it stays in.
        float far = Math.Clamp((_distance - MIN_DISTANCE) / MathF.Max(Vector3.Distance(_spot, Head) - MIN_DISTANCE, 1e-3f), 0f, 1f);
        var forward = Vector3.Lerp(to, kept, far);
        if (forward.LengthSquared() < 1e-8f) forward = to;
        return MathX.LookRotation(forward, UpFor(forward));
    }

    /// <summary>
    /// Tilts and turns the view the least that brings the whole character inside the middle of the picture (the
    /// orbit's own spot, eased behind a character walking backwards, can leave the feet below the bottom edge).
    /// True when it had to.
    /// </summary>
    private bool Contain(Vector3 eye, ref Quaternion turn)
    {
        float tanHigh = MathF.Tan(_camera.FieldOfView * MathF.PI / 360f) * KEEP_INSIDE;
        // The narrowest window the game is drawn in (4:3), so the sides hold in any of them.
        float tanWide = tanHigh * 4f / 3f;
        var inverse = Quaternion.Inverse(turn);
        var feet = target.Position;
        var low = Vector3.Transform(feet - eye, inverse);
        var high = Vector3.Transform(feet + MathX.Up * character_height - eye, inverse);
        if (low.Z < 0.05f || high.Z < 0.05f) return false;
        float bottom = MathF.Atan2(low.Y, low.Z), top = MathF.Atan2(high.Y, high.Z), limit = MathF.Atan(tanHigh);
        float tilt = 0f;
        if (top - bottom > 2f * limit) tilt = -(top + bottom) / 2f;
        else if (bottom < -limit) tilt = -(bottom + limit);
        else if (top > limit) tilt = -(top - limit);
        float side = MathF.Atan2((low.X + high.X) / 2f, (low.Z + high.Z) / 2f), wide = MathF.Atan(tanWide);
        float swing = side > wide ? side - wide : side < -wide ? side + wide : 0f;
        if (tilt == 0f && swing == 0f) return false;
        // A positive turn about the view's own x looks down; about its up, to the right.
        turn = Quaternion.Normalize(turn * Quaternion.CreateFromAxisAngle(MathX.Up, swing) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt));
        return true;
    }

    /// <summary>
    /// The up to draw with: the world's, leaning towards the orbit's heading as the view looks steeply down, so a view
    /// from straight above keeps the heading at the top of the picture instead of rolling.
    /// </summary>
    private Vector3 UpFor(Vector3 forward)
    {
        var heading = Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-8f) return MathX.Up;
        float steep = Math.Clamp(-Vector3.Normalize(forward).Y, 0f, 1f);
        steep *= steep;
        return Vector3.Normalize(MathX.Up * (1f - steep) + Vector3.Normalize(heading) * steep);
    }

    /// <summary>Fades the character when the eye is close, and scenery that stands between the eye and the character.</summary>
    private void Fade(Vector3 eye, float dt)
    {
        _between.Clear();
        if (PulledIn && _physics != null)
        {
            var feet = target.Position;
            Between(eye, feet + MathX.Up * (character_height * 0.2f));
            Between(eye, feet + MathX.Up * (character_height * 0.55f));
            Between(eye, feet + MathX.Up * (character_height * 0.95f));
        }
        float k = Ease(FADE_RATE, dt);
        foreach (var o in _between)
            _faded[o] = _faded.TryGetValue(o, out float was) ? was + (SCENERY_SEE_THROUGH - was) * k : 1f + (SCENERY_SEE_THROUGH - 1f) * k;
        _fadedKeys.Clear();
        _fadedKeys.AddRange(_faded.Keys);
        foreach (var o in _fadedKeys)
        {
            if (_between.Contains(o)) continue;
            float now = _faded[o] + (1f - _faded[o]) * k;
            if (now > 0.99f || o.IsRemoved) _faded.Remove(o);
            else _faded[o] = now;
        }

        var shown = _camera.SeeThrough;
        shown.Clear();
        foreach (var (o, a) in _faded) shown[o] = a;
        if (CharacterOpacity < 0.995f) shown[target.Object] = CharacterOpacity;
    }

    private void Between(Vector3 eye, Vector3 point)
    {
        var way = point - eye;
        float length = way.Length();
        if (length < 0.3f) return;
        if (_physics!.CastRayAtSceneryForView(eye, way, length - 0.2f, out var hit) && hit.Collider.Object is { } o) _between.Add(o);
    }

    private void Release()
    {
        _camera.EyeOverride = null;
        _camera.ViewRotationOverride = null;
        _camera.SeeThrough.Clear();
        PulledIn = false;
        CharacterOpacity = 1f;
        _distance = float.PositiveInfinity;
        _swing = _rise = 0f;
    }

    private static float Ease(float rate, float dt) => 1f - MathF.Exp(-rate * MathF.Max(dt, 0f));
}
