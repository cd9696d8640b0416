namespace Fletch.Engine.Audio;

/// <summary>One play a <see cref="RecordingAudioDevice"/> saw: the frame, the sound's name, and the volume and pitch it was given (as clamped).</summary>
public readonly record struct PlayedSound(int Frame, string Sound, float Volume, float Pitch);
