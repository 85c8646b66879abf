using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>
/// The on-screen stick: dragging on its base moves the knob (up to the rim) and publishes the direction from the
/// centre as the stick vector; lifting the finger snaps it back. Away from phones W/A/S/D write the vector instead.
/// </summary>
public sealed class JoysticController : Component, IOnFirstFrame, IOnFrame
{
    public SceneObject Stick = null!;
    public Vector3 tmp_joyvec;
    public Vector3 StickFirstPos;
    public float Radius;

    public void OnFirstFrame()
    {
        var rect = Get<ScreenRect>()!;
        float parentScale = Object.Parent?.Transform.WorldScale.X ?? 1f;
        Radius = rect.Height * 0.5f * parentScale;
        StickFirstPos = Stick.Transform.Position;
    }

    /// <summary>Bound to the base's drag: the knob follows the finger inside the rim.</summary>
    public void Drag(PointerEvent _Data)
    {
        var p = new Vector3(_Data.Position.X, _Data.Position.Y, 0f);
        var offset = p - StickFirstPos;
        var dir = offset.Length() > 0.00001f ? Vector3.Normalize(offset) : Vector3.Zero;
        tmp_joyvec = dir;
        float r = MathF.Min(Vector3.Distance(p, StickFirstPos), Radius);
        Stick.Transform.Position = StickFirstPos + dir * r;
        // Up on the screen is forward in the world.
        tmp_joyvec = new Vector3(dir.X, 0f, dir.Y);
        GameManager.instance.JoyVec = tmp_joyvec;
    }

    /// <summary>Bound to the base's end of drag.</summary>
    public void DragEnd()
    {
        Stick.Transform.Position = StickFirstPos;
        GameManager.instance.JoyVec = Vector3.Zero;
    }

    public void OnFrame()
    {
        if (Input.IsMobile) return;
        GameManager.instance.JoyVec = KeyVector(Input);
    }

    /// <summary>The keyboard's stick: D beats A, S beats W; diagonals are not shortened.</summary>
    public static Vector3 KeyVector(Input input)
    {
        var v = Vector3.Zero;
        if (input.Key(Key.A)) v.X = -1f;
        if (input.Key(Key.D)) v.X = 1f;
        if (input.Key(Key.W)) v.Z = 1f;
        if (input.Key(Key.S)) v.Z = -1f;
        return v;
    }
}
