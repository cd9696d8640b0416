using System.Numerics;
using Fletch.Desktop.Cli;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Session;
using Fletch.Game.Targets;

namespace Fletch.Bench;

/// <summary>
/// The feedback's cost in steady play: the level is played twice from the same seed, once as it
/// is and once with every event a player feels (break, knock-back, hit, coin, gate, new dart)
/// raised again and again after a first round that fills the pools. The two runs must end with
/// the runner in the same place (the feedback changes no play); the difference of their bytes
/// allocated is what the feedback's steady rounds allocated. Both are played once before they are
/// measured, so the runtime's own work of compiling them counts in neither. A round allocates
/// nothing: the labels, their drift routines and their texts are made when the level loads.
/// </summary>
public sealed class FeedbackBench
{
    const int WarmUp = 300, Settle = 90, Every = 45;
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public FeedbackBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, int frames)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        try
        {
            // A first pair of runs lets the runtime compile what both play; only the second pair counts.
            Play(levelPath, frames, raise: false);
            Play(levelPath, frames, raise: true);
            var (quiet, quietZ, _) = Play(levelPath, frames, raise: false);
            var (raised, raisedZ, rounds) = Play(levelPath, frames, raise: true);
            stdout.WriteLine($"feedback: {levelPath}, {frames} frames of {Dt:0.####} s measured after {WarmUp + Settle}, a round of events every {Every} frames");
            stdout.WriteLine($"  bytes per frame as it is:         {quiet / (double)frames:0.0}");
            stdout.WriteLine($"  bytes per frame with the events:  {raised / (double)frames:0.0}");
            stdout.WriteLine($"  bytes per round of events:        {(raised - quiet) / (double)Math.Max(rounds, 1):0.0} ({rounds} rounds)");
            stdout.WriteLine($"  runner's z at the end:            {quietZ} and {raisedZ}{(quietZ == raisedZ ? "" : "  (the feedback changed the play)")}");
            return quietZ == raisedZ ? 0 : 3;
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }
    }

    static (long bytes, float z, int rounds) Play(string levelPath, int frames, bool raise)
    {
        var session = new GameSession(levelPath, 1, new Log(new SilentLogSink()));
        session.SetScreen(1080, 1920);
        for (int f = 0; f < WarmUp; f++) session.Tick(Dt);
        int band = 0;
        if (raise) RaiseRound(session.scene, ref band);
        for (int f = 0; f < Settle; f++) session.Tick(Dt);

        int rounds = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            if (raise && f % Every == 0) { RaiseRound(session.scene, ref band); rounds++; }
            session.Tick(Dt);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, session.scene.FindComponent<PlayerMovement>().node.Position.Z, rounds);
    }

    /// <summary>Every event a player feels once, with the sources the game gives them; each round a higher band, so "New dart!" shows every time.</summary>
    static void RaiseRound(Scene scene, ref int band)
    {
        var runner = scene.FindComponent<PlayerMovement>();
        var board = scene.FindComponent<DartBoard>();
        var gate = scene.FindComponent<Multiplier>();
        var darts = scene.FindComponent<YearHandler>().darts;
        var cam = scene.mainCamera;
        band++;
        scene.Raise(RunEvent.BoardBroken, board.node.Position, source: board.sceneObject);
        scene.Raise(RunEvent.Knockback, runner.node.Position, source: runner.sceneObject);
        scene.Raise(RunEvent.DartHit, board.node.Position, source: board.sceneObject);
        scene.Raise(RunEvent.CoinPaid, cam.ScreenToWorldPoint(new Vector3(400, 1800, 10)), 10f);
        scene.Raise(RunEvent.GateApplied, gate.node.Position, 1.2f, gate.sceneObject);
        scene.Raise(RunEvent.DartChanged, runner.node.Position, band, darts[band % darts.Length].sceneObject);
    }
}
