namespace Fletch.Engine.Audio;

/// <summary>
/// A sound loaded on an <see cref="IAudioDevice"/>: its slot on that device and the generation of
/// the slot, so a handle kept after its sound was unloaded reaches nothing even when the slot
/// holds another sound. The default value is <see cref="None"/>, which every device ignores.
/// </summary>
public readonly struct SoundId : IEquatable<SoundId>
{
    // The slot plus one, so the default value is None.
    readonly int slotPlusOne;

    public SoundId(int slot, int generation)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot), slot, "A sound slot is never negative.");
        slotPlusOne = slot + 1;
        Generation = generation;
    }

    /// <summary>The handle of no sound: what a device that loads nothing returns.</summary>
    public static SoundId None => default;

    public bool IsNone => slotPlusOne == 0;

    /// <summary>The device's slot for the sound; -1 for <see cref="None"/>.</summary>
    public int Slot => slotPlusOne - 1;

    public int Generation { get; }

    public bool Equals(SoundId other) => slotPlusOne == other.slotPlusOne && Generation == other.Generation;
    public override bool Equals(object obj) => obj is SoundId other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(slotPlusOne, Generation);
    public static bool operator ==(SoundId a, SoundId b) => a.Equals(b);
    public static bool operator !=(SoundId a, SoundId b) => !a.Equals(b);
    public override string ToString() => IsNone ? "sound none" : $"sound {Slot}.{Generation}";
}
