using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Toolkit;
using Color = Fletch.Engine.Core.Color;
using Texture = Fletch.Engine.Rendering.Texture;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The copies, resizes and reads that <see cref="GpuTextureDeviceTests"/> compares, run the same
/// way on any texture device: in the test on the in-memory one, in tests/GpuTextureProbe (which
/// compiles this file too) on the window's.
/// </summary>
public static class TextureOperations
{
    public static readonly string[] Names =
    {
        "exact copy", "copy of a render texture", "point resize up", "point resize down", "bilinear resize up",
        "bilinear resize down", "resize of a render texture", "CPU scaling of a read back", "copy onto itself", "partial read",
    };

    /// <summary>One operation on <paramref name="device"/>; its result.</summary>
    public static Texture Run(string operation, ITextureDevice device) => operation switch
    {
        "exact copy" => device.toTexture2D(Noise(5, 4, 1)),
        "copy of a render texture" => device.toTexture2D(Filled(device, Noise(6, 3, 2), bilinear: true)),
        "point resize up" => device.TexResize(Noise(3, 3, 3, bilinear: false), 7, 5),
        "point resize down" => device.TexResize(Noise(9, 7, 4, bilinear: false), 4, 3),
        "bilinear resize up" => device.TexResize(Noise(3, 3, 5), 8, 6),
        "bilinear resize down" => device.TexResize(Noise(8, 8, 6), 4, 2),
        "resize of a render texture" => device.TexResize(Filled(device, Noise(5, 5, 7), bilinear: true), 3, 7),
        "CPU scaling of a read back" => device.ScaleTexture(Filled(device, Noise(5, 4, 8), bilinear: true), 3, 2),
        "copy onto itself" => SelfCopy(device),
        "partial read" => PartialRead(device),
        _ => throw new ArgumentException(operation),
    };

    /// <summary>Pixels of random colour and alpha, so a flipped row, a swapped channel or a blend shows.</summary>
    static Texture Noise(int width, int height, int seed, bool bilinear = true)
    {
        var random = new SceneRandom(seed);
        var t = new Texture(width, height) { bilinear = bilinear };
        for (int i = 0; i < t.pixels.Length; i++)
            t.pixels[i] = new Color(random.value, random.value, random.value, random.Range(0.05f, 1f));
        t.Apply();
        return t;
    }

    static RenderTarget Filled(ITextureDevice device, Texture content, bool bilinear)
    {
        var target = device.CreateRenderTarget(content.width, content.height, 0);
        device.Blit(content, target);
        target.bilinear = bilinear;
        return target;
    }

    static Texture SelfCopy(ITextureDevice device)
    {
        var target = Filled(device, Noise(4, 4, 9), bilinear: true);
        device.Blit(target, target);
        return device.toTexture2D(target);
    }

    static Texture PartialRead(ITextureDevice device)
    {
        device.active = Filled(device, Noise(6, 5, 10), bilinear: false);
        var into = new Texture(4, 4);
        device.ReadPixels(into, 2, 1, 8, 2, 1, 2);
        return into;
    }
}
