/*
 * Checks the angle, interpolation, rotation and colour helpers with fixed inputs and known
 * answers. Angles are in degrees, with +x as right, +y as up and +z as forward. The rotation tests
 * turn one of these axes by the quaternion under test and compare where it ends up, mostly through
 * AssertClose. No test keeps state or depends on another.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Engine;

/// <summary>The angle and vector helpers the camera, the aim and the walkers turn by, against worked examples.</summary>
[Covers("engine/maths")]
public class MathXTests
{
    /// <summary>
    /// The pitches stay between -90 and 90, where a rotation has one reading. A negative angle
    /// comes back wrapped: -20 reads as 340.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-20f, 200f, -35f)]
    [InlineData(0f, -90f, 0f)]
    [InlineData(60f, 0f, 120f)]
    public void Euler_angles_read_back_as_set_each_within_0_to_360(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.FromEuler(x, y, z));
        Assert.Equal(MathX.Wrap360(x), e.X, 2);
        Assert.Equal(MathX.Wrap360(y), e.Y, 2);
        Assert.Equal(MathX.Wrap360(z), e.Z, 2);
    }

    /// <summary>
    /// With the view vertical, yaw and roll turn about the same axis and cannot be told apart. The
    /// reading must put the whole turn into the yaw and leave the roll at exactly zero. A pitch of
    /// -90 reads as 270.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f)]
    [InlineData(-90f, 250f)]
    public void Looking_straight_down_or_up_keeps_the_heading_and_reads_no_roll(float pitch, float yaw)
    {
        var q = MathX.FromEuler(pitch, yaw, 0);
        var e = MathX.ToEuler(q);
        Assert.Equal(MathX.Wrap360(pitch), e.X, 1);
        Assert.Equal(yaw, e.Y, 1);
        Assert.Equal(0f, e.Z);
        // The angles read back give the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, MathX.FromEuler(e))) > 0.9999f);
    }

    [Fact]
    public void A_positive_pitch_tips_the_forward_axis_down_and_yaw_turns_it_right()
    {
        // At a pitch of 30° the forward axis drops by sin 30° = 0.5 and keeps cos 30° = √3/2 of
        // its length along z.
        AssertClose(new Vector3(0, -0.5f, MathF.Sqrt(3) / 2), Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(30, 0, 0)));
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, 90, 0)));
        // Roll first, then pitch, then yaw: rolled 90° the right axis points up, where yaw leaves it; pitched 90°
        // forward points down, where yaw leaves it too (the other order would give (0, 0, −1) and (1, 0, 0)).
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathX.FromEuler(new Vector3(0, 90, 90))));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(90, 90, 0)));
    }

    /// <summary>
    /// Whole turns are added or taken off: -10 + 360 = 350 and 720.5 - 720 = 0.5. The upper end is
    /// not part of the range, so 360 itself becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-10f, 350f)]
    [InlineData(720.5f, 0.5f)]
    [InlineData(360f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(359.99995f, 0f)]   // a hair below 360 would print as 360
    [InlineData(359.9999f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Angles_wrap_into_0_to_360(float degrees, float wrapped) => Assert.Equal(wrapped, MathX.Wrap360(degrees), 4);

    /// <summary>
    /// The plain difference is brought into the range above -180 up to and including 180. From 10
    /// to 350 it is 340, which less a full turn is -20; from -100 to 90 it is 190, which becomes
    /// -170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]    // half a turn either way reads +180
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -100f, 170f)]
    [InlineData(-100f, 90f, -170f)]
    public void The_turn_between_two_headings_is_the_shorter_one(float from, float to, float delta) =>
        Assert.Equal(delta, MathX.DeltaAngle(from, to), 4);

    /// <summary>
    /// The step is a size without direction: from -1 towards -2 a step of 0.25 gives -1.25. From 9
    /// a step of 3 stops at 10 and does not overshoot to 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(-1f, -2f, 0.25f, -1.25f)]
    public void Moving_towards_a_value_steps_by_at_most_the_limit_and_lands_on_it(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(from, to, step), 5);

    /// <summary>
    /// The fraction is held to 0 to 1 before it is used, so -1 gives the first end and 3 the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 3f, 10f)]
    [InlineData(4f, 2f, 0.5f, 3f)]
    public void Lerp_goes_part_way_and_no_further_than_either_end(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, MathX.Lerp(a, b, t), 5);
        Assert.Equal(Math.Clamp(t, 0f, 1f), MathX.Clamp01(t));
    }

    /// <summary>
    /// In the 45° row the dot product is 3 and the lengths are √2 and 3, so the cosine is 1/√2
    /// whatever the second length is.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 3f, 0f, 0f, 45f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]   // no direction: no angle
    public void The_angle_between_directions_ignores_their_lengths(float ax, float ay, float az, float bx, float by, float bz, float degrees) =>
        Assert.Equal(degrees, MathX.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 2);

    [Fact]
    public void Normalising_keeps_the_direction_and_gives_nothing_for_no_length()
    {
        AssertClose(new Vector3(0, 0, 1), MathX.NormalizedOrZero(new Vector3(0, 0, 7)));
        // A vector this short counts as having no length; dividing by it would blow rounding noise
        // up into a direction.
        Assert.Equal(Vector3.Zero, MathX.NormalizedOrZero(new Vector3(1e-7f, 0, 0)));
    }

    /// <summary>
    /// For a vertical direction the cross product with the world's up has no length, or next to
    /// none in the last row, so the right axis cannot come from it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 1f, -1f)]
    [InlineData(0f, 1f, 0f)]     // straight up: any right will do, forward must still be up
    [InlineData(0f, -3f, 0f)]
    [InlineData(1e-7f, 1f, 0f)]
    public void A_look_rotation_points_forward_along_the_direction_with_its_up_above(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = MathX.LookRotation(dir);
        AssertClose(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(dir)), 4);
        // Only a quaternion of length 1 turns vectors without also scaling them.
        Assert.Equal(1f, q.Length(), 4);
        // Unless the direction is vertical, the view's up leans upwards and its right stays level.
        if (MathF.Abs(Vector3.Normalize(dir).Y) < 0.99f)
        {
            Assert.True(up.Y > 0f);
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 4);
        }
    }

    /// <summary>
    /// Here the direction and the given up are parallel, so some other up has to be used. The rows
    /// cover all three axes because a substitute fixed to one of them would itself be parallel in
    /// one row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void A_look_along_the_up_it_is_given_still_points_forward_along_it(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = MathX.LookRotation(dir, dir);
        AssertClose(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(1f, q.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), dir), 4);
    }

    [Fact]
    public void No_direction_looks_nowhere_in_particular()
    {
        // A zero vector cannot be normalised, so the result is no turn at all instead of NaN
        // values.
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        Assert.Equal("(1.00, -2.50, 0.13)", MathX.Format(new Vector3(1, -2.5f, 0.126f)));
    }

    [Fact]
    public void Colours_come_from_hex_values_and_blend_only_between_their_ends()
    {
        // Each pair of hex digits is one channel over 255: 0x33 is 51, and 51 / 255 = 0.2.
        var c = Color.FromRgb(0x336699, 0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), c);
        Assert.Equal(new Color(1f, 0f, 128 / 255f), Color.FromRgb(0xFF0080));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), c.WithAlpha(1f));
        // A quarter of the way, red is 0.2 + 0.25 × 0.8 = 0.4. Alpha is blended like the colours:
        // 0.5 + 0.25 × 0.5 = 0.625.
        var mid = Color.Lerp(new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(1, 0, 0.5f, 1), 0.25f);
        Assert.Equal(0.4f, mid.R, 5);
        Assert.Equal(0.3f, mid.G, 5);
        Assert.Equal(0.575f, mid.B, 5);
        Assert.Equal(0.625f, mid.A, 5);
        // Fractions of 2 and -1 must stop at the ends; going on would give channels outside 0 to
        // 1.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(Color.Black, Color.Lerp(Color.Black, Color.White, -1f));
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers the vector as a whole
    /// and absorbs the rounding of float trigonometry.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
