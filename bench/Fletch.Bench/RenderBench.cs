using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Desktop.Rendering;
using Fletch.Engine.Input;
using Fletch.Game.Autopilot;
using Fletch.Game.Session;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.Bench;

/// <summary>
/// Times the game's frames in a window, unpaced, at the busiest point of a run, and the same frames
/// drawn by plain raylib calls. The bot plays the level headless first and its steering is kept,
/// so every window run below plays the same frames without the bot's own planning:
/// <list type="number">
/// <item>a first run, cold: the first frame, the longest of the first 60, and the median and 99th
/// percentile of the busiest frames, with the bytes they allocate;</item>
/// <item>a second run writes down every raylib call of the busiest frames (<see cref="DrawStream"/>)
/// and keeps some of those frames' pixels;</item>
/// <item>a third run times each busiest frame of the game and, right after it, the replay of its
/// recorded calls (<see cref="DrawReplay"/>), so both halves meet the same load on the machine;</item>
/// <item>each kept frame is replayed once more and its pixels compared with the game's.</item>
/// </list>
/// </summary>
public sealed class RenderBench
{
    const float Dt = 1f / 30f;
    const int FirstFrames = 60;
    /// <summary>Every this many busiest frames one is kept for the pixel comparison.</summary>
    const int CheckEvery = 20;

    readonly TextWriter stdout, stderr;

    public RenderBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>The last run's busiest frames, game and replay taking turns: the game's median and 99th percentile in milliseconds, game/raw at the medians, and whether every kept frame's replay was pixel-identical.</summary>
    public double gameMedian { get; private set; } = double.NaN;
    public double gameP99 { get; private set; } = double.NaN;
    public double gameOverRaw { get; private set; } = double.NaN;
    public double firstFrameMs { get; private set; } = double.NaN;
    public bool pixelIdentical { get; private set; }
    public string rendererName { get; private set; } = "";

