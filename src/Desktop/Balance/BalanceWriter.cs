namespace Fletch.Desktop.Balance;

/// <summary>Writes a report into its folder: report.json, the plots, then report.md, which shows them. Each file is written whole to a temporary file, then renamed over the old one.</summary>
public sealed class BalanceWriter
{
    readonly string folder;

    public BalanceWriter(string folder) => this.folder = folder;

    /// <summary>Writes every file; gives their names in the order written.</summary>
    public List<string> Write(BalanceReport report)
    {
        var written = new List<string>();
        Save("report.json", report.ToJson(), written);
        var plots = new BalancePlots(report).Save(folder);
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
