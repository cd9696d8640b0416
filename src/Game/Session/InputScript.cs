using System.Text.Json;
using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>
/// Per-frame input for headless runs, read from JSON Lines: one object per line with
/// <c>frame</c> (1 is the first frame) and any of <c>axis</c>, <c>stick</c>, <c>touchCount</c>,
/// <c>touchDx</c>, <c>touchDy</c>, <c>touchX</c>, <c>touchY</c>, <c>keys</c> (names such as "C"),
/// <c>click</c> ([x, y] in screen pixels, origin bottom left), <c>dt</c> (the frame time in
/// seconds) and <c>screen</c> ([width, height] in pixels). Axis, stick, touch, dt and screen
/// values hold until a later line changes them; keys and clicks count only for the frame of their
/// line. Lines must come in frame order. An optional first line <c>{"seed": N}</c> gives the seed
/// the run started with, and a frame's <c>seed</c> the seed "Next" loaded the level with during
/// that frame. <c>paused</c> plays a frame paused (drawn, not ticked) and <c>restart</c> starts the
/// level again with the same seed before the frame. A window's recording writes this format.
/// </summary>
public sealed class InputScript
{
    /// <summary>The most an input file may hold: about 1.7 million recorded frames, 16 hours of play at 30 frames a second.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The most one line may hold, in bytes; a recorded line takes well under a hundred.</summary>
    public const int MaxLineBytes = 64 << 10;

    /// <summary>The last frame a script may name: over 90 hours of play at 30 frames a second.</summary>
    public const int MaxFrame = 10_000_000;

    /// <summary>The most touches a line may give.</summary>
    public const int MaxTouches = 10;

    /// <summary>How far from the screen's corner a touch or click may be, in pixels either way.</summary>
    public const float MaxPixels = 1_000_000f;

    /// <summary>The widest and tallest screen a line may give, in pixels.</summary>
    public const int MaxScreenSide = 65536;

    readonly List<InputLine> lines = new();
    int next;
    InputFrame held;

    public int Count => lines.Count;

    /// <summary>The frame of the last line; 0 for an empty script.</summary>
    public int LastFrame => lines.Count == 0 ? 0 : lines[^1].frame;

    /// <summary>The frame time the lines read so far give; null while none gave one.</summary>
    public float? frameTime { get; private set; }

    /// <summary>The screen size the lines read so far give; 0 × 0 while none gave one.</summary>
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>Whether the frame <see cref="For"/> last read is played paused (its line says <c>paused</c>).</summary>
    public bool paused { get; private set; }

    /// <summary>Whether the level restarts before the frame <see cref="For"/> last read (its line says <c>restart</c>).</summary>
    public bool restart { get; private set; }

    /// <summary>The seed the first line gives the run; null when the script gives none.</summary>
    public int? seed { get; private set; }

    // The seed the lines read so far give the next reload, until it takes it.
    int? reloadSeed;

    /// <summary>
    /// Reads and checks the file within <see cref="MaxFileBytes"/> and <see cref="MaxLineBytes"/>
    /// (a device or a pipe is read the same way, never to its end); throws
    /// <see cref="InputScriptException"/> with one line naming the file, and the line when there is one.
    /// </summary>
    public static InputScript Load(string path)
    {
        if (Directory.Exists(path)) throw new InputScriptException($"{path}: cannot read the input file: it is a folder");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
            return Parse(ReadLines(stream, path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: cannot read the input file: {ex.Message}");
        }
    }

    /// <summary>The file's lines, decoded one at a time as they are read, so a file is never held whole.</summary>
    static IEnumerable<string> ReadLines(Stream stream, string path)
    {
        var utf8 = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        var chunk = new byte[1 << 16];
        var line = new byte[MaxLineBytes];
        int length = 0, number = 1;
        long total = 0;
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            total += read;
            if (total > MaxFileBytes)
                throw new InputScriptException($"{path}: the input file is larger than {MaxFileBytes >> 20} MiB, the most it may hold");
            int at = 0;
            while (at < read)
            {
                int end = Array.IndexOf(chunk, (byte)'\n', at, read - at);
                int count = (end < 0 ? read : end) - at;
                if (length + count > MaxLineBytes)
                    throw new InputScriptException($"{path}:{number}: the line is longer than {MaxLineBytes} bytes, the most a line may hold");
                Array.Copy(chunk, at, line, length, count);
                length += count;
                if (end < 0) break;
                yield return Decode(utf8, line, length, path, number);
                length = 0;
                number++;
                at = end + 1;
            }
        }
        if (length > 0) yield return Decode(utf8, line, length, path, number);
    }

