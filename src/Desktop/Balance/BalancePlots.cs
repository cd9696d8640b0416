using System.Globalization;
using Fletch.Game.Balance;
using ScottPlot;

namespace Fletch.Desktop.Balance;

/// <summary>
/// The report's plots, drawn with ScottPlot into PNG files: the year and the cash along the
/// track's z (each skill's median with its 10th–90th percentile band), the knock-backs per run
/// along z, a histogram of the chest rows broken, and a top-down map of the track as laid in the
/// runs of the map's seed, one strip per skill, with where that run was knocked back. The year
/// gates and the start of the chest rows (read off the map's runs) mark the z plots.
/// </summary>
public sealed class BalancePlots
{
    public const string YearFile = "year-along-z.png", CashFile = "cash-along-z.png", KnockbackFile = "knockbacks-along-z.png";
    public const string RowsFile = "rows-broken.png", MapFile = "track-map.png";

    const int Width = 1200, Height = 600;

    /// <summary>One colour per skill, in the report's order; they stay apart for red-green colour blindness.</summary>
    static readonly Color[] skillColors = [Color.FromHex("#1f6fd1"), Color.FromHex("#e08a00"), Color.FromHex("#7a7a7a"), Color.FromHex("#b0309c")];

    /// <summary>How each kind of laid item is filled on the map (ramps as in the game: cyan speeds up, orange-red slows down).</summary>
    static readonly Dictionary<string, (Color color, string name)> kindLooks = new()
    {
        [LaidKinds.Board] = (Color.FromHex("#8d5524"), "dart board"),
        [LaidKinds.Balloons] = (Color.FromHex("#e8479a"), "balloon cluster"),
        [LaidKinds.RateGate] = (Color.FromHex("#2e7dff"), "fire-rate gate"),
        [LaidKinds.RangeGate] = (Color.FromHex("#9b59ff"), "range gate"),
        [LaidKinds.Gate] = (Color.FromHex("#999999"), "gate"),
        [LaidKinds.RampUp] = (Color.FromHex("#00d4ff"), "ramp up"),
        [LaidKinds.RampDown] = (Color.FromHex("#f4511e"), "ramp down"),
        [LaidKinds.YearGate] = (Color.FromHex("#2fbf71"), "year gate"),
        [LaidKinds.Chest] = (Color.FromHex("#d4a017"), "chest box"),
    };

    /// <summary>The plots' lettering: the system's DejaVu Sans, else the bold face the game ships for its labels.</summary>
    const string FontName = "DejaVu Sans";

    readonly BalanceReport report;

    /// <param name="bundledFont">The game's own font file, for a machine without the plots' font (a fresh server has none).</param>
    public BalancePlots(BalanceReport report, string bundledFont = null)
    {
        this.report = report;
        var system = Fonts.GetTypeface(FontName, false, false);
        if (system?.FamilyName != FontName && bundledFont != null && File.Exists(bundledFont))
        {
            Fonts.AddFontFile(FontName, bundledFont, bold: false, italic: false);
            Fonts.AddFontFile(FontName, bundledFont, bold: true, italic: false);
        }
        Fonts.Default = FontName;
    }

    /// <summary>Saves every plot there is data for into <paramref name="folder"/>; gives the files with their titles.</summary>
    public List<(string file, string title)> Save(string folder)
    {
        var saved = new List<(string, string)>();
        var played = report.skills.FindAll(s => s.completed > 0);
        if (played.Count > 0)
        {
            Along(folder, YearFile, "Year of the dart along the track", "year", played, s => s.year, saved);
            Along(folder, CashFile, "Cash along the track", "cash", played, s => s.cash, saved);
            Knockbacks(folder, played, saved);
            RowsBroken(folder, played, saved);
        }
        Map(folder, saved);
        return saved;
    }

    Color ColorOf(string skill) => skillColors[Math.Max(0, report.skillNames.IndexOf(skill)) % skillColors.Length];

