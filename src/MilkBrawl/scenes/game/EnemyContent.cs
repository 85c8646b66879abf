using System.Globalization;
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;

namespace MilkBrawl.Scenes;

/// <summary>
/// The battle's opponents and pick-ups: enemy templates from weakest to strongest with their throws, the item
/// templates, the spawn markers and areas, and the two spawners.
/// </summary>
public static class EnemyContent
{
    public const string SpawnersName = "Spawners";
    public const string EnemySpawnerName = "AI_Response";
    public const string ItemSpawnerName = "ItemResponse";
    public const string SpawnAreasName = "SpawnAreas";
    public const string DropAIName = "DropAI";
    public const string DropItemName = "DropItems";
    /// <summary>The enemies' banana blast, copied where one goes off.</summary>
    public const string BananaBlastTemplate = "AI_BananaBlast";

    /// <summary>
    /// Enough templates for the spawner's window at rank 5 late in a battle (index 50 + 9 + 4); template k is of
    /// level min(60, k + 1).
    /// </summary>
    public const int TemplateCount = 64;

    /// <summary>The projectiles' layer: the blasts' line-of-sight rays look through it.</summary>
    public const int ProjectileLayer = AI_banana.IGNORED_LAYER;

    public const string IdleState = "Idle";
    public const string ThrowState = "Throw";

    /// <summary>Share of the throw animation at which the projectile leaves the hand.</summary>
    public const float ReleaseAt = 0.55f;

    /// <summary>Ten templates share a tier: its colour, size, head gear, pace and cadence.</summary>
    public const int TemplatesPerTier = 10;

    private static readonly uint[] s_tierColors = [0x8FD16A, 0x5FC2E8, 0xF2B84B, 0xE8776E, 0xB07CD8, 0x5B5F97, 0x34323F];
    // Bracketed, so "Lv.5 [I]" never reads as level 51.
    private static readonly string[] s_numerals = ["[I]", "[II]", "[III]", "[IV]", "[V]", "[VI]", "[VII]", "[VIII]", "[IX]", "[X]"];

    /// <summary>The mark after an enemy's level: its tier in Roman numerals, the first "[I]".</summary>
    public static string TierMark(int tier) => s_numerals[Math.Clamp(tier, 0, s_numerals.Length - 1)];

    /// <summary>Each tier's body colour, weakest first.</summary>
    public static readonly IReadOnlyList<Color> TierColors = s_tierColors.Select(c => Color.FromRgb(c)).ToArray();
    private static readonly uint[] s_tierAccents = [0x3D7A2A, 0x2A6F99, 0xA8661A, 0x9E3B33, 0x6B3E96, 0x2E3163, 0xD4AF37];

    /// <summary>Level of template k.</summary>
    public static int LevelOf(int k) => Math.Min(AI_StatSetting.MAX_LEVEL, k + 1);

    public static int TierOf(int k) => k / TemplatesPerTier;

    /// <summary>How many times the level table has tightened template k's aim (every five levels).</summary>
    public static int AimStepOf(int k) => (LevelOf(k) - 1) / 5;

    /// <summary>
    /// Seconds between template k's attacks. The first tier eases in: its cadence slows with the tightening of the
    /// aim half-way through it, so late in a first battle the truer throwers do not outpace the heals. No later tier
    /// throws less often than the first's quickest: a stronger tier is a stronger opponent, not a rarer one. Grenades,
    /// which also blast, come 2.5 times less often than milk.
    /// </summary>
    // Shares of the first tier's quickest cadence, tier by tier, measured rank by rank with the autopilots: the steps
    // are largest where the player's upgrades grow fastest (third to fifth ranks). The last tier, met only late in a
    // rank-5 battle, throws a little less often than the one before it, so a maxed character can last the battle.
    private static readonly float[] s_tierCadence = [1f, 1f, 0.97f, 0.83f, 0.61f, 0.51f, 0.6f];

