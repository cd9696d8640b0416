using System.Text.Json;
using Fletch.Desktop.Platform;
using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's texture device against the one in memory: the same copies, resizes and reads on
/// both give the same pixels within one step of 255 per channel. The window's side runs in a
/// child program, tests/GpuTextureProbe, in a small hidden window of its own: a window and GL
/// context in the test host could take the host down. Needs an X display (xvfb-run) and is
/// skipped without one.
/// </summary>
public sealed class GpuTextureDeviceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-gpu-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_gpu_gives_the_pixels_of_the_cpu_device()
    {
        using (var display = new DisplayCheck())
            Skip.If(display.Problem() != null, "needs an X display; run the tests under xvfb-run");
        var results = Path.Combine(folder, "gpu.json");

        var run = FletchProcess.RunProgram(FletchProcess.Built("GpuTextureProbe.dll", "tests", "GpuTextureProbe"), false, results);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var gpu = new Dictionary<string, JsonElement>();
        using var document = JsonDocument.Parse(File.ReadAllText(results));
        foreach (var entry in document.RootElement.EnumerateArray()) gpu[entry.GetProperty("operation").GetString()] = entry;

        var mismatches = new List<string>();
        foreach (var operation in TextureOperations.Names)
        {
            var expected = TextureOperations.Run(operation, new CpuTextureDevice());
            if (!gpu.TryGetValue(operation, out var actual))
            {
                mismatches.Add($"{operation}: no result from the window's device");
                continue;
            }
            int width = actual.GetProperty("width").GetInt32(), height = actual.GetProperty("height").GetInt32();
            if ((expected.width, expected.height) != (width, height))
            {
                mismatches.Add($"{operation}: {width} × {height} instead of {expected.width} × {expected.height}");
                continue;
            }
            var rgba = actual.GetProperty("rgba");
            for (int i = 0; i < expected.pixels.Length; i++)
            {
                var e = expected.pixels[i];
                var a = new Fletch.Engine.Core.Color(rgba[4 * i].GetSingle(), rgba[4 * i + 1].GetSingle(), rgba[4 * i + 2].GetSingle(), rgba[4 * i + 3].GetSingle());
                float worst = MathF.Max(MathF.Max(MathF.Abs(e.r - a.r), MathF.Abs(e.g - a.g)), MathF.Max(MathF.Abs(e.b - a.b), MathF.Abs(e.a - a.a)));
                if (worst > 1.01f / 255f)
                {
                    mismatches.Add($"{operation}: pixel ({i % expected.width}, {i / expected.width}) expected {e}, got {a}");
                    break;
                }
            }
        }
        Assert.Empty(mismatches);
    }
}
