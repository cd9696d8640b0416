using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The banner's line breaking, with every character 10 pixels wide: lines never pass the width,
/// words stay whole where they fit a line, a word longer than a line (a file path) is cut and
/// nothing of it is lost, and a text past the most lines ends in "…".
/// </summary>
public sealed class TextWrapTests
{
    static float Measure(string s) => s.Length * 10f;

    public static TheoryData<string, float, int, string[]> Texts => new()
    {
        { "level.yaml:698: Runner: PlayerMovement.verSpeed: must be 1000 or less", 300f, 5,
            ["level.yaml:698: Runner:", "PlayerMovement.verSpeed: must", "be 1000 or less"] },
        { "/home/designer/levels/a-very-long-level-name.yaml:12: x", 200f, 5,
            ["/home/designer/level", "s/a-very-long-level-", "name.yaml:12: x"] },
        { "one two three four five six seven eight", 100f, 2, ["one two", "three fou…"] },
        { "fits", 100f, 5, ["fits"] },
        { "", 100f, 5, [""] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Lines_stay_within_the_width_keep_words_whole_and_end_in_an_ellipsis_past_the_last(string text, float width, int maxLines, string[] expected)
    {
        var lines = TextWrap.Lines(text, width, Measure, maxLines).Split('\n');

        Assert.All(lines, l => Assert.True(Measure(l) <= width, $"'{l}' is wider than {width}"));
        Assert.True(lines.Length <= maxLines);
        Assert.Equal(expected, lines);
    }
}
