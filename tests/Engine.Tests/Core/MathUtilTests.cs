/*
 * Tests the rotation and stepping helpers of MathUtil, with angles in degrees. Conversions are
 * compared angle by angle where the angles have one usual form, and as rotations where several
 * sets of angles mean the same turn. The stepping tests check both that a step is never too long
 * and that the last one lands exactly on the target.
 */
using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tests.Core;

public class MathUtilTests
{
    /// <summary>
    /// These x angles lie within 90° of level and the others in 0 to 360, so ToEuler can give back
    /// the very same numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(0f, 0f, 300f)]
    [InlineData(330f, 200f, 100f)]
    [InlineData(80f, 10f, 350f)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var angles = new Vector3(x, y, z);
        var back = MathUtil.ToEuler(MathUtil.Euler(angles));

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    /// <summary>
    /// These may come back as other numbers: -30 becomes 330, and (120, 10, 0) is the same rotation
    /// as (60, 190, 180). Hence the test compares rotations.
    /// </summary>
    [Theory]
    [InlineData(-30f, 200f, 45f)]
    [InlineData(90f, 40f, 20f)]   // looking straight down: y and z turn about the same axis
    [InlineData(270f, 0f, 60f)]
    [InlineData(120f, 10f, 0f)]
    public void Any_angles_come_back_as_the_same_rotation_in_0_to_360(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);

        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(back)) < 0.05f, $"{back} is not the rotation of ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_turns_z_then_x_then_y()
    {
        // Roll 90° then yaw 90°: the right axis first goes up and stays up; the forward axis turns to +x.
        var q = MathUtil.Euler(0f, 90f, 90f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), Vector3.Transform(Vector3.UnitX, q)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
    }

    /// <summary>
    /// A step of 200 is more than the widest possible angle of 180, so that turn must finish in one
    /// step.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Turns => new()
    {
        { Vector3.Zero, new Vector3(0f, 30f, 0f), 45f },
        { Vector3.Zero, new Vector3(0f, 350f, 0f), 20f },   // the short way round, across 0
        { new Vector3(10f, 20f, 0f), new Vector3(50f, 100f, 30f), 200f },
        { Vector3.Zero, new Vector3(0f, 90f, 0f), 30f },
        { new Vector3(0f, 180f, 0f), new Vector3(0f, 0f, 10f), 15f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void RotateTowards_turns_by_at_most_the_step_and_lands_exactly(Vector3 fromAngles, Vector3 toAngles, float step)
    {
        var from = MathUtil.Euler(fromAngles);
        var to = MathUtil.Euler(toAngles);
        float total = MathUtil.Angle(from, to);

        var current = from;
        int steps = 0;
        // The exact comparison ends the loop only if RotateTowards returns the target itself; the
        // bound on steps turns a near miss into a failure instead of an endless loop.
        while (current != to)
        {
            var next = MathUtil.RotateTowards(current, to, step);
            Assert.True(MathUtil.Angle(current, next) <= step + 0.01f);
            current = next;
            Assert.True(++steps <= MathF.Ceiling(total / step), $"still {MathUtil.Angle(current, to)}° short after {steps} steps");
        }
    }

    /// <summary>
    /// In the second row a full step would reach 1.15, so the result stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)]
    [InlineData(1f, -1f, 0.5f, 0.5f)]
    [InlineData(-0.2f, -0.1f, 5f, -0.1f)]
    public void MoveTowards_steps_by_at_most_the_delta_and_lands_on_the_target(float current, float target, float delta, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, delta));
}
