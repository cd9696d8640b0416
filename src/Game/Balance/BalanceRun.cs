using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;

namespace Fletch.Game.Balance;

/// <summary>
/// Plays one bot run the way `simulate --autoplay --until-complete --seed N --skill S` plays it,
/// on a fresh session, with a <see cref="RunProbe"/> watching, and gives its record. The run
/// fails (its record says why, in one line) when its level does not load, when it logs an error,
/// when the game throws, or when the level is not completed within
/// <see cref="SimulationOptions.UntilCompleteCapSeconds"/> of game time. Headless runs hear
/// nothing, so no sound is made: the game's own draws never depend on it.
/// </summary>
public static class BalanceRun
{
    public static RunRecord Play(string levelPath, RunRequest request)
    {
        var skill = BotSkill.Find(request.skill);
        if (skill == null) return RunRecord.Failed(request.seed, request.skill, $"unknown skill '{request.skill}'");
        var errors = new FirstError();
        var log = new Log(errors);
        GameSession session;
        try
        {
            session = new GameSession(levelPath, request.seed, log);
        }
        catch (LevelLoadException ex)
        {
            var first = ex.errors.Count > 0 ? ex.errors[0].ToString() : "the level cannot be loaded";
            return RunRecord.Failed(request.seed, skill.name, first);
        }
        var record = new RunRecord { seed = request.seed, skill = skill.name };
        var probe = new RunProbe(record, request.recordTrack);
        session.Listen(probe);
        var options = new SimulationOptions
        {
            levelPath = levelPath, seed = request.seed, autoplay = true, skill = skill.name, untilComplete = true,
        };
        RunSummary summary;
        try
        {
            summary = new HeadlessRun(session, options, null) { frameDone = probe.AfterFrame }.Play();
        }
        catch (Exception ex)
        {
            record.error = $"{ex.GetType().Name}: {ex.Message}";
            return record;
        }
        Fill(record, summary);
        if (errors.line != null) record.error = errors.count > 1 ? $"{errors.line} (and {errors.count - 1} more errors)" : errors.line;
        else if (!summary.completed) record.error = $"not completed in {SimulationOptions.UntilCompleteCapSeconds / 60f:0} minutes of game time";
        return record;
    }

    static void Fill(RunRecord r, RunSummary s)
    {
        r.completed = s.completed;
        r.completedAtSeconds = s.completedAtSeconds;
        r.seconds = s.seconds;
        r.frames = s.frames;
        r.cash = s.cash;
        r.coinsCollected = s.coinsCollected;
        r.giftsCollected = s.giftsCollected;
        r.chestRowsBroken = s.chestRowsBroken;
        r.year = s.year;
        r.band = s.band;
        r.knockbacks = s.knockbacks;
        r.boardsBroken = s.boardsBroken;
        r.gatesTaken = s.gatesTaken;
        r.yearGatesTaken = s.yearGatesTaken;
    }

    /// <summary>Keeps the first error the run logged, and counts them.</summary>
    sealed class FirstError : ILogSink
    {
        public string line;
        public int count;

        public void Write(LogLevel level, string message)
        {
            if (level != LogLevel.Error) return;
            count++;
            line ??= message;
        }
    }
}
