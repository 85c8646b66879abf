namespace MilkBrawl.Engine.Ui;

/// <summary>Called each time the host draws the screen, before it draws the texts shown this frame.</summary>
public interface IOnScreenDraw
{
    void OnScreenDraw();
}
