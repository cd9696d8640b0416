namespace Fletch.Engine.Core;

/// <summary>
/// The scene's one seeded random generator (xorshift128). Float ranges include both ends,
/// integer ranges exclude the upper end and <see cref="value"/> lies in [0, 1].
/// </summary>
public sealed class SceneRandom
{
    uint x, y, z, w;

    public SceneRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // Spread the seed over the four words the way a Mersenne-Twister initialiser does,
        // so neighbouring seeds give unrelated sequences.
        x = (uint)seed;
        y = 1812433253u * x + 1u;
        z = 1812433253u * y + 1u;
        w = 1812433253u * z + 1u;
        if ((x | y | z | w) == 0) w = 1;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public float value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        float t = value;
        // The ends exactly at t = 1 (t = 0 gives min already), and no rounding past them in between.
        if (t >= 1f) return max;
        float x = min + (max - min) * t;
        return min <= max ? Math.Clamp(x, min, max) : Math.Clamp(x, max, min);
    }

    /// <summary>An integer in [min, max): never max. An empty range gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>+1 or −1: +1 when a float in [−2, 2.5] is 0 or more.</summary>
    public int Side() => Range(-2f, 2.5f) >= 0f ? 1 : -1;
}
