/*
 * Checks a ramp's effect on the runner's speed and the look of its pattern material. Setup builds
 * a runner with a kinematic body and a trigger box for the ramp, and Step measures how far the
 * runner gets in one frame, which the tests compare with 6 × dt times the ramp's factor.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Tests.Support;
using Fletch.Game.Track;
using Fletch.Game.Flow;

namespace Fletch.Game.Tests.Track;

public class RampControllerTests
{
    static readonly Color Slow = new(1, 0, 0), Fast = new(0, 1, 0);

    /// <summary>A 10-unit ramp from z 5 to 15 with the runner at 0 running 6 units per second.</summary>
    static (RunnerScene s, RampController ramp, Material shared) Setup(bool isPos, float scroll = 2f)
    {
        var s = new RunnerScene(verSpeed: 6f, begin: false);
        s.runner.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
        s.runner.sceneObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1, 0.5f);
        var o = s.scene.CreateObject("Ramp");
        o.node.Position = new Vector3(0, 0, 10);
        var shared = new Material { name = "pattern" };
        o.AddComponent<MeshFilter>();
        // The pattern is the second material; the checks below read it at index 1.
        o.AddComponent<MeshRenderer>().sharedMaterials = [new Material(), shared];
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true; box.size = new Vector3(9, 2, 10);
        var ramp = o.AddComponent<RampController>();
        // The colour order matters: index 0 is shown by a slowing ramp and index 1 by a speeding
        // one.
        ramp.isPos = isPos; ramp.posSpeed = 1.5f; ramp.negSpeed = 0.5f; ramp.speed = scroll; ramp.col = [Slow, Fast];
        s.scene.Begin();
        return (s, ramp, shared);
    }

    static float Step(RunnerScene s, float dt = RunnerScene.Dt)
    {
        float z = s.runner.node.Position.Z;
        s.Tick(1, dt);
        return s.runner.node.Position.Z - z;
    }

    [Theory]
    [InlineData(true, 1.5f, RunnerScene.Dt)]
    [InlineData(false, 0.5f, RunnerScene.Dt)]
    [InlineData(true, 1.5f, 1f / 3f)]
    [InlineData(false, 0.5f, 1f / 3f)]
    public void The_runner_runs_at_the_ramps_factor_while_on_it_and_normally_after(bool isPos, float factor, float dt)
    {
        var (s, _, _) = Setup(isPos);
        float normal = 6f * dt;
        Assert.Equal(normal, Step(s, dt), 4);
        while (s.runner.node.Position.Z < 6f) s.Tick(1, dt);
        // At z 6 the runner is well inside the near edge at 5. With dt 1/3 a normal step is 2
        // units, so the factors give 3 and 1.
        Assert.Equal(normal * factor, Step(s, dt), 4);
        // The first frame begun off the ramp is back to normal, even when the move that left it
        // was long enough for the step after it to sweep the ramp once more.
        while (s.runner.node.Position.Z - 0.25f <= 15f) s.Tick(1, dt);
        // The loop above ends once the runner's rear, 0.25 behind its centre, has passed the far
        // edge at 15.
        Assert.Equal(normal, Step(s, dt), 4);
        // Every frame on the ramp is counted; it was entered once.
        Assert.True(s.scene.Count(RunEvent.RampFrame) > 1);
        Assert.Equal(1, s.scene.Count(RunEvent.RampEntered));
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Its_own_pattern_is_coloured_flipped_by_kind_and_scrolls(bool isPos, float scaleY)
    {
        var (s, ramp, shared) = Setup(isPos);
        s.Tick(15);
        var mat = ramp.GetComponent<MeshRenderer>().sharedMaterials[1];
        Assert.NotSame(shared, mat);
        Assert.Equal(isPos ? Fast : Slow, mat.color);
        Assert.Equal(new Vector2(1, scaleY), mat.mainTextureScale);
        // The offset runs against the scroll speed: minus 2 units a second over 15 frames.
        Assert.Equal(-2f * 15 * RunnerScene.Dt, mat.mainTextureOffset.Y, 3);
        Assert.Equal(Color.white, shared.color); // the shared material stays as it was
    }

    [Fact]
    public void Other_bodies_inside_change_nothing()
    {
        var (s, _, _) = Setup(true);
        var dart = s.scene.CreateObject("Dart");
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>();
        dart.node.Position = new Vector3(0, 1, 10);
        s.Tick();
        // The dart is inside the ramp but the runner is still far short of it, so a factor of 1.5
        // here would have come from the dart.
        Assert.Equal(6f * RunnerScene.Dt, Step(s), 4);
    }
}
