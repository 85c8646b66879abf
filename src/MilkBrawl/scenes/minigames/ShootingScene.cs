using System.Numerics;
using MilkBrawl.MiniGames;

namespace MilkBrawl.Scenes;

/// <summary>
/// "Shooting": the battle arena with no enemies, twelve targets sunk in the ground around the start that pop up
/// one after another for a minute; near ones score 1, middle ones 2, far ones (two on the east platform) 3.
/// </summary>
public static class ShootingScene
{
    public const string Name = SceneNames.Shooting;
    public const string TargetsName = "PopTargets";

    /// <summary>Where each target stands (x, ground height, z) and what it scores.</summary>
    public static readonly (Vector3 At, int Points)[] Targets =
    {
        (new(-4f, 0f, -21f), 1), (new(5f, 0f, -21f), 1), (new(-9f, 0f, -18f), 1), (new(9f, 0f, -24f), 1),
        (new(0f, 0f, -10f), 2), (new(5f, 0f, -12f), 2), (new(-13f, 0f, -12f), 2), (new(20f, 3f, -20f), 2),
        (new(2f, 0f, 3f), 3), (new(-9f, 0f, 1f), 3), (new(12f, 0f, 1f), 3), (new(25f, 3f, -27f), 3),
    };

    public static void Build(Scene scene)
    {
        var refs = GameScene.BuildBattleGround(scene, practice: true);
        PlayerControls.Build(refs);
        // As much milk as a minute of throwing can use.
        refs.Controller!.Add(new TrainingManager());

        var hud = PracticeHud.Build(scene, refs, "shoot.title");
        hud.ResultTitle.Say("shoot.result_title");
        var game = new ShootingGame
        {
            starts_when_shown = refs.HudRoot,
            score_text = hud.Left,
            time_text = hud.Right,
            info_text = hud.Info,
            result_panel = hud.Result,
            result_score_text = hud.ResultLine,
            result_best_text = hud.ResultBest,
            result_new_text = hud.ResultNew,
        };

        var splash = PracticeProps.Splash(scene, "PopSplash", 0.45f, PopUpTarget.EFFECT_SECONDS);
        var mark = scene.CreateTemplate("ScoreMark");
        mark.Add(new WorldLabel { text = "+1", Height = 0.7f, Color = Color.FromRgb(0xF5C542) });
        mark.Add(new ScoreMarkRise());

        var root = scene.Create(TargetsName);
        var start = GameScene.PlayerStart;
        var targets = new PopUpTarget[Targets.Length];
        for (int i = 0; i < Targets.Length; i++)
        {
            var (at, points) = Targets[i];
            float diameter = points switch { 1 => 1.3f, 2 => 1.5f, _ => 1.9f };
            float height = points switch { 1 => 1.2f, 2 => 1.5f, _ => 1.8f };
            var board = PracticeProps.TargetBoard(scene, root, "PopTarget" + (i + 1), at, start, diameter, height, post: false);
            var stand = board.Parent!;

            // The slot it rises from.
            var slot = scene.Create("Slot", stand);
            slot.Transform.LocalPosition = new Vector3(0, 0.012f, 0);
            slot.Add(new Model { Shape = Shape.Box, Size = new Vector3(diameter * 0.9f, 0.02f, 0.4f), Color = Color.FromRgb(0x3A3F4B) });

            var stick = scene.Create("Stick", board);
            stick.Transform.LocalPosition = new Vector3(0, -height / 2f, -0.1f);
            stick.Add(new Model { Shape = Shape.Box, Size = new Vector3(0.12f, height, 0.12f), Color = PracticeProps.Wood });
            targets[i] = board.Add(new PopUpTarget
            {
                points = points,
                sunk_depth = height + diameter / 2f + 0.4f,
                game = game,
                Effect = splash,
                ScoreMark = mark,
            });
        }
        game.targets = targets;
        root.Add(game);
        hud.HomeButton.Bind(game, nameof(ShootingGame.GoToMain));

        FrameChecker.AddTo(scene);
    }
}