    static string Decode(System.Text.Encoding utf8, byte[] line, int length, string path, int number)
    {
        var bytes = line.AsSpan(0, length);
        // A byte order mark may start the file, as an editor saves it.
        if (number == 1 && bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try { return utf8.GetString(bytes); }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InputScriptException($"{path}:{number}: not valid UTF-8 text");
        }
    }

    /// <summary>Checks the lines, given as text; throws <see cref="InputScriptException"/> at the first bad one.</summary>
    public static InputScript Parse(IEnumerable<string> text, string fileName)
    {
        var script = new InputScript();
        int lastFrame = 0, number = 0;
        bool first = true;
        foreach (var raw in text)
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0) continue;
            string where = $"{fileName}:{number}";
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{where}: expected a JSON object");
                bool header = first && !root.TryGetProperty("frame", out _) && root.TryGetProperty("seed", out _);
                first = false;
                if (header)
                {
                    foreach (var p in root.EnumerateObject())
                        if (p.Name != "seed") throw new InputScriptException($"{where}: {Printable(p.Name)}: unknown field");
                    script.seed = Seed(root.GetProperty("seed"), where);
                    continue;
                }
                if (!root.TryGetProperty("frame", out var fr) || !WholeNumber(fr, 1, MaxFrame, out int frame))
                    throw new InputScriptException($"{where}: frame: expected a whole frame number from 1 to {MaxFrame}");
                if (frame < lastFrame) throw new InputScriptException($"{where}: frame: {frame} comes after frame {lastFrame}");
                lastFrame = frame;
                var l = new InputLine { frame = frame };
                ref var f = ref l.input;
                const string axisRange = "a number from -1 to 1";
                string pixels = $"a number of pixels from {-MaxPixels} to {MaxPixels}";
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "frame": break;
                        case "axis": f.axis = Number(p, where, -1f, 1f, axisRange); l.Give(InputLine.Axis); break;
                        case "stick": f.stick = Number(p, where, -1f, 1f, axisRange); l.Give(InputLine.Stick); break;
                        case "touchCount":
                            if (!WholeNumber(p.Value, 0, MaxTouches, out f.touchCount))
                                throw new InputScriptException($"{where}: touchCount: expected a whole number of touches from 0 to {MaxTouches}");
                            l.Give(InputLine.TouchCount);
                            break;
                        case "touchDx": f.touchDx = Number(p, where, -MaxPixels, MaxPixels, pixels); l.Give(InputLine.TouchDx); break;
                        case "touchDy": f.touchDy = Number(p, where, -MaxPixels, MaxPixels, pixels); l.Give(InputLine.TouchDy); break;
                        case "touchX": f.touchX = Number(p, where, -MaxPixels, MaxPixels, pixels); l.Give(InputLine.TouchX); break;
                        case "touchY": f.touchY = Number(p, where, -MaxPixels, MaxPixels, pixels); l.Give(InputLine.TouchY); break;
                        case "keys": f.keys = Keys(p, where); break;
                        case "click":
                            var v = p.Value;
                            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                                || !InRange(v[0], -MaxPixels, MaxPixels, out float cx) || !InRange(v[1], -MaxPixels, MaxPixels, out float cy))
                                throw new InputScriptException($"{where}: click: expected a click point [x, y] of pixels from {-MaxPixels} to {MaxPixels}");
                            f.click = new System.Numerics.Vector2(cx, cy);
                            break;
                        case "dt":
                            l.dt = Number(p, where, 0f, GameSession.MaxFrameTime, $"a frame time of 0 or {GameSession.FrameTimeRange}");
                            if (!GameSession.IsPlayableFrameTime(l.dt))
                                throw new InputScriptException($"{where}: dt: expected a frame time of 0 or {GameSession.FrameTimeRange}");
                            l.Give(InputLine.FrameTime);
                            break;
                        case "screen":
                            var s = p.Value;
                            if (s.ValueKind != JsonValueKind.Array || s.GetArrayLength() != 2
                                || !WholeNumber(s[0], 1, MaxScreenSide, out l.screenWidth) || !WholeNumber(s[1], 1, MaxScreenSide, out l.screenHeight))
                                throw new InputScriptException($"{where}: screen: expected a width and height of whole pixels, 1 to {MaxScreenSide}");
                            l.Give(InputLine.Screen);
                            break;
                        case "seed": l.seed = Seed(p.Value, where); break;
                        case "paused": l.paused = Flag(p, where); break;
                        case "restart": l.restart = Flag(p, where); break;
                        default: throw new InputScriptException($"{where}: {Printable(p.Name)}: unknown field");
                    }
                }
                script.lines.Add(l);
            }
            catch (JsonException ex)
            {
                throw new InputScriptException($"{where}: not valid JSON: {ex.Message}");
            }
        }
        return script;
    }

    /// <summary>A finite number within the range, as the float it reads as.</summary>
    static bool InRange(JsonElement e, float min, float max, out float value)
    {
        value = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value) && value >= min && value <= max;
    }

    static bool Flag(JsonProperty p, string where) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InputScriptException($"{where}: {p.Name}: expected true or false"),
    };

    static int Seed(JsonElement e, string where) =>
        WholeNumber(e, int.MinValue, int.MaxValue, out int seed) ? seed
            : throw new InputScriptException($"{where}: seed: expected a whole number from {int.MinValue} to {int.MaxValue}");

    static bool WholeNumber(JsonElement e, int min, int max, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= min && value <= max;
    }

    static float Number(JsonProperty p, string where, float min, float max, string what)
    {
        if (p.Value.ValueKind != JsonValueKind.Number) throw new InputScriptException($"{where}: {p.Name}: expected a number");
        return InRange(p.Value, min, max, out float value) ? value : throw new InputScriptException($"{where}: {p.Name}: expected {what}");
    }

    static Key[] Keys(JsonProperty p, string where)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw new InputScriptException($"{where}: keys: expected a list of key names");
        var keys = new List<Key>();
        foreach (var k in p.Value.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String) throw new InputScriptException($"{where}: keys: expected a list of key names");
            string name = k.GetString();
            // The name exactly: Enum.TryParse also takes numbers ("7") and lists ("C, Space"), which the recorder could not write back.
            if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || key == Key.None || key.ToString() != name)
                throw new InputScriptException($"{where}: keys: '{Printable(name)}' is not a key name");
            keys.Add(key);
        }
        return keys.ToArray();
    }

    /// <summary>A name from the file as a message can show it: on one line and short.</summary>
    static string Printable(string name)
    {
        const int Longest = 40;
        var b = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (b.Length >= Longest) { b.Append('…'); break; }
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }

    /// <summary>The seed the lines read so far give the next reload, once; null when they give none.</summary>
    public int? TakeReloadSeed()
    {
        var given = reloadSeed;
        reloadSeed = null;
        return given;
    }

    /// <summary>The frame time the lines up to <paramref name="frame"/> give, without reading them for play; null when none gives one.</summary>
    public float? FrameTimeAt(int frame)
    {
        float? given = null;
        for (int i = 0; i < lines.Count && lines[i].frame <= frame; i++)
            if (lines[i].Has(InputLine.FrameTime)) given = lines[i].dt;
        return given;
    }

    /// <summary>
    /// The raw input of a frame: held values of the latest lines, keys and click of this frame's
    /// lines. Also brings <see cref="frameTime"/> and the screen size up to this frame.
    /// </summary>
    public InputFrame For(int frame)
    {
        Key[] keys = null;
        System.Numerics.Vector2? click = null;
        paused = restart = false;
        while (next < lines.Count && lines[next].frame <= frame)
        {
            var l = lines[next];
            var input = l.input;
            if (l.Has(InputLine.Axis)) held.axis = input.axis;
            if (l.Has(InputLine.Stick)) held.stick = input.stick;
            if (l.Has(InputLine.TouchCount)) held.touchCount = input.touchCount;
            if (l.Has(InputLine.TouchDx)) held.touchDx = input.touchDx;
            if (l.Has(InputLine.TouchDy)) held.touchDy = input.touchDy;
            if (l.Has(InputLine.TouchX)) held.touchX = input.touchX;
            if (l.Has(InputLine.TouchY)) held.touchY = input.touchY;
            if (l.Has(InputLine.FrameTime)) frameTime = l.dt;
            if (l.Has(InputLine.Screen)) { screenWidth = l.screenWidth; screenHeight = l.screenHeight; }
            if (l.seed != null) reloadSeed = l.seed;
            if (l.frame == frame)
            {
                if (input.keys != null) keys = keys == null ? input.keys : [.. keys, .. input.keys];
                if (input.click != null) click = input.click;
                paused |= l.paused;
                restart |= l.restart;
            }
            next++;
        }
        var result = held;
        result.keys = keys;
        result.click = click;
        return result;
    }
}
