using System.Numerics;
using MilkBrawl.Menus;

namespace MilkBrawl.Scenes.Ui;

/// <summary>
/// The look shared by the menu screens: colours, text sizes, buttons, cards, bars and popups.
/// Sizes are reference units of the 1920x1080 overlay; the smallest text stays readable at 1280x720.
/// </summary>
public static class MenuStyle
{
    public static readonly Color Sky = Color.FromRgb(0xBFE3F5);
    public static readonly Color Ink = Color.FromRgb(0x22304A);
    public static readonly Color InkSoft = Color.FromRgb(0x5B6B82);
    public static readonly Color Paper = Color.FromRgb(0xFFFDF7);
    public static readonly Color Header = Color.FromRgb(0x1D3557, 0.94f);
    public static readonly Color BarBack = Color.FromRgb(0x2B3A55, 0.25f);
    /// <summary>The track of a bar on the dark header.</summary>
    public static readonly Color BarBackOnDark = new(1, 1, 1, 0.2f);
    public static readonly Color Dim = new(0.05f, 0.08f, 0.14f, 0.62f);

    public static readonly Color Battle = Color.FromRgb(0xF26B1D);
    public static readonly Color Shop = Color.FromRgb(0x3A6FE0);
    public static readonly Color Mini = Color.FromRgb(0x1FA89A);
    public static readonly Color Confirm = Color.FromRgb(0x2E9E4F);
    public static readonly Color Danger = Color.FromRgb(0xD64545);
    public static readonly Color Neutral = Color.FromRgb(0x7C8798);
    public static readonly Color Gold = Color.FromRgb(0xF2B518);
    public static readonly Color Sp = Color.FromRgb(0x7B61FF);
    public static readonly Color Replays = Color.FromRgb(0x3F4C63);
    public static readonly Color Exp = Color.FromRgb(0x4CC9F0);

    public static readonly Color TabActive = Color.FromRgb(0x3A6FE0);
    public static readonly Color TabInactive = Color.FromRgb(0x9AA7BA);

    public const float TitleSize = 56f;
    public const float ButtonSize = 44f;
    public const float BodySize = 38f;
    public const float SmallSize = 32f;

    /// <summary>A text by its name in the string table.</summary>
    public static Phrase T(string key) => new(key);

    public static TapButton Button(Scene scene, string name, SceneObject parent, ScreenRect rect, Phrase caption,
        Color color, float fontSize = ButtonSize)
    {
        var b = Button(scene, name, parent, rect, "", color, fontSize);
        Caption(b).Say(caption.Key);
        return b;
    }

    public static TapButton BigButton(Scene scene, string name, SceneObject parent, ScreenRect rect, Phrase caption,
        Phrase subline, Color color, float fontSize = 64f)
    {
        var b = BigButton(scene, name, parent, rect, "", "", color, fontSize);
        Caption(b).Say(caption.Key);
        b.Object.FindChild("Subline")!.Get<Label>()!.Say(subline.Key);
        return b;
    }

    public static Label Text(Scene scene, string name, SceneObject parent, ScreenRect rect, Phrase text,
        float size = BodySize, Color? color = null, TextAlign align = TextAlign.MiddleLeft) =>
        scene.CreateLabel(name, parent, rect, text, size, color ?? Ink, align);

    public static SceneObject Popup(Scene scene, string name, SceneObject overlay, Vector2 size, Phrase title, out SceneObject card)
    {
        var layer = Popup(scene, name, overlay, size, "", out card);
        card.FindChild("Title")!.Get<Label>()!.Say(title.Key);
        return layer;
    }

    /// <summary>A rounded button with a white caption (the caption is its child "Text").</summary>
    public static TapButton Button(Scene scene, string name, SceneObject parent, ScreenRect rect, string caption,
        Color color, float fontSize = ButtonSize)
    {
        var b = scene.CreateButton(name, parent, rect, color, caption, fontSize, Color.White);
        Caption(b).Shadow = new Color(0, 0, 0, 0.25f);
        return b;
    }

