using System.Text.Json;
using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>
/// Per-frame input for headless runs, read from JSON Lines: one object per line with
/// <c>frame</c> (1 is the first frame) and any of <c>axis</c>, <c>stick</c>, <c>touchCount</c>,
/// <c>touchDx</c>, <c>touchDy</c>, <c>touchX</c>, <c>touchY</c>, <c>keys</c> (names such as "C").
/// Axis, stick and touch values hold until a later line changes them; keys count only for the
/// frame of their line. Lines must come in frame order.
/// </summary>
public sealed class InputScript
{
    readonly List<(int frame, InputFrame input, bool[] has)> lines = new();
    int next;
    InputFrame held;

    const int Axis = 0, Stick = 1, TouchCount = 2, TouchDx = 3, TouchDy = 4, TouchX = 5, TouchY = 6;

    public int Count => lines.Count;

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
                var f = new InputFrame();
                var has = new bool[7];
                foreach (var p in root.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "frame": break;
                        case "axis": f.axis = Number(p, where); has[Axis] = true; break;
                        case "stick": f.stick = Number(p, where); has[Stick] = true; break;
                        case "touchCount": f.touchCount = (int)Number(p, where); has[TouchCount] = true; break;
                        case "touchDx": f.touchDx = Number(p, where); has[TouchDx] = true; break;
                        case "touchDy": f.touchDy = Number(p, where); has[TouchDy] = true; break;
                        case "touchX": f.touchX = Number(p, where); has[TouchX] = true; break;
                        case "touchY": f.touchY = Number(p, where); has[TouchY] = true; break;
                        case "keys": f.keys = Keys(p, where); break;
                        default: throw new InputScriptException($"{where}: {p.Name}: unknown field");
                    }
                }
                script.lines.Add((frame, f, has));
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

    /// <summary>The raw input of a frame: held values of the latest lines, keys of this frame's lines.</summary>
    public InputFrame For(int frame)
    {
        Key[] keys = null;
        while (next < lines.Count && lines[next].frame <= frame)
        {
            var (f, input, has) = lines[next];
            if (has[Axis]) held.axis = input.axis;
            if (has[Stick]) held.stick = input.stick;
            if (has[TouchCount]) held.touchCount = input.touchCount;
            if (has[TouchDx]) held.touchDx = input.touchDx;
            if (has[TouchDy]) held.touchDy = input.touchDy;
            if (has[TouchX]) held.touchX = input.touchX;
            if (has[TouchY]) held.touchY = input.touchY;
            if (f == frame && input.keys != null) keys = keys == null ? input.keys : [.. keys, .. input.keys];
            next++;
        }
        var result = held;
        result.keys = keys;
        return result;
    }
}
