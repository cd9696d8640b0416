using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public class ContactTests : PhysicsTest
{
    [Theory]
    // frame time, sphere?, body size, floor thickness (at landing speed a small body goes right
    // through a thin plate in one sub-step)
    [InlineData(1f / 30f, false, 0.5f, 1f)]
    [InlineData(1f / 3f, false, 0.5f, 1f)]
    [InlineData(1f / 30f, true, 0.5f, 1f)]
    [InlineData(1f / 3f, true, 0.5f, 1f)]
    [InlineData(1f / 30f, false, 0.5f, 0.02f)]
    [InlineData(1f / 30f, true, 0.1f, 0.02f)]
    [InlineData(1f / 3f, false, 0.1f, 0.02f)]
    public void A_dropped_body_bounces_a_little_then_rests_asleep_on_the_floor(float dt, bool sphere, float size, float thickness)
    {
        Floor(thickness);
        var body = Body(new Vector3(0f, 3f + size / 2f, 0f), sphere, size);

        bool landed = false;
        float apex = 0f;
        for (float t = 0f; t < 4f; t += dt)
        {
            scene.Tick(dt);
            if (Bottom(body) < 0.1f) landed = true;
            else if (landed) apex = MathF.Max(apex, Bottom(body));
        }

        // A quarter of the landing speed lifts it about 0.19; long frames can miss the top.
        if (dt < 0.1f) Assert.InRange(apex, 0.1f, 0.3f);
        Assert.InRange(Bottom(body), -0.005f, 0.005f);
        Assert.True(body.velocity.Length() < 0.01f);
        Assert.True(body.isSleeping);

        // Asleep it stays exactly where it is.
        var rested = body.node.Position;
        Run(1f, dt);
        Assert.Equal(rested, body.node.Position);
    }

    [Theory]
    // direction along the track, sphere?
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    public void A_body_sliding_over_the_tiles_slows_to_a_stop(float direction, bool sphere)
    {
        Tiles();
        var body = Body(new Vector3(0f, 0.25f, 0.1f), sphere);
        Run(1f, 1f / 30f);
        Assert.True(body.isSleeping);

        body.velocity = new Vector3(0f, 0f, 3f * direction);
        Run(3f, 1f / 30f);

        // Friction takes friction × g of speed a second: it stops after v² / (2 μ g).
        float expected = 9f / (2f * 0.5f * 9.81f);
        Assert.InRange((body.node.Position.Z - 0.1f) * direction, expected * 0.9f, expected * 1.1f);
        Assert.True(body.velocity.Length() < 0.01f);
        Assert.InRange(Bottom(body), -0.005f, 0.005f);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(-1f, false)]
    [InlineData(-1f, true)]
    public void A_body_pushed_slowly_over_the_seams_between_tiles_does_not_catch(float direction, bool sphere)
    {
        Tiles();
        // Its leading edge a centimetre before a seam, so it crosses it at walking pace.
        var body = Body(new Vector3(0f, 0.25f, direction > 0f ? 0.24f : 0.26f), sphere);
        Run(1f, 1f / 30f);
        Assert.True(body.isSleeping);
        var start = body.node.Position;

        // A tenth more than friction holds back: it gains a tenth of μ g a second.
        for (float t = 0f; t < 2f; t += 1f / 30f)
        {
            body.AddForce(new Vector3(0f, 0f, 1.1f * 0.5f * 9.81f * direction));
            scene.Tick(1f / 30f);
        }

        float expected = 0.5f * (0.1f * 0.5f * 9.81f) * 4f;
        Assert.InRange((body.node.Position.Z - start.Z) * direction, expected * 0.9f, expected * 1.1f);
        Assert.InRange(Bottom(body), -0.005f, 0.005f);
    }

    [Fact]
    public void A_tumbling_box_lands_on_a_face()
    {
        Floor();
        var body = Body(new Vector3(0f, 2f, 0f));
        body.node.Rotation = MathUtil.Euler(35f, 10f, 25f);
        body.angularVelocity = new Vector3(2f, 1f, -3f);
        Run(4f, 1f / 30f);

        Assert.True(body.isSleeping);
        var up = Vector3.Transform(Vector3.UnitY, body.node.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, body.node.Rotation);
        var front = Vector3.Transform(Vector3.UnitZ, body.node.Rotation);
        float flat = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(side.Y), MathF.Abs(front.Y)));
        Assert.True(flat > 0.9998f, $"tilted: {body.node.EulerAngles}"); // within about 1°
        Assert.InRange(Bottom(body), -0.005f, 0.005f);
    }

    [Theory]
    // sphere?, wall centre, wall thickness: the body goes right through the thin wall in one
    // sub-step, and ends a sub-step past the middle of the thick one
    [InlineData(false, 2.3f, 0.05f)]
    [InlineData(true, 2.3f, 0.05f)]
    [InlineData(false, 2.35f, 0.5f)]
    [InlineData(true, 2.35f, 0.5f)]
    public void A_wall_stops_a_small_fast_body_on_the_side_it_comes_from(bool sphere, float wallZ, float thickness)
    {
        Floor();
        Solid("Wall", new Vector3(0f, 1f, wallZ), new Vector3(10f, 2f, thickness));
        var body = Body(new Vector3(0f, 0.05f, 0f), sphere, 0.1f);
        body.velocity = new Vector3(0f, 0f, 30f); // half a unit a sub-step
        float flush = wallZ - thickness / 2f - 0.05f;

        scene.Tick(0.1f); // three units of flight: it meets the wall within the frame
        Assert.True(body.node.Position.Z <= flush + 1e-4f, $"at {body.node.Position.Z}");
        Assert.True(body.velocity.Z < 0f); // on its way back

        Run(2f, 0.1f);
        Assert.True(body.node.Position.Z <= flush + 1e-4f);
    }

    /// <summary>A track of half-unit tiles along z, their tops at y = 0, a seam at every half unit.</summary>
    void Tiles()
    {
        for (int i = -8; i < 8; i++) Solid("Tile", new Vector3(0f, -0.5f, i * 0.5f + 0.25f), new Vector3(4f, 1f, 0.5f));
    }

    [Theory]
    // what is done to it, whether it wakes, whether it then moves under physics
    [InlineData("velocity", true, true)]
    [InlineData("force", true, true)]
    [InlineData("moved", true, true)]
    [InlineData("floor off", true, true)]
    [InlineData("floor disabled", true, true)]
    [InlineData("gravity off", true, false)]
    [InlineData("turned", false, false)] // a coin spun by its component sleeps on
    public void A_sleeping_body_wakes_when_disturbed(string how, bool wakes, bool moves)
    {
        var floor = Floor();
        var body = Body(new Vector3(0f, 0.3f, 0f));
        Run(1.5f, 1f / 30f);
        Assert.True(body.isSleeping);

        switch (how)
        {
            case "velocity": body.velocity = new Vector3(1f, 0f, 0f); break;
            case "force": body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange); break;
            case "moved": body.node.Position += new Vector3(0f, 1f, 0f); break;
            case "floor off": floor.sceneObject.SetActive(false); break;
            case "floor disabled": floor.enabled = false; break;
            case "gravity off": body.useGravity = false; break;
            case "turned": body.node.Rotation = MathUtil.Euler(0f, 30f, 0f); break;
        }
        var before = body.node.Position;
        scene.Tick(1f / 30f);

        Assert.Equal(!wakes, body.isSleeping);
        Assert.Equal(moves, body.node.Position != before);
    }

    [Fact]
    public void A_falling_body_enters_a_thin_trigger_on_its_way_down_once()
    {
        Floor();
        var plate = Recorded("Plate").sceneObject;
        plate.node.Position = new Vector3(0f, 1.5f, 0f);
        var trigger = plate.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4f, 0.01f, 4f);
        trigger.isTrigger = true;
        Body(new Vector3(0f, 4f, 0f));
        Run(3f, 0.25f);

        Assert.Equal(new[] { "Enter Plate Body", "Enter Body Plate" }, Lines("Enter"));
        Assert.Empty(Lines("Stay"));
    }

    [Fact]
    public void The_search_for_static_contacts_tests_only_the_track_near_the_body()
    {
        for (int i = 0; i < 200; i++) Solid("Tile", new Vector3(0f, -0.5f, i), new Vector3(4f, 1f, 1f));
        var body = Body(new Vector3(0f, 0.5f, 100f));
        body.velocity = new Vector3(0f, 0f, 2f);
        scene.Tick(1f / 30f);

        Assert.InRange(scene.physics.PairsTested, 1, 8);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        for (int i = 0; i < 20; i++) Solid("Tile", new Vector3(0f, -0.5f, i * 2f), new Vector3(4f, 1f, 2f));
        for (int i = 0; i < 5; i++)
        {
            var gate = Create("Gate");
            gate.node.Position = new Vector3(0f, 1f, 8f * i + 4f);
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
        }
        var dart = Create("Dart");
        dart.AddComponent<Rigidbody>().isKinematic = true;
        dart.AddComponent<BoxCollider>().isTrigger = true;
        dart.AddComponent<Mover>().velocity = new Vector3(0f, 0f, 5f);
        dart.node.Position = new Vector3(0f, 1f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var o = Create("Coin");
            o.node.Position = new Vector3(i - 1.5f, 2f + i, 3f * i);
            o.AddComponent<Rigidbody>().velocity = new Vector3(0f, 0f, 4f);
            o.AddComponent<SphereCollider>().radius = 0.25f;
        }
        Run(2f, 1f / 30f); // the dart has met gates and the coins the track: lists have grown

        // The runtime's own warm-up (compiling hot methods again) can allocate once in a while;
        // an allocation in the step itself shows in every window.
        long allocated = -1;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(1f, 1f / 30f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0L, allocated);
    }
}
