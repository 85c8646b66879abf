namespace MilkBrawl.Engine.Ui;

/// <summary>
/// A part of the screen whose buttons the keyboard and gamepad move between: a menu screen, or a popup laid
/// over it. The topmost active scope owns the focus; going back (Escape, gamepad B) presses its
/// <see cref="back"/> button, and does nothing where it has none (a menu screen itself).
/// </summary>
public sealed class FocusScope : Component, IOnCreate, IOnRemove
{
    public TapButton? back;

    internal int Registration;

    public void OnCreate() => Scene.System<MenuFocus>().Register(this);

    public void OnRemoved() => Scene.FindSystem<MenuFocus>()?.Unregister(this);
}
