/*
 * Turns a body's mass, drag and queued forces into the physics library's terms. Mass is worked out
 * again as colliders come and go, while queued forces act once, just before the world steps.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace MilkBrawl.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Body> _forced = new();

    internal void QueueForce(Body b) => _forced.Add(b);

    internal static void ApplyMass(Body b)
    {
        var rb = b.Handle!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in b.Colliders)
        {
            // Triggers carry no mass.
            if (c.IsTrigger || c.Binding == null) continue;
            c.Binding.Shape.CalculateMassInertia(out var i, out _, out var m);
            inertia += i;
            volume += m;
        }
        try
        {
            // The shapes report mass at unit density, so volume 2 and mass 80 scale the summed
            // inertia by 40.
            if (volume > 1e-9f) rb.SetMassInertia(inertia * (b.Mass / volume), b.Mass);
            else rb.SetMassInertia(JSymmetricMatrix.Identity * b.Mass, b.Mass);
        }
        catch (ArgumentException)
        {
            rb.SetMassInertia(JSymmetricMatrix.Identity * b.Mass, b.Mass);
        }
    }

    internal void ApplyDamping(Body b)
    {
        if (b.Handle == null) return;
        float dt = Scene?.Runtime.Time.PhysicsStep ?? GameTime.DefaultPhysicsStep;
        b.Handle.Damping = (PerStep(b.Drag, dt), PerStep(b.AngularDrag, dt));
    }

    /// <summary>
    /// Exponential decay compounds alike whatever the step length: rate 1 over 0.02 s gives about
    /// 0.0198.
    /// </summary>
    private static float PerStep(float ratePerSecond, float dt) => Math.Clamp(1f - MathF.Exp(-ratePerSecond * dt), 0f, 1f);

    private void ApplyForces(float dt)
    {
        foreach (var b in _forced)
        {
            // A body queued twice is spent at its first entry; the cleared flag skips the second.
            if (!b.HasPendingForce) continue;
            if (b.Handle != null && !b.Kinematic) b.Handle.ApplyImpulse(b.PendingForce * dt);
            b.PendingForce = Vector3.Zero;
            b.HasPendingForce = false;
        }
        _forced.Clear();
    }
}
