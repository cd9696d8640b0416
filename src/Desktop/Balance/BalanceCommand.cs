/*
 * Plays a batch of headless bot runs and writes their report, and also defines the hidden command
 * its worker processes run. Build's action packs the parsed values into a BalanceOptions and
 * passes it to Run, which does the work in one pass. Run checks the options, the earlier report,
 * the level and the output folder before any run is played, so a mistake in them costs no playing
 * time. A WorkerPool then plays the runs while BalanceProgress follows them, and the records
 * become a BalanceReport that BalanceWriter puts on disk.
 */
using System.CommandLine;
using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Game.Balance;
using Fletch.Game.Session;

namespace Fletch.Desktop.Balance;

/// <summary>
/// `fletch balance`: plays many headless bot runs (seeds × skills) on worker processes, one per
/// core unless --jobs says otherwise, and writes a report to a folder: report.json, report.md
/// and plots. A run that fails is listed with its seed, skill and error and leaves the rest of
/// the report as it is. `fletch balance-worker` (hidden) is the worker it starts.
/// </summary>
public sealed class BalanceCommand
{
    readonly TextWriter stdout;
    readonly TextWriter stderr;
    readonly LevelPaths paths;

    public BalanceCommand(TextWriter stdout, TextWriter stderr, LevelPaths paths)
    {
        this.stdout = stdout;
        this.stderr = stderr;
        this.paths = paths;
    }

    public Command Build()
    {
        var seeds = new Option<string>("--seeds") { Description = "Seeds to play: single seeds and ranges, such as 1-200 or 1-50,70 (default 1-200)" };
        var skills = new Option<string>("--skills") { Description = "Bot skills to play each seed with, separated by commas (default expert,casual,idle)" };
        var jobs = new Option<int>("--jobs") { Description = $"Worker processes playing at once (default: one per core, {Environment.ProcessorCount} here)" };
        var output = new Option<string>("--out") { Description = "Folder the report is written to: report.json, report.md and the plots (made if missing)" };
        var level = new Option<string>("--level") { Description = "Level file (default: the shipped levels/level1.yaml)" };
        var compare = new Option<string>("--compare") { Description = "Folder of an earlier report: each table shows the change against its report.json" };
        var mapSeed = new Option<int>("--map-seed") { Description = "Seed whose laid track the map draws (default: the first seed)" };

        var command = new Command("balance", "Play many headless bot runs on worker processes and write a report of their figures, with plots");
        command.Options.Add(seeds);
        command.Options.Add(skills);
        command.Options.Add(jobs);
        command.Options.Add(output);
        command.Options.Add(level);
        command.Options.Add(compare);
        command.Options.Add(mapSeed);
        command.SetAction(parse =>
        {
            // The text options fall back with ??, but an int option left out would read as 0.
            // GetResult tells the two apart: no --jobs becomes null, meaning one per core, while a
            // typed --jobs 0 stays 0 and is refused by Check.
            var options = new BalanceOptions
            {
                seedsText = parse.GetValue(seeds) ?? "1-200",
                skillsText = parse.GetValue(skills) ?? "expert,casual,idle",
                jobs = parse.GetResult(jobs) != null ? parse.GetValue(jobs) : null,
                outFolder = parse.GetValue(output),
                levelPath = parse.GetValue(level),
                compareFolder = parse.GetValue(compare),
                mapSeed = parse.GetResult(mapSeed) != null ? parse.GetValue(mapSeed) : null,
            };
            return Run(options);
        });
        return command;
    }

    /// <summary>The hidden worker: plays the runs its standard input asks for, one JSON line each on standard output.</summary>
    public Command WorkerCommand()
    {
        var level = new Option<string>("--level") { Required = true };
        var command = new Command("balance-worker", "Play the runs named on standard input (started by fletch balance)") { Hidden = true };
        command.Options.Add(level);
        command.SetAction(parse => BalanceWorker.Run(parse.GetValue(level), Console.In, stdout, stderr));
        return command;
    }

