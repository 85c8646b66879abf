using System.Numerics;

namespace MilkBrawl.Engine.Controls;

/// <summary>
/// Turns a pointer that is held or not, frame by frame, into the touch phases of one finger: Began on the
/// first held frame, then Moved or Stationary, Ended on the frame it is let go. The desktop's touch mode
/// plays the mouse through one of these; scripted input plays fingers through them.
/// </summary>
public sealed class FingerTracker
{
    private Vector2 _last;

    public FingerTracker(int fingerId = 0) => FingerId = fingerId;

    public int FingerId { get; }

    /// <summary>The finger is on the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>This frame's touch for the pointer's position (pixels, origin bottom-left), or none while it stays up.</summary>
    public Touch? Next(Vector2 position, bool held)
    {
        if (held)
        {
            if (!IsDown)
            {
                IsDown = true;
                _last = position;
                return new Touch(FingerId, position, Vector2.Zero, TouchPhase.Began);
            }
            var d = position - _last;
            _last = position;
            return new Touch(FingerId, position, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        if (!IsDown) return null;
        IsDown = false;
        var end = position - _last;
        _last = position;
        return new Touch(FingerId, position, end, TouchPhase.Ended);
    }

    /// <summary>Lifts the finger without a normal release (focus lost): Canceled, or none if it was up.</summary>
    public Touch? Cancel()
    {
        if (!IsDown) return null;
        IsDown = false;
        return new Touch(FingerId, _last, Vector2.Zero, TouchPhase.Canceled);
    }

    /// <summary>A window position (origin top-left, y down) as a screen position (origin bottom-left, y up).</summary>
    public static Vector2 FromWindow(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);
}
