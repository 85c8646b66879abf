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
    [InlineData(0, true, 20f)]     // far down: pushed down, not up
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

    /// <summary>The range with the character standing at its far end, facing along +Z.</summary>
    private static BlastRange Facing(bool milk)
    {
        var r = BlastRange.Start();
        r.H.Body.Position = new Vector3(0f, BlastRange.FloorY + 0.05f, -25f);
        r.H.Host.RunSeconds(1);
        CameraController.Bullet_Angle = -10f;
        if (!milk) r.H.Attack.ChangeMilk();
        return r;
    }

    [Fact]
    public void The_path_has_a_point_per_step_up_to_its_limit()
    {
        var r = Facing(milk: true);
        var path = ThrowPreview.Path(r.H.Attack, maxSteps: 5);
        // The throw point and five steps; it is still climbing.
        Assert.Equal(6, path.Count);
        Assert.Equal(r.H.Attack.shotspawn.Position, path[0]);
        Assert.True(path[5].Y > path[0].Y && path[5].Z > path[0].Z + 0.5f, $"ends at {path[5]}");
    }

    [Theory]
    [InlineData(true, -10f)]
    [InlineData(true, 5f)]
    [InlineData(false, -10f)]
    public void The_path_ends_where_the_weapon_comes_within_its_radius_of_the_floor(bool milk, float pitch)
    {
        var r = Facing(milk);
        CameraController.Bullet_Angle = pitch;
        var attack = r.H.Attack;
        float radius = (milk ? attack.NomalBullet : attack.SkillBullet).Get<SphereCollider>()!.Radius;
        var path = ThrowPreview.Path(attack);
        float above = path[^1].Y - BlastRange.FloorY;
        // Touching down, not yet in the floor: the drawn end sits on the ball's underside.
        Assert.True(above > 0f && above <= radius + 1e-4f, $"ends {above} above the floor, radius {radius}");
        Assert.True(path[^2].Y - BlastRange.FloorY > radius, "the point before is still clear");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]    // a weapon that gravity does not pull flies straight
    public void A_wall_in_the_way_ends_the_path_on_its_face(bool gravity)
    {
        var r = Facing(milk: false);
        var attack = r.H.Attack;
        attack.SkillBullet.Get<Body>()!.Gravity = gravity;
        var start = attack.shotspawn.Position;
        // Its near face 3 units ahead of the throw point.
        MilkBrawl.Tests.Player.PlayerHarness.Box(r.Scene, "Wall", new Vector3(0f, BlastRange.FloorY + 5f, start.Z + 3.2f), new Vector3(20f, 10f, 0.4f));
        // The drawing's rays see what was made this frame from the next physics step on.
        r.H.Host.RunSeconds(0.1);

        var path = ThrowPreview.Path(attack);
        Assert.Equal(start.Z + 3f, path[^1].Z, 2);
        Assert.All(path, p => Assert.True(p.Z <= start.Z + 3.001f, $"{p} is through the wall"));
        // Straight without gravity: every point on the line of the first step.
        var first = Vector3.Normalize(path[1] - path[0]);
        float bend = path.Skip(2).Max(p => Vector3.Cross(p - path[0], first).Length());
        Assert.True(gravity ? bend > 0.05f : bend < 1e-3f, $"bent {bend} off the first step's line");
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
