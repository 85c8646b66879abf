using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MilkBrawl.Engine.Physics;

/// <summary>
/// A collision volume. It belongs to the nearest <see cref="Body"/> on its object or up the hierarchy;
/// with none it is static scenery. A trigger never pushes anything: it only reports what enters, stays and exits.
/// Notifications go to the components of the collider's own object (see <see cref="IContactBegan"/>).
/// Size and centre are read when the collider enters the physics world (activation).
/// </summary>
public abstract class Collider : Component, IOnActivate, IOnDeactivate
{
    /// <summary>Offset of the volume from the object's origin, in the object's local axes.</summary>
    public Vector3 Center;

    private bool _trigger;

    public bool IsTrigger
    {
        get => _trigger;
        set
        {
            if (_trigger == value) return;
            _trigger = value;
            World?.Rebind(this);
        }
    }

    /// <summary>The body this collider belongs to, or null for static scenery (and while outside the world).</summary>
    public Body? Body => Binding?.Body;

    /// <summary>The object that carries this collider's body, or the collider's own object when it has none.</summary>
    public SceneObject Owner => Binding?.Body?.Object ?? Object;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool InWorld => Binding != null;

    internal int Id;
    internal PhysicsWorld? World;
    internal ColliderBinding? Binding;
    internal bool WantsWorld;

    /// <summary>The primitive at the given scale (already absolute), centred on its local origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    public void OnActivated()
    {
        WantsWorld = true;
        World = Scene.System<PhysicsWorld>();
        World.Enter(this);
    }

    public void OnDeactivated()
    {
        WantsWorld = false;
        World?.Leave(this);
    }

    protected internal override void OnCopied(Component original)
    {
        Id = 0;
        World = null;
        Binding = null;
        WantsWorld = false;
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
