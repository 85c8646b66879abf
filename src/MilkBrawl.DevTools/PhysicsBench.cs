/*
 * Measures what a physics step costs in the engine and in a bare Jitter2 world holding equivalent
 * bodies, then prints both with their ratios. Run drives it: MeasureEngine builds the scene, times
 * its steps and records the velocities of the target and the agents, and MeasureBare can replay
 * that recording. The engine run must therefore come before the replay. Both sides share
 * ArenaBlocks, TargetAt and AgentStart, but sizes, masses and speeds are written out twice, in
 * BuildScene and in MeasureBare, and have to be changed together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace MilkBrawl.DevTools;

/// <summary>
/// Cost of one engine physics step in a battle-sized scene: an 80 × 80 arena with walls, platforms and ramps,
/// 30 agents chasing a moving target through the navigation grid with character motors, 20 fast pooled projectiles
/// and 5 grenades that blast every 2 s. The same bodies in a bare physics-library world give the reference: its target
/// and agents replay, step by step, the velocities the engine gave its own, so they walk the same lines round the same
/// walls; the engine's time against its own time inside the library is its overhead.
/// </summary>
public static class PhysicsBench
{
    private const float Step = GameTime.DefaultPhysicsStep;
    private const int Agents = 30, Projectiles = 20, Grenades = 5;
    private const int WarmUp = 150, Measured = 3000;

    public static int Run(TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"physics: {Agents} agents, {Projectiles} fast projectiles, {Grenades} grenades in an 80 x 80 arena; {Measured} steps of {Step} s after {WarmUp} to warm up"));

        // A throwaway pass of each first, so both are measured with fully compiled code.
        MeasureEngine(items: false);
        // No recording exists yet, so this pass drives the agents straight at the target; its
        // figures are dropped.
        MeasureBare(multiThreaded: false, SolveMode.Deterministic, kinematicAgents: true);

        var e = MeasureEngine(items: false);
        // The engine's own mode: single-threaded, deterministic solver order, agents as kinematic bodies, each step
        // given the very velocities the engine gave its agents and target in that step.
        var bare = MeasureBare(multiThreaded: false, SolveMode.Deterministic, kinematicAgents: true, e.Driven, out var bareAgents);
        double apart = 0;
        // Pairs agent i of one world with agent i of the other, which holds because both start
        // from AgentStart(i) and keep creation order. Dividing each distance by the agent count
        // makes the sum a mean.
        for (int i = 0; i < Agents; i++) apart += Vector3.Distance(e.AgentsAtEnd[i], bareAgents[i]) / Agents;
        output.WriteLine(Line("engine step (physics + navigation + dispatch + agents' routines)", e.Step));
        output.WriteLine(string.Create(inv, $"  of which inside the physics library: {e.LibraryMs:F3} ms; the rest {e.Step.Mean - e.LibraryMs:F3} ms; {e.BytesPerStep} bytes allocated per step"));
        output.WriteLine(string.Create(inv, $"  path searches {e.Searches}, shots thrown {e.Throws}, blasts {e.Blasts}, contacts now {e.Contacts}; agents that came within 3 m of the target {e.Reached}/{Agents}"));
        output.WriteLine(string.Create(inv, $"  navigation grid: {e.Nodes} nodes, baked once in {e.BakeMs:F0} ms at the first step"));
        output.WriteLine(Line("bare library world in the engine's mode (deterministic, one thread, kinematic agents), the same bodies, agents and target given the engine's velocities step by step", bare));
        output.WriteLine(string.Create(inv, $"  {e.Driven.Count} engine steps replayed; at the end the bare world's agents stand {apart:F3} m on average from the engine's"));
        // The first ratio compares with a separate world, the second with the library time
        // measured inside the same engine steps, so only the second is free of differences between
        // the two scenes.
        output.WriteLine(string.Create(inv, $"ratio engine / bare world: {e.Step.Mean / bare.Mean:F2}; engine / its own library share: {e.Step.Mean / e.LibraryMs:F2} (target at most 1.3)"));
        // The verdict looks at the mean alone; single steps may exceed 2 ms and still print
        // "within".
        output.WriteLine(string.Create(inv, $"engine step {(e.Step.Mean <= 2.0 ? "within" : "over")} the 2 ms budget"));

        // A separate scene with its own warm-up. It is not replayed in the bare world, and only
        // its step times are printed.
        var withItems = MeasureEngine(items: true);
        output.WriteLine(Line("engine step with 30 trigger items in the arena", withItems.Step));

        output.WriteLine("bare world by solver setting and agent kind (repeatable between runs: single-threaded, or deterministic):");
        output.WriteLine(Line("  single-threaded, deterministic, kinematic agents (the engine's mode), agents driven straight at the target", MeasureBare(false, SolveMode.Deterministic, kinematicAgents: true)));
        output.WriteLine(Line("  single-threaded, deterministic, dynamic agents", MeasureBare(false, SolveMode.Deterministic, kinematicAgents: false)));
        output.WriteLine(Line("  single-threaded, regular, dynamic agents", MeasureBare(false, SolveMode.Regular, kinematicAgents: false)));
        output.WriteLine(Line("  multi-threaded, regular, dynamic agents (not repeatable)", MeasureBare(true, SolveMode.Regular, kinematicAgents: false)));
        return 0;
    }

    private readonly record struct Stats(double Mean, double Median, double P95, double Max);

    private static string Line(string what, Stats s) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: mean {s.Mean:F3} ms, median {s.Median:F3}, 95% {s.P95:F3}, max {s.Max:F3}");

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its step order. With 3,000 samples the median is
    /// the upper of the two middle values, index 1500, and the 95% figure is index 2850. An empty
    /// array would throw.
    /// </summary>
    private static Stats Summarise(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return new Stats(ms.Average(), sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted[^1]);
    }

    // ---- the arena ----------------------------------------------------------------------------------

    private readonly record struct Block(Vector3 Centre, Vector3 Size, Quaternion Turn);

    /// <summary>Floor, outer walls, eight inner walls, four platforms 1.5 high, each with a ramp.</summary>
    private static List<Block> ArenaBlocks()
    {
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0, the level the other
        // heights count from. The walls' inner faces are at 40, flush with the floor's edge, and
        // two walls are 82 long to close the corners.
        var blocks = new List<Block>
        {
            new(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), Quaternion.Identity),
            new(new Vector3(0, 1.5f, 40.5f), new Vector3(82, 3, 1), Quaternion.Identity),
            new(new Vector3(0, 1.5f, -40.5f), new Vector3(82, 3, 1), Quaternion.Identity),
            new(new Vector3(40.5f, 1.5f, 0), new Vector3(1, 3, 80), Quaternion.Identity),
            new(new Vector3(-40.5f, 1.5f, 0), new Vector3(1, 3, 80), Quaternion.Identity),
        };
        for (int i = 0; i < 8; i++)
        {
            // One wall every 45° at radius 18. The position angle grows from x toward z while a
            // turn about the up axis carries z toward x, so walls on the axes lie across the
            // radius and those on the diagonals point along it, spanning radius 13 to 23.
            float a = i * MathF.PI / 4;
            var at = new Vector3(MathF.Cos(a) * 18, 1.5f, MathF.Sin(a) * 18);
            blocks.Add(new(at, new Vector3(1, 3, 10), Quaternion.CreateFromAxisAngle(MathX.Up, a)));
        }
        foreach (var (x, z) in new[] { (28f, 28f), (-28f, 28f), (28f, -28f), (-28f, -28f) })
        {
            blocks.Add(new(new Vector3(x, 0.75f, z), new Vector3(6, 1.5f, 6), Quaternion.Identity));
            float run = 6f, rise = 1.5f, thick = 0.2f;
            // A rise of 1.5 over a run of 6 is a slope of about 14°, and the slab's length is the
            // hypotenuse, about 6.18.
            var turn = MathX.FromEuler(-MathF.Atan2(rise, run) * MathX.Rad2Deg, 0, 0);
            var up = Vector3.Transform(MathX.Up, turn);
            float sz = MathF.Sign(z);
            // The ramp climbs toward the platform from the arena's middle side.
            var rampTurn = sz > 0 ? turn : Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI) * turn;
            // The normal needs the same half turn as the ramp; otherwise the thickness offset
            // below would push the slab sideways the wrong way on the negative z side.
            var rampUp = sz > 0 ? up : Vector3.Transform(up, Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI));
            // Puts the top surface, not the slab's middle, on the line from floor to platform
            // edge. For z = 28 the centre is at 22, so the ramp spans 19 to 25, where the platform
            // begins; moving down the normal by half the thickness brings the surface onto the
            // slope.
            var centre = new Vector3(x, rise / 2, z - sz * 6f) - rampUp * (thick / 2);
            blocks.Add(new(centre, new Vector3(3, thick, MathF.Sqrt(run * run + rise * rise)), rampTurn));
        }
        return blocks;
    }

    private static Vector3 TargetAt(double t)
    {
        // 0.12 rad/s at radius 25 is 3 m/s, a lap in about 52 s. That circle passes outside the
        // inner walls, which reach out to about 23, and inside the ramps and platforms. The height
        // of 0.9 is half the 1.8 capsule, so it stands on the floor.
        float a = (float)(t * 0.12);
        return new Vector3(MathF.Cos(a) * 25, 0.9f, MathF.Sin(a) * 25);
    }

    /// <summary>
    /// Three rows of ten, 6 apart in x and 3 apart in z. Agent 23 is column 3 of row 2: x = -30 +
    /// 18 = -12, z = -34 + 6 = -28.
    /// </summary>
    private static Vector3 AgentStart(int i) => new(-30 + (i % 10) * 6, 0.9f, -34 + (i / 10) * 3);

    // ---- the engine scene ------------------------------------------------------------------------------

    private readonly record struct EngineRun(Stats Step, double LibraryMs, long BytesPerStep, long Searches, int Throws, int Blasts, int Contacts, int Reached, double BakeMs, int Nodes,
        List<Vector3[]> Driven, Vector3[] AgentsAtEnd);

    /// <summary>
    /// After every library step: the velocities the target and the agents had in it (kinematic bodies keep the velocity
    /// they were given), target first, agents in the order they were made.
    /// </summary>
    private sealed class DrivenVelocities : SceneSystem
    {
        /// <summary>
        /// Fill this before calling Prepare, which sizes its arrays by the count. The order is a
        /// contract with MeasureBare: index 0 is the target, index 1 + i is agent i.
        /// </summary>
        public readonly List<Body> Bodies = new();
        public readonly List<Vector3[]> Steps = new();
        private readonly List<Vector3[]> _room = new();

        public override int Order => 100;

        /// <summary>Room for that many steps made before the run, so recording allocates nothing while measured.</summary>
        public void Prepare(int steps)
        {
            for (int i = 0; i < steps; i++) _room.Add(new Vector3[Bodies.Count]);
        }

        public override void PhysicsStep(float dt)
        {
            // Uses the prepared arrays in turn and allocates only when a run outlasts them.
            var v = Steps.Count < _room.Count ? _room[Steps.Count] : new Vector3[Bodies.Count];
            // A body without a library handle is recorded as standing still, which keeps the
            // indices of the others in place.
            for (int i = 0; i < v.Length; i++) v[i] = Bodies[i].Handle is { } h ? h.Velocity : Vector3.Zero;
            Steps.Add(v);
        }
    }

    private static EngineRun MeasureEngine(bool items)
    {
        var registry = new SceneRegistry().Register("bench", scene => BuildScene(scene, items));
        // The frame lasts exactly one physics step, so that the time of a host.Step() can be
        // reported as the time of a step.
        var host = new HeadlessHost(registry, seed: 7, frameDuration: Step) { FailOnFault = false };
        host.Load("bench");
        var driven = host.Scene.System<DrivenVelocities>();
        driven.Bodies.Add(host.Scene.FindComponent<CircleRunner>()!.Get<Body>()!);
        foreach (var c in host.Scene.FindComponents<Chaser>()) driven.Bodies.Add(c.Get<Body>()!);
        // Eight spare steps beyond the planned run. The list's capacity is raised as well, since
        // growing it would allocate during the measurement.
        driven.Prepare(WarmUp + Measured + 8);
        driven.Steps.Capacity = WarmUp + Measured + 8;
        // The navigation grid is baked at the first step, so the warm-up keeps that one-off cost
        // out of the timings.
        host.Step(WarmUp);
        var physics = host.Scene.System<PhysicsWorld>();
        var nav = host.Scene.System<Navigation>();
        // These counters already include the warm-up; the values read here are subtracted
        // afterwards to leave the measured steps alone.
        long searches0 = nav.Searches;
        long lib0 = physics.LibraryTicks;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var ms = new double[Measured];
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / Measured;
        // LibraryTicks are Stopwatch ticks: dividing by the frequency gives seconds, times 1000
        // milliseconds, and the last division yields the mean per step.
        double library = (physics.LibraryTicks - lib0) * 1000.0 / Stopwatch.Frequency / Measured;
        var scene = host.Scene;
        // Searches are counted over the measured steps, while throws, blasts and each agent's
        // closest approach cover the whole run from the load on.
        return new EngineRun(Summarise(ms), library, bytes, nav.Searches - searches0,
            scene.FindComponent<Launcher>()!.Throws,
            scene.FindComponents<Grenade>().Sum(g => g.Blasts),
            physics.ContactCount,
            scene.FindComponents<Chaser>().Count(c => c.Closest < 3f),
            nav.BakeMilliseconds, nav.NodeCount, driven.Steps, driven.Bodies.Skip(1).Select(b => b.Position).ToArray());
    }

    private static void BuildScene(Scene scene, bool items)
    {
        var arena = scene.Create("Arena");
        int n = 0;
        foreach (var b in ArenaBlocks())
        {
            var o = scene.Create($"block{n++}", arena);
            // Grenade reads this tag to tell that an obstacle shields a body from the blast.
            o.Tag = "Ground";
            o.Transform.Position = b.Centre;
            o.Transform.Rotation = b.Turn;
            o.Add(new BoxCollider { Size = b.Size });
        }
        if (items)
        {
            for (int i = 0; i < 30; i++)
            {
                var o = scene.Create($"item{i}", arena);
                // Six columns and five rows, 13 apart, from (-33, -30) to (32, 22).
                o.Transform.Position = new Vector3(-33 + (i % 6) * 13, 0.5f, -30 + (i / 6) * 13);
                o.Add(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
            }
        }

        var target = scene.Create("Player");
        target.Tag = "Player";
        target.Transform.Position = TargetAt(0);
        target.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
        target.Add(new Body { Kinematic = true });
        target.Add(new CircleRunner());

        for (int i = 0; i < Agents; i++)
        {
            var o = scene.Create($"enemy{i}");
            o.Tag = "Enemy";
            o.Transform.Position = AgentStart(i);
            o.Add(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
            // Kinematic, driven by the motor, as the battle's enemies are.
            o.Add(new Body { Locks = BodyLocks.Turn, Friction = 0f, Kinematic = true });
            o.Add(new CharacterMotor { MoveSpeed = 4f });
            o.Add(new NavAgent { Speed = 3.5f, StoppingDistance = 1.5f, BaseOffset = 0.9f, RotationUpdates = false });
            o.Add(new Chaser { Target = target });
        }

        var pool = scene.Create("Pool");
        var launcher = pool.Add(new Launcher());
        for (int i = 0; i < Projectiles; i++)
        {
            var o = scene.Create($"shot{i}", pool);
            o.Tag = "Bullet";
            o.Add(new SphereCollider { Radius = 0.1f });
            o.Add(new Body { Mass = 0.2f, Continuous = true });
            o.Add(new Shot());
            // Inactive means ready to throw: the launcher picks up each such shot at its next
            // physics step.
            o.SetActive(false);
            launcher.Shots.Add(o);
        }
        for (int i = 0; i < Grenades; i++)
        {
            var o = scene.Create($"grenade{i}");
            o.Transform.Position = new Vector3(-20 + i * 10, 3, 5);
            o.Add(new SphereCollider { Radius = 0.15f });
            o.Add(new Body { Mass = 0.5f, Bounciness = 0.3f });
            // Delays run from 2 to 3.6 s, so the five grenades do not all blast in the same step.
            o.Add(new Grenade { Delay = 2f + 0.4f * i });
        }
    }

    /// <summary>The target runs a circle of radius 25 at 3 m/s, a little slower than the agents.</summary>
    private sealed class CircleRunner : Component, IOnPhysicsStep
    {
        public void OnPhysicsStep()
        {
            var body = Get<Body>()!;
            var next = TargetAt(Time.Now + Step);
            // The speed that closes the gap to the next point of the circle in one step. Measuring
            // from the body's real position keeps errors from adding up over the laps.
            body.Velocity = (next - body.Position) / Step;
        }
    }

    /// <summary>What an enemy does every 0.02 s: chase the target through its agent and motor.</summary>
    private sealed class Chaser : Component, IOnFirstFrame
    {
        public SceneObject Target = null!;
        public float Closest = float.MaxValue;

        public void OnFirstFrame() => StartRoutine(Tick());

        private IEnumerator<Wait?> Tick()
        {
            var agent = Get<NavAgent>()!;
            var motor = Get<CharacterMotor>()!;
            // One wait object serves every turn of the loop, so the routine does not create a new
            // one at each yield.
            var wait = Wait.Seconds(0.02f);
            while (true)
            {
                agent.Destination = Target.Transform.Position;
                motor.Move(agent.DesiredVelocity);
                // Keeps the smallest distance seen so far; the report counts an agent as having
                // reached the target when this falls below 3.
                Closest = MathF.Min(Closest, Vector3.Distance(Transform.Position, Target.Transform.Position));
                yield return wait;
            }
        }
    }

    /// <summary>Keeps all pooled shots flying: an idle one is thrown from a random spot at about 40 m/s.</summary>
    private sealed class Launcher : Component, IOnPhysicsStep
    {
        public List<SceneObject> Shots = new();
        public int Throws;

        public void OnPhysicsStep()
        {
            foreach (var o in Shots)
            {
                // An active shot is still in flight; Shot deactivates itself when it is done.
                if (o.ActiveSelf) continue;
                var from = new Vector3(Random.Range(-35f, 35f), 1.2f, Random.Range(-35f, 35f));
                float a = Random.Range(0f, MathF.Tau);
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.08f, MathF.Sin(a)));
                // Moved before it is activated, so the shot does not come back to life where its
                // last flight ended.
                o.Transform.Position = from;
                o.SetActive(true);
                var body = o.Get<Body>()!;
                body.Velocity = Vector3.Zero;
                // A force acting for one step changes speed by force × Step / mass, so this one
                // gives 40 m/s whatever the mass. The velocity is zeroed first because the force
                // only adds to it.
                body.AddForce(dir * (body.Mass * 40f / Step));
                // Must be renewed at each throw: with the old time, the 3 s limit in Shot would
                // send the shot straight back.
                o.Get<Shot>()!.Launched = Time.Now;
                Throws++;
            }
        }
    }

    /// <summary>Back to the pool at the first contact, or after 3 s.</summary>
    private sealed class Shot : Component, IContactBegan, IOnPhysicsStep
    {
        public float Launched;

        public void ContactBegan(Contact contact) => Return();

        public void OnPhysicsStep()
        {
            // Catches shots that touch nothing; without it they would stay active and never be
            // thrown again.
            if (Time.Now - Launched > 3f) Return();
        }

        private void Return()
        {
            Get<Body>()!.Velocity = Vector3.Zero;
            Object.SetActive(false);
        }
    }

    /// <summary>Blasts every few seconds like the player's grenade (sphere query, line of sight, push), then is thrown again.</summary>
    private sealed class Grenade : Component, IOnPhysicsStep
    {
        public float Delay = 2f;
        public int Blasts;
        private float _clock;
        private readonly List<Collider> _found = new();

        public void OnPhysicsStep()
        {
            _clock += Time.Delta;
            if (_clock < Delay) return;
            _clock = 0;
            Blasts++;
            var world = Scene.System<PhysicsWorld>();
            var body = Get<Body>()!;
            var p = body.Position;
            const float range = 6f;
            world.QuerySphere(p, range, _found);
            foreach (var c in _found)
            {
                // Passes over colliders whose object has no body, such as the arena blocks and the
                // items, and the grenade itself.
                if (c.Object.Get<Body>() is not { } target || target == body) continue;
                var to = c.Object.Transform.Position - p;
                // The query can return a collider that only reaches into the sphere while its
                // centre lies farther out, hence the extra metre of ray. A miss or a hit on
                // "Ground" cancels the push; any other object in between does not.
                if (!world.CastRay(p, to, out var hit, range + 1f, ~(1 << 10)) || hit.Object.Tag == "Ground") continue;
                target.AddBlastForce(300f, p, range, 1f);
            }
            // Reuses the same body for the next throw: back in the air at a random spot, moving
            // slightly upward.
            body.Position = new Vector3(Random.Range(-30f, 30f), 4f, Random.Range(-30f, 30f));
            body.Velocity = new Vector3(Random.Range(-4f, 4f), 3f, Random.Range(-4f, 4f));
        }
    }

    // ---- the bare library world -----------------------------------------------------------------------------

    /// <summary>
    /// The same bodies in a bare world. With <paramref name="driven"/> the target and the agents are given, step by
    /// step, the velocities the engine gave its own (so they walk the same lines, round the same walls); without,
    /// they are driven straight at the target.
    /// </summary>
    private static Stats MeasureBare(bool multiThreaded, SolveMode mode, bool kinematicAgents, List<Vector3[]>? driven = null) =>
        MeasureBare(multiThreaded, mode, kinematicAgents, driven, out _);

    /// <summary>
    /// Replays the recording for as many steps as it has and drives straight at the target for the
    /// rest, or throughout when it is null. The final positions are returned in agent order for
    /// comparison with the engine's.
    /// </summary>
    private static Stats MeasureBare(bool multiThreaded, SolveMode mode, bool kinematicAgents, List<Vector3[]>? driven, out Vector3[] agentsAtEnd)
    {
        using var world = new World { SubstepCount = 2, SolveMode = mode };
        foreach (var b in ArenaBlocks())
        {
            var rb = world.CreateRigidBody();
            rb.AddShape(new BoxShape(b.Size.X, b.Size.Y, b.Size.Z));
            rb.Position = b.Centre;
            rb.Orientation = b.Turn;
            rb.MotionType = MotionType.Static;
        }
        var target = world.CreateRigidBody();
        // Here the length is that of the cylinder without its caps: 1.1 + 2 × 0.35 = 1.8, the full
        // height given to the engine's collider.
        target.AddShape(new CapsuleShape(0.35f, 1.1f));
        target.MotionType = MotionType.Kinematic;
        target.Position = TargetAt(0);

        var agents = new RigidBody[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var rb = agents[i] = world.CreateRigidBody();
            rb.AddShape(new CapsuleShape(0.35f, 1.1f));
            rb.Position = AgentStart(i);
            // Agents may move but not turn, the counterpart of BodyLocks.Turn in the engine scene;
            // a dynamic capsule would otherwise topple.
            rb.AllowedMotion = MotionAxes.Linear;
            rb.Friction = 0f;
            if (kinematicAgents) rb.MotionType = MotionType.Kinematic;
        }
        // The fixed seed starts each bare run on the same sequence of draws. Shots and grenades
        // are not replayed from the engine, so their paths differ from its own.
        var random = new GameRandom(7);
        var shots = new RigidBody[Projectiles];
        var launched = new double[Projectiles];
        for (int i = 0; i < Projectiles; i++)
        {
            var rb = shots[i] = world.CreateRigidBody();
            rb.AddShape(new SphereShape(0.1f));
            rb.SetMassInertia(0.2f);
            rb.EnableCcd = true;
            // Makes the age of an unthrown shot infinite, so all of them are launched in the first
            // step.
            launched[i] = double.NegativeInfinity;
        }
        var grenades = new RigidBody[Grenades];
        for (int i = 0; i < Grenades; i++)
        {
            var rb = grenades[i] = world.CreateRigidBody();
            rb.AddShape(new SphereShape(0.15f));
            rb.SetMassInertia(0.5f);
            rb.Restitution = 0.3f;
            rb.Position = new Vector3(-20 + i * 10, 3, 5);
        }

        var ms = new double[Measured];
        double now = 0;
        for (int s = 0; s < WarmUp + Measured; s++)
        {
            // The clock starts before velocities are set and shots are thrown again, so that small
            // share of work counts toward the step.
            long t0 = Stopwatch.GetTimestamp();
            if (driven != null && s < driven.Count)
            {
                // Recording and loop both begin with the first warm-up step, so index s means the
                // same step in either.
                var step = driven[s];
                target.Velocity = step[0];
                for (int i = 0; i < agents.Length; i++) agents[i].Velocity = step[1 + i];
            }
            else
            {
                // Straight at the target; the shots are thrown again when stopped, as in the engine scene.
                var next = TargetAt(now + Step);
                target.Velocity = (next - (Vector3)target.Position) / Step;
                var goal = (Vector3)target.Position;
                foreach (var a in agents)
                {
                    var d = goal - (Vector3)a.Position;
                    d.Y = 0;
                    // 2.25 is 1.5 squared, the engine agents' stopping distance, and 3.5 their
                    // speed. At 2 m the agent walks on (4 > 2.25), at 1 m it stops, and a zero
                    // vector is never normalised. There is no path search, so walls are not
                    // avoided.
                    var v = d.LengthSquared() > 2.25f ? Vector3.Normalize(d) * 3.5f : Vector3.Zero;
                    // A dynamic agent keeps its vertical speed so that gravity still acts on it; a
                    // kinematic one is held level.
                    a.Velocity = new Vector3(v.X, kinematicAgents ? 0f : a.Velocity.Y, v.Z);
                }
            }
            for (int i = 0; i < Projectiles; i++)
            {
                var rb = shots[i];
                // No contact callback is used here, so a loss of speed stands for a hit: a shot
                // launched at 40 m/s is thrown again once it drops to 20 (400 is 20 squared) or
                // has flown for 3 s.
                if (now - launched[i] < 3 && ((Vector3)rb.Velocity).LengthSquared() > 400f) continue;
                float ang = random.Range(0f, MathF.Tau);
                rb.Position = new Vector3(random.Range(-35f, 35f), 1.2f, random.Range(-35f, 35f));
                rb.Velocity = Vector3.Normalize(new Vector3(MathF.Cos(ang), 0.08f, MathF.Sin(ang))) * 40f;
                launched[i] = now;
            }
            for (int i = 0; i < Grenades; i++)
            {
                // Turns the engine grenades' delays into a whole number of steps. Counting from s
                // + 1 means none is thrown in the very first step. Only the throw is imitated,
                // without query, rays or push.
                if ((s + 1) % (int)((2f + 0.4f * i) / Step) != 0) continue;
                var rb = grenades[i];
                rb.Position = new Vector3(random.Range(-30f, 30f), 4f, random.Range(-30f, 30f));
                rb.Velocity = new Vector3(random.Range(-4f, 4f), 3f, random.Range(-4f, 4f));
            }
            world.Step(Step, multiThreaded);
            now += Step;
            // Warm-up steps are simulated but not kept: step 150 fills slot 0.
            if (s >= WarmUp) ms[s - WarmUp] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        agentsAtEnd = agents.Select(a => (Vector3)a.Position).ToArray();
        return Summarise(ms);
    }
}
