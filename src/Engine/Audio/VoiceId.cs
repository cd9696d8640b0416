namespace Fletch.Engine.Audio;

/// <summary>
/// One play of a sound on an <see cref="IAudioDevice"/>: the voice it took and the generation of
/// that voice, so a handle kept after the play ended (or was taken over by a later play) stops
/// nothing. The default value is <see cref="None"/>, which every device ignores.
/// </summary>
public readonly struct VoiceId : IEquatable<VoiceId>
{
    // The slot plus one, so the default value is None.
    readonly int slotPlusOne;

    public VoiceId(int slot, int generation)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot), slot, "A voice slot is never negative.");
        slotPlusOne = slot + 1;
        Generation = generation;
    }

    /// <summary>The handle of no play: what a play of no sound, or on a device that loads nothing, returns.</summary>
    public static VoiceId None => default;

    public bool IsNone => slotPlusOne == 0;

    /// <summary>The device's slot for the voice; -1 for <see cref="None"/>.</summary>
    public int Slot => slotPlusOne - 1;

    public int Generation { get; }

    public bool Equals(VoiceId other) => slotPlusOne == other.slotPlusOne && Generation == other.Generation;
    public override bool Equals(object obj) => obj is VoiceId other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(slotPlusOne, Generation);
    public static bool operator ==(VoiceId a, VoiceId b) => a.Equals(b);
    public static bool operator !=(VoiceId a, VoiceId b) => !a.Equals(b);
    public override string ToString() => IsNone ? "voice none" : $"voice {Slot}.{Generation}";
}
