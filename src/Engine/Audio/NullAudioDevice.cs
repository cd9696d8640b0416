/*
 * Takes the calls of an audio device without making sound, keeping only the master volume and
 * handing out empty handles.
 */
namespace Fletch.Engine.Audio;

/// <summary>An audio device that loads and plays nothing; every call is safe.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    float masterVolume = 1f;

    public bool IsOpen => false;

    public float MasterVolume
    {
        get => masterVolume;
        // The value reads back clamped: 1.5 gives 1, and NaN gives 0.
        set => masterVolume = AudioArguments.Volume(value);
    }

    public SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        // The check runs before None is returned, so a sound without samples throws here too.
        AudioArguments.CheckSound(name, samples, sampleRate);
        return SoundId.None;
    }

    public void Unload(SoundId sound) { }
    public string NameOf(SoundId sound) => null;
    public VoiceId Play(SoundId sound, float volume = 1f, float pitch = 1f) => VoiceId.None;
    public void Stop(VoiceId voice) { }
    public void StopAll() { }
    public void PauseAll() { }
    public void ResumeAll() { }
    public VoiceState StateOf(VoiceId voice) => VoiceState.Stopped;
    public void Dispose() { }
}
