/*
 * Carries sixteen floats through code written once against IPlanSlots, such as TrackView.SlideX,
 * so that it runs on 512-bit vectors. Values come in by Of or Load, pass through arithmetic in
 * which no slot affects another, and leave by Store. Comparisons answer with masks in this same
 * type: all bits set in a slot where the test holds, all clear where it does not. The bit
 * operators and AndNot combine masks, Select picks by them, and None and Every turn them into a
 * branch.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Fletch.Game.Autopilot;

/// <summary>
/// The plans' slots on <see cref="Vector512{T}"/>: 16 plans at once, for machines that run it
/// (<see cref="Vector512.IsHardwareAccelerated"/>); <see cref="System.Numerics.Vector{T}"/> keeps
/// to 8 floats there unless the process is started otherwise.
/// </summary>
internal readonly struct Slots512 : IPlanSlots<Slots512>
{
    readonly Vector512<float> v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Slots512(Vector512<float> v) => this.v = v;

    public static int Count => Vector512<float>.Count;
    public static Slots512 Zero => new(Vector512<float>.Zero);
    public static Slots512 One => new(Vector512<float>.One);
    /// <summary>
    /// The mask with each slot set. Read as a float such a slot is NaN, so it belongs in the bit
    /// operators and Select, not in arithmetic.
    /// </summary>
    public static Slots512 All => new(Vector512<float>.AllBitsSet);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Of(float value) => new(Vector512.Create(value));
    /// <summary>
    /// Takes the first Count floats of the span and throws when it holds fewer, so a last, partly
    /// filled group needs padding.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Load(ReadOnlySpan<float> values) => new(Vector512.Create(values));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Slots512 x, Span<float> values) => x.v.CopyTo(values);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator +(Slots512 a, Slots512 b) => new(a.v + b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator -(Slots512 a, Slots512 b) => new(a.v - b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator -(Slots512 a) => new(-a.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator *(Slots512 a, Slots512 b) => new(a.v * b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator *(Slots512 a, float b) => new(a.v * b);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator *(float a, Slots512 b) => new(a * b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator /(Slots512 a, float b) => new(a.v / b);
    /// <summary>
    /// Works on the raw bits, which on two masks leaves set the slots where both hold.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator &(Slots512 a, Slots512 b) => new(a.v & b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator |(Slots512 a, Slots512 b) => new(a.v | b.v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 operator ~(Slots512 a) => new(~a.v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Min(Slots512 a, Slots512 b) => new(Vector512.Min(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Max(Slots512 a, Slots512 b) => new(Vector512.Max(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Abs(Slots512 x) => new(Vector512.Abs(x.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 LessThan(Slots512 a, Slots512 b) => new(Vector512.LessThan(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 LessThanOrEqual(Slots512 a, Slots512 b) => new(Vector512.LessThanOrEqual(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 GreaterThan(Slots512 a, Slots512 b) => new(Vector512.GreaterThan(a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 GreaterThanOrEqual(Slots512 a, Slots512 b) => new(Vector512.GreaterThanOrEqual(a.v, b.v));
    /// <summary>
    /// Compares as numbers: 0 equals −0 and NaN equals nothing, so two masks can't be compared this
    /// way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Equal(Slots512 a, Slots512 b) => new(Vector512.Equals(a.v, b.v));
    /// <summary>
    /// The order matters: this is a and not b. SlideX's AndNot(up, first) keeps the slots in up
    /// that are not in first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 AndNot(Slots512 a, Slots512 b) => new(Vector512.AndNot(a.v, b.v));
    /// <summary>
    /// Picks bit by bit, so the mask must be whole slots from a comparison. Both a and b are
    /// already worked out for every slot, whichever is taken.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slots512 Select(Slots512 mask, Slots512 a, Slots512 b) => new(Vector512.ConditionalSelect(mask.v, a.v, b.v));
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool None(Slots512 mask) => mask.v.AsInt32() == Vector512<int>.Zero;
    /// <summary>
    /// Compared as ints because a set slot is NaN as a float and would not equal itself, which
    /// would make a full mask fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Every(Slots512 mask) => mask.v.AsInt32() == Vector512<int>.AllBitsSet;
}