    public int Run(string levelPath, int from, int to, AntiAliasing antiAliasing, int width, int height, int seed)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (from < 1 || to < from) { stderr.WriteLine("bench: --from and --to: frames 1 or more, --from no later than --to"); return 1; }
        var inputs = BotInputs(levelPath, seed, to, width, height);
        if (inputs == null) return 2;

        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null) { stderr.WriteLine(problem.Replace("fletch:", "bench:")); return 2; }

        var host = new WindowHost { paced = false };
        try
        {
            var error = host.Open(width, height, new LevelPaths().Font(), antiAliasing);
            display.Dispose();
            if (error != null) { stderr.WriteLine(error); return 2; }
            var renderer = host.Renderer;
            int busy = to - from + 1;

            // 1. Cold: the frames as a player meets them.
            var first = Session(levelPath, seed, host);
            var clock = new Stopwatch();
            double firstFrame = 0, firstFramesMax = 0;
            var cold = new FrameTimes(busy);
            int drawCalls = 0, renderers = 0, triangles = 0;
            long allocated = 0;
            for (int f = 1; f <= to; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                GameFrame(first, renderer, inputs[f - 1]);
                double ms = clock.Elapsed.TotalMilliseconds;
                if (f == 1) firstFrame = ms;
                if (f <= FirstFrames) firstFramesMax = Math.Max(firstFramesMax, ms);
                if (f < from) continue;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                cold.Add(ms);
                drawCalls = Math.Max(drawCalls, renderer.worldPass.drawCalls);
                renderers = Math.Max(renderers, renderer.worldPass.drawnRenderers);
                triangles = Math.Max(triangles, renderer.worldPass.drawnTriangles);
            }

            // 2. The busiest frames' raylib calls, and some of their pixels.
            var recordings = new DrawRecording[busy];
            var kept = new Dictionary<int, byte[]>();
            var second = Session(levelPath, seed, host);
            for (int f = 1; f <= to; f++)
            {
                if (f >= from) renderer.stream.recording = recordings[f - from] = new DrawRecording();
                Raylib.BeginDrawing();
                second.Frame(Dt, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), inputs[f - 1], renderer);
                renderer.stream.recording = null;
                if (f >= from && (f - from) % CheckEvery == 0) kept[f] = FramePixels.Read();
                Raylib.EndDrawing();
            }

            // 3. Each busiest frame of the game, then its replay.
            var game = new FrameTimes(busy);
            var raw = new FrameTimes(busy);
            using var replay = new DrawReplay();
            var third = Session(levelPath, seed, host);
            for (int f = 1; f <= to; f++)
            {
                clock.Restart();
                GameFrame(third, renderer, inputs[f - 1]);
                if (f < from) continue;
                game.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
                Raylib.BeginDrawing();
                replay.Play(recordings[f - from]);
                Raylib.EndDrawing();
                raw.Add(clock.Elapsed.TotalMilliseconds);
            }

            // 4. The kept frames replayed once more, pixel for pixel.
            int identical = 0;
            var differing = new List<string>();
            foreach (var (f, pixels) in kept)
            {
                Raylib.BeginDrawing();
                replay.Play(recordings[f - from]);
                var replayed = FramePixels.Read();
                Raylib.EndDrawing();
                int off = FramePixels.Differing(pixels, replayed);
                if (off == 0) identical++;
                else differing.Add($"frame {f}: {off} pixels differ");
            }

            var rec = recordings[0];
            string aa = host.multisampled ? "4x" : "off";
            gameMedian = game.Percentile(50);
            gameP99 = game.Percentile(99);
            gameOverRaw = raw.Percentile(50) / game.Percentile(50);
            firstFrameMs = firstFrame;
            pixelIdentical = differing.Count == 0 && kept.Count > 0;
            rendererName = host.glRenderer;
            stdout.WriteLine($"render: {levelPath}, {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, seed {seed}, unpaced, the bot's steering replayed");
            stdout.WriteLine($"  renderer {(host.glRenderer.Length > 0 ? host.glRenderer : "unnamed")}, anti-aliasing {antiAliasing} ({aa})");
            stdout.WriteLine($"  first frame {firstFrame:0.0} ms; the first {FirstFrames} frames {firstFramesMax:0.0} ms at most");
            stdout.WriteLine($"  busiest frames {from}-{to}, cold run:    {Summary(cold)}");
            stdout.WriteLine($"      up to {renderers} renderers in {drawCalls} draw calls, {triangles} triangles per frame; frame {from}: {rec.Count} raylib calls");
            stdout.WriteLine($"      {allocated / (double)busy:0.0} bytes allocated per frame");
            stdout.WriteLine($"  the same frames, game and replay taking turns:");
            stdout.WriteLine($"    game (tick + renderer):    {Summary(game)}");
            stdout.WriteLine($"    raw replay of its calls:   {Summary(raw)}");
            stdout.WriteLine($"    game/raw: {raw.Percentile(50) / game.Percentile(50):0.000} (frames per second, at the medians)");
            stdout.WriteLine($"  replay pixel-identical to the game's frame: {identical} of {kept.Count} frames");
            foreach (var d in differing) stdout.WriteLine($"    {d}");
            return differing.Count == 0 ? 0 : 3;
        }
        finally
        {
            host.Close();
        }
    }

    static string Summary(FrameTimes t)
    {
        double median = t.Percentile(50), p99 = t.Percentile(99);
        return $"median {median:0.00} ms, p99 {p99:0.00} ms (p99/median {p99 / median:0.00}), {1000.0 / median:0} frames/s";
    }

    /// <summary>The bot plays the first frames headless; what it steered each frame, or null when the level does not load.</summary>
    InputFrame[] BotInputs(string levelPath, int seed, int frames, int width, int height)
    {
        var session = new SessionLoader(stderr).Load(levelPath, seed);
        if (session == null) return null;
        var bot = new BotPlayer(BotSkill.expert, seed);
        var inputs = new InputFrame[frames];
        for (int f = 0; f < frames; f++)
        {
            session.SetScreen(width, height);
            inputs[f] = bot.Decide(session.scene);
            session.Frame(Dt, width, height, inputs[f]);
        }
        return inputs;
    }

    GameSession Session(string levelPath, int seed, WindowHost host)
    {
        var session = new SessionLoader(TextWriter.Null).Load(levelPath, seed);
        host.Attach(session);
        return session;
    }

    /// <summary>One frame as the window plays it, with the given input in place of the window's.</summary>
    static void GameFrame(GameSession session, SceneRenderer renderer, in InputFrame input)
    {
        Raylib.BeginDrawing();
        session.Frame(Dt, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), input, renderer);
        Raylib.EndDrawing();
    }
}
