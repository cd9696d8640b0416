/*
 * Runs balloon clusters inside a simulated scene and checks what a player or the bot would notice:
 * which balloon bursts, and which effects, gifts and losses follow. Most tests build a
 * BalloonScene, call Begin, add a cluster, run a frame, then send darts with Fire, which carries a
 * dart through its hit, or with Release, which leaves the test to place the dart and run the
 * frames. Results are read back from the scene's counters, its live objects and the cluster's own
 * fields. Each test builds its own scene, so no state passes between them. The last test skips the
 * scene and feeds level text to the loader.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;
using static Fletch.Game.Tests.Support.BalloonScene;

namespace Fletch.Game.Tests.Targets;

public class BalloonTests
{
    /// <summary>
    /// Balloon positions are offsets from this point. Its z of 10 also serves as the mark a dart
    /// must pass to count as having flown on.
    /// </summary>
    static readonly Vector3 ClusterAt = new(0, 0, 10);

    /// <summary>
    /// FindAll and ConvertAll keep the order in which Balloons lists the cluster, so callers can
    /// compare the names as a sequence and not just as a set.
    /// </summary>
    static List<string> Standing(BalloonsContainer cluster) =>
        Balloons(cluster).FindAll(b => b.sceneObject.ActiveSelf).ConvertAll(b => b.sceneObject.name);

    // ---------- bursting ----------

    [Fact]
    public void Each_dart_is_used_up_and_bursts_the_next_balloon_in_hierarchy_order_wherever_it_strikes()
    {
        var s = new BalloonScene();
        s.Begin();
        // A, then a group holding B and C, a balloon switched off at creation, then D last.
        var cluster = s.AddCluster(ClusterAt, [], shape: root =>
        {
            // B hangs to the right of C although it comes first in the group. A cluster that burst
            // from left to right would give A, C, B, D and fail, so the layout tells hierarchy
            // order from order by position.
            s.AddBalloon(root, "A", Red, new Vector3(-1, 1.5f, 0));
            var group = s.scene.CreateObject("Group", root);
            s.AddBalloon(group, "B", Green, new Vector3(0.5f, 1.5f, 0));
            s.AddBalloon(group, "C", Blue, new Vector3(0, 1.5f, 0));
            s.AddBalloon(root, "Off", Yellow, new Vector3(0.5f, 1.5f, 0), active: false);
            s.AddBalloon(root, "D", Yellow, new Vector3(1, 1.5f, 0));
        });
        s.run.Tick();
        // Aiming at the balloon that is last in order matters: a cluster that burst whatever is
        // nearest to the dart would lose D first.
        var d = Balloons(cluster).Find(b => b.sceneObject.name == "D");

        string[] order = ["A", "B", "C", "D"];
        for (int i = 0; i < order.Length; i++)
        {
            // Every dart strikes where D hangs.
            var dart = s.Fire(cluster, d.node.Position);
            Assert.False(dart.sceneObject.ActiveSelf);
            Assert.Contains(dart, s.runner.inactiveBullets);
            // The names after index i are what should be left. After the second dart (i = 1) that
            // is C and D; after the fourth the range starts at the array's end, which is legal and
            // gives an empty list.
            var left = new List<string>(order[(i + 1)..]);
            Assert.Equal(left, Standing(cluster));
            // The cluster stays on for the first three darts and goes off with the fourth, even
            // though "Off" never burst. A balloon switched off from the start must not keep a
            // cluster alive.
            Assert.Equal(i < order.Length - 1, cluster.sceneObject.ActiveSelf);
        }
        // Five balloons were created but four bursts are counted, one for each that was switched
        // on.
        Assert.Equal(4, s.Counter(RunEvent.BalloonBurst));
        Assert.Equal(4, s.BurstEffects().Count);
        Assert.False(Balloons(cluster).Find(b => b.sceneObject.name == "Off").sceneObject.ActiveSelf);
    }

    /// <summary>
    /// What a cluster tells the bot it has left, after something happens to the cluster of A, a
    /// group holding B and C, a balloon switched off at creation, and D: its balloons switched on,
    /// a group switched off taking its balloons with it.
    /// </summary>
    public static TheoryData<string, float> BalloonsLeft => new()
    {
        { "nothing", 4f },
        { "two darts", 2f },
        { "the group switched off", 2f },
        { "the group switched off and on again", 4f },
        { "the balloon that was off switched on", 5f },
        { "a dart, then the group switched off", 1f },
        { "the cluster switched off", 0f },
    };

    [Theory]
    [MemberData(nameof(BalloonsLeft))]
    public void A_cluster_tells_the_bot_how_many_balloons_it_has_switched_on(string happened, float left)
    {
        var s = new BalloonScene();
        s.Begin();
        // The shape callback fills these in while AddCluster runs, so they can be used right after
        // it. They need the null start because the compiler doesn't count an assignment inside a
        // lambda.
        SceneObject group = null, off = null;
        var cluster = s.AddCluster(ClusterAt, [], shape: root =>
        {
            s.AddBalloon(root, "A", Red, new Vector3(-1, 1.5f, 0));
            group = s.scene.CreateObject("Group", root);
            s.AddBalloon(group, "B", Green, new Vector3(0.5f, 1.5f, 0));
            s.AddBalloon(group, "C", Blue, new Vector3(0, 1.5f, 0));
            off = s.AddBalloon(root, "Off", Yellow, new Vector3(0.5f, 1.5f, 0), active: false).sceneObject;
            s.AddBalloon(root, "D", Yellow, new Vector3(1, 1.5f, 0));
        });
        s.run.Tick();
        // "nothing" has no case and leaves the cluster as built. A misspelt name would do the same
        // without a warning, so a new row needs its text repeated here exactly.
        switch (happened)
        {
            // The darts take A and B, the first two in hierarchy order, which leaves C and D.
            case "two darts": s.Fire(cluster); s.Fire(cluster); break;
            case "the group switched off": group.SetActive(false); break;
            // Switching the group back on must bring both its balloons back into the count, so the
            // count has to follow the current state and can't be a tally that only goes down.
            case "the group switched off and on again": group.SetActive(false); group.SetActive(true); break;
            case "the balloon that was off switched on": off.SetActive(true); break;
            // The dart takes A and the group takes B and C, so 4 − 1 − 2 leaves only D.
            case "a dart, then the group switched off": s.Fire(cluster); group.SetActive(false); break;
            case "the cluster switched off": cluster.sceneObject.SetActive(false); break;
        }

        // The values are read through the interface, the view the bot has of a target, and not
        // through the cluster's own type.
        ITarget target = cluster;
        Assert.Equal(left, target.strength);
        Assert.Equal(left > 0f, target.standing);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_cluster_of_n_balloons_takes_n_darts_and_vanishes_with_the_last_then_darts_fly_on(int n)
    {
        // With n = 1 the loop below fires nothing, so that row checks that an untouched cluster of
        // one balloon stands and that its first dart is also its last.
        var s = new BalloonScene();
        s.Begin();
        var cols = new Color[n];
        Array.Fill(cols, Green);
        var cluster = s.AddCluster(ClusterAt, cols);
        s.run.Tick();

        for (int i = 0; i < n - 1; i++) s.Fire(cluster);
        Assert.True(cluster.sceneObject.ActiveSelf);
        Assert.Single(Standing(cluster));

        s.Fire(cluster);
        Assert.False(cluster.sceneObject.ActiveSelf);
        Assert.Empty(Standing(cluster));
        Assert.Equal(n, s.Counter(RunEvent.BalloonBurst));

        // The cluster is gone: a dart at its place keeps flying.
        var dart = s.Fire(cluster);
        Assert.True(dart.sceneObject.ActiveSelf);
        // Being beyond the cluster's z shows the dart really crossed the spot; being switched on
        // alone would also hold for a dart that had not got there yet.
        Assert.True(dart.node.Position.Z > ClusterAt.Z);
        Assert.Equal(n, s.Counter(RunEvent.BalloonBurst));
    }

    [Fact]
    public void Darts_arriving_in_the_same_frame_burst_one_balloon_each()
    {
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [Red, Green, Blue, Yellow]);
        s.run.Tick();

        // Release hands over darts without aiming them. Placing both by hand before the next tick
        // is what makes them reach the cluster in the same frame, where Fire would send them one
        // after the other.
        var first = s.Release();
        var second = s.Release();
        first.node.Position = ClusterAt + new Vector3(-0.5f, BalloonHeight, 0);
        second.node.Position = ClusterAt + new Vector3(0.5f, BalloonHeight, 0);
        s.run.Tick(2);

        // Both darts must take a different balloon. If the second were matched to the balloon the
        // first had just burst, three names would be left here.
        Assert.Equal(["Balloon2", "Balloon3"], Standing(cluster));
        Assert.False(first.sceneObject.ActiveSelf);
        Assert.False(second.sceneObject.ActiveSelf);
        // Gifts are counted per burst, so two hits in one frame still hand out two.
        Assert.Equal(2, s.gifts.giftsHandedOut);
    }

    [Fact]
    public void A_dart_stuck_in_a_board_that_drifts_into_a_cluster_bursts_nothing()
    {
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [Red, Green]);
        s.run.Tick();

        var dart = s.Release();
        dart.trapped = true; // as a board holds it
        // The dart is put at balloon height in the middle of the cluster, where a free dart would
        // burst a balloon, so only the trapped flag can account for nothing happening.
        dart.node.Position = ClusterAt + new Vector3(0, BalloonHeight, 0);
        s.run.Tick(2);

        Assert.Equal(["Balloon0", "Balloon1"], Standing(cluster));
        Assert.True(dart.sceneObject.ActiveSelf);
        // A dart held by a board belongs to that board until it breaks. Were the cluster to hand
        // it back to the idle list, the gun could reuse a dart that is still stuck.
        Assert.DoesNotContain(dart, s.runner.inactiveBullets);
    }

    // ---------- colours and effects ----------

    [Fact]
    public void Every_balloon_wears_its_own_tinted_instance_of_the_shared_balloon_material()
    {
        var s = new BalloonScene();
        s.Begin();
        Color[] cols = [Red, Green, Blue];
        var cluster = s.AddCluster(ClusterAt, cols);

        var balloons = Balloons(cluster);
        var seen = new HashSet<object>();
        for (int i = 0; i < cols.Length; i++)
        {
            var ren = balloons[i].GetComponent<MeshRenderer>();
            var mat = ren.sharedMaterial;
            // The instance keeps a link to the material it was made from, which proves it is a
            // copy of the shared one and not an unrelated material of the right colour.
            Assert.Same(s.balloonMat, mat.original);
            Assert.Equal(cols[i], mat.color);
            // Add returns false for an object already in the set, so a shared instance fails here
            // even where two colours happen to match.
            Assert.True(seen.Add(mat), "two balloons share one material instance");
        }
        // Tinting has to write to the instances only. A write to the shared material would colour
        // every balloon that is made from it.
        Assert.Equal(Color.white, s.balloonMat.color);
    }

    [Fact]
    public void Each_burst_plays_the_balloon_effect_where_that_balloon_hung_in_its_colour()
    {
        var s = new BalloonScene();
        s.Begin();
        Color[] cols = [Red, Green, Blue];
        var cluster = s.AddCluster(ClusterAt, cols);
        s.run.Tick();
        // The positions are copied out before any dart flies, so the comparison below doesn't
        // depend on what a burst does to its balloon.
        var places = Balloons(cluster).ConvertAll(b => b.node.Position);

        for (int i = 0; i < cols.Length; i++) s.Fire(cluster);

        var fx = s.BurstEffects();
        Assert.Equal(cols.Length, fx.Count);
        // One index serves balloon, colour and effect, because balloons burst in hierarchy order
        // and the effects are listed in the order they were played.
        for (int i = 0; i < cols.Length; i++)
        {
            Assert.Equal(cols[i], fx[i].startColor);
            Assert.True(Vector3.Distance(places[i], fx[i].node.Position) < 1e-4f, $"effect {i} at {fx[i].node.Position}, balloon at {places[i]}");
            Assert.True(fx[i].sceneObject.ActiveSelf);
        }
    }

    // ---------- gifts: open track and end area ----------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Open_track_clusters_throw_out_a_gift_per_burst_and_end_area_clusters_none_and_no_balloon_pays_coins(bool endArea)
    {
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [Red, Green, Blue], c => c.isEndArea = endArea);
        s.run.Tick();

        for (int i = 0; i < 3; i++) s.Fire(cluster);

        Assert.False(cluster.sceneObject.ActiveSelf);
        Assert.Equal(3, s.BurstEffects().Count);
        // The same three bursts give three gifts on the open track and none in the end area. The
        // live boxes are counted as well as the tally, so a gift that is counted but never appears
        // would fail.
        Assert.Equal(endArea ? 0 : 3, s.gifts.giftsHandedOut);
        Assert.Equal(endArea ? 0 : 3, s.LiveGifts().Count);
        Assert.Equal(0, s.coins.coinsCopied);
        // Coins are allowed in this scene, so the zero above comes from the balloons paying none
        // and not from coins being turned off.
        Assert.True(s.game.popCoins);
    }

    [Theory]
    [InlineData(-0.6f)]
    [InlineData(0f)]
    [InlineData(0.6f)]
    public void A_gift_leaves_from_its_balloon_blown_away_from_just_behind_the_cluster(float balloonX)
    {
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [], shape: root => s.AddBalloon(root, "B", Red, new Vector3(balloonX, BalloonHeight, 0)));
        s.run.Tick();
        var balloonAt = ClusterAt + new Vector3(balloonX, BalloonHeight, 0);

        s.Fire(cluster);

        // The hit frame places the box at the balloon and blows at its end; the next frame's step
        // moves it: the blow is the force of 800 (falling off over 10 units) over 1/30 s, given at
        // once, so velocity = push / mass × 1/30 s + gravity × dt.
        var gift = Assert.Single(s.LiveGifts());
        var body = gift.GetComponent<Rigidbody>();
        // The blast centre lies at the cluster's foot, 0.1 nearer the runner. A balloon at x = 0
        // therefore throws its box up and slightly forward, while one at ±0.6 also throws it to
        // its own side.
        var centre = ClusterAt - new Vector3(0, 0, 0.1f);
        var away = balloonAt - centre;
        // The force falls off in a straight line with distance: at 1 unit it would be 800 × 0.9 =
        // 720, and at 10 units nothing. Dividing by the mass makes it an acceleration.
        var push = Vector3.Normalize(away) * (800f * (1f - away.Length() / 10f) / GiftMass);
        // Push and gravity share one factor only because the scene's frame lasts the same 1/30 s
        // as the blow; the test with varying frame times below has to keep them apart.
        var expected = (push + new Vector3(0, -9.81f, 0)) * RunnerScene.Dt;
        Assert.True(Vector3.Distance(expected, body.velocity) < 1e-3f, $"expected {expected}, got {body.velocity}");
        // It set out from the balloon: its one step of flight lies along that velocity, no longer
        // than the blow's speed and gravity's over the step.
        var flown = gift.node.Position - balloonAt;
        // A dot product above 0.9999 allows an angle of less than one degree between the flight
        // and the expected velocity.
        Assert.True(Vector3.Dot(Vector3.Normalize(flown), Vector3.Normalize(expected)) > 0.9999f, $"box at {gift.node.Position}");
        // The upper bound adds the two speeds as if blow and gravity pulled the same way, which no
        // real sum of the two can exceed. The lower bound of half a step rules out a box that has
        // not moved.
        Assert.InRange(flown.Length(), 0.5f * expected.Length() * RunnerScene.Dt, (push.Length() + 9.81f) * RunnerScene.Dt * RunnerScene.Dt + 1e-4f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    [InlineData(1f / 3f)]
    public void A_gift_box_is_blown_away_as_fast_whatever_the_frame_time(float dt)
    {
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [], shape: root => s.AddBalloon(root, "B", Red, new Vector3(0.6f, BalloonHeight, 0)));
        s.run.Tick(1, dt);
        var dart = s.Release();
        // The dart strikes at x = 0 while the balloon hangs at 0.6, so a box thrown from the
        // dart's position would leave in the wrong direction.
        dart.node.Position = ClusterAt + new Vector3(0, BalloonHeight, 0);
        s.run.Tick(2, dt); // the hit and its blow, then the step that moves the box

        // The blow is the same velocity change in every frame time; only gravity's share grows with the frame.
        var body = Assert.Single(s.LiveGifts()).GetComponent<Rigidbody>();
        var away = new Vector3(0.6f, BalloonHeight, 0.1f);
        // The division by 30 is fixed and does not use dt. Were the force applied over the frame
        // instead, a frame of 1/3 s would throw the box ten times as fast.
        var blow = Vector3.Normalize(away) * (800f * (1f - away.Length() / 10f) / GiftMass / 30f);
        // Gravity acts for the whole frame: about −0.33 at 1/30 s and −3.27 at 1/3 s.
        var expected = blow + new Vector3(0, -9.81f * dt, 0);
        Assert.True(Vector3.Distance(expected, body.velocity) < 1e-3f, $"expected {expected}, got {body.velocity}");
    }

    [Fact]
    public void Clusters_copied_from_a_template_for_the_end_area_tint_their_balloons_and_stay_where_placed()
    {
        var s = new BalloonScene();
        var template = s.scene.CreateTemplateObject("Chest");
        var trigger = template.AddComponent<BoxCollider>();
        // The trigger is centred at balloon height, which is where the darts at the end of the
        // test are aimed.
        trigger.isTrigger = true; trigger.size = new Vector3(3, 2, 1); trigger.center = new Vector3(0, BalloonHeight, 0);
        s.AddBalloon(template, "B0", Red, new Vector3(-0.3f, BalloonHeight, 0));
        s.AddBalloon(template, "B1", Blue, new Vector3(0.3f, BalloonHeight, 0));
        var tuned = template.AddComponent<BalloonsContainer>();
        // On the open track these settings would make the cluster draw a new x and slide. The draw
        // would stay within 0.2 × 3 = 0.6 of the middle, far from the 2.5 where the copy is put,
        // so a wrongly applied draw can't go unnoticed.
        tuned.isMoveable = true; tuned.posSet = false; tuned.boundaryX = 3f; tuned.moveSpeed = 2f;
        s.scene.RegisterTemplate(template);
        s.Begin();

        var copy = s.scene.Instantiate(template, new Vector3(2.5f, 0, 30), Quaternion.Identity, s.track.node);
        var cluster = copy.GetComponent<BalloonsContainer>();
        // The flag is set after copying but before the first frame, so the cluster may not settle
        // its placement while it is being instantiated.
        cluster.isEndArea = true;
        s.run.Tick(20);

        Assert.Equal(new Vector3(2.5f, 0, 30), copy.node.Position);
        // Still false, which shows the draw was skipped and did not merely land on the old place.
        Assert.False(cluster.posSet);
        var balloons = Balloons(cluster);
        Assert.Equal(Red, balloons[0].GetComponent<MeshRenderer>().sharedMaterial.color);
        Assert.Equal(Blue, balloons[1].GetComponent<MeshRenderer>().sharedMaterial.color);
        // The template's balloon stays black after its copy has turned red: tinting a copy must
        // not reach back into the template, or later copies would inherit it.
        Assert.Equal(Color.black, template.Find("B0").GetComponent<MeshRenderer>().sharedMaterial.color);

        s.Fire(cluster, copy.node.Position + new Vector3(0, BalloonHeight, 0));
        s.Fire(cluster, copy.node.Position + new Vector3(0, BalloonHeight, 0));
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, s.gifts.giftsHandedOut);
        Assert.Equal([Red, Blue], s.BurstEffects().ConvertAll(e => e.startColor));
    }

    // ---------- the runner walking into a cluster ----------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runner_who_walks_into_a_cluster_is_knocked_back_once_and_later_darts_pass_through(bool endArea)
    {
        var s = new BalloonScene(runnerSpeed: 8f);
        s.Begin();
        s.run.years.UpdateYear(100); // above the floor of the counter, so the loss shows
        int startYear = s.run.years.year;
        var cluster = s.AddCluster(new Vector3(0, 0, 6), [Red, Green, Blue], c => c.isEndArea = endArea);

        // Walk until the knock-back, then on for four seconds: the runner lands, the gun starts
        // again and the runner walks on through the cluster.
        for (int i = 0; i < 60 && s.Counter(RunEvent.Knockback) == 0; i++) s.run.Tick();
        // The walk above is capped at 60 frames, so a knock-back that never comes fails here and
        // does not hang the test.
        Assert.Equal(1, s.Counter(RunEvent.Knockback));
        // Switching the collider off is what lets the runner walk through on the second approach
        // and lets later darts pass.
        Assert.False(cluster.GetComponent<Collider>().enabled);
        int fired = s.runner.dartsFired;
        s.run.Tick(120);

        // The cluster stands at z = 6, so 8 is clearly behind it.
        Assert.True(s.runner.node.Position.Z > 8f, $"the runner stopped at z = {s.runner.node.Position.Z}");
        Assert.True(s.runner.dartsFired > fired, "the gun did not start again");
        Assert.Equal(1, s.Counter(RunEvent.Knockback));
        // The hit costs 20 years once; a second knock-back during the four seconds would take
        // more.
        Assert.Equal(startYear - 20, s.run.years.year);
        Assert.Equal(["Balloon0", "Balloon1", "Balloon2"], Standing(cluster));
        Assert.True(cluster.sceneObject.ActiveSelf);
        Assert.Equal(0, s.Counter(RunEvent.BalloonBurst));
    }

    // ---------- placement and motion ----------

    [Fact]
    public void A_cluster_whose_x_is_set_keeps_it_and_only_draws_its_direction()
    {
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var s = new BalloonScene();
            // Reseeding comes before Begin and before the cluster exists, so whatever either of
            // them draws follows from the seed and each run repeats.
            s.scene.random.Reseed(seed);
            s.Begin();
            // 7 is not a direction a cluster can draw, so finding −1 or 1 afterwards proves the
            // draw took place. isMoveZ starts as true to show it is left alone.
            var cluster = s.AddCluster(new Vector3(1.7f, 0, 10), [Red], c => { c.dir = 7; c.isMoveZ = true; });
            s.run.Tick(3);
            Assert.Equal(new Vector3(1.7f, 0, 10), cluster.node.Position);
            Assert.True(cluster.isMoveZ);
            Assert.Contains(cluster.dir, new[] { -1, 1 });
            seen.Add(cluster.dir);
        }
        // Over the twelve seeds both directions must turn up; a direction that was always the same
        // would pass every check inside the loop.
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(false, 1f)]   // stands anywhere across the band
    [InlineData(true, 0.2f)]  // starts near the middle, since it moves
    public void A_cluster_without_a_set_x_draws_one_across_its_band(bool moveable, float band)
    {
        const float boundaryX = 3f;
        float widest = 0f;
        var moveZ = new HashSet<bool>();
        for (int seed = 1; seed <= 16; seed++)
        {
            var s = new BalloonScene();
            s.scene.random.Reseed(seed);
            s.Begin();
            var cluster = s.AddCluster(new Vector3(0.4f, 0, 10), [Red], c =>
            {
                // With moveSpeed at 0 the cluster stays at the x it drew, so the value read after
                // three frames is the draw itself.
                c.posSet = false; c.isMoveable = moveable; c.moveSpeed = 0f; c.dir = 7; c.isMoveZ = true; c.boundaryX = boundaryX;
            });
            s.run.Tick(3);

            float x = cluster.node.Position.X;
            // With boundaryX at 3 the band is ±3 for a standing cluster and ±0.6 for a moving one.
            Assert.InRange(x, -band * boundaryX, band * boundaryX);
            Assert.Equal(10f, cluster.node.Position.Z);
            // The draw marks the place as set.
            Assert.True(cluster.posSet);
            widest = MathF.Max(widest, MathF.Abs(x));
            moveZ.Add(cluster.isMoveZ);
            if (!moveable)
            {
                // A standing cluster has no use for a direction, so both preset values must come
                // through untouched.
                Assert.Equal(7, cluster.dir);
                Assert.True(cluster.isMoveZ);
            }
            else Assert.Contains(cluster.dir, new[] { -1, 1 });
        }
        Assert.True(widest > band * boundaryX * 0.5f, $"every x within {widest} of the middle");
        // A moving cluster draws isMoveZ, so both values appear over the seeds; a standing one
        // keeps the preset true and yields a single value.
        Assert.Equal(moveable ? 2 : 1, moveZ.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_cluster_retreats_only_once_hit_and_only_as_far_as_maxZMove(bool isMoveZ)
    {
        const float maxZMove = 1f, speedZ = 3f;
        var s = new BalloonScene();
        s.Begin();
        var cluster = s.AddCluster(ClusterAt, [Red, Green, Blue, Yellow], c =>
        {
            // Sideways speed is 0, so any movement seen here is the retreat along z.
            c.isMoveable = true; c.isMoveZ = isMoveZ; c.moveSpeed = 0f; c.maxZMove = maxZMove; c.moveSpeedZ = speedZ;
        });
        s.run.Tick(30);
        Assert.Equal(ClusterAt.Z, cluster.node.Position.Z);

        s.Fire(cluster);
        // At 3 units a second the one unit takes about a third of a second, so 60 frames leave
        // ample time to overshoot if the limit were ignored.
        s.run.Tick(60);
        float moved = cluster.node.Position.Z - ClusterAt.Z;
        if (isMoveZ)
        {
            // The test comes before the step, so the last step may go a little past.
            Assert.InRange(moved, maxZMove, maxZMove + speedZ * RunnerScene.Dt + 1e-4f);
            float z = cluster.node.Position.Z;
            s.run.Tick(10);
            // The cluster must have come to rest, not merely be slow.
            Assert.Equal(z, cluster.node.Position.Z);
        }
        else Assert.Equal(0f, moved);
    }

    // ---------- level data ----------

    [Fact]
    public void The_level_loader_refuses_a_cluster_without_a_trigger_or_an_active_balloon_and_a_balloon_without_a_renderer()
    {
        // "Bare" breaks two rules: its collider is no trigger and its only balloon sleeps. "Fine"
        // is switched off yet still checked; "Deep" satisfies the need for an active balloon from
        // inside a group, and "Plain" fails for lack of a renderer.
        const string yaml = """
            scene:
              - name: Bare
                components:
                  - type: BoxCollider
                  - type: BalloonsContainer
                children:
                  - name: Sleeping
                    active: false
                    components:
                      - type: MeshRenderer
                      - type: Balloon
              - name: Fine
                active: false
                components:
                  - type: BoxCollider
                    isTrigger: true
                  - type: BalloonsContainer
                children:
                  - name: Group
                    children:
                      - name: Deep
                        components:
                          - type: MeshRenderer
                          - type: Balloon
                            col: "#ff0000"
                  - name: Plain
                    components:
                      - type: Balloon
            """;
        var ex = Assert.Throws<LevelLoadException>(() =>
            LevelLoader.LoadText(yaml, "balloons.yaml", new Scene(1, new Log(new MemoryLogSink())), new ComponentTypes(typeof(GameSession).Assembly)));
        var lines = new List<string>();
        foreach (var e in ex.errors) lines.Add(e.ToString());
        // The loader gathers all faults into one exception. The exact count shows that the valid
        // parts, such as the sleeping balloon with its renderer, raise nothing more.
        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.Contains("Bare: BalloonsContainer: a balloon cluster needs a trigger collider"));
        Assert.Contains(lines, l => l.Contains("Bare: BalloonsContainer: a balloon cluster needs at least one active balloon"));
        Assert.Contains(lines, l => l.Contains("Fine/Plain: Balloon: a balloon needs a mesh renderer"));
    }
}
