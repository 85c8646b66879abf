/*
 * Checks characters whose kinematic body is driven by a CharacterMotor: falling, walking, sliding,
 * climbing, keeping apart, being knocked back and being hit by a ball. Walker builds such a
 * character, and a test steers it with Move, steps the host and compares positions with values
 * worked out from the geometry. A direction given to Move lasts over later steps until the next
 * call, so one call can cover seconds of walking. Body positions are at the feet, so a height of
 * zero means standing on the ground.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Physics;

/// <summary>Characters on kinematic bodies, moved by their motor alone (as the battle's enemies are).</summary>
[Covers("engine/loop", "engine/maths", "engine/objects", "engine/physics")]
public class KinematicMotorTests
{
    private const float Radius = 0.42f, Height = 1.7f;

    /// <summary>A character with its origin at its feet, as the enemies are built.</summary>
    private static (Body Body, CharacterMotor Motor) Walker(Scene s, string name, Vector3 feet)
    {
        var o = s.Create(name);
        o.Transform.Position = feet;
        var body = o.Add(new Body { Mass = 40f, Locks = BodyLocks.Turn, CanSleep = false, Friction = 0f, Kinematic = true });
        // The capsule is raised by half its height, so its lowest point is at the object's origin.
        // Without this offset every expected standing height below would be wrong by 0.85.
        o.Add(new CapsuleCollider { Radius = Radius, Height = Height, Center = new Vector3(0, Height / 2f, 0) });
        return (body, o.Add(new CharacterMotor { MoveSpeed = 3f }));
    }

    [Fact]
    public void It_falls_as_gravity_pulls_lands_on_the_ground_and_stands_there()
    {
        (Body Body, CharacterMotor Motor) w = (null!, null!);
        var host = Start(s =>
        {
            Ground(s);
            w = Walker(s, "w", new Vector3(0, 5, 0));
        });
        // The feet start at 5 m, and that fall takes about one second, so after half a second the
        // character must still be in the air.
        host.RunSeconds(0.5);
        // Half a second of free fall: about g t² / 2 = 1.2 m.
        Assert.InRange(5f - w.Body.Position.Y, 1.1f, 1.35f);
        Assert.False(w.Motor.IsGrounded);
        host.RunSeconds(2);
        Assert.True(w.Motor.IsGrounded);
        Assert.InRange(w.Body.Position.Y, -0.01f, 0.01f);
        // Standing must be steady: over two more seconds the position may not creep or sink, to
        // three decimals.
        var at = w.Body.Position;
        host.RunSeconds(2);
        Assert.Equal(at.Y, w.Body.Position.Y, 3);
        Assert.Equal(at.X, w.Body.Position.X, 3);
    }

    [Fact]
    public void It_walks_at_its_pace_slides_along_a_wall_and_climbs_a_ramp()
    {
        (Body Body, CharacterMotor Motor) slider = (null!, null!), climber = (null!, null!);
        var host = Start(s =>
        {
            Ground(s, 80);
            // A wall along x, in the slider's way to the north-east.
            Box(s, "wall", new Vector3(0, 1.5f, 3f), new Vector3(30, 3, 1));
            // The character starts 2.5 m from the wall's face and walks diagonally, so it meets
            // the wall within the run and has only its x motion left.
            slider = Walker(s, "slider", new Vector3(-5, 0, 0));
            // An 18° ramp rising towards -z up to 3 m, then a platform.
            var turn = MathX.FromEuler(-MathF.Atan2(3, 9) * MathX.Rad2Deg, 0, 0);
            var ramp = Box(s, "ramp", new Vector3(20, 1.5f, -4.5f), new Vector3(4, 0.4f, MathF.Sqrt(81 + 9)));
            // The pitch tilts the box up towards +z, and the half turn about the vertical, applied
            // after it, makes it rise towards -z. The box is as long as the slope, √(9² + 3²) ≈
            // 9.49, and so runs from z = 0 to the platform's edge at z = -9.
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI) * turn;
            Box(s, "platform", new Vector3(20, 1.5f, -13), new Vector3(8, 3, 8));
            climber = Walker(s, "climber", new Vector3(20, 0, 3));
        });
        slider.Motor.Move(new Vector3(1, 0, 1));
        climber.Motor.Move(new Vector3(0, 0, -1));
        host.RunSeconds(1);
        slider.Motor.Move(new Vector3(1, 0, 1));
        host.RunSeconds(3);
        // Stopped by the wall's face (z = 2.5) less the radius, still moving along it.
        Assert.InRange(slider.Body.Position.Z, 2.5f - Radius - 0.02f, 2.5f - Radius + 0.01f);
        // Four seconds along the wall must bring more than 3 m of x travel, so a character that
        // sticks to the wall fails.
        Assert.True(slider.Body.Position.X > -5f + 3f, $"slid along to x {slider.Body.Position.X}");
        Assert.Equal(0f, slider.Body.Position.Y, 2);
        // The walk of 14 m takes under 5 s at 3 m/s. The limit of 400 steps ends the loop if the
        // climber gets stuck, and the assertions below then fail.
        for (int i = 0; i < 400 && climber.Body.Position.Z > -11f; i++) host.Step();
        climber.Motor.Move(Vector3.Zero);
        host.RunSeconds(0.5);
        // Up the ramp and standing on the platform's top.
        Assert.True(climber.Body.Position.Z < -10.5f, $"z {climber.Body.Position.Z}");
        Assert.InRange(climber.Body.Position.Y, 2.99f, 3.01f);
        Assert.True(climber.Motor.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.7f, false)]
    public void It_steps_onto_a_low_ledge_and_is_stopped_by_a_high_one(float ledge, bool onTop)
    {
        (Body Body, CharacterMotor Motor) w = (null!, null!);
        var host = Start(s =>
        {
            Ground(s);
            // The ledge starts at z = 3 and ends at z = 21. Three seconds at 3 m/s cover about 9
            // m, enough to reach it but not to walk off its far end.
            Box(s, "ledge", new Vector3(0, ledge / 2f, 12), new Vector3(6, ledge, 18));
            w = Walker(s, "w", new Vector3(0, 0, 0));
        });
        host.RunSeconds(0.2);
        w.Motor.Move(new Vector3(0, 0, 1));
        host.RunSeconds(3);
        if (onTop)
        {
            Assert.True(w.Body.Position.Y > ledge - 0.01f && w.Body.Position.Y < ledge + 0.01f, $"at {w.Body.Position}");
            Assert.True(w.Body.Position.Z > 3.5f);
        }
        else
        {
            // The high ledge acts as a wall: the character stays on the ground with its centre one
            // radius before the edge, at z = 2.58.
            Assert.Equal(0f, w.Body.Position.Y, 2);
            Assert.InRange(w.Body.Position.Z, 3f - Radius - 0.02f, 3f - Radius + 0.01f);
        }
    }

    [Fact]
    public void Characters_keep_out_of_each_other_and_of_a_dynamic_character()
    {
        var walkers = new List<(Body Body, CharacterMotor Motor)>();
        Body? player = null;
        var host = Start(s =>
        {
            Ground(s);
            // Neighbours start about 0.32 m apart although two radii need 0.84, so the walkers
            // begin overlapped and have to be pushed apart as well as kept apart.
            for (int i = 0; i < 4; i++) walkers.Add(Walker(s, $"w{i}", new Vector3(-6 + i * 0.1f, 0, i * 0.3f)));
            var p = s.Create("player");
            p.Transform.Position = new Vector3(0, 0, 0);
            // Unlike the walkers, this body is not kinematic, so contacts could push it. Nothing
            // steers it, so whatever it moves comes from the crowd.
            player = p.Add(new Body { Mass = 60f, Locks = BodyLocks.Turn, CanSleep = false, Friction = 0f });
            p.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        });
        var playerStart = player!.Position;
        for (int step = 0; step < 250; step++)
        {
            // Everyone walks at the player.
            foreach (var w in walkers) w.Motor.Move(player.Position - w.Body.Position);
            host.Step();
        }
        var all = walkers.Select(w => (Pos: w.Body.Position, R: Radius)).Append((Pos: player.Position, R: 0.4f)).ToArray();
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
            {
                var d = all[i].Pos - all[j].Pos;
                // Only the horizontal distance counts, since upright capsules on level ground
                // overlap exactly when it is less than the sum of their radii. The check below
                // allows 0.05 of overlap.
                float flat = new Vector2(d.X, d.Z).Length();
                Assert.True(flat >= all[i].R + all[j].R - 0.05f, $"{i} and {j} overlap: {flat}");
            }
        // The crowd does not shove the player away.
        Assert.True(Vector3.Distance(playerStart, player.Position) < 0.3f, $"player moved to {player.Position}");
    }

    [Fact]
    public void A_blast_knocks_it_back_by_force_step_and_mass_and_ground_friction_stops_it()
    {
        (Body Body, CharacterMotor Motor) w = (null!, null!);
        var host = Start(s =>
        {
            Ground(s, 80);
            w = Walker(s, "w", new Vector3(0, 0, 0));
        });
        // The character settles first, so that it is on the ground and friction can act from the
        // first sliding step.
        host.RunSeconds(0.5);
        var start = w.Body.Position;
        // From 2 m behind at ground level, within a 6 m radius: strength × (1 − 2/6) away.
        w.Body.AddBlastForce(9000f, new Vector3(0, 0, -2), 6f);
        // The force acts for one step and is divided by the mass: 9000 × 2/3 × 0.02 / 40 = 3 m/s.
        // The 2 m are measured to the body's position at the feet, not to the middle of the
        // capsule.
        var expected = 9000f * (1f - 2f / 6f) * GameTime.DefaultPhysicsStep / 40f;
        // The knock-back is read before any step has run, so the motor must have it as soon as the
        // blast is added.
        Assert.Equal(expected, w.Motor.KnockBack.Length(), 3);
        host.Step();
        float v0 = w.Body.Velocity.Z;
        // One step of friction may take up to 5 percent, but the blast must not add speed a second
        // time.
        Assert.InRange(v0, expected * 0.95f, expected * 1.001f);
        host.RunSeconds(3);
        // The knock-back must reach exactly zero and not merely fade towards it.
        Assert.Equal(Vector3.Zero, w.Motor.KnockBack);
        Assert.InRange(w.Body.Velocity.Length(), 0f, 1e-3f);
        // Sliding to a stop under friction: about v² / (2 μ g).
        float slid = w.Body.Position.Z - start.Z;
        float stop = expected * expected / (2f * w.Motor.GroundFriction * 9.81f);
        Assert.InRange(slid, stop * 0.9f, stop * 1.15f);
        Assert.Equal(0f, w.Body.Position.Y, 2);
    }

    [Fact]
    public void A_ball_thrown_at_it_touches_it_once_and_bounces_off_it()
    {
        Listener? log = null;
        Body? ball = null;
        var host = Start(s =>
        {
            Ground(s);
            var (body, _) = Walker(s, "w", new Vector3(0, 0, 0));
            log = body.Object.Add(new Listener());
            ball = Ball(s, "ball", new Vector3(0, 1, -4), gravity: false).Get<Body>()!;
            ball.Drag = 0;
        });
        // The ball hangs still without gravity while the character settles.
        host.RunSeconds(0.3);
        // The surfaces meet when the ball's centre is at z = -0.67, the two radii added, which
        // takes about 0.28 s at 12 m/s.
        ball!.Velocity = new Vector3(0, 0, 12);
        host.RunSeconds(1);
        // Only entries for the ball are counted, as the listener logs contacts with other objects
        // too.
        Assert.Equal(1, log!.Log.Count(e => e == "began:ball"));
        Assert.True(ball.Velocity.Z < 0f || ball.Position.Z < -Radius, "the ball does not pass through");
        Assert.Equal(0f, log.Began[0].OtherObject.Transform.Position.X, 2);
    }
}
