
namespace MilkBrawl.Menus;

/// <summary>
/// Says why a button's press was refused: the button shakes for a moment and a short reason shows under it for
/// 2 seconds. Sits on the button; the handlers that refuse call <see cref="Refuse"/> with the pressed control.
/// </summary>
public sealed class RefusalNote : Component, IOnFrame
{
    public const float SHOW_SECONDS = 2f;
    public const float SHAKE_SECONDS = 0.35f;
    /// <summary>How far the button swings to each side, in layout pixels.</summary>
    public const float SHAKE_PIXELS = 14f;
    public const string HideCall = nameof(Hide);

    /// <summary>The reason, under the button; hidden while nothing was refused.</summary>
    public Label note = null!;
    /// <summary>What shows and hides with the reason (its backing); the label's own object when none.</summary>
    public SceneObject? shown;

    private ScreenRect? _rect;
    private float _restX;
    private float _shakeLeft;

    /// <summary>Shows the reason (its string-table name) on the button, if it carries a note; a press without one is refused quietly.</summary>
    public static void Refuse(SceneObject? button, string reasonKey) => button?.Get<RefusalNote>()?.Show(reasonKey);

    public void Show(string reasonKey)
    {
        note.Say(reasonKey);
        Shown.SetActive(true);
        // Over the neighbours the note reaches into: the button, and the card it sits on, come to the front.
        Object.MoveToLast();
        Object.Parent?.MoveToLast();
        if (_rect == null)
        {
            _rect = Object.Get<ScreenRect>();
            _restX = _rect?.Position.X ?? 0f;
        }
        _shakeLeft = SHAKE_SECONDS;
        CancelCall(HideCall);
        CallLater(HideCall, SHOW_SECONDS);
    }

    public void Hide() => Shown.SetActive(false);

    private SceneObject Shown => shown ?? note.Object;

    /// <summary>Whether the reason is on screen.</summary>
    public bool Showing => Shown.ActiveSelf;

    public void OnFrame()
    {
        if (_rect == null || _shakeLeft <= 0f) return;
        _shakeLeft = MathF.Max(0f, _shakeLeft - Time.UnscaledDelta);
        // A few quick swings that die away.
        float t = SHAKE_SECONDS - _shakeLeft;
        float swing = MathF.Sin(t * 55f) * SHAKE_PIXELS * (_shakeLeft / SHAKE_SECONDS);
        var p = _rect.Position;
        _rect.Position = new System.Numerics.Vector2(_restX + swing, p.Y);
    }
}
