using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Track;

/// <summary>
/// A copy the spawner takes from its pool for a new slot stands there as a new copy would: where
/// the slot is, whole, with its slide, hit points, balloons and pair partner drawn afresh, however
/// it was left when the runner passed it.
/// </summary>
public class ReusedObstacleTests
{
    /// <summary>How often the one copy is laid again in each case.</summary>
    const int Rounds = 6;
    /// <summary>How far a slider may have moved from its start in the few frames before a look.</summary>
    const float SlideSlack = 0.35f;

    static readonly Color[] Four = [BalloonScene.Red, BalloonScene.Green, BalloonScene.Blue, BalloonScene.Yellow];

    public static TheoryData<string> Kinds => new() { "standing board", "sliding board", "cluster", "sliding cluster", "pair gate", "sliding gate" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_copy_laid_again_stands_in_its_new_slot_as_fresh_as_a_new_copy(string kind)
    {
        var c = Build(kind);
        var copy = c.lane.first;
        c.fresh(copy, ObstacleLane.SlotZ(0));
        for (int round = 1; round <= Rounds; round++)
        {
            c.wear(copy);
            c.lane.LayAgain(copy);
            Assert.True(copy.ActiveSelf, $"round {round}: the pooled copy was not laid again");
            c.tick(2);
            c.fresh(copy, ObstacleLane.SlotZ(round));
        }
        Assert.Equal(1, c.lane.group.copiesMade);
        c.done?.Invoke();
    }

    /// <summary>
    /// One row of the table: the lane laying the obstacle, how frames run, how a copy in play is
    /// left in a worn state, what a copy just laid in a slot at z shows, and a last look after all rounds.
    /// </summary>
    static (ObstacleLane lane, Action<int> tick, Action<SceneObject> wear, Action<SceneObject, float> fresh, Action done) Build(string kind) => kind switch
    {
        "standing board" => Boards(slideChance: 0f),
        "sliding board" => Boards(slideChance: 1f),
        "cluster" => Clusters(slideChance: 0f),
        "sliding cluster" => Clusters(slideChance: 1f),
        "pair gate" => PairGates(),
        "sliding gate" => SlidingGates(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>The copy stands in the slot at <paramref name="z"/> and at the template's height, and can be hit and run into.</summary>
    static void InSlot(SceneObject o, float z, float y)
    {
        Assert.Equal(z, o.node.Position.Z, 3);
        Assert.Equal(y, o.node.Position.Y, 3);
        Assert.True(o.GetComponent<Collider>().enabled, "its collider stayed off");
    }

    /// <summary>Starts near the middle when it slides, anywhere in its band when it stands.</summary>
    static void Across(float x, bool slides, float band)
    {
        float reach = slides ? 0.2f * band + SlideSlack : band;
        Assert.InRange(x, -reach, reach);
    }

    // ---------- boards: darts stuck, pieces broken, run into; a slider moved and drifted ----------

    static (ObstacleLane, Action<int>, Action<SceneObject>, Action<SceneObject, float>, Action) Boards(float slideChance)
    {
        bool slides = slideChance > 0f;
        var s = new BoardScene();
        var template = s.AddBoard(new Vector3(0, 1.5f, 0), b => { b.posSet = false; b.slideChance = slideChance; }, live: false);
        var lane = new ObstacleLane(s.scene, template.sceneObject, n => s.run.Tick(n));
        s.Begin();
        return (lane, n => s.run.Tick(n),
            o =>
            {
                var board = o.GetComponent<DartBoard>();
                s.Fire(board);
                s.Fire(board);
                Assert.Equal(2, board.stuckDarts.Count);
                // As the runner's contact leaves it.
                o.GetComponent<Collider>().enabled = false;
                s.run.Tick(20);
            },
            (o, z) =>
            {
                var board = o.GetComponent<DartBoard>();
                InSlot(o, z, 1.5f);
                Assert.Equal(slides, board.isMoveable);
                Across(o.node.Position.X, slides, template.boundaryX);
                Assert.InRange(board.maxHP, 40f, 79f);
                Assert.Equal(board.maxHP, board.hitPoints);
                Assert.Equal(((int)board.maxHP).ToString(), board.boardTxt.text);
                Assert.All(board.boardPieces, p => Assert.True(p.ActiveSelf));
                Assert.Empty(board.stuckDarts);
                var darts = new List<Bullet>();
                o.GetComponentsInChildren(darts, includeInactive: true);
                Assert.Empty(darts);
            }, null);
    }

    // ---------- clusters: balloons burst, run into; a slider moved ----------

    static (ObstacleLane, Action<int>, Action<SceneObject>, Action<SceneObject, float>, Action) Clusters(float slideChance)
    {
        bool slides = slideChance > 0f;
        var s = new BalloonScene();
        var template = s.AddCluster(Vector3.Zero, Four, c => { c.posSet = false; c.slideChance = slideChance; }, live: false);
        var lane = new ObstacleLane(s.scene, template.sceneObject, s.Tick);
        s.Begin();
        return (lane, s.Tick,
            o =>
            {
                var cluster = o.GetComponent<BalloonsContainer>();
                var balloons = BalloonScene.Balloons(cluster);
                s.Fire(cluster);
                // The first dart bursts the first balloon of the burst order, every time.
                Assert.Equal([false, true, true, true], balloons.ConvertAll(b => b.sceneObject.ActiveSelf));
                s.Fire(cluster);
                o.GetComponent<Collider>().enabled = false;
                s.Tick(20);
            },
            (o, z) =>
            {
                var cluster = o.GetComponent<BalloonsContainer>();
                InSlot(o, z, 0f);
                Assert.Equal(slides, cluster.isMoveable);
                Across(o.node.Position.X, slides, template.boundaryX);
                Assert.All(BalloonScene.Balloons(cluster), b => Assert.True(b.sceneObject.ActiveSelf));
                Assert.Equal((float)Four.Length, ((ITarget)cluster).strength);
            }, null);
    }

    // ---------- gates: hit, walked through; a pair comes back with its partner ----------

    static void WearGate(GateScene s, SceneObject o)
    {
        var gate = o.GetComponent<Multiplier>();
        s.FireInto(gate);
        // As the runner walking through leaves it.
        o.GetComponent<Collider>().enabled = false;
    }

    static void FreshGate(Multiplier gate, float z, Vector3 restLabel)
    {
        InSlot(gate.sceneObject, z, 0f);
        Assert.Equal(restLabel, gate.mulTxt.node.LocalScale);
        Assert.Equal("+" + (int)MathF.Round(gate.curRate * 10f), gate.mulTxt.text);
    }

    static (ObstacleLane, Action<int>, Action<SceneObject>, Action<SceneObject, float>, Action) PairGates()
    {
        var s = new GateScene(runnerSpeed: 0f);
        var template = s.AddGate(Vector3.Zero, live: false);
        var rest = template.mulTxt.node.LocalScale;
        var lane = new ObstacleLane(s.scene, template.sceneObject, n => s.run.Tick(n));
        s.Begin();
        int pairs = 0, singles = 0;
        return (lane, n => s.run.Tick(n),
            o =>
            {
                foreach (var g in lane.Live()) WearGate(s, g);
            },
            (o, z) =>
            {
                var gate = o.GetComponent<Multiplier>();
                FreshGate(gate, z, rest);
                Assert.InRange(gate.curRate, template.minRate, template.maxRate);
                var others = lane.Live().FindAll(g => g != o);
                if (gate.isMoveable)
                {
                    singles++;
                    Assert.Empty(others);
                    Across(o.node.Position.X, slides: true, ObstacleLane.Slot.X);
                    return;
                }
                pairs++;
                Assert.Equal(template.boundaryX, o.node.Position.X, 4);
                var partner = Assert.Single(others).GetComponent<Multiplier>();
                Assert.Equal(new Vector3(-template.boundaryX, 0f, z), partner.node.Position);
                Assert.True(partner.twinned);
                Assert.False(partner.isMoveable);
                FreshGate(partner, z, rest);
                Assert.InRange(partner.curRate, template.minRate, template.maxRate);
            },
            () =>
            {
                Assert.True(pairs > 1, $"{pairs} pairs laid");
                Assert.True(singles > 0, "no sliding single gate laid");
            });
    }

    static (ObstacleLane, Action<int>, Action<SceneObject>, Action<SceneObject, float>, Action) SlidingGates()
    {
        var s = new GateScene(runnerSpeed: 0f);
        var template = s.AddGate(Vector3.Zero, g =>
        {
            g.twinned = true; g.isMoveable = true; g.isMoveZ = true;
            g.mulType = Multiplier.MulType.Range; g.curRate = 1f;
        }, live: false);
        var rest = template.mulTxt.node.LocalScale;
        var lane = new ObstacleLane(s.scene, template.sceneObject, n => s.run.Tick(n));
        s.Begin();
        return (lane, n => s.run.Tick(n),
            o =>
            {
                WearGate(s, o);
                s.run.Tick(20); // slides on, and drifts forward since the hit
            },
            (o, z) =>
            {
                var gate = o.GetComponent<Multiplier>();
                FreshGate(gate, z, rest);
                Assert.Equal("+10", gate.mulTxt.text);
                Assert.Equal(Multiplier.MulType.Range, gate.mulType);
                Across(o.node.Position.X, slides: true, ObstacleLane.Slot.X);
                Assert.Single(lane.Live());
            }, null);
    }
}
