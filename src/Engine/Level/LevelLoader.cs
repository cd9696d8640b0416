using System.Text;

namespace Fletch.Engine.Level;

/// <summary>
/// Reads a level file (levels/FORMAT.md) into a scene that has not begun: environment, assets,
/// templates and scene objects with their components. Every problem of the file is collected;
/// when there is any, a <see cref="LevelLoadException"/> carries all of them and the scene must
/// be thrown away. On success the caller begins the scene. A file past one of the
/// <see cref="LevelLimits"/> is one error at the place where it passes it.
/// </summary>
public static class LevelLoader
{
    public static void Load(string path, Scene scene, ComponentTypes types)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(types);
        byte[] bytes;
        int length;
        try { (bytes, length) = ReadAtMost(path, LevelLimits.MaxFileBytes + 1); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            scene.source = path;
            var message = ex is FileNotFoundException or DirectoryNotFoundException ? "file not found"
                : ex is UnauthorizedAccessException && Directory.Exists(path) ? "is a folder, not a level file"
                : $"cannot read the file: {ex.Message}";
            throw new LevelLoadException(new[] { new LevelError(path, 0, "", "", "", message) });
        }
        if (length > LevelLimits.MaxFileBytes)
        {
            scene.source = path;
            int line = 1 + bytes.AsSpan(0, LevelLimits.MaxFileBytes).Count((byte)'\n');
            throw new LevelLoadException(new[] { TooLarge(path, line) });
        }
        // As File.ReadAllText reads: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes, 0, length), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        Read(reader.ReadToEnd(), path, scene, types);
    }

    public static void LoadText(string yaml, string fileName, Scene scene, ComponentTypes types)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(types);
        yaml ??= "";
        if (yaml.Length > LevelLimits.MaxFileBytes / 3 && Encoding.UTF8.GetByteCount(yaml) > LevelLimits.MaxFileBytes)
        {
            scene.source = fileName ?? "";
            throw new LevelLoadException(new[] { TooLarge(fileName ?? "", LineAtByte(yaml, LevelLimits.MaxFileBytes)) });
        }
        Read(yaml, fileName, scene, types);
    }

    static void Read(string yaml, string fileName, Scene scene, ComponentTypes types)
    {
        if (scene.isRunning) throw new InvalidOperationException("A level loads into a scene that has not begun.");
        var reader = new LevelReader(fileName ?? "", scene, types);
        var errors = reader.Read(yaml);
        if (errors.Count > 0) throw new LevelLoadException(errors, reader.ErrorCount);
    }

    static LevelError TooLarge(string file, int line) =>
        new(file, line, "", "", "", $"the file goes on past {LevelLimits.MaxFileBytes / (1024 * 1024)} MiB here, the most a level file may hold");

    /// <summary>
    /// Up to <paramref name="most"/> bytes of the file, read in pieces, so a device or a pipe that
    /// never ends (/dev/zero) costs no more than a file one byte too long.
    /// </summary>
    static (byte[] bytes, int length) ReadAtMost(string path, int most)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // A file says its length (one more byte shows that it ended); a device or a pipe grows the buffer as it goes.
        var buffer = new byte[stream.CanSeek ? (int)Math.Clamp(stream.Length + 1, 1, most) : Math.Min(64 * 1024, most)];
        int length = 0;
        while (length < most)
        {
            if (length == buffer.Length) Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, most));
            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        return (buffer, length);
    }

    /// <summary>The 1-based line holding the UTF-8 byte at <paramref name="offset"/> of the text.</summary>
    static int LineAtByte(string text, int offset)
    {
        int line = 1, bytes = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            bytes += rune.Utf8SequenceLength;
            if (bytes > offset) break;
            if (rune.Value == '\n') line++;
        }
        return line;
    }
}