    /// <summary>
    /// Returns the exit code: 0 when the report is written, 1 for a bad option, earlier report or
    /// output folder, 2 for a level that fails its check.
    /// </summary>
    public int Run(BalanceOptions options)
    {
        // Must come first: Check also fills options.seeds and options.skills, which the rest of
        // the method and MapSeed read.
        var problem = options.Check();
        if (problem != null) { stderr.WriteLine("fletch balance: " + problem); return 1; }
        BalanceReport before = null;
        if (options.compareFolder != null)
        {
            // Read before playing, and so before anything is written: with --compare and --out on
            // the same folder, the old figures are in memory when the new report replaces them.
            before = BalanceReport.Load(options.compareFolder, out var unreadable);
            if (before == null) { stderr.WriteLine("fletch balance: --compare: " + unreadable); return 1; }
        }
        // Made absolute so that it names the same file whatever folder a worker runs in; the
        // report records this path too.
        var levelPath = Path.GetFullPath(options.levelPath ?? paths.DefaultLevel());
        var check = LevelCheck.Check(levelPath);
        if (!check.ok)
        {
            foreach (var error in check.errors) stderr.WriteLine(error.ToString());
            return 2;
        }
        try
        {
            Directory.CreateDirectory(options.outFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"fletch balance: --out: cannot make the folder '{options.outFolder}': {ex.Message}");
            return 1;
        }

        // Seeds outside, skills inside: seeds 1-2 with expert,idle give 1 expert, 1 idle, 2
        // expert, 2 idle. The map seed records its track once per skill.
        var runs = new List<RunRequest>(options.seeds.Count * options.skills.Count);
        foreach (int seed in options.seeds)
            foreach (var skill in options.skills)
                runs.Add(new RunRequest { seed = seed, skill = skill.name, recordTrack = seed == options.MapSeed });
        // No more workers than runs: 8 jobs for 3 runs start 3.
        int jobs = Math.Min(options.Jobs, runs.Count);
        stdout.WriteLine($"balance: {runs.Count} runs ({Count(options.seeds.Count, "seed")} × {Count(options.skills.Count, "skill")}) on {Count(jobs, "worker")}");
        stdout.Flush();

        var clock = Stopwatch.StartNew();
        var pool = new WorkerPool(levelPath, jobs);
        // Played on another thread so that this one can show progress, asking pool.Done anew
        // through the delegate.
        var playing = Task.Run(() => pool.Play(runs));
        new BalanceProgress(stdout, BalanceProgress.IsTerminal && stdout is GuardedWriter).Follow(playing, () => pool.Done, runs.Count);
        // Waits for the last run; an exception out of Play surfaces here, wrapped in an
        // AggregateException.
        var records = playing.Result;
        double played = clock.Elapsed.TotalSeconds;

        var report = BalanceReport.Build(records, options.skills.ConvertAll(s => s.name));
        report.level = levelPath;
        report.seeds = SeedList.Describe(options.seeds);
        report.mapSeed = options.MapSeed;
        report.jobs = jobs;
        report.wallSeconds = Math.Round(played, 2);
        if (before != null) report.CompareWith(before, options.compareFolder);
        try
        {
            var written = new BalanceWriter(options.outFolder, paths.Font()).Write(report);
            foreach (var f in report.failures) stdout.WriteLine($"failed: seed {f.seed} {f.skill}: {f.error}");
            stdout.WriteLine($"balance: {runs.Count - report.failedCount} of {runs.Count} runs played cleanly in {played:0.0} s");
            stdout.WriteLine($"report: {Path.Combine(options.outFolder, "report.md")} (with {string.Join(", ", written.FindAll(f => f != "report.md"))})");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"fletch balance: --out: cannot write the report to '{options.outFolder}': {ex.Message}");
            return 1;
        }
        // Failed runs are listed but leave the exit code at 0.
        return 0;
    }

    /// <summary>
    /// Adds a plain s except for 1, so the word needs a regular plural: "1 seed", "200 seeds".
    /// </summary>
    static string Count(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";
}
