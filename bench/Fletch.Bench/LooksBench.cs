using System.Globalization;
using System.Numerics;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Platform;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Bench;

/// <summary>
/// Stages what a player has to read in the shipped level in front of the runner, stopped at the
/// start with its gun off, and saves a screenshot of each: a pair of multiplier gates below and
/// past their cap (gates.png), the same with the runner's fire rate near its top (gates-top.png),
/// a pair of year gates closed (yeargates-closed.png) and with one open (yeargates-open.png), a
/// speed-up ramp and a slow-down ramp one after the other (ramps.png), and boards at the
/// distance the player steers for them (boards.png). For the ramps it also writes ramps.txt: one
/// line per ramp, "up" or "down" and a rectangle of the picture (x y width height, top-left
/// origin) that lies on the ramp, for measuring its colour.
/// </summary>
public sealed class LooksBench
{
    const float Dt = 1f / 30f;
    /// <summary>Where the staged things stand, ahead of the runner at z 0.</summary>
    const float StageZ = 14f;

    static readonly string[] shots = { "gates", "gates-top", "yeargates-closed", "yeargates-open", "ramps", "boards" };

    readonly TextWriter stdout, stderr;

    public LooksBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, string outDir, string only, int width, int height)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (only != null && Array.IndexOf(shots, only) < 0)
        {
            stderr.WriteLine($"bench: --only: '{only}' is not a shot; one of {string.Join(", ", shots)}");
            return 1;
        }
        Directory.CreateDirectory(outDir);
        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null) { stderr.WriteLine(problem.Replace("fletch:", "bench:")); return 2; }

        var host = new WindowHost { paced = false };
        try
        {
            var error = host.Open(width, height, new LevelPaths().Font());
            display.Dispose();
            if (error != null) { stderr.WriteLine(error); return 2; }
            foreach (var shot in shots)
            {
                if (only != null && shot != only) continue;
                var session = new SessionLoader(stderr).Load(levelPath, 1);
                if (session == null) return 2;
                host.Attach(session);
                for (int f = 0; f < 2; f++) host.Frame(Dt);
                var scene = session.scene;
                var runner = scene.FindComponent<PlayerMovement>();
                var speeds = new Vector2(runner.horSpeed, runner.verSpeed);
                StopRunner(scene);
                for (int f = 0; f < 20; f++) host.Frame(Dt);
                var path = Path.Combine(outDir, shot + ".png");
                error = Stage(shot, scene, host, path, speeds);
                if (error != null) { stderr.WriteLine(error); return 2; }
                stdout.WriteLine($"looks: {path}");
            }
            return 0;
        }
        finally
        {
            host.Close();
        }
    }

    /// <summary>The runner stands still and its gun stops, so nothing it shoots changes what is staged.</summary>
    static void StopRunner(Scene scene)
    {
        var runner = scene.FindComponent<PlayerMovement>();
        runner.verSpeed = 0f;
        runner.horSpeed = 0f;
        runner.gunCon.Shoot(false);
        var darts = new List<Bullet>();
        runner.bulletContainer.sceneObject.GetComponentsInChildren(darts);
        foreach (var d in darts) if (d.sceneObject.ActiveSelf) d.Deactivate(true);
    }

    string Stage(string shot, Scene scene, WindowHost host, string path, Vector2 speeds)
    {
        switch (shot)
        {
            case "gates":
            case "gates-top":
            {
                if (shot == "gates-top") scene.FindComponent<PlayerMovement>().bulletData.curSpeed = 9.6f;
                Gate(scene, -2.3f, Multiplier.MulType.Rate, 1.8f);
                Gate(scene, 2.3f, Multiplier.MulType.Range, 3.9f);
                Settle(host, 30);
                return host.Capture(path);
            }
            case "yeargates-closed":
            case "yeargates-open":
            {
                var row = scene.Find("YearGates1").GetComponent<GateContainer>();
                row.node.Position = new Vector3(0f, 0f, StageZ);
                row.CollectGift(shot == "yeargates-open" ? 1.5f : 0.6f);
                Settle(host, 45);
                return host.Capture(path);
            }
            case "ramps":
            {
                // The track's own ramps (laid on its floor tiles) would lie under the staged ones.
                HideTrackRamps(scene);
                var up = Place(scene, "RampUp", new Vector3(0f, 0.01f, 12f));
                var down = Place(scene, "RampDown", new Vector3(0f, 0.01f, 24f));
                Settle(host, 8);
                var error = host.Capture(path);
                if (error != null) return error;
                var lines = new[] { "up " + OnRamp(scene, up), "down " + OnRamp(scene, down) };
                File.WriteAllLines(Path.ChangeExtension(path, ".txt"), lines);
                foreach (var l in lines) stdout.WriteLine("  " + l);
                return null;
            }
            default:
            {
                var runner = scene.FindComponent<PlayerMovement>();
                var shotData = runner.bulletData;
                // A board within the longest dart range, plus the run it takes to steer across the track.
                float steer = 2f * runner.boundaryX / speeds.X * speeds.Y;
                float near = shotData.range, far = MathF.Max(shotData.minRange, shotData.maxRange) + steer;
                var boards = new[] { Board(scene, -2.2f, near), Board(scene, 2.2f, far) };
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  boards at z {near:0.#} (the dart's range now) and {far:0.#} (the longest range plus {steer:0.#} to steer across)"));
                Settle(host, 2);
                var cam = scene.mainCamera;
                float tanHalf = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
                foreach (var b in boards)
                {
                    var label = b.boardTxt;
                    float depth = cam.WorldToScreenPoint(label.node.Position + label.offset).Z;
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  board at z {b.node.Position.Z:0.#}: its number drawn {label.PixelHeight(depth, tanHalf, scene.screen.height):0.#} pixels a line (depth {depth:0.#})"));
                }
                return host.Capture(path);
            }
        }
    }

    static void Settle(WindowHost host, int frames)
    {
        for (int f = 0; f < frames; f++) host.Frame(Dt);
    }

    /// <summary>Takes every ramp already laid out of the picture.</summary>
    static void HideTrackRamps(Scene scene)
    {
        var ramps = new List<Fletch.Game.Track.RampController>();
        foreach (var root in scene.Roots)
        {
            ramps.Clear();
            root.GetComponentsInChildren(ramps);
            foreach (var r in ramps) r.sceneObject.SetActive(false);
        }
    }

    static SceneObject Place(Scene scene, string template, Vector3 at)
    {
        var t = scene.GetTemplate(template) ?? throw new InvalidOperationException($"the level has no template '{template}'");
        return scene.Instantiate(t, at, Quaternion.Identity, scene.Find("Track").node);
    }

    static void Gate(Scene scene, float x, Multiplier.MulType kind, float rate)
    {
        var gate = Place(scene, "Gate", new Vector3(x, 0f, StageZ)).GetComponent<Multiplier>();
        gate.twinned = true;
        gate.isMoveable = false;
        gate.mulType = kind;
        gate.curRate = rate;
    }

    static DartBoard Board(Scene scene, float x, float z)
    {
        var board = Place(scene, "Board", new Vector3(x, 1.5f, z)).GetComponent<DartBoard>();
        board.posSet = true;
        board.isMoveable = false;
        return board;
    }

    /// <summary>A rectangle of the picture inside the ramp's top: the middle of its far edge's width, its middle half along the track.</summary>
    static string OnRamp(Scene scene, SceneObject ramp)
    {
        var cam = scene.mainCamera;
        var p = ramp.node.Position;
        float h = scene.screen.height;
        var farLeft = cam.WorldToScreenPoint(p + new Vector3(-2.5f, 0.03f, 2.5f));
        var farRight = cam.WorldToScreenPoint(p + new Vector3(2.5f, 0.03f, 2.5f));
        var near = cam.WorldToScreenPoint(p + new Vector3(0f, 0.03f, -2.5f));
        int x0 = (int)MathF.Ceiling(MathF.Min(farLeft.X, farRight.X)), x1 = (int)MathF.Floor(MathF.Max(farLeft.X, farRight.X));
        int y0 = (int)MathF.Ceiling(h - farLeft.Y), y1 = (int)MathF.Floor(h - near.Y);
        return string.Create(CultureInfo.InvariantCulture, $"{x0} {y0} {x1 - x0} {y1 - y0}");
    }
}
