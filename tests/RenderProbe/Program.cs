using System.Text.Json;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Rendering;
using Fletch.Game.Autopilot;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.RenderProbe;

/// <summary>
/// Opens the game's window on the shipped level (seed 1, the bot steering, 1/30 s a frame) and
/// writes to the JSON file its first argument names what Desktop.Tests checks of the renderer:
/// <list type="bullet">
/// <item>"templates": every mesh of the level's templates, named, and whether it was uploaded
/// when the session was attached, before the first frame;</item>
/// <item>"frames": for each frame listed after the file (and the anti-aliasing, "off" or "on"),
/// how many of its raylib calls were recorded, of which mesh draws, texts and particle
/// vertices, and how many pixels of its replay (<see cref="DrawReplay"/>) differ from the game's.</item>
/// </list>
/// A window and a GL context live here, not in the test host, which a native fault in them would
/// bring down. Exit codes: 0 written, 1 a failure (one line on stderr), 2 no display.
/// Usage: RenderProbe FILE off|on FRAME...
/// </summary>
public static class Program
{
    const int Width = 270, Height = 480;

    public static int Main(string[] args)
    {
        if (args.Length < 3 || !Enum.TryParse<AntiAliasing>(args[1], out var antiAliasing))
        {
            Console.Error.WriteLine("RenderProbe: give the JSON file to write, off or on, and the frames to check");
            return 1;
        }
        var frames = args.Skip(2).Select(int.Parse).ToHashSet();
        var paths = new LevelPaths();
        var session = new SessionLoader(Console.Error).Load(paths.DefaultLevel(), 1);
        if (session == null) return 1;
        session.bot = new BotPlayer(BotSkill.expert, session.seed);

        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        var host = new WindowHost { paced = false };
        try
        {
            var error = host.Open(Width, Height, paths.Font(), antiAliasing);
            display.Dispose();
            if (error != null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            host.Attach(session);
            using var file = File.Create(args[0]);
            using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            WriteTemplates(json, session.scene, host.Renderer.meshCache);
            json.WriteStartArray("frames");
            using var replay = new DrawReplay();
            var renderer = host.Renderer;
            for (int f = 1; f <= frames.Max(); f++)
            {
                var recording = frames.Contains(f) ? new DrawRecording() : null;
                renderer.stream.recording = recording;
                Raylib.BeginDrawing();
                session.Frame(1f / 30f, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), null, renderer);
                renderer.stream.recording = null;
                if (recording == null) { Raylib.EndDrawing(); continue; }
                var game = FramePixels.Read();
                Raylib.EndDrawing();

                Raylib.BeginDrawing();
                replay.Play(recording);
                var replayed = FramePixels.Read();
                Raylib.EndDrawing();

                json.WriteStartObject();
                json.WriteNumber("frame", f);
                json.WriteNumber("calls", recording.Count);
                json.WriteNumber("meshDraws", recording.CountOf(DrawOp.DrawMesh) + recording.CountOf(DrawOp.DrawMeshInstanced));
                json.WriteNumber("texts", recording.CountOf(DrawOp.DrawTextEx));
                json.WriteNumber("vertices", recording.CountOf(DrawOp.Vertex3f));
                json.WriteNumber("differing", FramePixels.Differing(game, replayed));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"RenderProbe: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            host.Close();
        }
    }

    static void WriteTemplates(Utf8JsonWriter json, Fletch.Engine.Scene scene, GpuMeshCache meshes)
    {
        json.WriteStartArray("templates");
        var filters = new List<MeshFilter>();
        foreach (var template in scene.Templates)
        {
            filters.Clear();
            template.GetComponentsInChildren(filters, includeInactive: true);
            foreach (var filter in filters)
            {
                if (filter.mesh == null) continue;
                json.WriteStartObject();
                json.WriteString("template", template.name);
                json.WriteString("mesh", filter.mesh.name);
                json.WriteBoolean("uploaded", meshes.Has(filter.mesh));
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
    }
}
