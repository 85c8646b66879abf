using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Projectiles;

namespace MilkBrawl.Scenes;

/// <summary>
/// The battle scene "Game". The arena, HUD, loading screen, pause menu and characters are built here and in
/// the arena and HUD files of this class; the player controls and the enemies have builders of their own.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";
    public const string LeavePopupName = "LeavePopup";
    public const string ControllerName = "GameManager";
    public const string CharactersName = "Characters";
    public const string EtcName = "etc";
    public const string LoadingCameraName = "Loading Camera";

    /// <summary>The battle: the ground, then the player's controls and the enemies.</summary>
    public static void Build(Scene scene)
    {
        var refs = BuildBattleGround(scene, practice: false);
        PlayerControls.Build(refs);
        EnemyContent.Build(refs);
        FrameChecker.AddTo(scene);
    }

    /// <summary>
    /// Everything of a battle but the player controls and the enemies: the profile and battle controller, the
    /// arena, the seven waiting characters, the loading screen and camera, the HUD and the pause menu.
    /// The practice scenes build on this too.
    /// </summary>
    public static BattleSceneRefs BuildBattleGround(Scene scene, bool practice)
    {
        // The profile is created first: everything else reads it.
        var controllerObject = scene.Create(ControllerName);
        controllerObject.Add(new PrefsDatabase());
        var gm = controllerObject.Add(new GameManager { is_practice = practice });

        // Hit, kill and hurt feedback for the screen, read from the game's events.
        scene.System<BattleFeedback>();

        var arena = BuildArena(scene, out var fallOut);
        fallOut.SetActive(false);

        var loadingCamera = scene.Create(LoadingCameraName);
        loadingCamera.Transform.Position = new Vector3(0f, 34f, -62f);
        loadingCamera.Transform.LookAt(new Vector3(0f, 0f, -4f));
        var loadingCam = loadingCamera.Add(new Camera { FieldOfView = 55f, Depth = 10f, Background = Color.FromRgb(0x9FD3F0) });

        var folder = scene.Create(CharactersName);
        var characters = new SceneObject[CharacterCatalog.Count];
        for (int i = 0; i < characters.Length; i++)
        {
            var c = CharacterFactory.Build(scene, CharacterCatalog.All[i], folder, asTemplate: false);
            c.Transform.Position = PlayerStart;
            characters[i] = c;
        }
        // The characters' pooled milk comes back to its pool when it leaves this arena.
        if (scene.FindTemplate(CharacterControls.MilkTemplate)?.Get<MilkInActive>() is { } milk) milk.Bounds = ShotBounds;
        var spawner = scene.Create("CharacterGenerate");
        spawner.Add(new CharacterGenerate { character_list = characters });
        // After the chosen character is active, so what sits on the fall-out volume finds the player.
        spawner.Add(new ActivateAfterSpawn { targets = [fallOut] });

        var etc = scene.Create(EtcName);

        var hud = BuildHud(scene);
        foreach (var c in characters) c.Get<PlayerController>()!.item_gage = hud.ItemGage;

        gm.loading_camera = loadingCam;
        gm.game_ui_folder = hud.Root;
        gm.loading_ui_folder = hud.Loading;
        gm.loading_gage = hud.LoadingGage;
        gm.loading_text = hud.LoadingText;
        gm.game_result_text = hud.Result;
        gm.hp = hud.Hp;
        gm.exp = hud.Exp;
        gm.level_text = hud.Level;
        gm.exp_text = hud.ExpText;
        gm.gold_text = hud.GoldText;
        gm.sp_text = hud.SpText;
        gm.hp_text = hud.HpText;
        gm.kill_text = hud.KillText;
        gm.time_text = hud.TimeText;
        gm.item_text = hud.ItemText;
        gm.sense_slider = hud.Sensitivity;

        var menu = hud.Setting.Add(new UISettingController { setting_menu = hud.SettingMenu, sense_slider = hud.Sensitivity });
        hud.OpenButton.Bind(menu, nameof(UISettingController.SettingButton));
        hud.ResumeButton.Bind(menu, nameof(UISettingController.ResumeButton));
        // Leaving counts as a death: it asks first, over the pause menu.
        var leave = Ui.MenuStyle.ConfirmPopup(scene, LeavePopupName, hud.Setting, new Phrase("confirm.leave.title"), new Phrase(practice ? "confirm.leave.practice" : "confirm.leave.line"),
            new Phrase("pause.home"), out var leaveNow);
        leaveNow.Bind(menu, nameof(UISettingController.HomeButton));
        hud.HomeButton.Bind(leave, nameof(Menus.PopupOpener.Open));

        return new BattleSceneRefs
        {
            Scene = scene,
            Arena = arena,
            Etc = etc,
            HudRoot = hud.Root,
            Canvas = hud.Canvas,
            Characters = characters,
            Controller = controllerObject,
            IsPractice = practice,
            FallOut = fallOut,
            HealButtons = hud.HealButtons,
        };
    }
}
