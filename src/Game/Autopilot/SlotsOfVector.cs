/*
 * Implements the IPlanSlots operations on the vector whose width the runtime chooses, so generic
 * code such as TrackView.SlidePlainX must take its group size from Count. Each operation hands
 * back a new value and changes none of its inputs. Comparisons on Vector of float come back as
 * ints, and here their bits are reinterpreted as floats, so that numbers and masks share one type
 * and can go together into Select. None and Every reinterpret the masks as ints again to test
 * them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fletch.Game.Autopilot;

/// <summary>
/// The plans' slots on <see cref="Vector{T}"/>: as many as the machine's vectors hold by default
/// (8 with AVX2), for machines that do not run 16 floats at once.
/// </summary>
internal readonly struct SlotsOfVector : IPlanSlots<SlotsOfVector>
{
    /// <summary>
    /// Either numbers or a mask; nothing in the type tells which, so the caller has to keep them
    /// apart.
    /// </summary>
    readonly Vector<float> v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    SlotsOfVector(Vector<float> v) => this.v = v;

    /// <summary>
    /// Fixed while the process runs but different between machines; buffers for Load and Store need
    /// at least this many floats.
    /// </summary>
    public static int Count => Vector<float>.Count;
    public static SlotsOfVector Zero => new(Vector<float>.Zero);
    public static SlotsOfVector One => new(Vector<float>.One);
    public static SlotsOfVector All => new(Vector<float>.AllBitsSet);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Of(float value) => new(new Vector<float>(value));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Load(ReadOnlySpan<float> values) => new(new Vector<float>(values));
    /// <summary>
    /// Writes Count floats from the start of the span and throws if it is shorter; anything past
    /// them is left as it was.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(SlotsOfVector x, Span<float> values) => x.v.CopyTo(values);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator +(SlotsOfVector a, SlotsOfVector b) => new(a.v + b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator -(SlotsOfVector a, SlotsOfVector b) => new(a.v - b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator -(SlotsOfVector a) => new(-a.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator *(SlotsOfVector a, SlotsOfVector b) => new(a.v * b.v);
    /// <summary>
    /// Multiplies each slot by the one number, with no need to widen it through Of first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator *(SlotsOfVector a, float b) => new(a.v * b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator *(float a, SlotsOfVector b) => new(a * b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator /(SlotsOfVector a, float b) => new(a.v / b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator &(SlotsOfVector a, SlotsOfVector b) => new(a.v & b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator |(SlotsOfVector a, SlotsOfVector b) => new(a.v | b.v);
    /// <summary>
    /// Flips every bit, which turns a mask into its opposite; on an ordinary number the result has
    /// no use as a value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector operator ~(SlotsOfVector a) => new(~a.v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Min(SlotsOfVector a, SlotsOfVector b) => new(Vector.Min(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Max(SlotsOfVector a, SlotsOfVector b) => new(Vector.Max(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Abs(SlotsOfVector x) => new(Vector.Abs(x.v));
    /// <summary>
    /// As only relabels the bits. A conversion by value would turn the int −1 of a set slot into
    /// −1.0, whose bits are no longer a full mask, and Select would then mix bits of both sides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector LessThan(SlotsOfVector a, SlotsOfVector b) => new(Vector.LessThan(a.v, b.v).As<int, float>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector LessThanOrEqual(SlotsOfVector a, SlotsOfVector b) => new(Vector.LessThanOrEqual(a.v, b.v).As<int, float>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector GreaterThan(SlotsOfVector a, SlotsOfVector b) => new(Vector.GreaterThan(a.v, b.v).As<int, float>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector GreaterThanOrEqual(SlotsOfVector a, SlotsOfVector b) => new(Vector.GreaterThanOrEqual(a.v, b.v).As<int, float>());
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Equal(SlotsOfVector a, SlotsOfVector b) => new(Vector.Equals(a.v, b.v).As<int, float>());
    /// <summary>
    /// Keeps the bits of a that are clear in b. With masks a = set, set, clear and b = set, clear,
    /// clear, the result is clear, set, clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector AndNot(SlotsOfVector a, SlotsOfVector b) => new(Vector.AndNot(a.v, b.v));
    /// <summary>
    /// Takes a where the mask is set and b elsewhere. In SlideX with period 8, a slot at m = 9
    /// takes m − period = 1, while one at m = 3 keeps 3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static SlotsOfVector Select(SlotsOfVector mask, SlotsOfVector a, SlotsOfVector b) => new(Vector.ConditionalSelect(mask.v, a.v, b.v));
    /// <summary>
    /// True when no slot is set. The int test looks at the bits themselves, where a float test
    /// would also pass −0, which has its sign bit set.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool None(SlotsOfVector mask) => mask.v.As<float, int>() == Vector<int>.Zero;
    /// <summary>
    /// True only when all Count slots are set; one clear slot is enough to make it false.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Every(SlotsOfVector mask) => mask.v.As<float, int>() == Vector<int>.AllBitsSet;
}
