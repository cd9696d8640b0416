using System.Text.Json;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Desktop.Tests;
using Raylib_cs;

namespace Fletch.GpuTextureProbe;

/// <summary>
/// Runs every one of <see cref="TextureOperations"/> on the window's texture device, in one small
/// hidden window, and writes the results to the JSON file its one argument names: an object per
/// operation with its name, width, height and the RGBA components of its pixels, row by row.
/// Desktop.Tests compares them with the in-memory device. A window and a GL context live here,
/// not in the test host, which a native fault in them would bring down. Exit codes: 0 written,
/// 1 a failure (one line on stderr), 2 no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("GpuTextureProbe: give the path of the JSON file to write");
            return 1;
        }
        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture device probe");
        display.Dispose();
        try
        {
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("GpuTextureProbe: the window could not be opened");
                return 1;
            }
            using var file = File.Create(args[0]);
            using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
            using var gpu = new GpuTextureDevice();
            json.WriteStartArray();
            foreach (var operation in TextureOperations.Names)
            {
                var result = TextureOperations.Run(operation, gpu);
                json.WriteStartObject();
                json.WriteString("operation", operation);
                json.WriteNumber("width", result.width);
                json.WriteNumber("height", result.height);
                json.WriteStartArray("rgba");
                foreach (var p in result.pixels)
                {
                    json.WriteNumberValue(p.r);
                    json.WriteNumberValue(p.g);
                    json.WriteNumberValue(p.b);
                    json.WriteNumberValue(p.a);
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"GpuTextureProbe: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
