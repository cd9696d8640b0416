/*
 * Turns a finished BalanceReport and the list of saved plots into one Markdown string, which
 * BalanceWriter stores beside the images. Write appends the sections from top to bottom to a
 * single StringBuilder and touches no files itself. The medians and percentiles arrive ready-made;
 * only percentages and changes are worked out here. CompareWith has to run on the report
 * beforehand for the comparison columns to appear, since they hang on comparedWith.
 */
using System.Globalization;
using System.Text;

namespace Fletch.Desktop.Balance;

/// <summary>
/// report.md: what was played, then a table per figure with each skill's median and 10th and
/// 90th percentiles (with --compare, the earlier median and the change), the plots, and the
/// failed runs with their seed, skill and error.
/// </summary>
public static class ReportMarkdown
{
    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    public static string Write(BalanceReport report, IReadOnlyList<(string file, string title)> plots)
    {
        var md = new StringBuilder();
        bool compare = report.comparedWith != null;
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine(Invariant($"Level `{report.level}`, seeds {report.seeds}, skills {string.Join(", ", report.skillNames)}: {report.runCount} bot runs on {report.jobs} workers in {report.wallSeconds:0.0} s."));
        md.AppendLine(Invariant($"The figures are read from the runs that completed the level without an error; {report.failedCount} failed (listed at the end)."));
        if (compare) md.AppendLine().AppendLine($"Compared with the earlier report in `{report.comparedWith}`: \"before\" is its median, \"change\" this one's less it.");
        md.AppendLine();

        md.AppendLine("## Completion").AppendLine();
        md.Append("| skill | runs | completed | failed | completion rate |");
        // The two comparison columns must be added alike to heading, rule and rows, or the table
        // falls out of step.
        md.AppendLine(compare ? " before | change |" : "");
        md.Append("|---|---:|---:|---:|---:|").AppendLine(compare ? "---:|---:|" : "");
        foreach (var s in report.skills)
        {
            md.Append(Invariant($"| {s.skill} | {s.runs} | {s.completed} | {s.failed} | {s.completionRate * 100:0.0}% |"));
            // A skill the earlier report lacks has a null rate and gets dashes. A rate going from
            // 0.85 to 0.9 reads "85.0% | +5.0 pts".
            if (compare)
                md.Append(s.completionRateBefore is double was
                    ? Invariant($" {was * 100:0.0}% | {Signed((s.completionRate - was) * 100, 1)} pts |")
                    : " – | – |");
            md.AppendLine();
        }
        md.AppendLine();

        foreach (var metric in BalanceMetric.all)
        {
            md.AppendLine($"## {metric.title}{(metric.unit.Length > 0 ? $" ({metric.unit.Trim()})" : "")}").AppendLine();
            md.Append("| skill | runs | median | 10th percentile | 90th percentile |").AppendLine(compare ? " before | change |" : "");
            md.Append("|---|---:|---:|---:|---:|").AppendLine(compare ? "---:|---:|" : "");
            foreach (var s in report.skills)
            {
                // The key must exist; Build fills in every metric, even for a skill with no
                // completed run.
                var spread = s.figures[metric.key];
                md.Append(Invariant($"| {s.skill} | {spread.runs} | {Number(spread.median, metric.decimals)} | {Number(spread.p10, metric.decimals)} | {Number(spread.p90, metric.decimals)} |"));
                if (compare) md.Append(Change(spread, metric.decimals));
                md.AppendLine();
            }
            md.AppendLine();
        }

        if (plots.Count > 0)
        {
            md.AppendLine("## Plots").AppendLine();
            // The bare file name resolves only while the images lie in the report's own folder.
            foreach (var (file, title) in plots) md.AppendLine($"### {title}").AppendLine().AppendLine($"![{title}]({file})").AppendLine();
        }

        md.AppendLine("## Failed runs").AppendLine();
        if (report.failures.Count == 0) md.AppendLine("None.");
        else
        {
            md.AppendLine("| seed | skill | error |").AppendLine("|---:|---|---|");
            // An unescaped bar in the error text would split the cell.
            foreach (var f in report.failures) md.AppendLine($"| {f.seed} | {f.skill} | {f.error.Replace("|", "\\|")} |");
        }
        return md.ToString();
    }

    static string Change(Spread spread, int decimals)
    {
        if (spread.medianBefore is not double was || double.IsNaN(was) || double.IsNaN(spread.median)) return " – | – |";
        double change = spread.median - was;
        // Dividing by the absolute value keeps the share's sign that of the change: −40 to −30
        // gives +10 (+25%). An earlier median of zero has no share.
        string share = was != 0 ? Invariant($" ({Signed(change / Math.Abs(was) * 100, 0)}%)") : "";
        return $" {Number(was, decimals)} | {Signed(change, decimals)}{share} |";
    }

    /// <summary>
    /// With 0 decimals, one digit still shows when needed: 12.5 stays "12.5", 12 is "12"; with 2 it
    /// is "12.50".
    /// </summary>
    static string Number(double v, int decimals) => double.IsNaN(v) ? "–" : v.ToString(decimals == 0 ? "0.#" : "0." + new string('0', decimals), invariant);

    static string Signed(double v, int decimals)
    {
        var text = Math.Abs(v).ToString(decimals == 0 ? "0.#" : "0." + new string('0', decimals), invariant);
        // Tested after rounding, so −0.04 to one decimal gives "0.0" without a sign.
        if (text.TrimStart('0', '.').Length == 0) return text;
        return (v > 0 ? "+" : "−") + text;
    }

    /// <summary>
    /// The FormattableString parameter delays formatting, so numbers get a decimal point whatever
    /// the machine's culture.
    /// </summary>
    static string Invariant(FormattableString s) => s.ToString(invariant);
}
