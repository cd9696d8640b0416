/*
 * Turns the lines of a recorded input script into a damaged script, returned as bytes with notes
 * on what was done. Mutate draws weighted mutations and runs them by phase: edits to the line
 * list, then at most one that adds bulk or depth, then edits to the encoded bytes. The line
 * mutations share the line list and the notes, and most go through PickLine, which parses a line
 * into raw fields, and Line, which writes it back. A mutation returns false before it has changed
 * a line or added a note, so a failed attempt can simply be repeated.
 */
using System.Text;
using System.Text.Json;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// Makes one hostile input script from a recorded one: one to three mutations of its lines (a
/// field of the wrong type, a number past its limits, a frame out of order, a line that is not an
/// object, a huge or deeply nested value, many lines, a cut or a few stray bytes). Lines are
/// edited as lists of raw JSON fields, so a value can be put in that no JSON writer would write.
/// Everything it draws comes from the one <see cref="Random"/> it is given.
/// </summary>
public sealed class InputMutator
{
    /// <summary>The fields an input line may hold, and a sane value for each.</summary>
    static readonly (string name, string sane)[] Fields =
    [
        ("frame", "1"), ("dt", "0.033333335"), ("axis", "0.5"), ("stick", "-1"), ("touchCount", "1"), ("touchDx", "12.5"),
        ("touchDy", "-3"), ("touchX", "540"), ("touchY", "960"), ("keys", "[\"C\"]"), ("click", "[540,960]"), ("screen", "[1080,1920]"),
    ];

    /// <summary>
    /// Phase 0 edits lines, phase 1 makes them big or deep, and phase 2 works on bytes. Phase 2
    /// entries have a null apply because Mutate picks their code by name; a name without a case
    /// there runs OddBytes.
    /// </summary>
    sealed record Mutation(string name, int phase, int weight, Func<bool> apply);

    readonly Random rng;
    readonly List<Mutation> mutations;
    readonly int totalWeight;
    readonly List<string> notes = new();
    /// <summary>
    /// Working state of one Mutate call: the line mutations edit this list, and once it is joined
    /// into bytes, later changes to it have no effect on the result.
    /// </summary>
    List<string> lines;
    byte[] bytes;

    public InputMutator(Random rng)
    {
        this.rng = rng;
        // Weights are relative and sum to 72 here, so "type" comes up in 10 of 72 draws.
        mutations =
        [
            new("type", 0, 10, WrongType),
            new("range", 0, 10, HostileNumber),
            new("add-field", 0, 6, AddField),
            new("delete-field", 0, 3, DeleteField),
            new("duplicate-key", 0, 3, DuplicateKey),
            new("frame", 0, 6, Frame),
            new("line", 0, 5, LineChange),
            new("not-object", 0, 3, NotObject),
            new("keys", 0, 4, Keys),
            new("pair", 0, 4, Pair),
            new("huge-string", 1, 2, HugeString),
            new("huge-keys", 1, 2, HugeKeys),
            new("many-lines", 1, 2, ManyLines),
            new("long-line", 1, 1, LongLine),
            new("deep", 1, 2, Deep),
            new("huge-number", 1, 1, HugeNumber),
            new("truncate", 2, 3, null),
            new("random-bytes", 2, 3, null),
            new("odd-bytes", 2, 2, null),
        ];
        totalWeight = mutations.Sum(m => m.weight);
    }

