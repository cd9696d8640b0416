/*
 * Checks when a track copy leaves play behind the runner and what becomes of it: switched off and
 * put in its pool list, or destroyed when it has none. Setup places the copy at z = 0 and a runner
 * that stands still at a chosen z, so one tick decides the outcome.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Track;

public class AutoDestructTests
{
    /// <summary>A copy at z = 0 with the runner standing at <paramref name="runnerZ"/>.</summary>
    static (RunnerScene s, AutoDestruct d, List<Node> pool) Setup(float destructionDis, float runnerZ, bool withPool = true)
    {
        // Begin is held back until the fields and the runner's position are set, so the first
        // frame already sees them.
        var s = new RunnerScene(verSpeed: 0f, begin: false);
        var o = s.scene.CreateObject("Copy");
        var d = o.AddComponent<AutoDestruct>();
        d.destructionDis = destructionDis;
        var pool = withPool ? new List<Node>() : null;
        d.poolList = pool;
        s.runner.node.Position = new Vector3(0, 0, runnerZ);
        s.scene.Begin();
        return (s, d, pool);
    }

    [Theory]
    [InlineData(0f, 20f, false)]    // 0 means 20; exactly 20 behind stays
    [InlineData(0f, 20.1f, true)]
    [InlineData(5f, 5.1f, true)]
    [InlineData(5f, 4.9f, false)]
    [InlineData(-3f, -2.9f, true)]  // a negative distance takes copies out while still ahead
    [InlineData(-3f, -3.1f, false)]
    public void Leaves_play_once_farther_behind_than_its_distance(float dis, float runnerZ, bool pooled)
    {
        var (s, d, pool) = Setup(dis, runnerZ);
        s.Tick();
        // Switching off and joining the list go together; neither may happen alone.
        Assert.Equal(pooled, !d.sceneObject.ActiveSelf);
        Assert.Equal(pooled ? 1 : 0, pool.Count);
    }

    [Theory]
    [InlineData(GameState.Completed)]
    [InlineData(GameState.Failed)]
    public void Stays_where_it_is_once_the_level_has_ended(GameState state)
    {
        // At 50 against a distance of 5 the copy would go on the first frame if the level were
        // still running.
        var (s, d, pool) = Setup(5f, 50f);
        s.game.gameState = state;
        s.Tick(3);
        Assert.True(d.sceneObject.ActiveSelf);
        Assert.Empty(pool);
    }

    [Fact]
    public void Without_a_pool_list_it_is_removed_for_good()
    {
        var (s, d, _) = Setup(5f, 50f, withPool: false);
        s.Tick();
        Assert.True(d.sceneObject.isDestroyed);
    }

    [Fact]
    public void A_node_already_in_the_pool_is_not_added_again()
    {
        // The runner stands level with the copy, so the tick leaves it in play and only the direct
        // Deactivate call is tested.
        var (s, d, pool) = Setup(5f, 0f);
        s.Tick();
        pool.Add(d.node);
        d.Deactivate();
        Assert.Single(pool);
        Assert.True(d.sceneObject.ActiveSelf);
    }
}
