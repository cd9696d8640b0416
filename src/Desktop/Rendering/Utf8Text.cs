using System.Text;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// A label's text kept as zero-terminated UTF-8 lines for raylib's text calls. It is encoded
/// again only when the label hands over a different string object, so a steady frame costs no
/// allocation and no marshalling.
/// </summary>
public sealed class Utf8Text
{
    string source;
    byte[] bytes = new byte[32];
    int[] lineStarts = new int[4];

    public int lineCount { get; private set; }

    /// <summary>The frame this text was last drawn in; unused entries are dropped after a while.</summary>
    public int lastUsedFrame;

    public string text => source;

    /// <summary>Takes the label's current string; re-encodes only when it is another string object.</summary>
    public void Set(string value)
    {
        value ??= "";
        if (ReferenceEquals(value, source)) return;
        source = value;
        int needed = Encoding.UTF8.GetByteCount(value) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(value, bytes);
        bytes[length] = 0;

        lineCount = 0;
        AddLine(0);
        for (int i = 0; i < length; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'\r') bytes[i] = 0;
            else if (b == (byte)'\n') { bytes[i] = 0; AddLine(i + 1); }
        }
    }

    void AddLine(int start)
    {
        if (lineCount == lineStarts.Length) Array.Resize(ref lineStarts, lineCount * 2);
        lineStarts[lineCount++] = start;
    }

    /// <summary>True when the text has nothing to draw.</summary>
    public bool IsEmpty => lineCount == 0 || (lineCount == 1 && bytes[0] == 0);

    /// <summary>The bytes of every line; line <paramref name="index"/> starts at <see cref="LineStart"/> and ends at a zero.</summary>
    public byte[] Bytes => bytes;

    public int LineStart(int index) => lineStarts[index];
}
