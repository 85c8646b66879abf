using System.Numerics;

namespace MilkBrawl.Player;

/// <summary>
/// Keeps the drawn view out of scenery: after the orbit camera has placed itself, a ray from the character's head
/// to the camera finds the first solid in between, and the view is drawn from just in front of it. The camera object
/// itself keeps its own easing and views; only the eye moves. Coming in is immediate, going back out eases, so a
/// crate passing behind the character does not make the view jump back and forth.
/// </summary>
public sealed class CameraClearance : Component, IOnFirstFrame, IOnFrame
{
    /// <summary>Distance kept between the eye and what the ray hit.</summary>
    public const float MARGIN = 0.3f;
    /// <summary>The eye never comes closer to the head than this.</summary>
    public const float MIN_DISTANCE = 0.4f;
    /// <summary>How fast the eye moves back out once the way is clear, in units per second.</summary>
    public const float RETURN_SPEED = 6f;

    /// <summary>The followed character.</summary>
    public Transform target = null!;
    /// <summary>Height of the character's head above its feet.</summary>
    public float head_height = 1.6f;

    private Camera _camera = null!;
    private PhysicsWorld? _physics;
    private float _allowed = float.PositiveInfinity;

    /// <summary>Where the ray starts.</summary>
    public Vector3 Head => target.Position + MathX.Up * head_height;

    /// <summary>Whether the view is drawn nearer than the camera object sits (scenery in between).</summary>
    public bool PulledIn { get; private set; }

    public void OnFirstFrame()
    {
        _camera = Object.Get<Camera>()!;
        _physics = Scene.FindSystem<PhysicsWorld>();
    }

    public void OnFrame()
    {
        if (_camera == null) return;
        var head = Head;
        var toCamera = Transform.Position - head;
        float wanted = toCamera.Length();
        if (_physics == null || !(wanted > 1e-4f))
        {
            _camera.EyeOverride = null;
            PulledIn = false;
            return;
        }
        var dir = toCamera / wanted;
        float free = wanted;
        if (_physics.CastRayAtSceneryForView(head, dir, wanted + MARGIN, out var hit))
            free = MathF.Max(MIN_DISTANCE, hit.Distance - MARGIN);
        free = MathF.Min(free, wanted);
        // In at once (a nearer obstacle is below the last allowed distance), out at a walk.
        _allowed = MathF.Min(free, _allowed + RETURN_SPEED * Time.Delta);
        float distance = MathF.Min(wanted, _allowed);
        PulledIn = distance < wanted - 1e-4f;
        _camera.EyeOverride = PulledIn ? head + dir * distance : null;
    }
}
