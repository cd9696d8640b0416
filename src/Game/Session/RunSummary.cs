using System.Numerics;
using System.Text.Json;
using Fletch.Engine;
using Fletch.Game.Audio;
using Fletch.Game.Flow;
using Fletch.Game.Effects;
using Fletch.Game.End;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Track;

namespace Fletch.Game.Session;

/// <summary>
/// What a run has come to after its frames, as the headless run prints it; the same figures
/// describe each scene of the run. A run whose level was loaded again ("Next") played several
/// scenes: its frames, seconds, cash and counts are the totals over them, its state, runner,
/// darts in flight and idle, counter text, year, band and copies made are those of the scene it
/// ended in, and <see cref="scenes"/> holds each scene's own figures.
/// </summary>
public sealed class RunSummary
{
    public int seed;
    public float dt;
    /// <summary>The bot's skill when the bot played (<see cref="Autopilot.BotSkill.name"/>); null when it did not.</summary>
    public string skill;
    public int frames;
    public float seconds;
    public string state = "";
    public Vector3 runner;
    public int dartsFired;
    public int dartsInFlight;
    public int dartPool;
    public int dartsCopied;
    public double cash;
    public string cashText = "";
    /// <summary>Mean bytes a frame allocated over the frames after the run's first, bot and trace included; only for the run.</summary>
    public double allocatedBytesPerFrame;
    /// <summary>Frames after the run's first that allocated anything; only for the run.</summary>
    public int framesThatAllocated;
    /// <summary>The bot's part of <see cref="allocatedBytesPerFrame"/>; null when the bot did not play. Only for the run.</summary>
    public double? botAllocatedBytesPerFrame;
    public int errors;
    public int boardsBroken;
    public int coinsCollected;
    public int gatesTaken;
    public int rampFrames;
    public int knockbacks;
    public int balloonsBurst;
    public int giftsCollected;
    public int yearGatesTaken;
    /// <summary>Lines of chest boxes at the end of which at least one box was broken (a dart board shot to pieces, a cluster burst to its last balloon).</summary>
    public int chestRowsBroken;
    /// <summary>The year of the dart and its band.</summary>
    public int year;
    public int band;
    /// <summary>The level ended with success (the runner ran into a chest box past the end's start).</summary>
    public bool completed;
    /// <summary>Game clock when it completed; null when it did not, or when the run did not watch it.</summary>
    public float? completedAtSeconds;
    public int coinsCopied;
    public int effectCopies;
    public int spawnedCopies;
    /// <summary>How many times the level was loaded again; 0 in a scene's figures.</summary>
    public int reloads;
    /// <summary>Each scene's figures, in the order they were played; null in a scene's figures.</summary>
    public List<RunSummary> scenes;
    /// <summary>How many times each sound was started over the run, indexed by <see cref="GameSound"/>; null when the run had no sound.</summary>
    public int[] sounds;

    /// <summary>The figures of one scene of a session, with its completion as the watch saw it and the errors logged while it played.</summary>
    public static RunSummary OfScene(Scene scene, RunWatch watch, int errors)
    {
        var s = From(scene, 0, 0f, 0);
        s.errors = errors;
        if (watch.completed) s.completedAtSeconds = watch.completedAt;
        return s;
    }

    /// <summary>
    /// The figures of a run over its scenes: totals of what counts up, the last scene's for where
    /// the run ended; <paramref name="errors"/> is the run's whole error count.
    /// </summary>
    public static RunSummary OfRun(IReadOnlyList<RunSummary> scenes, int seed, float dt, double allocatedBytesPerFrame, int errors)
    {
        var last = scenes[^1];
        var s = new RunSummary
        {
            seed = seed, dt = dt, allocatedBytesPerFrame = allocatedBytesPerFrame, errors = errors,
            reloads = scenes.Count - 1, scenes = new List<RunSummary>(scenes),
            state = last.state, completed = last.completed, completedAtSeconds = last.completedAtSeconds, runner = last.runner,
            dartsInFlight = last.dartsInFlight, dartPool = last.dartPool, dartsCopied = last.dartsCopied, cashText = last.cashText,
            year = last.year, band = last.band, coinsCopied = last.coinsCopied, effectCopies = last.effectCopies, spawnedCopies = last.spawnedCopies,
        };
        // The game clock of each scene starts at 0; added in double so the total does not drift.
        double seconds = 0;
        foreach (var scene in scenes)
        {
            s.frames += scene.frames;
            seconds += scene.seconds;
            s.dartsFired += scene.dartsFired;
            s.cash += scene.cash;
            s.boardsBroken += scene.boardsBroken;
            s.coinsCollected += scene.coinsCollected;
            s.gatesTaken += scene.gatesTaken;
            s.rampFrames += scene.rampFrames;
            s.knockbacks += scene.knockbacks;
            s.balloonsBurst += scene.balloonsBurst;
            s.giftsCollected += scene.giftsCollected;
            s.yearGatesTaken += scene.yearGatesTaken;
            s.chestRowsBroken += scene.chestRowsBroken;
        }
        s.seconds = (float)seconds;
        return s;
    }

