using System.Numerics;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Raylib_cs;

namespace Fletch.Desktop.Audio;

/// <summary>
/// The window's sound: the output device, which the session plays on, with the player's mute and
/// the holds of a lost focus and of the game's pause over it. Muting turns the device's master
/// volume to 0 and leaves plays going, so muting changes nothing of what the game starts and
/// unmuting brings back a longer sound (the music) where it has got to. While the window has lost
/// its focus every voice is paused and new plays are silent; the game's pause only pauses the
/// voices, so a pause menu can still click. The master volume a caller sets is kept and given to
/// the device whenever nothing silences it. M and a click on the speaker icon toggle the mute.
/// </summary>
public sealed class WindowAudio : IAudioDevice
{
    /// <summary>
    /// The one line a machine without sound output gets, through the log, as a warning: the
    /// speaker icon looks the same either way, so without it a player would take a silent game
    /// for a broken one or a muted one.
    /// </summary>
    public const string NoOutputLine = "audio: no output device, the game runs silent";

    readonly IAudioDevice device;
    float volume = 1f;
    bool muted, paused, focused = true, held;

    /// <summary>Plays on <paramref name="device"/>; <paramref name="name"/> is what the trace says of it.</summary>
    public WindowAudio(IAudioDevice device, string name)
    {
        this.device = device;
        Name = name;
        volume = device.MasterVolume;
    }

    /// <summary>
    /// Opens the sound output through raylib. When it does not open (no sound card, no sound
    /// system) the log gets <see cref="NoOutputLine"/> as a warning and the game plays on a device that loads
    /// nothing. Neither ALSA's lines nor raylib's own warning about the failed output reach the console.
    /// </summary>
    public static WindowAudio Open(Log log, bool muted = false)
    {
        AlsaErrors.Silence();
        // Only around opening the output: raylib's other warnings show as before.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var output = new RaylibAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowAudio audio;
        if (output.IsOpen) audio = new WindowAudio(output, "raylib");
        else
        {
            output.Dispose();
            log.Warning(NoOutputLine);
            audio = new WindowAudio(new NullAudioDevice(), "none");
        }
        audio.Muted = muted;
        return audio;
    }

    /// <summary>The output in use as the trace's header names it: "raylib", or "none" when nothing is heard.</summary>
    public string Name { get; }

    /// <summary>The player's mute: while on, the device plays at volume 0.</summary>
    public bool Muted
    {
        get => muted;
        set { muted = value; Apply(); }
    }

    /// <summary>Whether the window has its focus, as the host last said; sound pauses without it.</summary>
    public bool Focused => focused;

    /// <summary>The game's own pause: voices playing pause, and carry on when it ends (unless the focus is still away).</summary>
    public void SetPaused(bool on)
    {
        paused = on;
        Apply();
    }

    /// <summary>Tells whether the window has its focus; called every frame. Losing it pauses every voice and silences new plays.</summary>
    public void SetFocused(bool on)
    {
        if (on == focused) return;
        focused = on;
        Apply();
    }

    /// <summary>
    /// The mute controls in a frame's input: M toggles the mute, and so does a click on the speaker
    /// icon (<see cref="SpeakerIcon.Area"/>), which is taken out of the frame so that it reaches
    /// no button of the game. The click is in the engine's screen pixels (origin bottom left).
    /// </summary>
    public void TakeControls(ref InputFrame frame, int width, int height)
    {
        if (frame.keys != null && Array.IndexOf(frame.keys, Key.M) >= 0) Muted = !muted;
        if (frame.click is { } click && OnSpeaker(click, width, height))
        {
            frame.click = null;
            Muted = !muted;
        }
    }

    static bool OnSpeaker(Vector2 click, int width, int height)
    {
        var area = SpeakerIcon.Area(width, height);
        float x = click.X, y = height - click.Y;
        return x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height;
    }

    /// <summary>Gives the device the volume and the pause that mute, focus and the game's pause call for.</summary>
    void Apply()
    {
        device.MasterVolume = muted || !focused ? 0f : volume;
        bool hold = paused || !focused;
        if (hold == held) return;
        held = hold;
        if (hold) device.PauseAll();
        else device.ResumeAll();
    }

    public bool IsOpen => device.IsOpen;

    /// <summary>The volume wanted when nothing silences the sound; the device gets 0 while muted or unfocused.</summary>
    public float MasterVolume
    {
        get => volume;
        set { volume = AudioArguments.Volume(value); Apply(); }
    }

    public SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate) => device.Load(name, samples, sampleRate);
    public void Unload(SoundId sound) => device.Unload(sound);
    public string NameOf(SoundId sound) => device.NameOf(sound);
    public VoiceId Play(SoundId sound, float volume = 1f, float pitch = 1f) => device.Play(sound, volume, pitch);
    public void Stop(VoiceId voice) => device.Stop(voice);
    public void StopAll() => device.StopAll();
    public void PauseAll() => device.PauseAll();
    public void ResumeAll() => device.ResumeAll();
    public VoiceState StateOf(VoiceId voice) => device.StateOf(voice);
    public void Dispose() => device.Dispose();
}
