using System.Text;
using Fletch.Engine.Level;

namespace Fletch.Engine.Tests.Level;

/// <summary>
/// Files made to exhaust the loader — aliases that hold themselves or multiply, nesting without
/// end, files too large or endless — each refused with one error at the line where it passes its
/// limit, without a crash; files just within the limits are read as any other.
/// </summary>
public class LevelLimitTests
{
    static readonly ComponentTypes Types = new(typeof(Probe).Assembly);

    static IReadOnlyList<LevelError> ErrorsOf(string yaml) => LevelLoaderErrorTests.ErrorsOf(yaml);

    /// <summary>An object holding one child, holding one child, … <paramref name="depth"/> objects deep, one object a line.</summary>
    static string NestedObjects(int depth)
    {
        var sb = new StringBuilder("scene:\n");
        for (int i = 0; i < depth; i++) sb.Append(i == 0 ? "- " : "  ").Append("{ name: n, children: [\n");
        for (int i = 0; i < depth; i++) sb.Append("] }");
        return sb.Append('\n').ToString();
    }

    /// <summary>Templates each holding ten aliases of the one before: the last stands for 10^(levels-1) darts.</summary>
    static string AliasBomb(int levels)
    {
        var sb = new StringBuilder("templates:\n  - &o0 { name: Dart }\n");
        for (int i = 1; i < levels; i++)
            sb.Append($"  - &o{i} {{ name: D{i}, children: [").Append(string.Join(", ", Enumerable.Repeat($"*o{i - 1}", 10))).Append("] }\n");
        return sb.ToString();
    }

    public static TheoryData<string, string, string, int> Cases => new()
    {
        {
            "an alias inside the node it names",
            """
            scene: &s
              - name: Loop
                children: *s
            """,
            "level1.yaml:3: the alias '*s' is inside the node '&s' it names (line 1)", 3
        },
        {
            // YamlDotNet would take the later anchor, closing a loop through the two lists.
            "two lists naming each other, one of them before its anchor",
            """
            templates: &a
              - { name: A, children: *b }
            scene: &b
              - { name: B, children: *a }
            """,
            "the alias '*b' names no anchor before it", 2
        },
        {
            // 3 + 35 + 355 + … values: the seventh template passes the million.
            "nine templates of ten aliases of the one before",
            AliasBomb(9),
            "level1.yaml:8: the file holds more than 1,000,000 values by here (an alias counts every value it repeats)", 8
        },
        {
            "more values than the limit without an alias",
            "scene: [" + string.Join(",", Enumerable.Repeat("0", LevelLimits.MaxValues)) + "]\n",
            "more than 1,000,000 values", 1
        },
        {
            // The scene's list is level 2, the n-th object's map level 2n + 1: the 128th passes 256, on line 129.
            "objects nested 20,000 deep",
            NestedObjects(20_000),
            "level1.yaml:129: lists and maps nest more than 256 deep here", 129
        },
        {
            "lists nested 20,000 deep",
            "scene: " + new string('[', 20_000) + new string(']', 20_000) + "\n",
            "lists and maps nest more than 256 deep here", 1
        },
        {
            "an alias that nests its node past the limit where it is used",
            "templates: &deep " + new string('[', 200) + new string(']', 200) + "\n"
                + "scene: " + new string('[', 100) + "\n*deep\n" + new string(']', 100) + "\n",
            "the alias '*deep' nests lists and maps more than 256 deep here", 3
        },
        {
            // Lines of 1 KiB fill 16 MiB at line 16,384; the byte after it is on the next line.
            "a text one byte over 16 MiB",
            string.Concat(Enumerable.Repeat("#" + new string('x', 1022) + "\n", LevelLimits.MaxFileBytes / 1024)) + "x",
            "level1.yaml:16385: the file goes on past 16 MiB here, the most a level file may hold", 16385
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_past_a_limit_is_one_error_at_the_line_where_it_passes_it(string name, string yaml, string expected, int line)
    {
        var errors = ErrorsOf(yaml);

        Assert.True(errors.Count == 1, $"{name}: expected one error, got {errors.Count}:\n{string.Join("\n", errors.Take(5))}");
        Assert.Contains(expected, errors[0].ToString());
        Assert.Equal(line, errors[0].line);
    }

    [Fact]
    public void Just_within_the_limits_a_file_is_read_as_any_other()
    {
        // 16 MiB to the byte, nested 256 deep: two maps and 254 lists (its one error is the nesting's wrong type, not its depth).
        var deep = "environment: { fogStart: " + new string('[', LevelLimits.MaxDepth - 2) + new string(']', LevelLimits.MaxDepth - 2) + " }\n";
        var padding = LevelLimits.MaxFileBytes - deep.Length;
        var yaml = deep + "#" + new string('x', padding - 2) + "\n";
        Assert.Equal(LevelLimits.MaxFileBytes, Encoding.UTF8.GetByteCount(yaml));

        var error = Assert.Single(ErrorsOf(yaml));
        Assert.Equal("level1.yaml:1: environment: fogStart: expected a number, got a list of 1", error.ToString());
    }

    [Fact]
    public void An_alias_used_twice_makes_two_objects()
    {
        var scene = new Scene();
        LevelLoader.LoadText("""
            templates:
              - &gate { name: Gate, components: [{ type: Probe, f: 2 }] }
            scene:
              - { name: Left, children: [*gate] }
              - { name: Right, children: [*gate] }
            """, "level1.yaml", scene, Types);

        var left = scene.Find("Left/Gate");
        var right = scene.Find("Right/Gate");
        Assert.NotNull(left);
        Assert.NotNull(right);
        Assert.NotSame(left.GetComponent<Probe>(), right.GetComponent<Probe>());
        Assert.Equal(2f, right.GetComponent<Probe>().f);
    }

    [Fact]
    public void Past_a_thousand_errors_the_first_thousand_are_reported_and_one_line_counts_the_rest()
    {
        var sb = new StringBuilder("scene:\n");
        for (int i = 0; i < 1500; i++) sb.Append($"  - {{ name: o{i}, colour: red }}\n");

        var errors = ErrorsOf(sb.ToString());

        Assert.Equal(LevelLimits.MaxErrors + 1, errors.Count);
        for (int i = 0; i < LevelLimits.MaxErrors; i++)
            Assert.StartsWith($"level1.yaml:{i + 2}: o{i}: unknown key 'colour'", errors[i].ToString());
        Assert.Equal("level1.yaml: 500 more errors after these are left out (a level file reports its first 1,000)", errors[^1].ToString());
    }

    public static TheoryData<string, int> Files => new()
    {
        { "one byte over 16 MiB", 16385 },
        { "/dev/zero", 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_or_device_past_16_MiB_is_read_no_further_and_refused_on_its_line(string file, int line)
    {
        string path = file;
        if (file == "/dev/zero" && !File.Exists(path)) return; // a system without the endless device
        if (file != "/dev/zero")
        {
            path = Path.Combine(Path.GetTempPath(), $"fletch-large-{Guid.NewGuid():N}.yaml");
            File.WriteAllText(path, string.Concat(Enumerable.Repeat("#" + new string('x', 1022) + "\n", LevelLimits.MaxFileBytes / 1024)) + "x");
        }
        try
        {
            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Load(path, new Scene(), Types));
            Assert.Equal($"{path}:{line}: the file goes on past 16 MiB here, the most a level file may hold", Assert.Single(ex.errors).ToString());
        }
        finally
        {
            if (path != file) File.Delete(path);
        }
    }
}
