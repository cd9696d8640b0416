using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;

namespace Fletch.Toolkit;

/// <summary>
/// Cubic Bezier math over path nodes. A path node carries two handle children: child 0 is its
/// incoming handle, child 1 its outgoing one. The segment from node A to node B has the control
/// points A, A's child 1, B's child 0 and B (world positions). All arithmetic is in 32-bit floats
/// so the same path gives the same points on every machine.
/// </summary>
public static partial class ExtensionMethod
{
    /// <summary>Chord step of <see cref="GetBezierDistance"/>.</summary>
    const float BezierDistanceStep = 0.05f;

    /// <summary>Below this length a tangent counts as no direction at all.</summary>
    const float TangentEpsilon = 0.00001f;

    /// <summary>The smallest step that always advances a parameter below 1 (one unit in the last place there).</summary>
    const float MinCurveStep = 1f / (1 << 24);

    /// <summary>
    /// The point of the segment from <paramref name="node1"/> to <paramref name="node2"/> at
    /// <paramref name="t1"/> (not clamped). A node with fewer than two handles is named in an
    /// information line first, so a badly built path shows up before the missing handle fails
    /// (a path's last node may lack its outgoing handle, so this is no warning).
    /// </summary>
    public static Vector3 GetPoint(Node node1, Node node2, float t1)
    {
        if (node1.childCount <= 1) LogFewHandles(node1);
        if (node2.childCount <= 1) LogFewHandles(node2);
        ReadSegment(node1, node2, out var p0, out var p1, out var p2, out var p3);
        return Bezier(p0, p1, p2, p3, t1);
    }

    /// <summary>
    /// Approximate length of the segment: the sum of chords 0.05 apart in the parameter, taken
    /// while the parameter is below 0.95. In 32-bit floats that is 19 chords, ending at t = 0.95.
    /// </summary>
    public static float GetBezierDistance(Node node1, Node node2)
    {
        ReadSegment(node1, node2, out var p0, out var p1, out var p2, out var p3);
        float a = 0f, sum = 0f;
        do
        {
            var from = Bezier(p0, p1, p2, p3, a);
            var to = Bezier(p0, p1, p2, p3, a + 1f * BezierDistanceStep);
            sum += Vector3.Distance(from, to);
            a += BezierDistanceStep;
        }
        while (a < 0.95f);
        return sum;
    }

    /// <summary>Unit direction of the curve at <paramref name="t1"/>, or zero where the curve stands still.</summary>
    public static Vector3 GetTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t1)
    {
        float t = t1;
        float tt = t * t;
        float u = 1f - t;
        float uu = u * u;
        // A third of the derivative; only its direction is used.
        var d = p3 * tt + p2 * (2f * t - 3f * tt) + p1 * (3f * uu - 2f * u) - p0 * uu;
        float length = d.Length();
        return length > TangentEpsilon ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// T × (T × up) with T the tangent: the opposite of the part of <paramref name="upAxisRef"/>
    /// across the curve, not normalised.
    /// </summary>
    public static Vector3 GetNormal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Vector3 upAxisRef)
    {
        var tangent = GetTangent(p0, p1, p2, p3, t);
        var binormal = Vector3.Cross(tangent, upAxisRef);
        return Vector3.Cross(tangent, binormal);
    }

    /// <summary>
    /// The rotation that looks along the segment at <paramref name="t"/> with the curve's normal as
    /// its up hint. The normal points away from <paramref name="upAxisRef"/>, so on a level
    /// segment the result is upside down. Where the curve has no direction the rotation is the
    /// identity.
    /// </summary>
    public static Quaternion GetOrientation(Node t1, Node t2, float t, Vector3 upAxisRef)
    {
        ReadSegment(t1, t2, out var p0, out var p1, out var p2, out var p3);
        var forward = GetTangent(p0, p1, p2, p3, t);
        var up = GetNormal(p0, p1, p2, p3, t, upAxisRef);
        return LookRotation(forward, up);
    }

    /// <summary>
    /// Points along the whole path: its first node, then per segment the points at
    /// <paramref name="increment"/>, 2 × <paramref name="increment"/>, … ending exactly at t = 1.
    /// An empty path gives an empty list; a step that cannot advance the parameter is refused
    /// rather than looping for ever.
    /// </summary>
    public static List<Vector3> GetPointsFromCurve(IReadOnlyList<Node> curvePath, float increment)
    {
        // A step at or below this could fail to move the parameter near 1 and never finish.
        if (!(increment >= MinCurveStep))
            throw new ArgumentOutOfRangeException(nameof(increment), increment, "The step along the path is too small to reach the end.");
        var points = new List<Vector3>();
        if (curvePath.Count == 0) return points;
        points.Add(curvePath[0].Position);
        for (int i = 0; i < curvePath.Count - 1; i++)
        {
            float t = 0f;
            do
            {
                t = MathUtil.Clamp(t + increment, 0f, 1f);
                points.Add(GetPoint(curvePath[i], curvePath[i + 1], t));
            }
            while (t < 1f);
        }
        return points;
    }

    static void LogFewHandles(Node node) =>
        node.sceneObject.scene?.log.Info($"path node '{node.sceneObject.name}' has fewer than two handles");

    static void ReadSegment(Node node1, Node node2, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = node1.Position;
        p1 = node1.GetChild(1).Position;
        p2 = node2.GetChild(0).Position;
        p3 = node2.Position;
    }

    static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        float b = u * u * u;
        float c = 3f * u * u * t;
        float d = 3f * t * t * u;
        float e = t * t * t;
        return p0 * b + p1 * c + p2 * d + p3 * e;
    }

    /// <summary>
    /// The rotation whose forward (+z) axis points along <paramref name="forward"/> and whose up
    /// (+y) axis lies as close to <paramref name="up"/> as that allows. With no usable up hint
    /// (zero or along the forward axis) it turns +z onto the forward axis by the shortest arc.
    /// </summary>
    static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float length = forward.Length();
        if (length <= TangentEpsilon) return Quaternion.Identity;
        var f = forward / length;
        var right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength <= TangentEpsilon) return ShortestArc(MathUtil.Forward, f);
        right /= rightLength;
        var trueUp = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    static Quaternion ShortestArc(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            // Opposite directions: any half turn about an axis across them will do; take world up,
            // or world right when the directions lie along it.
            var axis = Vector3.Cross(MathUtil.Up, from);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(MathUtil.Right, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
