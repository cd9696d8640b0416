namespace Fletch.Game.Session;

/// <summary>
/// Seeds taken from a clock, one for each launch and each "Next" of a window run without --seed:
/// the clock's reading is mixed into a positive whole number, and two seeds in a row always differ.
/// </summary>
public sealed class ClockSeeds
{
    readonly Func<long> clock;
    int last;

    /// <param name="clock">The time in any steady unit; the window gives the wall clock's ticks.</param>
    public ClockSeeds(Func<long> clock) => this.clock = clock;

    /// <summary>Seeds from the wall clock.</summary>
    public static ClockSeeds FromWallClock() => new(() => DateTime.UtcNow.Ticks);

    public int Next()
    {
        // Mixed so readings a tick apart give seeds far apart; 31 bits keep it positive.
        ulong z = (ulong)clock() + 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        z ^= z >> 31;
        int seed = (int)(z >> 33);
        if (seed == 0) seed = 1;
        if (seed == last) seed = seed == int.MaxValue ? 1 : seed + 1;
        last = seed;
        return seed;
    }
}
