using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using static MilkBrawl.Scenes.Ui.MenuStyle;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// What every menu scene starts with: the profile, a camera, the screen overlay with the status header and a
/// title, a second overlay for popups, the navigation buttons' component and the (hidden) frame-time line.
/// </summary>
public sealed class MenuScreen
{
    public const string OverlayName = "Canvas";
    public const string PopupOverlayName = "Popups";

    public required Scene Scene { get; init; }
    public required PrefsDatabase Profile { get; init; }
    /// <summary>The screen overlay; <see cref="Body"/> is the area under the header.</summary>
    public required SceneObject Overlay { get; init; }
    /// <summary>Drawn above <see cref="Overlay"/>: popups go here.</summary>
    public required SceneObject Popups { get; init; }
    /// <summary>The area below the status header, with a margin on every side.</summary>
    public required SceneObject Body { get; init; }
    /// <summary>The status header's bar; its right part (from <see cref="StatusHeader.FreeFrom"/>) is the scene's.</summary>
    public required SceneObject HeaderBar { get; init; }
    public required StateUIController Header { get; init; }
    /// <summary>Scene changes, quitting, the record and gift popups.</summary>
    public required UIButtonController Buttons { get; init; }

    public required Label Title { get; init; }

    public const float Margin = 40f;

    public static MenuScreen Create(Scene scene, Phrase title, Color? background = null)
    {
        var profileHolder = scene.Create("Database");
        var profile = profileHolder.Add(new PrefsDatabase());

        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 2, -8);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        cam.Add(new Camera { Background = background ?? Sky });

        var overlay = scene.CreateOverlay(OverlayName);
        var header = StatusHeader.Build(scene, overlay);
        var bar = header.Object;
        var titleLabel = Text(scene, "Title", bar, ScreenRect.At(Anchors.Left, new Vector2(StatusHeader.FreeFrom, 0), new Vector2(330, 90)),
            title, 50f, Color.White, TextAlign.MiddleLeft);
        titleLabel.Shadow = new Color(0, 0, 0, 0.3f);

        var body = scene.CreateRect("Body", overlay, new ScreenRect
        {
            AnchorMin = Anchors.BottomLeft,
            AnchorMax = Anchors.TopRight,
            Pivot = Anchors.Bottom,
            Position = new Vector2(0, Margin),
            Size = new Vector2(-2 * Margin, -(StatusHeader.Height + 2 * Margin)),
        });

        overlay.Add(new FocusScope());
        var popups = scene.CreateOverlay(PopupOverlayName, sortOrder: 10);
        // Only its shown cards need room: each grows as far as it stays whole.
        popups.Get<Overlay>()!.LeastSize = Vector2.Zero;
        var buttons = profileHolder.Add(new UIButtonController());
        profileHolder.Add(new BackButtonPrompts());
        FrameChecker.AddTo(scene);

        return new MenuScreen
        {
            Scene = scene,
            Profile = profile,
            Overlay = overlay,
            Popups = popups,
            Body = body,
            HeaderBar = bar,
            Header = header,
            Buttons = buttons,
            Title = titleLabel,
        };
    }

    /// <summary>A button in the header's right corner (home, quit).</summary>
    public TapButton HeaderButton(string name, Phrase caption, Color color, string method) =>
        HeaderButton(name, caption, color).Bind(Buttons, method);

    /// <summary>A button in the header's right corner; a second one sits to the left of the first.</summary>
    public TapButton HeaderButton(string name, Phrase caption, Color color)
    {
        float x = -30 - _headerButtons * 220;
        _headerButtons++;
        if (_headerButtons == 2)
        {
            // Two buttons leave the title less room.
            Title.FontSize = 40f;
            Title.Rect!.Size = new Vector2(150, 90);
        }
        return Button(Scene, name, HeaderBar, ScreenRect.At(Anchors.Right, new Vector2(x, 0), new Vector2(200, 86)), caption, color, 38f);
    }

    private int _headerButtons;
}
