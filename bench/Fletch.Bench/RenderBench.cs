using System.Diagnostics;
using System.Numerics;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Game.Session;
using Raylib_cs;

namespace Fletch.Bench;

/// <summary>
/// Opens the window without pacing and measures frame times twice: the game as it runs (tick and
/// the renderer), then raw raylib drawing the same uploaded meshes at the same matrices in a plain
/// loop, with raylib's default material, no sorting, no labels and no UI.
/// </summary>
public sealed class RenderBench
{
    const int WarmUp = 60;
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public RenderBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, int frames, int width, int height)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (frames < 1) { stderr.WriteLine("bench: --frames: must be 1 or more"); return 1; }
        var session = new SessionLoader(stderr).Load(levelPath, 1);
        if (session == null) return 2;
        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null) { stderr.WriteLine(problem.Replace("fletch:", "bench:")); return 2; }

        var host = new WindowHost { paced = false };
        try
        {
            var error = host.Open(width, height, new LevelPaths().Font());
            display.Dispose();
            if (error != null) { stderr.WriteLine(error); return 2; }
            host.Attach(session);

            for (int f = 0; f < WarmUp; f++) host.Frame(Dt);
            var game = new FrameTimes(frames);
            var clock = new Stopwatch();
            int drawCalls = 0, renderers = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                clock.Restart();
                host.Frame(Dt);
                game.Add(clock.Elapsed.TotalMilliseconds);
                drawCalls = Math.Max(drawCalls, host.Renderer.worldPass.drawCalls);
                renderers = Math.Max(renderers, host.Renderer.worldPass.drawnRenderers);
            }

            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            var raw = RawRun(session, host.Renderer, frames, out int rawMeshes);

            stdout.WriteLine($"render: {levelPath}, {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, unpaced, {frames} frames after {WarmUp} warm-up");
            stdout.WriteLine($"  game (tick + renderer):  {game.Summary()}");
            stdout.WriteLine($"      up to {renderers} renderers in {drawCalls} draw calls per frame, {bytesPerFrame:0.0} bytes allocated per frame");
            stdout.WriteLine($"  raw raylib, same meshes: {raw.Summary()}");
            stdout.WriteLine($"      {rawMeshes} DrawMesh calls per frame");
            return 0;
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>The scene as it stands, drawn by a plain loop of DrawMesh calls.</summary>
    static unsafe FrameTimes RawRun(GameSession session, SceneRenderer renderer, int frames, out int meshCount)
    {
        var scene = session.scene;
        var meshes = new List<Raylib_cs.Mesh>();
        var matrices = new List<Matrix4x4>();
        var colors = new List<Raylib_cs.Color>();
        for (int i = 0; i < scene.renderers.Count; i++)
        {
            var r = scene.renderers[i];
            if (r == null || !r.visible || r.mesh == null) continue;
            var gpu = renderer.meshCache.Get(r.mesh);
            if (gpu == null) continue;
            meshes.Add(gpu.mesh);
            matrices.Add(MirrorFrame.WorldMatrix(r.node.WorldMatrix));
            colors.Add(ColorConvert.ToRaylib(r.sharedMaterial?.color ?? Fletch.Engine.Core.Color.white));
        }
        meshCount = meshes.Count;
        var camera = WorldPass.RaylibCamera(scene.mainCamera);
        var background = ColorConvert.ToRaylib(scene.renderSettings.background);
        var material = Raylib.LoadMaterialDefault();
        var times = new FrameTimes(frames);
        var clock = new Stopwatch();
        try
        {
            for (int f = 0; f < WarmUp + frames; f++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < meshes.Count; i++)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                    Raylib.DrawMesh(meshes[i], material, matrices[i]);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (f >= WarmUp) times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        finally
        {
            Raylib.UnloadMaterial(material);
        }
        return times;
    }
}
