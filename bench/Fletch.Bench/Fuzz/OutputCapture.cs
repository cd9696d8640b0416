using System.Text;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// Reads a child's output stream to its end, keeping only its first and last characters, so a
/// case that prints a gigabyte of errors costs the runner no more than one that prints a line.
/// </summary>
public sealed class OutputCapture
{
    readonly StringBuilder head = new(), tail = new();
    readonly int headLimit, tailLimit;
    public long totalChars;
    readonly Task reading;

    public OutputCapture(TextReader reader, int headLimit, int tailLimit)
    {
        this.headLimit = headLimit;
        this.tailLimit = tailLimit;
        reading = Task.Run(() => Read(reader));
    }

    void Read(TextReader reader)
    {
        var buffer = new char[8192];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            totalChars += n;
            int toHead = Math.Min(n, headLimit - head.Length);
            if (toHead > 0) head.Append(buffer, 0, toHead);
            if (toHead < n && tailLimit > 0)
            {
                tail.Append(buffer, toHead, n - toHead);
                if (tail.Length > 2 * tailLimit) tail.Remove(0, tail.Length - tailLimit);
            }
        }
    }

    /// <summary>Waits for the stream's end; false when it did not come in time (a grandchild still holding it).</summary>
    public bool Finish(TimeSpan wait) => reading.Wait(wait);

    /// <summary>The whole output when it fitted, else its head, a marker and its tail.</summary>
    public string Text
    {
        get
        {
            if (tail.Length == 0) return head.ToString();
            var t = tail.Length > tailLimit ? tail.ToString(tail.Length - tailLimit, tailLimit) : tail.ToString();
            long skipped = totalChars - head.Length - t.Length;
            return skipped > 0 ? $"{head}\n[… {skipped} characters left out …]\n{t}" : head + t;
        }
    }

    public bool Complete => tail.Length == 0;
}
