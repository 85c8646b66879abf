using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Engine;
using MilkBrawl.MiniGames;
using MilkBrawl.Profile;

namespace MilkBrawl.Scenes;

/// <summary>
/// "MiniGameShop": three cards, one per mini-game, each a button with its price in gold under it, the
/// status header across the top and a button home. Pressing a card pays and opens the mini-game.
/// </summary>
public static class MiniGameShopScene
{
    public const string Name = "MiniGameShop";

    /// <summary>Prices in gold of "Training", "Shooting" and "Jumping".</summary>
    public static readonly int[] Prices = { 300, 1000, 1500 };

    private static readonly string[] Titles = { "훈련장", "과녁 맞히기", "점프 코스" };
    private static readonly string[] Sublines =
    {
        "과녁과 바구니에 마음껏 던져요",
        "60초 동안 튀어나오는 과녁을 맞혀요",
        "발판을 건너 결승점까지 달려요",
    };
    private static readonly Color[] CardColors = { Color.FromRgb(0x1FA89A), Color.FromRgb(0xE76F51), Color.FromRgb(0x3A6FE0) };

    private static readonly Color Ink = Color.FromRgb(0x22304A);
    private static readonly Color GoldColor = Color.FromRgb(0xF2B518);
    private static readonly Color ShortColor = Color.FromRgb(0xD64545);

    public static void Build(Scene scene)
    {
        scene.Create("Profile").Add(new PrefsDatabase());

        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 3.2f, -9f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
        cam.Add(new Camera { Background = Color.FromRgb(0xBFE3F5) });
        BuildBackdrop(scene);

        var ui = scene.CreateOverlay("Canvas");
        var manager = ui.Add(new MinigameManager { minigame_price = (int[])Prices.Clone() });

        for (int i = 0; i < MinigameManager.MAX_GAME; i++)
        {
            float x = (i - 1) * 580f;
            var button = scene.CreateButton("MiniGame" + (i + 1), ui,
                ScreenRect.At(Anchors.Center, new Vector2(x, 40), new Vector2(520, 460)), CardColors[i], picture: Pictures.Rounded);
            button.Object.Tag = MinigameManager.ButtonTags[i];
            button.Bind(manager, nameof(MinigameManager.OnClick));

            var title = scene.CreateLabel("Title", button.Object, ScreenRect.At(Anchors.Top, new Vector2(0, -70), new Vector2(480, 90)),
                Titles[i], 64f, Color.White);
            title.Shadow = new Color(0, 0, 0, 0.25f);
            scene.CreateLabel("Subline", button.Object, ScreenRect.At(Anchors.Center, new Vector2(0, 10), new Vector2(480, 120)),
                Sublines[i], 32f, new Color(1, 1, 1, 0.95f));

            var pricePill = scene.CreatePanel("PricePill", button.Object, ScreenRect.At(Anchors.Bottom, new Vector2(0, 40), new Vector2(300, 86)),
                new Color(1, 1, 1, 0.92f), Pictures.Rounded);
            pricePill.HitTarget = false;
            scene.CreatePanel("Coin", pricePill.Object, ScreenRect.At(Anchors.Left, new Vector2(14, 0), new Vector2(60, 60)), GoldColor, Pictures.Circle)
                .HitTarget = false;
            manager.minigame_text[i] = scene.CreateLabel("Price", pricePill.Object,
                new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.TopRight, Position = new Vector2(36, 0), Size = new Vector2(-90, 0) },
                "", 46f, Ink);

            var note = scene.CreateLabel("ShortGold", ui, ScreenRect.At(Anchors.Center, new Vector2(x, -230), new Vector2(520, 60)),
                MinigameManager.ShortGoldText, 38f, ShortColor);
            note.Shadow = new Color(1, 1, 1, 0.8f);
            manager.short_gold_text[i] = note;
        }

        FrameChecker.AddTo(scene);
    }

    /// <summary>A little range behind the cards: grass, a target, a basket and a few platforms.</summary>
    private static void BuildBackdrop(Scene scene)
    {
        var root = scene.Create("Backdrop");
        Prop(scene, root, "Grass", Shape.Box, new Vector3(0, -0.05f, 6), new Vector3(40, 0.1f, 30), Color.FromRgb(0xA8D5A2));
        Prop(scene, root, "TargetBoard", Shape.Cylinder, new Vector3(-5, 1.6f, 4), new Vector3(1.8f, 0.15f, 1.8f), Color.White,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Prop(scene, root, "TargetRing", Shape.Cylinder, new Vector3(-5, 1.6f, 3.96f), new Vector3(1.1f, 0.15f, 1.1f), Color.FromRgb(0xE63946),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Prop(scene, root, "TargetPost", Shape.Box, new Vector3(-5, 0.4f, 4.1f), new Vector3(0.15f, 0.8f, 0.15f), Color.FromRgb(0x8D6E63));
        Prop(scene, root, "Basket", Shape.Cylinder, new Vector3(0, 0.45f, 5), new Vector3(1.2f, 0.9f, 1.2f), Color.FromRgb(0xC68B59));
        for (int i = 0; i < 4; i++)
            Prop(scene, root, "Step" + i, Shape.Box, new Vector3(3.5f + i * 1.6f, 0.3f + i * 0.5f, 4 + i * 0.8f), new Vector3(1.3f, 0.3f, 1.3f),
                Color.FromRgb(0x9DB4C0));
    }

    private static void Prop(Scene scene, SceneObject parent, string name, Shape shape, Vector3 at, Vector3 size, Color color, Quaternion? turn = null)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = at;
        o.Add(new Model { Shape = shape, Size = size, Color = color, LocalTurn = turn ?? Quaternion.Identity });
    }
}