    /// <summary>A big button with a caption and a smaller line under it that says what it leads to.</summary>
    public static TapButton BigButton(Scene scene, string name, SceneObject parent, ScreenRect rect, string caption,
        string subline, Color color, float fontSize = 64f)
    {
        var b = Button(scene, name, parent, rect, caption, color, fontSize);
        var cap = Caption(b).Object.Get<ScreenRect>()!;
        cap.AnchorMin = new Vector2(0, 0.35f);
        var sub = scene.CreateLabel("Subline", b.Object,
            new ScreenRect { AnchorMin = Anchors.BottomLeft, AnchorMax = new Vector2(1, 0.4f), Size = Vector2.Zero },
            subline, SmallSize, new Color(1, 1, 1, 0.92f));
        sub.Shadow = new Color(0, 0, 0, 0.2f);
        return b;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label Caption(TapButton button) => button.Object.FindChild("Text")!.Get<Label>()!;

    public static Label Text(Scene scene, string name, SceneObject parent, ScreenRect rect, string text,
        float size = BodySize, Color? color = null, TextAlign align = TextAlign.MiddleLeft) =>
        scene.CreateLabel(name, parent, rect, text, size, color ?? Ink, align);

    /// <summary>A light card that groups a page's content (square: rounding scales with size and looks bloated on big cards).</summary>
    public static Panel Card(Scene scene, string name, SceneObject parent, ScreenRect rect) =>
        scene.CreatePanel(name, parent, rect, Paper);

    /// <summary>A bar: a soft track with a fill child growing from the left. Returns the fill.</summary>
    public static Panel Bar(Scene scene, string name, SceneObject parent, ScreenRect rect, Color fill, Color? track = null)
    {
        var back = scene.CreatePanel(name, parent, rect, track ?? BarBack, Pictures.Rounded);
        back.HitTarget = false;
        var f = scene.CreatePanel("Fill", back.Object, ScreenRect.Stretch(), fill, Pictures.Rounded);
        f.Fill = FillMethod.Horizontal;
        f.FillAmount = 0f;
        f.HitTarget = false;
        return f;
    }

    /// <summary>
    /// A popup: a dimmed full-screen layer that catches every press behind it, holding a card with a title.
    /// Starts hidden. Returns the layer (what opens and closes) and gives the card to fill.
    /// </summary>
    public static SceneObject Popup(Scene scene, string name, SceneObject overlay, Vector2 size, string title, out SceneObject card)
    {
        var layer = scene.CreatePanel(name, overlay, ScreenRect.Stretch(), Dim).Object;
        card = Card(scene, "Card", layer, new ScreenRect { Size = size }).Object;
        card.Add(new WholeOnScreen());
        Text(scene, "Title", card, ScreenRect.At(Anchors.Top, new Vector2(0, -36), new Vector2(size.X - 80, 70)),
            title, TitleSize, Ink, TextAlign.MiddleCenter);
        // Its own buttons take the keyboard's focus while it is open; Escape presses the scope's back button.
        layer.Add(new FocusScope());
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// A question before something that cannot be taken back (quitting, leaving a battle): a title, one line, the
    /// action in red on the left and Cancel on the right, which has the keyboard's and the pad's first focus and is
    /// what Escape presses. Returns what opens it (the layer starts hidden) and the action's button to bind.
    /// </summary>
    public static PopupOpener ConfirmPopup(Scene scene, string name, SceneObject overlay, Phrase title, Phrase line, Phrase action,
        out TapButton confirm)
    {
        var layer = Popup(scene, name, overlay, new Vector2(1000, 440), title, out var card);
        Text(scene, "Line", card, TopCenter(0, 140, 920, 60), line, BodySize, Ink, TextAlign.MiddleCenter);
        confirm = Button(scene, name + "Confirm", card, ScreenRect.At(Anchors.Bottom, new Vector2(-170, 40), new Vector2(300, 110)), action, Danger);
        var cancel = Button(scene, name + "Cancel", card, ScreenRect.At(Anchors.Bottom, new Vector2(170, 40), new Vector2(300, 110)), T("menu.cancel"), Neutral);
        var opener = layer.Add(new PopupOpener { popup = layer });
        cancel.Bind(opener, nameof(PopupOpener.Close));
        cancel.Object.Add(new FirstFocus());
        layer.Get<FocusScope>()!.back = cancel;
        return opener;
    }

    /// <summary>A rectangle of fixed size placed from the top-left corner of its parent.</summary>
    public static ScreenRect TopLeft(float x, float y, float w, float h) =>
        ScreenRect.At(Anchors.TopLeft, new Vector2(x, -y), new Vector2(w, h));

    /// <summary>A rectangle of fixed size placed from the top-right corner of its parent.</summary>
    public static ScreenRect TopRight(float x, float y, float w, float h) =>
        ScreenRect.At(Anchors.TopRight, new Vector2(-x, -y), new Vector2(w, h));

    /// <summary>A rectangle of fixed size centred at an offset from the parent's centre.</summary>
    public static ScreenRect Centered(float x, float y, float w, float h) => new()
    {
        Position = new Vector2(x, y),
        Size = new Vector2(w, h),
    };

    /// <summary>A rectangle of fixed size centred horizontally, its top at a distance from the parent's top.</summary>
    public static ScreenRect TopCenter(float x, float y, float w, float h) =>
        ScreenRect.At(Anchors.Top, new Vector2(x, -y), new Vector2(w, h));

    /// <summary>A rectangle of fixed size centred horizontally, its bottom at a distance from the parent's bottom.</summary>
    public static ScreenRect BottomCenter(float x, float y, float w, float h) =>
        ScreenRect.At(Anchors.Bottom, new Vector2(x, y), new Vector2(w, h));
}
