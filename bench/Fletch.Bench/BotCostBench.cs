using System.Diagnostics;
using System.Runtime;
using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Level;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// What the bot costs in a warm process. Each round plays the chosen seeds to the end with the
/// bot steering (its decision timed and weighed apart from the frame it feeds), with the same bot
/// scoring every plan every frame (a bot that looks every frame and would hold its plan), and with
/// no bot at all, each frame fed the stick the first run gave in it, so it plays the same game.
/// The rounds alternate the runs, after a few left out while the runtime compiles; the figures are
/// the medians over the rounds: frames per second, the bot's time per frame and its share of the
/// frame, the looks at which it scored every plan, and the bytes a frame allocates, the bot's own
/// apart (after each run's first frames).
/// </summary>
public sealed class BotCostBench
{
    const float Dt = 1f / 30f;
    const int WarmUp = 300;
    /// <summary>
    /// Rounds played before the measured ones: at least the first, and then until a round
    /// compiles fewer than <see cref="SettledCompiles"/> methods (each round loads the level nine
    /// times, so its code is compiled again, optimised, over several rounds), at most the last.
    /// </summary>
    const int LeftOutAtLeast = 3, LeftOutAtMost = 12, SettledCompiles = 64;
    const int Width = HeadlessRun.ScreenWidth, Height = HeadlessRun.ScreenHeight;

    readonly TextWriter stdout, stderr;

    public BotCostBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>One run's tallies: frames, wall ticks of the frames and of the bot, plans scored, bytes after the warm-up.</summary>
    struct Tally
    {
        public long frames, frameTicks, botTicks, plans, measuredFrames, frameBytes, botBytes;

        public void Add(in Tally t)
        {
            frames += t.frames; frameTicks += t.frameTicks; botTicks += t.botTicks; plans += t.plans;
            measuredFrames += t.measuredFrames; frameBytes += t.frameBytes; botBytes += t.botBytes;
        }
    }

    /// <summary>The medians of one kind of run over the rounds.</summary>
    sealed class Figures
    {
        public readonly List<double> fps = new(), botMicros = new(), share = new(), plans = new();
        public Tally last;

        public void Add(in Tally t)
        {
            double freq = Stopwatch.Frequency;
            fps.Add(t.frames / ((t.frameTicks + t.botTicks) / freq));
            botMicros.Add(t.botTicks * 1e6 / freq / t.frames);
            share.Add(t.botTicks / (double)(t.frameTicks + t.botTicks));
            plans.Add(t.plans / (double)t.frames);
            last = t;
        }

        public double bytesPerFrame => last.frameBytes / (double)Math.Max(last.measuredFrames, 1);
        public double botBytesPerFrame => last.botBytes / (double)Math.Max(last.measuredFrames, 1);
    }

    /// <summary>The last run's medians: frames per second with the bot and without it, and the bot's share of a frame with it.</summary>
    public double framesPerSecondWithBot { get; private set; } = double.NaN;
    public double framesPerSecondWithoutBot { get; private set; } = double.NaN;
    public double botShare { get; private set; } = double.NaN;

    public int Run(string levelPath, int firstSeed, int lastSeed, int rounds, string skillName)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        if (rounds < 1) { stderr.WriteLine("bench: --rounds: must be 1 or more"); return 1; }
        var skill = BotSkill.Find(skillName);
        if (skill == null) { stderr.WriteLine($"bench: --skill: unknown value '{skillName}'; give {BotSkill.Names}"); return 1; }
        // The same player scoring every plan at every look, where it would hold its plan.
        var everyFrame = skill.replanPeriod <= 0f && skill.holdFrames > 1 ? skill with { holdFrames = 1 } : null;

