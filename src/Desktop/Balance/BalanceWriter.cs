namespace Fletch.Desktop.Balance;

/// <summary>Writes a report into its folder: report.json, the plots, then report.md, which shows them. Each file is written whole to a temporary file, then renamed over the old one.</summary>
public sealed class BalanceWriter
{
    readonly string folder;
    readonly string bundledFont;

    public BalanceWriter(string folder, string bundledFont)
    {
        this.folder = folder;
        this.bundledFont = bundledFont;
    }

    /// <summary>Writes every file; gives their names in the order written.</summary>
    public List<string> Write(BalanceReport report)
    {
        var written = new List<string>();
        Save("report.json", report.ToJson(), written);
        var plots = new BalancePlots(report, bundledFont).Save(folder);
        foreach (var (file, _) in plots) written.Add(file);
        Save("report.md", ReportMarkdown.Write(report, plots), written);
        return written;
    }

    void Save(string name, string text, List<string> written)
    {
        var path = Path.Combine(folder, name);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
        written.Add(name);
    }
}
