namespace Fletch.Engine.Audio;

/// <summary>
/// The rules every audio device applies to what it is given, so a recording shows what the real
/// device would play: volumes within [0, 1], pitches positive, and a sound that can be loaded.
/// </summary>
public static class AudioArguments
{
    /// <summary>The volume clamped to [0, 1]; not a number is silence.</summary>
    public static float Volume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>The pitch when it is finite and above zero, otherwise the sound's own pitch, 1.</summary>
    public static float Pitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;

    /// <summary>
    /// Throws an <see cref="ArgumentException"/> with a one-line message naming the sound and the
    /// argument when the sound cannot be loaded: no name, no samples, a sample rate that is not
    /// positive, or a sample that is not a finite number.
    /// </summary>
    public static void CheckSound(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sound needs a name.", nameof(name));
        if (sampleRate <= 0)
            throw new ArgumentException($"Sound '{name}': sample rate must be positive, got {sampleRate}.", nameof(sampleRate));
        if (samples.IsEmpty) throw new ArgumentException($"Sound '{name}': has no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                throw new ArgumentException($"Sound '{name}': sample {i} is {samples[i]}, not a finite number.", nameof(samples));
    }
}
