using System.Numerics;
using Fletch.Engine.Rendering;
using Fletch.Game.Runner;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Runner;

public class DartTests
{
    /// <summary>A scene whose gun is switched off, so the test fires darts itself.</summary>
    static RunnerScene Quiet(BulletData data = null)
    {
        var s = new RunnerScene(data);
        s.Tick();
        s.gun.Shoot(false);
        s.Tick();
        foreach (var d in s.LiveDarts()) d.Deactivate(true);
        s.runner.inactiveBullets.Clear();
        return s;
    }

    [Fact]
    public void The_gun_fires_at_the_rate_its_animation_runs()
    {
        // The clip releases once per second of clip time; SpeedMul = 0.3 × fire-rate level (3 after start).
        var s = new RunnerScene();
        s.Tick(300);
        Assert.Equal(9, s.runner.dartsFired); // 10 s × 0.9 cycles per second
        s.runner.SetSpeed(7); // level 10: SpeedMul 3
        int before = s.runner.dartsFired;
        s.Tick(300);
        Assert.InRange(s.runner.dartsFired - before, 29, 31);
    }

    [Fact]
    public void Releases_copy_the_template_first_then_reuse_the_dart_returned_longest_ago()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        s.runner.ReleaseBullet();
        var live = s.LiveDarts();
        Assert.Equal(2, live.Count);
        Assert.Equal(2, s.runner.dartsCopied);

