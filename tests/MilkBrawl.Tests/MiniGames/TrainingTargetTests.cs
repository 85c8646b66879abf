/*
 * Tests how the training target and basket react to a ball, in a scene with one wall-like box and
 * balls flying straight at it. Build makes the scene with either component and a tag for the
 * balls. The component leaves a copy of the effect template on a milk hit, while Touches on the
 * ball records where the ball was, so the two positions can be compared.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("battle", "minigames", "engine/loop", "engine/objects", "engine/physics")]
public class TrainingTargetTests
{
    /// <summary>Where each thrown ball was when it first touched something.</summary>
    private sealed class Touches : Component, IContactBegan
    {
        /// <summary>
        /// In order of contact, so entry 0 is the first touch, before any bounce.
        /// </summary>
        public readonly List<Vector3> At = new();
        public void ContactBegan(Contact contact) => At.Add(Transform.Position);
    }

    private sealed class Range
    {
        public required HeadlessHost Host;
        public required SceneObject Target;
        public required List<SceneObject> Balls;

        /// <summary>
        /// Looked up again on each read, so it follows effects as they come and go. The template
        /// does not show up here, or the checks for no effects would fail.
        /// </summary>
        public List<SceneObject> Effects => Host.Scene.Roots.Where(o => o.Name == "HitEffect").ToList();
    }

    /// <summary>A wall-like target at z = 5 and balls flying at it along z, from the given x and y.</summary>
    private static Range Build(bool basket, string ballTag, params Vector2[] from)
    {
        SceneObject? target = null;
        var balls = new List<SceneObject>();
        var host = new HeadlessHost(new SceneRegistry().Register("range", s =>
        {
            var effect = s.CreateTemplate("HitEffect");
            effect.Add(new Model { Shape = Shape.Sphere });
            target = s.Create("target");
            target.Transform.Position = new Vector3(0, 2, 5);
            target.Add(new BoxCollider { Size = new Vector3(4, 4, 0.2f) });
            if (basket) target.Add(new TrainingBasket { Effect = effect });
            else target.Add(new TrainingTarget { Effect = effect });
            foreach (var p in from)
            {
                var b = s.Create("ball");
                b.Tag = ballTag;
                b.Transform.Position = new Vector3(p.X, p.Y, 0);
                b.Add(new SphereCollider { Radius = 0.1f });
                // The gap to the box is 4.8 units after both thicknesses, so contact comes after
                // about 0.48 s, or 24 frames.
                b.Add(new Body { Gravity = false, Drag = 0, Velocity = new Vector3(0, 0, 10) });
                b.Add(new Touches());
                balls.Add(b);
            }
        }), frameDuration: GameTime.DefaultPhysicsStep);
        host.Load("range");
        return new Range { Host = host, Target = target!, Balls = balls };
    }

    [Theory]
    [InlineData(false, 2.5)]
    [InlineData(true, 1.0)]
    public void A_milk_hit_leaves_an_effect_where_the_milk_was_for_its_time(bool basket, double seconds)
    {
        // Off the target's centre at (0, 2) but within its half size of 2, so an effect placed at
        // the centre would be noticed.
        var range = Build(basket, BattleTags.Bullet, new Vector2(1.2f, 3.1f));
        Assert.True(range.Host.RunUntil(() => range.Effects.Count > 0, 100));
        var effect = Assert.Single(range.Effects);
        var ball = range.Balls[0].Get<Touches>()!.At[0];
        Assert.Equal(ball, effect.Transform.Position);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
        // The projectile's spot, not the target's centre.
        Assert.Equal(1.2f, effect.Transform.Position.X, 2);
        Assert.Equal(3.1f, effect.Transform.Position.Y, 2);

        // Stops 0.1 s before the effect's time is up; the 0.12 s that follow end just after it.
        range.Host.RunSeconds(seconds - 0.1);
        Assert.Single(range.Effects);
        range.Host.RunSeconds(0.12);
        Assert.Empty(range.Effects);
        Assert.True(range.Target.ActiveInHierarchy);
    }

    [Fact]
    public void Two_milk_hits_in_one_step_make_two_effects()
    {
        // Both balls start at the same distance and speed, so they touch in the same physics step.
        var range = Build(false, BattleTags.Bullet, new Vector2(-1, 1), new Vector2(1, 3));
        range.Host.RunSeconds(1);
        // Sorted by x, so the test does not depend on which contact is handled first.
        var effects = range.Effects.Select(e => e.Transform.Position.X).Order().ToArray();
        Assert.Equal(2, effects.Length);
        Assert.Equal(-1f, effects[0], 2);
        Assert.Equal(1f, effects[1], 2);
    }

    [Theory]
    [InlineData("Player", false)]
    [InlineData("Item01", false)]
    [InlineData("AI_Bullet", true)]
    [InlineData("Untagged", true)]
    public void Anything_but_player_milk_leaves_no_effect(string tag, bool basket)
    {
        var range = Build(basket, tag, new Vector2(0, 2));
        range.Host.RunSeconds(1);
        // Proves that the ball did reach the target; otherwise a miss would pass as no effect.
        Assert.NotEmpty(range.Balls[0].Get<Touches>()!.At);
        Assert.Empty(range.Effects);
    }
}
