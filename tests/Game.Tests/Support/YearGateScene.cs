using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with one row of year gates across the track and its gift collector beside it
/// on the side track. Each gate has a coloured mesh, a trigger box, its label and a screen drawn
/// with the gate-screen material. The gates stand 2.5 apart, so the runner walking at a gate's x
/// passes through that gate only; it stands still unless a test walks it. Gift boxes come from a
/// real gift pool and are put straight into the collector's trigger, as if their ride had just
/// ended there. The runner carries a kinematic body and a box, and its gun is off.
/// </summary>
internal sealed class YearGateScene
{
    public static readonly Color Open = new(0, 1, 0);
    public static readonly Color Closed = new(0.4f, 0.4f, 0.4f);
    public const float GateZ = 10f;
    public const float GateSpacing = 2.5f;
    public const float WalkSpeed = 8f;
    /// <summary>Where the side track runs and the collector waits.</summary>
    public static readonly Vector3 CollectorAt = new(5f, 0.5f, GateZ);

    public readonly RunnerScene run;
    public readonly GateContainer container;
    public readonly GiftCollector collector;
    public readonly GiftPool pool;
    public readonly Material gateMat;
    public readonly Material screenMat;

    /// <summary>The gates in their opening order; unlike the container's list, it keeps a taken gate.</summary>
    public readonly List<GateController> gates = new();

    public Scene scene => run.scene;
    public YearHandler years => run.years;

    public YearGateScene(int gateCount = 3, int initialYear = 10, int yearInc = 10)
    {
        run = new RunnerScene(verSpeed: 0f);
        gateMat = new Material { name = "gate", color = Color.white };
        screenMat = new Material { name = "screen", shader = ShaderKind.GateScreen, color = Color.white };
        screenMat.SetFloat(MaterialProperty.TransVal, 0f);

        var body = run.runner.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var box = run.runner.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.8f); box.center = new Vector3(0, 1, 0);

        pool = scene.CreateObject("Gifts").AddComponent<GiftPool>();
        pool.giftObj = GiftTemplate();

        var root = scene.CreateObject("YearGates", active: false);
        root.node.Position = new Vector3(0, 0, GateZ);
        var gateMesh = Mesh.FromParts("gate", [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(2, 3, 0.2f) }]);
        var screenMesh = Mesh.FromParts("screen", [new MeshPart { shape = PrimitiveShape.Plane, size = new Vector3(2, 3, 1) }]);
        for (int i = 0; i < gateCount; i++)
        {
            var gateObj = scene.CreateObject($"Gate{i}", root);
            gateObj.node.LocalPosition = new Vector3((i - (gateCount - 1) * 0.5f) * GateSpacing, 0, 0);
            gateObj.AddComponent<MeshFilter>().mesh = gateMesh;
            gateObj.AddComponent<MeshRenderer>().sharedMaterials = [gateMat];
            // Left on as the level gives it: the container's start closes the gate.
            var trigger = gateObj.AddComponent<BoxCollider>();
            trigger.isTrigger = true; trigger.size = new Vector3(2, 3, 0.4f); trigger.center = new Vector3(0, 1.5f, 0);

            var label = scene.CreateObject("Years", gateObj);
            label.node.LocalPosition = new Vector3(0, 3.5f, 0);
            var screen = scene.CreateObject("Screen", gateObj);
            screen.node.LocalPosition = new Vector3(0, 1.5f, -0.15f);
            screen.AddComponent<MeshFilter>().mesh = screenMesh;
            var screenRen = screen.AddComponent<MeshRenderer>();
            screenRen.sharedMaterials = [screenMat];

            var gate = gateObj.AddComponent<GateController>();
            gate.gateTxt = label.AddComponent<WorldLabel>();
            gate.gateScreen = screenRen;
            gates.Add(gate);
        }

        var collectorObj = scene.CreateObject("GiftCollector", root);
        collectorObj.node.Position = CollectorAt;
        var catchBox = collectorObj.AddComponent<BoxCollider>();
        catchBox.isTrigger = true; catchBox.size = new Vector3(1, 1, 1);
        collector = collectorObj.AddComponent<GiftCollector>();

        container = root.AddComponent<GateContainer>();
        container.initialYear = initialYear;
        container.yearInc = yearInc;
        container.gateControllers = new List<GateController>(gates);
        container.enabledCol = Open;
        container.disabledCol = Closed;
        container.giftCollector = collector;
        root.SetActive(true);

        // The row starts in this frame; then the gun goes off and any dart already out is put away.
        run.Tick();
        run.gun.Shoot(false);
        run.Tick();
        foreach (var d in run.LiveDarts()) d.Deactivate(true);
        PutRunnerAt(0f, -5f);
    }

    SceneObject GiftTemplate()
    {
        var gift = scene.CreateTemplateObject("Gift");
        var handler = gift.AddComponent<GiftHandler>();
        handler.giftVal = 1f; handler.speed = 5f; handler.diamondCols = [Color.white];
        gift.AddComponent<MeshFilter>().mesh = Mesh.FromParts("gift", [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(0.4f, 0.4f, 0.4f) }]);
        gift.AddComponent<MeshRenderer>().sharedMaterials = [new Material { name = "giftMat" }];
        var giftBody = gift.AddComponent<Rigidbody>();
        giftBody.isKinematic = true; giftBody.useGravity = false;
        gift.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        scene.RegisterTemplate(gift);
        return gift;
    }

    /// <summary>
    /// Brings gift boxes of these values to the collector, one a frame: each is taken from the pool
    /// and put inside the collector's trigger, and the frame's physics step brings it in.
    /// </summary>
    public List<GiftHandler> Deliver(params float[] values)
    {
        var delivered = new List<GiftHandler>(values.Length);
        foreach (var v in values)
        {
            var gift = pool.GetGiftHandler(CollectorAt);
            gift.giftVal = v;
            delivered.Add(gift);
            run.Tick();
        }
        return delivered;
    }

    public static Collider Trigger(GateController gate) => gate.GetComponent<Collider>();

    public static Color Colour(GateController gate) => gate.GetComponent<MeshRenderer>().material.color;

    public static bool ScreenShown(GateController gate) => gate.gateScreen.sceneObject.ActiveSelf;

    public static float ScreenTransVal(GateController gate) => gate.gateScreen.material.GetFloat(MaterialProperty.TransVal);

    /// <summary>Puts the runner at a point of the track (x across, z along).</summary>
    public void PutRunnerAt(float x, float z)
    {
        run.runner.pos = new Vector3(x, 0, z);
        run.runner.node.Position = run.runner.pos;
    }

    /// <summary>The runner walks from in front of the row through the place of a gate until it stands past the row.</summary>
    public void WalkThrough(GateController gate)
    {
        PutRunnerAt(gate.node.Position.X, GateZ - 3f);
        run.runner.verSpeed = WalkSpeed;
        for (int i = 0; i < 300 && run.runner.node.Position.Z <= GateZ + 2f; i++) run.Tick();
        run.runner.verSpeed = 0f;
    }
}
