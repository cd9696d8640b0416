using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Flow;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// What the frames of play allocate: the level played to its end for each seed, headless, as
/// `fletch simulate --until-complete` plays it, once with the bot steering and once with nobody
/// steering. Per seed the summary's figures — bytes per frame and frames that allocated, both over
/// the frames after the first — with the bot's share apart, and the copies and routines that had to
/// be made in play because what the level's pool plan made ahead ran out; then the frames that
/// allocated most, with the events of each frame.
/// A frame that allocated is played again (the same seed, in the same process): the game's own
/// allocations come back at the same frame with the same bytes, while the runtime's rare readings
/// (its counter takes in work the runtime does in the thread, such as compiling under load) do not.
/// </summary>
public sealed class AllocationBench
{
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public AllocationBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>One frame that allocated.</summary>
    sealed record Frame(bool bot, int seed, int frame, long bytes, long botBytes, string events)
    {
        public bool repeated;
    }

    sealed record SeedFigures(int seed, int frames, double perFrame, int allocating, double botPerFrame, int gameAllocating, int copiesMade, int routinesMade, List<Frame> frames_);


    /// <summary>The last run's figures over every seed and way of playing: the most bytes a frame allocated on average in a seed, and the frames that allocated.</summary>
    public double mostBytesPerFrame { get; private set; }
    public int framesThatAllocated { get; private set; }
    /// <summary>Of those frames, the ones that allocated again when their seed was played again: the game's own.</summary>
    public int framesThatAllocatedAgain { get; private set; }

    public int Run(string levelPath, int firstSeed, int lastSeed, int worst, bool withBot, bool withoutBot)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        stdout.WriteLine($"alloc: {levelPath}, seeds {firstSeed}-{lastSeed}, {Dt:0.####} s per frame, until the success screen has faded in; figures over the frames after the first");
        var all = new List<Frame>();
        int reproduced = 0;
        try
        {
            foreach (bool bot in new[] { true, false })
            {
                if (bot ? !withBot : !withoutBot) continue;
                stdout.WriteLine(bot ? "  with the bot steering:" : "  with nobody steering:");
                stdout.WriteLine("    seed  frames  bytes/frame  frames that allocated  bot bytes/frame  game frames that allocated  copies made  routines made");
                double bytes = 0, botBytes = 0;
                int frames = 0, allocating = 0, gameAllocating = 0;
                for (int seed = firstSeed; seed <= lastSeed; seed++)
                {
                    var s = PlaySeed(levelPath, seed, bot);
                    if (s.frames_.Count > 0)
                    {
                        // Played again: only what comes back is the game's.
                        var again = FrameBytes(levelPath, seed, bot);
                        foreach (var f in s.frames_)
                        {
                            f.repeated = again.TryGetValue(f.frame, out var b) && b == f.bytes;
                            if (f.repeated) reproduced++;
                        }
                    }
                    all.AddRange(s.frames_);
                    bytes += s.perFrame * (s.frames - 1);
                    botBytes += s.botPerFrame * (s.frames - 1);
                    frames += s.frames - 1;
                    allocating += s.allocating;
                    gameAllocating += s.gameAllocating;
                    mostBytesPerFrame = Math.Max(mostBytesPerFrame, s.perFrame);
                    framesThatAllocated += s.allocating;
                    stdout.WriteLine($"    {seed,4}  {s.frames,6}  {s.perFrame,11:0.00}  {s.allocating,21}  {(bot ? s.botPerFrame.ToString("0.00") : "-"),15}  {s.gameAllocating,26}  {s.copiesMade,11}  {s.routinesMade,13}");
                }
                stdout.WriteLine($"     all  {frames + (lastSeed - firstSeed + 1),6}  {(frames > 0 ? bytes / frames : 0),11:0.00}  {allocating,21}  {(bot ? (frames > 0 ? botBytes / frames : 0).ToString("0.00") : "-"),15}  {gameAllocating,26}");
            }
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        framesThatAllocatedAgain = reproduced;
        if (all.Count == 0)
        {
            stdout.WriteLine("  no frame after the first allocated");
            return 0;
        }
        stdout.WriteLine($"  frames that allocated most (of {all.Count}; played again, {reproduced} allocated again):");
        stdout.WriteLine("    bot  seed  frame   bytes  bot's  again  events of the frame");
        foreach (var f in all.OrderByDescending(f => f.bytes).Take(worst))
            stdout.WriteLine($"    {(f.bot ? "yes" : "no"),3}  {f.seed,4}  {f.frame,5}  {f.bytes,6}  {f.botBytes,5}  {(f.repeated ? "yes" : "no"),5}  {f.events}");
        // A frame that does not come back in a second play is the runtime's, not the game's.
        return reproduced == 0 ? 0 : 3;
    }

    static GameSession Session(string levelPath, int seed)
    {
        var session = new GameSession(levelPath, seed, new Log(new SilentLogSink()));
        session.UseSound(new Fletch.Engine.Audio.RecordingAudioDevice(playCapacity: 4096));
        return session;
    }

    static SimulationOptions Options(string levelPath, int seed, bool bot) =>
        new() { levelPath = levelPath, seed = seed, dt = Dt, autoplay = bot, untilComplete = true };

    SeedFigures PlaySeed(string levelPath, int seed, bool bot)
    {
        var session = Session(levelPath, seed);
        var run = new HeadlessRun(session, Options(levelPath, seed, bot), null);
        var frames = new List<Frame>();
        int gameAllocating = 0;
        run.frameMeasured = (f, bytes, botBytes) =>
        {
            if (f == 1 || bytes == 0) return;
            if (bytes > botBytes) gameAllocating++;
            frames.Add(new Frame(bot, seed, f, bytes, botBytes, Events(session.watch)));
        };
        var s = run.Play();
        return new SeedFigures(seed, s.frames, s.allocatedBytesPerFrame, s.framesThatAllocated, s.botAllocatedBytesPerFrame ?? 0,
            gameAllocating, session.scene.CopiesMade, session.scene.tasks.RoutinesMade, frames);
    }

    /// <summary>The bytes each frame of the seed allocates when it is played again.</summary>
    static Dictionary<int, long> FrameBytes(string levelPath, int seed, bool bot)
    {
        var session = Session(levelPath, seed);
        var run = new HeadlessRun(session, Options(levelPath, seed, bot), null);
        var bytes = new Dictionary<int, long>();
        run.frameMeasured = (f, b, _) => { if (b > 0) bytes[f] = b; };
        run.Play();
        return bytes;
    }

    /// <summary>The events the frame raised, by name, with a count where one came more than once.</summary>
    static string Events(RunWatch watch)
    {
        var parts = new List<string>();
        foreach (var kind in Enum.GetValues<RunEvent>())
        {
            int n = watch.Count(kind);
            if (n == 1) parts.Add(kind.ToString());
            else if (n > 1) parts.Add($"{kind} ×{n}");
        }
        return parts.Count == 0 ? "(none)" : string.Join(", ", parts);
    }
}
