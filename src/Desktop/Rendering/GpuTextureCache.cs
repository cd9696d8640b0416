/*
 * Keeps one raylib texture for each engine texture object, matched by reference and not by
 * content. Get compares versions and either returns the stored upload, overwrites its pixels or
 * replaces it. Both upload paths convert through Fill into one shared staging buffer, so calls
 * must not overlap, and they need the window's GL context.
 */
using Fletch.Engine.Rendering;
using Raylib_cs;
using Texture = Fletch.Engine.Rendering.Texture;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Uploads engine textures on first use and again when their <see cref="Texture.version"/>
/// changes. The engine keeps rows bottom to top and so does OpenGL's texture space, so pixels go
/// up in their order and the mesh UVs apply unchanged.
/// </summary>
public sealed class GpuTextureCache
{
    readonly Dictionary<Texture, GpuTexture> uploaded = new(ReferenceEqualityComparer.Instance);
    byte[] staging = Array.Empty<byte>();

    public int Count => uploaded.Count;

    public Texture2D Get(Texture source)
    {
        if (uploaded.TryGetValue(source, out var gpu))
        {
            if (gpu.version != source.version)
            {
                // Pixels can be overwritten only at an unchanged size. Otherwise the old texture
                // is freed, and a Texture2D returned earlier must no longer be used.
                if (gpu.texture.Width == source.width && gpu.texture.Height == source.height) Update(gpu, source);
                else { Raylib.UnloadTexture(gpu.texture); gpu.texture = Load(source); }
                gpu.version = source.version;
            }
            return gpu.texture;
        }
        gpu = new GpuTexture { texture = Load(source), version = source.version };
        uploaded[source] = gpu;
        return gpu.texture;
    }

    public void Clear()
    {
        foreach (var gpu in uploaded.Values) Raylib.UnloadTexture(gpu.texture);
        uploaded.Clear();
    }

    unsafe Texture2D Load(Texture source)
    {
        // A zero side becomes 1, since a texture cannot be empty.
        int w = Math.Max(1, source.width), h = Math.Max(1, source.height);
        Fill(source, w, h);
        Texture2D tex;
        fixed (byte* p = staging)
        {
            // The image only borrows the pinned staging memory, so it must not be passed to
            // UnloadImage.
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, source.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, source.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    unsafe void Update(GpuTexture gpu, Texture source)
    {
        Fill(source, gpu.texture.Width, gpu.texture.Height);
        fixed (byte* p = staging) Raylib.UpdateTexture(gpu.texture, p);
        // Filter and wrap are applied again here, so a change to them reaches the GPU only along
        // with a new version.
        Raylib.SetTextureFilter(gpu.texture, source.bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu.texture, source.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    void Fill(Texture source, int w, int h)
    {
        int bytes = w * h * 4;
        // The buffer only grows; bytes past the current size are leftovers that the upload does
        // not read.
        if (staging.Length < bytes) staging = new byte[bytes];
        var px = source.pixels;
        for (int i = 0; i < w * h; i++)
        {
            // Pixels missing from a short array are filled with the clear colour.
            var c = i < px.Length ? px[i] : Engine.Core.Color.clear;
            staging[4 * i] = ColorConvert.Byte(c.r);
            staging[4 * i + 1] = ColorConvert.Byte(c.g);
            staging[4 * i + 2] = ColorConvert.Byte(c.b);
            staging[4 * i + 3] = ColorConvert.Byte(c.a);
        }
    }
}
