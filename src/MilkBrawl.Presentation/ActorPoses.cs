using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using EColor = MilkBrawl.Engine.Maths.Color;
using Model = MilkBrawl.Engine.Objects.Model;

namespace MilkBrawl.Presentation;

/// <summary>
/// Poses animated characters for drawing only, from their animation controllers: walk and run cycles, crouch,
/// jump and fall, the throw swing timed on its release event, a flash when hit and a pop when removed. Limbs are
/// found by the names the content gives them (<see cref="BodyParts"/>).
/// Also bobs and turns everything carrying <see cref="Hover"/>. Nothing here writes to a transform: each pose is a
/// matrix the renderer multiplies into what it draws, so hit zones and bodies stay where the game put them.
/// </summary>
public sealed class ActorPoses
{
    private const float DeathTime = 0.45f;

    private sealed class Actor
    {
        public required SceneObject Root;
        public required AnimationController Anim;
        public Body? Body;
        public bool IsPlayer;
        public float Height = 1.8f;
        public SceneObject? BodyPart, ArmL, ArmR, LegL, LegR, Head, Torso, Hand;
        public Vector3 ArmHinge, LegHinge, LegFoot;
        public float Phase, Move, Run, Crouch, Air, Land, Flash, Throw;
        /// <summary>Seconds since the last hit that took hit points (the squash springs back over it).</summary>
        public float HitAge = SquashTime;
        public bool WasGrounded = true;
        public int? Health;
        public long Seen;
        /// <summary>The eyes and pupils, which blink and squeeze shut when hit.</summary>
        public List<SceneObject> Eyes = new();
        public float BlinkBeat;
    }

    /// <summary>A removed enemy still popping: its parts, where its middle was and how wide it stood.</summary>
    public sealed class Ghost
    {
        public required List<Model> Models { get; init; }
        public required Vector3 Centre { get; init; }
        public required float Born { get; init; }
        public float Radius { get; init; }
    }

    private readonly Dictionary<AnimationController, Actor> _actors = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Matrix4x4> _deltas = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, float> _flash = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, EColor> _glow = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, DrawLook> _memo = new(ReferenceEqualityComparer.Instance);
    private readonly List<Ghost> _ghosts = new();
    private readonly List<AnimationController> _gone = new();
    private long _frame;
    private Particles? _particles;

    public void Attach(Particles particles) => _particles = particles;

    /// <summary>Told with the place of an enemy that was just killed (and pops).</summary>
    public event Action<Vector3>? Died;

    public void Reset()
    {
        _actors.Clear();
        _ghosts.Clear();
        _deltas.Clear();
        _memo.Clear();
    }

    public int GhostCount => _ghosts.Count;

    /// <summary>The removed enemies still popping (<see cref="PopOf"/>), oldest first.</summary>
    public IReadOnlyList<Ghost> Ghosts => _ghosts;

    public void Update(Scene scene, float now, float dt)
    {
        _frame++;
        _deltas.Clear();
        _flash.Clear();
        _glow.Clear();
        _memo.Clear();

        foreach (var anim in scene.ComponentsOf<AnimationController>())
        {
            if (!_actors.TryGetValue(anim, out var a)) _actors[anim] = a = Create(anim);
            a.Seen = _frame;
            Pose(a, now, dt);
        }
        _gone.Clear();
        foreach (var (anim, a) in _actors)
            if (a.Seen != _frame) _gone.Add(anim);
        foreach (var anim in _gone) _actors.Remove(anim);
        foreach (ref readonly var e in scene.Runtime.Events.ThisFrame)
            if (e is { Kind: GameEventKind.EnemyHit, Kill: true, Object: { } killed } && ReferenceEquals(killed.Scene, scene)) Die(killed, now);
        _ghosts.RemoveAll(g => now - g.Born > DeathTime || now < g.Born);

        foreach (var h in scene.ComponentsOf<Hover>())
        {
            float period = MathF.Max(h.Period, 0.05f);
            // Each pick-up on its own beat, from where it lies.
            var p = h.Transform.Position;
            float beat = (p.X * 0.37f + p.Z * 0.61f) % 1f;
            float wave = MathF.Sin((now / period + beat) * MathF.Tau);
            var pose = Matrix4x4.CreateRotationY(now * h.TurnSpeed * MathF.PI / 180f + beat * MathF.Tau)
                       * Matrix4x4.CreateTranslation(0, h.Height * (0.5f + 0.5f * wave), 0);
            SetLocalPose(h.Object, pose);
            if (h.Glow.R + h.Glow.G + h.Glow.B > 0f)
            {
                float k = 0.55f + 0.45f * wave;
                _glow[h.Object] = new EColor(h.Glow.R * k, h.Glow.G * k, h.Glow.B * k);
            }
        }
    }

