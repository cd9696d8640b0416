using Fletch.Engine.Core;
using Fletch.Game.Autopilot;
using Fletch.Game.Runner;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// One run of the pacing bench: the bot of a skill plays a seed to its end, headless, as
/// `fletch simulate --autoplay --until-complete` does, while a <see cref="ReachGauge"/> watches
/// every frame for stretches with nothing in reach and the dart's band is followed to its highest.
/// One run a process: the game's singletons make one scene per process.
/// </summary>
public static class PacingRun
{
    /// <summary>A runner's height above this, out of a knock-back, counts as off the track.</summary>
    const float AboveTrack = 0.05f;

    public static PacingFigures Play(string levelPath, BotSkill skill, int seed, float dt)
    {
        var sink = new SilentLogSink();
        var session = new GameSession(levelPath, seed, new Log(sink)) { bot = new BotPlayer(skill, seed) };
        var gauge = new ReachGauge();
        int cap = (int)Math.Ceiling(SimulationOptions.UntilCompleteCapSeconds / dt);
        int bandReached = 0;
        float airborne = 0f;
        for (int f = 1; f <= cap; f++)
        {
            session.Frame(dt, HeadlessRun.ScreenWidth, HeadlessRun.ScreenHeight, null);
            gauge.Observe(session.scene);
            var years = session.scene.FindComponent<YearHandler>();
            if (years != null) bandReached = Math.Max(bandReached, years.band);
            // Running (not in a knock-back's hop) above the track: the darts fly over the boards.
            var runner = session.scene.FindComponent<PlayerMovement>();
            if (runner != null && !runner.isDamaged && !session.watch.completed && runner.node.Position.Y > AboveTrack) airborne += dt;
            if (session.watch.successShown) break;
        }
        var s = session.CurrentScene();
        return new PacingFigures
        {
            skill = skill.name,
            seed = seed,
            completed = s.completed,
            levelSeconds = s.completedAtSeconds ?? s.seconds,
            cash = s.cash,
            bandReached = bandReached,
            bandAtEnd = s.band,
            chestRowsBroken = s.chestRowsBroken,
            knockbacks = s.knockbacks,
            yearGatesTaken = s.yearGatesTaken,
            giftsCollected = s.giftsCollected,
            boardsBroken = s.boardsBroken,
            longestGap = gauge.longest,
            gapFrom = gauge.longestFrom,
            gapTo = gauge.longestTo,
            gapFromZ = gauge.longestFromZ,
            airborneSeconds = airborne,
            errors = sink.errors,
        };
    }
}
