/*
 * Turns a command line into one benchmark run. Main builds a tree of subcommands with
 * System.CommandLine, hangs it under one root, then parses the arguments and invokes the match;
 * nothing is measured while the tree is built. A subcommand here consists of typed options, the
 * Command they are added to, and an action that reads the parsed values and hands them to a bench
 * object created at that moment. FuzzCommand and Report build their subcommands in the same way
 * and return them ready to be added. No state is kept between runs: the options are locals
 * captured by the action lambdas, and the same option objects serve as keys when the values are
 * read back.
 */
using System.CommandLine;
using Fletch.Bench.Fuzz;
using Fletch.Game.Shell;

namespace Fletch.Bench;

/// <summary>
/// Performance runs of the shipped level: `headless` ticks the game without a window and reports
/// frames per second and bytes allocated per frame; `render` draws it in a window, unpaced, and
/// compares its busiest frames with the same frames' raylib calls replayed; `physics` steps tracks of
/// colliders built in code, each ten times the one before, and times removals in levels of two
/// sizes, to show how the costs grow;
/// `autoplay` lets the bot play the level to its end for a row of seeds; `botcost` plays
/// seeds with the bot and again without it and reports what the bot costs a frame; `reload` measures the
/// managed heap as the level is loaded again and again; `events` raises run events on the scene's
/// channel and reports the bytes allocated per raise; `feedback` plays the level with the events a
/// player feels raised again and again and reports what they allocate; `load` loads a generated level of many
/// objects, and of ten times as many, to show how loading grows; `fuzz` runs fletch on mutated
/// levels and input scripts and reports every crash, hang and blow-up; `frametime` lets the bot
/// play each seed at 1/30 s and at 1/3 s a frame and sets what the two runs broke, burst and
/// suffered side by side; `sounds` renders every sound of the game as start-up does and times it;
/// `looks` stages what a player reads (gates, year gates, ramps, boards) and saves screenshots;
/// `startup` times whole headless runs of fletch builds, start-up included, against each other;
/// `pacing` lets the bot of each skill play many seeds and reports how the level plays for each,
/// stretches with nothing in reach among it.
/// `alloc` plays every seed with the bot and without and says which frames still allocate;
/// `report` runs the start-up, bot-cost, allocation, render and broadphase figures in one go and
/// sets them beside their goals.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns what Invoke returns, which becomes the exit code of the process. To add a benchmark,
    /// declare its options, add them to a new Command, set its action, and add the command to the
    /// root at the end; a command left out of that last step cannot be reached from the command
    /// line.
    /// </summary>
    public static int Main(string[] args)
    {
        var root = new RootCommand("Fletch performance runs");

        // The factory supplies the value when the option is absent, so a plain `headless` ticks
        // 20,000 frames, while `headless --frames 500` ticks 500.
        var headlessFrames = new Option<int>("--frames") { Description = "Frames to tick", DefaultValueFactory = _ => 20_000 };
        // Has no default factory, so leaving it out gives null, which is handed on as it is;
        // choosing the shipped level is left to the bench. The `--level` options of the other
        // commands work the same way. They can share a name because each one belongs to a
        // different command, and values are looked up by option object.
        var headlessLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var headless = new Command("headless", "Tick the level without a window: frames per second and bytes allocated per frame");
        headless.Options.Add(headlessFrames);
        headless.Options.Add(headlessLevel);
        // The lambda runs only if `headless` is the command that was parsed, so a bench is never
        // constructed for a command nobody asked for. Results and messages go through the two
        // writers passed in, which keeps the choice of console streams here.
        headless.SetAction(p => new HeadlessBench(Console.Out, Console.Error).Run(p.GetValue(headlessLevel), p.GetValue(headlessFrames)));

        // The first and last frame are fixed numbers and are not searched for here. They describe
        // a stretch of one particular run, so with another `--level` or `--seed` the busiest
        // frames may lie elsewhere and both ends should be given anew.
        var renderFrom = new Option<int>("--from") { Description = "First of the busiest frames", DefaultValueFactory = _ => 380 };
        var renderTo = new Option<int>("--to") { Description = "Last of the busiest frames", DefaultValueFactory = _ => 500 };
        var renderLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var renderSeed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        // Being an enum option, it is converted from the member's name, and a word that names no
        // member is a parse error, so the window is never opened for it.
        var renderAa = new Option<AntiAliasing>("--anti-aliasing") { Description = "off, on (4x multisampling) or automatic (off on a software renderer)", DefaultValueFactory = _ => AntiAliasing.automatic };
        // The default size is a portrait window: 540 / 960 = 0.5625, which is 9:16. Width and
        // height are independent options, so changing one alone changes the shape of the picture
        // as well as the number of pixels drawn.
        var width = new Option<int>("--width") { DefaultValueFactory = _ => 540 };
        var height = new Option<int>("--height") { DefaultValueFactory = _ => 960 };
        var render = new Command("render", "Draw the level in a window without pacing: first frames, the busiest frames, and the same frames replayed with plain raylib calls");
        // The array is typed as the base class Option because the elements differ in their value
        // type. An option has to be in this list to be recognised on the command line, and
        // declaring it above is not enough.
        foreach (var o in new Option[] { renderFrom, renderTo, renderLevel, renderSeed, renderAa, width, height }) render.Options.Add(o);
        // The order here differs from the order of declaration: anti-aliasing and the window size
        // come before the seed. From, to, width, height and seed are all int, so the compiler
        // would accept two of them swapped; check against the signature of RenderBench.Run when
        // changing it.
        render.SetAction(p => new RenderBench(Console.Out, Console.Error).Run(
            p.GetValue(renderLevel), p.GetValue(renderFrom), p.GetValue(renderTo), p.GetValue(renderAa), p.GetValue(width), p.GetValue(height), p.GetValue(renderSeed)));

        var physicsStatics = new Option<int>("--statics") { Description = "Static colliders of the shortest track (each next one has ten times as many)", DefaultValueFactory = _ => 200 };
        // Grows the work tenfold per step: with 200 statics and 4 sizes the tracks hold 200,
        // 2,000, 20,000 and 200,000 static colliders. Raising it by one therefore costs far more
        // than raising the rounds by one.
        var physicsSizes = new Option<int>("--sizes") { Description = "Tracks, each ten times the one before", DefaultValueFactory = _ => 4 };
        var physicsRounds = new Option<int>("--rounds") { Description = "Interleaved rounds over the tracks", DefaultValueFactory = _ => 7 };
        // Multiplies with the sizes and the rounds: by default 4 tracks × 7 rounds × 250 ms come
        // to about 7 seconds of stepping, before the building of the tracks and the removal half
        // are counted.
        var physicsRound = new Option<int>("--round-ms") { Description = "Milliseconds of steps per track and round", DefaultValueFactory = _ => 250 };
        // Concerns the removal half alone and is independent of `--statics`: the default 2,000
        // gives levels of 2,000 and 20,000 obstacles.
        var physicsObstacles = new Option<int>("--obstacles") { Description = "Obstacles of the smaller level of the removal half (the larger has ten times as many)", DefaultValueFactory = _ => 2000 };
        var physics = new Command("physics", "Step the physics of tracks each ten times longer, then switch off obstacles in levels of two sizes: time per step, broadphase, pairs, time per removal, and their ratios");
        foreach (var o in new Option[] { physicsStatics, physicsSizes, physicsRounds, physicsRound, physicsObstacles }) physics.Options.Add(o);
        // Five int values in a row, so only their position tells them apart; the order has to
        // match the parameters of PhysicsBench.Run.
        physics.SetAction(p => new PhysicsBench(Console.Out, Console.Error).Run(p.GetValue(physicsStatics), p.GetValue(physicsSizes),
            p.GetValue(physicsRounds), p.GetValue(physicsRound), p.GetValue(physicsObstacles)));

        var autoplayLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var firstSeed = new Option<int>("--first-seed") { DefaultValueFactory = _ => 1 };
        var lastSeed = new Option<int>("--last-seed") { DefaultValueFactory = _ => 20 };
        var autoplay = new Command("autoplay", "The bot plays the level until it is completed, headless, for each seed: completed, seconds, frames, wall time");
        autoplay.Options.Add(autoplayLevel);
        autoplay.Options.Add(firstSeed);
        autoplay.Options.Add(lastSeed);
        autoplay.SetAction(p => new AutoplayBench(Console.Out, Console.Error).Run(p.GetValue(autoplayLevel), p.GetValue(firstSeed), p.GetValue(lastSeed)));

        var botLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var botFirst = new Option<int>("--first-seed") { DefaultValueFactory = _ => 1 };
        // A shorter default range than that of `autoplay`, 1 to 3 against 1 to 20; here the seeds
        // are played over again for each measured round, with the bot and without it, so a wider
        // range adds up quickly.
        var botLast = new Option<int>("--last-seed") { DefaultValueFactory = _ => 3 };
        var botRounds = new Option<int>("--rounds") { Description = "Measured rounds of each run, alternating", DefaultValueFactory = _ => 7 };
        // Kept as text and not as an enum, so the parser lets any word through and the bench
        // receives it unchecked by this class.
        var botSkill = new Option<string>("--skill") { Description = "How the bot plays: expert, casual or idle", DefaultValueFactory = _ => "expert" };
        var botCost = new Command("botcost", "Play seeds to the end with the bot and again without it, fed its steering: frames/s of both, the bot's share of a frame, bytes per frame");
        foreach (var o in new Option[] { botLevel, botFirst, botLast, botRounds, botSkill }) botCost.Options.Add(o);
        botCost.SetAction(p => new BotCostBench(Console.Out, Console.Error).Run(
            p.GetValue(botLevel), p.GetValue(botFirst), p.GetValue(botLast), p.GetValue(botRounds), p.GetValue(botSkill)));

        var reloadLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var reloadFrames = new Option<int>("--frames") { Description = "Frames the bot plays in each load", DefaultValueFactory = _ => 300 };
        // Counts the reloads that follow the first one. The help text of the command below says
        // "ten more" in words, so a new default here needs that text changed with it.
        var reloadCount = new Option<int>("--reloads") { Description = "Reloads after the first one", DefaultValueFactory = _ => 10 };
        var reload = new Command("reload", "Load the level again as \"Next\" does: managed heap after the first reload and after ten more");
        reload.Options.Add(reloadLevel);
        reload.Options.Add(reloadFrames);
        reload.Options.Add(reloadCount);
        reload.SetAction(p => new ReloadBench(Console.Out, Console.Error).Run(p.GetValue(reloadLevel), p.GetValue(reloadFrames), p.GetValue(reloadCount)));

        var raises = new Option<int>("--raises") { Description = "Events to raise", DefaultValueFactory = _ => 1_000_000 };
        var events = new Command("events", "Raise run events to three listeners: nanoseconds and bytes allocated per raise");
        events.Options.Add(raises);
        // Takes only an output writer and a count: there is no level to choose, since the events
        // are raised directly to listeners.
        events.SetAction(p => new EventBench(Console.Out).Run(p.GetValue(raises)));

        var feedbackFrames = new Option<int>("--frames") { Description = "Frames to measure in each run", DefaultValueFactory = _ => 3000 };
        var feedbackLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var feedback = new Command("feedback", "Play the level as it is and with the feedback's events raised again and again: bytes allocated per round of events");
        feedback.Options.Add(feedbackFrames);
        feedback.Options.Add(feedbackLevel);
        feedback.SetAction(p => new FeedbackBench(Console.Out, Console.Error).Run(p.GetValue(feedbackLevel), p.GetValue(feedbackFrames)));

        // Sets both sizes at once: the default 10,000 means levels of 10,000 and 100,000 root
        // objects, so doubling it adds 110,000 objects to what is loaded in all.
        var loadObjects = new Option<int>("--objects") { Description = "Root objects of the smaller level (the larger has ten times as many)", DefaultValueFactory = _ => 10_000 };
        var load = new Command("load", "Load a generated level of many root objects, and of ten times as many: milliseconds to load and to begin");
        load.Options.Add(loadObjects);
        load.SetAction(p => new LoadBench(Console.Out, Console.Error).Run(p.GetValue(loadObjects)));

        var allocLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var allocFirst = new Option<int>("--first-seed") { DefaultValueFactory = _ => 1 };
        var allocLast = new Option<int>("--last-seed") { DefaultValueFactory = _ => 20 };
        var allocWorst = new Option<int>("--worst") { Description = "Frames to list, those that allocated most first", DefaultValueFactory = _ => 12 };
        // A flag: false unless it is given. It and `--nobody-only` each restrict the runs by
        // switching off the other half, as the action below shows.
        var allocBot = new Option<bool>("--bot-only") { Description = "Only the runs with the bot steering" };
        var allocNobody = new Option<bool>("--nobody-only") { Description = "Only the runs with nobody steering" };
        var alloc = new Command("alloc", "Play every seed to its end with the bot and without: bytes per frame, frames that allocated (the bot's share apart), and the frames that allocated most with their events");
        foreach (var o in new Option[] { allocLevel, allocFirst, allocLast, allocWorst, allocBot, allocNobody }) alloc.Options.Add(o);
        // The two flags are passed crossed over and negated: the fifth argument, whether to run
        // with the bot, is the opposite of `--nobody-only`, and the sixth, whether to run without
        // it, is the opposite of `--bot-only`. With no flag both are true; `--bot-only` gives
        // true, false; `--nobody-only` gives false, true; both flags together give false, false,
        // which asks for neither half.
        alloc.SetAction(p => new AllocationBench(Console.Out, Console.Error).Run(
            p.GetValue(allocLevel), p.GetValue(allocFirst), p.GetValue(allocLast), p.GetValue(allocWorst), !p.GetValue(allocNobody), !p.GetValue(allocBot)));

        // Comes back with its options and action already set, so all that is left to do is to add
        // it to the root.
        var fuzz = FuzzCommand();

        var frameTimeLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var frameTimeFirst = new Option<int>("--first-seed") { DefaultValueFactory = _ => 1 };
        var frameTimeLast = new Option<int>("--last-seed") { DefaultValueFactory = _ => 20 };
        // The f suffixes matter: 1 / 30 in whole numbers would be 0, a frame that takes no time.
        var baseDt = new Option<float>("--base-dt") { Description = "Seconds per frame of the base runs", DefaultValueFactory = _ => 1f / 30f };
        // Ten times the default base, 1/3 s against 1/30 s, so one long frame covers the game time
        // of ten base frames. Changing only one of the two options changes that ratio.
        var longDt = new Option<float>("--dt") { Description = "Seconds per frame of the long-frame runs", DefaultValueFactory = _ => 1f / 3f };
        var frameTime = new Command("frametime", "The bot plays each seed at the base frame time and at a long one: boards broken, balloons burst and knock-backs side by side");
        frameTime.Options.Add(frameTimeLevel);
        frameTime.Options.Add(frameTimeFirst);
        frameTime.Options.Add(frameTimeLast);
        frameTime.Options.Add(baseDt);
        frameTime.Options.Add(longDt);
        frameTime.SetAction(p => new FrameTimeBench(Console.Out, Console.Error).Run(
            p.GetValue(frameTimeLevel), p.GetValue(frameTimeFirst), p.GetValue(frameTimeLast), p.GetValue(baseDt), p.GetValue(longDt)));

        var soundPasses = new Option<int>("--passes") { Description = "Warm passes after the cold one", DefaultValueFactory = _ => 5 };
        // Read from the synthesiser's own constant, so the benchmark keeps to the game's default
        // sample rate if that changes. Another rate changes how many samples a sound of the same
        // length needs, and with it the time measured.
        var soundRate = new Option<int>("--rate") { Description = "Samples per second", DefaultValueFactory = _ => Fletch.Game.Audio.Synth.DefaultSampleRate };
        var sounds = new Command("sounds", "Render every sound of the game as start-up does: milliseconds per sound and in all");
        sounds.Options.Add(soundPasses);
        sounds.Options.Add(soundRate);
        sounds.SetAction(p => new SoundBench(Console.Out).Run(p.GetValue(soundPasses), p.GetValue(soundRate)));

        var looksLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var looksOut = new Option<string>("--out") { Description = "Folder for the screenshots", DefaultValueFactory = _ => "looks" };
        // Null when absent, which stands for taking all the shots. The names are listed only in
        // the help text and are not checked by the parser, so a shot added to or renamed in
        // LooksBench has to be updated here by hand.
        var looksOnly = new Option<string>("--only") { Description = "Take only this shot: gates, gates-top, yeargates-closed, yeargates-open, ramps or boards" };
        var looksWidth = new Option<int>("--width") { DefaultValueFactory = _ => 540 };
        var looksHeight = new Option<int>("--height") { DefaultValueFactory = _ => 960 };
        var looks = new Command("looks", "Stage gates, year gates, ramps and boards in front of the stopped runner and save a screenshot of each");
        foreach (var o in new Option[] { looksLevel, looksOut, looksOnly, looksWidth, looksHeight }) looks.Options.Add(o);
        looks.SetAction(p => new LooksBench(Console.Out, Console.Error).Run(
            p.GetValue(looksLevel), p.GetValue(looksOut), p.GetValue(looksOnly), p.GetValue(looksWidth), p.GetValue(looksHeight)));
        var startupBaseline = new Option<string>("--baseline") { Description = "A fletch.dll to compare with (listed first; the ratios are to it)" };
        // Accepts several paths after one mention, as in `--fletch a.dll b.dll`, as well as the
        // option repeated. Without AllowMultipleArgumentsPerToken the second path would not belong
        // to the option and would be reported as an unknown argument.
        var startupBuilds = new Option<string[]>("--fletch") { Description = "fletch.dll builds to time (default: the one `dotnet run` makes and a fresh publish)", AllowMultipleArgumentsPerToken = true };
        var startupRuns = new Option<int>("--runs") { Description = "Runs of each build", DefaultValueFactory = _ => 15 };
        // One string holds the whole argument list for the child process, so several arguments
        // must be quoted in the shell to arrive as a single value. The default comes from
        // StartupBench, which keeps it in one place.
        var startupArgs = new Option<string>("--args") { Description = "What fletch is asked to do", DefaultValueFactory = _ => StartupBench.DefaultArguments };
        var startup = new Command("startup", "Time whole headless runs of fletch builds as child processes, taking turns: medians and ratios");
        var startupPhases = new Option<bool>("--phases") { Description = "Then time each build in phases: start-up, level load, first frame, the frames" };
        foreach (var o in new Option[] { startupBaseline, startupBuilds, startupRuns, startupArgs, startupPhases }) startup.Options.Add(o);
        // The builds arrive as an array and the baseline as a separate path that is null when not
        // given, so the bench can tell the build the ratios refer to from the ones compared with
        // it.
        startup.SetAction(p => new StartupBench(Console.Out, Console.Error).Run(p.GetValue(startupBaseline), p.GetValue(startupBuilds), p.GetValue(startupRuns), p.GetValue(startupArgs), p.GetValue(startupPhases)));

        var pacingLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var pacingFirst = new Option<int>("--first-seed") { DefaultValueFactory = _ => 1 };
        var pacingLast = new Option<int>("--last-seed") { DefaultValueFactory = _ => 50 };
        // A single comma-separated string, not a repeated option: `--skills expert,idle` reaches
        // the bench as that one text, and splitting it is the bench's work.
        var pacingSkills = new Option<string>("--skills") { Description = "Skills of the bot, comma-separated", DefaultValueFactory = _ => "expert,casual,idle" };
        // The 0 is handed on as it is and stands for "choose for me"; the number of cores is not
        // looked up here.
        var pacingJobs = new Option<int>("--jobs") { Description = "Runs played at once (default: half the cores)", DefaultValueFactory = _ => 0 };
        var pacingGap = new Option<float>("--gap-limit") { Description = "Seconds without anything in reach a run is marked for", DefaultValueFactory = _ => 4f };
        var pacingRuns = new Option<bool>("--runs") { Description = "Print a line per run as well" };
        var pacingJson = new Option<string>("--json") { Description = "Write every run's figures to this file, one JSON line a run" };
        var pacing = new Command("pacing", "The bot of each skill plays every seed to the end, several at once: completion, level time, cash, band, chest rows, knock-backs and the longest stretch with nothing in reach");
        foreach (var o in new Option[] { pacingLevel, pacingFirst, pacingLast, pacingSkills, pacingJobs, pacingGap, pacingRuns, pacingJson }) pacing.Options.Add(o);
        // Eight values by position, with the gap limit as the only float and the print flag as the
        // only bool. The pairs of the same type, such as first and last seed or the skills and the
        // JSON path, are the ones a wrong order would slip past the compiler.
        pacing.SetAction(p => new PacingBench(Console.Out, Console.Error).Run(p.GetValue(pacingLevel), p.GetValue(pacingFirst), p.GetValue(pacingLast),
            p.GetValue(pacingSkills), p.GetValue(pacingJobs), p.GetValue(pacingGap), p.GetValue(pacingRuns), p.GetValue(pacingJson)));

        var oneLevel = new Option<string>("--level") { Description = "Level file (default: the shipped level)" };
        var oneSkill = new Option<string>("--skill") { DefaultValueFactory = _ => "expert" };
        var oneSeed = new Option<int>("--seed") { DefaultValueFactory = _ => 1 };
        // Meant to be started by another process more than by hand, so its name, its option names
        // and its one-line JSON output form a contract with the code in PacingBench that starts
        // the worker and reads the answer. Change the two sides together.
        var pacingRun = new Command("pacing-run", "One run of the pacing bench, its figures as one line of JSON (the worker `pacing` starts)");
        foreach (var o in new Option[] { oneLevel, oneSkill, oneSeed }) pacingRun.Options.Add(o);
        // Uses the same class as `pacing` but a different entry point: RunOne plays a single skill
        // and seed, where Run covers the whole grid of them.
        pacingRun.SetAction(p => new PacingBench(Console.Out, Console.Error).RunOne(p.GetValue(oneLevel), p.GetValue(oneSkill), p.GetValue(oneSeed)));

        // The order of these calls is the order in which the help lists the commands; it has no
        // effect on parsing.
        root.Subcommands.Add(headless);
        root.Subcommands.Add(render);
        root.Subcommands.Add(physics);
        root.Subcommands.Add(autoplay);
        root.Subcommands.Add(botCost);
        root.Subcommands.Add(reload);
        root.Subcommands.Add(events);
        root.Subcommands.Add(feedback);
        root.Subcommands.Add(load);
        root.Subcommands.Add(fuzz);
        root.Subcommands.Add(frameTime);
        root.Subcommands.Add(sounds);
        root.Subcommands.Add(looks);
        root.Subcommands.Add(startup);
        root.Subcommands.Add(pacing);
        root.Subcommands.Add(pacingRun);
        root.Subcommands.Add(alloc);
        root.Subcommands.Add(Report());
        // Parsing and running are separate steps: Parse only matches the arguments to a command
        // and its options, and Invoke then runs the action of that command. If the arguments do
        // not parse, such as `--frames abc`, Invoke prints the errors and returns a non-zero code
        // without the action being run.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Builds the `fuzz` command around FuzzOptions: one instance supplies the defaults, and the
    /// action fills a second one from the command line. A new setting therefore needs an option, a
    /// place in the list that is added to the command, and a line in the initializer of the action.
    /// </summary>
    static Command FuzzCommand()
    {
        // Created only to be read for its initial values, so the defaults live in FuzzOptions and
        // are not written down again here. The factories below capture this instance, which is why
        // the action must build its own and not write into this one.
        var defaults = new FuzzOptions();
        var seed = new Option<int>("--seed") { Description = "Seed of the run: the same seed makes the same cases", DefaultValueFactory = _ => defaults.seed };
        var levels = new Option<int>("--levels") { Description = "Level cases: the level with one to three mutations", DefaultValueFactory = _ => defaults.levels };
        var inputs = new Option<int>("--inputs") { Description = "Input cases: a recorded input script with one to three mutations", DefaultValueFactory = _ => defaults.inputs };
        var jobs = new Option<int>("--jobs") { Description = "Cases run at once (default: half the cores)", DefaultValueFactory = _ => defaults.jobs };
        var outDir = new Option<string>("--out") { Description = "Folder for the bad cases, their reports and the summary", DefaultValueFactory = _ => defaults.outDir };
        // A double, so fractions of a second such as 2.5 are accepted, unlike the memory limit
        // below, which takes whole megabytes.
        var timeLimit = new Option<double>("--time-limit") { Description = "Seconds a case may run before it counts as a hang", DefaultValueFactory = _ => defaults.timeLimitSeconds };
        var memoryLimit = new Option<int>("--memory-limit") { Description = "Peak resident megabytes a case may use", DefaultValueFactory = _ => defaults.memoryLimitMegabytes };
        // This and the other options below without a factory are null, or false for the flag, when
        // left out, and are passed on that way. The defaults their descriptions mention are thus
        // worked out by the fuzz run, not here.
        var fletch = new Option<string>("--fletch") { Description = "The fletch.dll to run (default: the one built beside this bench)" };
        var level = new Option<string>("--level") { Description = "Level to mutate and to play the input cases on (default: the shipped level)" };
        var input = new Option<string>("--input") { Description = "Recorded input script to mutate (default: the bot records 300 frames)" };
        var only = new Option<string>("--case") { Description = "Make and run only this case (e.g. level-000123) and keep it" };
        var dry = new Option<bool>("--dry-run") { Description = "Write the cases to the folder without running them" };
        var fuzz = new Command("fuzz", "Run fletch on mutated levels and input scripts, each under a time and memory limit; report crashes, hangs and blow-ups");
        foreach (var o in new Option[] { seed, levels, inputs, jobs, outDir, timeLimit, memoryLimit, fletch, level, input, only, dry }) fuzz.Options.Add(o);
        // Sets every option declared above by name, so unlike the positional calls in Main the
        // order of these lines does not matter. A property missing from this list would keep the
        // default of FuzzOptions and silently ignore what was typed.
        fuzz.SetAction(p => new FuzzRun(Console.Out, Console.Error).Run(new FuzzOptions
        {
            seed = p.GetValue(seed),
            levels = p.GetValue(levels),
            inputs = p.GetValue(inputs),
            jobs = p.GetValue(jobs),
            outDir = p.GetValue(outDir),
            timeLimitSeconds = p.GetValue(timeLimit),
            memoryLimitMegabytes = p.GetValue(memoryLimit),
            fletchPath = p.GetValue(fletch),
            levelPath = p.GetValue(level),
            inputPath = p.GetValue(input),
            onlyCase = p.GetValue(only),
            dryRun = p.GetValue(dry),
        }));
        return fuzz;
    }

    /// <summary>`report`: every performance figure the game is held to, from one run (see <see cref="ReportBench"/>).</summary>
    static Command Report()
    {
        // Null when absent, and the bench then leaves out the whole-process comparison; the
        // remaining parts need no second build.
        var baseline = new Option<string>("--baseline") { Description = "The fletch.dll of the build to compare the whole-process time with (without it that part is skipped)" };
        var runs = new Option<int>("--runs") { Description = "Runs of each build in the start-up part", DefaultValueFactory = _ => 15 };
        // Figures of the older build are typed in, not measured during the run. They compare
        // fairly only if they come from the same machine, so on another one give this and
        // `--before-p99` together, both from the same measurement.
        var beforeMedian = new Option<double>("--before-median") { Description = "Median ms of the busiest frames of the older build, measured on this machine", DefaultValueFactory = _ => ReportBench.BeforeMedian };
        var beforeP99 = new Option<double>("--before-p99") { Description = "99th percentile ms of the busiest frames of the older build", DefaultValueFactory = _ => ReportBench.BeforeP99 };
        // Phrased as a negative so that the plain command includes the window part; the value is
        // passed on without being inverted.
        var noRender = new Option<bool>("--no-render") { Description = "Leave out the window part (no display)" };
        // The seeds 1-20 named in this text are not an option of the command and are not passed to
        // ReportBench.Run, so the text has to be kept in step with the bench by hand.
        var report = new Command("report", "Every figure the game's performance is held to, from one run: whole-process time against a baseline build, warm frames/s with and without the bot, allocation for seeds 1-20, the busiest frames in a window against the older build and the raw replay, the broadphase's growth; then a table with the goals");
        foreach (var o in new Option[] { baseline, runs, beforeMedian, beforeP99, noRender }) report.Options.Add(o);
        // The median goes before the 99th percentile; both are double, so swapping them would
        // compile and set the wrong figures side by side in the table.
        report.SetAction(p => new ReportBench(Console.Out, Console.Error).Run(p.GetValue(baseline), p.GetValue(runs), p.GetValue(beforeMedian), p.GetValue(beforeP99), p.GetValue(noRender)));
        return report;
    }
}
