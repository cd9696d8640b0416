namespace Fletch.Game.Audio;

/// <summary>What a layer of a sound sounds like before its envelope and filters.</summary>
public enum Waveform
{
    Sine,
    /// <summary>High for the layer's duty of each cycle, low for the rest.</summary>
    Square,
    Triangle,
    Saw,
    /// <summary>White noise from a fixed seed, so a sound renders the same every time.</summary>
    Noise,
}
