using System.Text.Json;
using System.Text.Json.Nodes;
using Fletch.Engine.Core;

namespace Fletch.Game.Shell;

/// <summary>
/// One JSON object file of the player's (settings, records). Loading never writes: a missing file
/// reads as empty, a corrupt or unreadable one as empty with one warning naming it, and the file
/// stays as it was until something is saved. Keys the game does not know are kept and written back.
/// Saving writes a temporary file in the same folder, flushes it to the disk and renames it over
/// the old one, so a failure mid-write leaves the old file whole; a save that fails is one warning
/// (the first time) and false, never an exception, and the game plays on.
/// </summary>
public sealed class ConfigFile
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string what;
    readonly Log log;
    JsonObject kept = new();
    bool saveWarned;

    public string path { get; }

    public ConfigFileState state { get; private set; } = ConfigFileState.NotLoaded;

    /// <summary>For tests: wraps the temporary file's stream while it is written (a stream that fails mid-write).</summary>
    public Func<Stream, Stream> wrapWrite;

    /// <summary><paramref name="what"/> names the file in warnings ("settings", "records").</summary>
    public ConfigFile(string path, string what, Log log)
    {
        this.path = path;
        this.what = what;
        this.log = log;
    }

    /// <summary>The file's object, or null when it is missing or unusable (then the caller takes its defaults).</summary>
    public JsonObject Load()
    {
        kept = new JsonObject();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            state = ConfigFileState.Missing;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable(ex.Message);
        }
        JsonNode root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            return Unreadable("not JSON: " + ex.Message);
        }
        if (root is not JsonObject obj) return Unreadable("not a JSON object");
        kept = obj;
        state = ConfigFileState.Loaded;
        return obj;
    }

    JsonObject Unreadable(string why)
    {
        state = ConfigFileState.Unreadable;
        log.Warning($"{what} file {path} could not be read ({why}); using the defaults, the file is left as it is");
        return null;
    }

    /// <summary>One warning line naming the file and the values it had wrong; nothing when there are none.</summary>
    public void WarnAbout(IReadOnlyList<string> problems)
    {
        if (problems.Count > 0) log.Warning($"{what} file {path}: {string.Join("; ", problems)}");
    }

    /// <summary>Writes <paramref name="known"/>'s keys over the kept object and saves it atomically; false (one warning, once) when it cannot.</summary>
    public bool Save(JsonObject known)
    {
        var merged = (JsonObject)kept.DeepClone();
        foreach (var (key, value) in known) merged[key] = value?.DeepClone();
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(merged, Indented);

        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var stream = wrapWrite?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (!saveWarned)
            {
                saveWarned = true;
                log.Warning($"{what} file {path} could not be saved ({ex.Message}); playing on without saving");
            }
            return false;
        }
        kept = merged;
        state = ConfigFileState.Loaded;
        return true;
    }
}
