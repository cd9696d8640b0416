/*
 * Checks how a node's local placement and its world placement determine each other through the
 * parents above it. Tests build small hierarchies with the fixture's Create, change one node, and
 * read the result there or further down the tree. Expected values follow from applying a parent's
 * scale first, then its rotation, then its position, and undoing them in reverse. TurnedParent
 * supplies a parent where a skipped or swapped step gives a different number. Child order, refused
 * cycles, a scale of zero and the version counter are checked as well.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Scenes;

public class NodeTests : SceneTest
{
    const float Tolerance = 1e-4f;

    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so a placement that
    /// has turned NaN fails here.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the two and not their components, because q and −q are the same
    /// rotation with opposite components.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (1, 2, 3), turned 90° about y (its +x faces world −z), scaled 2.</summary>
    SceneObject TurnedParent()
    {
        var parent = Create("Parent");
        parent.node.LocalPosition = new Vector3(1f, 2f, 3f);
        parent.node.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        // A uniform scale commutes with the turn, so a rotated child gets no shear and its world
        // scale is the plain product of the scales.
        parent.node.LocalScale = new Vector3(2f, 2f, 2f);
        return parent;
    }

    [Fact]
    public void A_child_is_placed_by_its_parents()
    {
        var parent = TurnedParent();
        var child = Create("Child", parent);
        child.node.LocalPosition = new Vector3(1f, 0f, 0f);
        child.node.LocalRotation = MathUtil.Euler(0f, 90f, 0f);

        // Local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, −2), then moved by (1, 2, 3).
        AssertClose(new Vector3(1f, 2f, 1f), child.node.Position);
        // Both turns are about y, so they add up to 180°, which also sends forward from +z to −z
        // below.
        AssertSameRotation(MathUtil.Euler(0f, 180f, 0f), child.node.Rotation);
        AssertClose(new Vector3(2f, 2f, 2f), child.node.LossyScale);
        AssertClose(new Vector3(0f, 0f, -1f), child.node.Forward);

        // Moving the parent moves the child; setting the child's world values solves for its local ones.
        parent.node.LocalPosition = new Vector3(0f, 0f, 0f);
        // The child's position was already read once above, so a cached value that missed the
        // parent's move would still give (1, 2, 1).
        AssertClose(new Vector3(0f, 0f, -2f), child.node.Position);
        child.node.Position = new Vector3(0f, 4f, 0f);
        // The point lies on the parent's turning axis and the parent stands at the origin, so only
        // the scale is undone: 4 / 2 = 2.
        AssertClose(new Vector3(0f, 2f, 0f), child.node.LocalPosition);
        child.node.Rotation = Quaternion.Identity;
        // A world rotation of identity needs a local one that cancels the parent's 90°.
        AssertSameRotation(MathUtil.Euler(0f, -90f, 0f), child.node.LocalRotation);
        AssertClose(new Vector3(0f, 4f, 0f), parent.node.TransformPoint(child.node.LocalPosition));
        AssertClose(child.node.LocalPosition, parent.node.InverseTransformPoint(new Vector3(0f, 4f, 0f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_or_the_local_placement(bool keepWorld)
    {
        var parent = TurnedParent();
        var o = Create("O");
        o.node.LocalPosition = new Vector3(0f, 1f, 5f);
        o.node.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        o.node.LocalScale = new Vector3(4f, 4f, 4f);

        o.node.SetParent(parent.node, keepWorld);

        Assert.Same(parent.node, o.node.parentNode);
        if (keepWorld)
        {
            AssertClose(new Vector3(0f, 1f, 5f), o.node.Position);
            AssertSameRotation(MathUtil.Euler(0f, 30f, 0f), o.node.Rotation);
            AssertClose(new Vector3(4f, 4f, 4f), o.node.LossyScale);
            // The world scale of 4 is kept by dividing out the parent's 2.
            AssertClose(new Vector3(2f, 2f, 2f), o.node.LocalScale);
        }
        else
        {
            AssertClose(new Vector3(0f, 1f, 5f), o.node.LocalPosition);
            // Local (0, 1, 5) under the parent: scaled to (0, 2, 10), turned to (10, 2, 0), moved.
            AssertClose(new Vector3(11f, 4f, 3f), o.node.Position);
            AssertSameRotation(MathUtil.Euler(0f, 120f, 0f), o.node.Rotation);
        }

        // And back to the root.
        var world = o.node.Position;
        // The world position was read while the parent still counted; detaching has to fold the
        // parent's share into the local values, whichever way the node was attached.
        o.node.SetParent(null, keepWorld: true);
        AssertClose(world, o.node.Position);
        Assert.Contains(o, scene.Roots);
    }

    [Fact]
    public void Reparenting_under_a_stretched_parent_keeps_the_world_scale()
    {
        var parent = Create("Parent");
        parent.node.LocalScale = new Vector3(2f, 4f, 0.5f);
        parent.node.LocalPosition = new Vector3(0f, 0f, 10f);
        var o = Create("O");
        o.node.LocalPosition = new Vector3(2f, 4f, 12f);

        o.node.SetParent(parent.node, keepWorld: true);

        // With no rotation on the parent each axis divides on its own: 1 / 2, 1 / 4 and 1 / 0.5.
        AssertClose(new Vector3(0.5f, 0.25f, 2f), o.node.LocalScale);
        // The parent's position comes off before the division: (2, 4, 12) − (0, 0, 10) = (2, 4,
        // 2), then 2 / 2, 4 / 4 and 2 / 0.5.
        AssertClose(new Vector3(1f, 1f, 4f), o.node.LocalPosition);
        AssertClose(new Vector3(2f, 4f, 12f), o.node.Position);
    }

    [Fact]
    public void Children_keep_the_order_they_joined_in()
    {
        var parent = Create("Parent");
        var a = Create("A", parent);
        var b = Create("B", parent);
        var c = Create("C", parent);
        Assert.Equal(new[] { a.node, b.node, c.node }, parent.node.Children);
        Assert.Equal(1, b.node.GetSiblingIndex());

        b.node.SetParent(null);
        Assert.Equal(new[] { a.node, c.node }, parent.node.Children);
        b.node.SetParent(parent.node);
        // Coming back counts as joining anew, so B goes last and does not regain index 1.
        Assert.Equal(new[] { a.node, c.node, b.node }, parent.node.Children);
        Assert.Same(b, parent.Find("B"));

        // A is a child of the parent, so this would close a loop that no walk up to the root could
        // leave.
        Assert.Throws<InvalidOperationException>(() => parent.node.SetParent(a.node));
    }

    [Fact]
    public void Rotate_turns_about_the_node_own_axes()
    {
        var o = Create("O");
        o.node.LocalRotation = MathUtil.Euler(0f, 90f, 0f); // facing world +x
        o.node.Rotate(new Vector3(90f, 0f, 0f));             // pitch about its own x: nose down

        // Shows which axes are used: a pitch about the world x axis would have left Forward at (1,
        // 0, 0) and turned Right to (0, 1, 0).
        AssertClose(new Vector3(0f, -1f, 0f), o.node.Forward);
        AssertClose(new Vector3(0f, 0f, -1f), o.node.Right);
    }

    [Fact]
    public void Under_a_parent_scaled_to_nothing_world_placement_stays_finite()
    {
        // A pop starts from scale 0; a level can write it too. Nothing local lands on a chosen
        // world point then, and the child keeps its local place instead of turning NaN.
        var parent = TurnedParent();
        parent.node.LocalScale = Vector3.Zero;
        var child = Create("Child", parent);
        child.node.LocalPosition = new Vector3(1f, 0f, 0f);

        // Solving for a local position would divide by the parent's scale of 0, so the write must
        // leave the local position alone.
        child.node.Position = new Vector3(5f, 5f, 5f);
        var moved = Create("Moved");
        moved.node.LocalPosition = new Vector3(0f, 7f, 0f);
        moved.node.SetParent(parent.node, keepWorld: true);

        Assert.Equal(new Vector3(1f, 0f, 0f), child.node.LocalPosition);
        Assert.Equal(new Vector3(0f, 7f, 0f), moved.node.LocalPosition);
        // Scale 0 collapses every local offset, so the child sits on the parent's own position.
        AssertClose(new Vector3(1f, 2f, 3f), child.node.Position);
        Assert.Equal(Vector3.Zero, parent.node.InverseTransformPoint(new Vector3(5f, 5f, 5f)));

        parent.node.LocalScale = Vector3.One; // back from nothing, the child is where its local place puts it
        AssertClose(new Vector3(1f, 2f, 2f), child.node.Position);
    }

    /// <summary>Moves along a chain of three nodes (0 the top) and reads between them, in the orders that leave some of them waiting to be read.</summary>
    public static TheoryData<string> ChangesAndReads => new()
    {
        "move 0, move 0, read 2",
        "move 0, read 1, move 1, read 2",
        "read 2, move 1, move 0, read 1, move 0, read 2",
        "move 2, move 0, read 0, move 1, read 2",
        "read 2, move 0, read 0, move 0, read 2",
    };

    [Theory]
    [MemberData(nameof(ChangesAndReads))]
    public void A_node_follows_every_change_above_it_whatever_was_read_between(string steps)
    {
        var chain = new SceneObject[3];
        for (int i = 0; i < 3; i++) chain[i] = Create($"N{i}", i == 0 ? null : chain[i - 1]);
        var local = new Vector3[3];
        int moves = 0;
        foreach (var step in steps.Split(", "))
        {
            // The node index is the last character alone, so a step can only name a single digit.
            int at = step[^1] - '0';
            if (step.StartsWith("move"))
            {
                // Each move writes a value not used before, so a position left over from an
                // earlier move cannot match by chance.
                local[at] = new Vector3(++moves, 2f * moves, -moves);
                chain[at].node.LocalPosition = local[at];
            }
            else
            {
                var expected = Vector3.Zero;
                // The chain has no rotation or scale, so a world position is the sum of the local
                // ones from the top down. In the second script, read 2 expects (1, 2, −1) + (2, 4,
                // −2) = (3, 6, −3).
                for (int i = 0; i <= at; i++) expected += local[i];
                AssertClose(expected, chain[at].node.Position);
            }
        }
        var sum = local[0] + local[1] + local[2];
        AssertClose(sum, chain[2].node.Position);
    }

    [Fact]
    public void Setting_the_placement_a_node_has_changes_nothing_but_a_zero_sign_does()
    {
        var o = Create("O");
        o.node.LocalPosition = new Vector3(1f, 0f, 2f);
        o.node.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        int version = o.node.version;

        o.node.LocalPosition = new Vector3(1f, 0f, 2f);
        o.node.LocalRotation = o.node.LocalRotation;
        o.node.LocalScale = Vector3.One;
        // At the root the world position equals the local one, so writing it back must also count
        // as no change.
        o.node.Position = o.node.Position;
        Assert.Equal(version, o.node.version);

        // 0f == −0f is true in C#, so the node has to tell the two apart by something stricter
        // than == for the version to move.
        o.node.LocalPosition = new Vector3(1f, -0f, 2f);
        Assert.NotEqual(version, o.node.version);
    }
}
