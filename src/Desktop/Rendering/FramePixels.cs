using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>The pixels drawn so far in this frame, to compare two ways of drawing it (the game's and a replay of its calls).</summary>
public static class FramePixels
{
    /// <summary>The window's pixels as RGBA bytes, after flushing raylib's batch; call between BeginDrawing and EndDrawing.</summary>
    public static unsafe byte[] Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>How many pixels differ in any component; every pixel when the sizes differ.</summary>
    public static int Differing(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] || a[i + 3] != b[i + 3]) n++;
        return n;
    }
}
