using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Physics;
using Fletch.Game.Rewards;
using Fletch.Game.Tests.Support;
using Fletch.Game.Flow;

namespace Fletch.Game.Tests.Rewards;

public class CoinTests
{
    /// <summary>Far ahead of the runner at the origin: out of the sensor's reach.</summary>
    static readonly Vector3 FarAhead = new(0, 0.5f, 30);

    /// <summary>Pops a coin out of reach and lets it settle on the floor.</summary>
    static CoinHandler RestingCoin(RewardScene s, Vector3 at)
    {
        var coin = s.Pop(at);
        s.Tick(90);
        return coin;
    }

    /// <summary>Ticks until the coin has gone back to the pool; the highest point its centre reached.</summary>
    static float PeakOfJump(RewardScene s, CoinHandler coin, int frames = 60)
    {
        float peak = coin.node.Position.Y;
        for (int i = 0; i < frames; i++)
        {
            s.Tick();
            peak = MathF.Max(peak, coin.node.Position.Y);
        }
        return peak;
    }

    [Fact]
    public void The_first_coin_is_a_copy_and_returned_coins_are_reused_in_the_order_they_came_back()
    {
        var s = new RewardScene();
        var first = s.pool.GetCoinHandler(new Vector3(1, 2, 3));
        Assert.Equal(1, s.pool.coinsCopied);
        Assert.Same(s.pool.node, first.node.parentNode);
        Assert.True(first.sceneObject.ActiveInHierarchy);
        AssertClose(new Vector3(1, 2, 3), first.node.Position);

        var coins = new[] { first, s.pool.GetCoinHandler(FarAhead), s.pool.GetCoinHandler(FarAhead) };
        Assert.Equal(3, s.pool.coinsCopied);
        Assert.Equal(3, new HashSet<CoinHandler>(coins).Count);

        coins[1].sceneObject.SetActive(false);
        coins[2].sceneObject.SetActive(false);
        coins[0].sceneObject.SetActive(false);
        Assert.Equal([coins[1], coins[2], coins[0]], s.pool.idleCoins);

        var at = new Vector3(-1, 1, 12);
        Assert.Same(coins[1], s.pool.GetCoinHandler(at));
        Assert.Same(coins[2], s.pool.GetCoinHandler(at));
        Assert.Same(coins[0], s.pool.GetCoinHandler(at));
        Assert.Equal(3, s.pool.coinsCopied);
        foreach (var c in coins)
        {
            Assert.True(c.sceneObject.ActiveInHierarchy);
            AssertClose(at, c.node.Position);
        }
        Assert.Empty(s.pool.idleCoins);
    }

    [Fact]
    public void Coins_handed_out_new_or_reused_write_nothing_to_the_log()
    {
        var s = new RewardScene();
        int before = s.run.logSink.Entries.Count;
        var a = s.pool.GetCoinHandler(FarAhead);
        var b = s.pool.GetCoinHandler(FarAhead);
        a.sceneObject.SetActive(false);
        var again = s.pool.GetCoinHandler(FarAhead);

        // A line per coin would name the same template every time, and make a string each frame a target breaks.
        Assert.Equal(before, s.run.logSink.Entries.Count);
        Assert.NotSame(a, b);
        Assert.Same(a, again);
    }

