/*
 * Particles are emitted in a first tick and then stepped, and their state is compared with closed
 * formulas for gravity, drag, colour and spin. After serves the tests that need one particle at
 * the end of a run; the others keep the emitter so that they can change it or look at it between
 * frames. The emitting frame does not move or age a particle, so elapsed time is counted from the
 * ticks that follow it.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Particles;

namespace Fletch.Engine.Tests.Particles;

/// <summary>How particles move, turn and change colour over their lives.</summary>
public class ParticleMotionTests : ParticleTest
{
    /// <summary>One particle emitted in the first frame; the frames after it move it.</summary>
    Particle After(Action<ParticleEmitter> setup, int frames, float dt)
    {
        // The burst is added before setup runs, so setup must add no emission of its own, and it
        // must leave a life longer than frames × dt. The two count checks fail otherwise.
        var e = Emitter(x => { x.bursts.Add(Burst(0f, 1)); setup(x); });
        Tick(1, dt);
        Assert.Equal(1, e.particleCount);
        Tick(frames, dt);
        Assert.Equal(1, e.particleCount);
        return e.particles[0];
    }

    [Theory]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(2f, 0.1f, 10)]
    [InlineData(0f, 0.25f, 4)]
    public void Gravity_pulls_by_the_modifier_times_9_81(float modifier, float dt, int frames)
    {
        var p = After(x => x.gravityModifier = modifier, frames, dt);

        // With dt 0.25 and 4 frames the exact fall is 4.905. Updating velocity before position
        // falls 9.81 × 0.0625 × (1 + 2 + 3 + 4) ≈ 6.13, the far edge of the range; moving with the
        // old velocity falls only about 3.68 and lies outside it.
        float t = frames * dt, g = 9.81f * modifier;
        Assert.Equal(-g * t, p.velocity.Y, 3);
        // Stepped motion stays within half a frame's fall of the exact parabola.
        Assert.InRange(p.position.Y, -0.5f * g * t * t - 0.5f * g * t * dt - 1e-3f, -0.5f * g * t * t + 1e-3f);
        Assert.Equal(0f, p.position.X);
        Assert.Equal(0f, p.position.Z);
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 4)]
    [InlineData(0.2f, 5)]
    public void Drag_slows_a_particle_by_the_same_amount_whatever_the_frame_length(float dt, int frames)
    {
        var p = After(x => { x.startSpeed = new Vector2(4f, 4f); x.drag = 2f; }, frames, dt);

        // Each row lasts one second, so the speed must be 4 × e^-2 ≈ 0.541 in all three.
        // Multiplying by 1 - drag × dt in every frame would give about 0.43 with 0.1 s frames and
        // 0.25 with 0.25 s frames.
        Assert.Equal(4f * MathF.Exp(-2f), p.velocity.Length(), 3);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, true, 1f, 0.5f, 0.25f, 0.4f)]      // the default: the same hue, fading out
    [InlineData(1f, 1f, 1f, 1f, false, 1f, 0.5f, 0.25f, 0.8f)]     // no fade: unchanged
    [InlineData(0f, 0f, 1f, 1f, false, 0.5f, 0.25f, 0.25f, 0.8f)]  // halfway to start × end
    [InlineData(0f, 0f, 1f, 1f, true, 0.5f, 0.25f, 0.25f, 0.4f)]
    public void Halfway_through_its_life_a_particle_is_halfway_to_its_end_colour(float r, float g, float b, float a, bool fadeOut,
        float er, float eg, float eb, float ea)
    {
        // The end colour is a tint multiplied into the start, not a target in itself. In the third
        // row red goes from 1 to 1 × 0 and is 0.5 halfway, while blue goes from 0.25 to 0.25 × 1
        // and stays. Fading takes alpha from 0.8 to 0, hence 0.4.
        var p = After(x =>
        {
            x.startLifetime = new Vector2(1f, 1f);
            x.startColor = new Color(1f, 0.5f, 0.25f, 0.8f);
            x.endColor = new Color(r, g, b, a);
            x.fadeOut = fadeOut;
        }, 2, 0.25f);

        Assert.Equal(0.5f, p.normalizedAge, 4);
        var c = p.color;
        Assert.True(MathF.Abs(c.r - er) + MathF.Abs(c.g - eg) + MathF.Abs(c.b - eb) + MathF.Abs(c.a - ea) < 1e-4f, $"got {c}");
    }

    public static TheoryData<Color, Color, bool> ColourPairs => new()
    {
        { new Color(1f, 0.5f, 0.25f, 0.8f), new Color(0.3f, 0.7f, 0.9f, 0.6f), true },
        { new Color(1f, 0.5f, 0.25f, 0.8f), new Color(0.3f, 0.7f, 0.9f, 0.6f), false },
        // Past white and below black, a negative zero, and an alpha tint far from the others:
        // each channel must take its own start, its own tint and the fade on alpha alone.
        { new Color(2.5f, -0f, 0.1f, 0.9f), new Color(-1f, 3f, 0.5f, 0.2f), true },
        { new Color(0.2f, 0.4f, -0.6f, 1f), new Color(0.9f, -0f, 2f, 7f), false },
    };

    [Theory]
    [MemberData(nameof(ColourPairs))]
    public void Each_frame_a_particle_has_exactly_the_colour_its_age_gives(Color start, Color end, bool fadeOut)
    {
        var e = Emitter(x =>
        {
            // Lives differ between the six particles, so in one frame they have different
            // normalized ages, and some die while the loop below runs.
            x.startLifetime = new Vector2(0.5f, 1.5f);
            x.startColor = start;
            x.endColor = end;
            x.fadeOut = fadeOut;
            x.bursts.Add(Burst(0f, 6));
        });
        Tick(1, 0.1f);
        // The colour at the end of life. For the first pair it is (0.3, 0.35, 0.225, 0), the alpha
        // of 0.48 being multiplied away by the fade.
        var faded = new Color(start.r * end.r, start.g * end.g, start.b * end.b, start.a * end.a * (fadeOut ? 0f : 1f));
        for (int frame = 0; frame < 12; frame++)
        {
            Tick(1, 0.1f);
            foreach (var p in e.particles)
            {
                var expected = Color.Lerp(start, faded, p.normalizedAge);
                // Bits are compared because float equality takes -0 and 0 as the same. The
                // emitter's arithmetic must therefore round just as Color.Lerp does; an equivalent
                // formula with other rounding fails here.
                Assert.Equal(Bits(expected), Bits(p.color));
            }
        }

        static int[] Bits(Color c) =>
            [BitConverter.SingleToInt32Bits(c.r), BitConverter.SingleToInt32Bits(c.g), BitConverter.SingleToInt32Bits(c.b), BitConverter.SingleToInt32Bits(c.a)];
    }

    [Fact]
    public void A_new_start_colour_tints_the_particles_emitted_after_it()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var e = Emitter(x => { x.startColor = red; x.fadeOut = false; x.bursts.Add(Burst(0f, 1)); x.bursts.Add(Burst(0.5f, 1)); });
        Tick(1, 0.25f);
        Assert.Equal(red, e.particles[0].color);

        e.startColor = blue;
        // The frames run from 0.25 to 0.75 s, and the burst at 0.5 s fires in the second of them,
        // after the colour changed.
        Tick(2, 0.25f);

        Assert.Equal(2, e.particleCount);
        // The first particle keeps the start colour it was emitted with, so changing the emitter
        // does not recolour living particles.
        Assert.Equal(new[] { red, blue }, new[] { e.particles[0].color, e.particles[1].color });
    }

    [Fact]
    public void A_particle_turns_by_its_spin_speed_about_a_unit_axis()
    {
        var e = Emitter(x => { x.spinSpeed = new Vector2(90f, 90f); x.bursts.Add(Burst(0f, 1)); });
        Tick(1, 0.25f);
        // The starting rotation is read, not assumed to be 0, so only the difference counts.
        float before = e.particles[0].rotation;

        Tick(2, 0.25f);

        var p = e.particles[0];
        // Brings the difference into 0 to 360 even when the angle has wrapped: from 350 to 35
        // gives -315, then 45. The expected turn is 90 × 0.5 s = 45.
        float turned = ((p.rotation - before) % 360f + 360f) % 360f;
        Assert.Equal(45f, turned, 3);
        Assert.Equal(1f, p.spinAxis.Length(), 4);
    }

    [Fact]
    public void World_space_particles_stay_where_they_were_emitted_and_local_ones_move_in_the_node_frame()
    {
        // An angle of 0 narrows the cone to straight up, so the flight is known exactly. Only the
        // local emitter has gravity, which leaves the world particle at a steady speed of 1.
        var world = Emitter(x => { x.startSpeed = new Vector2(1f, 1f); x.shapeAngle = 0f; x.bursts.Add(Burst(0f, 1)); }, name: "World");
        var local = Emitter(x => { x.startSpeed = new Vector2(1f, 1f); x.shapeAngle = 0f; x.worldSpace = false; x.gravityModifier = 1f; x.bursts.Add(Burst(0f, 1)); }, name: "Local");
        Tick(1, 0.25f);
        Assert.Equal(Vector3.Zero, world.particles[0].position);

        // Both nodes move away and turn upside down.
        foreach (var e in new[] { world, local })
        {
            e.node.Position = new Vector3(5f, 0f, 0f);
            e.node.Rotation = MathUtil.Euler(0f, 0f, 180f);
        }
        Tick(4, 0.25f);

        var w = world.particles[0];
        // One second at speed 1 along the old up axis leads to (0, 1, 0), untouched by the node's
        // move to x = 5 and its turn.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), w.position) < 1e-4f, $"world particle at {w.position}");
        var l = local.particles[0];
        // In the node's frame it flies up its own axis, and gravity, seen from an upside-down node, pulls toward +y.
        Assert.True(MathF.Abs(l.position.X) < 1e-4f && MathF.Abs(l.position.Z) < 1e-4f, $"local particle at {l.position}");
        // It starts at 1 along the node's up axis and gains 9.81 × 1 s in the same direction.
        // Gravity must therefore be turned into the node's current frame, not the one at emission,
        // which would give 1 - 9.81.
        Assert.Equal(1f + 9.81f, l.velocity.Y, 3);
    }
}
