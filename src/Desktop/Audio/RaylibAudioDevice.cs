using Fletch.Engine.Audio;
using Raylib_cs;

namespace Fletch.Desktop.Audio;

/// <summary>
/// The audio device of the desktop, through raylib. It opens the output when made and closes it
/// when disposed; if the output does not open it loads nothing, as the null device. A raylib
/// sound plays one voice at a time, so each loaded sound is the sound itself plus aliases that
/// share its samples (<see cref="Raylib.LoadSoundAlias"/>), one per further voice; a voice has
/// its own volume and pitch. Every load is paired with an unload, in reverse order: a sound's
/// aliases go before it, and disposing unloads the newest sound first.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    readonly SoundTable table;
    Sound[] voices;
    bool open;
    float masterVolume = 1f;

    public RaylibAudioDevice(int voicesPerSound = SoundTable.DefaultVoicesPerSound)
    {
        table = new SoundTable(voicesPerSound);
        voices = new Sound[table.VoicesPerSound * 16];
        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        if (open) Raylib.SetMasterVolume(masterVolume);
    }

    public bool IsOpen => open;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = AudioArguments.Volume(value);
            if (open) Raylib.SetMasterVolume(masterVolume);
        }
    }

    public unsafe SoundId Load(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        AudioArguments.CheckSound(name, samples, sampleRate);
        if (!open) return SoundId.None;

        Sound sound;
        fixed (float* data = samples)
        {
            // 32-bit float mono; raylib converts it to the output's format into a buffer of its own.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound)) return SoundId.None;

        var id = table.Add(name);
        int first = id.Slot * table.VoicesPerSound;
        if (voices.Length < table.VoiceSlotCount) Array.Resize(ref voices, Math.Max(voices.Length * 2, table.VoiceSlotCount));
        voices[first] = sound;
        for (int v = 1; v < table.VoicesPerSound; v++)
        {
            var alias = Raylib.LoadSoundAlias(sound);
            if (!Raylib.IsSoundValid(alias))
            {
                UnloadVoices(first, v);
                table.Remove(id);
                return SoundId.None;
            }
            voices[first + v] = alias;
        }
        return id;
    }

    public void Unload(SoundId sound)
    {
        if (!table.IsLoaded(sound)) return;
        UnloadVoices(sound.Slot * table.VoicesPerSound, table.VoicesPerSound);
        table.Remove(sound);
    }

    public string NameOf(SoundId sound) => table.NameOf(sound);

    public VoiceId Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        if (!table.IsLoaded(sound)) return VoiceId.None;
        int first = sound.Slot * table.VoicesPerSound;
        for (int v = first; v < first + table.VoicesPerSound; v++) Settle(v);

        var voice = table.Start(sound);
        var s = voices[voice.Slot];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, AudioArguments.Volume(volume));
        Raylib.SetSoundPitch(s, AudioArguments.Pitch(pitch));
        Raylib.PlaySound(s);
        return voice;
    }

    public void Stop(VoiceId voice)
    {
        if (!table.IsCurrent(voice) || table.StateAt(voice.Slot) == VoiceState.Stopped) return;
        Raylib.StopSound(voices[voice.Slot]);
        table.SetStateAt(voice.Slot, VoiceState.Stopped);
    }

    public void StopAll()
    {
        for (int v = 0; v < table.VoiceSlotCount; v++)
        {
            if (table.StateAt(v) == VoiceState.Stopped) continue;
            Raylib.StopSound(voices[v]);
            table.SetStateAt(v, VoiceState.Stopped);
        }
    }

    public void PauseAll()
    {
        for (int v = 0; v < table.VoiceSlotCount; v++)
        {
            Settle(v);
            if (table.StateAt(v) != VoiceState.Playing) continue;
            Raylib.PauseSound(voices[v]);
            table.SetStateAt(v, VoiceState.Paused);
        }
    }

    public void ResumeAll()
    {
        for (int v = 0; v < table.VoiceSlotCount; v++)
        {
            if (table.StateAt(v) != VoiceState.Paused) continue;
            Raylib.ResumeSound(voices[v]);
            table.SetStateAt(v, VoiceState.Playing);
        }
    }

    public VoiceState StateOf(VoiceId voice)
    {
        if (!table.IsCurrent(voice)) return VoiceState.Stopped;
        Settle(voice.Slot);
        return table.StateAt(voice.Slot);
    }

    public void Dispose()
    {
        while (table.LoadedCount > 0) Unload(table.LoadedSound(table.LoadedCount - 1));
        // An output that failed to open was taken down by raylib's own init: only an open one is closed.
        if (open) Raylib.CloseAudioDevice();
        open = false;
    }

    /// <summary>Marks a voice stopped once raylib has played it to its end.</summary>
    void Settle(int voiceSlot)
    {
        if (table.StateAt(voiceSlot) == VoiceState.Playing && !Raylib.IsSoundPlaying(voices[voiceSlot]))
            table.SetStateAt(voiceSlot, VoiceState.Stopped);
    }

    /// <summary>Stops and unloads the first <paramref name="count"/> voices of a sound, aliases first and the sound itself last.</summary>
    void UnloadVoices(int first, int count)
    {
        for (int v = first + count - 1; v >= first; v--)
        {
            Raylib.StopSound(voices[v]);
            if (v == first) Raylib.UnloadSound(voices[v]);
            else Raylib.UnloadSoundAlias(voices[v]);
            voices[v] = default;
        }
    }
}