    [Fact]
    public void A_popped_coin_jumps_up_falls_onto_the_track_and_lies_there_spinning()
    {
        var s = new RewardScene();
        var coin = s.Pop(FarAhead);
        Assert.False(coin.isReleased); // the push comes at the end of the frame
        Assert.Equal(1, s.scene.Count(RunEvent.CoinPopped));
        s.Tick();
        Assert.True(coin.isReleased);

        // A force of 100 over 1/30 s, given at once, gives 3.3 units/s: a hop of about half a unit.
        float peak = PeakOfJump(s, coin);
        Assert.InRange(peak - FarAhead.Y, 0.3f, 0.8f);

        s.Tick(30);
        var rest = coin.node.Position;
        Assert.Equal(RewardScene.CoinHalfHeight, rest.Y, 0.02f);
        Assert.Equal(FarAhead.Z, rest.Z, 0.01f);

        // Lying still, it turns 300° a second about its own z: 10° a frame.
        var right = coin.node.Right;
        s.Tick();
        AssertClose(rest, coin.node.Position, 0.01f);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(right, coin.node.Right), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(10f, turned, 0.1f);
        Assert.True(coin.sceneObject.ActiveInHierarchy);
        Assert.Equal(0, s.cash);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    [InlineData(1f / 3f)]
    public void A_coin_popped_by_a_broken_board_jumps_as_high_whatever_the_frame_time(float dt)
    {
        // The last dart breaks the board in a physics step, as in the game; the coin's push
        // comes at the end of that frame and the next step throws it up.
        var s = new BoardScene(dartPower: 10f);
        var at = new Vector3(0, 1.5f, 10);
        var board = s.AddBoard(at, b => { b.isEndArea = true; b.maxHP = 10; });
        s.Begin();
        s.runner.ReleaseBullet();
        s.run.LiveDarts()[^1].node.Position = at;
        s.run.Tick(1, dt);
        Assert.False(board.sceneObject.ActiveSelf);
        var coin = Assert.Single(s.LiveCoins());

        float peak = coin.node.Position.Y;
        for (int i = 0; i < (int)MathF.Round(1f / dt); i++)
        {
            s.run.Tick(1, dt);
            peak = MathF.Max(peak, coin.node.Position.Y);
        }
        // 3.3 units a second up: about 0.57 at the top, seen at the ends of the frames.
        Assert.InRange(peak - at.Y, 0.45f, 0.6f);
    }

    [Theory]
    [InlineData(1.6f, true)]  // the coin's box passes 1.2 to 1.3 units from the runner's path
    [InlineData(2.5f, false)] // 2.1 units or more
    public void The_sensor_reaches_along_the_runners_whole_move_so_a_long_frame_passes_no_coin_it_would_take(float side, bool picked)
    {
        // One frame takes the runner from 2.1 before the coin to 2.1 past it (a long frame on a
        // fast ramp): at both ends the coin is out of reach, half way it is within it.
        var s = new RewardScene();
        var coin = RestingCoin(s, FarAhead + new Vector3(side, 0, 0));
        float z = coin.node.Position.Z;
        s.PlaceRunner(new Vector3(0, 0, z - 2.1f));
        s.Tick();
        Assert.True(coin.GetComponent<Collider>().enabled, "picked up before the move");

        s.PlaceRunner(new Vector3(0, 0, z + 2.1f));
        s.Tick();
        Assert.Equal(picked, !coin.GetComponent<Collider>().enabled);
    }

    [Theory]
    [InlineData(2.2f, true)]  // the box's edge is 1.8 to 1.9 units from the runner
    [InlineData(2.5f, false)] // the edge is 2.07 units away or more
    public void The_runner_picks_up_a_coin_whose_box_comes_within_two_units(float distance, bool picked)
    {
        var s = new RewardScene();
        var coin = RestingCoin(s, FarAhead);
        s.PlaceRunner(new Vector3(0, 0, coin.node.Position.Z - distance));
        s.Tick();
        var body = coin.GetComponent<Rigidbody>();
        Assert.Equal(picked, body.isKinematic);
        Assert.Equal(picked, !coin.GetComponent<Collider>().enabled);
        Assert.Equal(!picked, body.useGravity);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.5f)] // one frame takes the flight past its end: the coin is drawn on the counter at once
    public void A_picked_up_coin_flies_to_the_counter_and_pays_ten_once_a_frame_after_it_is_seen_there(float dt)
    {
        var s = new RewardScene();
        s.scene.time.maxDeltaTime = 0.5f;
        var coin = RestingCoin(s, FarAhead);
        s.watched = coin;
        var start = s.ScreenPoint(coin);
        var end = s.CounterScreenPoint;

        s.PlaceRunner(new Vector3(0, 0, FarAhead.Z - 1.5f));
        int arrived = -1;
        float lastT = 0f;
        for (int frame = 0; frame < 30 && arrived < 0; frame++)
        {
            s.Tick(1, dt);
            float t = ProgressAlong(start, end, s.drawnAt);
            // Already in the frame of the pick-up the coin is drawn on its way.
            Assert.True(t > lastT, $"frame {frame}: the coin was not drawn farther on toward the counter");
            lastT = t;
            if (t > 0.9999f) arrived = frame;
            Assert.Equal(0, s.cash);
        }
        // 2 to 3 of the way a second: a third to half a second.
        if (dt > 0.4f) Assert.Equal(0, arrived);
        else Assert.InRange(arrived, 9, 14);
        Assert.True(coin.sceneObject.ActiveInHierarchy);

        s.Tick(1, dt);
        Assert.Equal(10, s.cash);
        Assert.Equal("10", s.run.game.totalCoinTxt.text);
        Assert.False(coin.sceneObject.ActiveSelf);
        Assert.Equal([coin], s.pool.idleCoins);
        Assert.Equal(1, s.pool.coinsCollected);

        s.Tick(30);
        Assert.Equal(10, s.cash);
        Assert.Same(coin, s.pool.GetCoinHandler(FarAhead));
        Assert.Equal(1, s.pool.coinsCopied);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_coin_in_flight_when_the_camera_switches_lands_on_the_counter_as_the_new_camera_shows_it(int framesBefore)
    {
        var s = new RewardScene();
        var coin = RestingCoin(s, FarAhead);
        s.watched = coin;
        s.PlaceRunner(new Vector3(0, 0, FarAhead.Z - 1.5f));
        s.Tick(framesBefore);
        Assert.True(coin.sceneObject.ActiveInHierarchy, "the flight ended before the switch");

        var cam = s.SwitchCamera();
        Assert.Same(cam, s.scene.mainCamera);
        // The frame of the switch still shows the coin where the old camera put it; from the
        // next step on it goes along its screen path as the new camera shows it.
        s.Tick();
        var counter = new Vector2(s.CounterScreenPoint.X, s.CounterScreenPoint.Y);
        float lastGap = float.PositiveInfinity;
        for (int frame = 0; frame < 30 && coin.sceneObject.ActiveSelf && s.cash == 0; frame++)
        {
            s.Tick();
            if (!coin.sceneObject.ActiveSelf) break;
            float gap = Vector2.Distance(new Vector2(s.drawnAt.X, s.drawnAt.Y), counter);
            Assert.True(gap <= lastGap, $"frame {frame}: the coin went from {lastGap} to {gap} pixels off the counter");
            lastGap = gap;
        }
        // Last drawn on the counter's icon, 10 units in front of the new camera, and paid once.
        AssertClose(s.CounterScreenPoint, s.drawnAt, 0.01f);
        Assert.Equal(10, s.cash);
    }

    [Fact]
    public void Coins_popped_within_reach_are_picked_up_in_their_pop_frame_and_each_pays_once()
    {
        var s = new RewardScene();
        var a = s.Pop(new Vector3(0, 0.5f, 1));
        var b = s.Pop(new Vector3(0.5f, 0.5f, 0.5f));
        var popAt = a.node.Position;
        s.Tick();
        foreach (var c in new[] { a, b })
        {
            Assert.True(c.GetComponent<Rigidbody>().isKinematic);
            Assert.False(c.GetComponent<Collider>().enabled);
            Assert.True(c.isReleased);
        }
        Assert.True(Vector3.Distance(popAt, a.node.Position) > 0.1f, "the flight starts in the pick-up frame");

        s.Tick(20);
        Assert.Equal(20, s.cash);
        Assert.Equal(2, s.pool.coinsCollected);
        Assert.Equal([a, b], s.pool.idleCoins);
        s.Tick(30);
        Assert.Equal(20, s.cash);
    }

    [Fact]
    public void A_coin_reused_after_a_pick_up_in_its_pop_frame_jumps_like_a_new_one()
    {
        // Its first push met a kinematic body; it must neither linger nor add to the next jump.
        var s = new RewardScene();
        var fresh = s.Pop(FarAhead);
        float freshPeak = PeakOfJump(s, fresh);

        var coin = s.Pop(new Vector3(0, 0.5f, 1));
        s.Tick(20);
        Assert.Equal(10, s.cash);
        Assert.Same(coin, s.pool.GetCoinHandler(new Vector3(2, 0.5f, 30)));
        coin.PopCoins();
        Assert.Equal(freshPeak, PeakOfJump(s, coin), 0.01f);
    }

    [Fact]
    public void A_coin_caught_falling_starts_its_next_jump_from_rest()
    {
        var s = new RewardScene();
        var fresh = s.Pop(FarAhead);
        float freshPeak = PeakOfJump(s, fresh);

        // Picked up on its way down, well above the floor.
        var coin = s.Pop(new Vector3(0, 6f, 10));
        s.PlaceRunner(new Vector3(0, 0, 10));
        for (int i = 0; i < 60 && coin.GetComponent<Collider>().enabled; i++) s.Tick();
        Assert.False(coin.GetComponent<Collider>().enabled);
        s.PlaceRunner(Vector3.Zero);
        s.Tick(20);
        Assert.Equal(10, s.cash);

        Assert.Same(coin, s.Pop(new Vector3(2, 0.5f, 30)));
        Assert.Equal(freshPeak, PeakOfJump(s, coin), 0.01f);
    }

    [Fact]
    public void A_level_whose_coin_template_lacks_its_parts_is_refused()
    {
        const string yaml = """
            templates:
              - name: Coin
                components:
                  - type: BoxCollider
            scene:
              - name: Coins
                components:
                  - type: CoinPool
                    coinObj: "@Coin"
              - name: NoTemplate
                components:
                  - type: CoinPool
            """;
        var ex = Assert.Throws<LevelLoadException>(() =>
            LevelLoader.LoadText(yaml, "coins.yaml", new Scene(1, new Log(new MemoryLogSink())), new ComponentTypes(typeof(CoinPool).Assembly)));
        var lines = ex.errors.Select(e => e.ToString()).ToList();
        // The second pool is refused for being a second one as well.
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("NoTemplate: CoinPool: a level has one CoinPool, and it is on 'Coins' already"));
        Assert.Contains(lines, l => l.Contains("Coins: CoinPool.coinObj: the coin template needs a CoinHandler on its root"));
        Assert.Contains(lines, l => l.Contains("Coins: CoinPool.coinObj: the coin template needs a Rigidbody on its root"));
        Assert.Contains(lines, l => l.Contains("NoTemplate: CoinPool.coinObj: required value is missing"));
    }

    /// <summary>Where a screen point lies on the segment from start to end (all three components), 0 … 1.</summary>
    static float ProgressAlong(Vector3 start, Vector3 end, Vector3 p)
    {
        var d = end - start;
        float t = Vector3.Dot(p - start, d) / d.LengthSquared();
        var off = p - (start + d * t);
        Assert.True(off.Length() < 0.05f, $"{p} is off the line from {start} to {end}");
        return t;
    }

    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
