using Fletch.Engine.Audio;

namespace Fletch.Game.Audio;

/// <summary>
/// Every sound of the game, rendered from its recipe and loaded into an audio device once, when
/// the game starts. A device that did not open gets nothing: no sound is rendered or loaded and
/// every handle is <see cref="SoundId.None"/>, so the game plays on silent.
/// </summary>
public sealed class SoundBank
{
    readonly SoundId[] ids = new SoundId[SoundRecipes.all.Count];

    public SoundBank(IAudioDevice device, int sampleRate = Synth.DefaultSampleRate)
        : this(device, sampleRate, device is { IsOpen: true } ? RenderedSounds.Render(sampleRate) : null)
    {
    }

    /// <summary>A bank of sounds rendered before (<see cref="RenderedSounds.RenderInBackground"/>); a device that did not open gets none of them.</summary>
    public SoundBank(IAudioDevice device, RenderedSounds sounds)
        : this(device, sounds?.sampleRate ?? throw new ArgumentNullException(nameof(sounds)), sounds)
    {
    }

    SoundBank(IAudioDevice device, int sampleRate, RenderedSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(device);
        this.device = device;
        this.sampleRate = sampleRate;
        deviceName = NameOf(device);
        if (!device.IsOpen) return;
        foreach (var recipe in SoundRecipes.all)
            ids[(int)recipe.sound] = device.Load(recipe.name, sounds.samples[(int)recipe.sound], sampleRate);
        generationMilliseconds = sounds.milliseconds;
    }

    public IAudioDevice device { get; }

    public int sampleRate { get; }

    /// <summary>The device as the trace names it (see <see cref="NameOf"/>).</summary>
    public string deviceName { get; }

    /// <summary>How long rendering every sound took (loading them into the device not counted); 0 when nothing was rendered.</summary>
    public double generationMilliseconds { get; }

    /// <summary>The sound's handle on the device; <see cref="SoundId.None"/> when nothing was loaded.</summary>
    public SoundId Id(GameSound sound) => ids[(int)sound];

    /// <summary>
    /// An audio device as traces name it: "none" for one that plays nothing (the null device, or a
    /// real one whose output did not open), "recording" for the recording device, otherwise its
    /// type's name without "AudioDevice", in lower case ("raylib").
    /// </summary>
    public static string NameOf(IAudioDevice device)
    {
        if (device == null || !device.IsOpen) return "none";
        if (device is RecordingAudioDevice) return "recording";
        var name = device.GetType().Name;
        if (name.EndsWith("AudioDevice", StringComparison.Ordinal) && name.Length > "AudioDevice".Length) name = name[..^"AudioDevice".Length];
        return name.ToLowerInvariant();
    }
}
