using System.Numerics;
using System.Text.Json;
using Fletch.Engine;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Session;

/// <summary>What a run has come to after its frames, as the headless run prints it.</summary>
public sealed class RunSummary
{
    public int seed;
    public float dt;
    public int frames;
    public float seconds;
    public string state = "";
    public Vector3 runner;
    public int dartsFired;
    public int dartsInFlight;
    public int dartPool;
    public int dartsCopied;
    public double cash;
    public string cashText = "";
    public double allocatedBytesPerFrame;
    public int errors;

    /// <summary>Reads the figures off a scene that ran.</summary>
    public static RunSummary From(Scene scene, int seed, float dt, double allocatedBytesPerFrame)
    {
        var s = new RunSummary
        {
            seed = seed, dt = dt, frames = scene.time.frameCount, seconds = scene.time.time,
            allocatedBytesPerFrame = allocatedBytesPerFrame, errors = scene.log.ErrorCount,
        };
        var gm = GameManager.instance;
        if (gm != null && gm.scene == scene)
        {
            s.state = gm.gameState.ToString();
            s.cash = gm.cashVal;
            s.cashText = gm.totalCoinTxt?.text ?? "";
        }
        var pm = PlayerMovement.instance;
        if (pm != null && pm.scene == scene)
        {
            s.runner = pm.node.Position;
            s.dartsFired = pm.dartsFired;
            s.dartsCopied = pm.dartsCopied;
            s.dartPool = pm.inactiveBullets?.Count ?? 0;
            s.dartsInFlight = s.dartsCopied - s.dartPool;
        }
        return s;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", seed);
            w.WriteNumber("dt", Math.Round(dt, 6));
            w.WriteNumber("frames", frames);
            w.WriteNumber("seconds", Math.Round(seconds, 4));
            w.WriteString("state", state);
            w.WriteStartObject("runner");
            w.WriteNumber("x", Math.Round(runner.X, 4));
            w.WriteNumber("y", Math.Round(runner.Y, 4));
            w.WriteNumber("z", Math.Round(runner.Z, 4));
            w.WriteEndObject();
            w.WriteNumber("dartsFired", dartsFired);
            w.WriteNumber("dartsInFlight", dartsInFlight);
            w.WriteNumber("dartPool", dartPool);
            w.WriteNumber("dartsCopied", dartsCopied);
            w.WriteNumber("cash", cash);
            w.WriteString("cashText", cashText);
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(allocatedBytesPerFrame, 2));
            w.WriteNumber("errors", errors);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
