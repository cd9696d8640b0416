namespace Fletch.Game.Autopilot;

/// <summary>
/// A vector of floats with one slot per plan scored side by side (<see cref="PlanBatch{T}"/>):
/// arithmetic slot by slot, and masks (a slot of all ones or all zeros, from a comparison) that
/// pick a value slot by slot. Each operation is the vector's own, so a slot's numbers are the same
/// whichever vector holds it. Implemented over the vector of 16 floats where the machine runs it
/// (<see cref="Slots512"/>) and over <see cref="System.Numerics.Vector{T}"/> elsewhere
/// (<see cref="SlotsOfVector"/>); the JIT compiles the batch apart for each, the operators inlined.
/// </summary>
internal interface IPlanSlots<T> where T : struct, IPlanSlots<T>
{
    /// <summary>Slots in one vector: plans scored at once.</summary>
    static abstract int Count { get; }
    static abstract T Zero { get; }
    static abstract T One { get; }
    /// <summary>The mask with every slot set.</summary>
    static abstract T All { get; }
    /// <summary>The value in every slot.</summary>
    static abstract T Of(float value);
    /// <summary>The first <see cref="Count"/> floats of <paramref name="values"/>, one a slot; a mask when they are the bits of one.</summary>
    static abstract T Load(ReadOnlySpan<float> values);
    /// <summary>The slots into the first <see cref="Count"/> floats of <paramref name="values"/>.</summary>
    static abstract void Store(T x, Span<float> values);

    static abstract T operator +(T a, T b);
    static abstract T operator -(T a, T b);
    static abstract T operator -(T a);
    static abstract T operator *(T a, T b);
    static abstract T operator *(T a, float b);
    static abstract T operator *(float a, T b);
    static abstract T operator /(T a, float b);
    static abstract T operator &(T a, T b);
    static abstract T operator |(T a, T b);
    static abstract T operator ~(T a);

    static abstract T Min(T a, T b);
    static abstract T Max(T a, T b);
    static abstract T Abs(T x);
    static abstract T LessThan(T a, T b);
    static abstract T LessThanOrEqual(T a, T b);
    static abstract T GreaterThan(T a, T b);
    static abstract T GreaterThanOrEqual(T a, T b);
    static abstract T Equal(T a, T b);
    /// <summary>a and not b, bit by bit.</summary>
    static abstract T AndNot(T a, T b);
    /// <summary>Slot by slot, a where the mask is set and b where it is not.</summary>
    static abstract T Select(T mask, T a, T b);
    /// <summary>Whether no slot of the mask is set.</summary>
    static abstract bool None(T mask);
    /// <summary>Whether every slot of the mask is set.</summary>
    static abstract bool Every(T mask);
}
