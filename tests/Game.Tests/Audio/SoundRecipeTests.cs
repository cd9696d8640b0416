using Fletch.Game.Audio;

namespace Fletch.Game.Tests.Audio;

/// <summary>Every sound of the game as start-up renders it: the same every time, and shaped to play well.</summary>
public sealed class SoundRecipeTests
{
    public static TheoryData<GameSound> Sounds()
    {
        var data = new TheoryData<GameSound>();
        foreach (var s in Enum.GetValues<GameSound>()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_renders_the_same_samples_every_time_whatever_was_rendered_before(GameSound sound)
    {
        var recipe = SoundRecipes.Of(sound);
        var first = recipe.Render(new Synth());
        var synth = new Synth();
        foreach (var other in SoundRecipes.all) other.Render(synth);
        Assert.Equal(first, recipe.Render(synth));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_starts_at_once_peaks_below_clipping_and_ends_in_silence(GameSound sound)
    {
        var synth = new Synth();
        var recipe = SoundRecipes.Of(sound);
        var b = recipe.Render(synth);

        Assert.Equal(sound, recipe.sound);
        Assert.Equal(synth.Samples(recipe.seconds), b.Length);
        Assert.All(b, x => Assert.True(float.IsFinite(x)));
        float peak = b.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.9f);
        // Heard within 50 ms of the event (the whooshes swell, the others strike).
        Assert.True(b.Take(synth.Samples(0.05f)).Max(MathF.Abs) > 0.05f * peak, "silent at its start");
        // Died away: its last 10 ms are quiet, the last sample silent, so a voice ends without a click.
        Assert.True(b.Skip(b.Length - synth.Samples(0.01f)).Max(MathF.Abs) < 0.06f * peak, "still loud at its end");
        Assert.Equal(0f, b[^1]);
        Assert.InRange(b.Average(), -0.01f, 0.01f);
    }
}
