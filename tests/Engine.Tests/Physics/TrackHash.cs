using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// One number for how a track played out: the bodies' places, bit for bit, then every contact
/// line heard, in order. Any other place or order gives another number.
/// </summary>
internal static class TrackHash
{
    public static long Of(IEnumerable<Rigidbody> bodies, IEnumerable<string> heard)
    {
        long hash = 17;
        foreach (var b in bodies)
        {
            var p = b.node.Position;
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.X);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Y);
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Z);
        }
        foreach (var line in heard)
        {
            long h = 1469598103934665603;
            foreach (var ch in line) h = (h ^ ch) * 1099511628211;
            hash = hash * 31 + h;
        }
        return hash;
    }
}
