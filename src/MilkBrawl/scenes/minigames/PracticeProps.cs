/*
 * Makes the milk splashes, round targets and baskets that the practice scenes place, all from
 * simple shapes sized by the caller's measurements. Splash returns a template that callers hand to
 * their hit components as the effect. TargetBoard and Basket return the object that carries the
 * main collider, and the caller adds its own hit component there. Nothing here keeps score or
 * reacts to hits.
 */
using System.Numerics;
using MilkBrawl.MiniGames;

namespace MilkBrawl.Scenes;

/// <summary>Targets, baskets and splashes the practice scenes share.</summary>
public static class PracticeProps
{
    public static readonly Color MilkWhite = Color.FromRgb(0xFBF8F0);
    public static readonly Color TargetRed = Color.FromRgb(0xE63946);
    public static readonly Color TargetWhite = Color.FromRgb(0xF8F8F2);
    public static readonly Color Wood = Color.FromRgb(0x8D6E63);
    public static readonly Color Wicker = Color.FromRgb(0xC68B59);
    public static readonly Color WickerDark = Color.FromRgb(0x8A5A36);

    /// <summary>A milk splash template: a burst of drops that fades out over <paramref name="seconds"/>.</summary>
    public static SceneObject Splash(Scene scene, string name, float size, float seconds)
    {
        var t = scene.CreateTemplate(name);
        t.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(size), Color = MilkWhite.WithAlpha(0.95f), Unlit = true });
        // Directions in units of the splash size, so the drops spread as the splash grows: at size
        // 0.8 the first one sits at (0.4, 0.24, 0).
        var offsets = new[] { new Vector3(0.5f, 0.3f, 0), new Vector3(-0.45f, 0.35f, 0.1f), new Vector3(0.1f, 0.6f, -0.3f), new Vector3(-0.1f, -0.3f, 0.4f), new Vector3(0.3f, -0.2f, -0.4f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var d = scene.Create("Drop" + i, t);
            d.Transform.LocalPosition = offsets[i] * size;
            d.Add(new Model { Shape = Shape.Sphere, Size = new Vector3(size * 0.35f), Color = MilkWhite.WithAlpha(0.9f), Unlit = true });
        }
        t.Add(new SplashFade { seconds = seconds });
        // Bigger splashes throw more and faster particles; the count is cut to a whole number, so
        // size 0.55 gives 13 from 13.5. Particles outlive the fade by 0.2 seconds, but last at
        // most 0.7.
        t.Add(new ParticleBurst
        {
            Count = (int)(8 + 10 * size), Speed = 3f + 3f * size, Spread = 0.6f, Size = 0.1f + 0.08f * size, Color = MilkWhite,
            Lifetime = MathF.Min(0.7f, seconds + 0.2f), Gravity = 12f
        });
        // The milk that hit already splashes; a target or basket hit rings like a prize.
        t.Add(new PlayOnStart { Clip = Sounds.Pickup, Volume = 0.7f });
        return t;
    }

    /// <summary>
    /// A round target on a post, facing <paramref name="facing"/> (a point on the ground): a thin board with
    /// rings, its collider on the board. Returns the board, where the hit listener goes.
    /// </summary>
    public static SceneObject TargetBoard(Scene scene, SceneObject parent, string name, Vector3 groundAt, Vector3 facing,
        float diameter, float centreHeight, bool post = true)
    {
        var stand = scene.Create(name, parent);
        stand.Transform.Position = groundAt;
        var look = facing - groundAt;
        // Dropping the height difference keeps the stand upright, even for a target on a raised
        // platform.
        look.Y = 0;
        // With no horizontal distance there is no direction to normalize, so the stand keeps its
        // default rotation.
        if (look.LengthSquared() > 1e-6f) stand.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look), MathX.Up);
        // Without a post the board has no visible support, and the caller can add its own, as the
        // shooting range does with a stick that hangs from the board.
        if (post)
        {
            var p = scene.Create("Post", stand);
            p.Transform.LocalPosition = new Vector3(0, centreHeight / 2f, -0.12f);
            p.Add(new Model { Shape = Shape.Box, Size = new Vector3(0.16f, centreHeight, 0.16f), Color = Wood });
            p.Add(new BoxCollider { Size = new Vector3(0.16f, centreHeight, 0.16f) });
        }
        var board = scene.Create("Board", stand);
        board.Transform.LocalPosition = new Vector3(0, centreHeight, 0);
        // A cylinder stands upright, so a quarter turn about x points its flat face forward. Only
        // the models are turned; the board's own axes stay put, so ring offsets and the collider's
        // depth still run along z.
        var faceTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        board.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(diameter, 0.12f, diameter), LocalTurn = faceTurn, Color = TargetWhite });
        float[] rings = { 0.78f, 0.56f, 0.34f, 0.14f };
        for (int i = 0; i < rings.Length; i++)
        {
            var ring = scene.Create("Ring" + i, board);
            // Each smaller ring lies 0.004 further forward than the last, otherwise the larger one
            // would cover it. The first touches the board's front face at 0.06.
            ring.Transform.LocalPosition = new Vector3(0, 0, 0.065f + 0.004f * i);
            ring.Add(new Model
            {
                Shape = Shape.Cylinder,
                Size = new Vector3(diameter * rings[i], 0.01f, diameter * rings[i]),
                LocalTurn = faceTurn,
                Color = i % 2 == 0 ? TargetRed : TargetWhite,
            });
        }
        // A box stands in for the disc, at nine tenths of its diameter: a 1.5 board gets a 1.35
        // square, slightly deeper than the board.
        board.Add(new BoxCollider { Size = new Vector3(diameter * 0.9f, diameter * 0.9f, 0.14f) });
        return board;
    }

    /// <summary>A wicker basket standing on the ground; its collider (and hit listener) is on the basket's own object.</summary>
    public static SceneObject Basket(Scene scene, SceneObject parent, string name, Vector3 groundAt, float diameter, float height)
    {
        var b = scene.Create(name, parent);
        // The object's origin is at half height, so the parts below measure from the middle: the
        // ground is at -height / 2 and the opening at +height / 2.
        b.Transform.Position = groundAt + new Vector3(0, height / 2f, 0);
        b.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(diameter, height, diameter), Color = Wicker });
        var rim = scene.Create("Rim", b);
        rim.Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        rim.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(diameter * 1.06f, 0.08f, diameter * 1.06f), Color = WickerDark });
        var inside = scene.Create("Inside", b);
        // A dark disc resting on top of the rim, which makes the solid cylinder look hollow.
        inside.Transform.LocalPosition = new Vector3(0, height / 2f + 0.045f, 0);
        inside.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(diameter * 0.86f, 0.01f, diameter * 0.86f), Color = Color.FromRgb(0x4E342E) });
        for (int i = 0; i < 3; i++)
        {
            var band = scene.Create("Band" + i, b);
            // Bands sit at a quarter, half and three quarters of the height: -0.225, 0 and 0.225
            // from the middle of a 0.9 basket.
            band.Transform.LocalPosition = new Vector3(0, -height / 2f + height * (0.25f + 0.25f * i), 0);
            band.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(diameter * 1.02f, 0.05f, diameter * 1.02f), Color = WickerDark });
        }
        // One solid box fills the basket to its full height, so a throw from above strikes the top
        // and does not drop inside.
        b.Add(new BoxCollider { Size = new Vector3(diameter * 0.9f, height, diameter * 0.9f) });
        return b;
    }
}
