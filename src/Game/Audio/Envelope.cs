namespace Fletch.Game.Audio;

/// <summary>
/// How a layer's loudness moves over its length: a linear rise over <see cref="attack"/> seconds,
/// then a fall toward <see cref="sustain"/> over <see cref="decay"/> seconds — a straight line,
/// or with <see cref="exponential"/> a curve falling by e every <see cref="decay"/> seconds — held
/// there, and a linear fade to silence over the last <see cref="release"/> seconds.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release, bool exponential = false)
{
    /// <summary>A struck sound: a quick rise and an exponential fall, faded out over its last <paramref name="release"/> seconds.</summary>
    public static Envelope Pluck(float attack, float decay, float release = 0.01f) => new(attack, decay, 0f, release, true);

    /// <summary>A held sound: attack, linear decay to the sustain level, release.</summary>
    public static Envelope Adsr(float attack, float decay, float sustain, float release) => new(attack, decay, sustain, release);
}
