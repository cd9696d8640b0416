/*
 * Renders single layers through a Synth and checks the samples by measurement rather than against
 * stored audio. Most tests go through Render, which gets a buffer and adds one layer; pitch is
 * then read by counting zero crossings, and level from peaks, averages or one sample. Tests of
 * something other than the envelope use Flat, so that the level stays out of their result. The
 * last test mixes two layers and calls Finish after both are in.
 */
using Fletch.Game.Audio;

namespace Fletch.Game.Tests.Audio;

/// <summary>The synthesizer's parts heard one at a time: pitch, sweep, envelope, filter, noise.</summary>
public sealed class SynthTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case hears what another rendered.
    /// </summary>
    readonly Synth synth = new();

    float[] Render(float seconds, Layer layer)
    {
        var b = synth.Buffer(seconds);
        synth.Add(b, layer);
        return b;
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle. The scan starts at 1 at the
    /// earliest because it reads the sample before; a wave that starts at zero therefore gets no
    /// count for its start.
    /// </summary>
    static int RisingCrossings(float[] b, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < to; i++) if (b[i - 1] < 0f && b[i] >= 0f) n++;
        return n;
    }

    /// <summary>
    /// No attack, decay or release and a sustain of 1: full level throughout.
    /// </summary>
    static readonly Envelope Flat = Envelope.Adsr(0f, 0f, 1f, 0f);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Each_oscillator_cycles_at_its_frequency(Waveform wave)
    {
        var b = Render(0.1f, new Layer(wave, 0f, 0.1f, 441f, Flat));
        // 441 Hz for 0.1 s is 44.1 cycles; the range leaves one either way for the phase at the
        // ends.
        Assert.InRange(RisingCrossings(b, 0, b.Length), 43, 45);
        Assert.InRange(b.Max(), 0.9f, 1.01f);
        Assert.InRange(b.Average(), -0.02f, 0.02f);
    }

    [Fact]
    public void A_sweep_slides_the_pitch_from_its_first_frequency_to_its_last()
    {
        var b = Render(1f, new Layer(Waveform.Sine, 0f, 1f, 200f, Flat) { frequencyTo = 800f });
        int tenth = synth.Samples(0.1f);
        // An exponential slide: 200 → 230 Hz in the first tenth, 696 → 800 Hz in the last.
        Assert.InRange(RisingCrossings(b, 0, tenth), 19, 23);
        // The pitch averages about 747 Hz here, so some 75 crossings.
        Assert.InRange(RisingCrossings(b, b.Length - tenth, b.Length), 72, 78);
    }

    public static TheoryData<Envelope, float, float> EnvelopePoints => new()
    {
        { Envelope.Pluck(0.01f, 0.1f), 0.005f, 0.5f },             // halfway up the attack
        { Envelope.Pluck(0.01f, 0.1f), 0.11f, 1f / MathF.E },      // one decay time after the attack
        { Envelope.Pluck(0.01f, 0.1f), 0.31f, MathF.Exp(-3f) },
        { Envelope.Adsr(0.01f, 0.1f, 0.5f, 0.2f), 0.06f, 0.75f },  // halfway down to the sustain level
        { Envelope.Adsr(0.01f, 0.1f, 0.5f, 0.2f), 0.5f, 0.5f },    // held
        { Envelope.Adsr(0.01f, 0.1f, 0.5f, 0.2f), 0.9f, 0.25f },   // halfway through the release
    };

    [Theory]
    [MemberData(nameof(EnvelopePoints))]
    public void The_envelope_shapes_the_level_over_the_layer(Envelope envelope, float at, float level)
    {
        // A 1 Hz square is ±1 all through, so what is left is the envelope.
        var b = Render(1f, new Layer(Waveform.Square, 0f, 1f, 1f, envelope));
        // The magnitude is compared because the square is in its negative half by 0.9 s.
        Assert.Equal(level, MathF.Abs(b[synth.Samples(at)]), 2);
        Assert.True(MathF.Abs(b[^1]) < 0.01f, "the release ends in silence");
    }

    [Theory]
    [InlineData(100f, 0.8f, 1.01f)]
    [InlineData(8000f, 0f, 0.1f)]
    public void The_low_pass_lets_low_tones_through_and_holds_high_ones_back(float frequency, float least, float most)
    {
        var b = Render(0.2f, new Layer(Waveform.Sine, 0f, 0.2f, frequency, Flat) { lowPass = 500f });
        // Past the filter's first milliseconds.
        float peak = b.Skip(synth.Samples(0.05f)).Max(MathF.Abs);
        Assert.InRange(peak, least, most);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_another_for_another_seed()
    {
        Layer noise = new(Waveform.Noise, 0f, 0.1f, 0f, Flat);
        var a = Render(0.1f, noise);
        // The same synth renders again, so noise that ran on from the first render would fail
        // here.
        Assert.Equal(a, Render(0.1f, noise));
        Assert.NotEqual(a, Render(0.1f, noise with { seed = 2 }));
        Assert.InRange(a.Average(), -0.05f, 0.05f);
        Assert.InRange(a.Max(MathF.Abs), 0.9f, 1f);
    }

    [Fact]
    public void Finish_brings_a_loud_mix_down_to_the_peak_and_ends_on_silence()
    {
        // Gains of 3 and 2 push the mix well past full scale, so Finish has to scale it down.
        var b = Render(0.2f, new Layer(Waveform.Square, 0f, 0.2f, 220f, Flat, gain: 3f));
        synth.Add(b, new Layer(Waveform.Saw, 0f, 0.2f, 330f, Flat, gain: 2f));
        synth.Finish(b);
        Assert.Equal(Synth.Peak, b.Max(MathF.Abs), 4);
        Assert.Equal(0f, b[^1]);
    }
}
