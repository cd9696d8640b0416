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
/// line. Lines must come in frame order. A window's recording writes this format.
/// </summary>
public sealed class InputScript
{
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

    public static InputScript Load(string path)
    {
        string[] text;
        try { text = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input file: {ex.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(IReadOnlyList<string> text, string fileName)
    {
        var script = new InputScript();
        int lastFrame = 0;
        for (int i = 0; i < text.Count; i++)
        {
            string line = text[i].Trim();
            if (line.Length == 0) continue;
            string where = $"{fileName}:{i + 1}";
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{where}: expected a JSON object");
                if (!root.TryGetProperty("frame", out var fr) || !fr.TryGetInt32(out int frame) || frame < 1)
                    throw new InputScriptException($"{where}: frame: expected a frame number of 1 or more");
                if (frame < lastFrame) throw new InputScriptException($"{where}: frame: {frame} comes after frame {lastFrame}");
                lastFrame = frame;
                var l = new InputLine { frame = frame };
                ref var f = ref l.input;
                var has = l.has;
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "frame": break;
                        case "axis": f.axis = Number(p, where); has[InputLine.Axis] = true; break;
                        case "stick": f.stick = Number(p, where); has[InputLine.Stick] = true; break;
                        case "touchCount": f.touchCount = (int)Number(p, where); has[InputLine.TouchCount] = true; break;
                        case "touchDx": f.touchDx = Number(p, where); has[InputLine.TouchDx] = true; break;
                        case "touchDy": f.touchDy = Number(p, where); has[InputLine.TouchDy] = true; break;
                        case "touchX": f.touchX = Number(p, where); has[InputLine.TouchX] = true; break;
                        case "touchY": f.touchY = Number(p, where); has[InputLine.TouchY] = true; break;
                        case "keys": f.keys = Keys(p, where); break;
                        case "click":
                            var c = Pair(p, where, "a click point [x, y]");
                            f.click = new System.Numerics.Vector2(c.a, c.b);
                            break;
                        case "dt":
                            l.dt = Number(p, where);
                            if (!(l.dt >= 0f) || float.IsInfinity(l.dt)) throw new InputScriptException($"{where}: dt: expected a frame time of 0 seconds or more");
                            has[InputLine.FrameTime] = true;
                            break;
                        case "screen":
                            var s = Pair(p, where, "a screen size [width, height]");
                            if (s.a < 1f || s.b < 1f || s.a != MathF.Floor(s.a) || s.b != MathF.Floor(s.b))
                                throw new InputScriptException($"{where}: screen: expected a width and height of whole pixels, 1 or more");
                            l.screenWidth = (int)s.a;
                            l.screenHeight = (int)s.b;
                            has[InputLine.Screen] = true;
                            break;
                        default: throw new InputScriptException($"{where}: {p.Name}: unknown field");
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

    static float Number(JsonProperty p, string where) =>
        p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle()
            : throw new InputScriptException($"{where}: {p.Name}: expected a number");

    static (float a, float b) Pair(JsonProperty p, string where, string what)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{where}: {p.Name}: expected {what}");
        return (v[0].GetSingle(), v[1].GetSingle());
    }

    static Key[] Keys(JsonProperty p, string where)
    {
        if (p.Value.ValueKind != JsonValueKind.Array) throw new InputScriptException($"{where}: keys: expected a list of key names");
        var keys = new List<Key>();
        foreach (var k in p.Value.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || key == Key.None)
                throw new InputScriptException($"{where}: keys: '{k}' is not a key name");
            keys.Add(key);
        }
        return keys.ToArray();
    }

    /// <summary>
    /// The raw input of a frame: held values of the latest lines, keys and click of this frame's
    /// lines. Also brings <see cref="frameTime"/> and the screen size up to this frame.
    /// </summary>
    public InputFrame For(int frame)
    {
        Key[] keys = null;
        System.Numerics.Vector2? click = null;
        while (next < lines.Count && lines[next].frame <= frame)
        {
            var l = lines[next];
            var input = l.input;
            var has = l.has;
            if (has[InputLine.Axis]) held.axis = input.axis;
            if (has[InputLine.Stick]) held.stick = input.stick;
            if (has[InputLine.TouchCount]) held.touchCount = input.touchCount;
            if (has[InputLine.TouchDx]) held.touchDx = input.touchDx;
            if (has[InputLine.TouchDy]) held.touchDy = input.touchDy;
            if (has[InputLine.TouchX]) held.touchX = input.touchX;
            if (has[InputLine.TouchY]) held.touchY = input.touchY;
            if (has[InputLine.FrameTime]) frameTime = l.dt;
            if (has[InputLine.Screen]) { screenWidth = l.screenWidth; screenHeight = l.screenHeight; }
            if (l.frame == frame)
            {
                if (input.keys != null) keys = keys == null ? input.keys : [.. keys, .. input.keys];
                if (input.click != null) click = input.click;
            }
            next++;
        }
        var result = held;
        result.keys = keys;
        result.click = click;
        return result;
    }
}
