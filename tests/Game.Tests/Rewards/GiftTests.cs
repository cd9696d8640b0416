/*
 * Exercises gift boxes from pool to side track, on a small scene that each test builds and starts
 * for itself. A box is taken from the pool, popped with PopDiamonds, tumbles as a dynamic body,
 * glides kinematically onto the side track and then rides forward. Switching its scene object off
 * at any stage puts it back in the pool. Motion is checked frame by frame against values worked
 * out here, so the tests depend on the fixed frame time and on the order of take, pop and tick.
 * The last test needs no running scene: it loads faulty level text and checks the errors reported.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Tests.Support;
using static Fletch.Game.Tests.Support.BalloonScene;

namespace Fletch.Game.Tests.Rewards;

public class GiftTests
{
    /// <summary>
    /// Has to match the gravity the scene's physics applies, since expected velocities are built
    /// from it and the push is isolated by subtracting it.
    /// </summary>
    static readonly Vector3 Gravity = new(0, -9.81f, 0);
    const float Dt = RunnerScene.Dt;

    /// <summary>Far from any explosion point used here: its pop pushes nothing.</summary>
    static readonly Vector3 NoPush = new(0, 0, -100);

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector rather than of
    /// each component.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static BalloonScene Started(Color[] palette = null)
    {
        var s = new BalloonScene(palette: palette);
        s.Begin();
        return s;
    }

    // ---------- the pool ----------

    [Fact]
    public void The_first_box_is_a_copy_and_returned_boxes_are_reused_in_the_order_they_came_back()
    {
        var s = Started();
        var at = new Vector3(1, 2, 3);
        var first = s.gifts.GetGiftHandler(at);
        Assert.Equal(1, s.gifts.giftsCopied);
        Assert.Same(s.gifts.node, first.node.parentNode);
        Assert.True(first.sceneObject.ActiveInHierarchy);
        AssertClose(at, first.node.Position);

        // The first box is still out, so both further requests have to make copies.
        var boxes = new[] { first, s.gifts.GetGiftHandler(at), s.gifts.GetGiftHandler(at) };
        Assert.Equal(3, s.gifts.giftsCopied);
        Assert.Equal(3, new HashSet<GiftHandler>(boxes).Count);

        // Caught at the gates in this order.
        boxes[1].sceneObject.SetActive(false);
        boxes[2].sceneObject.SetActive(false);
        boxes[0].sceneObject.SetActive(false);
        // The comparison is ordered: the list holds boxes by time of return, not by time of
        // creation.
        Assert.Equal([boxes[1], boxes[2], boxes[0]], s.gifts.idleGifts);

        // Differs from the first position, so a reused box left where it was switched off would
        // fail below.
        var again = new Vector3(-2, 1, 40);
        Assert.Same(boxes[1], s.gifts.GetGiftHandler(again));
        Assert.Same(boxes[2], s.gifts.GetGiftHandler(again));
        Assert.Same(boxes[0], s.gifts.GetGiftHandler(again));
        Assert.Equal(3, s.gifts.giftsCopied);
        // Three copies and three reuses: this counter rises on every request, giftsCopied only
        // when a copy is made.
        Assert.Equal(6, s.gifts.giftsHandedOut);
        Assert.Empty(s.gifts.idleGifts);
        foreach (var b in boxes)
        {
            Assert.True(b.sceneObject.ActiveInHierarchy);
            AssertClose(again, b.node.Position);
        }
    }

    // ---------- the pop ----------

    [Theory]
    [InlineData(0f, 0f, 0f, true)]     // at the point itself: pushed straight along the track, from just behind it
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(0f, 1.5f, -3f, true)]  // behind the point: pushed back and up
    [InlineData(0f, 0f, 9.95f, false)] // 9.95 from the point, but 10.05 from the centre behind it: out of reach
    public void The_pop_pushes_the_box_away_from_just_behind_the_explosion_point_at_the_end_of_its_frame(float dx, float dy, float dz, bool pushed)
    {
        var s = Started();
        var point = new Vector3(0, 5, 30);
        var gift = s.gifts.GetGiftHandler(point + new Vector3(dx, dy, dz));
        var body = gift.GetComponent<Rigidbody>();
        gift.PopDiamonds(800f, point, 10f);
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);

        // The first frame only drops it; the push, added at that frame's end, acts in the next.
        s.Tick();
        AssertClose(Gravity * Dt, body.velocity);
        // Read after the first frame because the box has already dropped a little, and the push is
        // worked out from where it is then.
        var blownFrom = gift.node.Position;
        var v1 = body.velocity;
        s.Tick();

        // The second frame's change in velocity, less gravity, leaves only force divided by mass.
        var acceleration = (body.velocity - v1) / Dt - Gravity;
        // The push is centred 0.1 behind the point in z, so a box at the point itself still has a
        // direction to go.
        var away = blownFrom - (point - new Vector3(0, 0, 0.1f));
        // The force falls linearly from 800 at the centre to nothing at radius 10: about 0.1 away
        // it is roughly 792, while at 10.05 the factor would be negative, so zero is expected.
        var expected = pushed ? Vector3.Normalize(away) * (800f * (1f - away.Length() / 10f) / GiftMass) : Vector3.Zero;
        // Dividing by a thirtieth of a second multiplies velocity rounding by 30, hence the wider
        // tolerance.
        AssertClose(expected, acceleration, 0.05f);
    }

    [Fact]
    public void A_box_tumbles_for_a_second_then_glides_along_the_curve_onto_the_side_track_keeping_its_z_then_rides_forward()
    {
        var s = Started();
        var gift = s.gifts.GetGiftHandler(new Vector3(0, 1, 20));
        var body = gift.GetComponent<Rigidbody>();
        s.watched = gift;
        gift.PopDiamonds(800f, new Vector3(0, 0.5f, 19.5f), 10f);

        // Tumbling: a dynamic body under gravity, pushed forward along the track.
        int frame = 0;
        // The cap of 60 frames ends the loop if the glide never starts; the range check below then
        // fails.
        while (!body.isKinematic && frame < 60)
        {
            Assert.True(body.useGravity);
            Assert.False(gift.isReleased);
            s.Tick();
            frame++;
        }
        // The push came at the end of the first frame; a second of the clock later the glide begins.
        Assert.InRange(frame, 31, 32);
        Assert.False(body.useGravity);
        var start = s.drawnAt;
        Assert.True(start.Z > 21f, $"the push did not carry the box along the track: z = {start.Z}");
        var turn = gift.node.Rotation;

        // Gliding: drawn k frames into the glide at popCurve(k / 30) of the way, at the same z, not turning.
        var target = new Vector3(SideTrack.X, SideTrack.Y, start.Z);
        int k = 0;
        while (!gift.isReleased && k < 40)
        {
            s.Tick();
            k++;
            // The releasing frame puts the box exactly on the target, which is checked after the
            // loop instead of against the curve.
            if (gift.isReleased) break;
            // The clamp keeps the expected path between start and target even where the curve
            // leaves 0 to 1. For example, k = 15 reads the curve at 0.5.
            float along = Math.Clamp(s.game.popCurve.Evaluate(k * Dt), 0f, 1f);
            AssertClose(start + (target - start) * along, s.drawnAt, 1e-3f);
            Assert.Equal(start.Z, s.drawnAt.Z);
            Assert.True(Quaternion.Dot(turn, gift.node.Rotation) > 0.99999f, "the box turned while gliding");
        }
        Assert.InRange(k, 30, 32);
        Assert.Equal(target, gift.node.Position);
        Assert.Equal(1, s.Counter(RunEvent.GiftReleased));

        // Riding: forward at its speed along the side track, and on and on.
        for (int i = 1; i <= 90; i++)
        {
            s.Tick();
            // Measured from the target rather than the previous frame, so drift over the 90 frames
            // would add up and show.
            AssertClose(target + new Vector3(0, 0, GiftSpeed * Dt * i), gift.node.Position, 1e-3f);
        }
        Assert.True(gift.isReleased);
        Assert.True(body.isKinematic);
    }

    /// <summary>
    /// A full pop takes a little over 60 frames, about 31 tumbling and 30 gliding, so 5, 45 and 80
    /// frames land in the three stages.
    /// </summary>
    [Theory]
    [InlineData(5, false)]  // tumbling, still fast
    [InlineData(45, false)] // gliding
    [InlineData(80, true)]  // riding
    public void A_box_switched_off_at_any_point_comes_back_unreleased_and_its_next_pop_starts_from_rest(int frames, bool riding)
    {
        var s = Started();
        var gift = s.gifts.GetGiftHandler(new Vector3(0, 1, 20));
        var body = gift.GetComponent<Rigidbody>();
        gift.PopDiamonds(800f, new Vector3(0, 0.5f, 19.5f), 10f);
        s.Tick(frames);
        Assert.Equal(riding, gift.isReleased);

        gift.sceneObject.SetActive(false);
        Assert.False(gift.isReleased);
        Assert.Equal([gift], s.gifts.idleGifts);

        var high = new Vector3(-1, 6, 50);
        Assert.Same(gift, s.gifts.GetGiftHandler(high));
        // The explosion is about 150 units from the box with a radius of 10, so any velocity
        // beyond one frame of gravity must be left over from the earlier pop.
        gift.PopDiamonds(800f, NoPush, 10f);
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        s.Tick();
        AssertClose(Gravity * Dt, body.velocity);
        // Only X and Z are compared, as the box has already begun to fall.
        Assert.Equal(high.X, gift.node.Position.X, 4);
        Assert.Equal(high.Z, gift.node.Position.Z, 4);

        // The whole pop runs again before the ride: a second under physics and a second's glide.
        for (int i = 0; i < 50; i++)
        {
            s.Tick();
            Assert.False(gift.isReleased);
        }
        // Only the earlier ride can have been counted; the new pop has not released yet.
        Assert.Equal(riding ? 1 : 0, s.Counter(RunEvent.GiftReleased));
    }

    // ---------- the tint ----------

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_pop_tints_the_box_own_material_with_any_colour_of_its_palette_the_last_included(int colours)
    {
        Color[] palette = colours == 1 ? [Blue] : [Red, Green, Blue];
        var s = Started(palette);
        var gift = s.gifts.GetGiftHandler(NoPush);
        var renderer = gift.GetComponent<MeshRenderer>();
        Material own = null;
        var seen = new HashSet<Color>();
        // Sixty pops make missing one of three evenly drawn colours vanishingly unlikely. No frame
        // is run, so the tint has to be applied within PopDiamonds itself.
        for (int i = 0; i < 60; i++)
        {
            if (i > 0) Assert.Same(gift, s.gifts.GetGiftHandler(NoPush));
            gift.PopDiamonds(800f, NoPush, 10f);
            var mat = renderer.sharedMaterial;
            // The first pop's material is kept, and later pops must recolour that same instance
            // rather than make another.
            own ??= mat;
            Assert.Same(own, mat);
            Assert.Contains(mat.color, palette);
            seen.Add(mat.color);
            // Returns the box so that the next round is handed the same one.
            gift.sceneObject.SetActive(false);
        }
        Assert.Equal(colours, seen.Count);
        // The box's material derives from the shared one, which stays white, so a tint cannot
        // spread to the template or later copies.
        Assert.Same(s.giftMat, own.original);
        Assert.Equal(Color.white, s.giftMat.color);
        Assert.Same(s.giftMat, s.giftTemplate.GetComponent<MeshRenderer>().sharedMaterial);
    }

    // ---------- level data ----------

    [Fact]
    public void The_level_loader_refuses_a_gift_template_without_its_parts_or_colours()
    {
        // Bare lacks three required parts, NoColours has them but no palette, and the last pool
        // names no template.
        const string yaml = """
            templates:
              - name: Bare
                components:
                  - type: BoxCollider
              - name: NoColours
                components:
                  - type: GiftHandler
                    giftVal: 1
                  - type: MeshRenderer
                  - type: Rigidbody
                  - type: BoxCollider
            scene:
              - name: Gifts
                components:
                  - type: GiftPool
                    giftObj: "@Bare"
              - name: Others
                components:
                  - type: GiftPool
                    giftObj: "@NoColours"
              - name: NoTemplate
                components:
                  - type: GiftPool
            """;
        // One exception carries all the errors, so loading must go on past the first fault.
        var ex = Assert.Throws<LevelLoadException>(() =>
            LevelLoader.LoadText(yaml, "gifts.yaml", new Scene(1, new Log(new MemoryLogSink())), new ComponentTypes(typeof(GiftPool).Assembly)));
        var lines = new List<string>();
        foreach (var e in ex.errors) lines.Add(e.ToString());
        // The later pools are refused for being more than one as well.
        Assert.Equal(7, lines.Count);
        Assert.Contains(lines, l => l.Contains("Others: GiftPool: a level has one GiftPool, and it is on 'Gifts' already"));
        Assert.Contains(lines, l => l.Contains("NoTemplate: GiftPool: a level has one GiftPool, and it is on 'Gifts' already"));
        Assert.Contains(lines, l => l.Contains("Gifts: GiftPool.giftObj: the gift template needs a GiftHandler on its root"));
        Assert.Contains(lines, l => l.Contains("Gifts: GiftPool.giftObj: the gift template needs a mesh renderer on its root"));
        Assert.Contains(lines, l => l.Contains("Gifts: GiftPool.giftObj: the gift template needs a Rigidbody on its root"));
        Assert.Contains(lines, l => l.Contains("NoColours: GiftHandler.diamondCols: must not be empty"));
        Assert.Contains(lines, l => l.Contains("NoTemplate: GiftPool.giftObj: required value is missing"));
    }
}
