using System.Numerics;
using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>
/// The battle camera: orbits the character under drags (or the mouse), eases to a spot above and behind it that
/// depends on the pitch and on whether scenery is in the way, and turns the character to the view's yaw.
/// </summary>
public sealed class CameraController : Component, IOnFirstFrame, IOnFrame, ITriggerStayed, ITriggerExited
{
    public const string RayReturnCall = nameof(ray_return_check_temp);
    public const float RETURN_DELAY = 1f;

    public SceneObject player = null!;
    public Transform target = null!;
    public float dist = 5.2f;
    public float xSpeed = 220f;
    public float ySpeed = 100f;
    public float x;
    public float y = 13f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 70f;
    public float followSpeed = 3f;
    public float y_lv1 = -12f;
    public float y_lv2 = -25f;

    /// <summary>The orbit pitch after the last clamp, for the throwing arc.</summary>
    public static float Bullet_Angle = START_ANGLE;
    /// <summary>What <see cref="Bullet_Angle"/> holds before any orbit input: each battle scene starts from it.</summary>
    public const float START_ANGLE = 0f;

    public bool collider_check;

    public void OnFirstFrame()
    {
        target = player.Transform;
        if (!Input.IsMobile) Input.CursorLocked = true;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    public void OnFrame()
    {
        // The player's field of view is the drawn view's only: the orbit and the throws do not use it.
        if (Get<Camera>() is { } view) view.FieldOfView = Runtime.Settings.FieldOfView;
        Orbit();
        var rotate = MathX.FromEuler(y, x, 0f);
        view_mode(Vector3.Zero, rotate, y);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, rotate, MathX.Clamp01(followSpeed * Time.Delta));
        target.Rotation = MathX.FromEuler(0f, x, 0f);
    }

    private void Orbit()
    {
        if (Input.IsMobile)
        {
            var controls = Scene.FindSystem<ScreenControls>();
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Phase != TouchPhase.Moved) continue;
                if (controls != null && controls.IsPointerOverControl(t.FingerId)) continue;
                int s = GameManager.instance.touch_sensitivity;
                x += t.DeltaPosition.X * xSpeed * s * 0.001f;
                y -= t.DeltaPosition.Y * ySpeed * s * 0.001f;
                y = ClampAngle(y, yMinLimit, yMaxLimit);
                Bullet_Angle = y;
            }
        }
        else
        {
            float mx = Input.Axis(Engine.Controls.Input.MouseX), my = Input.Axis(Engine.Controls.Input.MouseY);
            if (AimAssist.Applies(Runtime) && AimAssist.Offset(Scene, target.Position, x) is { } off)
            {
                mx *= AimAssist.SlowDown;
                my *= AimAssist.SlowDown;
                float pull = AimAssist.PullPerSecond * Time.Delta;
                if (Input.Button(Engine.Controls.Input.Fire1)) x += Math.Clamp(off, -pull, pull);
            }
            int s = GameManager.instance.touch_sensitivity;
            x += mx * xSpeed * s * 0.007f;
            y -= my * ySpeed * s * 0.005f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            Bullet_Angle = y;
        }
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>Where the camera wants to be relative to the character, in the orbit's frame (x right, y up, z forward).</summary>
    public Vector3 ViewOffset(float y, bool blocked)
    {
        if (y_lv1 <= y && y < -5f) return blocked ? new(0, 2.6f, -1f) : new(0, 2.8f, -dist / 2f - 1f);
        if (y_lv2 <= y && y < y_lv1) return blocked ? new(0, 2.5f, -1f) : new(0, 2.7f, -dist / 2f);
        if (y < y_lv2) return blocked ? new(0, 2.4f, -1f) : new(0, 2.6f, -dist / 3f);
        if (y > 50f) return blocked ? new(0, 2.3f, -1f) : new(0, 2.3f, 1f - dist);
        return blocked ? new(0, 2.7f, -1f) : new(0, 2.9f, -dist);
    }

    public void view_mode(Vector3 position2, Quaternion rotate, float y)
    {
        var desired = Vector3.Transform(ViewOffset(y, collider_check), rotate) + target.Position + position2;
        Transform.Position = Vector3.Lerp(Transform.Position, desired, MathX.Clamp01(followSpeed * Time.Delta));
    }

    public void ray_return_check_temp() => collider_check = false;

    public void TriggerStayed(Collider other)
    {
        var tag = other.Object.Tag;
        collider_check = tag != BattleTags.AI_Bullet && tag != BattleTags.Enemy;
    }

    public void TriggerExited(Collider other) => CallLater(RayReturnCall, RETURN_DELAY);
}
