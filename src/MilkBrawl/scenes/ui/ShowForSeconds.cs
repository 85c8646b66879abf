
namespace MilkBrawl.Scenes.Ui;

/// <summary>Hides its object some seconds of game time after it first shows (a goal line at a game's start).</summary>
public sealed class ShowForSeconds : Component, IOnFirstFrame
{
    public const string HideCall = nameof(Hide);

    public float seconds = 6f;

    public void OnFirstFrame() => CallLater(HideCall, seconds);

    public void Hide() => Object.SetActive(false);
}
