/*
 * Runs a grid of bot skills and seeds and turns the results into per-skill tables and an exit
 * code. Run checks its arguments, lists each pair of skill and seed, and lets several threads call
 * Worker, which starts this same program again for one pair. The child answers as RunOne does,
 * with one JSON line on standard output, which Worker parses back into PacingFigures. Only when no
 * worker has failed does Run write the optional JSON file and print the tables. It returns 0 when
 * all is well, 1 for bad arguments, 2 when a worker failed and 3 when a run did not complete or
 * logged errors.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fletch.Desktop.Cli;
using Fletch.Game.Autopilot;

namespace Fletch.Bench;

/// <summary>
/// How the level plays for each skill of the bot over a row of seeds: every run to the end in a
/// worker process of its own (the game's singletons make one scene per process), several at once,
/// and per skill the completion rate, the median, 10th and 90th percentile of level time, cash,
/// band reached, chest rows broken and knock-backs, and the longest stretch of each run with
/// nothing in reach (<see cref="ReachGauge"/>).
/// </summary>
public sealed class PacingBench
{
    const float Dt = 1f / 30f;
    /// <summary>How long a knock-back's hop lasts.</summary>
    const float HopSeconds = 0.5f;

    /// <summary>
    /// PacingFigures keeps its data in public fields, which the serializer skips by default. Worker
    /// and RunOne share these options; without IncludeFields the figures would come back as
    /// defaults with no error.
    /// </summary>
    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    readonly TextWriter stdout, stderr;

    public PacingBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>The worker: plays one run and prints its figures as one line of JSON.</summary>
    public int RunOne(string levelPath, string skillName, int seed)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        var skill = BotSkill.Find(skillName);
        if (skill == null) { stderr.WriteLine($"bench: --skill: unknown value '{skillName}'; give {BotSkill.Names}"); return 1; }
        try
        {
            // Worker parses the child's whole standard output as one JSON value, so nothing else
            // may be printed there during a run; messages belong on stderr.
            stdout.WriteLine(JsonSerializer.Serialize(PacingRun.Play(levelPath, skill, seed, Dt), json));
            return 0;
        }
        catch (Fletch.Engine.Level.LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }
    }

    public int Run(string levelPath, int firstSeed, int lastSeed, string skills, int jobs, float gapLimit, bool eachRun, string jsonPath)
    {
        // Made absolute before it is printed and handed to the children, so it names the same file
        // whatever directory it is read from.
        levelPath = Path.GetFullPath(levelPath ?? new LevelPaths().DefaultLevel());
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        var chosen = new List<BotSkill>();
        // Blanks and empty entries are dropped, so "a, ,b" gives two names and "," gives none,
        // which the count check below turns into an error.
        foreach (var name in skills.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var skill = BotSkill.Find(name);
            if (skill == null) { stderr.WriteLine($"bench: --skills: unknown value '{name}'; give {BotSkill.Names}"); return 1; }
            chosen.Add(skill);
        }
        if (chosen.Count == 0) { stderr.WriteLine("bench: --skills: give at least one skill"); return 1; }
        // Zero or less means choose here: half the processors, but at least one, so 8 processors
        // give 4 jobs and 1 gives 1.
        if (jobs < 1) jobs = Math.Max(1, Environment.ProcessorCount / 2);

        stdout.WriteLine($"pacing: {levelPath}, seeds {firstSeed}-{lastSeed}, {string.Join(", ", chosen.Select(s => s.name))}, {jobs} at once; " +
            $"in reach: a target within the dart's range, a gate or coin within {ReachGauge.ReachSeconds:0.#} s of running");
        var work = new List<(BotSkill skill, int seed)>();
        foreach (var skill in chosen)
            for (int seed = firstSeed; seed <= lastSeed; seed++) work.Add((skill, seed));
        // Slot i belongs to work[i], so the threads write to separate elements without a lock and
        // the order does not depend on which child ends first. With two skills and seeds 1-3, slot
        // 4 is the second skill's seed 2.
        var results = new PacingFigures[work.Count];
        var clock = Stopwatch.StartNew();
        int failed = 0;
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (skill, seed) = work[i];
            results[i] = Worker(levelPath, skill.name, seed, out string problem);
            if (results[i] == null)
            {
                Interlocked.Increment(ref failed);
                lock (stderr) stderr.WriteLine($"bench: {skill.name} seed {seed}: {problem}");
            }
        });
        clock.Stop();
        // One failed worker drops the tables for the whole grid; the code below relies on this, as
        // it reads each result without a null check.
        if (failed > 0) return 2;

        if (jsonPath != null)
            File.WriteAllLines(jsonPath, results.Select(r => JsonSerializer.Serialize(r, json)));
        bool allWell = true;
        foreach (var skill in chosen)
        {
            var runs = results.Where(r => r.skill == skill.name).OrderBy(r => r.seed).ToList();
            if (eachRun) PrintRuns(runs, gapLimit);
            // The &= does not short-circuit, so the remaining skills still get their tables after
            // one has gone badly.
            allWell &= PrintSkill(skill.name, runs, gapLimit);
        }
        stdout.WriteLine($"  {results.Length} runs in {clock.Elapsed.TotalSeconds:0.0} s wall");
        return allWell ? 0 : 3;
    }

    /// <summary>Plays one run in a child process of this bench; null with the reason when it did not give its figures.</summary>
    static PacingFigures Worker(string levelPath, string skill, int seed, out string problem)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as `dotnet Fletch.Bench.dll`, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(PacingBench).Assembly.Location);
        foreach (var a in new[] { "pacing-run", "--level", levelPath, "--skill", skill, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang: a child blocked on a full error pipe would never
        // close its output.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        problem = null;
        if (process.ExitCode != 0)
        {
            problem = $"exit {process.ExitCode}: {errors.Result.Trim()}";
            return null;
        }
        // Output that is empty or not JSON, even with exit code 0, ends up as a problem text here
        // instead of an exception inside the parallel loop.
        try { return JsonSerializer.Deserialize<PacingFigures>(output, json); }
        catch (JsonException ex) { problem = "no figures: " + ex.Message; return null; }
    }

    /// <summary>
    /// Needs at least one run for the heading; Run ensures it by refusing an empty seed range. A
    /// star marks a gap strictly above the limit.
    /// </summary>
    void PrintRuns(List<PacingFigures> runs, float gapLimit)
    {
        stdout.WriteLine($"  {runs[0].skill}: seed  completed  time (s)  cash  band (reached/end)  chest rows  knock-backs  year gates  gifts  longest gap (s)");
        foreach (var r in runs)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.seed,12}  {(r.completed ? "yes" : "NO"),9}  {r.levelSeconds,8:0.0}  {r.cash,4}  {r.bandReached,9} / {r.bandAtEnd}  {r.chestRowsBroken,10}  {r.knockbacks,11}  {r.yearGatesTaken,10}  {r.giftsCollected,5}  {r.longestGap,5:0.0} at {r.gapFrom:0.0}-{r.gapTo:0.0} (z {r.gapFromZ:0}){(r.longestGap > gapLimit ? "  *" : "")}"));
    }

    /// <summary>The skill's table; false when a run did not complete or logged errors.</summary>
    bool PrintSkill(string skill, List<PacingFigures> runs, float gapLimit)
    {
        int n = runs.Count;
        int completed = runs.Count(r => r.completed);
        stdout.WriteLine();
        stdout.WriteLine($"{skill}: {n} runs, completed {completed} ({Share(completed, n)})");
        stdout.WriteLine("                        median     p10     p90     min     max");
        Row("level time (s)", runs.Select(r => (double)r.levelSeconds), "0.0");
        Row("cash", runs.Select(r => r.cash), "0");
        Row("band reached", runs.Select(r => (double)r.bandReached), "0.#");
        Row("band at end", runs.Select(r => (double)r.bandAtEnd), "0.#");
        Row("chest rows broken", runs.Select(r => (double)r.chestRowsBroken), "0.#");
        Row("knock-backs", runs.Select(r => (double)r.knockbacks), "0.#");
        Row("year gates taken", runs.Select(r => (double)r.yearGatesTaken), "0.#");
        Row("longest gap (s)", runs.Select(r => (double)r.longestGap), "0.0");
        var bands = runs.GroupBy(r => r.bandReached).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}");
        // "band 3" counts band 3 and above, and a run that reached band 0 is in neither share.
        // Bands 0, 1, 3 and 4 give 2 of 4 (50 %) and 1 of 4 (25 %).
        stdout.WriteLine($"  runs by band reached: {string.Join(", ", bands)}; band 3: {Share(runs.Count(r => r.bandReached >= 3), n)}, band 1-2: {Share(runs.Count(r => r.bandReached is 1 or 2), n)}");
        // The sort is stable and the runs come ordered by seed, so the lowest seed is named when
        // gaps tie.
        var worst = runs.OrderByDescending(r => r.longestGap).First();
        int over = runs.Count(r => r.longestGap > gapLimit);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  longest gap: seed {worst.seed}, {worst.longestGap:0.0} s at {worst.gapFrom:0.0}-{worst.gapTo:0.0} s from z {worst.gapFromZ:0}; runs over {gapLimit:0.#} s: {over}"));
        // Two knock-backs at once leave the runner in the air for the rest of the second one's hop; longer is a fault.
        var airborne = runs.Where(r => r.airborneSeconds > HopSeconds).Select(r => string.Create(CultureInfo.InvariantCulture, $"seed {r.seed} ({r.airborneSeconds:0.0} s)")).ToList();
        if (airborne.Count > 0) stdout.WriteLine($"  runs with the runner off the track for longer than a hop: {string.Join(", ", airborne)}");
        int errors = runs.Sum(r => r.errors);
        if (errors > 0) stdout.WriteLine($"  errors logged: {errors}");
        // Long gaps and airborne time are only reported; they do not affect the result.
        return completed == n && errors == 0;
    }

    void Row(string name, IEnumerable<double> values, string format)
    {
        // Sorted once for all five columns: Percentile needs ascending order, and the first and
        // last elements are the minimum and maximum.
        var v = values.OrderBy(x => x).ToArray();
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        stdout.WriteLine($"  {name,-20} {F(Percentile(v, 0.5)),7} {F(Percentile(v, 0.1)),7} {F(Percentile(v, 0.9)),7} {F(v[0]),7} {F(v[^1]),7}");
    }

    /// <summary>The p-quantile of sorted values, linear between the two nearest ranks.</summary>
    static double Percentile(double[] sorted, double p)
    {
        // For 10, 20, 30, 40 and p 0.5, k is 1.5, so the result lies halfway between 20 and 30, at
        // 25. Capping hi at the last index keeps a single value, or p of 1, inside the array.
        double k = (sorted.Length - 1) * p;
        int lo = (int)Math.Floor(k), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (k - lo);
    }

    static string Share(int count, int of) => $"{count} of {of}, {100.0 * count / of:0} %";
}
