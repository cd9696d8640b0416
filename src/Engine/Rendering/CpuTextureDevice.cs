/*
 * Keeps a pixel array for each live render target in a dictionary, and every operation reaches
 * those arrays through Storage, which rejects released or foreign targets. Both Blit overloads
 * prepare a source array and pass it to Scale, which overwrites the whole destination. ReadPixels
 * takes its source from the active target, so that must be set first.
 */
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A texture device in memory, for headless runs and tests. It works as the GPU does: sources
/// are read as their 8-bit upload, each destination pixel samples the source at its centre with
/// the source's filter and clamped edges, and render textures keep 8 bits per channel.
/// </summary>
public sealed class CpuTextureDevice : ITextureDevice
{
    readonly Dictionary<RenderTarget, Color[]> targets = new(ReferenceEqualityComparer.Instance);
    RenderTarget current;

    public RenderTarget active
    {
        get => current;
        set
        {
            // Runs only for its check: a dead or foreign target throws before the assignment, so
            // the previous active target stays set.
            if (value != null) Storage(value);
            current = value;
        }
    }

    public RenderTarget CreateRenderTarget(int width, int height, int depthBits)
    {
        var target = new RenderTarget(this, width, height, depthBits);
        targets[target] = new Color[width * height];
        return target;
    }

    public void ReleaseRenderTarget(RenderTarget target)
    {
        // Throws on a second release, before any state changes.
        Storage(target);
        targets.Remove(target);
        target.MarkReleased();
        // Without this, ReadPixels would go on to look up a target that has no storage left.
        if (current == target) current = null;
    }

    public void Blit(Texture source, RenderTarget destination)
    {
        var upload = new Color[source.width * source.height];
        for (int i = 0; i < upload.Length; i++) upload[i] = TextureSampling.Quantize(source.pixels[i]);
        Scale(upload, source.width, source.height, source.bilinear, destination);
    }

    public void Blit(RenderTarget source, RenderTarget destination)
    {
        // A copy of the source, so a target copied onto itself reads its old pixels throughout.
        var pixels = (Color[])Storage(source).Clone();
        Scale(pixels, source.width, source.height, source.bilinear, destination);
    }

    public void ReadPixels(Texture destination, int x, int y, int width, int height, int destX, int destY)
    {
        if (current == null) throw new InvalidOperationException("No render target is active to read from.");
        var from = Storage(current);
        int sw = current.width, sh = current.height;
        int dw = destination.width, dh = destination.height;
        var to = destination.pixels;
        for (int row = 0; row < height; row++)
        {
            int sy = y + row, dy = destY + row;
            // Clips row by row without shifting the rest: with y = -2, rows 0 and 1 are skipped
            // and row 2 still lands at destY + 2.
            if (sy < 0 || sy >= sh || dy < 0 || dy >= dh) continue;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, dx = destX + col;
                if (sx < 0 || sx >= sw || dx < 0 || dx >= dw) continue;
                to[dy * dw + dx] = from[sy * sw + sx];
            }
        }
    }

    void Scale(Color[] source, int width, int height, bool bilinear, RenderTarget destination)
    {
        var to = Storage(destination);
        int w = destination.width, h = destination.height;
        for (int j = 0; j < h; j++)
        {
            // The half puts the sample at the pixel's centre: a height of 4 gives v = 0.125,
            // 0.375, 0.625 and 0.875, never 0 or 1.
            float v = (j + 0.5f) / h;
            for (int i = 0; i < w; i++)
            {
                float u = (i + 0.5f) / w;
                var c = bilinear
                    ? TextureSampling.Bilinear(source, width, height, u, v, repeat: false)
                    : TextureSampling.Nearest(source, width, height, u, v, repeat: false);
                // Filtering can give values between the 8-bit steps, so the result is quantized
                // again before it is stored.
                to[j * w + i] = TextureSampling.Quantize(c);
            }
        }
    }

    Color[] Storage(RenderTarget target)
    {
        // The device is compared first, so a null target fails here with a NullReferenceException,
        // not the ArgumentException below.
        if (target.device != this || !targets.TryGetValue(target, out var pixels))
            throw new ArgumentException("Not a live render texture of this device.", nameof(target));
        return pixels;
    }
}
