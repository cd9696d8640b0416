using System.Diagnostics;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Bench;

/// <summary>
/// How the engine's costs grow with the size of a level. First the physics of tracks built in
/// code: static tiles and trigger targets laid along z, kinematic darts flying down them and
/// dynamic bodies thrown up again whenever they fall asleep, each track ten times as long as the
/// one before, with ten times of everything along it. Every track is warmed up alike, then the
/// tracks are stepped in interleaved rounds (the machine is shared), each the same steps a round,
/// and the medians of the rounds compared: time per step, the broadphase's share of it (<see cref="PhysicsWorld.BroadphaseTicks"/>)
/// and the pairs tested; about ×10 for ten times the track when a cost grows linearly, ×100 for
/// testing all pairs. Then removals: levels of obstacles (collider, renderer, an every-frame hook,
/// a frame task) in which random obstacles are switched off, timed, and on again, in interleaved
/// rounds; the time of one removal should not grow with the level.
/// </summary>
public sealed class PhysicsBench
{
    const float Dt = 1f / 30f;
    const int WarmUp = 300;
    const int WarmUpMilliseconds = 1000;
    const int MinSteps = 5;
    const int DartsPer100 = 8;   // per hundred statics, so each track is as busy along its length
    const int BodiesPer100 = 16;
    const float DartSpeed = 60f;
    const int RemovalsPerRound = 200;

    readonly TextWriter stdout, stderr;

    public PhysicsBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    sealed class Track
    {
        public Scene scene;
        public int statics, dartCount, bodyCount;
        public Node[] darts;
        public Rigidbody[] bodies;
        public float length;
        public int steps; // per round
        public readonly List<double> micros = new(), broadphase = new(), pairs = new(), awake = new(), bytes = new();
        public readonly List<double>[] parts = Enumerable.Range(0, BroadphaseSplit.Names.Length).Select(_ => new List<double>()).ToArray();
        public readonly long[] partTicks = new long[BroadphaseSplit.Names.Length];
    }

    /// <summary>The last run's ratios from each track to the next: the statics of both, and the step's and the broadphase's time.</summary>
    public List<(int from, int to, double step, double broadphase)> ratios { get; } = new();

    public int Run(int statics, int sizes, int rounds, int roundMilliseconds, int obstacles)
    {
        if (statics < 100) { stderr.WriteLine("bench: --statics: must be at least 100"); return 1; }
        if (sizes < 2 || sizes > 5) { stderr.WriteLine("bench: --sizes: must be 2 to 5"); return 1; }
        if (rounds < 1) { stderr.WriteLine("bench: --rounds: must be at least 1"); return 1; }
        if (roundMilliseconds < 1) { stderr.WriteLine("bench: --round-ms: must be at least 1"); return 1; }
        if (obstacles < RemovalsPerRound) { stderr.WriteLine($"bench: --obstacles: must be at least {RemovalsPerRound}"); return 1; }

        // A scratch track runs long enough for the runtime to compile the hot methods again, so
        // the tracks measured below all start alike.
        var scratch = Build(statics);
        for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < WarmUpMilliseconds;) Step(scratch);
        scratch = null;

        var tracks = new List<Track>();
        for (int k = 0, n = statics; k < sizes; k++, n *= 10) tracks.Add(Build(n));

        var frequency = (double)Stopwatch.Frequency;
        double longestStep = 0;
        foreach (var t in tracks)
        {
            var warm = Stopwatch.StartNew();
            for (int s = 0; s < WarmUp; s++) Step(t);
            longestStep = Math.Max(longestStep, warm.Elapsed.TotalMilliseconds / WarmUp);
        }
        // Every track takes the same steps in a round, as many as the longest track takes in about
        // a round's time: each is measured over the same stretch of its simulated time. Its bodies
        // bounce in step, so a track measured over more steps, or other ones, would be caught at
        // busier or quieter moments than another and do more or less than its share of the work.
        int steps = Math.Max(MinSteps, (int)(roundMilliseconds / Math.Max(longestStep, 1e-3)));
        foreach (var t in tracks) t.steps = steps;
        stdout.WriteLine($"physics: steps of {Dt:0.####} s; per 100 statics {DartsPer100} kinematic darts and {BodiesPer100} dynamic bodies; " +
                         $"each track warmed up {WarmUp} steps, then {rounds} interleaved rounds of {steps} steps each (about {roundMilliseconds} ms on the longest); medians");

