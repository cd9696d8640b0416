using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Toolkit;

/// <summary>
/// Texture helpers over a platform's texture device: render textures read back into readable
/// textures, resized on the CPU or the GPU, and single pixels read by texture coordinate. Every
/// texture they return is new and belongs to the caller.
/// </summary>
public static partial class ExtensionMethod
{
    /// <summary>
    /// Reads <paramref name="renTex"/> back and resamples it on the CPU to the target size. Each
    /// target pixel takes the bilinear sample at its lower-left corner (u = column / width,
    /// v = row / height), with the source's edges clamped. <paramref name="renTex"/> is left as the
    /// active render target.
    /// </summary>
    public static Texture ScaleTexture(this ITextureDevice device, RenderTarget renTex, int targetWidth, int targetHeight)
    {
        // Clamped, so the first row and column do not blend with the last ones.
        var src = new Texture(renTex.width, renTex.height) { repeat = false };
        device.active = renTex;
        device.ReadPixels(src, 0, 0, renTex.width, renTex.height, 0, 0);
        src.Apply();

        var dst = new Texture(targetWidth, targetHeight);
        var pixels = dst.pixels;
        float du = 1f / targetWidth, dv = 1f / targetHeight;
        for (int i = 0; i < pixels.Length; i++)
        {
            float u = du * (i % targetWidth);
            float v = dv * (i / targetWidth);
            pixels[i] = TextureSampling.Bilinear(src, u, v);
        }
        dst.Apply();
        return dst;
    }

    /// <summary>
    /// <paramref name="texture"/> scaled to <paramref name="sizeX"/> × <paramref name="sizeY"/> on the
    /// device (sampled with the source's own filter) and read back into a point-filtered texture.
    /// The temporary render texture is freed and the previous active target restored.
    /// </summary>
    public static Texture TexResize(this ITextureDevice device, Texture texture, int sizeX, int sizeY) =>
        CopyToTexture(device, texture, null, sizeX, sizeY, 24, pointFilter: true);

    /// <inheritdoc cref="TexResize(ITextureDevice, Texture, int, int)"/>
    public static Texture TexResize(this ITextureDevice device, RenderTarget texture, int sizeX, int sizeY) =>
        CopyToTexture(device, null, texture, sizeX, sizeY, 24, pointFilter: true);

    /// <summary>A readable copy of <paramref name="mainTex"/> at its own size; the active target stays as it was.</summary>
    public static Texture toTexture2D(this ITextureDevice device, Texture mainTex) =>
        CopyToTexture(device, mainTex, null, mainTex.width, mainTex.height, 32, pointFilter: false);

    /// <inheritdoc cref="toTexture2D(ITextureDevice, Texture)"/>
    public static Texture toTexture2D(this ITextureDevice device, RenderTarget mainTex) =>
        CopyToTexture(device, null, mainTex, mainTex.width, mainTex.height, 32, pointFilter: false);

    /// <summary>
    /// The pixel of <paramref name="tex"/> at <paramref name="texCoord"/> × its size, each rounded
    /// half to even (0.5 gives 0, 1.5 gives 2). Coordinates past the edge (u or v of 1 lands one
    /// past the last pixel) follow the texture's wrap: the first pixel again, or the edge pixel.
    /// </summary>
    public static Color GetPixelFromUV(Vector2 texCoord, Texture tex)
    {
        int x = (int)MathF.Round(texCoord.X * tex.width);
        int y = (int)MathF.Round(texCoord.Y * tex.height);
        return TextureSampling.Pixel(tex, x, y);
    }

    /// <summary>Copies one of the two sources through a temporary render texture into a new texture.</summary>
    static Texture CopyToTexture(ITextureDevice device, Texture texture, RenderTarget target, int width, int height, int depthBits, bool pointFilter)
    {
        var previous = device.active;
        var tmp = device.CreateRenderTarget(width, height, depthBits);
        tmp.bilinear = !pointFilter;
        if (texture != null) device.Blit(texture, tmp);
        else device.Blit(target, tmp);
        device.active = tmp;
        var result = new Texture(width, height) { bilinear = !pointFilter };
        device.ReadPixels(result, 0, 0, width, height, 0, 0);
        result.Apply();
        device.active = previous;
        device.ReleaseRenderTarget(tmp);
        return result;
    }
}
