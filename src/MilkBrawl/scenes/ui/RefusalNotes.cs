using System.Numerics;
using MilkBrawl.Menus;

namespace MilkBrawl.Scenes.Ui;

/// <summary>Puts a refusal note (a red pill with the reason) under a menu button, or over it.</summary>
public static class RefusalNotes
{
    public const string NoteName = "RefusalNote";

    /// <param name="above">Over the button rather than under it: for a button at the foot of a popup, where a note
    /// under it would hang out of the card.</param>
    public static RefusalNote AddTo(Scene scene, SceneObject button, float minWidth = 400f, bool above = false)
    {
        float width = MathF.Max(minWidth, button.Get<ScreenRect>()?.Size.X ?? 0f);
        var rect = above
            ? new ScreenRect { Anchor = Anchors.Top, Pivot = Anchors.Bottom, Position = new Vector2(0, 6), Size = new Vector2(width, 48) }
            : new ScreenRect { Anchor = Anchors.Bottom, Pivot = Anchors.Top, Position = new Vector2(0, -6), Size = new Vector2(width, 48) };
        var pill = scene.CreatePanel(NoteName, button, rect, MenuStyle.Danger, Pictures.Rounded);
        pill.HitTarget = false;
        var text = scene.CreateLabel("Text", pill.Object, ScreenRect.Stretch(), "", MenuStyle.SmallSize, Color.White);
        pill.Object.SetActive(false);
        return button.Add(new RefusalNote { note = text, shown = pill.Object });
    }
}
