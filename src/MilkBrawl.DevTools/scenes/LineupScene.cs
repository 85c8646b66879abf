using System.Numerics;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// A development scene for judging looks side by side: the seven playable characters in front and one enemy of
/// every tier behind them, on a strip of arena floor. Only their drawn parts are copied, so nothing here plays.
/// </summary>
public static class LineupScene
{
    public const string Name = "Lineup";

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 2.6f, -7.2f);
        cam.Transform.LookAt(new Vector3(0, 1.25f, 1.5f));
        cam.Add(new Camera { FieldOfView = 50f, Background = Color.FromRgb(0x9FD3F0) });

        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 2f);
        floor.Add(new Model { Shape = Shape.Box, Size = new Vector3(30f, 1f, 16f), Color = Color.FromRgb(0xA9CF86) });
        floor.Add(new BoxCollider { Size = new Vector3(30f, 1f, 16f) });

        for (int i = 0; i < CharacterCatalog.Count; i++)
        {
            var template = CharacterFactory.Build(scene, CharacterCatalog.All[i], null, asTemplate: true);
            var look = Still(LooksOf(scene, template, null));
            look.Transform.Position = new Vector3((i - 3) * 1.6f, 0f, 0f);
            look.Transform.Rotation = MathX.FromEuler(0, 180f + (i - 3) * 6f, 0);
        }

        var milk = EnemyContent.BuildMilkShot(scene);
        int tiers = (EnemyContent.TemplateCount + EnemyContent.TemplatesPerTier - 1) / EnemyContent.TemplatesPerTier;
        for (int t = 0; t < tiers; t++)
        {
            var template = EnemyContent.BuildEnemy(scene, t * EnemyContent.TemplatesPerTier, milk);
            var look = Still(LooksOf(scene, template, null));
            look.Transform.Position = new Vector3((t - (tiers - 1) / 2f) * 2.2f, 0f, 4.5f);
            look.Transform.Rotation = MathX.FromEuler(0, 180f, 0);
        }
    }

    /// <summary>
    /// Marks a copy as a character standing still: an animation controller with no graph plays nothing, but the
    /// drawing then gives it what it gives characters in play (outline, rim light, blinks).
    /// </summary>
    private static SceneObject Still(SceneObject look)
    {
        look.Add(new AnimationController());
        return look;
    }

    /// <summary>A copy of an object's hierarchy with its placements and drawn models only.</summary>
    private static SceneObject LooksOf(Scene scene, SceneObject source, SceneObject? parent)
    {
        var o = scene.Create(source.Name, parent);
        o.Transform.LocalPosition = source.Transform.LocalPosition;
        o.Transform.LocalRotation = source.Transform.LocalRotation;
        o.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) o.SetActive(false);
        foreach (var c in source.Components)
            if (c is Model m)
                o.Add(new Model { Shape = m.Shape, Size = m.Size, Offset = m.Offset, LocalTurn = m.LocalTurn, Color = m.Color, Emissive = m.Emissive, Unlit = m.Unlit, Visible = m.Visible });
        foreach (var child in source.Children) LooksOf(scene, child, o);
        return o;
    }
}
