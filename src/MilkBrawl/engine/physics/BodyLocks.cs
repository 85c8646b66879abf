using Jitter2.Dynamics;

namespace MilkBrawl.Engine.Physics;

/// <summary>Axes along which a body may not move or about which it may not turn (world axes).</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    MoveX = 1, MoveY = 2, MoveZ = 4,
    TurnX = 8, TurnY = 16, TurnZ = 32,
    /// <summary>No turning at all: what a walking character wants.</summary>
    Turn = TurnX | TurnY | TurnZ,
    Move = MoveX | MoveY | MoveZ,
}

internal static class BodyLocksExtensions
{
    public static MotionAxes ToAllowed(this BodyLocks locks)
    {
        var allowed = MotionAxes.All;
        if ((locks & BodyLocks.MoveX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((locks & BodyLocks.MoveY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((locks & BodyLocks.MoveZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((locks & BodyLocks.TurnX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((locks & BodyLocks.TurnY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((locks & BodyLocks.TurnZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }
}
