namespace Fletch.Game.Audio;

/// <summary>
/// One voice of a sound: a waveform from <see cref="start"/> for <see cref="length"/> seconds,
/// its pitch sliding (exponentially) from <see cref="frequency"/> to <see cref="frequencyTo"/>,
/// shaped by its envelope and scaled by <see cref="gain"/>, then through a two-pole low-pass whose
/// cutoff slides from <see cref="lowPass"/> to <see cref="lowPassTo"/> and a one-pole high-pass
/// (a cutoff of 0 leaves that filter out). A noise layer's frequency is not used.
/// </summary>
public readonly record struct Layer(Waveform wave, float start, float length, float frequency, Envelope envelope, float gain = 1f)
{
    /// <summary>The frequency at the layer's end; 0 keeps <see cref="frequency"/>.</summary>
    public float frequencyTo { get; init; }

    /// <summary>The low-pass cutoff in Hz at the start; 0 for none.</summary>
    public float lowPass { get; init; }

    /// <summary>The low-pass cutoff at the end; 0 keeps <see cref="lowPass"/>.</summary>
    public float lowPassTo { get; init; }

    /// <summary>The high-pass cutoff in Hz; 0 for none.</summary>
    public float highPass { get; init; }

    /// <summary>The part of each cycle a square wave is high.</summary>
    public float duty { get; init; } = 0.5f;

    /// <summary>The noise generator's seed, so two noise layers of a sound can differ.</summary>
    public uint seed { get; init; } = 1;
}
