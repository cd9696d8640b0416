/*
 * Gathers results from all workers without a lock of its own: concurrent dictionaries and
 * interlocked counters take parallel calls to Add, while the thread showing progress polls Done
 * and Bad. Readings taken during the run may be a few cases apart from each other. FuzzRun calls
 * Summary after the workers have ended, when the numbers agree.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Fletch.Bench.Fuzz;

/// <summary>The counts of a fuzz run, filled by every worker: endings by kind, distinct faults and warnings with their first case.</summary>
public sealed class FuzzTally
{
    readonly ConcurrentDictionary<CaseEnding, int> endings = new();
    readonly ConcurrentDictionary<string, (int count, string first)> faults = new();
    readonly ConcurrentDictionary<string, (int count, string first)> warnings = new();
    int done, levels, inputs;

    public int Done => Volatile.Read(ref done);
    public int Bad => endings.Where(e => e.Key != CaseEnding.Good).Sum(e => e.Value);

    /// <summary>Counts a case; true for a warning seen for the first few times (its case is worth keeping).</summary>
    public bool Add(FuzzCase c, CaseOutcome o, string signature)
    {
        endings.AddOrUpdate(o.ending, 1, (_, n) => n + 1);
        // A bad ending needs a signature that is not null, since it becomes a dictionary key.
        if (o.ending != CaseEnding.Good) Count(faults, signature, c.Name);
        bool keep = false;
        // The |= evaluates Count each time, so later warnings are still counted once keep is true.
        // A warning repeated within a case counts once.
        foreach (var w in o.warnings.Distinct()) keep |= Count(warnings, w, c.Name) <= 3;
        if (c.kind == FuzzCase.Level) Interlocked.Increment(ref levels);
        else Interlocked.Increment(ref inputs);
        // Raised last, so a case that shows in Done is already in the other counts.
        Interlocked.Increment(ref done);
        return keep;
    }

    /// <summary>
    /// Keeps the lowest name, not the first to arrive, so the result does not depend on which
    /// worker finished first: level-000007 replaces level-000012. The update may be run again when
    /// threads collide, which is harmless as it only computes a value.
    /// </summary>
    static int Count(ConcurrentDictionary<string, (int count, string first)> into, string key, string name) =>
        into.AddOrUpdate(key, (1, name), (_, v) => (v.count + 1, string.CompareOrdinal(v.first, name) <= 0 ? v.first : name)).count;

    public string Summary(FuzzOptions options, TimeSpan wall)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"fuzz: seed {options.seed}, {levels} level and {inputs} input cases, {options.jobs} jobs, limits {options.timeLimitSeconds:0.#} s and {options.memoryLimitMegabytes} MB per case");
        sb.AppendLine($"ran {Done} cases in {wall.TotalSeconds:0.0} s wall ({Done / Math.Max(0.001, wall.TotalSeconds):0.0} cases/s)");
        endings.TryGetValue(CaseEnding.Good, out int good);
        sb.AppendLine($"good endings: {good}");
        sb.AppendLine($"bad endings: {Bad}");
        foreach (var (e, n) in endings.Where(e => e.Key != CaseEnding.Good).OrderByDescending(e => e.Value))
            sb.AppendLine($"  {CaseOutcome.Describe(e),-32} {n,6}");
        if (!faults.IsEmpty)
        {
            sb.AppendLine($"distinct faults: {faults.Count} (count, first case, what)");
            // Ties in the count are ordered by text, so their order does not hang on the
            // dictionary's.
            foreach (var (s, (count, first)) in faults.OrderByDescending(f => f.Value.count).ThenBy(f => f.Key))
                sb.AppendLine($"  {count,6}  {first}  {s}");
        }
        if (!warnings.IsEmpty)
        {
            sb.AppendLine($"warnings (not counted as bad; the first cases are kept in warnings/): {warnings.Count}");
            foreach (var (s, (count, first)) in warnings.OrderByDescending(f => f.Value.count).ThenBy(f => f.Key))
                sb.AppendLine($"  {count,6}  {first}  {s}");
        }
        return sb.ToString();
    }
}
