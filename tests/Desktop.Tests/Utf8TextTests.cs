/*
 * Checks Utf8Text through its byte buffer: a test calls Set, then decodes each line from its start
 * offset, or plants a byte to see whether the next Set overwrites it.
 */
using System.Text;
using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests;

/// <summary>Label text is kept as zero-terminated UTF-8 lines and encoded again only for a new string.</summary>
public sealed class Utf8TextTests
{
    [Theory]
    [InlineData("0", new[] { "0" })]
    [InlineData("x2\nBONUS", new[] { "x2", "BONUS" })]
    [InlineData("a\r\nb\n\nc", new[] { "a", "b", "", "c" })]
    [InlineData("×3 €", new[] { "×3 €" })]
    public void Lines_are_split_and_each_ends_with_a_zero(string text, string[] lines)
    {
        var u = new Utf8Text();
        u.Set(text);

        Assert.Equal(lines.Length, u.lineCount);
        for (int i = 0; i < lines.Length; i++)
        {
            int start = u.LineStart(i);
            // Searching from the line's own start makes an empty line give end == start, which
            // decodes to ""; with no zero found, end is -1 and GetString throws.
            int end = Array.IndexOf(u.Bytes, (byte)0, start);
            Assert.Equal(lines[i], Encoding.UTF8.GetString(u.Bytes, start, end - start));
        }
    }

    [Fact]
    public void The_same_string_object_is_not_encoded_again_but_a_new_one_is()
    {
        var u = new Utf8Text();
        u.Set("12");
        u.Bytes[0] = (byte)'9'; // stands in for bytes left from the last encoding

        // Equal literals are interned, so this passes the very object set before.
        u.Set("12");
        Assert.Equal((byte)'9', u.Bytes[0]);

        // The constructor makes a separate object with equal characters; a comparison by value
        // would skip it and leave the '9'.
        u.Set(new string("12"));
        Assert.Equal((byte)'1', u.Bytes[0]);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData(" ", false)]
    public void Empty_text_draws_nothing(string text, bool empty)
    {
        var u = new Utf8Text();
        u.Set(text);
        Assert.Equal(empty, u.IsEmpty);
    }
}
