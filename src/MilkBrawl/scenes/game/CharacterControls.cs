using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Scenes;

/// <summary>What makes a built character playable: movement, camera, weapons and animation, and the throw templates they share.</summary>
public static class CharacterControls
{
    public const string ShotSpawnName = "ShotSpawn";

    // Throw templates, shared by every character of a scene.
    public const string MilkTemplate = "MilkShot";
    public const string MilkSplashTemplate = "MilkSplash";
    public const string TimedBananaTemplate = "Bullet_Banana_Timed";
    public const string MiniBananaTemplate = "Bullet_Banana_Mini";
    public const string MultiBananaTemplate = "Bullet_Banana_Multi";
    public const string MegaBananaTemplate = "Bullet_Banana_Mega";
    public const string BlastTemplate = "BananaBlast";
    public const string SmallBlastTemplate = "BananaBlastSmall";
    public const string MegaBlastTemplate = "BananaBlastMega";
    public const string MegaCloudTemplate = "BananaCloudMega";
    public const string HeldMilkTemplate = "HeldMilk";
    public const string HeldBananaTemplate = "HeldBanana";

    // Throw feel, measured in the arena: a milk shot from the hand flies about 25 units on flat ground at a level
    // view; a lobbed banana lands 10 to 14 units ahead and goes off after it has settled.
    public const float MilkMass = 0.7f;
    public const float BananaMass = 1.5f;
    public const float FlatBananaMass = 1.0f;
    public const float MegaBananaMass = 2.0f;
    public const float MilkFireRate = 0.4f;
    public const float CameraStartPitch = 6f;
    public const float BananaFireRate = 1.2f;
    public const float TimedBananaDelay = 2.2f;
    public const float MegaBananaDelay = 2.6f;

    /// <summary>The throw: a short clip whose release (40 % in) calls <see cref="PlayerAttack.Attack"/>.</summary>
    public const string ThrowState = "Throw";
    public const float ThrowLength = 0.3f;
    public const float ThrowRelease = 0.4f;

    private static readonly AnimationGraph s_graph = BuildGraph();

    /// <summary>The states the player characters move through; <see cref="MoveController"/> and the weapons feed it.</summary>
    private static AnimationGraph BuildGraph()
    {
        var g = new AnimationGraph()
            .Bool(PlayerAnim.isGround, true).Float(PlayerAnim.jump).Float(PlayerAnim.move_x).Float(PlayerAnim.move_y)
            .Bool(PlayerAnim.runed).Bool(PlayerAnim.crouched).Trigger(PlayerAnim.attacked)
            .State("Idle", 1.2f).State("Walk", 0.8f).State("Run", 0.55f).State("Crouch", 1f).State("Air", 1f)
            .State(ThrowState, ThrowLength, loop: false).Event(ThrowRelease, nameof(PlayerAttack.Attack)).Hook(new AttackMotion());

        // A throw can start from anything and goes back to standing.
        g.Go(null, ThrowState, AnimationCondition.If(PlayerAnim.attacked));
        g.Go(ThrowState, "Idle", exitTime: 1f);

        foreach (var s in new[] { "Idle", "Walk", "Run", "Crouch" })
            g.Go(s, "Air", AnimationCondition.IfNot(PlayerAnim.isGround));
        g.Go("Air", "Idle", AnimationCondition.If(PlayerAnim.isGround));

        g.Go("Idle", "Crouch", AnimationCondition.If(PlayerAnim.crouched));
        g.Go("Walk", "Crouch", AnimationCondition.If(PlayerAnim.crouched));
        g.Go("Run", "Crouch", AnimationCondition.If(PlayerAnim.crouched));
        g.Go("Crouch", "Idle", AnimationCondition.IfNot(PlayerAnim.crouched));

        // Moving: the stick off its centre on either axis.
        foreach (var moving in Moving())
        {
            g.Go("Idle", "Walk", moving);
        }
        g.Go("Walk", "Run", AnimationCondition.If(PlayerAnim.runed));
        g.Go("Run", "Walk", AnimationCondition.IfNot(PlayerAnim.runed));
        var still = new[]
        {
            AnimationCondition.Greater(PlayerAnim.move_x, -0.1f), AnimationCondition.Less(PlayerAnim.move_x, 0.1f),
            AnimationCondition.Greater(PlayerAnim.move_y, -0.1f), AnimationCondition.Less(PlayerAnim.move_y, 0.1f),
        };
        g.Go("Walk", "Idle", still);
        g.Go("Run", "Idle", still);
        return g;
    }

