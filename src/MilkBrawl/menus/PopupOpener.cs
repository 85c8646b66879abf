namespace MilkBrawl.Menus;

/// <summary>Opens and closes one popup, for buttons to call.</summary>
public sealed class PopupOpener : Component
{
    public SceneObject popup = null!;

    public void Open() => popup.SetActive(true);
    public void Close() => popup.SetActive(false);
}