    void Along(string folder, string file, string title, string what, List<SkillFigures> skills, Func<SkillFigures, AlongZ> series, List<(string, string)> saved)
    {
        var plot = new Plot();
        // The bands first, then the medians over them, the first skill's widest and each its own
        // pattern, so medians that run together all stay in sight.
        foreach (var s in skills)
        {
            var along = series(s);
            if (along.z.Count == 0) continue;
            var band = plot.Add.FillY(along.z.ToArray(), along.p10.ToArray(), along.p90.ToArray());
            band.FillColor = ColorOf(s.skill).WithAlpha(0.2);
            band.LineWidth = 0;
        }
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            var along = series(s);
            if (along.z.Count == 0) continue;
            var median = plot.Add.ScatterLine(along.z.ToArray(), along.median.ToArray(), ColorOf(s.skill));
            median.LineWidth = Math.Max(1.5f, 4.5f - 1.2f * i);
            median.LinePattern = patterns[i % patterns.Length];
            median.LegendText = $"{s.skill}: median and 10th–90th percentile band ({s.completed} runs)";
        }
        Landmarks(plot);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = Plain };
        plot.Title($"{title} (seeds {report.seeds})");
        plot.XLabel("z along the track (units)");
        plot.YLabel(what);
        plot.ShowLegend(Alignment.UpperLeft);
        Save(plot, folder, file, title, saved);
    }

    static readonly LinePattern[] patterns = [LinePattern.Solid, LinePattern.Dashed, LinePattern.Dotted, LinePattern.DenselyDashed];

    /// <summary>A tick label without a thousands separator: years read 1950, not 1,950.</summary>
    static string Plain(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    void Knockbacks(string folder, List<SkillFigures> skills, List<(string, string)> saved)
    {
        var plot = new Plot();
        double bin = BalanceReport.KnockbackBin;
        double width = bin / (skills.Count + 1);
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            var bars = new List<Bar>();
            for (int b = 0; b < s.knockbacksPerRun.Count; b++)
            {
                if (s.knockbacksPerRun[b] <= 0) continue;
                bars.Add(new Bar
                {
                    Position = b * bin + (i + 1) * width, Value = s.knockbacksPerRun[b], Size = width,
                    FillColor = ColorOf(s.skill), LineWidth = 0,
                });
            }
            if (bars.Count == 0)
            {
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = $"{s.skill} ({s.completed} runs): none", FillColor = ColorOf(s.skill), LineWidth = 0 });
                continue;
            }
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = $"{s.skill} ({s.completed} runs)";
            plotted.Color = ColorOf(s.skill);
        }
        Landmarks(plot);
        plot.Axes.Margins(bottom: 0);
        plot.Title($"Knock-backs along the track, per run, in stretches of {bin:0} units (seeds {report.seeds})");
        plot.XLabel("z along the track (units); the chest box a run ends at is left out");
        plot.YLabel("knock-backs per run");
        plot.ShowLegend(Alignment.UpperLeft);
        Save(plot, folder, KnockbackFile, "Knock-backs along the track", saved);
    }

    void RowsBroken(string folder, List<SkillFigures> skills, List<(string, string)> saved)
    {
        var plot = new Plot();
        int most = skills.Max(s => s.rowsBrokenRuns.Count);
        double width = 1.0 / (skills.Count + 1);
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            var bars = new List<Bar>();
            for (int rows = 0; rows < s.rowsBrokenRuns.Count; rows++)
                bars.Add(new Bar
                {
                    Position = rows - 0.5 + (i + 1) * width, Value = 100.0 * s.rowsBrokenRuns[rows] / s.completed, Size = width,
                    FillColor = ColorOf(s.skill), LineWidth = 0,
                });
            var plotted = plot.Add.Bars(bars);
            plotted.LegendText = $"{s.skill} ({s.completed} runs)";
            plotted.Color = ColorOf(s.skill);
        }
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int rows = 0; rows < most; rows++) ticks.AddMajor(rows, rows.ToString(CultureInfo.InvariantCulture));
        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.Margins(bottom: 0);
        plot.Title($"Chest rows broken (seeds {report.seeds})");
        plot.XLabel("chest rows broken in the run");
        plot.YLabel("share of the runs (%)");
        plot.ShowLegend(Alignment.UpperCenter);
        Save(plot, folder, RowsFile, "Chest rows broken", saved);
    }

    /// <summary>Where the year gates stand and the chest rows begin, as the map's runs laid them: dashed lines on a plot along z.</summary>
    void Landmarks(Plot plot)
    {
        var track = MapRuns().FirstOrDefault()?.track;
        if (track == null) return;
        var gates = new SortedSet<float>();
        float chests = float.PositiveInfinity;
        foreach (var item in track)
        {
            if (item.kind == LaidKinds.YearGate) gates.Add(item.z);
            else if (item.kind == LaidKinds.Chest) chests = MathF.Min(chests, item.z - item.depth / 2);
        }
        bool first = true;
        foreach (float z in gates)
        {
            var line = plot.Add.VerticalLine(z, 1.5f, kindLooks[LaidKinds.YearGate].color, LinePattern.Dashed);
            if (first) line.LegendText = $"year gates (seed {report.mapSeed})";
            first = false;
        }
        if (float.IsFinite(chests))
        {
            var line = plot.Add.VerticalLine(chests, 1.5f, kindLooks[LaidKinds.Chest].color, LinePattern.Dashed);
            line.LegendText = $"first chest row (seed {report.mapSeed})";
        }
    }

    /// <summary>The runs of the map's seed that recorded their track, in the skills' order.</summary>
    IEnumerable<RunRecord> MapRuns()
    {
        foreach (var skill in report.skillNames)
            foreach (var r in report.runs)
                if (r.seed == report.mapSeed && r.skill == skill && r.track != null) yield return r;
    }

    /// <summary>
    /// The track seen from above, z to the right, one strip per skill's run of the map's seed:
    /// the track as laid in that run (what a gate gives, and which gates and clusters a set
    /// holds, follow the run, since the game draws them as the runner comes near), and a cross
    /// where that run's runner was knocked back. The runner's right is down the page, as it is
    /// for a runner running to the right; the gifts' side track runs below each strip.
    /// </summary>
    void Map(string folder, List<(string, string)> saved)
    {
        var runs = MapRuns().ToList();
        if (runs.Count == 0) return;
        var plot = new Plot();
        const double strip = 17, trackHalf = 4.5, sideNear = 5.7, sideFar = 8.1;
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        double far = 0;
        var used = new HashSet<string>();
        bool sliding = false;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // The first skill on top; y = middle − x puts the runner's right below.
            double middle = (runs.Count - 1 - i) * strip + sideFar / 2;
            double end = run.track.Count > 0 ? run.track.Max(t => t.z + t.depth / 2) + 5 : 100;
            foreach (var k in run.knockbackAt) end = Math.Max(end, k.z + 5);
            far = Math.Max(far, end);
            Area(plot, 0, end, middle - trackHalf, middle + trackHalf, Color.FromHex("#e9e9e9"));
            Area(plot, 0, end, middle - sideFar, middle - sideNear, Color.FromHex("#f4ecd8"));
            foreach (var item in run.track)
            {
                var (color, _) = kindLooks.TryGetValue(item.kind, out var look) ? look : (Color.FromHex("#444444"), item.kind);
                used.Add(item.kind);
                double depth = Math.Max(item.depth, 1.6);
                double y = middle - item.x;
                sliding |= item.slide > 0;
                if (item.slide > 0)
                    Area(plot, item.z - depth / 2, item.z + depth / 2, middle - item.slide - item.width / 2, middle + item.slide + item.width / 2, color.WithAlpha(0.2));
                bool ramp = item.kind is LaidKinds.RampUp or LaidKinds.RampDown;
                Area(plot, item.z - depth / 2, item.z + depth / 2, y - item.width / 2, y + item.width / 2, ramp ? color.WithAlpha(0.55) : color);
                if (item.kind is LaidKinds.RateGate or LaidKinds.RangeGate or LaidKinds.YearGate)
                {
                    var label = plot.Add.Text(GateLabel(item), item.z + depth / 2 + 0.6, y);
                    label.LabelFontSize = 12;
                    label.LabelBold = true;
                    label.LabelFontColor = Colors.Black;
                    label.LabelAlignment = Alignment.MiddleLeft;
                }
            }
            if (run.knockbackAt.Count > 0)
            {
                var hits = plot.Add.Markers(run.knockbackAt.Select(k => (double)k.z).ToArray(), run.knockbackAt.Select(k => middle - k.x).ToArray(),
                    MarkerShape.Eks, 16, Colors.Black);
                hits.MarkerLineWidth = 3;
                if (i == 0) hits.LegendText = "knock-back";
            }
            ticks.AddMajor(middle, $"{run.skill}{(run.error != null ? " (failed)" : "")}");
        }
        foreach (var kind in LaidKinds.all)
        {
            if (!used.Contains(kind)) continue;
            var (color, name) = kindLooks[kind];
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = name, FillColor = color, LineWidth = 0 });
        }
        if (sliding) plot.Legend.ManualItems.Add(new LegendItem { LabelText = "where one slides (faint)", FillColor = Colors.Gray.WithAlpha(0.3), LineWidth = 0 });
        plot.Axes.Left.TickGenerator = ticks;
        plot.Axes.Left.TickLabelStyle.FontSize = 16;
        plot.Axes.SetLimits(0, far, -strip / 2 + sideFar / 2 - 1, (runs.Count - 1) * strip + sideFar / 2 + strip / 2);
        plot.Grid.YAxisStyle.IsVisible = false;
        plot.Title($"Track of seed {report.mapSeed} from above, as laid in each skill's run, with that run's knock-backs (the runner's right is down; the gifts' side track runs below)");
        plot.XLabel("z along the track (units)");
        plot.ShowLegend(Edge.Bottom);
        Save(plot, folder, MapFile, $"Track of seed {report.mapSeed} from above", saved, 2400, 240 + 200 * runs.Count);
    }

    static void Area(Plot plot, double left, double right, double bottom, double top, Color color)
    {
        var r = plot.Add.Rectangle(left, right, bottom, top);
        r.FillColor = color;
        r.LineWidth = 0;
    }

    static string GateLabel(LaidItem item)
    {
        if (item.kind == LaidKinds.YearGate) return $"+{item.value:0}";
        // The gate shows its rate rounded, as the game's label does.
        int rate = (int)MathF.Round(item.value);
        return rate >= 0 ? $"+{rate}" : $"−{-rate}";
    }

    static void Save(Plot plot, string folder, string file, string title, List<(string, string)> saved, int width = Width, int height = Height)
    {
        var path = Path.Combine(folder, file);
        var temporary = Path.Combine(folder, "." + file + ".tmp.png");
        plot.SavePng(temporary, width, height);
        File.Move(temporary, path, overwrite: true);
        saved.Add((file, title));
    }
}
