using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Toolkit;
using Raylib_cs;
using Color = Fletch.Engine.Core.Color;
using Texture = Fletch.Engine.Rendering.Texture;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's texture device against the one in memory: the same copies, resizes and reads on
/// both give the same pixels within one step of 255 per channel. Opens a small hidden window in
/// this process; needs an X display (xvfb-run) and is skipped without one. Runs on its own, after
/// the tests that start the executable, so its windows and GPU work do not slow their timed runs.
/// </summary>
[CollectionDefinition(nameof(GpuTextureDeviceTests), DisableParallelization = true)]
[Collection(nameof(GpuTextureDeviceTests))]
public sealed class GpuTextureDeviceTests
{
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

    /// <summary>One operation run the same way on either device.</summary>
    static Texture Run(string operation, ITextureDevice device) => operation switch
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

    static readonly string[] Operations =
    {
        "exact copy", "copy of a render texture", "point resize up", "point resize down", "bilinear resize up",
        "bilinear resize down", "resize of a render texture", "CPU scaling of a read back", "copy onto itself", "partial read",
    };

    /// <summary>
    /// Every operation in one hidden window: raylib's window and GL context belong to the thread
    /// and process that made them, and opening and closing them again and again is not reliable.
    /// </summary>
    [SkippableFact]
    public void The_gpu_gives_the_pixels_of_the_cpu_device()
    {
        Skip.If(new DisplayCheck().Problem() != null, "needs an X display; run the tests under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture device test");
        var mismatches = new List<string>();
        try
        {
            using var gpu = new GpuTextureDevice();
            foreach (var operation in Operations)
            {
                var expected = Run(operation, new CpuTextureDevice());
                var actual = Run(operation, gpu);
                if ((expected.width, expected.height) != (actual.width, actual.height))
                {
                    mismatches.Add($"{operation}: {actual.width} × {actual.height} instead of {expected.width} × {expected.height}");
                    continue;
                }
                for (int i = 0; i < expected.pixels.Length; i++)
                {
                    var e = expected.pixels[i];
                    var a = actual.pixels[i];
                    float worst = MathF.Max(MathF.Max(MathF.Abs(e.r - a.r), MathF.Abs(e.g - a.g)), MathF.Max(MathF.Abs(e.b - a.b), MathF.Abs(e.a - a.a)));
                    if (worst > 1.01f / 255f)
                    {
                        mismatches.Add($"{operation}: pixel ({i % expected.width}, {i / expected.width}) expected {e}, got {a}");
                        break;
                    }
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        Assert.Empty(mismatches);
    }
}