    /// <summary>
    /// Works on a copy of the recorded list and returns a copy of the notes, since the next call
    /// clears the shared list.
    /// </summary>
    public (byte[] bytes, List<string> notes) Mutate(IReadOnlyList<string> recorded)
    {
        lines = recorded.ToList();
        notes.Clear();
        var chosen = new List<Mutation>();
        // Five draws in ten give one mutation, three give two and two give three.
        int count = rng.Next(10) switch { < 5 => 1, < 8 => 2, _ => 3 };
        while (chosen.Count < count)
        {
            var m = Pick();
            // A second phase 1 mutation is dropped and drawn again, so sizes don't pile up. Phases
            // 0 and 2 have no such limit, and the same mutation can be chosen twice.
            if (m.phase == 1 && chosen.Any(c => c.phase == 1)) continue;
            chosen.Add(m);
        }
        // OrderBy is stable, so mutations of the same phase run in the order they were drawn.
        foreach (var m in chosen.OrderBy(m => m.phase).Where(m => m.phase < 2))
        {
            bool done = false;
            // Each attempt draws a new line and value. After twelve failures LineChange steps in;
            // it succeeds even on an empty list, so a chosen line mutation always leaves a note.
            for (int attempt = 0; attempt < 12 && !done; attempt++) done = m.apply();
            if (!done) LineChange();
        }
        bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n");
        foreach (var m in chosen.Where(m => m.phase == 2))
        {
            switch (m.name)
            {
                case "truncate": bytes = ByteMutations.Truncate(bytes, rng, notes); break;
                case "random-bytes": bytes = ByteMutations.RandomBytes(bytes, rng, notes); break;
                default: OddBytes(); break;
            }
        }
        return (bytes, new List<string>(notes));
    }

    Mutation Pick()
    {
        // Walks the weights as one long range. With r = 23, "type" and "range" take 10 each, and
        // the 3 left is below 6, so "add-field" is picked.
        int r = rng.Next(totalWeight);
        foreach (var m in mutations)
        {
            if (r < m.weight) return m;
            r -= m.weight;
        }
        return mutations[^1];
    }

    /// <summary>
    /// The list must not be empty: Next(0) gives 0, and the index then throws.
    /// </summary>
    T Any<T>(IList<T> list) => list[rng.Next(list.Count)];

    /// <summary>
    /// Keeps notes readable when a value runs to a million characters.
    /// </summary>
    static string Show(string s) => s.Length <= 60 ? s : $"{s[..40]}… ({s.Length} characters)";

    // ---- lines as raw fields ----

