/*
 * Emitters are set up in a delegate, stepped through fixed frames with Tick, and then judged by
 * particleCount and by the particles themselves. Frame lengths and counts are chosen so that the
 * expected numbers can be worked out by hand from the rate, the burst times and a one-second
 * cycle. A particle still has age 0 and its starting position after the frame that emits it, so
 * one tick is enough to examine a start. The seed test builds a scene of its own for each run
 * instead.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Particles;

namespace Fletch.Engine.Tests.Particles;

/// <summary>How many particles an emitter makes, where they start and which way they fly.</summary>
public class ParticleEmissionTests : ParticleTest
{
    /// <summary>
    /// The expected count is rate × multiplier × emitting time, which ends with the one-second
    /// cycle: 10 × 2.5 × 1 = 25, while 12 frames of 0.25 s last 3 s and still give 10. The row of
    /// 45 a second runs 32 frames, two more than a second holds, so the cycle is over when its
    /// particles are counted.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0.125f, 8, 10)]    // one second of 10 a second
    [InlineData(10f, 2.5f, 0.125f, 8, 25)]  // the multiplier scales the rate
    [InlineData(10f, 0f, 0.125f, 8, 0)]     // a multiplier of 0 silences it
    [InlineData(10f, 1f, 0.1f, 10, 10)]     // frames of 0.1 s still add up to whole particles
    [InlineData(45f, 1f, 1f / 30f, 32, 45)] // … and so do 30 a second, where float sums fall a hair short
    [InlineData(10f, 1f, 0.25f, 12, 10)]    // emission ends with the duration
    [InlineData(30f, 1f, 1f / 3f, 1, 10)]   // a long frame emits its whole share at once
    public void The_rate_times_its_multiplier_emits_over_the_duration(float rate, float multiplier, float dt, int frames, int expected)
    {
        var e = Emitter(x => { x.rateOverTime = rate; x.rateOverTimeMultiplier = multiplier; });

        Tick(frames, dt);

        // The count covers living particles, so it equals the number emitted only while none dies
        // during the run, which lasts up to 3 s.
        Assert.Equal(expected, e.particleCount);
    }

    [Theory]
    [InlineData(false, 0.25f, 10, 5)]   // one cycle: 3 at 0, 2 at 0.5
    [InlineData(true, 0.25f, 10, 13)]   // 2.5 s looping: 0, 0.5, 1, 1.5, 2
    [InlineData(true, 0.3f, 7, 13)]     // 2.1 s in frames that straddle the cycle ends
    public void Bursts_fire_once_per_cycle(bool looping, float dt, int frames, int expected)
    {
        // A burst due exactly at a frame's end waits for the next frame: ten frames of 0.25 s
        // reach 2.5 s without the burst due there, leaving 3 + 2 + 3 + 2 + 3 = 13. With 0.3 s
        // frames the first cycle ends inside the frame from 0.9 to 1.2 s, which must still fire
        // the next cycle's opening burst once.
        var e = Emitter(x =>
        {
            x.looping = looping;
            x.bursts.Add(Burst(0f, 3));
            x.bursts.Add(Burst(0.5f, 2));
        });

        Tick(frames, dt);

        Assert.Equal(expected, e.particleCount);
    }

    [Fact]
    public void A_burst_fires_in_the_frame_its_time_is_reached_and_the_multiplier_leaves_it_alone()
    {
        var e = Emitter(x =>
        {
            x.rateOverTimeMultiplier = 3f;
            x.bursts.Add(Burst(0f, 4));
            x.bursts.Add(Burst(0.5f, 6));
            x.bursts.Add(Burst(1f, 1)); // at the very end of a single cycle
        });

        var counts = new List<int>();
        for (int i = 0; i < 6; i++) { Tick(1, 0.25f); counts.Add(e.particleCount); }

        // Frame 2 ends at 0.5 s and frame 3 starts there, so the 6 arrive in frame 3. The burst at
        // 1 s has no later frame in a single cycle and therefore fires in frame 4, which ends the
        // cycle. A multiplier applied to bursts would have made the first entry 12.
        Assert.Equal(new[] { 4, 4, 10, 11, 11, 11 }, counts);
    }

    [Fact]
    public void Play_fires_the_bursts_again_and_Emit_adds_at_once()
    {
        var e = Emitter(x => x.bursts.Add(Burst(0f, 3)));
        // Six frames last 1.5 s, past the only cycle, so further particles can come only from the
        // calls below.
        Tick(6, 0.25f);
        Assert.Equal(3, e.particleCount);

        e.Play();
        Tick(1, 0.25f);
        e.Emit(2);

        // 3 survivors of the first play, 3 from the burst fired again and 2 from Emit, which needs
        // no tick to show. Play must therefore keep the particles already alive.
        Assert.Equal(8, e.particleCount);
    }

    [Fact]
    public void The_array_never_grows_past_maxParticles_and_frees_slots_as_particles_die()
    {
        // The burst asks for 25 where 10 fit, and the rate adds 40 × 0.125 = 5 a frame. Lives of
        // 0.5 s span four frames, so slots come free many times in the 5 s run.
        var e = Emitter(x =>
        {
            x.maxParticles = 10;
            x.looping = true;
            x.rateOverTime = 40f;
            x.startLifetime = new Vector2(0.5f, 0.5f);
            x.bursts.Add(Burst(0f, 25));
        });

        int most = 0, fresh = 0;
        for (int i = 0; i < 40; i++)
        {
            Tick(1, 0.125f);
            most = Math.Max(most, e.particleCount);
            // The exposed array holds living particles only, with no spare slots at its end, so
            // callers can loop over it without checking for dead ones.
            Assert.True(e.particles.Length == e.particleCount);
            foreach (var p in e.particles) if (p.age == 0f) fresh++; // emitted this frame
        }

        Assert.Equal(10, most);
        // Ten slots can yield more than 30 new particles only if they were refilled repeatedly.
        Assert.True(fresh > 30, $"dead particles' slots were hardly refilled ({fresh} emitted)");
    }

    [Theory]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Hemisphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Box)]
    public void Particles_start_inside_the_shape_and_fly_within_it_turned_with_the_node(EmitterShape shape)
    {
        // The node stands at (1, 2, 3) turned 90° about x, so its up (+y) lies along world z.
        var e = Emitter(x =>
        {
            x.shape = shape;
            x.shapeRadius = 2f;
            x.shapeAngle = 30f;
            x.boxSize = new Vector3(1f, 2f, 4f);
            x.startSpeed = new Vector2(1f, 3f);
            x.startSize = new Vector2(0.1f, 0.4f);
            x.startLifetime = new Vector2(2f, 4f);
            x.bursts.Add(Burst(0f, 200));
            x.maxParticles = 200;
        }, active: false);
        // The node is placed while the object is inactive, so the first emission already sees the
        // final position and rotation.
        e.node.Position = new Vector3(1f, 2f, 3f);
        e.node.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Assert.True(MathF.Abs(MathF.Abs(e.node.Up.Z) - 1f) < 1e-4f);
        e.sceneObject.SetActive(true);

        Tick(1, 0.1f);

        Assert.Equal(200, e.particleCount);
        var inverse = Quaternion.Inverse(e.node.Rotation);
        foreach (var p in e.particles)
        {
            // Undoes the node's placement, translation first and then rotation, so that the limits
            // below can be written in the shape's own axes. Velocity is a direction and needs the
            // rotation alone.
            var local = Vector3.Transform(p.position - e.node.Position, inverse);
            var heading = Vector3.Normalize(Vector3.Transform(p.velocity, inverse));
            float speed = p.velocity.Length();
            Assert.InRange(speed, 1f - 1e-4f, 3f + 1e-4f);
            Assert.InRange(p.size, 0.1f, 0.4f);
            Assert.InRange(p.lifetime, 2f, 4f);
            switch (shape)
            {
                case EmitterShape.Sphere:
                    Assert.True(local.Length() <= 2f + 1e-4f, $"{local} is outside the sphere");
                    break;
                case EmitterShape.Hemisphere:
                    Assert.True(local.Length() <= 2f + 1e-4f && local.Y >= -1e-4f && heading.Y >= -1e-4f, $"{local} → {heading} leaves the upper half");
                    break;
                case EmitterShape.Cone:
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && new Vector2(local.X, local.Z).Length() <= 2f + 1e-4f, $"{local} is off the cone's disc");
                    // Rounding can push the cosine just past 1, where Acos returns NaN and the
                    // comparison would fail; the clamp prevents that.
                    Assert.True(MathF.Acos(Math.Clamp(heading.Y, -1f, 1f)) * MathUtil.Rad2Deg <= 30f + 0.01f, $"{heading} is wider than 30°");
                    break;
                case EmitterShape.Box:
                    // boxSize gives full edge lengths, so (1, 2, 4) centred on the node reaches
                    // 0.5, 1 and 2 to either side.
                    Assert.True(MathF.Abs(local.X) <= 0.5f + 1e-4f && MathF.Abs(local.Y) <= 1f + 1e-4f && MathF.Abs(local.Z) <= 2f + 1e-4f, $"{local} is outside the box");
                    Assert.True(heading.Y > 1f - 1e-4f, $"{heading} is not up");
                    break;
            }
        }
        // Box particles all fly straight up, so they have no spread to measure.
        if (shape != EmitterShape.Box)
        {
            // The directions spread: not all the same way.
            float spread = 0f;
            // The distance between two unit vectors grows with their angle; 0.3 corresponds to
            // about 17°.
            foreach (var p in e.particles) spread = MathF.Max(spread, Vector3.Distance(Vector3.Normalize(p.velocity), Vector3.Normalize(e.particles[0].velocity)));
            Assert.True(spread > 0.3f, $"directions barely spread ({spread})");
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        var a = Run(seed: 7);
        var b = Run(seed: 7);
        var c = Run(seed: 8);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        static List<string> Run(int seed)
        {
            // A new scene for each run starts the random sequence from the seed again, with
            // nothing drawn by an earlier run.
            var scene = new Scene(seed, new Log(new MemoryLogSink()));
            var o = scene.CreateObject("Fx", active: false);
            var e = o.AddComponent<ParticleEmitter>();
            e.shape = EmitterShape.Sphere;
            e.looping = true;
            e.startSpeed = new Vector2(1f, 4f);
            e.startLifetime = new Vector2(0.3f, 1f);
            e.spinSpeed = new Vector2(-90f, 90f);
            e.gravityModifier = 0.5f;
            e.bursts.Add(new ParticleBurst(0f, 20));
            o.SetActive(true);
            // The 1.5 s outlast the longest life of 1 s, so the first burst is gone and the
            // comparison rests on particles emitted later.
            for (int i = 0; i < 30; i++) scene.Tick(0.05f);
            var result = new List<string>();
            foreach (var p in e.particles)
                result.Add(FormattableString.Invariant($"{p.position} {p.velocity} {p.size} {p.age} {p.lifetime} {p.rotation} {p.spinAxis}"));
            return result;
        }
    }
}
