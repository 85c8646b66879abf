using System.Numerics;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Projectiles;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The aiming arc drawn while aiming is where the throw then really goes.</summary>
[Covers("player", "scenes", "engine/objects", "engine/physics")]
public class ThrowPreviewTests
{
    [Theory]
    [InlineData(0, true, CharacterControls.CameraStartPitch)]
    [InlineData(0, true, -12f)]
    [InlineData(0, true, 14f)]
    [InlineData(0, false, CharacterControls.CameraStartPitch)]
    [InlineData(0, false, -15f)]
    [InlineData(4, false, 3f)]
    [InlineData(6, false, -5f)]
    public void The_predicted_path_is_the_path_of_the_throw(int character, bool milk, float pitch)
    {
        var r = BlastRange.Start(character);
        r.H.Body.Position = new Vector3(0f, BlastRange.FloorY + 0.05f, -25f);
        r.H.Host.RunSeconds(1);
        CameraController.Bullet_Angle = pitch;
        var attack = r.H.Attack;
        if (!milk) attack.ChangeMilk();

        var predicted = ThrowPreview.Path(attack);
        Assert.True(predicted.Count > 10, $"a path of {predicted.Count} points");
        var forces = (attack.bulletForwardForce, attack.bulletUpForce, attack.skillForwardForce, attack.skillUpForce);

        attack.Attack();
        // Drawing the arc must not have touched the weapon's pushes.
        Assert.Equal(forces, (attack.bulletForwardForce, attack.bulletUpForce, attack.skillForwardForce, attack.skillUpForce));
        var thrown = milk
            ? r.Scene.FindIncludingInactive("etc/Pooling/bullet_default_0")!
            : r.Scene.Roots.Last(o => o.Name == attack.SkillBullet.Name);
        var seen = new List<Vector3>();
        var probe = thrown.Add(new Landing());
        r.H.StepUntil(() =>
        {
            if (thrown.ActiveSelf && !thrown.IsRemoved && probe.At == null) seen.Add(thrown.Transform.Position);
            return probe.At != null || !thrown.ActiveSelf || thrown.IsRemoved || seen.Count > 400;
        }, 500);
        Assert.True(seen.Count > 5, $"flew {seen.Count} steps");

        // Every place it flew through lies on the drawn path, and it comes down where the path ends.
        foreach (var p in seen)
        {
            float off = OffPath(p, predicted);
            Assert.True(off < 0.05f, $"flew through {p}, {off:0.00} off the predicted path");
        }
        // Contacts begin a little before the touch (the fast ones are caught early), so it lands near the end of the path.
        var landing = probe.At ?? seen[^1];
        Assert.True(OffPath(landing, predicted) < 0.3f, $"landed at {landing}, off the path");
        Assert.True(Vector3.Distance(landing, predicted[^1]) < 1.5f, $"landed at {landing}, predicted {predicted[^1]}");
    }

    private static float OffPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    private sealed class Landing : Component, IContactBegan
    {
        public Vector3? At;
        public void ContactBegan(Contact contact) => At ??= Transform.Position;
    }
}
