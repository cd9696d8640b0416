using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Effects;
using Fletch.Game.Feedback;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The board scene with what the feedback reaches and the feedback itself: a camera behind and
/// above the runner, tilted down as the level's is; the counter's box with the total's text in
/// it; the floating cash labels; a board whose two pieces draw, with a dart stuck in it; a
/// balloon cluster of two balloons; a rate gate and a range gate (switched off: only their kind
/// is read); the success screen's "Next" button. Events are raised on the scene as the game raises them.
/// </summary>
internal sealed class FeedbackScene
{
    public readonly BoardScene board;
    public readonly FeedbackSettings settings = new();
    public readonly Camera camera;
    public readonly UIRect counterBox;
    public readonly ParticleController cashLabels;
    public readonly DartBoard target;
    public readonly MeshRenderer[] pieces;
    public readonly MeshRenderer stuckDart;
    public readonly BalloonsContainer cluster;
    public readonly MeshRenderer[] balloons;
    public readonly Multiplier rateGate, rangeGate;
    public readonly UIRect nextButton;
    public readonly SceneObject feedback;

    public Scene scene => board.scene;
    public RunnerScene run => board.run;

    public FeedbackScene()
    {
        board = new BoardScene();
        var s = scene;
        var mesh = Mesh.FromParts("part", [new MeshPart { shape = PrimitiveShape.Box, size = Vector3.One }]);
        var plain = new Material { name = "plain" };

        var cam = s.CreateObject("Camera");
        cam.node.Position = new Vector3(0, 7, -9);
        cam.node.Rotation = MathUtil.Euler(27, 0, 0);
        camera = cam.AddComponent<Camera>();

        // The total's text sits in the counter's box, as in the level.
        var text = run.game.totalCoinTxt;
        var box = s.CreateObject("CounterBox", s.Find("UI"));
        counterBox = box.AddComponent<UIRect>();
        counterBox.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(380, 120));
        text.sceneObject.node.SetParent(box.node, keepWorld: false);

        var label = s.CreateTemplateObject("CashLabel");
        var words = label.AddComponent<WorldLabel>();
        label.AddComponent<CashHandler>().cashTxt = words;
        s.RegisterTemplate(label);
        cashLabels = s.CreateObject("CashLabels").AddComponent<ParticleController>();
        cashLabels.cashupObj = label;

        target = board.AddBoard(new Vector3(0, 1, 20), pieces: 2);
        pieces = new MeshRenderer[2];
        for (int i = 0; i < 2; i++) pieces[i] = Draws(target.boardPieces[i], mesh, plain);
        var dart = s.CreateObject("StuckDart", target.sceneObject);
        dart.AddComponent<Bullet>().enabled = false;
        stuckDart = Draws(dart, mesh, plain);

        var clusterObject = s.CreateObject("Cluster", board.track);
        clusterObject.node.Position = new Vector3(0, 1, 30);
        cluster = clusterObject.AddComponent<BalloonsContainer>();
        cluster.posSet = true;
        balloons = new MeshRenderer[2];
        for (int i = 0; i < 2; i++) balloons[i] = Draws(s.CreateObject($"Balloon{i}", clusterObject), mesh, plain);

        rateGate = Gate("RateGate", Multiplier.MulType.Rate);
        rangeGate = Gate("RangeGate", Multiplier.MulType.Range);

        var next = s.CreateObject("Next", board.success.sceneObject);
        nextButton = next.AddComponent<UIRect>();
        nextButton.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(460, 160));
        next.AddComponent<UIButton>();

        feedback = FeedbackSetup.AddTo(s, settings);
    }

    static MeshRenderer Draws(SceneObject o, Mesh mesh, Material material)
    {
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = [material];
        return r;
    }

    Multiplier Gate(string name, Multiplier.MulType kind)
    {
        var gate = scene.CreateObject(name, active: false).AddComponent<Multiplier>();
        gate.mulType = kind;
        return gate;
    }

    public void Begin() => board.Begin();

    public void Tick(int frames = 1, float dt = RunnerScene.Dt) => run.Tick(frames, dt);

    public T Effect<T>() where T : FeedbackEffect => feedback.GetComponent<T>();

    /// <summary>The success screen comes to rest as the game says so: shown, at full alpha, and the event raised.</summary>
    public void SuccessRests()
    {
        board.success.sceneObject.SetActive(true);
        board.success.alpha = 1f;
        scene.Raise(RunEvent.SuccessShown, source: board.success.sceneObject);
    }

    /// <summary>The cash labels out of the pool now, with their text.</summary>
    public List<string> ShownCash()
    {
        var list = new List<CashHandler>();
        cashLabels.sceneObject.GetComponentsInChildren(list);
        return list.Select(l => l.cashTxt.text).ToList();
    }

    /// <summary>The lines the gate pop-ups show now.</summary>
    public List<string> GateLines() =>
        Effect<GatePopup>().shown.Where(p => p.showing && p.rect.sceneObject.ActiveInHierarchy).Select(p => p.text.text).ToList();
}