    public static float FireRateOf(int k)
    {
        int tier = TierOf(k);
        float cadence = tier == 0 ? 2.2f + 0.6f * AimStepOf(k) : 2.2f * s_tierCadence[Math.Min(tier, s_tierCadence.Length - 1)];
        return (ThrowsBananas(k) ? 2.5f : 1f) * 3.6f * cadence;
    }

    /// <summary>Every fourth template throws banana grenades instead of milk.</summary>
    public static bool ThrowsBananas(int k) => k % 4 == 3;

    /// <summary>The opponents and pick-ups of a battle, and every character picking up the items it walks over.</summary>
    public static void Build(BattleSceneRefs refs)
    {
        Build(refs.Scene);
        foreach (var c in refs.Characters) c.Add(new ItemPharming());
    }

    public static void Build(Scene scene)
    {
        // The enemies' navigation runs from the first frame, so the first wave plans at once.
        scene.System<Navigation>();
        var milk = BuildMilkShot(scene);
        var banana = BuildBananaShot(scene);
        var templates = new SceneObject[TemplateCount];
        for (int k = 0; k < TemplateCount; k++) templates[k] = BuildEnemy(scene, k, ThrowsBananas(k) ? banana : milk);
        var items = ItemList(BuildItems(scene));

        var dropAI = scene.Create(DropAIName);
        var dropItems = scene.Create(DropItemName);
        var areas = BuildSpawnAreas(scene);

        var spawners = scene.Create(SpawnersName);
        var enemySpawner = scene.Create(EnemySpawnerName, spawners);
        enemySpawner.Add(new AI_Response { ai_list = templates, DropAIFolder = dropAI });

        var itemSpawner = scene.Create(ItemSpawnerName, spawners);
        AddMarkers(scene, itemSpawner);
        itemSpawner.Add(new ItemResponse { response_area = areas, item_list = items, DropItemFolder = dropItems });
    }

    // ---- enemies ----------------------------------------------------------------------------------

    private static readonly Dictionary<float, AnimationGraph> s_graphs = new();

    /// <summary>Idle, and a throw that releases the projectile part-way; stronger tiers throw quicker.</summary>
    private static AnimationGraph ThrowGraph(float speed)
    {
        lock (s_graphs)
        {
            if (s_graphs.TryGetValue(speed, out var g)) return g;
            g = new AnimationGraph()
                .Trigger(EnemyAnim.attacked)
                .State(IdleState)
                .State(ThrowState, 0.6f, loop: false, speed: speed).Event(ReleaseAt, EnemyAnim.fire)
                .Go(IdleState, ThrowState, AnimationCondition.If(EnemyAnim.attacked))
                .Go(ThrowState, IdleState, exitTime: 1f);
            s_graphs[speed] = g;
            return g;
        }
    }