    /// <summary>How an object is drawn: its own pose and flash on top of those of its parents.</summary>
    public DrawLook Resolve(SceneObject o, float now)
    {
        if (_memo.TryGetValue(o, out var look)) return look;
        look = o.Parent != null ? Resolve(o.Parent, now) : DrawLook.None;
        if (_deltas.TryGetValue(o, out var d)) look = look with { Moved = true, Delta = look.Moved ? d * look.Delta : d };
        if (_flash.TryGetValue(o, out var f) && f > look.Flash) look = look with { Flash = f };
        if (_glow.TryGetValue(o, out var g)) look = look with { Glow = g };
        _memo[o] = look;
        return look;
    }

    /// <summary>No lift: bodies are drawn where they are, so shadows sit under them.</summary>
    public Vector3 LiftOf(SceneObject o) => Vector3.Zero;

    // ---- set-up -----------------------------------------------------------------------------------

    private static Actor Create(AnimationController anim)
    {
        var root = anim.Object;
        var pose = BattleView.PoseOf(anim);
        var a = new Actor { Root = root, Anim = anim, Body = root.Get<Body>(), IsPlayer = pose.IsPlayer };
        if (root.Get<CapsuleCollider>() is { } cap) a.Height = cap.Height;
        a.BodyPart = root.FindChild(BodyParts.Look) ?? root;
        a.ArmR = root.FindInSubtree(BodyParts.ArmR) ?? root.FindInSubtree(BodyParts.Arm);
        a.ArmL = root.FindInSubtree(BodyParts.ArmL);
        a.LegL = root.FindInSubtree(BodyParts.LegL);
        a.LegR = root.FindInSubtree(BodyParts.LegR);
        a.Head = root.FindChild(BodyParts.Head);
        a.Torso = root.FindChild(BodyParts.Torso);
        foreach (var c in root.Children)
            if (c.Tag == BattleTags.EquipPoint) a.Hand = c;
        a.ArmHinge = TopOf(a.ArmR);
        a.LegHinge = TopOf(a.LegL);
        a.LegFoot = -a.LegHinge;
        a.Health = pose.Health;
        foreach (var name in BodyParts.Eyes)
            if (root.FindInSubtree(name) is { } eye) a.Eyes.Add(eye);
        // Each on its own beat, so a crowd never blinks together.
        a.BlinkBeat = (uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(root) % 1000 / 1000f;
        return a;
    }

    private const float BlinkEvery = 3.7f, BlinkTime = 0.13f;

    /// <summary>A blink every few seconds (a quick double now and then) and the eyes squeezed shut while a hit flashes.</summary>
    private void Blink(Actor a, float now)
    {
        if (a.Eyes.Count == 0) return;
        float t = (now / BlinkEvery + a.BlinkBeat) % 1f * BlinkEvery;
        float shut = t < BlinkTime ? MathF.Sin(t / BlinkTime * MathF.PI) : 0f;
        if (a.BlinkBeat > 0.7f && t > 0.25f && t < 0.25f + BlinkTime) shut = MathF.Sin((t - 0.25f) / BlinkTime * MathF.PI);
        shut = MathF.Max(shut, MathF.Min(1f, a.Flash * 2.5f) * 0.8f);
        if (shut <= 0.01f) return;
        foreach (var eye in a.Eyes)
        {
            var c = eye.Get<Model>()?.Offset ?? Vector3.Zero;
            SetLocalPose(eye, Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(1f + shut * 0.15f, 1f - shut * 0.85f, 1f) * Matrix4x4.CreateTranslation(c));
        }
    }

    /// <summary>A limb turns about its top end: the top of its own model, or its origin when the model hangs below it.</summary>
    private static Vector3 TopOf(SceneObject? limb)
    {
        if (limb?.Get<Model>() is not { } m) return Vector3.Zero;
        float half = m.Size.Y * 0.5f - (m.Shape == Shape.Capsule ? MathF.Max(m.Size.X, m.Size.Z) * 0.35f : 0f);
        return m.Offset + new Vector3(0, half, 0);
    }

    // ---- posing -----------------------------------------------------------------------------------

    private void Pose(Actor a, float now, float dt)
    {
        var anim = a.Anim;
        float h = a.Height;
        float rate = 1f - MathF.Exp(-12f * dt);

        var pose = BattleView.PoseOf(anim);
        var v = a.Body is { InWorld: true } b ? b.Velocity : Vector3.Zero;
        float speed = new Vector2(v.X, v.Z).Length();
        if (a.IsPlayer)
        {
            float stick = pose.Stick.Length();
            // Pushing against a wall still walks on the spot.
            if (stick > 0.1f) speed = MathF.Max(speed, stick * 2.5f);
        }
        bool grounded = pose.Grounded;
        bool running = pose.Running || speed > 6.5f;
        bool crouched = pose.Crouched;

        a.Move += (Math.Clamp(speed / 2.2f, 0f, 1f) * (grounded ? 1f : 0f) - a.Move) * rate;
        a.Run += ((running ? 1f : 0f) - a.Run) * rate;
        a.Crouch += ((crouched ? 1f : 0f) - a.Crouch) * rate;
        a.Air += ((grounded ? 0f : 1f) - a.Air) * rate;
        if (grounded && !a.WasGrounded && a.Air > 0.3f) a.Land = 1f;
        a.WasGrounded = grounded;
        a.Land = MathF.Max(0f, a.Land - dt * 5f);
        float stride = MathF.Max(0.6f, h * (0.9f + 0.4f * a.Run));
        a.Phase = (a.Phase + dt * MathF.Tau * MathF.Max(speed, 0.5f * a.Move) / stride) % (MathF.Tau * 64f);

        var health = pose.Health;
        a.HitAge += dt;
        if (health is { } now_hp && a.Health is { } was && now_hp < was)
        {
            a.Flash = 1f;
            a.HitAge = 0f;
        }
        a.Health = health;
        a.Flash = MathF.Max(0f, a.Flash - dt / 0.16f);
        if (a.Flash > 0f) _flash[a.Root] = a.Flash * a.Flash;

        // The throw: any one-shot state with an event plays as a throw released at that event.
        float throwAngle = 0f, throwLean = 0f;
        bool throwing = false;
        if (anim.CurrentState is { Loop: false, Events.Count: > 0 } st)
        {
            float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
            float r = Math.Clamp(st.Events[0].At, 0.05f, 0.95f);
            (throwAngle, throwLean) = ThrowCurve(t, r);
            throwing = t < 1f;
        }
        a.Throw += ((throwing ? 1f : 0f) - a.Throw) * (1f - MathF.Exp(-25f * dt));

        float s = MathF.Sin(a.Phase);
        float swing = a.Move * (30f + 18f * a.Run) * s;
        float bob = a.Move * h * (0.025f + 0.02f * a.Run) * MathF.Abs(MathF.Cos(a.Phase));
        float lean = a.Move * (4f + 8f * a.Run) + a.Crouch * 10f + throwLean * a.Throw;
        float breathe = (1f - a.Move) * MathF.Sin(now * 2.3f + a.Phase) * 0.012f;
        float squash = a.Land * 0.16f + HitSquash(a.HitAge);
        float stretch = a.Air * (v.Y > 0.5f ? 0.06f : 0f);
        float sy = 1f - squash + stretch + breathe, sxz = 1f + squash * 0.5f - stretch * 0.5f;

        Blink(a, now);
        if (!a.IsPlayer)
        {
            // Enemies: a waddling round body, arms swinging, the throwing arm over the top.
            float waddle = a.Move * 7f * s;
            var body = Matrix4x4.CreateScale(sxz, sy, sxz)
                       * Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(waddle)) * Lean(lean))
                       * Matrix4x4.CreateTranslation(0, bob, 0);
            SetLocalPose(a.BodyPart!, body);
            float arm = Blend(-swing * 0.8f, throwAngle, a.Throw);
            SetLimb(a.ArmR, a.ArmHinge, Swing(arm) * Roll(8f * (1f - a.Throw)));
            SetLimb(a.ArmL, TopOf(a.ArmL), Swing(swing * 0.8f) * Roll(-8f));
            return;
        }

