namespace MilkBrawl.Menus;

/// <summary>
/// Gives every screen's back button (the one Escape and the pad's B press, see <see cref="FocusScope.back"/>) its
/// prompt, once the scene is built: the B picture on the pad, "Esc" on the keyboard, nothing on touch. A button
/// that has a prompt already keeps its own.
/// </summary>
public sealed class BackButtonPrompts : Component, IOnFirstFrame
{
    public const float FontSize = 28f;

    public void OnFirstFrame()
    {
        foreach (var scope in Scene.FindComponents<FocusScope>(liveOnly: false))
        {
            if (scope.back is not { } back || back.Object.Get<ButtonPrompt>() != null) continue;
            var caption = back.Object.FindChild("Text")?.Get<Label>();
            ButtonPrompt.AddTo(Scene, back, PhysicalControls.Pad.B, PhysicalControls.Escape, FontSize, caption?.Color ?? Color.White);
        }
    }
}