        int seeds = lastSeed - firstSeed + 1;
        var steering = new List<float>[seeds];
        for (int i = 0; i < seeds; i++) steering[i] = new List<float>(4096);
        Figures bot = new(), full = new(), none = new();
        bool same = true;
        int leftOut = 0;
        long lastCompiled = 0;
        try
        {
            // The first rounds let the runtime compile (and compile again, optimised) what the runs play; they are left out.
            long compiled = JitInfo.GetCompiledMethodCount();
            for (int round = -LeftOutAtMost; round < rounds; round++)
            {
                Tally with = default, every = default, without = default;
                for (int i = 0; i < seeds; i++) with.Add(PlayWithBot(levelPath, firstSeed + i, skill, steering[i]));
                if (everyFrame != null)
                    for (int i = 0; i < seeds; i++) every.Add(PlayWithBot(levelPath, firstSeed + i, everyFrame, null));
                for (int i = 0; i < seeds; i++) without.Add(PlayReplay(levelPath, firstSeed + i, steering[i]));
                if (without.frames != with.frames) same = false;
                if (round < 0)
                {
                    long now = JitInfo.GetCompiledMethodCount();
                    lastCompiled = now - compiled;
                    compiled = now;
                    leftOut++;
                    if (leftOut >= LeftOutAtLeast && lastCompiled < SettledCompiles) round = -1;
                    continue;
                }
                bot.Add(with);
                if (everyFrame != null) full.Add(every);
                none.Add(without);
            }
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        stdout.WriteLine($"botcost: {levelPath}, skill {skill.name}, seeds {firstSeed}-{lastSeed} played to the end ({bot.last.frames} frames a round), {rounds} rounds after {leftOut} left out while the runtime compiled (the last compiled {lastCompiled} methods), medians");
        stdout.WriteLine("                                  frames/s   µs/frame   bot µs/frame   bot share   plans scored   bytes/frame (bot alone)");
        Line("with the bot", bot, withBot: true);
        if (everyFrame != null) Line("with the bot scoring every frame", full, withBot: true);
        Line("without the bot", none, withBot: false);
        double fpsWith = Median(bot.fps), fpsWithout = Median(none.fps);
        framesPerSecondWithBot = fpsWith;
        framesPerSecondWithoutBot = fpsWithout;
        botShare = Median(bot.share);
        stdout.WriteLine($"  the bot's share from the two runs' frames/s: {(1 - fpsWith / fpsWithout) * 100:0.0} %");
        stdout.WriteLine($"  rounds, frames/s with the bot:    {string.Join(" ", bot.fps.Select(f => f.ToString("0")))}");
        stdout.WriteLine($"  rounds, frames/s without the bot: {string.Join(" ", none.fps.Select(f => f.ToString("0")))}");
        if (!same) stderr.WriteLine("bench: the run without the bot played other frames than the bot's: its steering did not replay");
        return same ? 0 : 3;
    }

    void Line(string name, Figures f, bool withBot)
    {
        double fps = Median(f.fps);
        string botPart = withBot
            ? $"{Median(f.botMicros),12:0.00}   {Median(f.share) * 100,7:0.0} %   {Median(f.plans) * 100,10:0.0} %"
            : $"{"-",12}   {"-",9}   {"-",12}";
        string bytes = withBot ? $"{f.bytesPerFrame:0.0} ({f.botBytesPerFrame:0.00})" : $"{f.bytesPerFrame:0.0}";
        stdout.WriteLine($"  {name,-32}{fps,9:0}   {1e6 / fps,8:0.00}   {botPart}   {bytes}");
    }

    static GameSession NewSession(string levelPath, int seed)
    {
        var session = new GameSession(levelPath, seed, new Log(new SilentLogSink()));
        session.SetScreen(Width, Height);
        return session;
    }

    static int Cap => (int)(SimulationOptions.UntilCompleteCapSeconds / Dt);

    /// <summary>The bot steers; its decision is timed and weighed apart from the frame, and its stick kept for the replay (when given a list).</summary>
    static Tally PlayWithBot(string levelPath, int seed, BotSkill skill, List<float> steering)
    {
        var session = NewSession(levelPath, seed);
        var bot = new BotPlayer(skill, seed);
        steering?.Clear();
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
            steering?.Add(input.stick);
            t.frames++;
            t.botTicks += t1 - t0;
            t.frameTicks += t2 - t1;
            if (f < WarmUp) continue;
            t.measuredFrames++;
            t.botBytes += bytes1 - bytes0;
            t.frameBytes += bytes2 - bytes0;
        }
        t.plans = bot.plansScored;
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
