using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Scenes;

/// <summary>Builds the playable characters from their catalog rows, for the battle, practice and shop scenes.</summary>
public static class CharacterFactory
{
    /// <summary>The two foot markers the ground test casts its rays from.</summary>
    public const string FootLeft = "FootLeft";
    public const string FootRight = "FootRight";
    /// <summary>The hand point thrown things leave from (tagged "EquipPoint").</summary>
    public const string HandPoint = "HandPoint";
    public const string VisualsName = "Visuals";
    public const float CapsuleRadius = 0.35f;
    public const float Mass = 60f;

    private static readonly Color EyeColor = Color.FromRgb(0x1E1E24);
    private static readonly Color ShoeColor = Color.FromRgb(0x3A3A44);

    /// <summary>
    /// One playable character from its catalog row: a rotation-locked body with a capsule, hit zones on the head,
    /// body, arms and legs, two foot markers, a hand point, a child camera (off) and its vitals, dressed in the
    /// row's colours, height, hat and backpack. Live characters start inactive; with <paramref name="asTemplate"/>
    /// the character is a template (or part of one, under a template parent).
    /// </summary>
    public static SceneObject Build(Scene scene, CharacterDef def, SceneObject? parent, bool asTemplate)
    {
        if (asTemplate && parent != null && !parent.IsTemplate)
            throw new ArgumentException("a template character needs a template parent, or none", nameof(parent));
        var root = asTemplate && parent == null ? scene.CreateTemplate(def.Key) : scene.Create(def.Key, parent);
        if (!asTemplate) root.SetActive(false);
        root.Tag = BattleTags.Player;

        float h = def.Height;
        var body = Color.FromRgb(def.BodyColor);
        var accent = Color.FromRgb(def.AccentColor);
        var limb = Color.Lerp(body, Color.Black, 0.18f);

        root.Add(new Body { Mass = Mass, Locks = BodyLocks.Turn, CanSleep = false, Friction = 0f });
        root.Add(new CapsuleCollider { Radius = CapsuleRadius, Height = h, Center = new Vector3(0, h / 2f, 0) });
        root.Add(new PlayerController { player_hp = def.PlayerHp });

        // Hit zones: triggers on the body's parts, which also carry the look.
        float legH = 0.42f * h, torsoH = 0.36f * h, headD = 0.28f * h, armH = 0.34f * h;
        float torsoY = legH + torsoH / 2f - 0.02f * h;
        float headY = h - headD / 2f;

        var head = Zone(scene, root, BodyParts.Head, BattleTags.Head, new Vector3(0, headY, 0));
        head.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(headD), Color = body });
        head.Add(new SphereCollider { Radius = headD / 2f, IsTrigger = true });
        Part(scene, head, BodyParts.EyeL, Shape.Sphere, new Vector3(0.07f, 0.03f, headD * 0.42f), new Vector3(0.07f), EyeColor);
        Part(scene, head, BodyParts.EyeR, Shape.Sphere, new Vector3(-0.07f, 0.03f, headD * 0.42f), new Vector3(0.07f), EyeColor);
        Part(scene, head, "Cheek", Shape.Box, new Vector3(0, -0.06f, headD * 0.44f), new Vector3(0.12f, 0.03f, 0.03f), accent);
        HeadGear(scene, head, def, headD, accent);

        var torso = Zone(scene, root, BodyParts.Torso, BattleTags.Body, new Vector3(0, torsoY, 0));
        torso.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(0.64f, torsoH + 0.16f, 0.48f), Color = body });
        torso.Add(new BoxCollider { Size = new Vector3(0.56f, torsoH, 0.4f), IsTrigger = true });
        Part(scene, torso, "Belt", Shape.Cylinder, new Vector3(0, -torsoH * 0.22f, 0), new Vector3(0.6f, 0.08f, 0.45f), accent);
        if (def.Backpack)
        {
            var pack = Part(scene, torso, "Backpack", Shape.Box, new Vector3(0, 0.02f, -0.3f), new Vector3(0.42f, torsoH * 0.85f, 0.22f), Color.FromRgb(0xFBFBF7));
            Part(scene, pack, "PackBand", Shape.Box, Vector3.Zero, new Vector3(0.43f, 0.08f, 0.23f), accent);
        }

        foreach (var side in new[] { 1f, -1f })
        {
            var arm = Zone(scene, root, side > 0 ? BodyParts.ArmR : BodyParts.ArmL, BattleTags.Arm, new Vector3(side * 0.38f, torsoY + 0.02f * h, 0));
            arm.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.16f, armH, 0.16f), Color = accent });
            arm.Add(new CapsuleCollider { Radius = 0.08f, Height = armH, IsTrigger = true });

            var leg = Zone(scene, root, side > 0 ? BodyParts.LegR : BodyParts.LegL, BattleTags.Leg, new Vector3(side * 0.14f, legH / 2f, 0));
            leg.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.2f, legH, 0.2f), Color = limb });
            leg.Add(new CapsuleCollider { Radius = 0.1f, Height = legH, IsTrigger = true });
            Part(scene, leg, "Shoe", Shape.Box, new Vector3(0, -legH / 2f + 0.05f, 0.04f), new Vector3(0.2f, 0.1f, 0.3f), ShoeColor);
        }

        var footL = scene.Create(FootLeft, root);
        footL.Layer = Layers.IgnoreRays;
        footL.Transform.LocalPosition = new Vector3(-0.14f, 0.1f, 0);
        var footR = scene.Create(FootRight, root);
        footR.Layer = Layers.IgnoreRays;
        footR.Transform.LocalPosition = new Vector3(0.14f, 0.1f, 0);

        var hand = scene.Create(HandPoint, root);
        hand.Tag = BattleTags.EquipPoint;
        hand.Transform.LocalPosition = new Vector3(0.38f, torsoY + 0.1f * h, 0.35f);

        var cam = scene.Create(BattleObjects.MainCamera, root);
        cam.SetActive(false);
        var camPos = new Vector3(0, h + 0.7f, -4.2f);
        cam.Transform.LocalPosition = camPos;
        cam.Transform.LocalRotation = MathX.LookRotation(new Vector3(0, 0.8f * h, 3f) - camPos);
        cam.Add(new Camera { FieldOfView = 60f, Background = Color.FromRgb(0x9FD3F0) });

        CharacterControls.Add(scene, root, def);
        return root;
    }

    private static readonly Color LeafColor = Color.FromRgb(0x4FA83D);
    private static readonly Color GoldColor = Color.FromRgb(0xF5C542);

    /// <summary>
    /// What each character wears on its head, so the seven read apart at a glance: a top hat, a cap, a sun hat or a
    /// crown where the row gives a hat, and a sprout, antennae or a milk drop where it does not.
    /// </summary>
    private static void HeadGear(Scene scene, SceneObject head, CharacterDef def, float headD, Color accent)
    {
        float top = headD * 0.42f;
        switch (def.Index)
        {
            case 1: // a tall top hat
                Part(scene, head, "HatBrim", Shape.Cylinder, new Vector3(0, headD * 0.38f, 0), new Vector3(headD * 1.15f, 0.04f, headD * 1.15f), accent);
                Part(scene, head, "HatTop", Shape.Cylinder, new Vector3(0, headD * 0.62f, 0), new Vector3(headD * 0.7f, headD * 0.5f, headD * 0.7f), accent);
                Part(scene, head, "HatBand", Shape.Cylinder, new Vector3(0, headD * 0.45f, 0), new Vector3(headD * 0.72f, headD * 0.1f, headD * 0.72f), EyeColor);
                break;
            case 3: // a cap with its peak to the front
                Part(scene, head, "Cap", Shape.Sphere, new Vector3(0, headD * 0.3f, -0.01f), new Vector3(headD * 1.04f, headD * 0.6f, headD * 1.04f), accent);
                Part(scene, head, "Peak", Shape.Box, new Vector3(0, headD * 0.27f, headD * 0.5f), new Vector3(headD * 0.7f, 0.03f, headD * 0.42f), accent);
                break;
            case 5: // a wide sun hat
                Part(scene, head, "HatBrim", Shape.Cylinder, new Vector3(0, headD * 0.36f, 0), new Vector3(headD * 1.9f, 0.035f, headD * 1.9f), accent);
                Part(scene, head, "HatTop", Shape.Sphere, new Vector3(0, headD * 0.42f, 0), new Vector3(headD * 0.85f, headD * 0.5f, headD * 0.85f), accent);
                break;
            case 6: // a crown of five points
                Part(scene, head, "CrownBand", Shape.Cylinder, new Vector3(0, headD * 0.45f, 0), new Vector3(headD * 0.8f, headD * 0.2f, headD * 0.8f), GoldColor);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    var at = new Vector3(MathF.Sin(a) * headD * 0.33f, headD * 0.62f, MathF.Cos(a) * headD * 0.33f);
                    Part(scene, head, "CrownPoint", Shape.Cone, at, new Vector3(headD * 0.16f, headD * 0.26f, headD * 0.16f), GoldColor).Get<Model>()!.Emissive =
                        new Color(0.25f, 0.18f, 0.02f);
                }
                Part(scene, head, "CrownGem", Shape.Sphere, new Vector3(0, headD * 0.47f, headD * 0.4f), new Vector3(headD * 0.14f), Color.FromRgb(0xE4572E));
                break;
            case 2: // a berry's leaves
                for (int i = 0; i < 3; i++)
                {
                    var leaf = Part(scene, head, "Leaf", Shape.Sphere, new Vector3(0, top, 0), new Vector3(headD * 0.7f, 0.05f, headD * 0.28f), LeafColor);
                    leaf.Transform.LocalRotation = MathX.FromEuler(-20f, i * 120f, 0);
                    leaf.Get<Model>()!.Offset = new Vector3(0, 0, headD * 0.26f);
                }
                Part(scene, head, "Stalk", Shape.Cylinder, new Vector3(0, top + 0.05f, 0), new Vector3(0.035f, 0.1f, 0.035f), LeafColor);
                break;
            case 4: // two antennae
                foreach (float side in new[] { -1f, 1f })
                {
                    var stalk = Part(scene, head, "Antenna", Shape.Cylinder, new Vector3(side * headD * 0.2f, top + 0.09f, 0), new Vector3(0.035f, 0.26f, 0.035f), accent);
                    stalk.Transform.LocalRotation = MathX.FromEuler(0, 0, -side * 18f);
                    Part(scene, stalk, "Tip", Shape.Sphere, new Vector3(0, 0.14f, 0), new Vector3(0.1f), Color.FromRgb(0xF5C542));
                }
                break;
            default: // a drop of milk on top
                Part(scene, head, "Drop", Shape.Sphere, new Vector3(0, top + 0.01f, 0), new Vector3(headD * 0.3f), accent);
                Part(scene, head, "DropTip", Shape.Cone, new Vector3(0, top + headD * 0.2f, 0), new Vector3(headD * 0.22f, headD * 0.22f, headD * 0.22f), accent);
                break;
        }
    }

    private static SceneObject Zone(Scene scene, SceneObject root, string name, string tag, Vector3 position)
    {
        var o = scene.Create(name, root);
        o.Tag = tag;
        // Rays (the ground test, the camera) pass through the hit zones.
        o.Layer = Layers.IgnoreRays;
        o.Transform.LocalPosition = position;
        o.Add(new BodyCollision());
        return o;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Shape shape, Vector3 position, Vector3 size, Color color)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Add(new Model { Shape = shape, Size = size, Color = color });
        return o;
    }
}
