using System.Diagnostics;

namespace Fletch.Bench;

/// <summary>
/// Whole-process time of a short headless run, start-up included: each fletch.dll given plays
/// `simulate --autoplay --until-complete --seed 1` (or the arguments given) as a child process,
/// the builds taking turns run after run, since the machine is shared; then the median, the
/// fastest and the slowest run of each and the ratio of its median to the first one's. By default
/// the builds are the one `dotnet run --project src/Desktop` makes (built first) and a fresh
/// `dotnet publish` of the Release build, after `--baseline`, if given. Every build but the baseline
/// must print the same summary as the first of them (all but the allocation figures, which differ with
/// the code's history), or the comparison is of different games; the baseline may be an older game
/// whose run is of another length, so it is timed as it plays.
/// </summary>
public sealed class StartupBench
{
    readonly TextWriter stdout, stderr;
    string published; // the folder of the fresh publish, removed at the end

    public StartupBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>
    /// The steps `--phases` times, each doing a little more than the one before, so the phases of
    /// a run are the differences of their medians: the process and the command line, the level's
    /// load with the sounds and the summary, the bot's set-up with the first frame, the frames.
    /// </summary>
    static readonly (string phase, string arguments)[] Steps =
    [
        ("start-up: host, runtime, command line", "--version"),
        ("level load, sounds, summary", "simulate --frames 0 --seed 1"),
        ("bot set-up, first frame", "simulate --autoplay --frames 1 --seed 1"),
    ];

    /// <summary>What each build plays by default: one whole headless level with the bot.</summary>
    public const string DefaultArguments = "simulate --autoplay --until-complete --seed 1";

    /// <summary>The last comparison's builds in order, with their medians in seconds and the ratio of each to the first one's.</summary>
    public List<(string name, double median, double ratio)> results { get; } = new();

