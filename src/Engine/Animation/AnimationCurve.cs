using Fletch.Engine.Assets;

namespace Fletch.Engine.Animation;

/// <summary>
/// A curve through keyframes, evaluated as cubic Hermite segments between neighbouring keys
/// (each key's out-tangent and the next key's in-tangent) and held flat outside the keys.
/// </summary>
public sealed class AnimationCurve : Asset
{
    readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int length => keys.Length;

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear01() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        var last = keys[^1];
        if (t >= last.time) return last.value;

        int hi = 1;
        while (keys[hi].time < t) hi++;
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        float span = k1.time - k0.time;
        if (span <= 0f) return k1.value;
        float s = (t - k0.time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        // Infinite tangents make a step, as curve editors draw them.
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value;
        return h00 * k0.value + h10 * span * k0.outTangent + h01 * k1.value + h11 * span * k1.inTangent;
    }
}
