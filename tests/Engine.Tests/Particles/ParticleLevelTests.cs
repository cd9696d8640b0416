/*
 * Level text goes through LevelLoader.LoadText into a fresh scene, and the tests look at what
 * comes out: a template's emitter or a LevelLoadException. The first test compares the loaded
 * fields with the text, then instantiates the template and plays the copy to show that the two
 * share no burst. The second gives one emitter several bad values and expects them gathered in a
 * single exception, each with its file and field.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Particles;

namespace Fletch.Engine.Tests.Particles;

/// <summary>Emitters written in a level file: every setting read by name, bad values reported.</summary>
public class ParticleLevelTests
{
    static readonly ComponentTypes Types = new();

    [Fact]
    public void An_emitter_block_loads_every_setting_and_copies_keep_their_own_bursts()
    {
        var scene = new Scene(1, new Log(new MemoryLogSink()));
        LevelLoader.LoadText("""
            templates:
              - name: BoardBreak
                components:
                  - type: ParticleEmitter
                    duration: 0.4
                    looping: true
                    playOnActivate: false
                    startLifetime: [0.5, 0.9]
                    startSpeed: [3, 6]
                    startSize: [0.08, 0.16]
                    startColor: "#ff8800"
                    endColor: [1, 1, 1, 0.5]
                    fadeOut: false
                    gravityModifier: 1.5
                    drag: 0.8
                    shape: Hemisphere
                    shapeRadius: 0.3
                    shapeAngle: 40
                    boxSize: [1, 2, 3]
                    rateOverTime: 0
                    rateOverTimeMultiplier: 2
                    bursts:
                      - { time: 0, count: 24 }
                      - { time: 0.2, count: 6 }
                    maxParticles: 64
                    renderMode: Cube
                    spinSpeed: [-360, 360]
                    worldSpace: false
            scene:
              - name: Effects
            """, "particles.yaml", scene, Types);

        var e = scene.GetTemplate("BoardBreak").GetComponent<ParticleEmitter>();
        Assert.Equal((0.4f, true, false), (e.duration, e.looping, e.playOnActivate));
        Assert.Equal((new Vector2(0.5f, 0.9f), new Vector2(3f, 6f), new Vector2(0.08f, 0.16f)), (e.startLifetime, e.startSpeed, e.startSize));
        // The hex pairs are scaled by 255: ff gives 1, 88 gives 136 / 255 ≈ 0.533 and 00 gives 0.
        Assert.Equal(new Color(1f, 0x88 / 255f, 0f), e.startColor);
        Assert.Equal((new Color(1f, 1f, 1f, 0.5f), false), (e.endColor, e.fadeOut));
        Assert.Equal((1.5f, 0.8f), (e.gravityModifier, e.drag));
        Assert.Equal((EmitterShape.Hemisphere, 0.3f, 40f, new Vector3(1f, 2f, 3f)), (e.shape, e.shapeRadius, e.shapeAngle, e.boxSize));
        Assert.Equal((0f, 2f, 64), (e.rateOverTime, e.rateOverTimeMultiplier, e.maxParticles));
        // Bursts are turned into tuples, which compare by value, and their order in the list must
        // match the file.
        Assert.Equal(new[] { (0f, 24), (0.2f, 6) }, e.bursts.Select(b => (b.time, b.count)));
        Assert.Equal((ParticleRenderMode.Cube, new Vector2(-360f, 360f), false), (e.renderMode, e.spinSpeed, e.worldSpace));

        scene.Begin();
        var copy = scene.Instantiate(scene.GetTemplate("BoardBreak")).GetComponent<ParticleEmitter>();
        Assert.False(copy.isPlaying); // playOnActivate: false
        // A burst is a reference object held in a list, so copying the list alone would leave both
        // emitters with the same burst, and this write would change the template as well.
        copy.bursts[0].count = 1;
        copy.Play();
        // The frame covers 0 to 0.1 s: the burst at 0 fires with its new count of 1, the one at
        // 0.2 is not yet due, and a rate of 0 adds nothing.
        scene.Tick(0.1f);

        Assert.Equal(1, copy.particleCount);
        // Read from the template's emitter, which must still hold the 24 from the file.
        Assert.Equal(24, e.bursts[0].count);
        Assert.Equal(ParticleRenderMode.Cube, copy.renderMode);
    }

    [Fact]
    public void Settings_an_emitter_cannot_play_are_each_reported_with_their_field()
    {
        var scene = new Scene(1, new Log(new MemoryLogSink()));
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadText("""
            scene:
              - name: Fx
                components:
                  - type: ParticleEmitter
                    duration: 0
                    shapeAngle: 90
                    maxParticles: -1
                    shape: Donut
                    bursts:
                      - { time: 0.1, count: -3 }
            """, "bad.yaml", scene, Types));

        var lines = ex.errors.Select(e => e.ToString()).ToList();
        // Five bad values give five errors, so loading goes on past the first one. The valid burst
        // time of 0.1 must not add a sixth.
        Assert.Equal(5, lines.Count);
        Assert.Contains(lines, l => l.Contains("ParticleEmitter.duration") && l.Contains("above 0"));
        // 90 is itself refused, as is a duration of 0 above: both limits are exclusive.
        Assert.Contains(lines, l => l.Contains("ParticleEmitter.shapeAngle") && l.Contains("below 90"));
        Assert.Contains(lines, l => l.Contains("ParticleEmitter.maxParticles"));
        // The colon ends the field name, so that the error for shapeAngle cannot satisfy this
        // check.
        Assert.Contains(lines, l => l.Contains("ParticleEmitter.shape:") && l.Contains("Donut"));
        // The path carries the burst's zero-based place in the list, which tells the author of a
        // level which entry to correct.
        Assert.Contains(lines, l => l.Contains("ParticleEmitter.bursts[0].count: must be 0 or more"));
        Assert.All(lines, l => Assert.StartsWith("bad.yaml:", l));
    }
}
