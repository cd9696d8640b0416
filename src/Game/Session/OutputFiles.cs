namespace Fletch.Game.Session;

/// <summary>
/// Opens a run's output files together: each is opened (or made) for writing without emptying it,
/// and only once every one of them is open are they emptied, so an output that cannot be written
/// leaves the others as they were. Failures are <see cref="OutputFileException"/>, one line naming the file.
/// </summary>
public sealed class OutputFiles
{
    readonly List<(FileStream stream, string path, bool made)> opened = new();

    /// <summary>Opens the file for writing, as it is; <paramref name="what"/> names it in messages ("trace", "recording").</summary>
    public FileStream Open(string path, string what)
    {
        if (Directory.Exists(path)) throw new OutputFileException($"{path}: cannot write the {what} file: it is a folder");
        bool existed = File.Exists(path);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1 << 16);
            opened.Add((stream, path, !existed));
            return stream;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new OutputFileException($"{path}: cannot write the {what} file: {ex.Message}");
        }
    }

    /// <summary>Empties every file opened so far; call it once all are open. A pipe or a device is left as it is.</summary>
    public void Empty()
    {
        foreach (var (stream, path, _) in opened)
        {
            try
            {
                if (stream.CanSeek && stream.Length > 0) stream.SetLength(0);
            }
            catch (IOException ex)
            {
                throw new OutputFileException($"{path}: cannot empty the file: {ex.Message}");
            }
        }
    }

    /// <summary>Closes what was opened and removes the files this set made, when the run cannot go ahead.</summary>
    public void Abandon()
    {
        foreach (var (stream, path, made) in opened)
        {
            stream.Dispose();
            if (!made) continue;
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        opened.Clear();
    }
}
