using Fletch.Engine;
using Fletch.Game.Autopilot;
using Fletch.Game.Flow;

namespace Fletch.Bench;

/// <summary>
/// Watches a run frame by frame for stretches with nothing to play for: while the game is
/// playing, something is in reach when a board, a balloon cluster or a multiplier gate lies
/// within the dart's range ahead of the gun, or a gate (multiplier or open year gate) or a coin
/// on the track lies within what the runner covers in <see cref="ReachSeconds"/> ahead of it. It
/// reads the track as the bot does (<see cref="TrackView"/>), with its own view. A knock-back
/// frame counts as in reach: the runner has just met something. Keeps the longest stretch
/// without anything in reach, with where it began and ended.
/// </summary>
internal sealed class ReachGauge
{
    /// <summary>Seconds of running the runner's reach covers: about the time a steer across half the track takes.</summary>
    public const float ReachSeconds = 1f;

    readonly TrackView view = new();
    float lastInReach = float.NaN;
    bool playing;

    /// <summary>The longest stretch so far, in seconds of game clock, and when it began and ended.</summary>
    public float longest { get; private set; }
    public float longestFrom { get; private set; }
    public float longestTo { get; private set; }
    /// <summary>The runner's z where the longest stretch began.</summary>
    public float longestFromZ { get; private set; }

    float lastInReachZ;

    /// <summary>Looks at the scene after a frame has ticked.</summary>
    public void Observe(Scene s)
    {
        var gm = s.FindComponent<GameManager>();
        float now = s.time.time;
        if (gm == null || gm.gameState != GameState.Playing)
        {
            // The playing run is over: a stretch still open ends here.
            if (playing) Close(now);
            playing = false;
            return;
        }
        if (!playing)
        {
            playing = true;
            lastInReach = now;
            lastInReachZ = 0f;
        }
        bool read = view.Read(s, ReachSeconds);
        if (!read || AnythingInReach())
        {
            Close(now);
            lastInReach = now;
            if (read) lastInReachZ = view.z;
        }
    }

    void Close(float now)
    {
        float gap = now - lastInReach;
        if (!(gap > longest)) return;
        longest = gap;
        longestFrom = lastInReach;
        longestTo = now;
        longestFromZ = lastInReachZ;
    }

    bool AnythingInReach()
    {
        float launchZ = view.z + view.dartOffset.Z;
        float dartReach = launchZ + view.range;
        float runnerReach = view.frontZ + view.speed * ReachSeconds;
        for (int i = 0; i < view.obstacleCount; i++)
        {
            ref var o = ref view.obstacles[i];
            bool shootable = o.kind is ObstacleKind.Board or ObstacleKind.Balloons or ObstacleKind.Gate;
            if (shootable && o.maxZ >= launchZ && o.minZ <= dartReach) return true;
            bool walkable = o.kind is ObstacleKind.Gate or ObstacleKind.YearGate or ObstacleKind.Coin;
            if (walkable && o.maxZ >= view.backZ && o.minZ <= runnerReach) return true;
        }
        return false;
    }
}
