using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>A recording or trace on disk holds whole lines at every moment, and everything once flushed or closed.</summary>
public sealed class JsonLinesFileTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-lines-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Lines of this many characters of padding, written until the file has gone to disk several times.</summary>
    [Theory]
    [InlineData(10)]
    [InlineData(1000)]
    [InlineData(30000)]
    [InlineData(100000)]
    public void What_reaches_the_disk_is_always_whole_lines_and_all_of_them_at_the_end(int padding)
    {
        var path = Path.Combine(folder, "run.jsonl");
        var pad = new string('x', padding);
        int lines = 3 * JsonLinesFile.PendingLimit / (padding + 20) + 3;
        using (var file = new JsonLinesFile(path, "recording"))
        {
            for (int i = 1; i <= lines; i++)
            {
                var w = file.BeginLine();
                w.WriteStartObject();
                w.WriteNumber("frame", i);
                w.WriteString("pad", pad);
                w.WriteEndObject();
                file.EndLine();
                // Read as another process would while the game runs.
                var now = File.ReadAllBytes(path);
                Assert.True(now.Length == 0 || now[^1] == (byte)'\n', $"line {i}: the file ends inside a line");
            }
        }
        var all = File.ReadAllLines(path);
        Assert.Equal(lines, all.Length);
        Assert.StartsWith($"{{\"frame\":{lines},", all[^1]);
    }

    [Fact]
    public void Lines_wait_in_memory_no_longer_than_a_second()
    {
        var path = Path.Combine(folder, "slow.jsonl");
        using var file = new JsonLinesFile(path, "recording");
        void Line(int n)
        {
            var w = file.BeginLine();
            w.WriteStartObject();
            w.WriteNumber("frame", n);
            w.WriteEndObject();
            file.EndLine();
        }
        Line(1);
        Thread.Sleep(JsonLinesFile.FlushInterval + TimeSpan.FromMilliseconds(50));
        Line(2);
        Assert.Equal(new[] { "{\"frame\":1}", "{\"frame\":2}" }, File.ReadAllLines(path));
    }
}
