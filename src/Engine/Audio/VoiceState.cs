namespace Fletch.Engine.Audio;

/// <summary>Where one play of a sound stands.</summary>
public enum VoiceState
{
    /// <summary>Never started, ended, stopped, taken over by a later play, or its sound unloaded.</summary>
    Stopped,
    Playing,
    /// <summary>Held by <see cref="IAudioDevice.PauseAll"/> until <see cref="IAudioDevice.ResumeAll"/>.</summary>
    Paused,
}
