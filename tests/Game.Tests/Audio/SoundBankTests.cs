using Fletch.Engine.Audio;
using Fletch.Game.Audio;

namespace Fletch.Game.Tests.Audio;

/// <summary>The sounds loaded at start-up: all of them into a device that opened, none into one that did not.</summary>
public sealed class SoundBankTests
{
    /// <summary>A real device whose output did not open: it must be given nothing to load.</summary>
    sealed class ClosedAudioDevice : IAudioDevice
    {
        public bool IsOpen => false;
        public float MasterVolume { get; set; } = 1f;
        public SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate) => throw new InvalidOperationException($"'{name}' loaded into a device that did not open");
        public void Unload(SoundId sound) { }
        public string NameOf(SoundId sound) => null;
        public VoiceId Play(SoundId sound, float volume = 1, float pitch = 1) => throw new InvalidOperationException("played on a device that did not open");
        public void Stop(VoiceId voice) { }
        public void StopAll() { }
        public void PauseAll() { }
        public void ResumeAll() { }
        public VoiceState StateOf(VoiceId voice) => VoiceState.Stopped;
        public void Dispose() { }
    }

    /// <summary>A device that keeps what it was given to load, by name.</summary>
    sealed class SampleKeepingDevice : IAudioDevice
    {
        readonly RecordingAudioDevice inner = new();
        public readonly Dictionary<string, float[]> loaded = new();
        public bool IsOpen => true;
        public float MasterVolume { get => inner.MasterVolume; set => inner.MasterVolume = value; }
        public SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate)
        {
            // A span can't be stored in a dictionary and may point at a buffer that is used again,
            // so its contents are copied.
            loaded[name] = samples.ToArray();
            return inner.Load(name, samples, sampleRate);
        }
        public void Unload(SoundId sound) => inner.Unload(sound);
        public string NameOf(SoundId sound) => inner.NameOf(sound);
        public VoiceId Play(SoundId sound, float volume = 1, float pitch = 1) => inner.Play(sound, volume, pitch);
        public void Stop(VoiceId voice) => inner.Stop(voice);
        public void StopAll() => inner.StopAll();
        public void PauseAll() => inner.PauseAll();
        public void ResumeAll() => inner.ResumeAll();
        public VoiceState StateOf(VoiceId voice) => inner.StateOf(voice);
        public void Dispose() => inner.Dispose();
    }

    /// <summary>
    /// Each row holds a function and not a finished bank, because the bank must load into the
    /// device that the test creates. The second row blocks until the background rendering is done
    /// and then passes its result in.
    /// </summary>
    public static TheoryData<string, Func<IAudioDevice, SoundBank>> Banks => new()
    {
        { "rendered in place", device => new SoundBank(device) },
        { "rendered on another thread", device => new SoundBank(device, RenderedSounds.RenderInBackground().GetAwaiter().GetResult()) },
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void Each_sound_is_loaded_with_the_samples_of_its_own_recipe(string bankKind, Func<IAudioDevice, SoundBank> make)
    {
        var device = new SampleKeepingDevice();
        var bank = make(device);
        var synth = new Synth(Synth.DefaultSampleRate);

        Assert.All(SoundRecipes.all, r =>
        {
            // This ties the id to a name, and the next check ties the name to samples. Together
            // they catch a bank that mixes up two sounds, which neither would do alone.
            Assert.Equal(r.name, device.NameOf(bank.Id(r.sound)));
            // The comparison is exact, without tolerance: rendering a recipe again on a new synth
            // must give the same floats, on whichever thread it ran.
            Assert.True(r.Render(synth).AsSpan().SequenceEqual(device.loaded[r.name]), $"{bankKind}: '{r.name}' was loaded with other samples");
        });
        Assert.Equal(Synth.DefaultSampleRate, bank.sampleRate);
    }

    [Fact]
    public void Every_sound_is_loaded_under_its_name_into_a_device_that_opened()
    {
        using var device = new RecordingAudioDevice();
        var bank = new SoundBank(device);

        Assert.All(SoundRecipes.all, r => Assert.Equal(r.name, device.NameOf(bank.Id(r.sound))));
        // The bank rendered the sounds itself here, so the time it took must have been measured.
        Assert.True(bank.generationMilliseconds > 0);
        Assert.Equal("recording", bank.deviceName);
    }

    [Fact]
    public void A_device_that_did_not_open_gets_nothing_and_the_game_plays_on_silent()
    {
        var device = new ClosedAudioDevice();
        var bank = new SoundBank(device);
        var director = new SoundDirector(bank);

        Assert.All(SoundRecipes.all, r => Assert.True(bank.Id(r.sound).IsNone));
        // Zero shows that rendering was skipped as well, not just loading.
        Assert.Equal(0, bank.generationMilliseconds);
        Assert.Equal("none", bank.deviceName);
        // Starts a frame and then a sound, as the game would. Any call that reached the device's
        // Play would throw, so the director has to stop at the missing sound and report no voice
        // and no started sound.
        director.BeginFrame(1f / 30f);
        Assert.True(director.Play(GameSound.DartHit).IsNone);
        Assert.Equal(0, director.frameSoundsStarted.Length);
    }
}
