namespace Fletch.Toolkit;

/// <summary>Angle and wrap-range clamps.</summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Clamps an angle in degrees to [<paramref name="from"/>, <paramref name="to"/>] where
    /// <paramref name="from"/> may be negative, working in the 0 … 360 form: angles past 180 are
    /// read as negative ones, so a clamp to −45 returns 315.
    /// </summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f) angle += 360f;
        if (angle > 180f) return MathF.Max(angle, from + 360f);
        return MathF.Min(angle, to);
    }

    /// <summary>
    /// Wraps <paramref name="val"/> into the range from <paramref name="rangemin"/> to
    /// <paramref name="rangemax"/> (either order), then clamps the result to
    /// [<paramref name="min"/>, <paramref name="max"/>]. An empty wrap range holds one point,
    /// so every value wraps onto its start.
    /// </summary>
    public static float ModularClamp(float val, float min, float max, float rangemin, float rangemax)
    {
        float w = MathF.Abs(rangemax - rangemin);
        float v = 0f;
        if (w > 0f)
        {
            v = val % w;
            if (v < 0f) v += w;
        }
        float r = MathF.Min(rangemin, rangemax) + v;
        if (r < min) return min;
        if (r > max) return max;
        return r;
    }
}
