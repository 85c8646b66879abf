using System.Numerics;
using MilkBrawl.Menus;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// The bar across the top of every menu: level badge, experience number and bar, gold and SP, kept up to
/// date by a <see cref="StateUIController"/>. The right part of the bar is left to the scene (title, home).
/// </summary>
public static class StatusHeader
{
    public const string Name = "StatusHeader";
    /// <summary>Height of the bar in reference units; a scene's own content starts below it.</summary>
    public const float Height = 120f;
    /// <summary>Where the scene's own part of the bar starts, from the left edge.</summary>
    public const float FreeFrom = 1290f;

    public static StateUIController Build(Scene scene, SceneObject overlay)
    {
        var bar = scene.CreatePanel(Name, overlay,
            new ScreenRect { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Top, Size = new Vector2(0, Height) },
            MenuStyle.Header).Object;

        // Level badge.
        var badge = scene.CreatePanel("LevelBadge", bar, ScreenRect.At(Anchors.Left, new Vector2(30, 0), new Vector2(100, 100)),
            Exp, Pictures.Circle).Object;
        scene.CreatePanel("Ring", badge, ScreenRect.Stretch(), Color.White, Pictures.Ring).HitTarget = false;
        Text(scene, "LevelCaption", badge, new ScreenRect { AnchorMin = new Vector2(0, 0.55f), AnchorMax = Anchors.TopRight, Size = new Vector2(0, -8) },
            "Lv", 26f, Ink, TextAlign.MiddleCenter);
        var level = Text(scene, "Level", badge, new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = new Vector2(1, 0.62f), Size = Vector2.Zero },
            "", 44f, Ink, TextAlign.MiddleCenter);

        // Experience: caption and number above the bar.
        Text(scene, "ExpCaption", bar, TopLeft(160, 14, 120, 44), "EXP", SmallSize, Exp);
        var exp = Text(scene, "Exp", bar, TopLeft(270, 14, 330, 44), "", SmallSize, Color.White, TextAlign.MiddleRight);
        var expFill = Bar(scene, "ExpBar", bar, TopLeft(160, 66, 440, 34), Exp, BarBackOnDark);

        // Gold and SP, each on a pill with a round mark.
        var gold = Pill(scene, bar, "Gold", 640, 330, MenuStyle.Gold, "G");
        var sp = Pill(scene, bar, "SP", 1000, 250, MenuStyle.Sp, "SP");

        var header = bar.Add(new StateUIController
        {
            level_text = level,
            exp_text = exp,
            exp_image = expFill,
            gold_text = gold,
            sp_text = sp,
        });
        return header;
    }

    private static Label Pill(Scene scene, SceneObject bar, string name, float x, float width, Color mark, string symbol)
    {
        var pill = scene.CreatePanel(name + "Pill", bar, ScreenRect.At(Anchors.Left, new Vector2(x, 0), new Vector2(width, 76)),
            new Color(1, 1, 1, 0.12f), Pictures.Rounded).Object;
        var coin = scene.CreatePanel(name + "Mark", pill, ScreenRect.At(Anchors.Left, new Vector2(10, 0), new Vector2(58, 58)), mark, Pictures.Circle).Object;
        Text(scene, "Symbol", coin, ScreenRect.Stretch(), symbol, symbol.Length > 1 ? 24f : 34f, Color.White, TextAlign.MiddleCenter);
        return Text(scene, name, pill, new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.TopRight, Position = new Vector2(40, 0), Size = new Vector2(-100, 0) },
            "", 42f, Color.White, TextAlign.MiddleRight);
    }
}
