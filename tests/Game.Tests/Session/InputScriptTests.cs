/*
 * Checks that input files are parsed strictly, read within size limits and recorded without loss.
 * InputScript.Parse takes lines and a name for messages, while Load reads a path and puts that
 * path at the start of its errors. InputRecorder writes frames that Load must return unchanged,
 * and it has to be disposed before the file is read. Tests that need files share a temporary
 * folder field, which Dispose removes with all its contents.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// An input file is read within its limits and every value checked: a wrong type, a number that
/// is not finite or out of its range is one line naming the file, the line and the field; and
/// what the recorder writes reads back to the very same bits.
/// </summary>
public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// folder and the fixed file names below cannot collide.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-script-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row pairs a line with the start of its message. 1e39 is valid JSON but too large for a
    /// float, and 99999999999 is too large for an int. "7" and "C, Space" are refused although .NET
    /// enum parsing accepts numbers and comma-separated names. In these raw strings \n is a JSON
    /// escape, which decodes to a real line break that the message must show as '?'. The brackets
    /// in the last row balance, so it is their depth that is refused.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { """{"frame": "one"}""", "frame: expected a whole frame number" },
        { """{"frame": true}""", "frame: expected a whole frame number" },
        { """{"frame": null}""", "frame: expected a whole frame number" },
        { """{"frame": [1]}""", "frame: expected a whole frame number" },
        { """{"frame": {}}""", "frame: expected a whole frame number" },
        { """{"frame": 1.5}""", "frame: expected a whole frame number" },
        { """{"frame": 0}""", "frame: expected a whole frame number" },
        { """{"frame": 99999999999}""", "frame: expected a whole frame number" },
        { """{"frame": 1, "axis": 1e39}""", "axis: expected a number from -1 to 1" },
        { """{"frame": 1, "axis": -1.5}""", "axis: expected a number from -1 to 1" },
        { """{"frame": 1, "stick": true}""", "stick: expected a number" },
        { """{"frame": 1, "touchDx": 1e39}""", "touchDx: expected a number of pixels" },
        { """{"frame": 1, "touchY": -1e39}""", "touchY: expected a number of pixels" },
        { """{"frame": 1, "touchX": "left"}""", "touchX: expected a number" },
        { """{"frame": 1, "touchCount": 1.5}""", "touchCount: expected a whole number of touches" },
        { """{"frame": 1, "touchCount": -1}""", "touchCount: expected a whole number of touches" },
        { """{"frame": 1, "touchCount": 1e39}""", "touchCount: expected a whole number of touches" },
        { """{"frame": 1, "click": [1e39, 4]}""", "click: expected a click point" },
        { """{"frame": 1, "click": [4, null]}""", "click: expected a click point" },
        { """{"frame": 1, "screen": [1080, 1e39]}""", "screen: expected a width and height" },
        { """{"frame": 1, "screen": [100000, 1920]}""", "screen: expected a width and height" },
        { """{"frame": 1, "dt": 1e39}""", "dt: expected a frame time of 0 or between 0.001 and 0.3333 seconds" },
        { """{"frame": 1, "dt": 0.5}""", "dt: expected a frame time of 0 or between 0.001 and 0.3333 seconds" },
        { """{"frame": 1, "dt": 1e-9}""", "dt: expected a frame time of 0 or between 0.001 and 0.3333 seconds" },
        { """{"frame": 1, "dt": null}""", "dt: expected a number" },
        { """{"frame": 1, "keys": [7]}""", "keys: expected a list of key names" },
        { """{"frame": 1, "keys": ["7"]}""", "keys: '7' is not a key name" },
        { """{"frame": 1, "keys": ["C, Space"]}""", "keys: 'C, Space' is not a key name" },
        { """{"frame": 1, "keys": ["C\nC"]}""", "keys: 'C?C' is not a key name" },
        { """{"frame": 1, "ju\nmp": 1}""", "ju?mp: unknown field" },
        { "{\"frame\": 1, \"axis\": " + new string('[', 100) + new string(']', 100) + "}", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_wrong_type_or_a_number_out_of_its_range_is_one_line_naming_the_file_line_and_field(string line, string message)
    {
        // A good line goes first, so the 2 in the message has to come from counting lines.
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(["""{"frame": 1}""", line], "steer.jsonl"));

        Assert.StartsWith("steer.jsonl:2: " + message, ex.Message);
        // Matters for the rows whose key or field name holds a line break: copied as it is, it
        // would split the message in two.
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Theory]
    [InlineData("""{"frame": 1, "dt": 0}""")]
    [InlineData("""{"frame": 1, "dt": 0.001}""")]
    [InlineData("""{"frame": 1, "dt": 0.33333334}""")]
    [InlineData("""{"frame": 1, "axis": -1, "stick": 1, "touchCount": 10, "touchDx": -1000000, "click": [0, 1000000], "screen": [1, 65536]}""")]
    public void Values_at_the_ends_of_their_ranges_are_taken(string line)
    {
        // Taking the line without an exception is the point here. 0.33333334 is the float nearest
        // to one third, so the upper limit lies slightly above the 0.3333 shown in the error text.
        Assert.Equal(1, InputScript.Parse([line], "edge.jsonl").Count);
    }

    /// <summary>A file that never ends: endless short lines written into a pipe as long as the reader reads.</summary>
    string EndlessPipe(out Thread writer)
    {
        var fifo = Path.Combine(folder, "endless");
        // Waits for mkfifo to finish, as the pipe must exist before either side opens it. This
        // needs a Unix-like system.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        // A background thread does not keep the test process alive if it is still blocked on the
        // pipe.
        writer = new Thread(() =>
        {
            // Each line is 1001 bytes, far below the line limit, so only the limit on the whole
            // file can end the read.
            var line = System.Text.Encoding.ASCII.GetBytes(new string(' ', 1000) + "\n");
            try
            {
                // Opening a pipe for writing blocks until a reader opens it. That is why it
                // happens on this thread: on the test's own thread, Load would never be reached.
                using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Write);
                while (true) pipe.Write(line);
            }
            catch (IOException) { } // the reader stopped reading
        }) { IsBackground = true };
        writer.Start();
        return fifo;
    }

    public enum Source { LongFile, ZeroDevice, EndlessPipe, LongLine }

    [Theory]
    [InlineData(Source.LongFile, "the input file is larger than 64 MiB")]
    [InlineData(Source.ZeroDevice, ":1: the line is longer than 65536 bytes")]
    [InlineData(Source.EndlessPipe, "the input file is larger than 64 MiB")]
    [InlineData(Source.LongLine, ":3: the line is longer than 65536 bytes")]
    public void A_file_past_its_size_or_line_limit_is_refused_without_reading_it_whole(Source source, string message)
    {
        Thread writer = null;
        string path = Path.Combine(folder, "big.jsonl");
        switch (source)
        {
            case Source.LongFile:
                // Blank lines, each well under the line limit, adding up to just over the file limit.
                using (var f = File.Create(path))
                {
                    var blank = System.Text.Encoding.ASCII.GetBytes(new string(' ', 1023) + "\n");
                    // With <= the loop writes one line beyond the limit: 64 MiB is 65536 lines of
                    // 1024 bytes, and the file gets 65537.
                    for (long written = 0; written <= InputScript.MaxFileBytes; written += blank.Length) f.Write(blank);
                }
                break;
            case Source.ZeroDevice: path = "/dev/zero"; break;
            case Source.EndlessPipe: path = EndlessPipe(out writer); break;
            case Source.LongLine:
                File.WriteAllText(path, "{\"frame\": 1}\n\n{\"frame\": 2, \"keys\": [" + string.Join(", ", Enumerable.Repeat("\"C\"", 20000)) + "]}\n");
                break;
        }

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.StartsWith(path, ex.Message);
        Assert.Contains(message, ex.Message);
        // Only the pipe case has a writer. Load's closing of the pipe ends its loop with an
        // IOException, and the wait lets that happen before Dispose deletes the folder; the time
        // limit keeps a stuck writer from hanging the test.
        writer?.Join(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_and_ends_lines_with_cr_lf_reads_as_any_other()
    {
        var path = Path.Combine(folder, "edited.jsonl");
        // This encoding makes WriteAllText put the byte order mark before the first brace, where a
        // plain JSON parser would reject it.
        File.WriteAllText(path, "{\"frame\": 1, \"axis\": 1}\r\n{\"frame\": 3, \"axis\": 0}\r\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var script = InputScript.Load(path);

        // Two entries show that neither the carriage returns nor the final line end produce a
        // further one.
        Assert.Equal(2, script.Count);
        Assert.Equal(1f, script.For(1).axis);
        Assert.Equal(0f, script.For(3).axis);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_name_their_line()
    {
        var path = Path.Combine(folder, "binary.jsonl");
        File.WriteAllBytes(path, [.. "{\"frame\": 1}\n"u8, 0xff, 0xfe, (byte)'\n']);

        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        Assert.Equal($"{path}:2: not valid UTF-8 text", ex.Message);
    }

    /// <summary>Floats that are hard to write and read back: the smallest and largest, a negative zero, thirds and a spread of random bit patterns.</summary>
    public static IEnumerable<object[]> HardFloats()
    {
        // A fixed seed gives the same values on every run, so a failure can be repeated.
        var random = new Random(12);
        var values = new List<float> { -0f, float.Epsilon, 1f / 3f, -2f / 3f, 0.1f, 1e-30f, BitConverter.Int32BitsToSingle(0x3f7fffff), 0.033333335f };
        while (values.Count < 200)
        {
            // Next() is never negative, so it leaves the sign bit clear; the shifted 0 or 1 sets
            // that bit at random and brings in negative values.
            float v = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31));
            // Random bits can also form NaN or an infinity, which JSON numbers cannot express.
            if (float.IsFinite(v)) values.Add(v);
        }
        // Hands out the 200 values as ten cases of 20, each a single array argument.
        for (int i = 0; i < values.Count; i += 20) yield return [values.Skip(i).Take(20).ToArray()];
    }

    [Theory]
    [MemberData(nameof(HardFloats))]
    public void What_the_recorder_writes_reads_back_to_the_same_bits(float[] values)
    {
        var path = Path.Combine(folder, "recording.jsonl");
        // Each value brought into its field's range: the axis and stick within -1 … 1, touches and clicks in pixels, frame times in theirs.
        float Unit(float v) => MathF.Abs(v) <= 1f ? v : 1f / v;
        // Too large a value is replaced by the limit divided by it, so twice the limit becomes
        // 0.5. A product such as v * 7 that overflowed to infinity becomes 0.
        float Pixels(float v) => MathF.Abs(v) <= InputScript.MaxPixels ? v : InputScript.MaxPixels / v;
        // Zero, negative and unplayable values are mapped to the shortest frame time plus up to
        // 0.33 s. For v = 2, Unit gives 0.5 and so 0.165 s is added.
        float Dt(float v) => v > 0f && GameSession.IsPlayableFrameTime(v) ? v : GameSession.MinFrameTime + MathF.Abs(Unit(v)) * 0.33f;
        var frames = values.Select((v, i) => new InputFrame
        {
            axis = Unit(v), stick = Unit(-v), touchCount = 1, touchX = Pixels(v), touchY = Pixels(-v), touchDx = Pixels(v * 0.5f), touchDy = Pixels(v * 3f),
            click = new Vector2(Pixels(v), Pixels(v * 7f)),
        }).ToArray();
        // The recorder is disposed at the end of this statement, so the file is complete and
        // closed before Load opens it. Frames are numbered from 1, as 0 is refused.
        using (var recorder = new InputRecorder(path))
            for (int i = 0; i < frames.Length; i++) recorder.Write(i + 1, Dt(values[i]), frames[i], 1080, 1920);

        var script = InputScript.Load(path);

        for (int i = 0; i < frames.Length; i++)
        {
            // For comes before the read of script.frameTime below, which then holds the time of
            // this frame.
            var back = script.For(i + 1);
            var expected = frames[i];
            (float wrote, float read)[] pairs =
            [
                (expected.axis, back.axis), (expected.stick, back.stick), (expected.touchX, back.touchX), (expected.touchY, back.touchY),
                (expected.touchDx, back.touchDx), (expected.touchDy, back.touchDy), (expected.click.Value.X, back.click.Value.X),
                (expected.click.Value.Y, back.click.Value.Y), (Dt(values[i]), script.frameTime.Value),
            ];
            // Compares bits because == treats -0 and 0 as equal and would miss a lost sign.
            for (int k = 0; k < pairs.Length; k++)
                Assert.True(BitConverter.SingleToInt32Bits(pairs[k].wrote) == BitConverter.SingleToInt32Bits(pairs[k].read),
                    $"frame {i + 1}, value {k}: wrote {pairs[k].wrote:R}, read {pairs[k].read:R}");
        }
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, 1f)]
    public void A_stick_beyond_its_ends_is_recorded_as_the_engine_plays_it(float stick, float recorded)
    {
        var path = Path.Combine(folder, "stick.jsonl");
        // JSON has no infinity or NaN, so the recorder needs a finite number to write: the ends
        // become 1 or -1, and NaN becomes 0.
        using (var recorder = new InputRecorder(path)) recorder.Write(1, 1f / 30f, new InputFrame { stick = stick }, 1080, 1920);

        Assert.Equal(recorded, InputScript.Load(path).For(1).stick);
    }
}
