using System.Numerics;
using MilkBrawl.Menus;

namespace MilkBrawl.Scenes.Ui;

/// <summary>Puts a refusal note (a red pill with the reason) under a menu button.</summary>
public static class RefusalNotes
{
    public const string NoteName = "RefusalNote";

    public static RefusalNote AddTo(Scene scene, SceneObject button, float minWidth = 400f)
    {
        float width = MathF.Max(minWidth, button.Get<ScreenRect>()?.Size.X ?? 0f);
        var rect = new ScreenRect { Anchor = Anchors.Bottom, Pivot = Anchors.Top, Position = new Vector2(0, -6), Size = new Vector2(width, 48) };
        var pill = scene.CreatePanel(NoteName, button, rect, MenuStyle.Danger, Pictures.Rounded);
        pill.HitTarget = false;
        var text = scene.CreateLabel("Text", pill.Object, ScreenRect.Stretch(), "", MenuStyle.SmallSize, Color.White);
        pill.Object.SetActive(false);
        return button.Add(new RefusalNote { note = text, shown = pill.Object });
    }
}
