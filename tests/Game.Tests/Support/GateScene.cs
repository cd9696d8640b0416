using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with multiplier gates on a track: the runner carries a kinematic body and a
/// box so it walks into gate triggers, its gun is switched off so only the darts a test fires
/// fly, and every gate has a coloured mesh, a trigger box and its two labels.
/// </summary>
internal sealed class GateScene
{
    public static readonly Color Negative = new(1, 0, 0);
    public static readonly Color Positive = new(0, 1, 0);

    public readonly RunnerScene run;
    public readonly SceneObject track;
    public readonly Material gateMat;
    public readonly Material plainMat;
    readonly Mesh gateMesh = Mesh.FromParts("gate", [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(2, 3, 0.2f) }]);

    public Scene scene => run.scene;
    public PlayerMovement runner => run.runner;
    public BulletData shot => run.runner.bulletData;

    /// <param name="runnerSpeed">Forward speed of the runner; 0 keeps it at the start.</param>
    public GateScene(float runnerSpeed = 8f)
    {
        run = new RunnerScene(verSpeed: runnerSpeed);
        gateMat = new Material { name = "gateScreen", color = Color.white };
        plainMat = new Material { name = "plain", color = Color.white };
        run.game.mulMat = gateMat;

        var body = run.runner.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var box = run.runner.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.8f); box.center = new Vector3(0, 1, 0);

        // Lifted so that world and local placement differ below it.
        track = scene.CreateObject("Track");
        track.node.Position = new Vector3(0, 0.25f, 0);
    }

    /// <summary>
    /// Adds a gate under the track at a world position; <paramref name="tune"/> sets its level data
    /// before it goes live. It starts in the next frame. With <paramref name="live"/> false it stays
    /// switched off, never created: a template for a spawner to copy.
    /// </summary>
    public Multiplier AddGate(Vector3 position, Action<Multiplier> tune = null, bool live = true)
    {
        var root = scene.CreateObject("Gate", track, active: false);
        root.node.Position = position;
        root.AddComponent<MeshFilter>().mesh = gateMesh;
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.sharedMaterials = [plainMat];
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true; trigger.size = new Vector3(2, 3, 0.4f); trigger.center = new Vector3(0, 1.5f, 0);

        var header = scene.CreateObject("Header", root).AddComponent<WorldLabel>();
        var rate = scene.CreateObject("Rate", root);
        rate.node.LocalPosition = new Vector3(0, 1.5f, 0);
        rate.node.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        var gate = root.AddComponent<Multiplier>();
        gate.mulCols = [Negative, Positive];
        gate.headerTxt = header;
        gate.mulTxt = rate.AddComponent<WorldLabel>();
        gate.mulMesh = mesh;
        gate.minRate = 1f; gate.maxRate = 2f;
        gate.boundaryX = 2f; gate.moveSpeed = 3f;
        gate.maxZMove = 1f; gate.moveSpeedZ = 2f;
        tune?.Invoke(gate);
        root.SetActive(live);
        return gate;
    }

    /// <summary>
    /// Runs the first frames (starts of runner and gates), then switches the gun off and puts
    /// away any dart already out, so only the darts a test fires fly.
    /// </summary>
    public void Begin()
    {
        run.Tick();
        run.gun.Shoot(false);
        run.Tick();
        foreach (var d in run.LiveDarts()) d.Deactivate(true);
    }

    /// <summary>Every gate on the track now, level gates and the copies made for pairs.</summary>
    public List<Multiplier> Gates()
    {
        var list = new List<Multiplier>();
        track.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Fires a dart and puts it inside the gate's trigger; the next frame's physics step brings the
    /// hit. One more frame follows, so the contact is over before a reused dart comes in again.
    /// </summary>
    public Bullet FireInto(Multiplier gate)
    {
        // The dart released is the one idle longest, or a new copy when none waits.
        var dart = run.runner.inactiveBullets.Count > 0 ? run.runner.inactiveBullets[0] : null;
        run.runner.ReleaseBullet();
        if (dart == null)
        {
            var live = run.LiveDarts();
            dart = live[^1];
        }
        dart.node.Position = gate.node.Position + new Vector3(0, 1.5f, 0);
        run.Tick(2);
        return dart;
    }

    /// <summary>Ticks until the runner stands past <paramref name="z"/> (at most ten seconds).</summary>
    public void RunPast(float z)
    {
        for (int i = 0; i < 300 && run.runner.node.Position.Z <= z; i++) run.Tick();
        run.Tick();
    }

    /// <summary>Puts the runner back at a z on the middle of the track.</summary>
    public void PutRunnerAt(float z)
    {
        run.runner.pos = new Vector3(0, 0, z);
        run.runner.node.Position = run.runner.pos;
    }
}
