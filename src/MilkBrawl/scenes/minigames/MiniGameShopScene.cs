using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes.Ui;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes;

/// <summary>
/// "MiniGameShop": the status header with a way home, and three cards, one per mini-game, each a button
/// with its price in gold under it. Pressing a card pays and opens the mini-game; with too little gold a
/// note under the price says so.
/// </summary>
public static class MiniGameShopScene
{
    public const string Name = SceneNames.MiniGameShop;

    /// <summary>Prices in gold of "Training", "Shooting" and "Jumping".</summary>
    public static readonly int[] Prices = { 300, 1000, 1500 };

    private static readonly string[] Titles = { "mini.training", "mini.targets", "mini.jumping" };
    private static readonly string[] Games = { SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping };

    /// <summary>The text key of a mini-game's title as its card shows it ("Shooting" is shown as the targets game); null for another scene.</summary>
    public static string? TitleKey(string scene)
    {
        int i = Array.IndexOf(Games, scene);
        return i < 0 ? null : Titles[i];
    }
    private static readonly string[] Sublines = { "mini.training.sub", "mini.targets.sub", "mini.jumping.sub" };
    private static readonly Color[] CardColors = { Mini, MenuStyle.Battle, MenuStyle.Shop };

    private const float CardWidth = 560f, CardHeight = 560f, CardGap = 60f;

    public static void Build(Scene scene)
    {
        var menu = MenuScreen.Create(scene, T("mini.title"));
        menu.HeaderButton("HomeButton", T("menu.home"), Neutral, nameof(UIButtonController.HomeButton));

        var manager = menu.Profile.Object.Add(new MinigameManager { minigame_price = (int[])Prices.Clone() });
        var row = scene.CreateRect("Games", menu.Body, ScreenRect.At(Anchors.Top, Vector2.Zero, new Vector2(3 * CardWidth + 2 * CardGap, 880)));

        for (int i = 0; i < MinigameManager.MAX_GAME; i++)
        {
            float x = i * (CardWidth + CardGap);
            var button = scene.CreateButton("MiniGame" + (i + 1), row, TopLeft(x, 20, CardWidth, CardHeight), CardColors[i]);
            button.Object.Tag = MinigameManager.ButtonTags[i];
            button.Bind(manager, nameof(MinigameManager.OnClick));
            if (i == 0) button.Object.Add(new FirstFocus());

            var icon = scene.CreateRect("Icon", button.Object, TopCenter(0, 40, 220, 220));
            Icon(scene, icon, i);
            Text(scene, "Title", button.Object, TopCenter(0, 290, CardWidth - 40, 90), T(Titles[i]), 72f, Color.White, TextAlign.MiddleCenter)
                .Shadow = new Color(0, 0, 0, 0.25f);
            Text(scene, "Subline", button.Object, TopCenter(0, 390, CardWidth - 60, 130), T(Sublines[i]), SmallSize, new Color(1, 1, 1, 0.95f), TextAlign.MiddleCenter);

            var pill = scene.CreatePanel("PricePill", row, TopLeft(x + (CardWidth - 320) / 2f, CardHeight + 50, 320, 96), Paper, Pictures.Rounded);
            pill.HitTarget = false;
            scene.CreatePanel("Coin", pill.Object, ScreenRect.At(Anchors.Left, new Vector2(16, 0), new Vector2(64, 64)), MenuStyle.Gold, Pictures.Circle)
                .HitTarget = false;
            Text(scene, "CoinMark", pill.Object, ScreenRect.At(Anchors.Left, new Vector2(16, 0), new Vector2(64, 64)), "G", 36f, Color.White, TextAlign.MiddleCenter);
            manager.minigame_text[i] = Text(scene, "Price", pill.Object,
                new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.TopRight, Position = new Vector2(44, 0), Size = new Vector2(-110, 0) },
                "", 52f, Ink, TextAlign.MiddleCenter);

            // A red pill with white words, like the refusal notes of the shop: red words alone were lost on the sky.
            var backing = scene.CreatePanel("ShortGold", row, TopLeft(x + (CardWidth - 420) / 2f, CardHeight + 164, 420, 60), Danger, Pictures.Rounded);
            backing.HitTarget = false;
            var note = backing.Object.Add(new Label { FontSize = BodySize, Color = Color.White, Align = TextAlign.MiddleCenter });
            note.Say(MinigameManager.ShortGoldKey);
            manager.short_gold_text[i] = note;
        }

    }

    /// <summary>A little picture of each game drawn with panels: a target, a target with a score, steps.</summary>
    private static void Icon(Scene scene, SceneObject at, int game)
    {
        // Games 0 and 1 share the target; only game 1 moves it 20 left to make room for the "+3".
        if (game < 2)
        {
            var rings = new[] { (1.0f, Color.White), (0.78f, Color.FromRgb(0xE63946)), (0.56f, Color.White), (0.34f, Color.FromRgb(0xE63946)) };
            // Drawn from largest to smallest, 200, 156, 112 and 68 across, so each disc leaves a
            // ring of the one before it visible.
            foreach (var (share, color) in rings)
            {
                float d = 200f * share;
                scene.CreatePanel("Ring", at, Centered(game == 1 ? -20 : 0, 0, d, d), color, Pictures.Circle).HitTarget = false;
            }
            if (game == 1)
                Text(scene, "Plus", at, Centered(80, 70, 120, 70), "+3", 56f, MenuStyle.Gold, TextAlign.MiddleCenter).Shadow = new Color(0, 0, 0, 0.35f);
            return;
        }
        // Each step moves 70 across and 50 along y from the last, giving (-70, -60), (0, -10) and
        // (70, 40).
        for (int k = 0; k < 3; k++)
            scene.CreatePanel("Step" + k, at, Centered(-70 + 70 * k, -60 + 50 * k, 64, 40), Color.White, Pictures.Rounded).HitTarget = false;
        scene.CreatePanel("Flag", at, Centered(95, 65, 44, 30), MenuStyle.Gold).HitTarget = false;
        scene.CreatePanel("Pole", at, Centered(72, 45, 6, 80), Color.White).HitTarget = false;
    }
}
