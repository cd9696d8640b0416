using System.Numerics;
using Fletch.Game.Autopilot;

namespace Fletch.Game.Tests.Autopilot;

/// <summary>
/// A track laid by hand for the planner, with the shipped runner's sizes and speeds: the runner
/// starts at (x, 0) and runs at 8 a second, steering at up to 7; its gun is off; the obstacles
/// stand where they are laid (a sliding one slides by its rule). Each frame the view shows what
/// lies within reach, a driver picks where to steer, and the runner moves there as far as a frame
/// allows. What the runner's box touched on the way is what a player would see it take or hit.
/// A change laid for a place (a gate pumped to another rate) happens when the runner gets there,
/// and counts in the view's <see cref="TrackView.changes"/>, as the run's events would.
/// </summary>
internal sealed class HandTrack
{
    public const float Dt = 1f / 30f;
    const float RunnerHalf = 0.4f;
    const float Speed = 8f, HorSpeed = 7f, Boundary = 3.7f;

    readonly List<Obstacle> laid = new();
    readonly List<(int obstacle, float atZ, float strength)> changes = new();

    /// <summary>Where each run's runner was, frame by frame.</summary>
    public readonly List<float> xs = new();

    public HandTrack Add(Obstacle o)
    {
        o.source ??= new object();
        laid.Add(o);
        return this;
    }

    /// <summary>Obstacle <paramref name="index"/> (in the order laid) takes <paramref name="strength"/> once the runner is at <paramref name="atZ"/>.</summary>
    public HandTrack Change(int index, float atZ, float strength)
    {
        changes.Add((index, atZ, strength));
        return this;
    }

    public static Obstacle Gate(float x, float z, float rate, bool rateKind = true) => new()
    {
        kind = ObstacleKind.Gate, x = x, halfWidth = 1.6f, minY = 0.1f, maxY = 2.6f, minZ = z, maxZ = z + 0.5f,
        strength = rate, rateKind = rateKind, rangeKind = !rateKind, maxRate = 2f,
    };

    public static Obstacle Board(float x, float z, float hitPoints) => new()
    {
        kind = ObstacleKind.Board, x = x, halfWidth = 1.15f, minY = 0.35f, maxY = 2.65f, minZ = z, maxZ = z + 0.5f, strength = hitPoints,
    };

    public static Obstacle Coin(float x, float z) => new()
    {
        kind = ObstacleKind.Coin, x = x, halfWidth = 0.3f, minY = 0.2f, maxY = 0.8f, minZ = z - 0.3f, maxZ = z + 0.3f,
    };

    public static Obstacle YearGate(float x, float z, float years, object row) => new()
    {
        kind = ObstacleKind.YearGate, x = x, halfWidth = 1.7f, minY = 0f, maxY = 3f, minZ = z, maxZ = z + 0.4f, strength = years, row = row,
    };

    /// <summary>A gate sliding between ±bound at speed, starting at x toward +x.</summary>
    public static Obstacle Sliding(Obstacle o, float speed, float bound)
    {
        o.moving = true; o.slideSpeed = speed; o.slideBound = bound; o.dir = 1; o.boxOffset = 0f;
        return o;
    }

    /// <summary>
    /// Runs the runner from x0 past the last obstacle, steered each frame to where
    /// <paramref name="drive"/> says on the view of that frame; returns the obstacles its box
    /// touched, by the order they were laid in.
    /// </summary>
    public SortedSet<int> Run(float x0, Func<TrackView, float> drive)
    {
        var touched = new SortedSet<int>();
        xs.Clear();
        float x = x0, z = 0f, end = laid[^1].maxZ + 2f;
        var v = new TrackView();
        var strengths = new float[laid.Count];
        for (int i = 0; i < laid.Count; i++) strengths[i] = laid[i].strength;
        for (int frame = 0; z < end; frame++)
        {
            float t = frame * Dt;
            v.changes = 0;
            foreach (var c in changes)
                if (z >= c.atZ) { strengths[c.obstacle] = c.strength; v.changes++; }
            Fill(v, x, z, t, strengths);
            float goal = drive(v);
            if (!float.IsNaN(goal)) x += Math.Clamp(goal - x, -HorSpeed * Dt, HorSpeed * Dt);
            z += Speed * Dt;
            xs.Add(x);
            for (int i = 0; i < laid.Count; i++)
            {
                var o = Now(laid[i], t + Dt);
                if (z + 0.3f <= o.minZ || z - 0.3f >= o.maxZ) continue;
                // A coin is picked up by the runner's sensor, the rest by its box.
                float reach = o.kind == ObstacleKind.Coin ? TrackView.CoinReach : o.halfWidth + RunnerHalf;
                if (MathF.Abs(x - o.x) < reach) touched.Add(i);
            }
        }
        return touched;
    }

    /// <summary>The view of what is laid from a runner at (x, z), t seconds after the start.</summary>
    public TrackView View(float x, float z, float t)
    {
        var v = new TrackView();
        Fill(v, x, z, t, laid.Select(o => o.strength).ToArray());
        return v;
    }

    /// <summary>An obstacle where it is t seconds after the start, sliding on by its rule.</summary>
    static Obstacle Now(Obstacle o, float t)
    {
        if (!o.moving) return o;
        var at = o;
        var rule = new TrackView();
        at.x = rule.XAt(o, t);
        at.dir = rule.XAt(o, t + 0.001f) >= at.x ? 1 : -1;
        return at;
    }

    void Fill(TrackView v, float x, float z, float t, float[] strengths)
    {
        v.x = x; v.y = 0; v.z = z; v.halfWidth = RunnerHalf; v.minY = 0; v.maxY = 1.9f; v.backZ = z - 0.3f; v.frontZ = z + 0.3f;
        v.boundaryX = Boundary; v.horSpeed = HorSpeed; v.speed = Speed;
        v.dartOffset = new Vector3(0.34f, 1.26f, 0.9f); v.dartSpeed = 32f; v.range = 16f; v.power = 10f;
        v.dartHalfWidth = 0.21f; v.dartHalfLength = 0.675f;
        v.nextRelease = float.PositiveInfinity; v.releaseInterval = float.PositiveInfinity;
        v.curSpeed = 3f; v.minSpeed = 1f; v.maxSpeed = 10f; v.minRange = 8f; v.maxRange = 40f; v.yearDis = 25f;
        v.lookAhead = Speed * LanePlanner.Horizon + v.range + 4f;
        v.obstacleCount = 0;
        // The view lists them by their near face, as the bot's does.
        foreach (int i in Enumerable.Range(0, laid.Count).OrderBy(k => laid[k].minZ))
        {
            var now = Now(laid[i], t);
            now.strength = strengths[i];
            if (now.maxZ >= v.backZ - 0.5f && now.minZ <= z + v.lookAhead) v.obstacles[v.obstacleCount++] = now;
        }
    }
}