    private static IEnumerable<AnimationCondition> Moving()
    {
        yield return AnimationCondition.Greater(PlayerAnim.move_x, 0.1f);
        yield return AnimationCondition.Less(PlayerAnim.move_x, -0.1f);
        yield return AnimationCondition.Greater(PlayerAnim.move_y, 0.1f);
        yield return AnimationCondition.Less(PlayerAnim.move_y, -0.1f);
    }

    public static void Add(Scene scene, SceneObject character, CharacterDef def)
    {
        float h = def.Height;
        // A fall from the respawn point lands at over 30 units a second: without sweeping, the body sinks into
        // the floor for a few steps, the ground test loses the floor and the landing is charged twice.
        character.Get<Body>()!.Continuous = true;
        character.Add(new AnimationController { Graph = s_graph });
        character.Add(new AudioSource());
        character.Add(new MoveController
        {
            jump_power = def.JumpPower,
            run_speed = def.RunSpeed,
            player_foot_left = character.FindChild(CharacterFactory.FootLeft)!,
            player_foot_right = character.FindChild(CharacterFactory.FootRight)!,
        });

        var cam = character.FindChild(BattleObjects.MainCamera)!;
        // Where the orbit starts: a level-ish view from the free-view spot behind the character, from which a
        // milk shot carries a little over 20 units.
        cam.Transform.LocalRotation = MathX.FromEuler(CameraStartPitch, 0, 0);
        cam.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 2.9f, -5.2f), cam.Transform.LocalRotation);
        // Scenery inside this pulls the camera in close behind the head.
        cam.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        cam.Add(new CameraController { player = character });
        // After the orbit has placed the camera: the view is drawn from in front of any scenery in between.
        cam.Add(new CameraClearance { target = character.Transform, head_height = 0.9f * h, character_height = h });

        var spawn = scene.Create(ShotSpawnName, character);
        // Ahead of the capsule and at shoulder height, so a throw leaves clear of the thrower.
        spawn.Transform.LocalPosition = new Vector3(0.25f, 0.78f * h, CharacterFactory.CapsuleRadius + 0.4f);

        var milk = MilkShot(scene);
        character.Add(new PlayerAttack
        {
            fire_rate = MilkFireRate,
            skill_firerate = BananaFireRate,
            NomalBullet = milk,
            Nomal = milk,
            SkillBullet = Banana(scene, def.Grenade),
            shotspawn = spawn.Transform,
            AttackSound = Sounds.Throw,
            Equip_milk = HeldMilk(scene),
            Equip_banana = HeldBanana(scene),
        });
    }

    // ---- templates ------------------------------------------------------------------------------------

    private static readonly Color MilkWhite = Color.FromRgb(0xFBFBF7);
    private static readonly Color BananaYellow = Color.FromRgb(0xF7D84A);
    private static readonly Color BananaTip = Color.FromRgb(0x5B4A2E);
    private static readonly Color BlastOrange = new(1f, 0.5f, 0.12f, 0.75f);
    private static readonly Color BlastCore = new(1f, 0.95f, 0.55f, 0.95f);
    private static readonly Color BlastSpark = new(1f, 0.78f, 0.25f);
    private static readonly Color BlastSmoke = new(0.55f, 0.5f, 0.42f);

    private static SceneObject Shared(Scene scene, string name, Action<SceneObject> build)
    {
        if (scene.FindTemplate(name) is { } t) return t;
        var o = scene.CreateTemplate(name);
        build(o);
        return o;
    }

    /// <summary>The pooled milk: a small fast ball that splashes on whatever it touches.</summary>
    public static SceneObject MilkShot(Scene scene) => Shared(scene, MilkTemplate, o =>
    {
        o.Tag = BattleTags.Bullet;
        o.Layer = BlastStep.SEE_THROUGH_LAYER;
        o.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.3f), Color = MilkWhite, Emissive = new Color(0.15f, 0.15f, 0.15f) });
        o.Add(new SphereCollider { Radius = 0.15f });
        o.Add(new Body { Mass = MilkMass, Continuous = true, CanSleep = false });
        o.Add(new MilkInActive { Effect = MilkSplash(scene) });
    });

    public static SceneObject MilkSplash(Scene scene) => Shared(scene, MilkSplashTemplate, o =>
    {
        o.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.8f), Color = MilkWhite, Unlit = true });
        o.Add(new EffectPuff { StartScale = 0.6f, EndScale = 3f, Lifetime = MilkInActive.EFFECT_LIFETIME });
        o.Add(new ParticleBurst { Count = 12, Speed = 4f, Spread = 0.45f, Size = 0.14f, Color = MilkWhite, Lifetime = 0.5f, Gravity = 12f });
        o.Add(new PlayOnStart { Clip = Sounds.Splash, Volume = 0.8f });
        var ring = scene.Create("Ring", o);
        ring.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(1.4f, 0.05f, 1.4f), Color = MilkWhite, Unlit = true });
    });

    /// <summary>The banana grenade a character throws, by its catalog row.</summary>
    public static SceneObject Banana(Scene scene, GrenadeKind kind) => kind switch
    {
        GrenadeKind.Multi => Shared(scene, MultiBananaTemplate, o =>
        {
            BananaBody(scene, o, BananaMass, 0.9f, bounce: 0.45f);
            o.Add(new Bullet_banana_multi { range = 6f, explosion_force = 5000f, hit_count = 3, Effect = Blast(scene, SmallBlastTemplate, 6f, 0.3f) });
        }),
        GrenadeKind.Mini => Shared(scene, MiniBananaTemplate, o =>
        {
            BananaBody(scene, o, BananaMass, 0.8f, bounce: 0.1f);
            o.Add(new Bullet_Banana { range = 7f, explosion_force = 9000f, Effect = Blast(scene, SmallBlastTemplate, 6f, 0.3f) });
        }),
        GrenadeKind.MiniFlat => Shared(scene, PoolNames.FlatBanana, o =>
        {
            BananaBody(scene, o, FlatBananaMass, 0.8f, bounce: 0.1f);
            o.Add(new Bullet_Banana { range = 7f, explosion_force = 9000f, Effect = Blast(scene, SmallBlastTemplate, 6f, 0.3f) });
        }),
        GrenadeKind.Mega => Shared(scene, MegaBananaTemplate, o =>
        {
            BananaBody(scene, o, MegaBananaMass, 1.5f, bounce: 0.15f);
            o.Add(new Bullet_banana_Mega
            {
                Delay = MegaBananaDelay, range = 14f, explosion_force = 20000f,
                Effect_Mega = Blast(scene, MegaBlastTemplate, 14f, Bullet_banana_Mega.EFFECT_LIFETIME),
                Sub_effect = Cloud(scene),
            });
        }),
        _ => Shared(scene, TimedBananaTemplate, o =>
        {
            BananaBody(scene, o, BananaMass, 1f, bounce: 0.25f);
            o.Add(new Explosion { Delay = TimedBananaDelay, range = 10f, explosion_force = 12000f, Effect = Blast(scene, BlastTemplate, 10f, Explosion.EFFECT_LIFETIME) });
        }),
    };

    private static void BananaBody(Scene scene, SceneObject o, float mass, float size, float bounce)
    {
        o.Layer = BlastStep.SEE_THROUGH_LAYER;
        o.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.2f, 0.55f, 0.2f) * size, LocalTurn = MathX.FromEuler(0, 0, 70f), Color = BananaYellow });
        var tip = scene.Create("Tip", o);
        tip.Transform.LocalPosition = new Vector3(-0.26f, 0.1f, 0) * size;
        tip.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.07f) * size, Color = BananaTip });
        o.Add(new SphereCollider { Radius = 0.16f * size });
        o.Add(new Body { Mass = mass, Continuous = true, CanSleep = false, Friction = 0.8f, Bounciness = bounce, AngularDrag = 2f });
        o.Add(new PlayOnStart { Clip = Sounds.Throw, Volume = 0.8f });
    }

    /// <summary>A fireball that swells to <paramref name="size"/> across: the blast's near zone for a grenade of that range.</summary>
    private static SceneObject Blast(Scene scene, string name, float size, float lifetime) => Shared(scene, name, o =>
    {
        o.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(size), Color = BlastOrange, Unlit = true });
        o.Add(new EffectPuff { StartScale = 0.25f, EndScale = 1f, Lifetime = lifetime });
        // Sparks and a shake that grow with the blast; the biggest one booms deeper.
        o.Add(new ParticleBurst
        {
            Count = (int)(8 + 2.5f * size), Speed = 2.2f * size, Spread = 0.75f, Size = 0.1f + 0.02f * size,
            Color = BlastSpark, Lifetime = 0.45f + 0.04f * size, Gravity = 12f, Shake = size / 12f, Glowing = true,
        });
        o.Add(new PlayOnStart { Clip = size >= 12f ? Sounds.BigBlast : Sounds.Blast, Volume = MathF.Min(1f, 0.55f + size / 25f) });
        var core = scene.Create("Core", o);
        core.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(size * 0.55f), Color = BlastCore, Unlit = true });
        core.Add(new ParticleBurst
        {
            Count = (int)(4 + size), Speed = 0.5f * size, Spread = 0.25f, Size = 0.16f * MathF.Sqrt(size), Color = BlastSmoke,
            Lifetime = 0.8f + 0.05f * size, Gravity = -2f
        });
        var wave = scene.Create("Shockwave", o);
        wave.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        wave.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(size * 1.1f, 0.06f, size * 1.1f), Color = new Color(1f, 0.9f, 0.6f, 0.45f), Unlit = true });
    });

    private static SceneObject Cloud(Scene scene) => Shared(scene, MegaCloudTemplate, o =>
    {
        o.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(6f, 3f, 6f), Color = new Color(0.95f, 0.9f, 0.6f, 0.5f), Unlit = true });
        o.Add(new EffectPuff { StartScale = 0.8f, EndScale = 1.5f, Lifetime = Bullet_banana_Mega.SUB_EFFECT_LIFETIME });
        // Banana-scented smoke that rolls up and away for as long as the cloud hangs.
        o.Add(new ParticleBurst
        {
            Count = 22, Speed = 2.2f, Spread = 0.3f, Size = 0.7f, Color = new Color(0.98f, 0.92f, 0.62f),
            Lifetime = Bullet_banana_Mega.SUB_EFFECT_LIFETIME, Gravity = -0.8f
        });
    });

    private static SceneObject HeldMilk(Scene scene) => Shared(scene, HeldMilkTemplate, o =>
    {
        o.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(0.14f, 0.26f, 0.14f), Color = MilkWhite });
        var cap = scene.Create("Cap", o);
        cap.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
        cap.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(0.08f, 0.06f, 0.08f), Color = Color.FromRgb(0x4A90D9) });
    });

    private static SceneObject HeldBanana(Scene scene) => Shared(scene, HeldBananaTemplate, o =>
    {
        o.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.12f, 0.34f, 0.12f), LocalTurn = MathX.FromEuler(0, 0, 25f), Color = BananaYellow });
    });
}
