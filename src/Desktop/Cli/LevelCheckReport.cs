using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Desktop.Cli;

/// <summary>
/// `fletch check`: each level file checked as the game loads it (<see cref="LevelCheck"/>), and
/// what was found on standard output. As text, every error of a file on its own line
/// (`file:line: object: Component.field: message`), then the file's summary line (`file: ok`,
/// `file: 3 errors`). As JSON, one list of the errors of all the files, objects with file, line
/// (0 when the error has none), object, component, field and message, and nothing else. Exit
/// code 0 when every file is clean, 2 otherwise.
/// </summary>
public sealed class LevelCheckReport
{
    public const int Clean = 0, Broken = 2;

    readonly TextWriter stdout;

    public LevelCheckReport(TextWriter stdout) => this.stdout = stdout;

    public int Run(IReadOnlyList<string> files, bool json)
    {
        var results = new List<LevelCheckResult>(files.Count);
        foreach (var file in files)
        {
            var result = LevelCheck.Check(file);
            results.Add(result);
            if (!json) WriteText(result);
        }
        if (json) stdout.Write(Json(results));
        return results.TrueForAll(static r => r.ok) ? Clean : Broken;
    }

    void WriteText(LevelCheckResult result)
    {
        foreach (var error in result.errors) stdout.WriteLine(error.ToString());
        stdout.WriteLine(Summary(result));
    }

    /// <summary>"file: ok", or "file: 1 error", "file: 1,234 errors" (counting those left out past the loader's budget).</summary>
    public static string Summary(LevelCheckResult result) =>
        result.ok ? $"{result.file}: ok"
        : string.Create(CultureInfo.InvariantCulture, $"{result.file}: {result.errorCount:N0} {(result.errorCount == 1 ? "error" : "errors")}");

    // Quotes and letters such as '…' stay as they are: the text goes to an editor, never into a web page.
    static string Json(IReadOnlyList<LevelCheckResult> results)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var result in results)
                foreach (var e in result.errors) WriteError(w, e);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static void WriteError(Utf8JsonWriter w, LevelError e)
    {
        w.WriteStartObject();
        w.WriteString("file", e.file);
        w.WriteNumber("line", e.line);
        w.WriteString("object", e.objectPath);
        w.WriteString("component", e.component);
        w.WriteString("field", e.field);
        w.WriteString("message", e.message);
        w.WriteEndObject();
    }
}
