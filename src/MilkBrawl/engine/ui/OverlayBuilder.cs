using System.Numerics;

namespace MilkBrawl.Engine.Ui;

/// <summary>Short ways for scene builders to put controls on an overlay.</summary>
public static class OverlayBuilder
{
    /// <summary>A new overlay root (1920x1080 reference, fitted to the screen).</summary>
    public static SceneObject CreateOverlay(this Scene scene, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = scene.Create(name, parent);
        o.Add(new Overlay { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An object with a rectangle under a parent on an overlay (a folder, a page, a popup).</summary>
    public static SceneObject CreateRect(this Scene scene, string name, SceneObject parent, ScreenRect rect)
    {
        var o = scene.Create(name, parent);
        o.Add(rect);
        return o;
    }

    public static Panel CreatePanel(this Scene scene, string name, SceneObject parent, ScreenRect rect, Color color, string? picture = null)
    {
        var o = scene.CreateRect(name, parent, rect);
        return o.Add(new Panel { Color = color, Picture = picture });
    }

    public static Label CreateLabel(this Scene scene, string name, SceneObject parent, ScreenRect rect, string text,
        float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var o = scene.CreateRect(name, parent, rect);
        return o.Add(new Label { text = text, FontSize = fontSize, Color = color, Align = align });
    }

    public static Label CreateLabel(this Scene scene, string name, SceneObject parent, ScreenRect rect, Phrase text,
        float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter) =>
        scene.CreateLabel(name, parent, rect, "", fontSize, color, align).Say(text.Key);

    public static TapButton CreateButton(this Scene scene, string name, SceneObject parent, ScreenRect rect, Color color,
        Phrase caption, float fontSize = 40f, Color? captionColor = null, string? picture = Pictures.Rounded)
    {
        var b = scene.CreateButton(name, parent, rect, color, "", fontSize, captionColor, picture);
        b.Object.FindChild("Text")!.Get<Label>()!.Say(caption.Key);
        return b;
    }

    /// <summary>A button: a panel to press, with its caption as a child label named "Text" (when given).</summary>
    public static TapButton CreateButton(this Scene scene, string name, SceneObject parent, ScreenRect rect, Color color,
        string? caption = null, float fontSize = 40f, Color? captionColor = null, string? picture = Pictures.Rounded)
    {
        var o = scene.CreateRect(name, parent, rect);
        o.Add(new Panel { Color = color, Picture = picture });
        if (caption != null)
            scene.CreateLabel("Text", o, ScreenRect.Stretch(), caption, fontSize, captionColor ?? Color.White);
        return o.Add(new TapButton());
    }

    /// <summary>
    /// A horizontal fader: the track (the pressed area) with a "Fill" child showing the value and a round
    /// "Handle" child riding on it.
    /// </summary>
    public static Fader CreateFader(this Scene scene, string name, SceneObject parent, ScreenRect rect,
        float min, float max, float value, bool wholeNumbers, Color? track = null, Color? fill = null, Color? handle = null)
    {
        var o = scene.CreateRect(name, parent, rect);
        o.Add(new Panel { Color = track ?? new Color(0.15f, 0.15f, 0.2f, 0.85f), Picture = Pictures.Rounded });
        var fillPanel = scene.CreatePanel("Fill", o, ScreenRect.Stretch(), fill ?? new Color(0.35f, 0.7f, 1f), Pictures.Rounded);
        fillPanel.HitTarget = false;
        float knob = rect.Size.Y * 1.6f;
        var handleRect = new ScreenRect { Size = new Vector2(knob, knob) };
        var handlePanel = scene.CreatePanel("Handle", o, handleRect, handle ?? Color.White, Pictures.Circle);
        handlePanel.HitTarget = false;
        var f = new Fader { FillPanel = fillPanel, Handle = handleRect };
        f.MinValue = min;
        f.MaxValue = max;
        f.WholeNumbers = wholeNumbers;
        f.Value = value;
        return o.Add(f);
    }
}