    /// <summary>Enemy template k, throwing copies of <paramref name="shot"/>.</summary>
    public static SceneObject BuildEnemy(Scene scene, int k, SceneObject shot)
    {
        int tier = TierOf(k);
        int level = LevelOf(k);
        bool bananas = shot.Tag == BattleTags.AI_SkillBullet;
        float size = 1f + 0.06f * tier + 0.004f * (k % TemplatesPerTier);
        var color = Color.FromRgb(s_tierColors[Math.Min(tier, s_tierColors.Length - 1)]);
        var accent = Color.FromRgb(s_tierAccents[Math.Min(tier, s_tierAccents.Length - 1)]);

        var e = scene.CreateTemplate("Enemy" + k.ToString("00", CultureInfo.InvariantCulture));
        e.Tag = BattleTags.Enemy;
        float height = 1.7f * size, radius = 0.42f * size;

        e.Add(new Body { Mass = 40f, Locks = BodyLocks.Turn, CanSleep = false, Friction = 0f, Kinematic = true });
        e.Add(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0, height / 2f, 0) });
        e.Add(new NavAgent { Speed = 3.5f + 0.3f * tier, StoppingDistance = 1.5f });
        e.Add(new CharacterMotor { MoveSpeed = 2.8f + 0.3f * tier, StationaryTurnSpeed = 420f + 30f * tier, MovingTurnSpeed = 300f + 30f * tier });
        float throwSpeed = 1f + 0.15f * tier;
        e.Add(new AnimationController { Graph = ThrowGraph(throwSpeed), RootMotion = false });

        // Looks: a round body, a head with eyes, tier gear on top.
        var look = scene.Create(BodyParts.Look, e);
        look.Transform.LocalScale = new Vector3(size);
        Part(scene, look, BodyParts.Torso, Shape.Capsule, new Vector3(0, 0.62f, 0), new Vector3(0.8f, 1.1f, 0.7f), color);
        Part(scene, look, "Belly", Shape.Sphere, new Vector3(0, 0.55f, 0.2f), new Vector3(0.55f, 0.6f, 0.4f), Color.Lerp(color, Color.White, 0.45f));
        Part(scene, look, BodyParts.Head, Shape.Sphere, new Vector3(0, 1.35f, 0), new Vector3(0.62f), color);
        var eye = tier >= 5 ? new Color(1f, 0.25f, 0.2f) : Color.White;
        var eyeGlow = tier >= 5 ? new Color(0.6f, 0.05f, 0.02f) : Color.Black;
        Part(scene, look, BodyParts.EyeL, Shape.Sphere, new Vector3(-0.12f, 1.42f, 0.26f), new Vector3(0.13f), eye).Emissive = eyeGlow;
        Part(scene, look, BodyParts.EyeR, Shape.Sphere, new Vector3(0.12f, 1.42f, 0.26f), new Vector3(0.13f), eye).Emissive = eyeGlow;
        Part(scene, look, BodyParts.PupilL, Shape.Sphere, new Vector3(-0.12f, 1.42f, 0.32f), new Vector3(0.06f), Color.Black);
        Part(scene, look, BodyParts.PupilR, Shape.Sphere, new Vector3(0.12f, 1.42f, 0.32f), new Vector3(0.06f), Color.Black);
        AddGear(scene, look, tier, k, accent);

        var arm = scene.Create(BodyParts.Arm, look);
        arm.Transform.LocalPosition = new Vector3(0.42f, 0.95f, 0);
        Part(scene, arm, "Sleeve", Shape.Capsule, new Vector3(0, -0.22f, 0), new Vector3(0.2f, 0.55f, 0.2f), color);
        Part(scene, arm, "Hand", Shape.Sphere, new Vector3(0, -0.5f, 0), new Vector3(0.2f), bananas ? Color.FromRgb(0xF7D84A) : Color.White);
        var otherArm = scene.Create(BodyParts.ArmL, look);
        otherArm.Transform.LocalPosition = new Vector3(-0.42f, 0.95f, 0);
        Part(scene, otherArm, "Sleeve", Shape.Capsule, new Vector3(0, -0.22f, 0), new Vector3(0.2f, 0.55f, 0.2f), color);
        if (bananas)
        {
            // A banana bundle on the back says what it throws.
            var pack = Part(scene, look, "BananaPack", Shape.Capsule, new Vector3(0, 0.85f, -0.42f), new Vector3(0.22f, 0.6f, 0.22f), Color.FromRgb(0xF7D84A));
            pack.LocalTurn = MathX.FromEuler(0, 0, 25f);
        }
        else Part(scene, look, "MilkPack", Shape.Box, new Vector3(0, 0.85f, -0.4f), new Vector3(0.34f, 0.5f, 0.2f), Color.White);

        var spawn = scene.Create("ShotSpawn", e);
        spawn.Transform.LocalPosition = new Vector3(0, 1.25f * size, radius + 0.45f);

        // Hit points and level above the head, turned to the camera.
        var hud = scene.Create("Hud", e);
        hud.Transform.LocalPosition = new Vector3(0, height + 0.45f, 0);
        hud.Add(new Billboard());
        var bar = scene.Create("HpBar", hud);
        bar.Add(new WorldBar { Size = new Vector2(1.1f, 0.13f), Color = tier >= 5 ? new Color(0.75f, 0.1f, 0.55f) : new Color(0.9f, 0.15f, 0.15f) });
        var label = scene.Create("LevelLabel", hud);
        // The tier in numerals after the level, so it is never told by the body's colour alone.
        var labelText = label.Add(new WorldLabel
        {
            Offset = new Vector3(0, 0.28f, 0), Height = 0.34f, Color = tier >= 5 ? Color.FromRgb(0xFFD36E) : Color.White, mark = TierMark(tier),
        });

        var ai = new AI_System
        {
            level = level,
            AISight = 25f,
            // Where the slow milk still reaches a character's legs (see the shot's mass below).
            range = 8.5f + 0.4f * tier,
            fire_rate = FireRateOf(k),
            AIBullet = shot,
            shotspawn = spawn.Transform,
            hp_bar = bar.Transform,
            level_text = labelText,
        };
        e.Add(ai);
        e.Add(new AI_StatSetting());
        e.Add(new StrandedCheck());
        return e;
    }

    private static void AddGear(Scene scene, SceneObject look, int tier, int k, Color accent)
    {
        if (tier >= 1 && tier < 3)
        {
            Part(scene, look, "Cap", Shape.Cylinder, new Vector3(0, 1.66f, 0), new Vector3(0.5f, 0.16f, 0.5f), accent);
            Part(scene, look, "Brim", Shape.Box, new Vector3(0, 1.6f, 0.26f), new Vector3(0.42f, 0.04f, 0.24f), accent);
        }
        if (tier >= 3)
        {
            var l = Part(scene, look, "HornL", Shape.Cone, new Vector3(-0.2f, 1.72f, 0), new Vector3(0.14f, 0.38f, 0.14f), Color.FromRgb(0xF4F1DE));
            l.LocalTurn = MathX.FromEuler(0, 0, 22f);
            var r = Part(scene, look, "HornR", Shape.Cone, new Vector3(0.2f, 1.72f, 0), new Vector3(0.14f, 0.38f, 0.14f), Color.FromRgb(0xF4F1DE));
            r.LocalTurn = MathX.FromEuler(0, 0, -22f);
        }
        if (tier >= 4)
        {
            // A crown of spikes, more of them the stronger the template.
            int spikes = 3 + (k % TemplatesPerTier) / 3;
            for (int i = 0; i < spikes; i++)
            {
                float a = (i - (spikes - 1) / 2f) * 0.14f;
                Part(scene, look, "Spike", Shape.Cone, new Vector3(a, 1.74f, 0.12f), new Vector3(0.08f, 0.2f, 0.08f), accent).Emissive =
                    tier >= 6 ? new Color(0.35f, 0.25f, 0.05f) : Color.Black;
            }
        }
        if (tier >= 6)
            Part(scene, look, "Cape", Shape.Box, new Vector3(0, 0.8f, -0.45f), new Vector3(0.85f, 1.1f, 0.05f), new Color(0.6f, 0.05f, 0.1f));
    }

    private static Model Part(Scene scene, SceneObject parent, string name, Shape shape, Vector3 at, Vector3 size, Color color)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = at;
        return o.Add(new Model { Shape = shape, Size = size, Color = color });
    }

    // ---- the enemies' throws ------------------------------------------------------------------------

    public static SceneObject BuildMilkShot(Scene scene)
    {
        var splash = scene.CreateTemplate("AI_MilkSplash");
        splash.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.7f, 0.25f, 0.7f), Color = new Color(1f, 1f, 1f, 0.85f), Unlit = true });
        var drop = scene.Create("Drop", splash);
        drop.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.25f), Offset = new Vector3(0.25f, 0.2f, 0.1f), Color = Color.White, Unlit = true });
        splash.Add(new ParticleBurst { Count = 9, Speed = 3.5f, Spread = 0.45f, Size = 0.13f, Color = Color.White, Lifetime = 0.45f, Gravity = 12f });
        splash.Add(new PlayOnStart { Clip = Sounds.Splash, Volume = 0.45f });

        var shot = scene.CreateTemplate("AI_Milk");
        shot.Tag = BattleTags.AI_Bullet;
        shot.Layer = ProjectileLayer;
        // Heavy enough to fly slowly (about 14 m/s from a throw), so a player on the move is missed and one who stands is
        // not; a small drop, so what looks like a hit is one.
        shot.Add(new Body { Mass = 0.8f, Continuous = true, Drag = 0f });
        shot.Add(new SphereCollider { Radius = 0.11f });
        shot.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.22f), Color = new Color(0.98f, 0.97f, 0.92f), Emissive = new Color(0.15f, 0.15f, 0.15f) });
        shot.Add(new AI_MilkInActive { Effect = splash, Bounds = GameScene.ShotBounds });
        shot.Add(new PlayOnStart { Clip = Sounds.EnemyThrow, Volume = 0.55f });
        return shot;
    }

    public static SceneObject BuildBananaShot(Scene scene)
    {
        var blast = scene.CreateTemplate(BananaBlastTemplate);
        blast.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(5f), Color = new Color(1f, 0.85f, 0.2f, 0.45f), Unlit = true });
        var core = scene.Create("Core", blast);
        core.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(2f), Color = new Color(1f, 1f, 0.8f, 0.8f), Unlit = true });
        blast.Add(new ParticleBurst { Count = 18, Speed = 7f, Spread = 0.75f, Size = 0.16f, Color = new Color(1f, 0.8f, 0.25f), Lifetime = 0.5f, Gravity = 12f, Shake = 0.35f, Glowing = true });
        blast.Add(new PlayOnStart { Clip = Sounds.Blast, Volume = 0.7f });

        var shot = scene.CreateTemplate("AI_Banana");
        shot.Tag = BattleTags.AI_SkillBullet;
        shot.Layer = ProjectileLayer;
        shot.Add(new Body { Mass = 0.5f, Continuous = true, Bounciness = 0.2f, Friction = 0.6f });
        shot.Add(new SphereCollider { Radius = 0.2f });
        shot.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.18f, 0.55f, 0.18f), LocalTurn = MathX.FromEuler(0, 0, 70f), Color = Color.FromRgb(0xF7D84A) });
        var tip = scene.Create("Tip", shot);
        tip.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.08f), Offset = new Vector3(0.26f, 0.1f, 0), Color = Color.FromRgb(0x5B3A1A) });
        shot.Add(new AI_banana { Delay = 1.8f, range = 5f, temp_damage = 16, explosion_force = 600f, Effect = blast });
        shot.Add(new PlayOnStart { Clip = Sounds.EnemyThrow, Volume = 0.55f });
        return shot;
    }

    // ---- items --------------------------------------------------------------------------------------

    /// <summary>
    /// The item spawner's list, from the four kinds: the spawner never draws the last entry, so the list ends with a
    /// repeat; what comes before it sets how often each kind lies on the ground.
    /// </summary>
    public static SceneObject[] ItemList(SceneObject[] kinds) => [kinds[0], kinds[1], kinds[2], kinds[3], kinds[2]];

    /// <summary>The glow of each kind on the ground, in the order of their tags.</summary>
    public static readonly IReadOnlyList<Color> ItemGlows = [new(0.95f, 0.3f, 0.3f), new(0.3f, 0.95f, 0.5f), new(0.45f, 0.7f, 1f), new(1f, 0.85f, 0.25f)];

    /// <summary>Heal 1, heal 2, milk, bananas, in the order of their tags. Static trigger volumes: they never move.</summary>
    public static SceneObject[] BuildItems(Scene scene)
    {
        var heal1 = ItemBase(scene, ItemTags.Item01);
        Part(scene, heal1, "Box", Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.7f, 0.7f), Color.White);
        Part(scene, heal1, "CrossA", Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.72f, 0.2f, 0.5f), new Color(0.9f, 0.12f, 0.15f));
        Part(scene, heal1, "CrossB", Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.72f, 0.5f, 0.2f), new Color(0.9f, 0.12f, 0.15f));
        Part(scene, heal1, "CrossC", Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.2f, 0.5f, 0.72f), new Color(0.9f, 0.12f, 0.15f));

        var heal2 = ItemBase(scene, ItemTags.Item02);
        Part(scene, heal2, "Bottle", Shape.Cylinder, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.6f, 0.45f), new Color(0.25f, 0.85f, 0.45f, 0.9f)).Emissive = new Color(0.05f, 0.2f, 0.08f);
        Part(scene, heal2, "Neck", Shape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(0.18f, 0.22f, 0.18f), new Color(0.25f, 0.85f, 0.45f, 0.9f));
        Part(scene, heal2, "Cork", Shape.Cylinder, new Vector3(0, 0.95f, 0), new Vector3(0.2f, 0.1f, 0.2f), Color.FromRgb(0xA86F43));

        var milk = ItemBase(scene, ItemTags.Item03);
        Part(scene, milk, "Carton", Shape.Box, new Vector3(0, 0.4f, 0), new Vector3(0.45f, 0.65f, 0.45f), Color.White);
        Part(scene, milk, "Band", Shape.Box, new Vector3(0, 0.45f, 0), new Vector3(0.47f, 0.2f, 0.47f), Color.FromRgb(0x4A90D9));
        var roof = Part(scene, milk, "Roof", Shape.Box, new Vector3(0, 0.78f, 0), new Vector3(0.32f, 0.32f, 0.45f), Color.White);
        roof.LocalTurn = MathX.FromEuler(0, 0, 45f);

        var bananas = ItemBase(scene, ItemTags.Item04);
        for (int i = 0; i < 3; i++)
        {
            var b = Part(scene, bananas, "Banana", Shape.Capsule, new Vector3(-0.15f + 0.15f * i, 0.35f, 0), new Vector3(0.16f, 0.6f, 0.16f), Color.FromRgb(0xF7D84A));
            b.LocalTurn = MathX.FromEuler(0, 0, -18f + 18f * i);
        }
        Part(scene, bananas, "Stem", Shape.Box, new Vector3(0, 0.7f, 0), new Vector3(0.12f, 0.12f, 0.12f), Color.FromRgb(0x5B8C2A));

        // Each kind floats and glows in its own colour. Only the drawing moves: the pick-ups stay where they lie.
        Float(scene, heal1, ItemGlows[0]);
        Float(scene, heal2, ItemGlows[1]);
        Float(scene, milk, ItemGlows[2]);
        Float(scene, bananas, ItemGlows[3]);
        return [heal1, heal2, milk, bananas];
    }

    /// <summary>Gathers an item's parts (all but its floor ring) under a hovering "Look" and tints the ring.</summary>
    private static void Float(Scene scene, SceneObject item, Color glow)
    {
        var look = scene.Create(BodyParts.Look, item);
        foreach (var child in item.Children.ToArray())
            if (child != look && child.Name != "Glow") child.SetParent(look);
        look.Add(new Hover { Height = 0.2f, Period = 1.8f, TurnSpeed = 75f, Glow = new Color(glow.R * 0.3f, glow.G * 0.3f, glow.B * 0.3f) });
        if (item.FindChild("Glow")?.Get<Model>() is { } ring) ring.Color = glow.WithAlpha(0.45f);
    }

    private static SceneObject ItemBase(Scene scene, string tag)
    {
        var item = scene.CreateTemplate(tag);
        item.Tag = tag;
        item.Add(new BoxCollider { Size = new Vector3(1.2f, 1.4f, 1.2f), Center = new Vector3(0, 0.7f, 0), IsTrigger = true });
        // A soft ring on the floor so items read from afar.
        var ring = scene.Create("Glow", item);
        ring.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(1.1f, 0.02f, 1.1f), Offset = new Vector3(0, 0.01f, 0), Color = new Color(1f, 1f, 0.7f, 0.5f), Unlit = true });
        return item;
    }

    // ---- spawn positions ----------------------------------------------------------------------------

    /// <summary>
    /// Open floor in the north-east quarter, clear of pillars, crates, platforms and ramps in all four quarters:
    /// each is repeated in the other three spawn areas.
    /// </summary>
    public static readonly Vector2[] RepeatedSpots =
    [
        new(2, 8), new(2, 20), new(4, 14), new(6, 36), new(8, 6), new(10, 18), new(12, 12), new(12, 30),
        new(14, 4), new(18, 36), new(26, 10), new(26, 36), new(34, 12), new(36, 2), new(36, 20),
    ];

    /// <summary>On top of the two raised platforms (which are not alike in every quarter), and two spots near the middle.</summary>
    public static readonly Vector3[] SingleSpots =
    [
        new(-29, 3, 19), new(-19, 3, 19), new(-24, 3, 22.5f), new(-29, 3, 31), new(-19, 3, 31),
        new(29, 3, -19), new(19, 3, -19), new(24, 3, -22.5f), new(29, 3, -31), new(19, 3, -31),
        new(-3, 0, 3), new(3, 0, -3),
    ];

    private static bool ClearOfPlayerStart(Vector3 p) =>
        new Vector2(p.X - GameScene.PlayerStart.X, p.Z - GameScene.PlayerStart.Z).Length() >= ClearOfStart;

    /// <summary>Markers sit this little above the surface, so what spawns there settles onto it.</summary>
    public const float MarkerLift = 0.05f;

    /// <summary>The reference area and its turns by a quarter, half and three quarters about the middle of the arena.</summary>
    private static SceneObject[] BuildSpawnAreas(Scene scene)
    {
        var root = scene.Create(SpawnAreasName);
        var areas = new SceneObject[4];
        for (int i = 0; i < areas.Length; i++)
        {
            areas[i] = scene.Create("SpawnArea" + i.ToString(CultureInfo.InvariantCulture), root);
            areas[i].Transform.LocalRotation = MathX.FromEuler(0, 90f * i, 0);
        }
        return areas;
    }

    /// <summary>
    /// No spawn position lies this close to where the player starts: the first wave lands at 3 s, before the player
    /// has seen the arena, and whatever lands close throws at once.
    /// </summary>
    public const float ClearOfStart = 20f;

    private static void AddMarkers(Scene scene, SceneObject spawner)
    {
        int n = 0;
        foreach (var s in RepeatedSpots)
        {
            var at = new Vector3(s.X, MarkerLift, s.Y);
            var turns = new Vector3[4];
            for (int i = 0; i < 4; i++) turns[i] = Vector3.Transform(at, MathX.FromEuler(0, 90f * i, 0));
            if (turns.All(ClearOfPlayerStart))
            {
                var m = scene.Create("Marker" + (n++).ToString("00", CultureInfo.InvariantCulture), spawner);
                m.Tag = ItemTags.AutoResponse;
                m.Transform.Position = at;
                continue;
            }
            // A spot whose turn lands near the start is placed in the other areas one by one.
            foreach (var t in turns.Where(ClearOfPlayerStart))
            {
                var m = scene.Create("Marker" + (n++).ToString("00", CultureInfo.InvariantCulture), spawner);
                m.Transform.Position = t;
            }
        }
        foreach (var s in SingleSpots.Where(s => ClearOfPlayerStart(s)))
        {
            var m = scene.Create("Marker" + (n++).ToString("00", CultureInfo.InvariantCulture), spawner);
            m.Transform.Position = s + new Vector3(0, MarkerLift, 0);
        }
    }
}