        for (int r = 0; r < rounds; r++)
        {
            foreach (var t in tracks)
            {
                long pairs = 0, broad = 0, awake = 0;
                Array.Clear(t.partTicks);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int s = 0; s < t.steps; s++)
                {
                    Step(t);
                    pairs += t.scene.physics.PairsTested;
                    broad += t.scene.physics.BroadphaseTicks;
                    var split = t.scene.physics.LastSplit;
                    for (int k = 0; k < t.partTicks.Length; k++) t.partTicks[k] += split.Ticks(k);
                    for (int i = 0; i < t.bodyCount; i++) if (!t.bodies[i].isSleeping) awake++;
                }
                long elapsed = Stopwatch.GetTimestamp() - start;
                t.bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)t.steps);
                t.micros.Add(elapsed * 1e6 / frequency / t.steps);
                t.broadphase.Add(broad * 1e6 / frequency / t.steps);
                t.pairs.Add(pairs / (double)t.steps);
                t.awake.Add(awake / (double)t.steps);
                for (int k = 0; k < t.partTicks.Length; k++) t.parts[k].Add(t.partTicks[k] * 1e6 / frequency / t.steps);
            }
        }

        stdout.WriteLine($"  {"statics",9} {"darts",7} {"bodies",7} {"µs/step",10} {"broadphase µs",14} {"pairs tested",13} {"awake",8} {"bytes/step",11}");
        foreach (var t in tracks)
            stdout.WriteLine($"  {t.statics,9:N0} {t.dartCount,7:N0} {t.bodyCount,7:N0} {Median(t.micros),10:0.0} {Median(t.broadphase),14:0.0} " +
                             $"{Median(t.pairs),13:0.0} {Median(t.awake),8:0.0} {Median(t.bytes),11:0.0}");
        stdout.WriteLine("  ten times the track (×10 is linear; the ratio of the medians):");
        ratios.Clear();
        for (int k = 1; k < tracks.Count; k++)
        {
            Track a = tracks[k - 1], b = tracks[k];
            ratios.Add((a.statics, b.statics, Median(b.micros) / Median(a.micros), Median(b.broadphase) / Median(a.broadphase)));
            stdout.WriteLine($"  {a.statics,9:N0} → {b.statics,-9:N0} step ×{Median(b.micros) / Median(a.micros):0.00}, " +
                             $"broadphase ×{Median(b.broadphase) / Median(a.broadphase):0.00}, pairs ×{Median(b.pairs) / Median(a.pairs):0.00}");
        }
        // Where the broadphase's time goes, part by part, and how each part grows with the track.
        stdout.WriteLine($"  the broadphase part by part, µs a step (medians), and ten times the track:");
        stdout.WriteLine($"  {"",-12}" + string.Concat(tracks.Select(t => $" {t.statics,10:N0}")) + string.Concat(tracks.Skip(1).Select(t => $" {"→ " + t.statics.ToString("N0"),10}")));
        for (int k = 0; k < BroadphaseSplit.Names.Length; k++)
        {
            var line = $"  {BroadphaseSplit.Names[k],-12}" + string.Concat(tracks.Select(t => $" {Median(t.parts[k]),10:0.0}"));
            for (int j = 1; j < tracks.Count; j++)
            {
                double from = Median(tracks[j - 1].parts[k]), to = Median(tracks[j].parts[k]);
                line += from > 0 ? $" {"×" + (to / from).ToString("0.0"),10}" : $" {"",10}";
            }
            stdout.WriteLine(line);
        }
        tracks.Clear();
        GC.Collect();

        return Removals(obstacles, rounds);
    }

    Track Build(int statics)
    {
        var scene = new Scene(1, new Log(new SilentLogSink()));
        scene.physics.timesBroadphase = true;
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
        return new Track { scene = scene, statics = statics, dartCount = dartCount, bodyCount = bodyCount, darts = darts, bodies = bodies, length = length };
    }

    /// <summary>Flies the darts on (back to the start past the end), throws up sleeping bodies, and ticks.</summary>
    static void Step(Track t)
    {
        var scene = t.scene;
        for (int i = 0; i < t.darts.Length; i++)
        {
            var p = t.darts[i].Position;
            p.Z += DartSpeed * Dt;
            if (p.Z > t.length) p.Z -= t.length;
            t.darts[i].Position = p;
        }
        for (int i = 0; i < t.bodies.Length; i++)
        {
            var b = t.bodies[i];
            if (!b.isSleeping) continue;
            b.AddForce(new Vector3(-0.5f * b.node.Position.X, 5f, scene.random.Range(-2f, 2f)), ForceMode.VelocityChange);
            b.AddTorque(new Vector3(scene.random.Range(-3f, 3f), 0f, scene.random.Range(-3f, 3f)), ForceMode.VelocityChange);
        }
        scene.Tick(Dt);
    }

    sealed class Level
    {
        public Scene scene;
        public SceneObject[] obstacles;
        public Random pick;
        public bool[] chosen;
        public readonly List<double> nanos = new();
    }

    /// <summary>
    /// Levels of <paramref name="obstacles"/> and ten times as many obstacles; each round switches
    /// off random ones (timed), ticks a frame, switches them on again and ticks again.
    /// </summary>
    int Removals(int obstacles, int rounds)
    {
        stdout.WriteLine($"removal: obstacles with a trigger box, a renderer, an every-frame hook and a frame task; " +
                         $"{RemovalsPerRound} random ones switched off a round, {rounds * 4} interleaved rounds; medians");
        var levels = new[] { BuildLevel(obstacles), BuildLevel(obstacles * 10) };
        var picked = new SceneObject[RemovalsPerRound];
        for (int r = -2; r < rounds * 4; r++) // the first two rounds warm up
        {
            foreach (var level in levels)
            {
                for (int i = 0; i < picked.Length; i++)
                {
                    int k;
                    do k = level.pick.Next(level.obstacles.Length); while (level.chosen[k]);
                    level.chosen[k] = true;
                    picked[i] = level.obstacles[k];
                }
                Array.Clear(level.chosen);

                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < picked.Length; i++) picked[i].SetActive(false);
                long elapsed = Stopwatch.GetTimestamp() - start;
                level.scene.Tick(Dt);
                for (int i = 0; i < picked.Length; i++) picked[i].SetActive(true);
                level.scene.Tick(Dt);
                if (r >= 0) level.nanos.Add(elapsed * 1e9 / Stopwatch.Frequency / picked.Length);
            }
        }
        foreach (var level in levels)
            stdout.WriteLine($"  {level.obstacles.Length,9:N0} obstacles: {Median(level.nanos),9:0} ns per removal");
        stdout.WriteLine($"  ten times the obstacles: ×{Median(levels[1].nanos) / Median(levels[0].nanos):0.00} the time of one removal (×1 when it does not grow)");
        return 0;
    }

    static Level BuildLevel(int obstacles)
    {
        var scene = new Scene(1, new Log(new SilentLogSink()));
        var all = new SceneObject[obstacles];
        for (int i = 0; i < obstacles; i++)
        {
            var o = scene.CreateObject("Obstacle");
            o.node.Position = new Vector3(scene.random.Range(-1.5f, 1.5f), 1f, i * 1f);
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            o.AddComponent<MeshRenderer>();
            o.AddComponent<BenchObstacle>();
            all[i] = o;
        }
        scene.Tick(Dt);
        return new Level { scene = scene, obstacles = all, pick = new Random(obstacles), chosen = new bool[obstacles] };
    }

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
