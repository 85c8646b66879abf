/*
 * Sets up small physics scenes for the tests and records what their objects are told. Start runs
 * the build callback before it returns, so objects captured in it can be used at once, and the
 * shape helpers give known sizes from which expected positions can be worked out. A Listener added
 * to an object during the build gathers its notifications as the host is stepped.
 */
using System.Numerics;

namespace MilkBrawl.Tests.Physics;

/// <summary>Builds a one-scene game stepped at exactly one physics step per frame.</summary>
internal static class PhysicsHarness
{
    public static HeadlessHost Start(Action<Scene> build, int seed = 1)
    {
        // A frame lasts exactly one physics step, so stepping the host n times runs n physics
        // steps and no time is left over between frames.
        var host = new HeadlessHost(new SceneRegistry().Register("t", build), seed, frameDuration: GameTime.DefaultPhysicsStep);
        host.Load("t");
        return host;
    }

    public static PhysicsWorld World(this HeadlessHost host) => host.Scene.System<PhysicsWorld>();

    public static SceneObject Ground(Scene s, float size = 40f, string tag = "Ground")
    {
        var g = s.Create("ground");
        g.Tag = tag;
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0. It gets no body,
        // so it stays where it is.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.Add(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public static SceneObject Box(Scene s, string name, Vector3 at, Vector3? size = null, SceneObject? parent = null)
    {
        var o = s.Create(name, parent);
        o.Transform.Position = at;
        o.Add(new BoxCollider { Size = size ?? Vector3.One });
        return o;
    }

    public static SceneObject Ball(Scene s, string name, Vector3 at, float radius = 0.25f, bool gravity = true)
    {
        var o = s.Create(name);
        o.Transform.Position = at;
        o.Add(new SphereCollider { Radius = radius });
        // The body is added after the collider here, while the kinematic characters add theirs
        // first; the two have to find each other in either order.
        o.Add(new Body { Gravity = gravity });
        return o;
    }
}

/// <summary>Writes every physics notification its object gets, as "kind:other".</summary>
internal sealed class Listener : Component, IContactBegan, IContactEnded, ITriggerEntered, ITriggerStayed, ITriggerExited
{
    public readonly List<string> Log = new();
    public readonly List<Contact> Began = new();
    /// <summary>
    /// Stays are counted and not logged, so a log holds only begins and ends and can be compared
    /// whole.
    /// </summary>
    public int Stays;

    /// <summary>
    /// The contact is kept as well as its text, so a test can look at its point and normal after
    /// the run.
    /// </summary>
    public void ContactBegan(Contact c) { Log.Add("began:" + c.OtherObject.Name); Began.Add(c); }
    public void ContactEnded(Contact c) => Log.Add("ended:" + c.OtherObject.Name);
    public void TriggerEntered(Collider other) => Log.Add("entered:" + other.Object.Name);
    public void TriggerStayed(Collider other) => Stays++;
    public void TriggerExited(Collider other) => Log.Add("exited:" + other.Object.Name);

    /// <summary>
    /// Copying throws, so an object that carries a listener cannot be used as a template.
    /// </summary>
    protected internal override void OnCopied(Component original) => throw new InvalidOperationException("not for templates");
}
