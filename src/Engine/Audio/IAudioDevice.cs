namespace Fletch.Engine.Audio;

/// <summary>
/// The sound output of a platform. Sounds are loaded once from mono samples and played many
/// times; a play returns a <see cref="VoiceId"/> that can stop it. Each sound has a small fixed
/// pool of voices, so a few copies of it can sound at once: a play when all are busy takes over
/// the one started longest ago, and the old play's handle then stops nothing. A play allocates
/// nothing (the recording device's list grows only past its capacity). Handles that are
/// <see cref="SoundId.None"/> or stale are ignored everywhere. Disposing unloads every sound,
/// newest first, and closes the device. The window has a real device;
/// <see cref="RecordingAudioDevice"/> lists the plays of headless runs and tests;
/// <see cref="NullAudioDevice"/> does nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>
    /// True when the device loads and plays sounds. False for a device that loads nothing: the
    /// null device, or a real one whose output did not open; there every load returns
    /// <see cref="SoundId.None"/>.
    /// </summary>
    bool IsOpen { get; }

    /// <summary>The volume every play is scaled by, within [0, 1] (clamped when set); 1 at first.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Loads a sound from mono samples in [-1, 1] at <paramref name="sampleRate"/> samples per
    /// second; the samples are copied. The name shows in recordings and messages. Returns
    /// <see cref="SoundId.None"/> when the device loads nothing. Throws an
    /// <see cref="ArgumentException"/> (see <see cref="AudioArguments.CheckSound"/>) for a sound
    /// that cannot be loaded, on every device, so a bad sound is found headless too.
    /// </summary>
    SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate);

    /// <summary>Stops the sound's voices and frees it; its handle then reaches nothing.</summary>
    void Unload(SoundId sound);

    /// <summary>The name the sound was loaded with; null for a handle of no loaded sound.</summary>
    string NameOf(SoundId sound);

    /// <summary>
    /// Plays the sound from its start on one of its voices, at <paramref name="volume"/> (clamped
    /// to [0, 1]) and <paramref name="pitch"/> (1 is the sound's own; not above zero means 1).
    /// Returns <see cref="VoiceId.None"/> for a handle of no loaded sound.
    /// </summary>
    VoiceId Play(SoundId sound, float volume = 1f, float pitch = 1f);

    /// <summary>Stops that play; nothing when it has already ended or its voice was taken over.</summary>
    void Stop(VoiceId voice);

    /// <summary>Stops every voice, paused ones too.</summary>
    void StopAll();

    /// <summary>
    /// Pauses every voice playing now. Sounds played after it play as usual (a pause menu can
    /// click); <see cref="ResumeAll"/> carries on with the paused ones where they were.
    /// </summary>
    void PauseAll();

    /// <summary>Resumes every voice paused by <see cref="PauseAll"/>.</summary>
    void ResumeAll();

    /// <summary>Where that play stands; <see cref="VoiceState.Stopped"/> for a stale or empty handle.</summary>
    VoiceState StateOf(VoiceId voice);
}
