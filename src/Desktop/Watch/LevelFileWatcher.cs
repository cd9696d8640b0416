namespace Fletch.Desktop.Watch;

/// <summary>
/// Tells when the level file was saved, however the editor saves it: written in place, written to
/// a temporary file renamed over it, or deleted and created again. A <see cref="FileSystemWatcher"/>
/// on the file's folder notes each change to its name (its events only stamp the time, on the
/// watcher's own thread); a look at the file's length and write time every
/// <see cref="StampInterval"/> catches a change the watcher missed. <see cref="Poll"/>, called once a
/// frame, reports a save once no change has come for <see cref="Debounce"/>, so a burst of events
/// is one save and a file still being written is not read; while the file is not there (between a
/// delete and a create) it waits for it.
/// </summary>
public sealed class LevelFileWatcher : IDisposable
{
    /// <summary>How long the file must stay still before a save is reported.</summary>
    public static readonly TimeSpan Debounce = TimeSpan.FromMilliseconds(100);

    /// <summary>How often the file's length and write time are looked at, for changes the folder's watcher missed.</summary>
    public static readonly TimeSpan StampInterval = TimeSpan.FromMilliseconds(200);

    const long NoChange = long.MinValue;

    readonly string name;
    readonly TimeProvider clock;
    readonly FileSystemWatcher watcher;
    readonly FileInfo info;
    // The clock's timestamp of the latest change not yet reported; written by the watcher's thread.
    long changedAt = NoChange;
    long stampedAt;
    (bool there, long length, DateTime written) seen;

    /// <summary>The file watched, as a full path (a link's final target).</summary>
    public string path { get; }

    /// <summary>Why the folder cannot be watched (only the length and write time are then looked at); null when it is.</summary>
    public string problem { get; }

    /// <summary>
    /// Watches <paramref name="levelPath"/> on <paramref name="clock"/> (the system's when null);
    /// without <paramref name="watchFolder"/> only the file's length and write time tell a change,
    /// as when the folder's watcher misses one.
    /// </summary>
    public LevelFileWatcher(string levelPath, TimeProvider clock = null, bool watchFolder = true)
    {
        this.clock = clock ?? TimeProvider.System;
        path = Target(Path.GetFullPath(levelPath));
        name = Path.GetFileName(path);
        info = new FileInfo(path);
        seen = Stamp();
        stampedAt = this.clock.GetTimestamp();
        if (!watchFolder) return;
        try
        {
            watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
                IncludeSubdirectories = false,
            };
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += OnRename;
            // Events were lost (the watcher's buffer ran over): one of them may have been ours.
            watcher.Error += (_, _) => Changed();
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // The system's limit of watches reached, or a folder that cannot be watched.
            watcher?.Dispose();
            watcher = null;
            problem = ex.Message;
        }
    }

    /// <summary>
    /// True once, when the file was changed and has stayed as it is for <see cref="Debounce"/>,
    /// and is there to be read. Cheap: one clock read a frame, and a look at the file every
    /// <see cref="StampInterval"/>.
    /// </summary>
    public bool Poll()
    {
        long now = clock.GetTimestamp();
        if (clock.GetElapsedTime(stampedAt, now) >= StampInterval)
        {
            stampedAt = now;
            var stamp = Stamp();
            // Only when the watcher has not noted it: its time is the earlier, truer one.
            if (stamp != seen) Interlocked.CompareExchange(ref changedAt, now, NoChange);
            seen = stamp;
        }
        long at = Volatile.Read(ref changedAt);
        if (at == NoChange || clock.GetElapsedTime(at, now) < Debounce) return false;
        // A change that came meanwhile starts the wait again.
        if (Interlocked.CompareExchange(ref changedAt, NoChange, at) != at) return false;
        seen = Stamp();
        // Not there: deleted, to be created again; that change is reported when it comes.
        return seen.there;
    }

    void OnChange(object sender, FileSystemEventArgs e)
    {
        if (IsOurs(e.Name)) Changed();
    }

    void OnRename(object sender, RenamedEventArgs e)
    {
        // Renamed over the file (a temporary file saved), or the file renamed away (a backup kept).
        if (IsOurs(e.Name) || IsOurs(e.OldName)) Changed();
    }

    void Changed() => Volatile.Write(ref changedAt, clock.GetTimestamp());

    bool IsOurs(string changed) =>
        string.Equals(changed, name, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    (bool there, long length, DateTime written) Stamp()
    {
        info.Refresh();
        return info.Exists ? (true, info.Length, info.LastWriteTimeUtc) : (false, 0, default);
    }

    /// <summary>The file a link leads to in the end, whose folder the saves happen in; the path itself when it is no link.</summary>
    static string Target(string full)
    {
        try
        {
            var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
            return target != null ? Path.GetFullPath(target.FullName) : full;
        }
        catch (IOException) { return full; }
        catch (UnauthorizedAccessException) { return full; }
    }

    public void Dispose() => watcher?.Dispose();
}