    /// <summary>A line's fields with their raw JSON text; null when the line is not a JSON object (an earlier mutation broke it).</summary>
    static List<(string name, string raw)> ReadFields(string line)
    {
        try
        {
            // A blank line, two joined objects or nesting past the parser's default depth of 64
            // throws here and counts as not an object.
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            // Raw text keeps each number as it was spelled, and repeated names stay separate
            // entries. ToList copies the strings out before the document is disposed.
            return doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Only names are escaped; raw goes in untouched, which is how NaN or 01 can get into a line.
    /// </summary>
    static string Line(List<(string name, string raw)> fields) =>
        "{" + string.Join(",", fields.Select(f => JsonSerializer.Serialize(f.name) + ":" + f.raw)) + "}";

    /// <summary>A line that is still an object, with its index and fields.</summary>
    (int index, List<(string name, string raw)> fields) PickLine()
    {
        // Gives up after 20 draws, which may hit the same line again, and returns index -1, which
        // callers must check.
        for (int attempt = 0; attempt < 20 && lines.Count > 0; attempt++)
        {
            int i = rng.Next(lines.Count);
            var f = ReadFields(lines[i]);
            if (f != null) return (i, f);
        }
        return (-1, null);
    }

    /// <summary>
    /// Replaces the first field of that name in place, so a later duplicate keeps its value; a
    /// missing name is added at the end.
    /// </summary>
    static void Set(List<(string name, string raw)> fields, string name, string raw)
    {
        int at = fields.FindIndex(f => f.name == name);
        if (at >= 0) fields[at] = (name, raw);
        else fields.Add((name, raw));
    }

    static string Old(List<(string name, string raw)> fields, string name)
    {
        int at = fields.FindIndex(f => f.name == name);
        return at >= 0 ? fields[at].raw : "(none)";
    }

    bool SetField(string what, string name, Func<string> value)
    {
        var (i, fields) = PickLine();
        if (i < 0) return false;
        // Called only once a line is found, so a failed attempt doesn't build a huge value. The
        // note must come before Set, while the old value can still be read.
        string raw = value();
        notes.Add($"{what}: line {i + 1}: {name} {Show(Old(fields, name))} → {Show(raw)}");
        Set(fields, name, raw);
        lines[i] = Line(fields);
        return true;
    }

    // ---- mutations ----

    bool WrongType() => SetField("type", Any(Fields).name, () => Any(HostileValues.JsonWrongTypes));

    bool HostileNumber()
    {
        var name = Any(Fields.Where(f => f.name is not ("keys" or "click" or "screen")).ToList()).name;
        return SetField("range", name, () => Any(HostileValues.JsonNumbers));
    }

    bool AddField()
    {
        var (name, sane) = Any(Fields);
        if (rng.Next(2) == 0) return SetField("add-field", name, () => sane);
        // The value stays sane here, so only the name is odd.
        return SetField("add-field", Any(new[] { "Frame", "fuzz", "", "frame ", "dT", "__proto__" }), () => sane);
    }

    bool DeleteField()
    {
        var (i, fields) = PickLine();
        if (i < 0 || fields.Count == 0) return false;
        var gone = Any(fields);
        fields.Remove(gone);
        notes.Add($"delete-field: line {i + 1}: {gone.name} deleted");
        lines[i] = Line(fields);
        return true;
    }

    bool DuplicateKey()
    {
        var (i, fields) = PickLine();
        if (i < 0 || fields.Count == 0) return false;
        var f = Any(fields);
        var again = rng.Next(2) == 0 ? f.raw : Any(HostileValues.JsonWrongTypes);
        // The copy can land before or after the first one, though the note names the existing
        // value first.
        fields.Insert(rng.Next(fields.Count + 1), (f.name, again));
        notes.Add($"duplicate-key: line {i + 1}: {f.name} given twice ({Show(f.raw)}, {Show(again)})");
        lines[i] = Line(fields);
        return true;
    }

    bool Frame()
    {
        var (i, fields) = PickLine();
        if (i < 0) return false;
        int frame = i + 1;
        string raw = rng.Next(9) switch
        {
            0 => "0",
            1 => "-1",
            2 => "1.5",
            3 => "\"2\"",
            4 => "2147483647",
            5 => Math.Max(1, frame - 2).ToString(),
            6 => frame.ToString(),
            7 => "1e3",
            _ => (frame * 1000).ToString(),
        };
        notes.Add($"frame: line {i + 1}: frame {Old(fields, "frame")} → {raw}");
        Set(fields, "frame", raw);
        lines[i] = Line(fields);
        return true;
    }

    bool LineChange()
    {
        // The cases below need a line after i, which is why i also stops short of the last line.
        if (lines.Count < 2) { lines.Add("{}"); notes.Add("line: an empty object added"); return true; }
        int i = rng.Next(lines.Count - 1);
        switch (rng.Next(6))
        {
            case 0: lines.RemoveAt(i); notes.Add($"line: line {i + 1} deleted"); break;
            case 1: lines.Insert(i, lines[i]); notes.Add($"line: line {i + 1} doubled"); break;
            case 2: (lines[i], lines[i + 1]) = (lines[i + 1], lines[i]); notes.Add($"line: lines {i + 1} and {i + 2} swapped"); break;
            case 3: lines.Insert(i, ""); notes.Add($"line: a blank line before line {i + 1}"); break;
            case 4: lines[i] += lines[i + 1]; lines.RemoveAt(i + 1); notes.Add($"line: lines {i + 1} and {i + 2} joined"); break;
            default:
                lines.Reverse();
                notes.Add("line: all lines in reverse order");
                break;
        }
        return true;
    }

    bool NotObject()
    {
        string what = Any(new[]
        {
            "[1]", "1", "\"x\"", "null", "true", "{}", "{\"frame\":1}{\"frame\":2}", "{", "}", "// a comment", "# a comment",
            "{\"frame\":1,}", "{'frame':1}", "{frame:1}", "{\"frame\":1 \"dt\":0.1}", "\"frame\":1",
        });
        // i may equal the line count, which means append, so overwriting is allowed only below it.
        int i = rng.Next(lines.Count + 1);
        if (rng.Next(2) == 0 && i < lines.Count)
        {
            lines[i] = what;
            notes.Add($"not-object: line {i + 1} → {what}");
        }
        else
        {
            lines.Insert(i, what);
            notes.Add($"not-object: {what} inserted as line {i + 1}");
        }
        return true;
    }

    bool Keys()
    {
        int n = 1 + rng.Next(3);
        // Lazy: the names are drawn when the value is built, and may repeat.
        var names = Enumerable.Range(0, n).Select(_ => Any(HostileValues.KeyNames));
        return SetField("keys", "keys", () => "[" + string.Join(",", names) + "]");
    }

    bool Pair()
    {
        string name = rng.Next(2) == 0 ? "click" : "screen";
        return SetField("pair", name, () => Any(new[]
        {
            "[1e39,0]", "[-1,-1]", "[0,0]", "[65535,65535]", "[1.5,2]", "[1]", "[1,2,3]", "[null,1]", "[\"a\",1]",
            "[1e9,1e9]", "[2147483648,1]", "[-0,1]", "[1e-46,1]", "[1,1]", "[100000,100000]",
        }));
    }

    bool HugeString()
    {
        int length = Any(new[] { 10_000, 100_000, 1_000_000 });
        string unit = Any(new[] { "a", "é", "\\u0000", "\\\"", " " });
        // Length counts raw JSON characters, not decoded ones: 10,000 with the six-character NUL
        // escape gives 1666 repeats.
        int repeat = Math.Max(1, length / unit.Length);
        return SetField("huge-string", Any(Fields).name, () => "\"" + string.Concat(Enumerable.Repeat(unit, repeat)) + "\"");
    }

    bool HugeKeys()
    {
        int count = Any(new[] { 1000, 100_000, 500_000 });
        return SetField("huge-keys", "keys", () => "[" + string.Join(",", Enumerable.Repeat("\"C\"", count)) + "]");
    }

    bool ManyLines()
    {
        int count = Any(new[] { 10_000, 100_000, 200_000 });
        bool sameFrame = rng.Next(2) == 0;
        // Read before the loop, as the list grows. From 60 lines, the new frames are 61, 62 and so
        // on, or 60 throughout.
        int last = lines.Count;
        for (int k = 1; k <= count; k++) lines.Add($"{{\"frame\":{(sameFrame ? last : last + k)},\"axis\":0.25}}");
        notes.Add($"many-lines: {count} lines added{(sameFrame ? ", all of one frame" : "")}");
        return true;
    }

    bool LongLine()
    {
        var (i, fields) = PickLine();
        if (i < 0) return false;
        int length = Any(new[] { 100_000, 1_000_000, 4_000_000 });
        // Spaces after the opening brace are legal JSON, so the line only grows and keeps its
        // fields.
        lines[i] = Line(fields).Insert(1, new string(' ', length));
        notes.Add($"long-line: line {i + 1} given {length} spaces");
        return true;
    }

    bool Deep()
    {
        // Counts the value alone. The line's own object adds a level, so 64 makes 65.
        int depth = Any(new[] { 64, 65, 1000, 100_000 });
        bool lists = rng.Next(2) == 0;
        var sb = new StringBuilder();
        for (int k = 0; k < depth; k++) sb.Append(lists ? "[" : "{\"a\":");
        sb.Append('1');
        sb.Append(lists ? ']' : '}', depth);
        return SetField("deep", Any(Fields).name, () => sb.ToString()) && Noted($"({depth} nested {(lists ? "lists" : "objects")})");
    }

    /// <summary>
    /// Extends the newest note, so it may run only after SetField has succeeded; callers ensure
    /// that with &amp;&amp;.
    /// </summary>
    bool Noted(string more)
    {
        notes[^1] += " " + more;
        return true;
    }

    bool HugeNumber()
    {
        int digits = Any(new[] { 1000, 100_000 });
        var name = Any(Fields.Where(f => f.name is not ("keys" or "click" or "screen")).ToList()).name;
        return SetField("huge-number", name, () => "1" + new string('0', digits - 1)) && Noted($"({digits} digits)");
    }

    // ---- bytes ----

    void OddBytes()
    {
        // One draw in eight gives UTF-16, one CRLF, and the other six insert an odd byte run.
        switch (rng.Next(8))
        {
            case 0:
                bytes = ByteMutations.Utf16(bytes, notes);
                return;
            case 1:
                // Decoding turns invalid UTF-8, such as a character cut by an earlier truncate,
                // into U+FFFD.
                bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace("\n", "\r\n"));
                notes.Add("odd-bytes: CRLF line ends");
                return;
        }
        bytes = ByteMutations.InsertOdd(bytes, Any(HostileValues.OddBytes), rng, notes);
    }
}
