using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Scenes;

/// <summary>
/// The mini-games' own screen, laid over the battle screen: two numbers at the top centre where the battle
/// clock and kills were, a big message in the middle, and a result card with a button home.
/// </summary>
public sealed class PracticeHud
{
    public const string Name = "PracticeHud";

    private static readonly Color Glass = new(0.08f, 0.1f, 0.16f, 0.6f);
    private static readonly Color Milk = Color.FromRgb(0xFBFBF7);
    private static readonly Color Gold = Color.FromRgb(0xF5C542);
    private static readonly Color Mint = Color.FromRgb(0x7FD6B5);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.6f);

    public required Label Left;
    public required Label Right;
    public required Label Info;
    public required SceneObject Result;
    public required Label ResultTitle;
    public required Label ResultLine;
    public required Label ResultBest;
    public required Label ResultNew;
    public required TapButton HomeButton;

    /// <summary>
    /// Builds it under the battle screen (so it shows once loading ends) and hides the battle's clock and
    /// kill count, which mean nothing in practice.
    /// </summary>
    public static PracticeHud Build(Scene scene, BattleSceneRefs refs, string titleKey)
    {
        var gm = refs.Controller!.Get<GameManager>()!;
        gm.time_text.Object.Parent!.SetActive(false);
        gm.kill_text.Object.Parent!.SetActive(false);

        // Its title and numbers run along the top between the status block and the counters: no room to grow.
        refs.HudRoot!.Parent!.Get<Overlay>()!.LeastSize = null;
        var root = scene.CreateRect(Name, refs.HudRoot!, ScreenRect.Stretch());
        var bar = scene.CreatePanel("Bar", root, ScreenRect.At(Anchors.Top, new Vector2(0, -24), new Vector2(620, 90)), Glass, Pictures.Rounded).Object;
        var left = scene.CreateLabel("Left", bar, new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = new Vector2(0.5f, 1f), Size = Vector2.Zero },
            "", 46, Gold);
        left.Shadow = Shadow;
        var right = scene.CreateLabel("Right", bar, new ScreenRect { AnchorMin = new Vector2(0.5f, 0f), AnchorMax = Anchors.TopRight, Size = Vector2.Zero },
            "", 46, Milk);
        right.Shadow = Shadow;
        scene.CreateLabel("Title", root, ScreenRect.At(Anchors.Top, new Vector2(0, -124), new Vector2(620, 50)), new Phrase(titleKey), 34, Mint).Shadow = Shadow;

        var info = scene.CreateLabel("Info", root, ScreenRect.At(Anchors.Center, new Vector2(0, 160), new Vector2(1200, 200)), "", 150, Gold);
        info.Shadow = Shadow;

        var result = scene.CreatePanel("Result", root, ScreenRect.At(Anchors.Center, new Vector2(0, -40), new Vector2(1000, 560)),
            new Color(0.06f, 0.08f, 0.14f, 0.88f), Pictures.Rounded).Object;
        var resultTitle = scene.CreateLabel("Title", result, ScreenRect.At(Anchors.Top, new Vector2(0, -40), new Vector2(900, 100)), "", 84, Gold);
        resultTitle.Shadow = Shadow;
        var line = scene.CreateLabel("Line", result, ScreenRect.At(Anchors.Top, new Vector2(0, -170), new Vector2(900, 70)), "", 52, Milk);
        var best = scene.CreateLabel("Best", result, ScreenRect.At(Anchors.Top, new Vector2(0, -250), new Vector2(900, 60)), "", 44, Mint);
        var isNew = scene.CreateLabel("New", result, ScreenRect.At(Anchors.Top, new Vector2(0, -320), new Vector2(900, 60)), new Phrase("practice.new_record"), 48, Gold);
        var home = scene.CreateButton("HomeButton", result, ScreenRect.At(Anchors.Bottom, new Vector2(0, 50), new Vector2(380, 110)),
            Color.FromRgb(0x4A90D9), new Phrase("practice.to_main"), 48);
        // The way home is the card's main action, for the keyboard and the gamepad too.
        home.Object.Add(new FirstFocus());
        result.Add(new FocusScope { back = home });
        result.Add(new WholeOnScreen());
        result.SetActive(false);

        return new PracticeHud
        {
            Left = left, Right = right, Info = info, Result = result, ResultTitle = resultTitle,
            ResultLine = line, ResultBest = best, ResultNew = isNew, HomeButton = home,
        };
    }
}
