/*
 * Pins down the angle, range and cubic Bézier helpers of ExtensionMethod against values worked out
 * by hand. Curve cases that need path nodes build them in a scene through PathNode or Segment,
 * which turn world-space control points into nodes with child handles; the tangent and normal
 * cases pass bare vectors instead. A segment runs from its first node, through that node's second
 * handle and the next node's first handle, to the next node. The scene writes to a log sink held
 * by the fixture, so a case can also check which warnings a call left behind.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Toolkit;

namespace Fletch.Game.Tests.Toolkit;

public class CurveHelperTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the sink starts without entries
    /// from other cases and Assert.Single or Assert.Empty sees just this case's messages.
    /// </summary>
    readonly MemoryLogSink logSink = new();
    readonly Scene scene;

    public CurveHelperTests() => scene = new Scene(1, new Log(logSink));

    /// <summary>A path node at <paramref name="position"/> with its handles (incoming first) as world points.</summary>
    Node PathNode(string name, Vector3 position, params Vector3[] handles)
    {
        // The node is placed before its handles exist. Moving it afterwards would carry the child
        // handles along and they would no longer sit at the world points asked for.
        var o = scene.CreateObject(name);
        o.node.Position = position;
        for (int i = 0; i < handles.Length; i++)
        {
            var h = scene.CreateObject($"{name} handle {i}", o);
            h.node.Position = handles[i];
        }
        return o.node;
    }

    /// <summary>A segment with control points p0 … p3; the unused handles sit on their nodes.</summary>
    (Node from, Node to) Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) =>
        (PathNode("A", p0, p0, p1), PathNode("B", p3, p2, p3));

    /// <summary>
    /// A NaN component makes the distance NaN, and the comparison is then false, so a result of NaN
    /// fails here instead of slipping through.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limits are signed but the result is in 0 to 360. For example, 200 is the same angle as
    /// −160, which lies below −45, so it is held at −45, written as 315.
    /// </summary>
    [Theory]
    [InlineData(-30f, -45f, 45f, 330f)]
    [InlineData(-60f, -45f, 45f, 315f)]
    [InlineData(60f, -45f, 45f, 45f)]
    [InlineData(200f, -45f, 45f, 315f)]
    [InlineData(10f, -45f, 45f, 10f)]
    [InlineData(350f, -45f, 45f, 350f)]
    public void ClampAngle_clamps_in_the_0_to_360_form(float angle, float from, float to, float expected) =>
        Assert.Equal(expected, ExtensionMethod.ClampAngle(angle, from, to));

    /// <summary>
    /// The remainder is taken of the value itself and then added to the low end: 190 mod 360 is
    /// 190, and −180 + 190 = 10. Subtracting the low end first would give −170.
    /// </summary>
    [Theory]
    [InlineData(370f, 0f, 360f, 0f, 360f, 10f)]
    [InlineData(-30f, 0f, 360f, 0f, 360f, 330f)]
    [InlineData(5f, 0f, 1f, 0f, 2f, 1f)]
    [InlineData(370f, 0f, 360f, 360f, 0f, 10f)]     // the wrap range may be given high end first
    [InlineData(190f, -180f, 180f, -180f, 180f, 10f)]   // the remainder counts from the range's low end
    [InlineData(100f, 20f, 90f, 0f, 360f, 90f)]      // wrapped, then clamped from above
    [InlineData(370f, 20f, 90f, 0f, 360f, 20f)]      // wrapped, then clamped from below
    [InlineData(123f, -10f, 10f, 4f, 4f, 4f)]        // an empty wrap range holds only its start
    public void ModularClamp_wraps_into_the_range_then_clamps(float val, float min, float max, float rangemin, float rangemax, float expected) =>
        Assert.Equal(expected, ExtensionMethod.ModularClamp(val, min, max, rangemin, rangemax), 4);

    /// <summary>
    /// At t = 2 the weights of P0 to P3 are −1, 6, −12 and 8, so x = 6 × 8 − 12 × 16 + 8 × 24 = 48.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 24f, 0f, 0f)]
    [InlineData(0.5f, 12f, 0f, 3f)]                  // (P0 + 3 P1 + 3 P2 + P3) / 8
    [InlineData(2f, 48f, 144f, -96f)]               // the parameter is not clamped
    public void GetPoint_follows_the_cubic_through_the_handles(float t, float x, float y, float z)
    {
        var (a, b) = Segment(new(0, 0, 0), new(8, 8, 0), new(16, -8, 8), new(24, 0, 0));
        Assert.Equal(new Vector3(x, y, z), ExtensionMethod.GetPoint(a, b, t));
    }

    [Fact]
    public void GetPoint_reads_the_handles_in_world_space()
    {
        // The nodes join a parent at z = 100 and keep their world positions, so its later move
        // shifts the whole curve by (5, 0, −100). The midpoint z of 1.5 becomes −98.5; reading
        // local positions would miss the shift.
        var parent = scene.CreateObject("Path");
        parent.node.Position = new Vector3(0, 0, 100);
        var (a, b) = Segment(new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3));
        a.SetParent(parent.node);
        b.SetParent(parent.node);
        parent.node.Position = new Vector3(5, 0, 0);
        AssertClose(new Vector3(5, 0, -98.5f), ExtensionMethod.GetPoint(a, b, 0.5f));
    }

    [Fact]
    public void GetPoint_logs_the_name_of_an_end_node_with_one_handle_and_still_answers()
    {
        // The end node has just its incoming handle, which is the one the segment needs, so the
        // result is still exact: (0 + 3 × 1 + 3 × 2 + 3) / 8 = 1.5.
        var a = PathNode("Start", Vector3.Zero, Vector3.Zero, new Vector3(1, 0, 0));
        var b = PathNode("End", new Vector3(3, 0, 0), new Vector3(2, 0, 0));
        AssertClose(new Vector3(1.5f, 0, 0), ExtensionMethod.GetPoint(a, b, 0.5f));
        var line = Assert.Single(logSink.Entries);
        Assert.Equal(new LogEntry(LogLevel.Information, "path node 'End' has fewer than two handles"), line);
    }

    [Fact]
    public void GetPoint_logs_a_start_node_without_its_outgoing_handle_before_failing_on_it()
    {
        var a = PathNode("Lonely", Vector3.Zero, Vector3.Zero);
        var b = PathNode("End", new Vector3(3, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        // The start node's second handle is missing and the curve can't do without it. The log
        // entry checked next must survive the exception, so the handle count has to be tested
        // before the handle is read.
        Assert.ThrowsAny<ArgumentException>(() => ExtensionMethod.GetPoint(a, b, 0.5f));
        Assert.Equal(new LogEntry(LogLevel.Information, "path node 'Lonely' has fewer than two handles"), Assert.Single(logSink.Entries));
    }

    /// <summary>
    /// Where x only rises along a straight line, the chords add up to x(0.95) however they are
    /// spaced. For the second row that is 3 × 0.9025 − 2 × 0.857375 = 0.99275, short of the full
    /// length of 1.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, 2f / 3f, 0.95f)]            // evenly spaced handles: 19 chords reach t = 0.95
    [InlineData(0f, 1f, 0.99275f)]                   // handles on the ends: x(t) = 3t² − 2t³, x(0.95)
    public void GetBezierDistance_sums_chords_up_to_t_095_on_a_straight_segment(float h1, float h2, float expected)
    {
        var (a, b) = Segment(Vector3.Zero, new(h1, 0, 0), new(h2, 0, 0), new(1, 0, 0));
        Assert.Equal(expected, ExtensionMethod.GetBezierDistance(a, b), 1e-5f);
        Assert.Empty(logSink.Entries);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]                     // outgoing handle on the start point: no direction
    [InlineData(1f, 0f, 0f, 0f)]                     // incoming handle on the end point: no direction
    [InlineData(0.5f, 1f, 0f, 0f)]
    public void GetTangent_is_a_unit_direction_or_zero(float t, float x, float y, float z)
    {
        // With both handles on their nodes the derivative vanishes at t = 0 and t = 1, and
        // normalising it there would give NaN. At half time only P2 − P1 contributes, which points
        // along x.
        var p0 = Vector3.Zero; var p3 = new Vector3(10, 0, 0);
        var tangent = ExtensionMethod.GetTangent(p0, p0, p3, p3, t);
        AssertClose(new Vector3(x, y, z), tangent);
    }

    [Fact]
    public void GetTangent_points_along_the_outgoing_handle_at_the_start()
    {
        // At t = 0 the direction is P1 − P0 = (0, 3, 4), whose length is 5, hence 0.6 and 0.8.
        var tangent = ExtensionMethod.GetTangent(Vector3.Zero, new(0, 3, 4), new(9, 9, 9), new(10, 0, 0), 0f);
        AssertClose(new Vector3(0, 0.6f, 0.8f), tangent);
    }

    /// <summary>
    /// The normal is minus the part of up that lies across the tangent. In the second row the part
    /// of (0, 1, 0) along the tangent is (0, 0.5, 0.5), which leaves (0, 0.5, −0.5), negated. Its
    /// length follows up, so callers can't count on a unit vector.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Normals => new()
    {
        // tangent direction, reference up → normal
        { new(0, 0, 1), new(0, 1, 0), new(0, -1, 0) },
        { new(0, 1, 1), new(0, 1, 0), new(0, -0.5f, 0.5f) },
        { new(0, 0, 1), new(0, 2, 0), new(0, -2, 0) },           // not normalised
        { new(0, 1, 0), new(0, 1, 0), new(0, 0, 0) },            // up along the curve: nothing across it
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void GetNormal_is_the_opposite_of_up_across_the_tangent(Vector3 direction, Vector3 up, Vector3 expected)
    {
        // Evenly spaced control points on one line give the same tangent direction at every t, so
        // 0.5 is an arbitrary choice.
        var normal = ExtensionMethod.GetNormal(Vector3.Zero, direction, direction * 2f, direction * 3f, 0.5f, up);
        AssertClose(expected, normal);
    }

    [Fact]
    public void GetOrientation_on_a_level_segment_looks_forward_upside_down()
    {
        var (a, b) = Segment(Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3));
        var q = ExtensionMethod.GetOrientation(a, b, 0.5f, Vector3.UnitY);
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // With forward kept and up flipped, the x axis must flip too; otherwise the result would
        // be a mirror image, which no quaternion can express.
        AssertClose(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void GetOrientation_on_a_bend_keeps_up_across_the_forward_axis()
    {
        // The bend stays in the xz plane, so its tangent is at right angles to the y axis
        // throughout and the node's up axis must come out as exactly −Y.
        var (a, b) = Segment(Vector3.Zero, new(0, 0, 4), new(4, 0, 4), new(4, 0, 8));
        var q = ExtensionMethod.GetOrientation(a, b, 0.3f, Vector3.UnitY);
        var p = new Vector3[] { Vector3.Zero, new(0, 0, 4), new(4, 0, 4), new(4, 0, 8) };
        AssertClose(ExtensionMethod.GetTangent(p[0], p[1], p[2], p[3], 0.3f), Vector3.Transform(Vector3.UnitZ, q));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    /// <summary>
    /// At t = 0 the tangent follows the outgoing handle. In the two vertical rows it is parallel to
    /// up, so the normal is zero and can't fix the roll; only the forward axis and unit length are
    /// checked.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Degenerate => new()
    {
        // outgoing handle, end → where the node's forward axis ends up
        { Vector3.Zero, Vector3.Zero },                   // no direction at all: identity
        { new(0, 1, 0), new(0, 2, 0) },                  // climbing straight up the reference axis
        { new(0, -1, 0), new(0, -2, 0) },
        { new(0, 0, -1), new(0, 0, -2) },                // backwards along the track
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void GetOrientation_stays_a_rotation_where_the_up_hint_fails(Vector3 handle, Vector3 end)
    {
        var (a, b) = Segment(Vector3.Zero, handle, end, end);
        var q = ExtensionMethod.GetOrientation(a, b, 0f, Vector3.UnitY);
        Assert.Equal(1f, q.Length(), 4);
        // Normalising a zero vector yields NaN, so the row without a direction is given the
        // forward axis of the identity rotation instead.
        var expected = end == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(end);
        AssertClose(expected, Vector3.Transform(Vector3.UnitZ, q));
    }

    /// <summary>
    /// The count is one start point plus the steps of two segments. A step of 0.25 gives 1 + 2 × 4
    /// = 9, and a step of 1 or more gives 1 + 2 × 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 9)]
    [InlineData(0.3f, 9)]                            // 0.3, 0.6, 0.9 and the clamped 1
    [InlineData(1f, 3)]
    [InlineData(5f, 3)]
    public void GetPointsFromCurve_starts_at_the_first_node_and_ends_each_segment_on_its_node(float increment, int count)
    {
        var nodes = new[]
        {
            PathNode("N0", new(0, 0, 0), new(0, 0, -1), new(0, 0, 1)),
            PathNode("N1", new(0, 0, 4), new(0, 0, 3), new(2, 0, 5)),
            PathNode("N2", new(4, 0, 8), new(3, 0, 7), new(5, 0, 9)),
        };
        var points = ExtensionMethod.GetPointsFromCurve(nodes, increment);
        Assert.Equal(count, points.Count);
        Assert.Equal(nodes[0].Position, points[0]);
        // The shared node appears once, as the end of the first segment. With both segments adding
        // equally many points after the start, it falls on the middle index, such as 4 of 9.
        Assert.Equal(nodes[1].Position, points[count / 2]);
        Assert.Equal(nodes[2].Position, points[^1]);
        Assert.Empty(logSink.Entries);
    }

    [Fact]
    public void GetPointsFromCurve_samples_at_multiples_of_the_increment()
    {
        var (a, b) = Segment(new(0, 0, 0), new(8, 8, 0), new(16, -8, 8), new(24, 0, 0));
        var points = ExtensionMethod.GetPointsFromCurve(new[] { a, b }, 0.5f);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(12, 0, 3), new Vector3(24, 0, 0) }, points);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain check for zero or less would let it through.
    /// Floats just below 1 are about 6e-8 apart, so adding 1e-9 there changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(1e-9f)]                              // too small to move the parameter: would never end
    public void GetPointsFromCurve_refuses_a_step_that_never_reaches_the_end(float increment)
    {
        var (a, b) = Segment(Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => ExtensionMethod.GetPointsFromCurve(new[] { a, b }, increment));
    }

    /// <summary>
    /// One node makes no segment, so its handles add no points and only the starting position comes
    /// back. An empty array gives an empty list rather than an exception.
    /// </summary>
    [Fact]
    public void GetPointsFromCurve_of_a_single_node_is_its_position_and_of_none_is_empty()
    {
        var n = PathNode("Only", new(1, 2, 3), Vector3.Zero, Vector3.Zero);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, ExtensionMethod.GetPointsFromCurve(new[] { n }, 0.25f));
        Assert.Empty(ExtensionMethod.GetPointsFromCurve(Array.Empty<Node>(), 0.25f));
    }
}
