using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public class ForceTests : PhysicsTest
{
    /// <summary>A body floating in the air with gravity off, so only what a test adds moves it.</summary>
    Rigidbody Floating(float mass = 1f, Vector3 position = default)
    {
        var body = Body(position);
        body.mass = mass;
        body.useGravity = false;
        return body;
    }

    [Theory]
    // mode, torque?, force, mass, frame time, Δv
    [InlineData(ForceMode.Force, false, 100f, 1f, 1f / 30f, 3.3333f)]
    [InlineData(ForceMode.Force, false, 100f, 4f, 1f / 3f, 8.3333f)]
    [InlineData(ForceMode.Acceleration, false, 100f, 2f, 1f / 30f, 3.3333f)]
    [InlineData(ForceMode.Impulse, false, 10f, 2f, 1f / 30f, 5f)]
    [InlineData(ForceMode.Impulse, false, 10f, 2f, 1f / 3f, 5f)]
    [InlineData(ForceMode.VelocityChange, false, 10f, 2f, 0.1f, 10f)]
    [InlineData(ForceMode.Force, true, 100f, 2f, 0.1f, 5f)]
    [InlineData(ForceMode.Impulse, true, 10f, 2f, 0.1f, 5f)]
    [InlineData(ForceMode.VelocityChange, true, 3f, 2f, 0.1f, 3f)]
    public void Each_mode_changes_the_velocity_once_at_the_next_step(ForceMode mode, bool torque, float force, float mass, float dt, float expected)
    {
        var body = Floating(mass);
        // Two halves added between the same two steps add up.
        for (int i = 0; i < 2; i++)
            if (torque) body.AddTorque(new Vector3(force / 2f, 0f, 0f), mode);
            else body.AddForce(new Vector3(force / 2f, 0f, 0f), mode);

        scene.Tick(dt);
        var after = torque ? body.angularVelocity : body.velocity;
        Assert.Equal(expected, after.X, 3);
        Assert.Equal(0f, after.Y);

        scene.Tick(dt);
        Assert.Equal(after, torque ? body.angularVelocity : body.velocity);
    }

    [Theory]
    // body position, upwards modifier, Δv for an impulse of 10 on mass 2 from (0, 0, 0) with radius 4
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f, 0f)]          // at the centre: full, straight up
    [InlineData(2f, 0f, 0f, 0f, 2.5f, 0f, 0f)]        // half the radius: half
    [InlineData(0f, 0f, 3f, 0f, 0f, 0f, 1.25f)]       // three quarters: a quarter
    [InlineData(4f, 0f, 0f, 0f, 0f, 0f, 0f)]          // at the edge: nothing
    [InlineData(6f, 0f, 0f, 0f, 0f, 0f, 0f)]          // beyond: nothing
    [InlineData(2f, 0f, 0f, 2f, 1.7678f, 1.7678f, 0f)] // seen 2 lower: the same strength, lifted by 45°
    public void An_explosion_pushes_away_with_a_linear_falloff(float x, float y, float z, float upwards, float dx, float dy, float dz)
    {
        var body = Floating(2f, new Vector3(x, y, z));
        body.AddExplosionForce(10f, Vector3.Zero, 4f, upwards, ForceMode.Impulse);
        scene.Tick(0.1f);

        Assert.Equal(dx, body.velocity.X, 3);
        Assert.Equal(dy, body.velocity.Y, 3);
        Assert.Equal(dz, body.velocity.Z, 3);
    }

    [Fact]
    public void An_explosion_in_force_mode_acts_over_the_frame()
    {
        var body = Floating(2f, new Vector3(0f, 0f, 2f));
        body.AddExplosionForce(60f, Vector3.Zero, 4f);
        scene.Tick(0.1f);

        Assert.Equal(60f * 0.5f / 2f * 0.1f, body.velocity.Z, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_a_switch_takes_effect_at_the_next_step()
    {
        var body = Body(new Vector3(0f, 5f, 0f));
        body.isKinematic = true;
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        body.AddExplosionForce(100f, new Vector3(0f, 4f, 0f), 5f, 0f, ForceMode.VelocityChange);
        Run(1f, 1f / 30f);

        Assert.Equal(new Vector3(0f, 5f, 0f), body.node.Position);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Quaternion.Identity, body.node.Rotation);

        // What was added while kinematic stays dropped; only gravity acts from now on.
        body.isKinematic = false;
        scene.Tick(0.1f);
        Assert.Equal(-9.81f * 0.1f, body.velocity.Y, 4);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
    }

    [Fact]
    public void Gravity_switched_on_pulls_from_the_next_step()
    {
        var body = Floating();
        Run(1f, 0.1f);
        Assert.Equal(Vector3.Zero, body.node.Position);

        body.useGravity = true;
        scene.Tick(0.1f);
        Assert.Equal(-0.981f, body.velocity.Y, 4);
        Assert.True(body.node.Position.Y < 0f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 3f)]
    public void Drag_damps_the_speed_per_second_whatever_the_frame_time(float dt)
    {
        var body = Floating();
        body.drag = 1f;
        body.angularDrag = 2f;
        body.velocity = new Vector3(4f, 0f, 0f);
        body.angularVelocity = new Vector3(0f, 4f, 0f);
        Run(1f, dt);

        Assert.Equal(4f * MathF.Exp(-1f), body.velocity.X, 3);
        Assert.Equal(4f * MathF.Exp(-2f), body.angularVelocity.Y, 3);
    }

    [Fact]
    public void Angular_velocity_turns_in_radians_per_second_about_the_world_axes()
    {
        var body = Floating();
        var start = MathUtil.Euler(90f, 0f, 0f);
        body.node.Rotation = start;
        body.angularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        Run(1f, 1f / 30f);

        // A quarter turn about world y after the tilt, not about the body's own (tilted) y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * start;
        Assert.True(MathUtil.Angle(expected, body.node.Rotation) < 0.5f, $"{body.node.EulerAngles}");
    }
}
