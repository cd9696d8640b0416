using System.Text.Json;
using Fletch.Game.Balance;

namespace Fletch.Desktop.Balance;

/// <summary>
/// The balance report as report.json holds it: what was played (level, seeds, skills, workers,
/// wall time), each skill's figures (<see cref="SkillFigures"/>), the failed runs, and every run's
/// record; the runs of the map's seed carry the track as it was laid. Built from the runs'
/// records; an earlier report read back gives the figures to compare with.
/// </summary>
public sealed class BalanceReport
{
    /// <summary>Units of z of one bin of the knock-backs along the track.</summary>
    public const double KnockbackBin = 10;

    public string report = "fletch balance";
    public string level;
    public string seeds;
    public List<string> skillNames = new();
    public int mapSeed;
    public int jobs;
    public double wallSeconds;
    public int runCount;
    public int failedCount;
    /// <summary>The earlier report the figures are compared with; null without --compare.</summary>
    public string comparedWith;
    public List<SkillFigures> skills = new();
    public List<RunFailure> failures = new();
    public List<RunRecord> runs = new();

    public SkillFigures Skill(string name) => skills.Find(s => s.skill == name);

    /// <summary>The report of the runs: their figures spread per skill, in the skills' order.</summary>
    public static BalanceReport Build(IReadOnlyList<RunRecord> records, IReadOnlyList<string> skillNames)
    {
        var report = new BalanceReport { runs = new List<RunRecord>(records), runCount = records.Count, skillNames = new List<string>(skillNames) };
        foreach (var r in records)
            if (r.error != null) report.failures.Add(new RunFailure { seed = r.seed, skill = r.skill, error = r.error });
        report.failedCount = report.failures.Count;
        foreach (var name in skillNames)
        {
            var mine = new List<RunRecord>();
            foreach (var r in records)
                if (r.skill == name) mine.Add(r);
            report.skills.Add(Figures(name, mine));
        }
        return report;
    }

    static SkillFigures Figures(string name, List<RunRecord> runs)
    {
        var clean = runs.FindAll(r => r.error == null && r.completed);
        var f = new SkillFigures
        {
            skill = name, runs = runs.Count, completed = clean.Count, failed = runs.Count(r => r.error != null),
            completionRate = runs.Count > 0 ? clean.Count / (double)runs.Count : 0,
        };
        foreach (var metric in BalanceMetric.all)
            f.figures[metric.key] = Spread.Of(clean.ConvertAll(r => metric.read(r)));
        if (clean.Count == 0) return f;
        float step = clean[0].sampleStep;
        f.year = Along(clean, step, r => r.yearAlongZ.ConvertAll(v => (double)v), r => r.year);
        f.cash = Along(clean, step, r => r.cashAlongZ, r => r.cash);
        f.knockbackBin = KnockbackBin;
        // The last knock-back of a completed run is the chest box that ended it, left out here.
        foreach (var r in clean)
            foreach (var k in r.knockbackAt.Take(r.knockbackAt.Count - 1))
            {
                int bin = Math.Max(0, (int)(k.z / KnockbackBin));
                while (f.knockbacksPerRun.Count <= bin) f.knockbacksPerRun.Add(0);
                f.knockbacksPerRun[bin] += 1.0 / clean.Count;
            }
        foreach (var r in clean)
        {
            while (f.rowsBrokenRuns.Count <= r.chestRowsBroken) f.rowsBrokenRuns.Add(0);
            f.rowsBrokenRuns[r.chestRowsBroken]++;
        }
        return f;
    }

    /// <summary>
    /// The spread of a sampled figure at each step of z. A run that ended before a step (its
    /// runner stopped at a chest box) counts there with its final value, and one step past the
    /// furthest run shows every run's final value (the chest box that ends a run knocks it back
    /// and costs years where the runner has been already).
    /// </summary>
    static AlongZ Along(List<RunRecord> runs, float step, Func<RunRecord, List<double>> samples, Func<RunRecord, double> final)
    {
        var along = new AlongZ();
        var series = runs.ConvertAll(r => samples(r));
        int steps = series.Max(s => s.Count) + 1;
        var at = new List<double>(runs.Count);
        for (int k = 0; k < steps; k++)
        {
            at.Clear();
            for (int i = 0; i < runs.Count; i++) at.Add(k < series[i].Count ? series[i][k] : final(runs[i]));
            at.Sort();
            along.z.Add(k * (double)step);
            along.p10.Add(Percentiles.Of(at, 10));
            along.median.Add(Percentiles.Of(at, 50));
            along.p90.Add(Percentiles.Of(at, 90));
        }
        return along;
    }

    /// <summary>Sets each figure's earlier median, and each skill's earlier completion rate, from <paramref name="before"/>.</summary>
    public void CompareWith(BalanceReport before, string folder)
    {
        comparedWith = folder;
        foreach (var skill in skills)
        {
            var old = before.Skill(skill.skill);
            if (old == null) continue;
            skill.completionRateBefore = old.completionRate;
            foreach (var (key, spread) in skill.figures)
                if (old.figures.TryGetValue(key, out var was) && was.runs > 0) spread.medianBefore = was.median;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, indented);

    static readonly JsonSerializerOptions indented = new(BalanceJson.options) { WriteIndented = true };

    /// <summary>
    /// The report in <paramref name="folder"/>'s report.json, or null with <paramref name="problem"/>
    /// saying in one line (naming the file) why it cannot be read.
    /// </summary>
    public static BalanceReport Load(string folder, out string problem)
    {
        problem = null;
        var path = Path.Combine(folder, "report.json");
        try
        {
            var report = JsonSerializer.Deserialize<BalanceReport>(File.ReadAllText(path), BalanceJson.options);
            if (report?.report != "fletch balance" || report.skills == null) { problem = $"{path}: not a balance report"; return null; }
            return report;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: {(ex is FileNotFoundException or DirectoryNotFoundException ? "not found" : ex.Message)}";
        }
        catch (JsonException ex)
        {
            problem = $"{path}: not a balance report ({ex.Message})";
        }
        return null;
    }
}
