
namespace MilkBrawl.Player;

/// <summary>
/// Keeps its object turned towards the camera that is drawn, upright (labels over enemies' heads); left alone when
/// no one sees the frames.
/// </summary>
public sealed class Billboard : Component, IOnFrame
{
    public void OnFrame()
    {
        if (Scene.Runtime.Unseen) return;
        var cam = Camera.Current(Scene);
        if (cam == null) return;
        Transform.LookAt(cam.Eye, MathX.Up);
    }
}
