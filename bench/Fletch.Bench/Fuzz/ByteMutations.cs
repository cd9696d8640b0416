using System.Text;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// The mutations both kinds of case share, done on the file's bytes as the last step: cut short,
/// random bytes, odd bytes, the whole file in UTF-16. Each notes what it did, with the line it hit.
/// </summary>
static class ByteMutations
{
    /// <summary>The line (from 1) a byte offset falls in.</summary>
    public static int LineAt(byte[] bytes, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < bytes.Length; i++) if (bytes[i] == '\n') line++;
        return line;
    }

    public static byte[] Truncate(byte[] bytes, Random rng, List<string> notes)
    {
        int keep = rng.Next(bytes.Length);
        notes.Add($"truncate: cut to {keep} of {bytes.Length} bytes (in line {LineAt(bytes, keep)})");
        return bytes[..keep];
    }

    public static byte[] RandomBytes(byte[] bytes, Random rng, List<string> notes)
    {
        int at = rng.Next(bytes.Length + 1);
        var junk = new byte[1 + rng.Next(16)];
        rng.NextBytes(junk);
        notes.Add($"random-bytes: {Convert.ToHexString(junk)} inserted at byte {at} (line {LineAt(bytes, at)})");
        return [.. bytes[..at], .. junk, .. bytes[at..]];
    }

    /// <summary>Inserts <paramref name="odd"/> at the start (one time in four) or anywhere.</summary>
    public static byte[] InsertOdd(byte[] bytes, byte[] odd, Random rng, List<string> notes)
    {
        int at = rng.Next(4) == 0 ? 0 : rng.Next(bytes.Length + 1);
        notes.Add($"odd-bytes: {Convert.ToHexString(odd)} inserted at byte {at} (line {LineAt(bytes, at)})");
        return [.. bytes[..at], .. odd, .. bytes[at..]];
    }

    public static byte[] Utf16(byte[] bytes, List<string> notes)
    {
        notes.Add("odd-bytes: the file written in UTF-16 with a byte order mark");
        return [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(bytes))];
    }
}
