/*
 * Decodes a PNG so that tests can look at single pixels of a screenshot. Read walks the file's
 * chunks, takes the size and colour type from IHDR, joins and inflates the IDAT data, then undoes
 * the filter of each row from top to bottom. The pixels end up in rgba, four bytes each, and the
 * indexer gives a pixel's colour without its alpha. Other kinds of PNG end in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fletch.Desktop.Tests;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the game's screenshots are) into RGBA pixels, top row first.</summary>
public sealed class PngImage
{
    public int width, height;
    public byte[] rgba;

    public (byte r, byte g, byte b) this[int x, int y]
    {
        // In a picture 540 wide, the pixel at x 2, y 1 starts at byte (540 + 2) × 4 = 2168.
        get { int i = (y * width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path}: not a PNG file");

        int width = 0, height = 0, channels = 0;
        var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colorType = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || (colorType != 2 && colorType != 6))
                    throw new InvalidDataException($"{path}: only 8-bit RGB/RGBA PNG without interlacing is read here");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") compressed.Write(body);
            else if (type == "IEND") break;
            // Besides its body, a chunk has 4 bytes of length, 4 of type and 4 of checksum, which
            // is stepped over.
            at += 12 + length;
        }

        // The IDAT chunks together form one zlib stream, so they are joined first and inflated
        // from the beginning.
        compressed.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();

        int stride = width * channels;
        var current = new byte[stride];
        // The row above the first counts as all zeros, which is how a new array starts.
        var previous = new byte[stride];
        var image = new PngImage { width = width, height = height, rgba = new byte[width * height * 4] };
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one byte naming its filter, hence the stride plus one.
            int start = y * (stride + 1);
            byte filter = rows[start];
            for (int i = 0; i < stride; i++)
            {
                // The neighbour is the same channel one pixel back, already unfiltered, so bytes
                // must be restored from left to right. The first pixel has none and uses 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int value = rows[start + 1 + i];
                // The cast keeps the low byte, as the filters count modulo 256: 200 + 100 gives
                // 44.
                current[i] = (byte)(filter switch
                {
                    0 => value,
                    1 => value + left,
                    2 => value + up,
                    3 => value + (left + up) / 2,
                    4 => value + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                image.rgba[o] = current[x * channels];
                image.rgba[o + 1] = current[x * channels + 1];
                image.rgba[o + 2] = current[x * channels + 2];
                image.rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return image;
    }

    /// <summary>
    /// Returns whichever neighbour is closest to a + b - c, with ties going to a, then b. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
