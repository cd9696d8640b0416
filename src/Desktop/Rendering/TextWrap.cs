using System.Text;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Breaks a text into lines no wider than a width, at spaces where it can and inside a word that
/// is wider than a line on its own (a long file path); past the most lines allowed, the last one
/// ends in "…". For text that changes seldom (a banner): it builds strings as it measures.
/// </summary>
public static class TextWrap
{
    public const string Ellipsis = "…";

    /// <summary>The lines of <paramref name="text"/> joined by '\n'; <paramref name="measure"/> gives a string's drawn width.</summary>
    public static string Lines(string text, float width, Func<string, float> measure, int maxLines)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string tried = line.Length == 0 ? word : line + " " + word;
            if (measure(tried) <= width) { line.Clear().Append(tried); continue; }
            if (line.Length > 0) { lines.Add(line.ToString()); line.Clear(); }
            // A word wider than the line: as many characters as fit, then the rest on the next lines.
            string rest = word;
            while (measure(rest) > width)
            {
                int fit = Fit(rest, width, measure);
                lines.Add(rest[..fit]);
                rest = rest[fit..];
            }
            line.Append(rest);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            string last = lines[^1];
            while (last.Length > 0 && measure(last + Ellipsis) > width) last = last[..^1];
            lines[^1] = last.TrimEnd() + Ellipsis;
        }
        return string.Join('\n', lines);
    }

    /// <summary>How many of the word's first characters fit the width; at least one, so a line always moves on.</summary>
    static int Fit(string word, float width, Func<string, float> measure)
    {
        int n = 1;
        while (n < word.Length && measure(word[..(n + 1)]) <= width) n++;
        // Never split a surrogate pair.
        if (n < word.Length && char.IsHighSurrogate(word[n - 1]) && n > 1) n--;
        return n;
    }
}
