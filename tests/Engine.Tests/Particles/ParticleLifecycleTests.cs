/*
 * The tests watch two states: isEmitting, which ends with the duration or with Stop, and
 * isPlaying, which lasts until the remaining particles are gone too. Pulse supplies the emitter,
 * and quarter-second ticks put its half-second cycles on frame boundaries. Deactivating the object
 * discards particles and playback, whereas disabling the component only freezes them.
 */
using System.Numerics;
using Fletch.Engine.Particles;

namespace Fletch.Engine.Tests.Particles;

/// <summary>When an emitter plays, stops and goes quiet, and what activation does to it.</summary>
public class ParticleLifecycleTests : ParticleTest
{
    /// <summary>Half-second cycles, a burst of two at their start, particles living one second.</summary>
    ParticleEmitter Pulse(bool looping, bool active = true, bool playOnActivate = true) => Emitter(x =>
    {
        x.duration = 0.5f;
        x.looping = looping;
        x.playOnActivate = playOnActivate;
        // A life spans two cycles, so a looping emitter settles at two bursts of two, or four
        // particles.
        x.startLifetime = new Vector2(1f, 1f);
        x.bursts.Add(Burst(0f, 2));
    }, active);

    [Fact]
    public void A_single_cycle_plays_until_the_duration_is_over_and_its_last_particle_died()
    {
        var e = Pulse(looping: false);
        Assert.True(e.isPlaying); // at once on activation, before any frame
        Assert.Equal(0, e.particleCount);

        var playing = new List<bool>();
        var emitting = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            Tick(1, 0.25f);
            playing.Add(e.isPlaying);
            emitting.Add(e.isEmitting);
        }

        // The duration ends in frame 2; the particles of frame 1 reach their one second in frame 5.
        Assert.Equal(new[] { true, false, false, false, false, false }, emitting);
        // Particles keep age 0 in frame 1 and gain 0.25 s in each later frame, so they reach 1 s
        // in frame 5, and play ends in that same frame.
        Assert.Equal(new[] { true, true, true, true, false, false }, playing);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void A_looping_emitter_plays_until_stopped_and_its_particles_then_finish_their_lives()
    {
        var e = Pulse(looping: true);
        Tick(20, 0.25f);
        Assert.True(e.isPlaying);
        // After 5 s the bursts of 4.0 and 4.5 s are alive, aged 0.75 and 0.25 s; the one of 3.5 s
        // has died.
        Assert.Equal(4, e.particleCount); // two cycles' bursts are alive at any time

        e.Stop();
        Assert.True(e.isPlaying);
        Assert.False(e.isEmitting);
        var counts = new List<int>();
        for (int i = 0; i < 5; i++) { Tick(1, 0.25f); counts.Add(e.particleCount); }

        // The older pair reaches 1 s in the first frame after Stop and the younger one in the
        // third.
        Assert.Equal(new[] { 2, 2, 0, 0, 0 }, counts);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void Stopping_or_clearing_with_nothing_left_ends_play_at_once_and_clearing_a_looping_one_does_not()
    {
        var stopped = Pulse(looping: true);
        // No frame has run, so there are no particles to wait for and Stop ends play directly.
        stopped.Stop();
        Assert.False(stopped.isPlaying);

        var cleared = Pulse(looping: true, active: true);
        Tick(1, 0.25f);
        cleared.Clear();
        Assert.Equal(0, cleared.particleCount);
        // Clear removes particles but does not stop emission, so a looping emitter still has
        // cycles to play.
        Assert.True(cleared.isPlaying);
        cleared.Stop();
        Assert.False(cleared.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Activation_plays_from_the_start_only_when_asked_and_deactivation_leaves_nothing_running(bool playOnActivate)
    {
        var e = Pulse(looping: true, active: false, playOnActivate: playOnActivate);
        Assert.False(e.isPlaying);

        e.sceneObject.SetActive(true);
        Assert.Equal(playOnActivate, e.isPlaying);
        // Brings both cases to the same running state, so the checks up to the second activation
        // hold for either.
        if (!playOnActivate) e.Play();
        Tick(3, 0.25f); // 0.75 s: bursts at 0 and 0.5
        Assert.Equal(4, e.particleCount);

        e.sceneObject.SetActive(false);
        Assert.False(e.isPlaying);
        Assert.Equal(0, e.particleCount);
        // The scene's own tally must drop as well, not just the emitter's count.
        Assert.Equal(0, scene.particleEmitters.LiveCount);

        e.sceneObject.SetActive(true);
        Tick(1, 0.125f);
        Assert.Equal(playOnActivate, e.isPlaying);
        Assert.Equal(playOnActivate ? 2 : 0, e.particleCount);
        // A time of 0.125 shows a restart from 0; resuming would have given 0.75 + 0.125. Without
        // playOnActivate the earlier call to Play is not remembered, and the time stays 0.
        Assert.Equal(playOnActivate ? 0.125f : 0f, e.playbackTime);
    }

    [Fact]
    public void An_inactive_emitter_neither_plays_nor_emits_and_a_disabled_one_stands_still()
    {
        var idle = Pulse(looping: true, active: false);
        idle.Play();
        idle.Emit(5);
        Assert.False(idle.isPlaying);
        Assert.Equal(0, idle.particleCount);

        var frozen = Pulse(looping: true);
        Tick(1, 0.25f);
        frozen.enabled = false;
        // Two seconds pass, twice a particle's life, yet age, count and play state stay as they
        // were.
        Tick(8, 0.25f);
        Assert.Equal(2, frozen.particleCount);
        Assert.Equal(0f, frozen.particles[0].age);
        Assert.True(frozen.isPlaying);
    }
}
