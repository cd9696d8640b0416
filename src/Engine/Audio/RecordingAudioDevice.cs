namespace Fletch.Engine.Audio;

/// <summary>
/// An audio device for tests and headless runs: it keeps sounds and voices as a real device does
/// and lists every play, in order, with the frame the host last marked with
/// <see cref="BeginFrame"/>. Nothing is heard and there is no clock, so a voice plays until it is
/// stopped, taken over or its sound unloaded. The list grows only past its capacity.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    readonly SoundTable table;
    readonly List<PlayedSound> plays;
    float masterVolume = 1f;

    public RecordingAudioDevice(int voicesPerSound = SoundTable.DefaultVoicesPerSound, int playCapacity = 256)
    {
        table = new SoundTable(voicesPerSound);
        plays = new List<PlayedSound>(playCapacity);
    }

    /// <summary>Every play since the device was made or last cleared, oldest first.</summary>
    public IReadOnlyList<PlayedSound> Plays => plays;

    /// <summary>The frame plays are listed under; 0 until the host marks one.</summary>
    public int Frame { get; private set; }

    /// <summary>Marks the start of a frame: plays from now on are listed under it.</summary>
    public void BeginFrame(int frame) => Frame = frame;

    /// <summary>Forgets the plays listed so far; sounds and voices stay as they are.</summary>
    public void ClearPlays() => plays.Clear();

    public bool IsOpen => true;

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = AudioArguments.Volume(value);
    }

    public SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        AudioArguments.CheckSound(name, samples, sampleRate);
        return table.Add(name);
    }

    public void Unload(SoundId sound) => table.Remove(sound);

    public string NameOf(SoundId sound) => table.NameOf(sound);

    public VoiceId Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        var voice = table.Start(sound);
        if (voice.IsNone) return voice;
        plays.Add(new PlayedSound(Frame, table.NameOf(sound), AudioArguments.Volume(volume), AudioArguments.Pitch(pitch)));
        return voice;
    }

    public void Stop(VoiceId voice)
    {
        if (table.IsCurrent(voice)) table.SetStateAt(voice.Slot, VoiceState.Stopped);
    }

    public void StopAll()
    {
        for (int v = 0; v < table.VoiceSlotCount; v++) table.SetStateAt(v, VoiceState.Stopped);
    }

    public void PauseAll() => Swap(VoiceState.Playing, VoiceState.Paused);

    public void ResumeAll() => Swap(VoiceState.Paused, VoiceState.Playing);

    public VoiceState StateOf(VoiceId voice) => table.StateOf(voice);

    public void Dispose()
    {
        while (table.LoadedCount > 0) table.Remove(table.LoadedSound(table.LoadedCount - 1));
    }

    void Swap(VoiceState from, VoiceState to)
    {
        for (int v = 0; v < table.VoiceSlotCount; v++)
            if (table.StateAt(v) == from) table.SetStateAt(v, to);
    }
}
