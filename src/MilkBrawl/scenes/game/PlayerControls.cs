using System.Numerics;
using MilkBrawl.Player;

namespace MilkBrawl.Scenes;

/// <summary>The battle's player controls: the milk pool, the on-screen stick and buttons, the weapon icons, the fall-out volume.</summary>
public static class PlayerControls
{
    public const string PoolingName = PoolNames.Folder;
    public const string TouchControlsName = "TouchControls";
    public const string StickName = "Stick";
    public const string KnobName = "Knob";
    public const string ButtonControllerName = "ButtonController";
    public const string WeaponIconsName = "WeaponIcons";
    /// <summary>The battle screen's panel of ammunition counters.</summary>
    public const string AmmoPanelName = "Ammo";

    private static readonly Color ControlColor = new(1f, 1f, 1f, 0.35f);
    private static readonly Color KnobColor = new(1f, 1f, 1f, 0.8f);
    private static readonly Color AttackColor = new(0.95f, 0.35f, 0.3f, 0.8f);
    private static readonly Color ActionColor = new(0.25f, 0.55f, 0.95f, 0.75f);

    public static void Build(BattleSceneRefs refs)
    {
        var scene = refs.Scene;

        // The milk pool: the chosen character's weapons fill it with 20 projectiles when they start.
        scene.Create(PoolingName, refs.Etc);

        var hud = refs.HudRoot!;
        // The button handlers find the player 1 s and 2 s after the scene starts, so they sit on an object active
        // from the start; the HUD they serve stays off until loading ends. The hold button relays its presses here.
        var handlers = scene.Create(ButtonControllerName);
        var buttons = handlers.Add(new GameButtonController());
        var hold = handlers.Add(new AttackButton());

        // The weapon icons light up behind the ammunition counters to show which weapon is up.
        var icons = WeaponIcons(scene, hud);
        foreach (var character in refs.Characters)
            if (character.Get<PlayerAttack>() is { } weapons) weapons.bullet_image = icons;

        // Phones get a stick and buttons; a desktop plays with keys and the mouse.
        var touch = scene.Create(TouchControlsName, hud);
        touch.Add(new TouchOnly());

        var stickBase = scene.CreatePanel(StickName, touch,
            new ScreenRect { Anchor = Anchors.BottomLeft, Pivot = Anchors.Center, Position = new Vector2(300, 300), Size = new Vector2(340, 340) },
            ControlColor, Pictures.Circle).Object;
        var knob = scene.CreatePanel(KnobName, stickBase, ScreenRect.At(Anchors.Center, Vector2.Zero, new Vector2(150, 150)), KnobColor, Pictures.Circle);
        knob.HitTarget = false;
        var stick = stickBase.Add(new JoysticController { Stick = knob.Object });
        stickBase.Add(new PointerRelay
        {
            DragCalls = { new BoundCall(stick, nameof(JoysticController.Drag)) },
            DragEndCalls = { new BoundCall(stick, nameof(JoysticController.DragEnd)) },
        });

        // Hold to fire. Its click is bound to nothing: a tap must not throw past the ammunition and fire-rate gate.
        var attack = scene.CreatePanel("AttackButton", touch,
            new ScreenRect { Anchor = Anchors.BottomRight, Pivot = Anchors.Center, Position = new Vector2(-260, 250), Size = new Vector2(230, 230) },
            AttackColor, Pictures.Circle).Object;
        attack.Tag = ButtonTags.Attack_Button;
        scene.CreateLabel("Text", attack, ScreenRect.Stretch(), new Phrase("hud.touch.fire"), 46, Color.White);
        attack.Add(new PointerRelay
        {
            PressCalls = { new BoundCall(hold, nameof(AttackButton.PointerPressed)) },
            ReleaseCalls = { new BoundCall(hold, nameof(AttackButton.PointerReleased)) },
        });

        TapButton(scene, touch, buttons, "JumpButton", ButtonTags.Jump_Button, "hud.touch.jump", new Vector2(-520, 170), 160);
        TapButton(scene, touch, buttons, "RunButton", ButtonTags.Run_Button, "hud.touch.run", new Vector2(-500, 400), 140);
        TapButton(scene, touch, buttons, "ChangeButton", ButtonTags.Change_Button, "hud.touch.swap", new Vector2(-260, 500), 140);

        // The heal buttons the battle screen carries go through the same click handler.
        foreach (var heal in refs.HealButtons)
            heal.Get<TapButton>()?.Bind(buttons, nameof(GameButtonController.OnClick));

        // The fall-out volume comes on right after the chosen character, so it finds the player when created.
        refs.FallOut?.Add(new Replace());
    }

    /// <summary>
    /// Milk first, then banana: frames behind the counters of the battle screen's ammunition panel, or a panel of
    /// their own at the right when the screen has none.
    /// </summary>
    private static Panel[] WeaponIcons(Scene scene, SceneObject hud)
    {
        var ammo = hud.FindInSubtree(AmmoPanelName);
        if (ammo == null)
        {
            ammo = scene.CreatePanel(WeaponIconsName, hud, ScreenRect.At(Anchors.TopRight, new Vector2(-160, -34), new Vector2(360, 90)),
                new Color(0.06f, 0.08f, 0.14f, 0.55f), Pictures.Rounded).Object;
        }
        var shown = ammo.Children.ToArray();
        var milk = scene.CreatePanel("MilkSelected", ammo, ScreenRect.At(Anchors.Left, new Vector2(8, 0), new Vector2(168, 78)),
            PlayerAttack.SelectedTint, Pictures.Rounded);
        var banana = scene.CreatePanel("BananaSelected", ammo, ScreenRect.At(Anchors.Left, new Vector2(184, 0), new Vector2(168, 78)),
            PlayerAttack.UnselectedTint, Pictures.Rounded);
        milk.HitTarget = banana.HitTarget = false;
        // Not by its tint alone: the weapon in hand is also underlined.
        foreach (var frame in new[] { milk, banana })
            scene.CreatePanel(PlayerAttack.SelectedMarkName, frame.Object, ScreenRect.At(Anchors.Bottom, new Vector2(0, 5), new Vector2(132, 8)),
                Color.FromRgb(0xFBFBF7), Pictures.Rounded).HitTarget = false;
        banana.Object.FindChild(PlayerAttack.SelectedMarkName)!.SetActive(false);
        // Behind the icons and counts: those are drawn after the frames.
        foreach (var o in shown) o.MoveToLast();
        return new[] { milk, banana };
    }

    private static void TapButton(Scene scene, SceneObject parent, GameButtonController handler, string name, string tag,
        string captionKey, Vector2 position, float size)
    {
        var b = scene.CreateButton(name, parent,
            new ScreenRect { Anchor = Anchors.BottomRight, Pivot = Anchors.Center, Position = position, Size = new Vector2(size, size) },
            ActionColor, new Phrase(captionKey), 36, Color.White, Pictures.Circle);
        b.Object.Tag = tag;
        b.Bind(handler, nameof(GameButtonController.OnClick));
    }

    /// <summary>
    /// Hides the touch controls below it where the platform is not a phone. Only what is drawn goes: the stick keeps
    /// reading the keys there.
    /// </summary>
    public sealed class TouchOnly : Component, IOnCreate
    {
        public void OnCreate()
        {
            if (Input.IsMobile) return;
            foreach (var e in Object.GetAllInChildren<ScreenElement>(includeInactive: true)) e.Enabled = false;
        }
    }
}
