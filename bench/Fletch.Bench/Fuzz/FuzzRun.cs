/*
 * Run checks the options and paths, obtains the base recording, then starts worker threads that
 * share one case list and claim entries by raising a counter. Each worker makes its case, runs it
 * in a child process, has it judged and counted, and keeps or deletes its file. Workers don't
 * print; they queue lines in found, which the calling thread writes out while it waits in
 * ShowProgress. That wait ends when all workers have ended, so the summary and the removal of the
 * work folder come after the last case.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Fletch.Desktop.Cli;
using Spectre.Console;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// A seeded fuzz run of the built fletch: level cases (the shipped level with one to three
/// mutations) and input cases (a recorded script with one to three mutations), each played by
/// `fletch simulate` in a child process under a time and a memory limit, several at once. A case
/// that ends in a signal, a stack trace, a hang, too much memory, an odd exit code, a silent
/// refusal or a missing summary is written to the output folder with a report; the run ends with a
/// summary, and exits 3 when any case was bad.
/// </summary>
public sealed class FuzzRun
{
    readonly TextWriter stdout, stderr;
    /// <summary>
    /// Filled by the workers and emptied by ShowProgress, so that one thread does the printing and
    /// lines don't cut into the live bar.
    /// </summary>
    readonly ConcurrentQueue<string> found = new();

    public FuzzRun(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>
    /// Returns 1 when the run cannot start (bad option, missing file, failed recording), 0 when no
    /// case was bad and 3 otherwise.
    /// </summary>
    public int Run(FuzzOptions options)
    {
        var problem = options.Problem();
        if (problem != null) { stderr.WriteLine("bench fuzz: " + problem); return 1; }
        string fletch = Path.GetFullPath(options.fletchPath ?? Path.Combine(AppContext.BaseDirectory, "fletch.dll"));
        if (!File.Exists(fletch)) { stderr.WriteLine($"bench fuzz: --fletch: {fletch} not found; build the solution first"); return 1; }
        string level = Path.GetFullPath(options.levelPath ?? new LevelPaths().DefaultLevel());
        if (!File.Exists(level)) { stderr.WriteLine($"bench fuzz: --level: {level} not found"); return 1; }

        string outDir = Path.GetFullPath(options.outDir);
        string work = Path.Combine(outDir, ".work");
        // Creates the output folder too, as the parent of the work folder; ClearEarlierResults
        // lists that folder and would throw if it did not exist.
        Directory.CreateDirectory(work);
        // Remaking a single case leaves the results of the full run it came from in place.
        if (options.onlyCase == null) ClearEarlierResults(outDir);

        // The long factors keep the product out of int range trouble: 4096 MB is 4294967296 bytes,
        // more than an int holds.
        var child = new ChildRun(fletch, TimeSpan.FromSeconds(options.timeLimitSeconds), options.memoryLimitMegabytes * 1024L * 1024L);
        // Made before any worker starts, because every input case is mutated from these same
        // lines.
        var recorded = RecordedInput(options, child, level, outDir);
        if (recorded == null) return 1;
        var factory = new CaseFactory(options.seed, level, File.ReadAllText(level), recorded);

        var cases = CaseList(options);
        var tally = new FuzzTally();
        var clock = Stopwatch.StartNew();
        // No more threads than cases, but at least one: 8 jobs for 3 cases give 3 workers, and for
        // an empty list one worker that ends at once.
        var workers = new Thread[Math.Min(options.jobs, Math.Max(1, cases.Count))];
        // Starts at -1 because Increment returns the raised value, so the first claim is index 0.
        int next = -1;
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                int i;
                // The atomic increment gives each index to a single worker; a worker stops at its
                // first index past the end of the list.
                while ((i = Interlocked.Increment(ref next)) < cases.Count)
                    RunCase(factory.Make(cases[i].kind, cases[i].index), options, child, fletch, outDir, work, tally);
            }) { IsBackground = true, Name = "fuzz worker " + w };
            workers[w].Start();
        }
        ShowProgress(workers, tally, cases.Count);
        clock.Stop();

        var summary = tally.Summary(options, clock.Elapsed);
        stdout.Write(summary);
        stdout.WriteLine($"cases and reports: {outDir}");
        File.WriteAllText(Path.Combine(outDir, "summary.txt"), summary);
        // A work folder that cannot be removed does not spoil a finished run, so the IOException
        // is dropped.
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        return tally.Bad == 0 ? 0 : 3;
    }

    static List<(string kind, int index)> CaseList(FuzzOptions options)
    {
        var list = new List<(string, int)>();
        if (options.onlyCase != null)
        {
            // Problem has already checked the form, so there are two parts: "level-000123" gives
            // "level", which equals FuzzCase.Level, and 123.
            var parts = options.onlyCase.Split('-');
            list.Add((parts[0], int.Parse(parts[1])));
            return list;
        }
        // Interleaved, so the progress bar moves through both kinds at once.
        for (int i = 0; i < Math.Max(options.levels, options.inputs); i++)
        {
            // When the counts differ, the longer kind goes on alone: 3 levels and 1 input give
            // level 0, input 0, level 1, level 2.
            if (i < options.levels) list.Add((FuzzCase.Level, i));
            if (i < options.inputs) list.Add((FuzzCase.Input, i));
        }
        return list;
    }

    /// <summary>Removes the cases, reports and summary an earlier run left, and nothing else.</summary>
    static void ClearEarlierResults(string outDir)
    {
        // The patterns match from the start of the name, so base-input.jsonl is not caught by
        // "input-*.jsonl".
        foreach (var pattern in new[] { "level-*.yaml", "level-*.txt", "input-*.jsonl", "input-*.txt", "summary.txt" })
            foreach (var f in Directory.GetFiles(outDir, pattern)) File.Delete(f);
        var warnings = Path.Combine(outDir, "warnings");
        if (Directory.Exists(warnings)) Directory.Delete(warnings, recursive: true);
    }

    /// <summary>The lines of the recording the input cases start from: the given one, or one the bot records now.</summary>
    string[] RecordedInput(FuzzOptions options, ChildRun child, string level, string outDir)
    {
        string path = options.inputPath;
        if (path == null)
        {
            path = Path.Combine(outDir, "base-input.jsonl");
            // The game seed is fixed at 1 rather than taken from the options, so runs with
            // different fuzz seeds ask for the same base recording.
            var o = child.Run(["simulate", "--level", level, "--autoplay", "--frames", "300", "--seed", "1", "--record", path], outDir);
            if (o.exitCode != 0 || !File.Exists(path))
            {
                stderr.WriteLine($"bench fuzz: recording the base input failed (exit {o.exitCode}): {o.ErrorLines.LastOrDefault()}");
                return null;
            }
        }
        if (!File.Exists(path)) { stderr.WriteLine($"bench fuzz: --input: {path} not found"); return null; }
        // Blank lines are dropped, so each element handed to the mutator is a line with content.
        return File.ReadAllLines(path).Where(l => l.Trim().Length > 0).ToArray();
    }

    /// <summary>
    /// Runs on a worker thread. The workers share the work folder without clashing because each
    /// file is named after its case.
    /// </summary>
    void RunCase(FuzzCase c, FuzzOptions options, ChildRun child, string fletch, string outDir, string work, FuzzTally tally)
    {
        string file = Path.Combine(work, c.FileName);
        File.WriteAllBytes(file, c.bytes);
        if (options.dryRun)
        {
            File.Move(file, Path.Combine(outDir, c.FileName), overwrite: true);
            File.WriteAllText(Path.Combine(outDir, c.Name + ".txt"), Report(c, null, null, options, fletch, outDir));
            // Nothing was run, so a fresh outcome stands in and the case is counted as good; the
            // empty signature is not used for a good ending.
            tally.Add(c, new CaseOutcome(), "");
            return;
        }
        var outcome = child.Run(c.args, work);
        outcome.Judge(c.FileName);
        // Has to follow Judge, which sets the ending that Signature reads.
        string signature = outcome.ending == CaseEnding.Good ? null : outcome.Signature(c.Suspects());
        bool keepWarning = tally.Add(c, outcome, signature);
        // Faults, and a case asked for by name, go to the output folder itself; a good case with a
        // warning still rare in this run goes to warnings/; null means the file is deleted.
        string keepIn = outcome.ending != CaseEnding.Good || options.onlyCase != null ? outDir
            : keepWarning ? Path.Combine(outDir, "warnings") : null;
        if (keepIn != null)
        {
            Directory.CreateDirectory(keepIn);
            File.Move(file, Path.Combine(keepIn, c.FileName), overwrite: true);
            File.WriteAllText(Path.Combine(keepIn, c.Name + ".txt"), Report(c, outcome, signature, options, fletch, keepIn));
            if (outcome.ending != CaseEnding.Good) found.Enqueue($"bad {c.Name}: {CaseOutcome.Describe(outcome.ending)}: {signature}");
            else if (options.onlyCase != null) found.Enqueue($"{c.Name}: good ending, exit {outcome.exitCode}");
        }
        else File.Delete(file);
    }

    /// <summary>
    /// With o null, as in a dry run, the report leaves out the ending and stderr and tells only how
    /// the case was made and can be run.
    /// </summary>
    static string Report(FuzzCase c, CaseOutcome o, string signature, FuzzOptions options, string fletch, string folder)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"case: {c.Name} (run seed {options.seed}, case seed {c.caseSeed})");
        if (o != null)
        {
            sb.AppendLine($"ending: {CaseOutcome.Describe(o.ending)}");
            if (signature != null) sb.AppendLine($"fault: {signature}");
            sb.AppendLine($"exit code: {o.ExitText}");
            sb.AppendLine($"peak memory: {o.peakBytes / (1024 * 1024)} MB; wall: {o.wallSeconds:0.00} s (limits {options.timeLimitSeconds:0.#} s, {options.memoryLimitMegabytes} MB)");
            foreach (var w in o.warnings.Distinct()) sb.AppendLine($"warning: {w}");
        }
        sb.AppendLine($"file: {Path.Combine(folder, c.FileName)} ({c.bytes.Length} bytes)");
        // The arguments hold the case file's bare name, so the command works only from the folder
        // the file was kept in.
        sb.AppendLine($"run again (in {folder}): dotnet {fletch} {string.Join(' ', c.args.Select(Quoted))}");
        sb.AppendLine($"make again: dotnet run -c Release --project bench/Fletch.Bench -- fuzz --seed {options.seed} --case {c.Name} --out DIR");
        sb.AppendLine("mutations:");
        foreach (var n in c.notes) sb.AppendLine("  " + n);
        if (o != null)
        {
            var lines = o.stderr.Split('\n');
            sb.AppendLine($"stderr ({lines.Length} lines; the last 40):");
            foreach (var l in lines.TakeLast(40)) sb.AppendLine("  " + (l.Length <= 400 ? l : l[..400] + "…"));
            if (o.ending == CaseEnding.BadSummary) sb.AppendLine("stdout (start):").AppendLine(o.stdout.Length <= 2000 ? o.stdout : o.stdout[..2000]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keeps the printed command usable in a shell: level-000123.yaml stays bare, while a path with
    /// a space is put in single quotes, and so is an empty argument, which would otherwise vanish.
    /// </summary>
    static string Quoted(string a) => a.Length > 0 && a.All(ch => char.IsLetterOrDigit(ch) || ch is '-' or '.' or '/' or '_') ? a : $"'{a}'";

    /// <summary>A live bar where the terminal can show one, else a plain line every tenth of the run; faults as they are found.</summary>
    void ShowProgress(Thread[] workers, FuzzTally tally, int total)
    {
        bool AllDone() => workers.All(w => !w.IsAlive);
        if (AnsiConsole.Profile.Capabilities.Interactive && !Console.IsOutputRedirected)
        {
            AnsiConsole.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask("fuzz", maxValue: total);
                    // Cases can finish between the last drain and this check, so the queue and the
                    // counts are read once more after the loop.
                    while (!AllDone())
                    {
                        // Lines are escaped before printing because square brackets in them would
                        // be taken as Spectre markup.
                        Thread.Sleep(200);
                        while (found.TryDequeue(out var line)) AnsiConsole.MarkupLine(Markup.Escape(line));
                        task.Value = tally.Done;
                        task.Description = $"{tally.Done}/{total} cases, {tally.Bad} bad";
                    }
                    while (found.TryDequeue(out var line)) AnsiConsole.MarkupLine(Markup.Escape(line));
                    task.Value = tally.Done;
                    task.Description = $"{tally.Done}/{total} cases, {tally.Bad} bad";
                });
            return;
        }
        int shown = 0;
        while (!AllDone())
        {
            Thread.Sleep(200);
            while (found.TryDequeue(out var line)) stdout.WriteLine(line);
            // Read once, so the test, the printed number and the remembered one agree while
            // workers go on counting.
            int done = tally.Done;
            // Integer division gives the tenth reached. With 50 cases, going from 4 to 5 moves it
            // from 0 to 1 and prints a line; 6 to 9 print nothing. The end of the run is left to
            // the summary, and Max avoids dividing by zero.
            if (done * 10 / Math.Max(1, total) > shown * 10 / Math.Max(1, total) && done < total)
            {
                stdout.WriteLine($"  {done}/{total} cases, {tally.Bad} bad");
                shown = done;
            }
        }
        while (found.TryDequeue(out var line)) stdout.WriteLine(line);
    }
}
