using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Game.Shell;

/// <summary>
/// Reads the known keys of a config file's object, each with its fallback: a missing key takes
/// it silently; a value of the wrong kind takes it and an out-of-range number is clamped, each
/// noted in <see cref="problems"/> for the file's one warning line.
/// </summary>
public sealed class ConfigFields(JsonObject obj)
{
    public readonly List<string> problems = new();

    public float Number(string key, float fallback, float min, float max)
    {
        if (!TryNumber(key, out double d)) return fallback;
        if (d >= min && d <= max) return (float)d;
        float clamped = d < min ? min : max;
        problems.Add(FormattableString.Invariant($"{key}: {d} is outside {min}–{max}, using {clamped}"));
        return clamped;
    }

    public long Count(string key, long fallback)
    {
        if (!TryNumber(key, out double d)) return fallback;
        if (d >= 0 && d <= long.MaxValue && d == Math.Floor(d)) return (long)d;
        problems.Add(FormattableString.Invariant($"{key}: {d} is not a whole number of 0 or more, using {fallback}"));
        return fallback;
    }

    public int Choice(string key, int fallback, params int[] allowed)
    {
        if (!TryNumber(key, out double d)) return fallback;
        foreach (int a in allowed) if (d == a) return a;
        problems.Add(FormattableString.Invariant($"{key}: {d} is not one of {string.Join(", ", allowed)}, using {fallback}"));
        return fallback;
    }

    public bool Flag(string key, bool fallback)
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return node.GetValue<bool>();
        problems.Add(FormattableString.Invariant($"{key}: must be true or false, using {(fallback ? "true" : "false")}"));
        return fallback;
    }

    public T Name<T>(string key, T fallback) where T : struct, Enum
    {
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return fallback;
        // By name only: "1" would parse as a value too.
        if (node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is { Length: > 0 } text && char.IsLetter(text[0])
            && Enum.TryParse(text, ignoreCase: false, out T value) && Enum.IsDefined(value))
            return value;
        problems.Add(FormattableString.Invariant($"{key}: must be one of {string.Join(", ", Enum.GetNames<T>())}, using {fallback}"));
        return fallback;
    }

    bool TryNumber(string key, out double d)
    {
        d = 0;
        if (!obj.TryGetPropertyValue(key, out var node) || node == null) return false;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out d)) return true;
        problems.Add(FormattableString.Invariant($"{key}: must be a number, using the default"));
        return false;
    }
}
