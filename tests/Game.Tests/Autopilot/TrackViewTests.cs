using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Autopilot;
using Fletch.Game.End;
using Fletch.Game.Rewards;
using Fletch.Game.Session;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Session;

namespace Fletch.Game.Tests.Autopilot;

/// <summary>
/// What the bot sees of the shipped level over a whole run, from spawns and pools to the chest
/// rows: the scene's lists of live targets and coins, which the bot reads instead of the tree,
/// hold exactly those live in the tree; and its view holds every target and coin standing within
/// reach, however long it let those far ahead be.
/// </summary>
public class TrackViewTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Over_a_run_the_bot_sees_every_target_and_coin_within_reach_and_the_scenes_lists_hold_the_live_ones(int seed)
    {
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed, new Log(new MemoryLogSink()));
        session.SetScreen(1080, 1920);
        var bot = new BotPlayer(BotSkill.expert, seed);
        var view = new TrackView();
        int frames = 0, read = 0, chestsSeen = 0;
        for (; frames < 6000 && !session.watch.successShown; frames++)
        {
            var s = session.scene;
            var input = bot.Decide(s);
            var targets = Walk<ITarget>(s);
            var coins = Walk<CoinHandler>(s);
            Assert.Equal(targets, Listed(s.Live<ITarget>()));
            Assert.Equal(coins, Listed(s.Live<CoinHandler>()));
            if (view.Read(s, LanePlanner.Horizon))
            {
                read++;
                var expected = new HashSet<object>();
                foreach (var t in targets) if (t.standing && InReach(view, t.node)) expected.Add(t);
                foreach (var c in coins) if (c.isReleased && InReach(view, c.node)) expected.Add(c);
                var seen = new HashSet<object>();
                for (int j = 0; j < view.obstacleCount; j++) seen.Add(view.obstacles[j].source);
                Assert.True(expected.SetEquals(seen), $"frame {frames}: the view holds {seen.Count} things, {expected.Count} are within reach");
                for (int j = 0; j < view.obstacleCount; j++) if (view.obstacles[j].chest) chestsSeen++;

                // The last chest box standing as every box tells it, unless one stands beyond reach.
                float last = LastChestZ(s);
                if (float.IsPositiveInfinity(view.lastChestZ)) Assert.True(last > view.frontZ + view.speed, $"frame {frames}: last chest box at {last}");
                else Assert.Equal(last, view.lastChestZ);
            }
            session.Frame(1f / 30f, 1080, 1920, input);
        }
        Assert.True(session.watch.successShown, $"seed {seed}: not completed in {frames} frames");
        Assert.True(read > frames / 2 && chestsSeen > 0, $"read {read} of {frames} frames, chest boxes seen {chestsSeen} times");
    }

    /// <summary>The components of type T on objects active in the hierarchy, as a walk of the tree finds them.</summary>
    static HashSet<T> Walk<T>(Scene s) where T : class
    {
        var found = new HashSet<T>();
        s.ForEachObject(o =>
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components) if (c is T t) found.Add(t);
        });
        return found;
    }

    /// <summary>The list's members; each must be there once.</summary>
    static HashSet<T> Listed<T>(LiveComponents<T> list) where T : class
    {
        var set = new HashSet<T>();
        for (int i = 0; i < list.Count; i++) Assert.True(set.Add(list[i]), $"{list[i]} is in the list twice");
        return set;
    }

    static bool InReach(TrackView v, Node n)
    {
        var col = n.sceneObject.GetComponent<Collider>();
        if (col == null || !col.enabled) return false;
        var box = col.ComputeBounds();
        return box.max.Z >= v.backZ - 0.5f && box.min.Z <= v.z + v.lookAhead;
    }

    static float LastChestZ(Scene s)
    {
        float last = float.NegativeInfinity;
        foreach (var box in s.FindComponent<EndArea>().chestBoxes)
            if (box.ActiveSelf) last = MathF.Max(last, box.node.Position.Z);
        return float.IsNegativeInfinity(last) ? float.PositiveInfinity : last;
    }
}
