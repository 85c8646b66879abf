/*
 * Lays out the achievement toast with clear panels and empty labels, then hands them to an
 * AchievementToast component along with the panel's colour.
 */
using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Scenes;

public static partial class GameScene
{
    public const string AchievementToastName = "AchievementToast";

    /// <summary>The achievement toast: top right, under the ammunition and the settings button, far from the crosshair.</summary>
    private static void BuildAchievementToast(Scene scene, SceneObject root)
    {
        var panel = scene.CreatePanel(AchievementToastName, root, ScreenRect.At(Anchors.TopRight, new Vector2(-28, -150), new Vector2(560, 116)), Color.Clear, Pictures.Rounded);
        // The panel and badge are only for show, so neither is a target for presses.
        panel.HitTarget = false;
        var badge = scene.CreatePanel("Badge", panel.Object, ScreenRect.At(Anchors.Left, new Vector2(16, 0), new Vector2(84, 84)), Color.Clear, Pictures.Circle);
        badge.HitTarget = false;
        var mark = scene.CreateLabel("Mark", badge.Object, ScreenRect.Stretch(), "", 30, Milk);
        // The text starts 16 past the badge, whose right edge is at 16 + 84 = 100. Caption and
        // name meet without overlapping: 10 + 44 = 54 from the top, and 116 - 12 - 50 = 54.
        var caption = scene.CreateLabel("Caption", panel.Object, ScreenRect.At(Anchors.TopLeft, new Vector2(116, -10), new Vector2(430, 44)), "", 32, Gold, TextAlign.MiddleLeft);
        var name = scene.CreateLabel("Name", panel.Object, ScreenRect.At(Anchors.BottomLeft, new Vector2(116, 12), new Vector2(430, 50)), "", 34, Milk, TextAlign.MiddleLeft);
        // Sits on root, not on the panel it refers to.
        root.Add(new AchievementToast
        {
            panel = panel, badge = badge, mark = mark, caption = caption, name_text = name,
            panel_color = new Color(0.08f, 0.1f, 0.16f, 0.8f),
        });
    }
}
