using System.Globalization;
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes.Ui;

namespace MilkBrawl.Scenes;

/// <summary>
/// "Training": the battle arena with no enemies, the chosen character with its controls and 999 of each
/// item, and targets and baskets in front of the start that answer every milk hit with a splash.
/// The clock, the hit points and the pause menu are the battle's, but practice never touches the records.
/// </summary>
public static class TrainingScene
{
    public const string Name = SceneNames.Training;
    public const string RangeName = "TrainingRange";
    public const string TargetEffectName = "TargetSplash";
    public const string BasketEffectName = "BasketSplash";
    public const string GoalName = "Goal";
    public const float GoalSeconds = 6f;

    public static void Build(Scene scene)
    {
        var refs = GameScene.BuildBattleGround(scene, practice: true);
        PlayerControls.Build(refs);
        refs.Controller!.Add(new TrainingManager());
        // The goal, under the clock, for the first seconds of play.
        var goal = scene.CreateLabel(GoalName, refs.HudRoot!, ScreenRect.At(Anchors.Top, new Vector2(0, -196), new Vector2(1200, 56)),
            new Phrase(FeelTexts.TrainingGoal), 40, Color.FromRgb(0x7FD6B5));
        goal.Shadow = new Color(0f, 0f, 0f, 0.6f);
        goal.Object.Add(new ShowForSeconds { seconds = GoalSeconds });
        BuildRange(scene);
        FrameChecker.AddTo(scene);
    }

    private static void BuildRange(Scene scene)
    {
        var targetSplash = PracticeProps.Splash(scene, TargetEffectName, 0.8f, TrainingTarget.EFFECT_SECONDS);
        var basketSplash = PracticeProps.Splash(scene, BasketEffectName, 0.55f, TrainingBasket.EFFECT_SECONDS);
        var range = scene.Create(RangeName);
        var start = GameScene.PlayerStart;

        // Near, middle and far targets in the open lane ahead of the start, clear of pillars and crates;
        // the farther, the higher, so none hides another from the start. One stands straight ahead.
        (float X, float Z, float Diameter, float Height)[] targets =
        {
            (-4f, -21f, 1.5f, 1.2f), (4f, -21f, 1.5f, 1.2f),
            (0f, -16f, 1.6f, 1.5f),
            (-6f, -13f, 1.9f, 2.4f), (6f, -13f, 1.9f, 2.4f),
            (-4f, -3f, 2.4f, 3.4f), (5f, -2f, 2.4f, 3.4f), (-1f, 8f, 2.8f, 4.4f),
        };
        for (int i = 0; i < targets.Length; i++)
        {
            var (x, z, d, h) = targets[i];
            var at = new Vector3(x, 0, z);
            var board = PracticeProps.TargetBoard(scene, range, "Target" + (i + 1), at, start, d, h);
            board.Add(new TrainingTarget { Effect = targetSplash });
            DistanceSign(scene, board.Parent!, at, start, h + d / 2f + 0.4f);
        }

        // Baskets to lob milk and bananas into.
        (float X, float Z, float Diameter)[] baskets = { (-8f, -19f, 1.5f), (8f, -19f, 1.5f), (3f, -8f, 1.9f) };
        for (int i = 0; i < baskets.Length; i++)
        {
            var (x, z, d) = baskets[i];
            var basket = PracticeProps.Basket(scene, range, "Basket" + (i + 1), new Vector3(x, 0, z), d, 0.9f);
            basket.Add(new TrainingBasket { Effect = basketSplash });
        }
    }

    /// <summary>"12 m" over a target: how far it stands from the start.</summary>
    private static void DistanceSign(Scene scene, SceneObject stand, Vector3 at, Vector3 start, float height)
    {
        var flat = at - start;
        flat.Y = 0;
        var sign = scene.Create("Distance", stand);
        sign.Transform.LocalPosition = new Vector3(0, height, 0);
        sign.Add(new WorldLabel { text = ((int)MathF.Round(flat.Length())).ToString(CultureInfo.InvariantCulture) + " m", Height = 0.45f });
    }
}
