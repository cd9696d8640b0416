using Fletch.Desktop.Watch;

namespace Fletch.Desktop.Tests.Watch;

/// <summary>
/// The level file's watcher against the ways editors save, on a real folder and a clock the test
/// moves: each save is reported once, only after the file has stayed still for the debounce, with
/// its new content in place; a file between a delete and a create is waited for; other files of
/// the folder (an editor's temporary and backup files) never count; and a change the folder's
/// watcher misses is found by the file's length and write time.
/// </summary>
public sealed class LevelFileWatcherTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-watch-").FullName;
    readonly ManualClock clock = new();
    readonly string path;

    const string Before = "speed: 8\n", After = "speed: 24\nmore: [1, 2, 3]\n";

    public LevelFileWatcherTests()
    {
        path = Path.Combine(folder, "level1.yaml");
        File.WriteAllText(path, Before);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Time for the system's change events to reach the watcher's thread (they stamp the test's clock, which stands still meanwhile).</summary>
    static void LetEventsArrive() => Thread.Sleep(300);

    public static TheoryData<string> Saves => new()
    {
        "written in place",
        "written in place in two pieces",
        "written to a temporary file renamed over it",
        "deleted and created again",
        "renamed to a backup and written anew",
    };

    static void Save(string how, string path, string text)
    {
        switch (how)
        {
            case "written in place":
                File.WriteAllText(path, text);
                break;
            case "written in place in two pieces":
                using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                    stream.Write(bytes, 0, 5);
                    stream.Flush();
                    Thread.Sleep(30);
                    stream.Write(bytes, 5, bytes.Length - 5);
                }
                break;
            case "written to a temporary file renamed over it":
                File.WriteAllText(path + ".tmp", text);
                File.Move(path + ".tmp", path, overwrite: true);
                break;
            case "deleted and created again":
                File.Delete(path);
                File.WriteAllText(path, text);
                break;
            case "renamed to a backup and written anew":
                File.Move(path, path + "~", overwrite: true);
                File.WriteAllText(path, text);
                break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_is_reported_once_when_the_file_has_stayed_still_for_the_debounce(string how)
    {
        using var watcher = new LevelFileWatcher(path, clock);
        Assert.Null(watcher.problem);

        Save(how, path, After);
        LetEventsArrive();

        Assert.False(watcher.Poll(), $"{how}: reported before the file was still for the debounce");
        clock.Advance(LevelFileWatcher.Debounce);
        Assert.True(watcher.Poll(), $"{how}: not reported");
        Assert.Equal(After, File.ReadAllText(path));

        // Neither the rest of the save's events nor the look at the file's length and time report it again.
        LetEventsArrive();
        clock.Advance(LevelFileWatcher.StampInterval + LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll(), $"{how}: reported twice");
        clock.Advance(LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll(), $"{how}: reported twice");
    }

    [Fact]
    public void A_deleted_file_is_waited_for_and_its_new_content_reported_once_it_is_there()
    {
        using var watcher = new LevelFileWatcher(path, clock);

        File.Delete(path);
        LetEventsArrive();
        clock.Advance(LevelFileWatcher.StampInterval + LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll(), "reported a file that is not there");

        File.WriteAllText(path, After);
        LetEventsArrive();
        Assert.False(watcher.Poll());
        clock.Advance(LevelFileWatcher.Debounce);
        Assert.True(watcher.Poll(), "the file created again was not reported");
    }

    [Fact]
    public void Other_files_of_the_folder_never_count()
    {
        using var watcher = new LevelFileWatcher(path, clock);

        foreach (var other in new[] { "level1.yaml.tmp", ".level1.yaml.swp", "level1.yaml~", "4913", "level2.yaml", "LEVEL1.YAML" })
            File.WriteAllText(Path.Combine(folder, other), After);
        File.Move(Path.Combine(folder, "level2.yaml"), Path.Combine(folder, "level3.yaml"));
        LetEventsArrive();

        clock.Advance(LevelFileWatcher.StampInterval + LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll());
        clock.Advance(LevelFileWatcher.StampInterval + LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll());
    }

    [Theory]
    [InlineData("written in place")]
    [InlineData("written to a temporary file renamed over it")]
    public void A_change_the_folders_watcher_missed_is_found_by_the_files_length_and_time(string how)
    {
        using var watcher = new LevelFileWatcher(path, clock, watchFolder: false);

        Save(how, path, After);
        Assert.False(watcher.Poll());
        clock.Advance(LevelFileWatcher.StampInterval);
        Assert.False(watcher.Poll(), "reported at once, without the debounce");
        clock.Advance(LevelFileWatcher.Debounce);
        Assert.True(watcher.Poll(), $"{how}: not found");
        clock.Advance(LevelFileWatcher.StampInterval + LevelFileWatcher.Debounce);
        Assert.False(watcher.Poll());
    }
}
