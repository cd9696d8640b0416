using System.Runtime.CompilerServices;

namespace Fletch.Game.Audio;

/// <summary>
/// The game's own small synthesizer: oscillators (sine, square, triangle, saw) and white noise
/// with pitch sweeps, envelopes and simple filters, mixed by adding layers into one buffer of mono
/// samples. Nothing in it is random: noise comes from a fixed seed per layer, so a sound renders
/// to the same samples every time, whatever was rendered before it. <see cref="Finish"/> scales a
/// buffer to <see cref="Peak"/> and fades its last milliseconds out, so no sound clips or ends in a click.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>The loudest sample a finished sound has; the mixer's volumes only lower it.</summary>
    public const float Peak = 0.85f;

    /// <summary>Seconds over which every sound fades to its final silent sample.</summary>
    public const float EndFade = 0.005f;

    public Synth(int sampleRate = DefaultSampleRate)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sound needs at least 8,000 samples a second");
        this.sampleRate = sampleRate;
    }

    public int sampleRate { get; }

    /// <summary>Samples in that many seconds, at least one.</summary>
    public int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A silent buffer of that many seconds.</summary>
    public float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>The frequency of a note by its MIDI number: 69 is A4 at 440 Hz, 60 is middle C.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Adds one layer into the buffer; the part of it past the buffer's end is left out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float[] into, in Layer layer)
    {
        int first = (int)MathF.Round(layer.start * sampleRate);
        int n = Samples(layer.length);
        int count = Math.Min(into.Length - first, n);
        if (first < 0 || count <= 0) return;

        float invRate = 1f / sampleRate;
        var wave = layer.wave;
        float freq = layer.frequency, freqStep = Step(layer.frequency, layer.frequencyTo, n);
        float phase = 0f, duty = layer.duty, gain = layer.gain, squareMean = 2f * duty - 1f;
        uint noise = layer.seed * 2654435761u | 1u;

        var env = layer.envelope;
        float attackN = MathF.Max(1f, env.attack * sampleRate), decayN = MathF.Max(1f, env.decay * sampleRate);
        float releaseN = MathF.Max(1f, env.release * sampleRate), releaseFrom = n - releaseN;
        float sustain = env.sustain, fall = env.exponential ? MathF.Exp(-1f / decayN) : 0f, curve = 1f;

        bool lowPass = layer.lowPass > 0f, highPass = layer.highPass > 0f;
        float cutoff = layer.lowPass, cutoffStep = Step(layer.lowPass, layer.lowPassTo, n);
        float lp1 = 0f, lp2 = 0f, hpLow = 0f;
        float hpCoef = highPass ? Coefficient(layer.highPass, invRate) : 0f;

        for (int i = 0; i < count; i++)
        {
            float x;
            switch (wave)
            {
                case Waveform.Sine: x = MathF.Sin(phase * MathF.Tau); break;
                // Less its mean, so a narrow pulse does not push the sound off centre.
                case Waveform.Square: x = (phase < duty ? 1f : -1f) - squareMean; break;
                case Waveform.Triangle: x = 4f * MathF.Abs(phase - 0.5f) - 1f; break;
                case Waveform.Saw: x = 2f * phase - 1f; break;
                default:
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    x = (noise >> 8) * (2f / 16777216f) - 1f;
                    break;
            }
            phase += freq * invRate;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            freq *= freqStep;

            if (lowPass)
            {
                float a = Coefficient(cutoff, invRate);
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                x = lp2;
                cutoff *= cutoffStep;
            }
            if (highPass)
            {
                hpLow += hpCoef * (x - hpLow);
                x -= hpLow;
            }

            float amp;
            if (i < attackN) amp = (i + 1) / attackN;
            else if (env.exponential)
            {
                amp = sustain + (1f - sustain) * curve;
                curve *= fall;
            }
            else
            {
                float u = i - attackN;
                amp = u < decayN ? 1f - (1f - sustain) * (u / decayN) : sustain;
            }
            if (i >= releaseFrom) amp *= (n - i) / releaseN;
            into[first + i] += x * amp * gain;
        }
    }

    /// <summary>Adds echoes: each sample comes back <paramref name="delay"/> seconds later at <paramref name="feedback"/> of its level, again and again.</summary>
    public void Echo(float[] buffer, float delay, float feedback)
    {
        int d = Samples(delay);
        for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
    }

    /// <summary>Scales the buffer so its loudest sample is <see cref="Peak"/> and fades its last <see cref="EndFade"/> seconds to 0.</summary>
    public void Finish(float[] buffer)
    {
        float peak = 0f;
        foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        float scale = peak > 0f ? Peak / peak : 0f;
        int fade = Math.Min(buffer.Length, Samples(EndFade)), fadeFrom = buffer.Length - fade;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i] * scale;
            if (i >= fadeFrom) x *= (buffer.Length - 1 - i) / (float)fade;
            buffer[i] = Math.Clamp(x, -Peak, Peak);
        }
    }

    /// <summary>The factor a value is multiplied by each sample to slide exponentially from <paramref name="from"/> to <paramref name="to"/> over n samples; 1 when it stays.</summary>
    static float Step(float from, float to, int n) =>
        from > 0f && to > 0f && to != from ? MathF.Pow(to / from, 1f / n) : 1f;

    /// <summary>The one-pole filter coefficient of a cutoff, kept below 1 so the filter stays stable.</summary>
    static float Coefficient(float cutoff, float invRate)
    {
        float w = MathF.Tau * cutoff * invRate;
        return w / (1f + w);
    }
}
