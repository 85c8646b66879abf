/*
 * Checks how an enemy works out the forces of a throw and how it then lets the shot go.
 * ThrowForces leaves its result in the three force fields and the islow flag, and fire turns those
 * into pushes on a copied shot, so the two halves are tested apart. The tests of the first half
 * build a two-object scene with Thrower and call ThrowForces directly. The release test takes a
 * battle from the harness, writes the fields by hand and reads the shot's velocity after one step.
 */
using System.Numerics;
using MilkBrawl.Enemies;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Enemies.EnemyHarness;

namespace MilkBrawl.Tests.Enemies;

[Covers("battle", "enemies", "projectiles", "engine/loop", "engine/maths", "engine/objects", "engine/pathing", "engine/physics")]
public class ThrowTests
{
    // An enemy that does not run (no start-up), at a height, with a target at a height.
    private static (AI_System Ai, Transform Target) Thrower(float enemyY, float targetY, int aim, int seed = 5)
    {
        // Both are filled in by the scene's build callback, which runs inside Load, so they are
        // null until that call returns.
        AI_System ai = null!;
        Transform target = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", scene =>
        {
            var t = scene.Create("Target");
            t.Transform.Position = new Vector3(0, targetY, 8);
            target = t.Transform;
            var e = scene.Create("Enemy");
            e.Transform.Position = new Vector3(0, enemyY, 0);
            // The component stays disabled, so the aim, range and target given here are what
            // ThrowForces has to work with.
            ai = e.Add(new AI_System { ai_aim = aim, range = 10f, target = target, Enabled = false });
        }), seed: seed);
        host.Load("t");
        return (ai, target);
    }

    [Theory]
    // aim, near?, forward bounds, up bounds, sideways bounds
    [InlineData(0, true, 550f, 560f, 50f, 51f, 0f, 0f)]
    [InlineData(0, false, 550f, 560f, 80f, 81f, 0f, 0f)]
    [InlineData(10, true, 450f, 660f, 0f, 101f, -70f, 49f)]
    [InlineData(10, false, 450f, 660f, 10f, 151f, -70f, 49f)]
    [InlineData(4, false, 510f, 600f, 52f, 109f, -28f, 19f)]
    public void Forces_stay_within_the_aim_spread(int aim, bool near, float f0, float f1, float u0, float u1, float h0, float h1)
    {
        var (ai, _) = Thrower(0f, 0f, aim);
        float rd = near ? 4.99f : 5f; // half of the range 10 is already far
        float minF = float.MaxValue, maxF = float.MinValue, minU = float.MaxValue, maxU = float.MinValue, minH = float.MaxValue, maxH = float.MinValue;
        // Many draws are needed because the checks below want the extremes themselves to come
        // close to both ends of each band.
        for (int i = 0; i < 4000; i++)
        {
            ai.ThrowForces(rd);
            (minF, maxF) = (MathF.Min(minF, ai.bulletForwardForce), MathF.Max(maxF, ai.bulletForwardForce));
            (minU, maxU) = (MathF.Min(minU, ai.bulletUpForce), MathF.Max(maxU, ai.bulletUpForce));
            (minH, maxH) = (MathF.Min(minH, ai.bulletHorizenForce), MathF.Max(maxH, ai.bulletHorizenForce));
            // The sideways force is a whole number, so rounding must leave it unchanged.
            Assert.Equal(MathF.Round(ai.bulletHorizenForce), ai.bulletHorizenForce);
        }
        // The lowest draw must fall in the bottom 2 % of the band: for 450 to 660 that is 450 to
        // 454.21. A band that is too narrow fails as surely as one that is too wide.
        Assert.InRange(minF, f0, f0 + (f1 - f0) * 0.02f + 0.01f);
        Assert.InRange(maxF, f1 - (f1 - f0) * 0.02f - 0.01f, f1);
        Assert.InRange(minU, u0, u0 + (u1 - u0) * 0.02f + 0.01f);
        Assert.InRange(maxU, u1 - (u1 - u0) * 0.02f - 0.01f, u1);
        // Whole numbers can hit their ends exactly, so with an aim of 10 both -70 and 49 must have
        // come up.
        Assert.Equal(h0, minH);
        Assert.Equal(h1, maxH);
        Assert.False(ai.islow);
    }

    [Theory]
    // Heights compared as whole units: [2, 3) against [2, 3) is level, even 0.9 apart.
    [InlineData(2.05f, 2.95f, 0f, false)]
    [InlineData(2.95f, 2.05f, 0f, false)]
    [InlineData(0.5f, 3.2f, 2.7f * 50f + 50f, false)]   // lower: throw higher
    [InlineData(3.5f, 0.2f, 3.3f * 30f, true)]          // higher: throw down
    [InlineData(-0.5f, 0.5f, 0f, false)]                // both truncate to 0
    public void Height_correction(float enemyY, float targetY, float added, bool low)
    {
        var (ai, _) = Thrower(enemyY, targetY, aim: 0);
        ai.ThrowForces(8f);
        // Distance 8 is past half the range, so the base is the far band of 80 to 81. From 0.5 up
        // to 3.2 the correction is 2.7 × 50 + 50 = 185, which makes the up force 265 to 266.
        Assert.InRange(ai.bulletUpForce - added, 80f - 0.01f, 81f + 0.01f);
        Assert.Equal(low, ai.islow);
    }

    [Fact]
    public void A_downward_throw_stays_downward_until_its_release_even_if_the_target_climbs()
    {
        var (ai, target) = Thrower(3.5f, 0.2f, aim: 0);
        ai.ThrowForces(8f);
        // The target is now above the enemy, but the direction was settled when the forces were
        // worked out and must not follow it.
        target.Position = new Vector3(0, 5f, 8f);
        Assert.True(ai.islow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Release_pushes_the_copy_forward_sideways_and_up_or_down_once(bool low)
    {
        var h = Start();
        var ai = h.Spawn(-20f);
        h.Host.Step();
        ai.Transform.Rotation = MathX.FromEuler(0, 90f, 0); // facing +x; right is -z
        ai.bulletForwardForce = 550f;
        ai.bulletHorizenForce = -50f;
        ai.bulletUpForce = 100f;
        ai.islow = low;
        ai.fire();
        // fire clears the flag in both cases, so a downward throw does not carry over into the
        // next one.
        Assert.False(ai.islow);
        var shots = h.Scene.FindAllByTag(MilkBrawl.Battle.BattleTags.AI_Bullet);
        var shot = Assert.Single(shots);
        Assert.Equal(ai.shotspawn!.Position, shot.Transform.Position);
        var body = shot.Get<Body>()!;
        // The pushes show up in the velocity only once a physics step has run.
        h.Host.Step();
        // One step of each force on the shot: force × 0.02 / mass, plus gravity.
        float perNewton = 0.02f / body.Mass;
        var v = body.Velocity;
        var right = ai.Transform.Right;
        Assert.Equal(550f * perNewton, Vector3.Dot(v, ai.Transform.Forward), 0.05f);
        Assert.Equal(-50f * perNewton, Vector3.Dot(v, right), 0.05f);
        float up = Vector3.Dot(v, MathX.Up), lift = 100f * perNewton;
        // The lower bound leaves room for two steps of gravity, 9.81 × 0.02 × 2 ≈ 0.39. The sign
        // of the lift is what tells a low throw from a high one.
        Assert.InRange(up, (low ? -lift : lift) - 9.81f * 0.02f * 2f, (low ? -lift : lift) + 0.01f);
    }
}
