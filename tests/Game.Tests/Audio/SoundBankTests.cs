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

    [Fact]
    public void Every_sound_is_loaded_under_its_name_into_a_device_that_opened()
    {
        using var device = new RecordingAudioDevice();
        var bank = new SoundBank(device);

        Assert.All(SoundRecipes.all, r => Assert.Equal(r.name, device.NameOf(bank.Id(r.sound))));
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
        Assert.Equal(0, bank.generationMilliseconds);
        Assert.Equal("none", bank.deviceName);
        director.BeginFrame(1f / 30f);
        Assert.True(director.Play(GameSound.DartHit).IsNone);
        Assert.Equal(0, director.frameSoundsStarted.Length);
    }
}
