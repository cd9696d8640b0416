using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Level;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// What the bot costs in a warm process. Each round plays the chosen seeds to the end twice: once
/// with the bot steering (its decision timed apart from the frame it feeds), once with no bot, the
/// frames fed the steering the first run recorded, so both runs play the same game. The rounds
/// alternate the two, after a first few left out while the runtime compiles; the figures are the
/// medians over the rounds: frames per second of each run, the bot's share of a frame, and bytes
/// allocated per frame by the whole frame and by the bot alone (after each run's first frames).
/// </summary>
public sealed class BotCostBench
{
    const float Dt = 1f / 30f;
    const int WarmUp = 300;
    /// <summary>Rounds played before the measured ones.</summary>
    const int LeftOut = 2;
    const int Width = HeadlessRun.ScreenWidth, Height = HeadlessRun.ScreenHeight;

    readonly TextWriter stdout, stderr;

    public BotCostBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>One run's tallies: frames, wall ticks of the frames and of the bot, bytes after the warm-up.</summary>
    struct Tally
    {
        public long frames, frameTicks, botTicks, measuredFrames, frameBytes, botBytes;
    }

    public int Run(string levelPath, int firstSeed, int lastSeed, int rounds, string skillName)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        if (rounds < 1) { stderr.WriteLine("bench: --rounds: must be 1 or more"); return 1; }
        var skill = BotSkill.Find(skillName);
        if (skill == null) { stderr.WriteLine($"bench: --skill: unknown value '{skillName}'; give {BotSkill.Names}"); return 1; }

        int seeds = lastSeed - firstSeed + 1;
        var steering = new List<float>[seeds];
        for (int i = 0; i < seeds; i++) steering[i] = new List<float>(4096);
        var withFps = new List<double>();
        var withoutFps = new List<double>();
        var share = new List<double>();
        var botMicros = new List<double>();
        Tally lastWith = default, lastWithout = default;
        bool same = true;
        try
        {
            // The first rounds let the runtime compile (and recompile, optimised) what both runs play; they are left out.
            for (int round = -LeftOut; round < rounds; round++)
            {
                Tally with = default, without = default;
                for (int i = 0; i < seeds; i++) Add(ref with, PlayWithBot(levelPath, firstSeed + i, skill, steering[i]));
                for (int i = 0; i < seeds; i++)
                {
                    var t = PlayReplay(levelPath, firstSeed + i, steering[i]);
                    Add(ref without, t);
                }
                if (without.frames != with.frames) same = false;
                if (round < 0) continue;
                double freq = Stopwatch.Frequency;
                withFps.Add(with.frames / ((with.frameTicks + with.botTicks) / freq));
                withoutFps.Add(without.frames / (without.frameTicks / freq));
                share.Add(with.botTicks / (double)(with.frameTicks + with.botTicks));
                botMicros.Add(with.botTicks * 1e6 / freq / with.frames);
                lastWith = with;
                lastWithout = without;
            }
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        double fpsWith = Median(withFps), fpsWithout = Median(withoutFps);
        stdout.WriteLine($"botcost: {levelPath}, skill {skill.name}, seeds {firstSeed}-{lastSeed} played to the end, {rounds} rounds with and without the bot after {LeftOut} left out, medians");
        stdout.WriteLine($"  frames per round:                    {lastWith.frames}{(same ? "" : "  (the replay played other frames than the bot: the steering did not replay)")}");
        stdout.WriteLine($"  frames/s with the bot:               {fpsWith:0}");
        stdout.WriteLine($"  frames/s without the bot:            {fpsWithout:0}");
        stdout.WriteLine($"  µs per frame with / without:         {1e6 / fpsWith:0.00} / {1e6 / fpsWithout:0.00}");
        stdout.WriteLine($"  the bot per frame:                   {Median(botMicros):0.00} µs");
        stdout.WriteLine($"  the bot's share of a frame:          {Median(share) * 100:0.0} %  (timed apart; from the two runs' medians: {(1 - fpsWith / fpsWithout) * 100:0.0} %)");
        stdout.WriteLine($"  bytes per frame with the bot:        {lastWith.frameBytes / (double)Math.Max(lastWith.measuredFrames, 1):0.0}  (the bot alone: {lastWith.botBytes / (double)Math.Max(lastWith.measuredFrames, 1):0.00})");
        stdout.WriteLine($"  bytes per frame without the bot:     {lastWithout.frameBytes / (double)Math.Max(lastWithout.measuredFrames, 1):0.0}");
        stdout.WriteLine($"  rounds, frames/s with:               {string.Join(" ", withFps.Select(f => f.ToString("0")))}");
        stdout.WriteLine($"  rounds, frames/s without:            {string.Join(" ", withoutFps.Select(f => f.ToString("0")))}");
        return same ? 0 : 3;
    }

    static void Add(ref Tally sum, in Tally t)
    {
        sum.frames += t.frames; sum.frameTicks += t.frameTicks; sum.botTicks += t.botTicks;
        sum.measuredFrames += t.measuredFrames; sum.frameBytes += t.frameBytes; sum.botBytes += t.botBytes;
    }

    static GameSession NewSession(string levelPath, int seed)
    {
        var session = new GameSession(levelPath, seed, new Log(new SilentLogSink()));
        session.SetScreen(Width, Height);
        return session;
    }

    static int Cap => (int)(SimulationOptions.UntilCompleteCapSeconds / Dt);

    /// <summary>The bot steers; its decision is timed and weighed apart from the frame, and its stick kept for the replay.</summary>
    static Tally PlayWithBot(string levelPath, int seed, BotSkill skill, List<float> steering)
    {
        var session = NewSession(levelPath, seed);
        var bot = new BotPlayer(skill, seed);
        steering.Clear();
        var t = new Tally();
        for (int f = 0; f < Cap && !session.watch.successShown; f++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            var input = bot.Decide(session.scene);
            long t1 = Stopwatch.GetTimestamp();
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(Dt, Width, Height, input);
            long t2 = Stopwatch.GetTimestamp();
            long bytes2 = GC.GetAllocatedBytesForCurrentThread();
            steering.Add(input.stick);
            t.frames++;
            t.botTicks += t1 - t0;
            t.frameTicks += t2 - t1;
            if (f < WarmUp) continue;
            t.measuredFrames++;
            t.botBytes += bytes1 - bytes0;
            t.frameBytes += bytes2 - bytes0;
        }
        return t;
    }

    /// <summary>No bot: each frame is fed the stick the bot gave in the same frame of its run.</summary>
    static Tally PlayReplay(string levelPath, int seed, List<float> steering)
    {
        var session = NewSession(levelPath, seed);
        var t = new Tally();
        for (int f = 0; f < steering.Count && !session.watch.successShown; f++)
        {
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            session.Frame(Dt, Width, Height, new InputFrame { stick = steering[f] });
            long t2 = Stopwatch.GetTimestamp();
            long bytes2 = GC.GetAllocatedBytesForCurrentThread();
            t.frames++;
            t.frameTicks += t2 - t1;
            if (f < WarmUp) continue;
            t.measuredFrames++;
            t.frameBytes += bytes2 - bytes0;
        }
        return t;
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = new List<double>(values);
        sorted.Sort();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
