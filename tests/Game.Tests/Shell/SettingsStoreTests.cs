/*
 * Checks how the settings and records stores treat the files in a config folder: good, missing,
 * corrupt, out of range, unreadable and unwritable. Each test puts a file or an obstacle in a
 * temporary folder, calls Load or Save, and then looks at three things: the returned value, the
 * entries collected in the shared log sink, and what is on the disk. Where a saved value matters,
 * it is read by a newly made store, so that it has to come from the file and not from memory.
 * FailingStream is hooked into a store's write to break a save part way.
 */
using System.Text;
using System.Text.Json.Nodes;
using Fletch.Engine.Core;
using Fletch.Game.Shell;

namespace Fletch.Game.Tests.Shell;

/// <summary>The player's settings and records files: what each kind of file on the disk gives, and what a save leaves there.</summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, since xUnit creates an instance per case; that is what lets
    /// tests assert that the folder is empty or holds a single entry.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-config-").FullName;
    readonly MemoryLogSink sink = new();
    /// <summary>
    /// Set in the constructor because a field initializer cannot refer to another instance field,
    /// here the sink.
    /// </summary>
    readonly Log log;

    public SettingsStoreTests() => log = new Log(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string SettingsPath => Path.Combine(folder, SettingsStore.FileName);

    /// <summary>
    /// Searched anew at each use, so it shows the warnings logged up to that moment. Tests that
    /// must rule out entries of other levels too look at sink.Entries itself.
    /// </summary>
    List<LogEntry> Warnings => sink.Entries.FindAll(e => e.level == LogLevel.Warning);

    /// <summary>
    /// The volumes of 0.4 and 0.25, the mute, the still camera, the 60 frames and the anti-aliasing
    /// all differ from the defaults, so one of them lost in saving or loading shows up as a
    /// difference. Other tests derive variants using "with", which leaves this shared instance
    /// unchanged.
    /// </summary>
    static readonly Settings Changed = new()
    {
        masterVolume = 0.4f, effectsVolume = 0.25f, musicVolume = 0f, muted = true, steeringSensitivity = 1.5f,
        cameraShake = false, frameRate = 60, antiAliasing = AntiAliasing.off, showFrameRate = true,
        watchLevel = true,
    };

    [Fact]
    public void Saved_settings_and_records_come_back_in_a_new_store()
    {
        Assert.True(new SettingsStore(folder, log).Save(Changed));
        // The cash is beyond the 2,147,483,647 an int can hold, so the way to the file and back
        // has to keep 64 bits.
        var records = new Records { bestCash = 12_345_678_901, bestChestRows = 7, bestDartBand = 3 };
        Assert.True(new RecordsStore(folder, log).Save(records));

        var settingsStore = new SettingsStore(folder, log);
        Assert.Equal(Changed, settingsStore.Load());
        Assert.Equal(ConfigFileState.Loaded, settingsStore.file.state);
        Assert.Equal(records, new RecordsStore(folder, log).Load());
        // Nothing of any level may be logged on a normal save and load; other tests count entries
        // and rely on this quiet.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_quietly_and_writes_nothing()
    {
        // The folder itself does not exist here, which must count as a missing file and not as an
        // error, and loading must not create it.
        var store = new SettingsStore(Path.Combine(folder, "not-yet"), log);
        var settings = store.Load();

        Assert.Equal(new Settings(), settings);
        Assert.Equal(1f, settings.masterVolume);
        Assert.Equal(30, settings.frameRate);
        Assert.False(settings.muted);
        Assert.Equal(ConfigFileState.Missing, store.file.state);
        Assert.Equal(new Records(), new RecordsStore(folder, log).Load());
        Assert.Empty(sink.Entries);
        // Covers both stores: neither the settings folder nor a records file may have appeared.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// Besides broken syntax and an empty file there is valid JSON whose root is not an object, an
    /// array for the settings and a bare string for the records. It counts as unreadable just the
    /// same.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "settings", Encoding.UTF8.GetBytes("{\"masterVolume\": 0.5,") },
        { "settings", Encoding.UTF8.GetBytes("[0.5, true]") },
        { "settings", Array.Empty<byte>() },
        { "settings", new byte[] { 0xff, 0xfe, 0x00, 0x7b, 0x01 } },
        { "records", Encoding.UTF8.GetBytes("{\"bestCash\": 10 \"bestChestRows\": 2}") },
        { "records", Encoding.UTF8.GetBytes("\"bestCash\"") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_corrupt_file_gives_the_defaults_one_warning_and_stays_byte_for_byte(string kind, byte[] content)
    {
        // The kind doubles as the file name. If a store used another name, it would find nothing,
        // its state would be Missing, and the state check below would fail.
        string path = Path.Combine(folder, kind + ".json");
        File.WriteAllBytes(path, content);
        // Taken because equal bytes alone would not show that the file was left alone: rewriting
        // it with the same content would change the time.
        var before = File.GetLastWriteTimeUtc(path);

        ConfigFile file;
        if (kind == "settings")
        {
            var store = new SettingsStore(folder, log);
            Assert.Equal(new Settings(), store.Load());
            file = store.file;
        }
        else
        {
            var store = new RecordsStore(folder, log);
            Assert.Equal(new Records(), store.Load());
            file = store.file;
        }

        Assert.Equal(ConfigFileState.Unreadable, file.state);
        // Looks at the whole sink, so a second entry of any level fails the test, not just a
        // second warning.
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(path, warning.message);
        Assert.Equal(content, File.ReadAllBytes(path));
        Assert.Equal(before, File.GetLastWriteTimeUtc(path));
        // The corrupt file must still be the folder's only entry, so no backup or temporary copy
        // may be left beside it.
        Assert.Single(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_warned_about_and_replaced_only_by_a_change()
    {
        // A folder where the file should be cannot be read, whoever runs the test.
        Directory.CreateDirectory(SettingsPath);
        // One store is used through the whole sequence, so the later save is made by a store that
        // has already failed to read its file.
        var store = new SettingsStore(folder, log);
        Assert.Equal(new Settings(), store.Load());
        Assert.Equal(ConfigFileState.Unreadable, store.file.state);
        Assert.Contains(SettingsPath, Assert.Single(Warnings).message);

        // The folder has to go first, as a file cannot be written to a path a folder occupies. The
        // second load then meets a readable file with broken content and must leave it as it is.
        Directory.Delete(SettingsPath);
        File.WriteAllText(SettingsPath, "{ broken");
        store.Load();
        Assert.Equal("{ broken", File.ReadAllText(SettingsPath));
        // The player changes a setting: now the file is written, with good values.
        Assert.True(store.Save(Changed));
        Assert.Equal(Changed, new SettingsStore(folder, log).Load());
    }

    /// <summary>
    /// Each row holds a JSON member, a reader for the property it sets, and the value expected
    /// after loading. Numbers outside a range go to the nearer end, so a volume of 3 becomes 1 and
    /// -0.5 becomes 0. Values of the wrong kind give the default: a frame rate of 60.5 gives 30,
    /// not the nearby 60. The quoted "1" is there because .NET's enum parsing accepts digits in a
    /// string, which the store must not.
    /// </summary>
    public static TheoryData<string, Func<Settings, object>, object> OutOfRange => new()
    {
        { "\"masterVolume\": 3", s => s.masterVolume, 1f },
        { "\"musicVolume\": -0.5", s => s.musicVolume, 0f },
        { "\"effectsVolume\": \"loud\"", s => s.effectsVolume, 1f },
        { "\"steeringSensitivity\": 0", s => s.steeringSensitivity, Settings.MinSensitivity },
        { "\"steeringSensitivity\": 100", s => s.steeringSensitivity, Settings.MaxSensitivity },
        { "\"frameRate\": 45", s => s.frameRate, 30 },
        { "\"frameRate\": 60.5", s => s.frameRate, 30 },
        { "\"antiAliasing\": \"fast\"", s => s.antiAliasing, AntiAliasing.automatic },
        { "\"antiAliasing\": \"1\"", s => s.antiAliasing, AntiAliasing.automatic },
        { "\"antiAliasing\": 1", s => s.antiAliasing, AntiAliasing.automatic },
        { "\"muted\": \"yes\"", s => s.muted, false },
        { "\"cameraShake\": 0", s => s.cameraShake, true },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_clamped_or_defaulted_with_one_warning_naming_file_and_key(string bad, Func<Settings, object> read, object expected)
    {
        // The good key stands before the bad one, so the check on it shows that one bad value does
        // not throw away the rest of the file.
        File.WriteAllText(SettingsPath, "{ \"showFrameRate\": true, " + bad + " }");
        var settings = new SettingsStore(folder, log).Load();

        Assert.Equal(expected, read(settings));
        // The good values beside it are taken.
        Assert.True(settings.showFrameRate);
        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(SettingsPath, warning.message);
        // Cuts the key out of the JSON member, from after the first quote up to the next one: in
        // "masterVolume": 3 the second quote is at index 13, so characters 1 to 12 are taken.
        Assert.Contains(bad[1..bad.IndexOf('"', 1)], warning.message);
    }

    /// <summary>
    /// Two bad keys share a single warning that names both, while the good dart band of 4 is kept.
    /// A negative figure is not clamped to the nearest limit as a message-free repair; it is
    /// reported like the fractional one.
    /// </summary>
    [Fact]
    public void Negative_or_fractional_records_fall_back_with_a_warning()
    {
        File.WriteAllText(Path.Combine(folder, RecordsStore.FileName), "{ \"bestCash\": -5, \"bestChestRows\": 2.5, \"bestDartBand\": 4 }");
        Assert.Equal(new Records { bestDartBand = 4 }, new RecordsStore(folder, log).Load());
        var warning = Assert.Single(sink.Entries).message;
        Assert.Contains("bestCash", warning);
        Assert.Contains("bestChestRows", warning);
    }

    /// <summary>
    /// The unknown keys must survive a save that changes something else. One is nested and has a
    /// null in its list, so a store that copied only plain values or dropped nulls would be caught.
    /// </summary>
    [Fact]
    public void Keys_the_game_does_not_know_are_written_back()
    {
        File.WriteAllText(SettingsPath, "{ \"masterVolume\": 0.5, \"language\": \"fr\", \"later\": { \"list\": [1, 2, null] } }");
        var store = new SettingsStore(folder, log);
        var settings = store.Load();
        Assert.Equal(0.5f, settings.masterVolume);

        Assert.True(store.Save(settings with { muted = true }));

        var saved = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal("fr", (string)saved["language"]);
        // Compares the structure and values, so the saved file may be indented differently from
        // the text written above.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{ \"list\": [1, 2, null] }"), saved["later"]));
        Assert.True((bool)saved["muted"]);
        Assert.True(new SettingsStore(folder, log).Load().muted);
        Assert.Empty(sink.Entries);
    }

    /// <summary>
    /// The single entry covers all three calls: loading from the impossible folder stays quiet, the
    /// first save warns, and the second returns false without warning again.
    /// </summary>
    [Fact]
    public void An_unwritable_folder_gives_one_warning_and_false_however_often_it_is_saved()
    {
        // A folder under a plain file can be made by nobody, root included.
        string blocker = Path.Combine(folder, "plain-file");
        File.WriteAllText(blocker, "");
        var store = new SettingsStore(Path.Combine(blocker, "fletch"), log);
        Assert.Equal(new Settings(), store.Load());

        Assert.False(store.Save(Changed));
        // Saves different values from the first attempt, so the silence is not explained by the
        // settings being unchanged.
        Assert.False(store.Save(Changed with { muted = false }));

        var warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.level);
        Assert.Contains(Path.Combine(blocker, "fletch", SettingsStore.FileName), warning.message);
    }

    /// <summary>
    /// The first save goes through unhindered and gives the file to protect. The second breaks
    /// after 10 bytes, fewer than the name masterVolume alone takes, so it cannot have finished.
    /// The old file stays whole only if the new content is written elsewhere and put in place once
    /// complete.
    /// </summary>
    [Fact]
    public void A_save_failing_mid_write_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var store = new SettingsStore(folder, log);
        Assert.True(store.Save(new Settings { masterVolume = 0.75f }));
        byte[] before = File.ReadAllBytes(SettingsPath);

        // Set after the first save, as the wrapper affects the writes that follow it.
        store.file.wrapWrite = inner => new FailingStream(inner, bytesBeforeFailure: 10);
        Assert.False(store.Save(Changed));

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // The settings file must be the only entry, so the partly written temporary file has to be
        // removed on failure as well.
        Assert.Equal(new[] { SettingsPath }, Directory.GetFileSystemEntries(folder));
        Assert.Contains(SettingsPath, Assert.Single(Warnings).message);
        Assert.Equal(0.75f, new SettingsStore(folder, log).Load().masterVolume);
    }

    /// <summary>Writes the first bytes through, then fails as a full disk does.</summary>
    sealed class FailingStream(Stream inner, int bytesBeforeFailure) : Stream
    {
        /// <summary>
        /// Bytes that may still pass, counted over all writes together and not for each call.
        /// </summary>
        int left = bytesBeforeFailure;

        /// <summary>
        /// Forwards to the span overload so that both ways of writing use up the same allowance.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Passes on what still fits before failing, so a partial write really reaches the
            // inner stream. With 10 left, a write of 6 succeeds and leaves 4; another write of 6
            // then puts down 4 bytes and throws. A write that fits exactly does not throw.
            int n = Math.Min(left, buffer.Length);
            inner.Write(buffer[..n]);
            left -= n;
            if (n < buffer.Length) throw new IOException("No space left on device");
        }

        /// <summary>
        /// Flushing still works after the failure. Disposing this wrapper does not close the inner
        /// stream, as Dispose is not overridden, so that stays with whoever opened it.
        /// </summary>
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        /// <summary>
        /// Reported as not seekable, in line with Seek, SetLength and the Position setter throwing;
        /// a save can only write forward through this stream.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
