namespace Fletch.Engine.Audio;

/// <summary>
/// The handle bookkeeping an audio device shares with the others: which slots hold a sound, with
/// its name and generation, the order sounds were loaded in, and for each sound a fixed pool of
/// voices with their generation, state and start order. Voice slot = sound slot × voices per
/// sound + voice. A device keeps its own per-voice data (a platform sound) indexed the same way.
/// The arrays grow only when a sound is loaded into a full table, so a play allocates nothing.
/// </summary>
public sealed class SoundTable
{
    /// <summary>Voices per sound unless a device is told otherwise: enough for a quick run of the same sound.</summary>
    public const int DefaultVoicesPerSound = 4;

    string[] names;
    int[] generations;
    int[] freeSlots;
    int freeCount;
    int slotCount;
    int[] loadOrder;
    int loadedCount;

    int[] voiceGenerations;
    VoiceState[] voiceStates;
    long[] voiceStarts;
    long starts;

    public SoundTable(int voicesPerSound, int initialSounds = 16)
    {
        if (voicesPerSound < 1) throw new ArgumentOutOfRangeException(nameof(voicesPerSound), voicesPerSound, "A sound needs at least one voice.");
        VoicesPerSound = voicesPerSound;
        int sounds = Math.Max(1, initialSounds);
        names = new string[sounds];
        generations = new int[sounds];
        freeSlots = new int[sounds];
        loadOrder = new int[sounds];
        voiceGenerations = new int[sounds * voicesPerSound];
        voiceStates = new VoiceState[sounds * voicesPerSound];
        voiceStarts = new long[sounds * voicesPerSound];
    }

    public int VoicesPerSound { get; }

    /// <summary>Voice slots in use or ever used: loops over every voice run below this.</summary>
    public int VoiceSlotCount => slotCount * VoicesPerSound;

    public int LoadedCount => loadedCount;

    /// <summary>The sound loaded <paramref name="index"/>-th among those still loaded (0 is the oldest).</summary>
    public SoundId LoadedSound(int index)
    {
        int slot = loadOrder[index];
        return new SoundId(slot, generations[slot]);
    }

    /// <summary>Takes a slot for a sound and returns its handle.</summary>
    public SoundId Add(string name)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == names.Length) Grow();
            slot = slotCount++;
        }
        names[slot] = name;
        loadOrder[loadedCount++] = slot;
        return new SoundId(slot, generations[slot]);
    }

    /// <summary>
    /// Frees the sound's slot: its voices stop and its handle (and its plays' handles) reach
    /// nothing. False when the handle was of no loaded sound.
    /// </summary>
    public bool Remove(SoundId sound)
    {
        if (!IsLoaded(sound)) return false;
        int slot = sound.Slot;
        for (int v = slot * VoicesPerSound, end = v + VoicesPerSound; v < end; v++) voiceStates[v] = VoiceState.Stopped;
        names[slot] = null;
        generations[slot]++;
        freeSlots[freeCount++] = slot;
        int at = Array.IndexOf(loadOrder, slot, 0, loadedCount);
        Array.Copy(loadOrder, at + 1, loadOrder, at, loadedCount - at - 1);
        loadedCount--;
        return true;
    }

    public bool IsLoaded(SoundId sound)
    {
        int slot = sound.Slot;
        return slot >= 0 && slot < slotCount && names[slot] != null && generations[slot] == sound.Generation;
    }

    public string NameOf(SoundId sound) => IsLoaded(sound) ? names[sound.Slot] : null;

    /// <summary>
    /// Starts a play of the sound: a stopped voice of it if there is one, otherwise the one
    /// started longest ago. <see cref="VoiceId.None"/> when the handle is of no loaded sound.
    /// </summary>
    public VoiceId Start(SoundId sound)
    {
        if (!IsLoaded(sound)) return VoiceId.None;
        int first = sound.Slot * VoicesPerSound, chosen = first;
        for (int v = first; v < first + VoicesPerSound; v++)
        {
            if (voiceStates[v] == VoiceState.Stopped) { chosen = v; break; }
            if (voiceStarts[v] < voiceStarts[chosen]) chosen = v;
        }
        voiceStates[chosen] = VoiceState.Playing;
        voiceStarts[chosen] = ++starts;
        return new VoiceId(chosen, ++voiceGenerations[chosen]);
    }

    /// <summary>True when the handle is of the latest play on its voice and that voice's sound is loaded.</summary>
    public bool IsCurrent(VoiceId voice)
    {
        int v = voice.Slot;
        return v >= 0 && v < VoiceSlotCount && voiceGenerations[v] == voice.Generation && names[v / VoicesPerSound] != null;
    }

    public VoiceState StateOf(VoiceId voice) => IsCurrent(voice) ? voiceStates[voice.Slot] : VoiceState.Stopped;

    public VoiceState StateAt(int voiceSlot) => voiceStates[voiceSlot];

    public void SetStateAt(int voiceSlot, VoiceState state) => voiceStates[voiceSlot] = state;

    void Grow()
    {
        int sounds = names.Length * 2, voices = sounds * VoicesPerSound;
        Array.Resize(ref names, sounds);
        Array.Resize(ref generations, sounds);
        Array.Resize(ref freeSlots, sounds);
        Array.Resize(ref loadOrder, sounds);
        Array.Resize(ref voiceGenerations, voices);
        Array.Resize(ref voiceStates, voices);
        Array.Resize(ref voiceStarts, voices);
    }
}
