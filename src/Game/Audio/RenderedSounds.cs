using System.Diagnostics;

namespace Fletch.Game.Audio;

/// <summary>
/// The samples of every sound of the game, rendered from their recipes, in the order of
/// <see cref="SoundRecipes.all"/>. Rendering reads nothing but the recipes, so it may run on
/// another thread while the level loads (`fletch simulate` does) and give the same samples.
/// </summary>
public sealed class RenderedSounds
{
    RenderedSounds(float[][] samples, int sampleRate, double milliseconds)
    {
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.milliseconds = milliseconds;
    }

    /// <summary>The samples of each sound, indexed by <see cref="GameSound"/>.</summary>
    public float[][] samples { get; }

    public int sampleRate { get; }

    /// <summary>How long rendering took.</summary>
    public double milliseconds { get; }

    public static RenderedSounds Render(int sampleRate = Synth.DefaultSampleRate)
    {
        var synth = new Synth(sampleRate);
        var clock = Stopwatch.StartNew();
        var samples = new float[SoundRecipes.all.Count][];
        foreach (var recipe in SoundRecipes.all) samples[(int)recipe.sound] = recipe.Render(synth);
        return new RenderedSounds(samples, sampleRate, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Renders on a thread-pool thread; the caller takes the result when it needs it.</summary>
    public static Task<RenderedSounds> RenderInBackground(int sampleRate = Synth.DefaultSampleRate) =>
        Task.Run(() => Render(sampleRate));
}