        live[1].Deactivate(true);
        live[0].Deactivate(false);
        s.runner.ReleaseBullet();
        Assert.True(live[1].sceneObject.ActiveSelf);
        Assert.False(live[0].sceneObject.ActiveSelf);
        Assert.Equal(2, s.runner.dartsCopied);
        Assert.Equal([live[0]], s.runner.inactiveBullets);
    }

    [Fact]
    public void Copied_and_reused_darts_start_at_the_offset_with_the_current_models_look()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        var first = s.LiveDarts()[0];
        var expected = s.runner.node.Position + s.runner.bulletOffset;
        AssertLook(first, s.models[0], expected);
        Assert.Same(s.runner.bulletData, first.bulletData);
        Assert.Same(s.container.node, first.node.parentNode);

        first.Deactivate(true);
        s.Tick(5);
        s.runner.curDart = s.models[1];
        s.runner.ReleaseBullet();
        AssertLook(first, s.models[1], s.runner.node.Position + s.runner.bulletOffset);
    }

    static void AssertLook(Bullet dart, DartController model, Vector3 position)
    {
        Assert.Equal(position, dart.node.Position);
        Assert.Same(model.curMesh, dart.GetComponent<MeshFilter>().mesh);
        Assert.Same(model.curMat, dart.GetComponent<MeshRenderer>().sharedMaterial);
    }

    [Fact]
    public void A_dart_keeps_its_look_when_the_model_changes_after_release()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        s.runner.curDart = s.models[1];
        s.Tick(2);
        Assert.Same(s.models[0].curMesh, s.LiveDarts()[0].GetComponent<MeshFilter>().mesh);
    }

    [Fact]
    public void A_flight_of_exactly_the_range_goes_on_and_the_next_frame_ends_it()
    {
        // 4 units per second at 0.25 s a frame: exactly 1 unit per frame.
        var s = Quiet(new BulletData { moveSpeed = 4, curSpeed = 1, minSpeed = 1, maxSpeed = 1, range = 2, minRange = 0, maxRange = 10 });
        Assert.Equal(3f, s.runner.bulletData.range); // raised one step on start
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        var start = dart.node.Position;
        s.Tick(3, 0.25f);
        Assert.True(dart.sceneObject.ActiveSelf);
        Assert.Equal(3f, dart.node.Position.Z - start.Z, 5);
        s.Tick(1, 0.25f);
        Assert.False(dart.sceneObject.ActiveSelf);
        Assert.Equal([dart], s.runner.inactiveBullets);
    }

    public static TheoryData<float> FrameTimes => new() { 1f / 60f, 1f / 30f, 1f / 10f, 1f / 6f, 1f / 4f, 1f / 3f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_dart_flies_exactly_its_range_whatever_the_frame_time(float dt)
    {
        // Range 13 at 30 units a second: at 1/3 s a frame the range ends a third of the way
        // into the second move, which ends there.
        var s = Quiet();
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        var start = dart.node.Position;
        float farthest = 0f;
        for (int i = 0; i < 100 && dart.sceneObject.ActiveSelf; i++)
        {
            s.Tick(1, dt);
            farthest = MathF.Max(farthest, dart.node.Position.Z - start.Z);
        }
        Assert.False(dart.sceneObject.ActiveSelf);
        Assert.Equal(13f, farthest, 4);
    }

    public static TheoryData<float, float, bool> BoardsAhead()
    {
        var data = new TheoryData<float, float, bool>();
        foreach (var dt in FrameTimes)
        {
            data.Add(dt, 12f, true);
            data.Add(dt, 13.5f, true);  // the tip at the range's end still reaches the board's face
            data.Add(dt, 14.5f, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BoardsAhead))]
    public void A_board_within_the_darts_range_is_hit_whatever_the_frame_time(float dt, float distance, bool hit)
    {
        // A dart of range 13 (half a unit long each way is 0.45) against a board 0.5 deep.
        var s = new BoardScene(runnerSpeed: 0f);
        s.Begin();
        var from = s.runner.node.Position + s.runner.bulletOffset;
        var board = s.AddBoard(from + new Vector3(0, 0, distance), b => { b.isEndArea = true; b.maxHP = 1000; });
        s.run.Tick(1, dt);

        s.runner.ReleaseBullet();
        var dart = s.run.LiveDarts()[^1];
        for (int i = 0; i < 100 && dart.sceneObject.ActiveSelf && !dart.trapped; i++) s.run.Tick(1, dt);

        Assert.Equal(hit, dart.trapped);
        Assert.Equal(hit ? 1000f - s.runner.bulletData.bulletPower : 1000f, board.hitPoints);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    [InlineData(1f / 3f)]
    public void Darts_released_within_one_long_frame_fly_as_far_apart_as_the_gun_fired_them(float dt)
    {
        // Fire level 30: the clip runs 9 times a second, a dart 0.1 into each cycle; three or so
        // leave in each frame of 1/3 s. The runner runs at 8 units a second.
        var s = new RunnerScene(new BulletData { moveSpeed = 30, curSpeed = 29, minSpeed = 1, maxSpeed = 30, range = 59, minRange = 5, maxRange = 60, bulletPower = 1 });
        s.Tick((int)MathF.Round(2f / dt), dt);

        // Two seconds in, each dart is where it would be had it left the runner at its moment
        // t = (0.1 + k) / 9 and flown on since: 8 t + 0.5 + 30 (2 − t).
        var darts = s.LiveDarts().ConvertAll(d => d.node.Position);
        darts.Sort((a, b) => b.Z.CompareTo(a.Z));
        Assert.Equal(18, darts.Count);
        for (int k = 0; k < darts.Count; k++)
        {
            float t = (0.1f + k) / 9f;
            Assert.Equal(8f * t + 0.5f + 30f * (2f - t), darts[k].Z, 2);
            Assert.Equal(0f, darts[k].X, 4);
        }
    }

    [Fact]
    public void Darts_in_flight_follow_the_shared_range()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        s.Tick(10); // 10 units out of a range of 13
        s.runner.SetRange(-100); // range 5: the flight is already longer
        s.Tick();
        Assert.False(dart.sceneObject.ActiveSelf);
    }

    [Fact]
    public void A_trapped_dart_neither_moves_spins_nor_returns()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        dart.trapped = true;
        var pos = dart.node.Position;
        var rot = dart.node.Rotation;
        s.Tick(120);
        Assert.True(dart.sceneObject.ActiveSelf);
        Assert.Equal(pos, dart.node.Position);
        Assert.Equal(rot, dart.node.Rotation);
        Assert.Empty(s.runner.inactiveBullets);
    }

    [Fact]
    public void A_dart_returned_twice_in_one_step_is_listed_once()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        dart.Deactivate(false);
        dart.Deactivate(true);
        Assert.Single(s.runner.inactiveBullets);
    }

    [Fact]
    public void A_dart_spins_about_its_own_axes_while_it_flies_straight_along_z()
    {
        var s = Quiet();
        s.runner.ReleaseBullet();
        var dart = s.LiveDarts()[0];
        var start = dart.node.Position;
        s.Tick(6);
        var p = dart.node.Position;
        Assert.Equal(start.X, p.X, 4);
        Assert.Equal(start.Y, p.Y, 4);
        Assert.Equal(6f, p.Z - start.Z, 3);
        // 360 degrees per second about its own z for 0.2 s: a fifth of a turn.
        var forward = Vector3.Transform(Vector3.UnitZ, dart.node.Rotation);
        Assert.Equal(-1f, forward.Z, 3); // the template's half turn keeps the long axis on z
    }
}
