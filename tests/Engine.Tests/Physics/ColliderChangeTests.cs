/*
 * Settles a small scene for some steps, makes a change to a collider between two steps, then
 * checks what the following steps report. The gate tests read Enter and Stay lines written to the
 * inherited journal, so the quiet check before the change matters as much as the expected lines
 * after it. The tile tests read where a sleeping body comes to rest instead. The carried-body test
 * builds its own scenes to compare two join orders, and the last test compares a collider's kept
 * bounds with freshly computed ones.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Physics;

/// <summary>
/// The physics world reads a collider again only when it changes; a collider that stood still
/// long enough for its box to be kept is found where it is after any kind of change.
/// </summary>
public class ColliderChangeTests : PhysicsTest
{
    public enum Change { Moved, MovedTwice, MovedByItsParent, MovedByItsParentTwice, Resized, CentreMoved, Scaled, SwitchedOn, MadeATrigger, ActivatedAgain }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.MovedTwice)]
    [InlineData(Change.MovedByItsParent)]
    [InlineData(Change.MovedByItsParentTwice)]
    [InlineData(Change.Resized)]
    [InlineData(Change.CentreMoved)]
    [InlineData(Change.Scaled)]
    [InlineData(Change.SwitchedOn)]
    [InlineData(Change.MadeATrigger)]
    [InlineData(Change.ActivatedAgain)]
    public void A_gate_that_stood_still_is_found_where_a_change_puts_it(Change change)
    {
        var dart = Recorded("Dart").sceneObject;
        // Kinematic, so gravity leaves the dart at the origin and only the gate's change can bring
        // the two together.
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>().size = new Vector3(0.2f);

        var holder = Create("Holder");
        var gate = Recorded("Gate", holder).sceneObject;
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = change != Change.MadeATrigger;
        // In these three cases the gate overlaps the dart from the start and is kept quiet by
        // being disabled, solid or inactive. In the others it stands 5 units down z and has to be
        // moved or stretched to reach the dart.
        bool atTheDart = change is Change.SwitchedOn or Change.MadeATrigger or Change.ActivatedAgain;
        gate.node.LocalPosition = atTheDart ? Vector3.Zero : new Vector3(0f, 0f, 5f);
        if (change == Change.SwitchedOn) box.enabled = false;
        if (change == Change.ActivatedAgain) gate.SetActive(false);
        Tick(3);
        // Without this check a gate that touched too early could pass for one found after its
        // change.
        Assert.Empty(Lines("Enter", "Stay"));

        switch (change)
        {
            case Change.Moved: gate.node.Position = new Vector3(0f, 0f, 0.2f); break;
            case Change.MovedTwice: // turned and moved: the second change finds the gate still waiting to be read
                gate.node.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
                gate.node.Position = new Vector3(0f, 0f, 0.2f);
                break;
            // The gate's own local position stays 5, so its world z becomes -4.8 + 5 = 0.2, the
            // same place as in the direct move.
            case Change.MovedByItsParent: holder.node.Position = new Vector3(0f, 0f, -4.8f); break;
            case Change.MovedByItsParentTwice: // the second move finds the gate still waiting to be read
                holder.node.Position = new Vector3(0f, 0f, 40f);
                holder.node.Position = new Vector3(0f, 0f, -4.8f);
                break;
            // The box grows about its centre at z = 5 and reaches from -0.5 to 10.5, over the
            // dart's -0.1 to 0.1. The scale of 11 below stretches it along the same axis.
            case Change.Resized: box.size = new Vector3(1f, 1f, 11f); break;
            case Change.CentreMoved: box.center = new Vector3(0f, 0f, -4.8f); break;
            case Change.Scaled: gate.node.LocalScale = new Vector3(1f, 1f, 11f); break;
            case Change.SwitchedOn: box.enabled = true; break;
            case Change.MadeATrigger: box.isTrigger = true; break;
            case Change.ActivatedAgain: gate.SetActive(true); break;
        }
        Tick(3);

        // Three steps give one Enter pair and then a Stay pair for each of the two steps left, the
        // dart's line before the gate's. A late find would cost a Stay pair, and a contact
        // reported twice would add lines.
        Assert.Equal(["Enter Dart Gate", "Enter Gate Dart", "Stay Dart Gate", "Stay Gate Dart", "Stay Dart Gate", "Stay Gate Dart"], Lines("Enter", "Stay"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_collider_of_a_moved_object_is_found_where_it_goes_after_it_was_switched_off_and_on(int reaching)
    {
        // A move queues the object's one collider straight, and looks through its components
        // when it has more: each of the two boxes here is the one that reaches the dart.
        var dart = Recorded("Dart").sceneObject;
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        var gate = Recorded("Gate").sceneObject;
        var boxes = new[] { gate.AddComponent<BoxCollider>(), gate.AddComponent<BoxCollider>() };
        foreach (var b in boxes) b.isTrigger = true;
        // With the gate at z = 5 this box is centred at -5 and the other at 5, so neither reaches
        // the dart yet. Moving the gate to 10 puts this one at 0 and the other at 10.
        boxes[reaching].center = new Vector3(0f, 0f, -10f);
        gate.node.Position = new Vector3(0f, 0f, 5f);
        Tick(2);
        // A step runs while the gate is inactive, so both boxes leave and rejoin the world before
        // the move that is tested.
        gate.SetActive(false);
        Tick();
        gate.SetActive(true);
        Tick(2);
        Assert.Empty(Lines("Enter", "Stay"));

        gate.node.Position = new Vector3(0f, 0f, 10f);
        Tick(2);

        Assert.Equal(["Enter Dart Gate", "Enter Gate Dart"], Lines("Enter"));
    }

    [Fact]
    public void A_gate_moved_away_after_standing_still_leaves_the_dart_alone()
    {
        var dart = Recorded("Dart").sceneObject;
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        var gate = Recorded("Gate").sceneObject;
        gate.AddComponent<BoxCollider>().isTrigger = true;
        Tick(3);

        gate.node.Position = new Vector3(3f, 0f, 0f);
        Tick(); // the step sweeps the gate from where it stood, so this one still touches
        // Drops the lines of the earlier overlap and of the swept step, so only contacts made from
        // the new place would show.
        journal.Clear();
        Tick(2);

        Assert.Empty(Lines("Enter", "Stay"));
    }

    [Fact]
    public void A_tile_moved_from_under_a_sleeping_body_lets_it_fall()
    {
        var tile = Solid("Tile", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        Solid("Far", new Vector3(0f, -5.5f, 0f), new Vector3(40f, 1f, 40f));
        var body = Body(new Vector3(0f, 0.25f, 0f));
        Run(2f, 1f / 30f);
        // The body has to be asleep here, or its fall would not show that the change to the tile
        // woke it.
        Assert.True(body.isSleeping);

        // The tile now spans x from 8 to 12, clear of the body. The fall of 5 units to the far
        // floor's top takes about a second, which leaves the rest of the two seconds for bouncing
        // and settling.
        tile.node.Position = new Vector3(10f, -0.5f, 0f);
        Run(2f, 1f / 30f);

        Assert.InRange(Bottom(body), -5.01f, -4.99f);
    }

    public enum TileChange { SwitchedOff, MadeATrigger, Deactivated, Destroyed, GivenABody, Lowered, Replaced }

    // The bodies' search keeps the static solids from step to step: every kind of change to one
    // must reach a body that sleeps on it.
    [Theory]
    [InlineData(TileChange.SwitchedOff, -5f)]
    [InlineData(TileChange.MadeATrigger, -5f)]
    [InlineData(TileChange.Deactivated, -5f)]
    [InlineData(TileChange.Destroyed, -5f)]
    [InlineData(TileChange.GivenABody, -5f)]
    [InlineData(TileChange.Lowered, -2f)]
    [InlineData(TileChange.Replaced, -1f)]
    public void A_sleeping_body_lands_where_a_change_to_its_tile_leaves_it(TileChange change, float bottom)
    {
        var tile = Solid("Tile", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        Solid("Far", new Vector3(0f, -5.5f, 0f), new Vector3(40f, 1f, 40f));
        var body = Body(new Vector3(0f, 0.25f, 0f));
        Run(2f, 1f / 30f);
        Assert.True(body.isSleeping);

        switch (change)
        {
            case TileChange.SwitchedOff: tile.enabled = false; break;
            case TileChange.MadeATrigger: tile.isTrigger = true; break;
            case TileChange.Deactivated: tile.sceneObject.SetActive(false); break;
            case TileChange.Destroyed: scene.Destroy(tile.sceneObject); break;
            // Even a kinematic body takes the tile out of the static solids, so the sleeper is
            // expected to drop past it to -5.
            case TileChange.GivenABody: tile.sceneObject.AddComponent<Rigidbody>().isKinematic = true; break;
            // The tile is 1 thick, so its top is at -2.5 + 0.5 = -2.
            case TileChange.Lowered: tile.node.Position = new Vector3(0f, -2.5f, 0f); break;
            case TileChange.Replaced:
                // One solid leaves and another joins between the same two steps. The body must
                // miss the old top at 0 and land on the new one at -1.5 + 0.5 = -1.
                tile.enabled = false;
                Solid("Lower", new Vector3(0f, -1.5f, 0f), new Vector3(4f, 1f, 4f));
                break;
        }
        Run(2f, 1f / 30f);

        Assert.InRange(Bottom(body), bottom - 0.01f, bottom + 0.01f);
    }

    [Fact]
    public void A_body_carried_by_a_body_meets_a_gate_in_the_same_frame_whichever_body_joined_first()
    {
        // Returns the index of the first frame in which the rider hears an Enter, or -1 if none
        // comes in 30 frames. Each call has its own scene, so the two join orders cannot affect
        // each other.
        int EnterFrame(bool carriedFirst)
        {
            var scene = new Scene(1, new Log(new MemoryLogSink()));
            scene.Begin(); // components join the world as they are added
            var heard = new List<string>();
            var gate = scene.CreateObject("Gate");
            gate.node.Position = new Vector3(0f, 0f, 5f);
            gate.AddComponent<BoxCollider>();
            var carrier = scene.CreateObject("Carrier");
            var rider = scene.CreateObject("Rider", carrier);
            rider.node.LocalPosition = new Vector3(0f, 0f, 1f);
            var box = rider.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.2f);
            var ear = rider.AddComponent<Recorder>();
            ear.write = heard.Add;
            // The body that joins the world first moves first in a step.
            var bodies = carriedFirst
                ? new[] { rider.AddComponent<Rigidbody>(), carrier.AddComponent<Rigidbody>() }
                : new[] { carrier.AddComponent<Rigidbody>(), rider.AddComponent<Rigidbody>() };
            foreach (var b in bodies) b.useGravity = false;
            // Only the carrier is given a speed, so the rider advances as its child, a third of a
            // unit a frame. Their centres start 4 units apart, which is 12 frames, and the boxes
            // touch somewhat earlier.
            carrier.GetComponent<Rigidbody>().velocity = new Vector3(0f, 0f, 10f);
            for (int frame = 0; frame < 30; frame++)
            {
                scene.Tick(1f / 30f);
                if (heard.Exists(l => l.StartsWith("Enter"))) return frame;
            }
            return -1;
        }

        int usual = EnterFrame(carriedFirst: false);
        // The range also rules out -1, so two runs that never met the gate cannot pass as equal.
        Assert.InRange(usual, 5, 15);
        Assert.Equal(usual, EnterFrame(carriedFirst: true));
    }

    public enum ShapeChange { BoxResized, BoxCentreMoved, SphereResized, SphereCentreMoved, Moved, ParentScaled }

    [Theory]
    [InlineData(ShapeChange.BoxResized)]
    [InlineData(ShapeChange.BoxCentreMoved)]
    [InlineData(ShapeChange.SphereResized)]
    [InlineData(ShapeChange.SphereCentreMoved)]
    [InlineData(ShapeChange.Moved)]
    [InlineData(ShapeChange.ParentScaled)]
    public void The_kept_box_follows_every_change_it_is_computed_from(ShapeChange change)
    {
        // The box a collider keeps between looks (the bot reads it every frame) is taken again
        // after any change of what it is computed from, with or without a step in between.
        var holder = Create("Holder");
        var o = Create("Target", holder);
        o.node.LocalPosition = new Vector3(1f, 2f, 3f);
        // The casts in the switch below rely on this choice: the sphere changes get a sphere, and
        // all others, Moved and ParentScaled included, get a box.
        Collider c = change is ShapeChange.SphereResized or ShapeChange.SphereCentreMoved
            ? o.AddComponent<SphereCollider>()
            : o.AddComponent<BoxCollider>();
        Tick(1);
        var before = c.CurrentBounds();
        Assert.Equal(c.ComputeBounds(), before);

        switch (change)
        {
            case ShapeChange.BoxResized: ((BoxCollider)c).size = new Vector3(2f, 1f, 1f); break;
            case ShapeChange.BoxCentreMoved: c.center = new Vector3(0f, 0f, 1f); break;
            case ShapeChange.SphereResized: ((SphereCollider)c).radius = 2f; break;
            case ShapeChange.SphereCentreMoved: c.center = new Vector3(0f, 1f, 0f); break;
            case ShapeChange.Moved: o.node.Position = new Vector3(0f, 0f, 9f); break;
            // The target's local (1, 2, 3) becomes (3, 6, 9) in the world and its box grows
            // threefold, though nothing on the target itself was set.
            case ShapeChange.ParentScaled: holder.node.LocalScale = new Vector3(3f); break;
        }

        // Read before any step runs, so the kept box has to notice the change by itself.
        var after = c.CurrentBounds();
        // Makes sure the change really alters the bounds; otherwise a stale box would also match
        // the computed one.
        Assert.NotEqual(before, after);
        Assert.Equal(c.ComputeBounds(), after);
        Tick(1);
        // The step that takes in the change must leave the same box behind.
        Assert.Equal(after, c.CurrentBounds());
    }
}
