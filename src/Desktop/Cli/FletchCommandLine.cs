/*
 * Turns the program's arguments into a tree of commands and runs the one that was asked for,
 * giving back the process exit code. Run parses against the tree from Build; a parse error ends
 * there, otherwise the chosen command's action reads its options, checks them and hands the work
 * to the window, the simulation, the level check or the settings store. The actions run only on
 * Invoke, so building the tree plays and loads nothing. Both writers and the level paths are
 * shared by the commands. Code 1 stands for a bad command line, and simulate gives 2 for a level
 * that does not load.
 */
using System.CommandLine;
using Fletch.Desktop.Platform;
using Fletch.Engine.Level;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;
using Fletch.Game.Shell;

namespace Fletch.Desktop.Cli;

/// <summary>
/// The `fletch` command line: without a command it opens the game window; `fletch simulate` plays
/// the level headless and prints a JSON summary; `fletch check` reports every error of level files;
/// `fletch settings` prints the player's settings file and values; `fletch balance` plays many bot
/// runs on worker processes and writes a report of them.
/// </summary>
public sealed class FletchCommandLine
{
    readonly TextWriter stdout;
    /// <summary>
    /// Problems found here are written to this one, so they do not mix with the JSON that simulate
    /// and check print on stdout.
    /// </summary>
    readonly TextWriter stderr;
    /// <summary>
    /// Handed to the balance command as well, so a run without --level resolves to the same file
    /// under each command.
    /// </summary>
    readonly LevelPaths paths = new();

