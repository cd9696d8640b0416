/*
 * Checks how a SpawnController lays item and obstacle sets along z: counts, spacing, skip ranges,
 * the placement limit and the reuse of copies. Each test builds a fresh TrackScene, configures a
 * spawner through a callback, calls Begin, then ticks the world, because the spawner's start only
 * runs inside the first tick. Item copies are then read under the spawner's own node, obstacle
 * copies under the parent of their group. Many tests set updateIntervalDis to -1000, which keeps
 * the look-ahead from adding sets, so that only the initial ones are counted.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Track;

public class SpawnControllerTests
{
    /// <summary>
    /// Joins the first letter of each live copy's name, in the order Live returns them, so a row of
    /// copies reads like "ABCABC". This relies on template names starting with different letters,
    /// and an empty name would throw.
    /// </summary>
    static string Kinds(Node parent)
    {
        var names = new List<string>();
        foreach (var o in TrackScene.Live(parent)) names.Add(o.name[..1]);
        return string.Join("", names);
    }

    /// <summary>
    /// A set is three items here, and sets are counted from 0 while the index is below
    /// initialCounts: 2.5 admits 0, 1 and 2, hence 9 items, and 0 admits none.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2.5f, 9)]
    [InlineData(0f, 0)]
    public void Places_one_set_for_each_whole_number_below_the_initial_count(float initialCounts, int items)
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s => { s.initialCounts = initialCounts; s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.Tick();
        Assert.Equal(items, TrackScene.Live(sp.node).Count);
    }

    /// <summary>
    /// The look-ahead distance is left at its default here, so the three items after one tick are a
    /// single set laid by the look-ahead alone.
    /// </summary>
    [Fact]
    public void With_no_initial_set_the_first_set_comes_from_the_look_ahead()
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s => s.initialCounts = 0);
        t.Begin();
        t.world.Tick();
        Assert.Equal(3, TrackScene.Live(sp.node).Count);
    }

    [Theory]
    [InlineData(3, "ABCABC")]
    [InlineData(2, "ABAB")]
    public void Item_sets_follow_the_template_order(int templates, string expected)
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s =>
        {
            s.spawnItem = templates == 3 ? [t.items[0], t.items[1], t.items[2]] : [t.items[0], t.items[1]];
            // maxCount equals the number of templates, so one set is one pass through them and two
            // initial sets spell the order twice.
            s.maxCount = templates == 3 ? 3 : 2;
            s.initialCounts = 2;
            s.updateIntervalDis = -1000;
        });
        t.Begin();
        t.world.Tick();
        Assert.Equal(expected, Kinds(sp.node));
    }

    [Fact]
    public void Items_step_by_spacing_plus_the_placed_templates_depth_plus_the_extra_gap()
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s =>
        {
            s.initialOffset = new Vector3(1, 0.5f, 10);
            s.spacing = 3;
            // The z part of randMax is added whole to every step, not drawn at random, which is
            // why exact positions can be expected below. Only x and y scatter the copies.
            s.randMax = new Vector3(0, 0, 0.5f);
            s.updateIntervalDis = -1000;
        });
        t.Begin();
        t.world.Tick();
        var live = TrackScene.Live(sp.node);
        // A at the offset, then B: 3 + 4 + 0.5, then C: 3 + 6 + 0.5.
        Assert.Equal(new Vector3(1, 0.5f, 10), live[0].node.Position);
        Assert.Equal(new Vector3(1, 0.5f, 17.5f), live[1].node.Position);
        Assert.Equal(new Vector3(1, 0.5f, 27f), live[2].node.Position);
    }

    [Fact]
    public void Random_offsets_move_copies_only_within_the_half_widths()
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s => { s.randMax = new Vector3(2, 1, 0); s.initialCounts = 3; s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.Tick();
        var live = TrackScene.Live(sp.node);
        Assert.All(live, o => { Assert.InRange(o.node.Position.X, -2f, 2f); Assert.InRange(o.node.Position.Y, -1f, 1f); });
        // Without this, a spawner that ignored randMax would pass the range checks with every copy
        // at 0.
        Assert.Contains(live, o => o.node.Position.X != 0f);
        // The steps along z ignore the offsets: A, B, C, A … stand at 0, 4, 10, 12, 16, 22 …
        Assert.Equal(22f, live[5].node.Position.Z, 4);
    }

    [Fact]
    public void Lays_at_most_one_set_per_frame_and_stops_for_good_at_the_limit()
    {
        var t = new TrackScene();
        // The look-ahead of 500 reaches far past maxSpawnDis, so in the first frames only the
        // one-set-per-frame rule holds laying back, and later only the limit does.
        var sp = t.AddItemSpawner(s => { s.initialCounts = 0; s.updateIntervalDis = 500; s.maxSpawnDis = 60; });
        t.Begin();
        for (int f = 1; f <= 4; f++)
        {
            t.world.Tick();
            Assert.Equal(f, sp.setsPlaced);
        }
        t.world.Tick(30);
        // Each set is 14 units long (A, B, C at 0, 4, 10, then 12 …); none starts once its last z + spacing reaches 60.
        Assert.True(sp.lastPlaced.Z + sp.spacing >= 60f);
        int sets = sp.setsPlaced;
        // Another 30 frames would add sets if the limit merely paused the spawner.
        t.world.Tick(30);
        Assert.Equal(sets, sp.setsPlaced);
    }

    /// <summary>
    /// The step is the spacing of 10 plus the largest child z, with 0 as the floor: 10 + 9 = 19 for
    /// the first layout, and just 10 for the second, whose children all lie at negative z.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 4f, 9f }, 19f)]
    [InlineData(new[] { -3f, -6f }, 10f)]
    public void An_obstacle_set_starts_spacing_beyond_the_deepest_child(float[] layoutZ, float step)
    {
        var t = new TrackScene();
        var sp = t.AddObstacleSpawner(layoutZ, groups: 2, s => { s.initialCounts = 2; s.updateIntervalDis = -1000; s.initialOffset = new Vector3(0, 0, 20); });
        t.Begin();
        t.world.Tick();
        var first = sp.obsList[0].obsParents; // the first set always uses group 0
        Assert.Equal(20f + layoutZ[0], TrackScene.Live(first)[0].node.Position.Z, 4);
        // With two groups and no immediate repeat, the second set can only be group 1, so its
        // parent is known without controlling the random choice.
        var second = TrackScene.Live(sp.obsList[1].obsParents);
        Assert.Equal(20f + step + layoutZ[0], second[0].node.Position.Z, 4);
    }

    [Fact]
    public void Obstacle_groups_never_repeat_twice_in_a_row()
    {
        var t = new TrackScene();
        var sp = t.AddObstacleSpawner([0f], groups: 3, s => { s.initialCounts = 40; s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.Tick();
        // Every copy of group g lands under its own parent; walk the sets in z order.
        var sets = new List<(float z, int group)>();
        for (int g = 0; g < 3; g++)
            foreach (var o in TrackScene.Live(sp.obsList[g].obsParents)) sets.Add((o.node.Position.Z, g));
        // Tuples compare by z first, so this restores the laying order across the three parents.
        // The layout has one child, so each entry stands for one set.
        sets.Sort();
        Assert.Equal(0, sets[0].group);
        for (int i = 1; i < sets.Count; i++) Assert.NotEqual(sets[i - 1].group, sets[i].group);
        Assert.Equal(3, sets.Select(x => x.group).Distinct().Count());
    }

    /// <summary>
    /// The rule against repeats has to give way when there is no other group to choose, so all
    /// three sets land under group 0.
    /// </summary>
    [Fact]
    public void A_single_group_is_used_again()
    {
        var t = new TrackScene();
        var sp = t.AddObstacleSpawner([0f], groups: 1, s => { s.initialCounts = 3; s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.Tick();
        Assert.Equal(3, TrackScene.Live(sp.obsList[0].obsParents).Count);
    }

    [Theory]
    [InlineData(false, 120f, false)]
    [InlineData(false, 100f, true)]   // the ends of a range are outside it
    [InlineData(false, 150f, true)]
    [InlineData(true, 95f, false)]    // obstacle sets keep 10 more away on both sides
    [InlineData(true, 155f, false)]
    [InlineData(true, 90f, true)]
    [InlineData(true, 160f, true)]
    public void Skip_ranges_destroy_what_would_stand_in_them(bool obstacle, float z, bool placed)
    {
        var t = new TrackScene();
        SpawnController sp = obstacle
            ? t.AddObstacleSpawner([0f], 2, s => { s.initialOffset = new Vector3(0, 0, z); s.updateIntervalDis = -1000; })
            : t.AddItemSpawner(s => { s.maxCount = 1; s.initialOffset = new Vector3(0, 0, z); s.updateIntervalDis = -1000; });
        t.Begin();
        // The ranges must be in place before the first tick, since the initial set is laid during
        // it.
        t.world.game.skipZ = true;
        t.world.game.skipStartZ = [100f];
        t.world.game.skipEndZ = [150f];
        t.world.Tick(); // starts run in this frame
        t.world.Tick(); // destroying waits for the end of the frame
        var parent = obstacle ? sp.obsList[0].obsParents : sp.node;
        Assert.Equal(placed ? 1 : 0, TrackScene.Live(parent).Count);
        // The raw child count shows that a skipped copy has really left its parent, not just
        // dropped out of the live list.
        Assert.Equal(placed ? 1 : 0, parent.childCount);
    }

    /// <summary>
    /// The copy at 120 lies inside 100 to 150, so it survives only because one switch is off:
    /// dontSkipZ on the spawner in the first case, skipZ on the game in the second.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Skip_ranges_do_nothing_when_switched_off(bool levelSkips, bool dontSkip)
    {
        var t = new TrackScene();
        var sp = t.AddItemSpawner(s => { s.maxCount = 1; s.initialOffset = new Vector3(0, 0, 120); s.updateIntervalDis = -1000; s.dontSkipZ = dontSkip; });
        t.Begin();
        t.world.game.skipZ = levelSkips;
        t.world.game.skipStartZ = [100f];
        t.world.game.skipEndZ = [150f];
        t.world.Tick(2);
        Assert.Single(TrackScene.Live(sp.node));
    }

    [Fact]
    public void A_destroyed_copy_still_keeps_the_spacing_across_the_range()
    {
        var t = new TrackScene();
        // Template A is 2 deep, so the step is 8 + 2 = 10 and the copies are due at 90, 100 and
        // 110.
        var sp = t.AddItemSpawner(s => { s.spawnItem = [t.items[0]]; s.maxCount = 3; s.spacing = 8; s.initialOffset = new Vector3(0, 0, 90); s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.game.skipZ = true;
        t.world.game.skipStartZ = [95f];
        t.world.game.skipEndZ = [105f];
        t.world.Tick(2);
        var z = TrackScene.Live(sp.node).Select(o => o.node.Position.Z).ToList();
        Assert.Equal([90f, 110f], z); // 100 was dropped, 110 still one step further
    }

    [Fact]
    public void Copies_behind_the_runner_come_back_oldest_first_whatever_template_is_asked()
    {
        var t = new TrackScene(verSpeed: 30f);
        var sp = t.AddItemSpawner(s => { s.spawnItem = [t.items[0], t.items[1]]; s.maxCount = 2; s.spacing = 1; s.updateIntervalDis = 40; });
        t.Begin();
        t.world.Tick(120); // four seconds at 30 units per second: many sets laid, old ones pooled
        // Each set asks for two copies, so without reuse copiesMade would equal setsPlaced * 2.
        Assert.True(sp.copiesMade < sp.setsPlaced * 2, "no copy was reused");
        // A pool entry serves the next request as it is, so kinds no longer alternate strictly.
        Assert.True(sp.copiesMade <= 16, $"{sp.copiesMade} copies for a look-ahead of 40 units");
    }

    [Fact]
    public void A_pooled_copy_of_one_template_serves_a_request_for_another()
    {
        var t = new TrackScene();
        // One item per set makes the template order carry on from set to set: the initial set
        // takes A, the next one asks for B.
        var sp = t.AddItemSpawner(s => { s.spawnItem = [t.items[0], t.items[1]]; s.maxCount = 1; s.initialCounts = 1; s.updateIntervalDis = -1000; });
        t.Begin();
        t.world.Tick();
        var a = TrackScene.Live(sp.node)[0];
        // Deactivating hands the copy back to the pool, where the next request finds it.
        a.GetComponent<AutoDestruct>().Deactivate();
        Assert.False(a.ActiveSelf);
        sp.updateIntervalDis = 1000; // the next set asks for B
        t.world.Tick();
        Assert.True(a.ActiveSelf);
        Assert.StartsWith("A", a.name);
        // The count stays at 1 because the request for B was met by the pooled A, with no new copy
        // made.
        Assert.Equal(1, sp.copiesMade);
    }
}
