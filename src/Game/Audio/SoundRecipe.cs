namespace Fletch.Game.Audio;

/// <summary>
/// How one sound is made and mixed: its length, the layers it is composed of, how loud it plays
/// (<see cref="volume"/>, before the player's volumes), how many copies of it may sound at once
/// (<see cref="cap"/>) and how much each play's pitch and volume may vary, as a fraction either way.
/// </summary>
public sealed record SoundRecipe(GameSound sound, float seconds, float volume, int cap, float pitchVariation, float volumeVariation, Action<Synth, float[]> compose)
{
    /// <summary>The sound's name in the device, the trace and the summary: its enum name in lower camel case.</summary>
    public string name { get; } = char.ToLowerInvariant(sound.ToString()[0]) + sound.ToString()[1..];

    /// <summary>Renders the sound: a buffer of its length, its layers, then <see cref="Synth.Finish"/>.</summary>
    public float[] Render(Synth synth)
    {
        var buffer = synth.Buffer(seconds);
        compose(synth, buffer);
        synth.Finish(buffer);
        return buffer;
    }
}