    /// <summary>Reads the figures off a scene that ran.</summary>
    public static RunSummary From(Scene scene, int seed, float dt, double allocatedBytesPerFrame)
    {
        var s = new RunSummary
        {
            seed = seed, dt = dt, frames = scene.time.frameCount, seconds = scene.time.time,
            allocatedBytesPerFrame = allocatedBytesPerFrame, errors = scene.log.ErrorCount,
        };
        var gm = scene.FindComponent<GameManager>();
        if (gm != null)
        {
            s.state = gm.gameState.ToString();
            s.completed = gm.gameState == GameState.Completed;
            s.cash = gm.cashVal;
            s.cashText = gm.totalCoinTxt?.text ?? "";
        }
        var pm = scene.FindComponent<PlayerMovement>();
        if (pm != null)
        {
            s.runner = pm.node.Position;
            s.dartsFired = pm.dartsFired;
            s.dartsCopied = pm.dartsCopied;
            s.dartPool = pm.inactiveBullets?.Count ?? 0;
            s.dartsInFlight = s.dartsCopied - s.dartPool;
        }
        var years = scene.FindComponent<YearHandler>();
        if (years != null) { s.year = years.year; s.band = years.band; }
        // The scene's event channel counts what happened; a kind never raised reads 0.
        s.boardsBroken = scene.Count(RunEvent.BoardBroken);
        s.gatesTaken = scene.Count(RunEvent.GateTaken);
        s.rampFrames = scene.Count(RunEvent.RampFrame);
        s.knockbacks = scene.Count(RunEvent.Knockback);
        s.balloonsBurst = scene.Count(RunEvent.BalloonBurst);
        s.giftsCollected = scene.Count(RunEvent.GiftCollected);
        s.yearGatesTaken = scene.Count(RunEvent.YearGateTaken);
        s.coinsCollected = scene.Count(RunEvent.CoinPaid);
        var end = scene.FindComponent<EndArea>();
        if (end != null) s.chestRowsBroken = RowsBroken(end);
        var coins = scene.FindComponent<CoinPool>();
        if (coins != null) s.coinsCopied = coins.coinsCopied;
        var effects = scene.FindComponent<ParticleSpawner>();
        if (effects != null)
            foreach (var kind in Enum.GetValues<ParticleTypes>()) s.effectCopies += effects.CopiesMade(kind);
        scene.ForEachObject(o =>
        {
            var spawner = o.GetComponent<SpawnController>();
            if (spawner == null) return;
            s.spawnedCopies += spawner.copiesMade;
            foreach (var group in spawner.obsList) s.spawnedCopies += group.copiesMade;
        });
        return s;
    }

    /// <summary>Lines with a box gone: a chest box is switched off when it breaks, and nothing else switches one off.</summary>
    static int RowsBroken(EndArea end)
    {
        var boxes = end.chestBoxes;
        int rows = 0;
        for (int line = 0; line * EndArea.BoxesPerLine < boxes.Count; line++)
        {
            int first = line * EndArea.BoxesPerLine, last = Math.Min(first + EndArea.BoxesPerLine, boxes.Count);
            for (int i = first; i < last; i++)
                if (!boxes[i].ActiveSelf) { rows++; break; }
        }
        return rows;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("dt", Math.Round(dt, 6));
            if (skill != null) w.WriteString("skill", skill);
            else w.WriteNull("skill");
            WriteFigures(w, allocatedBytesPerFrame);
            w.WriteNumber("reloads", reloads);
            if (sounds != null)
            {
                w.WriteStartObject("sounds");
                for (int i = 0; i < sounds.Length; i++) w.WriteNumber(SoundRecipes.all[i].name, sounds[i]);
                w.WriteEndObject();
            }
            w.WriteStartArray("scenes");
            foreach (var scene in scenes ?? [this])
            {
                w.WriteStartObject();
                scene.WriteFigures(w, null);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The figures a run and each of its scenes have, in the summary's order; the allocation figures only for the run.</summary>
    void WriteFigures(Utf8JsonWriter w, double? allocated)
    {
        w.WriteNumber("frames", frames);
        w.WriteNumber("seconds", Math.Round(seconds, 4));
        w.WriteString("state", state);
        w.WriteBoolean("completed", completed);
        if (completedAtSeconds is float at) w.WriteNumber("completedAtSeconds", Math.Round(at, 4));
        else w.WriteNull("completedAtSeconds");
        w.WriteStartObject("runner");
        w.WriteNumber("x", Math.Round(runner.X, 4));
        w.WriteNumber("y", Math.Round(runner.Y, 4));
        w.WriteNumber("z", Math.Round(runner.Z, 4));
        w.WriteEndObject();
        w.WriteNumber("dartsFired", dartsFired);
        w.WriteNumber("dartsInFlight", dartsInFlight);
        w.WriteNumber("dartPool", dartPool);
        w.WriteNumber("dartsCopied", dartsCopied);
        w.WriteNumber("cash", cash);
        w.WriteString("cashText", cashText);
        if (allocated is double bytes)
        {
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(bytes, 2));
            w.WriteNumber("framesThatAllocated", framesThatAllocated);
            if (botAllocatedBytesPerFrame is double bot) w.WriteNumber("botAllocatedBytesPerFrame", Math.Round(bot, 2));
            else w.WriteNull("botAllocatedBytesPerFrame");
        }
        w.WriteNumber("boardsBroken", boardsBroken);
        w.WriteNumber("coinsCollected", coinsCollected);
        w.WriteNumber("gatesTaken", gatesTaken);
        w.WriteNumber("rampFrames", rampFrames);
        w.WriteNumber("knockbacks", knockbacks);
        w.WriteNumber("balloonsBurst", balloonsBurst);
        w.WriteNumber("giftsCollected", giftsCollected);
        w.WriteNumber("yearGatesTaken", yearGatesTaken);
        w.WriteNumber("chestRowsBroken", chestRowsBroken);
        w.WriteNumber("year", year);
        w.WriteNumber("band", band);
        w.WriteStartObject("copiesMade");
        w.WriteNumber("darts", dartsCopied);
        w.WriteNumber("coins", coinsCopied);
        w.WriteNumber("effects", effectCopies);
        w.WriteNumber("spawned", spawnedCopies);
        w.WriteEndObject();
        w.WriteNumber("errors", errors);
    }
}