    /// <summary>
    /// The writers stay the caller's: nothing here closes or disposes them.
    /// </summary>
    public FletchCommandLine(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>
    /// Gives the exit code: 1 for arguments that do not parse, else whatever the chosen command's
    /// action returns. With `--frames x`, for instance, the text is no whole number, so the error
    /// and the hint are printed and no window opens.
    /// </summary>
    public int Run(string[] args)
    {
        var parsed = Build().Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // One line per problem instead of the full help text.
            foreach (var error in parsed.Errors) stderr.WriteLine("fletch: " + error.Message);
            stderr.WriteLine("fletch: see 'fletch --help'");
            return 1;
        }
        // Without this configuration the library's own output, such as the --help text, would go
        // to the console and bypass the two writers.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// Makes a new tree with new option objects on each call. The actions capture those objects and
    /// look values up by them, so an option must be the same instance in the Options list and in
    /// its action.
    /// </summary>
    public RootCommand Build()
    {
        var level = LevelOption();
        // Has no default value on purpose: the action tells "not given" from a number by the
        // missing result.
        var seed = SeedOption("Seed of the level's random numbers, kept at each \"Next\" (default: a new seed from the clock at the launch and at each \"Next\")");
        var frames = new Option<int>("--frames") { Description = "Close by itself after this many frames (0: run until the window is closed)", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame to this PNG file before closing" };
        // The defaults 540 by 960 give a 9:16 portrait window.
        var width = SizeOption("--width", 540, "Window width in pixels");
        var height = SizeOption("--height", 960, "Window height in pixels");
        var autoplay = AutoplayOption();
        var skill = SkillOption();
        var record = RecordOption();
        var trace = TraceOption();
        var captures = new Option<string>("--captures") { Description = "Folder the C key saves screenshots to (default: the folder the game was started in)" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound muted (M or the speaker icon at the top right turns it on and off)" };
        var noStart = new Option<bool>("--no-start") { Description = "Play at once, without the start screen (--autoplay never shows it)" };
        // This option and the next two are nullable, so one that is not given arrives as null
        // instead of 0 or the first enum value, which would look like a choice made for this run.
        var frameRate = new Option<int?>("--frame-rate") { Description = "Frames per second for this run, 30 or 60 (default: the settings')" };
        var antiAliasing = new Option<AntiAliasing?>("--anti-aliasing") { Description = "Multisampling for this run: off, on or automatic (off on a software renderer; default: the settings')" };
        var sensitivity = new Option<float?>("--sensitivity") { Description = $"Steering sensitivity for this run, {Settings.MinSensitivity} to {Settings.MaxSensitivity} (default: the settings')" };
        var showFrameRate = new Option<bool>("--show-frame-rate") { Description = "Show the frames per second at the bottom left" };
        var watch = new Option<bool>("--watch")
        {
            Description = "Reload the level whenever its file is saved: it plays again from its start, a file that does not load is shown on a banner (the settings' watchLevel turns it on for every run)",
        };
        var verbose = VerboseOption();

        var root = new RootCommand("Fletch: a runner game for portrait screens. Without a command it opens the game window.");
        // A new option needs three steps: create it above, add it here so the parser accepts it,
        // and copy its value into WindowOptions in the action.
        root.Options.Add(level);
        root.Options.Add(seed);
        root.Options.Add(frames);
        root.Options.Add(screenshot);
        root.Options.Add(width);
        root.Options.Add(height);
        root.Options.Add(autoplay);
        root.Options.Add(skill);
        root.Options.Add(record);
        root.Options.Add(trace);
        root.Options.Add(captures);
        root.Options.Add(mute);
        root.Options.Add(noStart);
        root.Options.Add(frameRate);
        root.Options.Add(antiAliasing);
        root.Options.Add(sensitivity);
        root.Options.Add(showFrameRate);
        root.Options.Add(watch);
        root.Options.Add(verbose);
        // Runs only when no subcommand is named. The default level is looked up here and not in
        // Build, so the other commands do not search for it on the window's behalf.
        root.SetAction(parse =>
        {
            // GetValue alone would give 0 for a seed left out, the same as `--seed 0`. Asking for
            // the result first keeps them apart: left out gives null, `--seed 0` gives 0.
            var options = new WindowOptions
            {
                levelPath = parse.GetValue(level) ?? paths.DefaultLevel(),
                seed = parse.GetResult(seed) != null ? parse.GetValue(seed) : null,
                frames = parse.GetValue(frames),
                screenshotPath = parse.GetValue(screenshot),
                width = parse.GetValue(width),
                height = parse.GetValue(height),
                autoplay = parse.GetValue(autoplay),
                skill = parse.GetValue(skill),
                recordPath = parse.GetValue(record),
                tracePath = parse.GetValue(trace),
                capturesFolder = parse.GetValue(captures),
                mute = parse.GetValue(mute),
                noStart = parse.GetValue(noStart),
                frameRate = parse.GetValue(frameRate),
                antiAliasing = parse.GetValue(antiAliasing),
                sensitivity = parse.GetValue(sensitivity),
                showFrameRate = parse.GetValue(showFrameRate),
                watch = parse.GetValue(watch),
                verbose = parse.GetValue(verbose),
            };
            // Null means the options can be used; any text is printed as the reason, and the
            // window is never created.
            var problem = options.Problem();
            if (problem != null) { stderr.WriteLine("fletch: " + problem); return 1; }
            return new GameWindow(stdout, stderr).Run(options);
        });

        root.Subcommands.Add(SimulateCommand());
        root.Subcommands.Add(CheckCommand());
        root.Subcommands.Add(SettingsCommand());
        // One object builds both commands. WorkerProcess starts this same program again with
        // `balance-worker --level`, so the worker command has to hang from this root too, or the
        // children would stop at a parse error.
        var balance = new Balance.BalanceCommand(stdout, stderr, paths);
        root.Subcommands.Add(balance.Build());
        root.Subcommands.Add(balance.WorkerCommand());
        return root;
    }

    /// <summary>
    /// Shares option names with the root but has its own instances, as its seed and frame count
    /// have other defaults.
    /// </summary>
    Command SimulateCommand()
    {
        var level = LevelOption();
        var seed = SeedOption("Seed of the level's random numbers (default: the --input file's, else 1)");
        // Left without a default value, unlike the window's --frames, so that the action can pass
        // null when it is missing.
        var frames = new Option<int>("--frames")
        {
            Description = $"Frames to play (default {SimulationOptions.DefaultFrames}, or as many as the --input file has; with --until-complete: at most)",
        };
        // One thirtieth of a second, so 900 frames at the default come to 30 seconds of game time.
        var dt = new Option<float>("--dt") { Description = $"Seconds per frame, {GameSession.FrameTimeRange}, unless the --input file gives its own", DefaultValueFactory = _ => 1f / 30f };
        var input = new Option<string>("--input") { Description = "Scripted input: a JSON Lines file, one object per frame (what --record writes)" };
        var autoplay = AutoplayOption();
        var skill = SkillOption();
        // The cap is kept in seconds and shown as whole minutes: 1200 would read as 20.
        var untilComplete = new Option<bool>("--until-complete")
        {
            Description = $"Play until the level is completed and its success screen has faded in, or {SimulationOptions.UntilCompleteCapSeconds / 60f:0} minutes of game time",
        };
        var trace = TraceOption();
        var record = RecordOption();
        var verbose = VerboseOption();

        var simulate = new Command("simulate", "Play the level headless and print a JSON summary");
        simulate.Options.Add(level);
        simulate.Options.Add(seed);
        simulate.Options.Add(frames);
        simulate.Options.Add(dt);
        simulate.Options.Add(input);
        simulate.Options.Add(autoplay);
        simulate.Options.Add(skill);
        simulate.Options.Add(untilComplete);
        simulate.Options.Add(trace);
        simulate.Options.Add(record);
        simulate.Options.Add(verbose);
        simulate.SetAction(parse =>
        {
            // Checked before anything is played or written. The ?? chain stops at the first
            // problem, so two blank names give one line, with --trace named before --record and
            // --record before --input.
            var problem = FileNameProblem("--trace", parse.GetValue(trace)) ?? FileNameProblem("--record", parse.GetValue(record))
                ?? FileNameProblem("--input", parse.GetValue(input));
            if (problem != null) { stderr.WriteLine("fletch simulate: " + problem); return 1; }
            var options = new SimulationOptions
            {
                levelPath = parse.GetValue(level) ?? paths.DefaultLevel(),
                seed = parse.GetResult(seed) != null ? parse.GetValue(seed) : null,
                // Not given, the count comes from the input file or the run until completion.
                frames = parse.GetResult(frames) != null ? parse.GetValue(frames) : null,
                dt = parse.GetValue(dt),
                inputPath = parse.GetValue(input),
                autoplay = parse.GetValue(autoplay),
                skill = parse.GetValue(skill),
                untilComplete = parse.GetValue(untilComplete),
                tracePath = parse.GetValue(trace),
                recordPath = parse.GetValue(record),
                verbose = parse.GetValue(verbose),
            };
            try
            {
                return Simulation.Run(options, stdout, stderr);
            }
            catch (LevelLoadException ex)
            {
                // A level can fail with several errors at once; each gets its own line, without
                // the "fletch simulate:" prefix.
                foreach (var error in ex.errors) stderr.WriteLine(error.ToString());
                return 2;
            }
        });
        return simulate;
    }

    /// <summary>`fletch check [LEVEL…]`: every error of each level file (the shipped level when none is named), and a summary line per file.</summary>
    Command CheckCommand()
    {
        var levels = new Argument<string[]>("LEVEL")
        {
            Description = "Level files to check (default: the shipped levels/level1.yaml)",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var json = new Option<bool>("--json") { Description = "Print the errors as one JSON list (file, line, object, component, field, message) and nothing else" };
        var command = new Command("check", "Check level files with every check the game loads them with, and report all their errors");
        command.Arguments.Add(levels);
        command.Options.Add(json);
        command.SetAction(parse =>
        {
            // The pattern fails for null as well as for an empty list, so both fall back to the
            // shipped level.
            var files = parse.GetValue(levels) is { Length: > 0 } given ? given : new[] { paths.DefaultLevel() };
            // One blank name refuses the whole call: with `a.yaml ""` not even a.yaml is checked,
            // and the code is 1, apart from the 2 that the report gives for broken levels.
            if (Array.Exists(files, f => f.Trim().Length == 0)) { stderr.WriteLine("fletch check: LEVEL: needs a file name"); return 1; }
            return new LevelCheckReport(stdout).Run(files, parse.GetValue(json));
        });
        return command;
    }

    /// <summary>
    /// `fletch settings`: the settings file's path, whether it is there (missing, loaded or
    /// unreadable), then one "key: value" line per setting as the game would use them. A bad
    /// file's warning goes to standard error; nothing is written.
    /// </summary>
    Command SettingsCommand()
    {
        var command = new Command("settings", "Print where the settings file is and the settings the game uses");
        command.SetAction(_ =>
        {
            var store = new SettingsStore(ConfigFolder.FromEnvironment(), new Fletch.Engine.Core.Log(new TextLogSink(stderr)));
            var settings = store.Load();
            // The exit code is 0 in every state, so a script has to read the state line to learn
            // that the file is missing or unreadable.
            stdout.WriteLine($"file: {store.file.path}");
            stdout.WriteLine($"state: {StateWord(store.file.state)}");
            foreach (var line in SettingsStore.Lines(settings)) stdout.WriteLine(line);
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Any state other than the two named reads as "loaded", so a new member of the enum needs its
    /// own case here.
    /// </summary>
    static string StateWord(ConfigFileState state) => state switch
    {
        ConfigFileState.Missing => "missing (the defaults)",
        ConfigFileState.Unreadable => "unreadable (the defaults; the file is left as it is)",
        _ => "loaded",
    };

    static Option<bool> VerboseOption() =>
        new("--verbose") { Description = "Also print information lines (the seed in use …) on standard error; warnings and errors always show" };

    static Option<bool> AutoplayOption() => new("--autoplay") { Description = "The bot plays: it steers toward what it can break and through the better gates" };

    /// <summary>
    /// Taken as plain text: a name outside the list is no parse error, so Run does not stop on it.
    /// </summary>
    static Option<string> SkillOption() =>
        new("--skill") { Description = $"How well the bot plays, with --autoplay: {BotSkill.Names} (default: expert)" };

    static Option<string> TraceOption() =>
        new("--trace") { Description = "Write a JSON Lines trace: a header with the seed and tuning, then one line per frame" };

    static Option<string> RecordOption() =>
        new("--record") { Description = "Save the input of every frame, with its frame time, in the --input format: 'simulate --input FILE' replays the run" };

    /// <summary>An empty file name given to a file option, as one line naming the option; null when it is usable or not given.</summary>
    static string FileNameProblem(string option, string value) =>
        value != null && value.Trim().Length == 0 ? $"{option}: needs a file name" : null;

    static Option<string> LevelOption() => new("--level") { Description = "Level file (default: the shipped levels/level1.yaml)" };

    static Option<int> SeedOption(string description) => new("--seed") { Description = description };

    /// <summary>
    /// The value goes through a factory because the library asks for the default only when the
    /// option is not given.
    /// </summary>
    static Option<int> SizeOption(string name, int value, string description) =>
        new(name) { Description = description, DefaultValueFactory = _ => value };
}
