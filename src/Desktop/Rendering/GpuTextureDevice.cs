using System.Numerics;
using Fletch.Engine.Rendering;
using Raylib_cs;
using Texture = Fletch.Engine.Rendering.Texture;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The window's texture device: render textures are raylib render textures, copies are drawn
/// into them on the GPU and reads come back through the texture's pixels. Engine rows run bottom
/// to top, and so do OpenGL's, so copies are drawn with the source flipped (raylib's 2D drawing
/// runs top to bottom) and reads need no flip. Needs the window's GL context, on its thread.
/// </summary>
public sealed class GpuTextureDevice : ITextureDevice, IDisposable
{
    const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    readonly Dictionary<RenderTarget, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    readonly GpuTextureCache uploads = new();
    RenderTarget current;

    public RenderTarget active
    {
        get => current;
        set
        {
            if (value != null) Native(value);
            current = value;
        }
    }

    public RenderTarget CreateRenderTarget(int width, int height, int depthBits)
    {
        var target = new RenderTarget(this, width, height, depthBits);
        var native = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(native))
            throw new InvalidOperationException($"The GPU could not make a {width} × {height} render texture.");
        Raylib.BeginTextureMode(native);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        targets[target] = native;
        return target;
    }

    public void ReleaseRenderTarget(RenderTarget target)
    {
        var native = Native(target);
        Raylib.UnloadRenderTexture(native);
        targets.Remove(target);
        target.MarkReleased();
        if (current == target) current = null;
    }

    public void Blit(Texture source, RenderTarget destination)
    {
        var texture = uploads.Get(source);
        Draw(texture, source.width, source.height, source.bilinear, Native(destination), destination.width, destination.height);
    }

    public void Blit(RenderTarget source, RenderTarget destination)
    {
        var from = Native(source);
        var to = Native(destination);
        if (source != destination)
        {
            Draw(from.Texture, source.width, source.height, source.bilinear, to, destination.width, destination.height);
            return;
        }
        // A target cannot be sampled while drawn into: go through a copy of it.
        var copy = Raylib.LoadRenderTexture(source.width, source.height);
        Draw(from.Texture, source.width, source.height, false, copy, source.width, source.height);
        Draw(copy.Texture, source.width, source.height, source.bilinear, to, destination.width, destination.height);
        Raylib.UnloadRenderTexture(copy);
    }

    public unsafe void ReadPixels(Texture destination, int x, int y, int width, int height, int destX, int destY)
    {
        if (current == null) throw new InvalidOperationException("No render target is active to read from.");
        var native = Native(current);
        var image = Raylib.LoadImageFromTexture(native.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = (byte*)image.Data;
            int sw = current.width, sh = current.height;
            int dw = destination.width, dh = destination.height;
            var to = destination.pixels;
            for (int row = 0; row < height; row++)
            {
                int sy = y + row, dy = destY + row;
                if (sy < 0 || sy >= sh || dy < 0 || dy >= dh) continue;
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, dx = destX + col;
                    if (sx < 0 || sx >= sw || dx < 0 || dx >= dw) continue;
                    var p = bytes + 4 * (sy * sw + sx);
                    to[dy * dw + dx] = new Engine.Core.Color(p[0] / 255f, p[1] / 255f, p[2] / 255f, p[3] / 255f);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var (target, native) in targets)
        {
            Raylib.UnloadRenderTexture(native);
            target.MarkReleased();
        }
        targets.Clear();
        uploads.Clear();
        current = null;
    }

    /// <summary>
    /// Draws the whole texture over the whole target, sampled with the given filter and clamped
    /// edges, replacing colour and alpha (blend one, zero) instead of blending over them.
    /// </summary>
    static void Draw(Texture2D texture, int width, int height, bool bilinear, RenderTexture2D target, int targetWidth, int targetHeight)
    {
        Raylib.SetTextureFilter(texture, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // A negative source height flips the rows, so engine row r lands on GL row r.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, targetWidth, targetHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    RenderTexture2D Native(RenderTarget target)
    {
        if (target.device != this || !targets.TryGetValue(target, out var native))
            throw new ArgumentException("Not a live render texture of this device.", nameof(target));
        return native;
    }
}