    public int Run(string baseline, string[] builds, int runs, string arguments, bool phases = false)
    {
        if (runs < 1) { stderr.WriteLine("bench: --runs: must be at least 1"); return 1; }
        var candidates = new List<(string name, string path)>();
        if (baseline != null) candidates.Add(("baseline", Path.GetFullPath(baseline)));
        try
        {
            if (builds is { Length: > 0 })
                foreach (var b in builds) candidates.Add((Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(b))), Path.GetFullPath(b)));
            else if (!DefaultBuilds(candidates)) return 2;
            int result = Compare(candidates, runs, arguments);
            return result == 0 && phases ? Phases(candidates, runs, arguments) : result;
        }
        finally
        {
            if (published != null && Directory.Exists(published)) Directory.Delete(published, recursive: true);
        }
    }

    int Compare(List<(string name, string path)> candidates, int runs, string arguments)
    {
        foreach (var (_, path) in candidates)
            if (!File.Exists(path)) { stderr.WriteLine($"bench: {path}: no such file"); return 1; }

        var args = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        stdout.WriteLine($"startup: `fletch {arguments}` as a child process, {runs} runs of each build taking turns; wall time per run");
        var times = candidates.Select(_ => new List<double>()).ToArray();
        string expected = null;
        for (int r = 0; r < runs; r++)
        {
            for (int i = 0; i < candidates.Count; i++)
            {
                var (seconds, output, code, error) = Play(candidates[i].path, args);
                if (code != 0) { stderr.WriteLine($"bench: {candidates[i].path}: exit {code}: {error.Trim()}"); return 2; }
                // The baseline may be an older game: it is timed, its summary not compared.
                if (candidates[i].name == "baseline") { times[i].Add(seconds); continue; }
                expected ??= output;
                if (output != expected) { stderr.WriteLine($"bench: {candidates[i].path}: its summary differs from the first build's"); return 3; }
                times[i].Add(seconds);
            }
        }

        double first = Median(times[0]);
        int width = Math.Max(10, candidates.Max(c => c.name.Length));
        stdout.WriteLine($"  {"build".PadRight(width)} {"median (s)",10} {"fastest",8} {"slowest",8} {"ratio",6}  file");
        results.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            stdout.WriteLine($"  {candidates[i].name.PadRight(width)} {Median(times[i]),10:0.000} {times[i].Min(),8:0.000} {times[i].Max(),8:0.000} {Median(times[i]) / first,6:0.00}  {candidates[i].path}");
            results.Add((candidates[i].name, Median(times[i]), Median(times[i]) / first));
        }
        return 0;
    }

    /// <summary>
    /// Each build's run in phases: the steps and the whole run, builds and steps taking turns, and
    /// per build the median of each step less the one before it (the last phase is the frames).
    /// </summary>
    int Phases(List<(string name, string path)> candidates, int runs, string arguments)
    {
        var steps = Steps.Append((phase: "the frames", arguments)).ToArray();
        stdout.WriteLine($"phases: {steps.Length} steps per build, {runs} runs of each taking turns; medians, and each less the step before it");
        var times = new List<double>[candidates.Count, steps.Length];
        for (int i = 0; i < candidates.Count; i++)
            for (int k = 0; k < steps.Length; k++) times[i, k] = new List<double>();
        for (int r = 0; r < runs; r++)
            for (int k = 0; k < steps.Length; k++)
                for (int i = 0; i < candidates.Count; i++)
                {
                    var (seconds, _, code, error) = Play(candidates[i].path, steps[k].arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
                    if (code != 0) { stderr.WriteLine($"bench: {candidates[i].path} {steps[k].arguments}: exit {code}: {error.Trim()}"); return 2; }
                    times[i, k].Add(seconds);
                }

        int width = Math.Max(10, candidates.Max(c => c.name.Length));
        stdout.WriteLine($"  {"phase",-40} {"step",-45}" + string.Concat(candidates.Select(c => " " + c.name.PadLeft(width))));
        for (int k = 0; k < steps.Length; k++)
        {
            var line = $"  {steps[k].phase,-40} {"`" + steps[k].arguments + "`",-45}";
            for (int i = 0; i < candidates.Count; i++)
            {
                double ms = 1000 * (Median(times[i, k]) - (k > 0 ? Median(times[i, k - 1]) : 0));
                line += " " + $"{ms:0} ms".PadLeft(width);
            }
            stdout.WriteLine(line);
        }
        return 0;
    }

    /// <summary>The build `dotnet run` makes and a fresh publish, both from this checkout.</summary>
    bool DefaultBuilds(List<(string name, string path)> candidates)
    {
        var root = RepositoryRoot();
        if (root == null) { stderr.WriteLine("bench: no checkout found above the bench (Fletch.slnx); name the builds with --fletch"); return false; }
        var project = Path.Combine(root, "src", "Desktop");
        if (!Dotnet($"build \"{project}\"")) return false;
        published = Path.Combine(Path.GetTempPath(), $"fletch-startup-{Environment.ProcessId}");
        if (!Dotnet($"publish \"{project}\" -c Release -o \"{published}\"")) return false;
        candidates.Add(("run", Path.Combine(project, "bin", "Debug", "net10.0", "fletch.dll")));
        candidates.Add(("publish", Path.Combine(published, "fletch.dll")));
        return true;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) return dir.FullName;
        return null;
    }

    bool Dotnet(string arguments)
    {
        stdout.WriteLine($"  dotnet {arguments}");
        var start = new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        stderr.WriteLine($"bench: dotnet {arguments}: exit {p.ExitCode}");
        stderr.WriteLine(output.Result + error);
        return false;
    }

    static (double seconds, string output, int code, string error) Play(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        clock.Stop();
        var kept = output.Split('\n').Where(l => !AllocationFigures.Any(f => l.Contains(f, StringComparison.Ordinal)));
        return (clock.Elapsed.TotalSeconds, string.Join('\n', kept), p.ExitCode, error.Result);
    }

    // The summary's allocation figures: the runtime's own rare work can show in one run's figures and not the next.
    static readonly string[] AllocationFigures = ["\"allocatedBytesPerFrame\"", "\"framesThatAllocated\"", "\"botAllocatedBytesPerFrame\""];

    static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
