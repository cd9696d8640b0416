using System.Diagnostics;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Bench;

/// <summary>
/// Steps the physics of a scene built in code: a long track of static tiles and trigger targets
/// laid along z, kinematic darts flying down it and dynamic bodies thrown up again whenever they
/// fall asleep. A track ten times as long, with ten times of everything along it, shows how the
/// step's cost grows: about ten times for a sweep, a hundred for testing all pairs.
/// </summary>
public sealed class PhysicsBench
{
    const float Dt = 1f / 30f;
    const int WarmUp = 300;
    const int WarmUpMilliseconds = 1000;
    const int DartsPer100 = 8;   // per hundred statics, so each track is as busy along its length
    const int BodiesPer100 = 16;
    const float DartSpeed = 60f;

    readonly TextWriter stdout, stderr;

    public PhysicsBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(int steps, int statics)
    {
        if (steps < 1) { stderr.WriteLine("bench: --steps: must be at least 1"); return 1; }
        if (statics < 100) { stderr.WriteLine("bench: --statics: must be at least 100"); return 1; }

        stdout.WriteLine($"physics: {steps} steps of {Dt:0.####} s after a warm-up of {WarmUp} steps and {WarmUpMilliseconds} ms; " +
                         $"per 100 statics {DartsPer100} kinematic darts and {BodiesPer100} dynamic bodies");
        var small = Measure(statics, steps);
        var large = Measure(statics * 10, steps);
        stdout.WriteLine($"  a track ten times as long: ×{large.micros / small.micros:0.00} the time per step, ×{large.pairs / small.pairs:0.00} the pairs tested");
        return 0;
    }

    (double micros, double pairs) Measure(int statics, int steps)
    {
        var scene = new Scene(1, new Log(new SilentLogSink()));
        float length = statics; // two statics (a tile and a target) every two units
        for (int i = 0; i < statics / 2; i++)
        {
            var tile = scene.CreateObject("Tile");
            tile.node.Position = new Vector3(0f, -0.1f, i * 2f + 1f);
            tile.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 2f);

            var target = scene.CreateObject("Target");
            target.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, i * 2f + 1.5f);
            var board = target.AddComponent<BoxCollider>();
            board.size = new Vector3(0.8f, 0.8f, 0.1f);
            board.isTrigger = true;
        }

        int dartCount = statics * DartsPer100 / 100, bodyCount = statics * BodiesPer100 / 100;
        var darts = new Node[dartCount];
        for (int i = 0; i < dartCount; i++)
        {
            var dart = scene.CreateObject("Dart");
            dart.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, length * i / dartCount);
            var body = dart.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var box = dart.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, 0.2f, 0.9f);
            box.isTrigger = true;
            darts[i] = dart.node;
        }

        var bodies = new Rigidbody[bodyCount];
        for (int i = 0; i < bodyCount; i++)
        {
            var o = scene.CreateObject(i % 2 == 0 ? "Coin" : "Gift");
            o.node.Position = new Vector3(scene.random.Range(-1f, 1f), 2f, length * (i + 0.5f) / bodyCount);
            bodies[i] = o.AddComponent<Rigidbody>();
            if (i % 2 == 0) o.AddComponent<SphereCollider>().radius = 0.2f;
            else o.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        }

        // Long enough in time too for the runtime to have compiled the hot methods again.
        var warm = Stopwatch.StartNew();
        for (int s = 0; s < WarmUp || warm.ElapsedMilliseconds < WarmUpMilliseconds; s++) Step(scene, darts, bodies, length);

        long pairs = 0;
        int awake = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int s = 0; s < steps; s++)
        {
            Step(scene, darts, bodies, length);
            pairs += scene.physics.PairsTested;
            for (int i = 0; i < bodyCount; i++) if (!bodies[i].isSleeping) awake++;
        }
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double micros = clock.Elapsed.TotalMilliseconds * 1000.0 / steps;
        double meanPairs = pairs / (double)steps;
        stdout.WriteLine($"  {statics,5} statics, {dartCount,3} darts, {bodyCount,3} bodies: {micros,7:0.0} µs per step, " +
                         $"{meanPairs,7:0.0} pairs tested, {awake / (double)steps,5:0.0} bodies awake, {allocated / (double)steps:0.0} bytes allocated per step");
        return (micros, meanPairs);
    }

    /// <summary>Flies the darts on (back to the start past the end), throws up sleeping bodies, and ticks.</summary>
    static void Step(Scene scene, Node[] darts, Rigidbody[] bodies, float length)
    {
        for (int i = 0; i < darts.Length; i++)
        {
            var p = darts[i].Position;
            p.Z += DartSpeed * Dt;
            if (p.Z > length) p.Z -= length;
            darts[i].Position = p;
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (!b.isSleeping) continue;
            b.AddForce(new Vector3(-0.5f * b.node.Position.X, 5f, scene.random.Range(-2f, 2f)), ForceMode.VelocityChange);
            b.AddTorque(new Vector3(scene.random.Range(-3f, 3f), 0f, scene.random.Range(-3f, 3f)), ForceMode.VelocityChange);
        }
        scene.Tick(Dt);
    }
}