        // Players: legs and arms in opposition, crouch on bent legs, tucked in the air.
        var rootPose = Matrix4x4.CreateScale(sxz, sy, sxz) * Matrix4x4.CreateFromQuaternion(Lean(lean)) * Matrix4x4.CreateTranslation(0, bob, 0);
        SetLocalPose(a.Root, rootPose);

        float drop = a.Crouch * h * 0.16f;
        float flail = a.Air * MathF.Sin(now * 18f) * (v.Y < 0f ? 12f : 4f);
        float legL = swing + a.Air * 28f + a.Crouch * 18f, legR = -swing - a.Air * 16f + a.Crouch * 18f;
        SetLeg(a.LegL, a.LegHinge, legL, drop, h, -a.Crouch * 8f);
        SetLeg(a.LegR, a.LegHinge, legR, drop, h, a.Crouch * 8f);
        var down = Matrix4x4.CreateTranslation(0, -drop, 0);
        if (a.Torso != null) SetLocalPose(a.Torso, Matrix4x4.CreateFromQuaternion(Lean(a.Crouch * 6f)) * down);
        if (a.Head != null) SetLocalPose(a.Head, down);

        float armSwing = -swing * 0.75f;
        var left = Swing(armSwing - a.Air * 25f + a.Crouch * 20f) * Roll(-(10f + a.Air * 55f + flail));
        SetLimb(a.ArmL, TopOf(a.ArmL), left, drop);
        float right = Blend(-armSwing - a.Air * 25f + a.Crouch * 20f, throwAngle, a.Throw);
        var rightTurn = Swing(right) * Roll((10f + a.Air * 55f + flail) * (1f - a.Throw));
        var armDelta = SetLimb(a.ArmR, a.ArmHinge, rightTurn, drop);
        // The held weapon goes with the throwing hand.
        if (a.Hand != null && armDelta is { } d) _deltas[a.Hand] = d;
    }

    /// <summary>How long a hit's squash takes to spring back, in seconds.</summary>
    public const float SquashTime = 0.4f;

    /// <summary>
    /// How much a hit squashes the body <paramref name="age"/> seconds after it landed: squat at once, a springy
    /// stretch past upright, settled by <see cref="SquashTime"/>. Positive squashes (shorter and wider), negative stretches.
    /// </summary>
    public static float HitSquash(float age)
    {
        if (age < 0f || age >= SquashTime) return 0f;
        return 0.2f * MathF.Exp(-10f * age) * MathF.Cos(30f * age);
    }

    /// <summary>Arm angle (forward positive) and body lean over a throw released at <paramref name="r"/>.</summary>
    public static (float Angle, float Lean) ThrowCurve(float t, float r)
    {
        if (t < r)
        {
            float u = t / r;
            if (u < 0.6f) return (-150f * Ease(u / 0.6f), -6f * Ease(u / 0.6f));
            float w = Ease((u - 0.6f) / 0.4f);
            return (-150f + 245f * w, -6f + 18f * w);
        }
        float k = Ease((t - r) / (1f - r));
        return (95f - 65f * k, 12f - 8f * k);
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float Blend(float a, float b, float t) => a + (b - a) * t;

    private static float Rad(float deg) => deg * MathF.PI / 180f;

    /// <summary>A limb hanging below its hinge swung forward by positive degrees.</summary>
    private static Quaternion Swing(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Rad(deg));

    /// <summary>A body leaning its top forward by positive degrees.</summary>
    private static Quaternion Lean(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(deg));

    /// <summary>A limb raised sideways: positive to +x.</summary>
    private static Quaternion Roll(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(deg));

    private Matrix4x4? SetLimb(SceneObject? limb, Vector3 hinge, Quaternion turn, float drop = 0f)
    {
        if (limb == null) return null;
        var pose = Matrix4x4.CreateTranslation(-hinge) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(hinge)
                   * Matrix4x4.CreateTranslation(0, -drop, 0);
        return SetLocalPose(limb, pose);
    }

    /// <summary>A leg swung at the hip and, when crouching, shortened from the foot up by <paramref name="drop"/>.</summary>
    private void SetLeg(SceneObject? leg, Vector3 hip, float deg, float drop, float height, float splay)
    {
        if (leg == null) return;
        float length = MathF.Max(hip.Y * 2f, height * 0.2f);
        float k = Math.Clamp(1f - drop / length, 0.4f, 1f);
        var pose = Matrix4x4.CreateTranslation(-hip) * Matrix4x4.CreateScale(1f, k, 1f)
                   * Matrix4x4.CreateFromQuaternion(Swing(deg) * Roll(splay)) * Matrix4x4.CreateTranslation(hip)
                   * Matrix4x4.CreateTranslation(0, -drop, 0);
        SetLocalPose(leg, pose);
    }

    /// <summary>Records a pose given in the object's own frame as the world-space move the renderer applies.</summary>
    private Matrix4x4? SetLocalPose(SceneObject o, Matrix4x4 localPose)
    {
        var w = o.Transform.WorldMatrix;
        if (!Matrix4x4.Invert(w, out var inv)) return null;
        var d = inv * localPose * w;
        _deltas[o] = d;
        return d;
    }

    // ---- removal ------------------------------------------------------------------------------------

    private void Die(SceneObject root, float now)
    {
        var models = new List<Model>();
        Model? biggest = null;
        float best = 0f;
        float height = root.Get<CapsuleCollider>()?.Height ?? 1.8f;
        foreach (var o in root.Subtree())
            foreach (var c in o.Components)
                if (c is Model { Visible: true } m && m.Color.A > 0f)
                {
                    models.Add(m);
                    float vol = m.Size.X * m.Size.Y * m.Size.Z;
                    if (vol > best) { best = vol; biggest = m; }
                }
        if (models.Count == 0) return;
        var centre = root.Transform.Position + new Vector3(0, height * 0.5f, 0);
        _ghosts.Add(new Ghost { Models = models, Centre = centre, Born = now, Radius = root.Get<CapsuleCollider>()?.Radius ?? 0.4f });
        var colour = biggest?.Color.WithAlpha(1f) ?? EColor.White;
        _particles?.Burst(centre, 16, 5.5f, 0.9f, 0.26f, colour, 0.7f, 10f, now);
        _particles?.Burst(centre, 10, 4f, 0.5f, 0.16f, EColor.White, 0.55f, 8f, now);
        Died?.Invoke(centre);
    }

    /// <summary>
    /// A removed enemy's pop now: a swell and white flash, then a shrink to nothing while tipping over. False once
    /// it has shrunk away. The move applies after each part's placement; the flash whitens its colour.
    /// </summary>
    public static bool PopOf(Ghost g, float now, out Matrix4x4 pop, out float flash)
    {
        float age = now - g.Born;
        float s;
        if (age < 0.08f) { s = 1f + 2.5f * age; flash = 1f; }
        else
        {
            float u = (age - 0.08f) / (DeathTime - 0.08f);
            s = 1.2f * (1f - u) * (1f - u);
            flash = MathF.Max(0f, 1f - u * 3f);
        }
        pop = Matrix4x4.CreateTranslation(-g.Centre) * Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(age * 9f)
              * Matrix4x4.CreateTranslation(g.Centre + new Vector3(0, age * 1.5f, 0));
        return s > 0.01f;
    }
}
