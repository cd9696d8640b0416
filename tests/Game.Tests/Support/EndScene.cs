using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Game.Track;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The track scene closed by an end area. The platform spawner lays tiles A, B, C from z 10 with
/// no gaps, so its first set ends at z 20; with the default track limit of 20 it lays nothing
/// more, and the area stands at z 30 with the end starting beyond z 25. The area's object sits at
/// x 1.5, y 0.25 and carries the chest box container, the inactive end camera and, unless left
/// out, the confetti. Chest box templates are dart boards named "Chest0", "Chest1" …; their
/// copies keep the name, so a test reads which template a box came from. The runner has a body
/// and a box so it runs into chest boxes; the result screens and the damage notice are on the UI.
/// The fixture notes how many chest boxes stood when each frame was drawn.
/// </summary>
internal sealed class EndScene : IFrameDrawer
{
    public readonly TrackScene track;
    public readonly SpawnController platforms;
    public readonly UIManager ui;
    public readonly SceneObject normalCam;
    public readonly SceneObject endCam;
    public readonly ParticleEmitter confetti;
    public readonly SceneObject[] chestTemplates;
    public readonly EndArea end;
    public readonly SceneObject container;

    public RunnerScene run => track.world;
    public Scene scene => run.scene;
    public PlayerMovement runner => run.runner;
    public GameManager game => run.game;

    /// <summary>Chest boxes under the container when the last frame was drawn.</summary>
    public int boxesWhenDrawn { get; private set; }

    /// <param name="runnerSpeed">Forward speed of the runner; 0 keeps it at z 0.</param>
    /// <param name="trackLimit">The platform spawner's <c>maxSpawnDis</c>.</param>
    /// <param name="cols">Lines of chest boxes.</param>
    /// <param name="templates">Dart-board chest box templates to lay them from.</param>
    /// <param name="tune">Sets further end-area data before the scene begins.</param>
    /// <param name="withConfetti">False leaves the confetti out.</param>
    public EndScene(float runnerSpeed = 0f, float trackLimit = 20f, int cols = 4, int templates = 3,
        Action<EndScene> tune = null, bool withConfetti = true)
    {
        track = new TrackScene(verSpeed: runnerSpeed);
        var s = scene;

        var body = runner.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var box = runner.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.8f); box.center = new Vector3(0, 1, 0);
        // Darts that reach a chest box break nothing the tests watch for.
        game.popCoins = false;

        platforms = track.AddItemSpawner(sp =>
        {
            sp.initialOffset = new Vector3(0, 0, 10);
            sp.maxSpawnDis = trackLimit;
        });

        normalCam = s.CreateObject("RunCamera");
        normalCam.node.Position = new Vector3(0, 7, -9);
        normalCam.AddComponent<Camera>();
        game.normalCam = normalCam;

        ui = AddScreens(s);

        chestTemplates = new SceneObject[templates];
        for (int t = 0; t < templates; t++) chestTemplates[t] = BoardTemplate(s, "Chest" + t);

        var areaObj = s.CreateObject("EndArea");
        areaObj.node.Position = new Vector3(1.5f, 0.25f, 0);
        container = s.CreateObject("Chests", areaObj);
        endCam = s.CreateObject("EndCamera", areaObj, active: false);
        endCam.node.LocalPosition = new Vector3(0, 9, -6);
        endCam.AddComponent<Camera>();
        if (withConfetti)
        {
            var fx = s.CreateObject("Confetti", areaObj);
            confetti = fx.AddComponent<ParticleEmitter>();
            confetti.playOnActivate = false;
            confetti.bursts.Add(new ParticleBurst { time = 0, count = 40 });
        }

        end = areaObj.AddComponent<EndArea>();
        end.platformSpawner = platforms;
        end.platformOffsetZ = 10;
        end.confettiFX = confetti;
        end.playerOffset = 5;
        end.chestboxObj = chestTemplates;
        end.chestboxCols = cols;
        end.chestBoxContainer = container.node;
        end.chestboxDis = new Vector3(2.5f, 7f, 4f);
        end.chestInitPos = new Vector3(0.5f, 0.2f, 3f);
        end.initChestStrength = 20;
        end.strengthInc = 5;
        end.endCam = endCam;
        end.initScale = 0.8f;
        tune?.Invoke(this);

        track.Begin();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Tick(RunnerScene.Dt, this);
    }

    /// <summary>Ticks until the condition holds, at most <paramref name="limit"/> frames; false if it never did.</summary>
    public bool TickUntil(Func<bool> condition, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    void IFrameDrawer.Draw(Scene drawn) => boxesWhenDrawn = container.node.childCount;

    /// <summary>The chest boxes laid so far, in laying order: line by line, left to right.</summary>
    public IReadOnlyList<SceneObject> Boxes => end.chestBoxes;

    /// <summary>Box <paramref name="b"/> (0 left, 1 middle, 2 right) of line <paramref name="line"/>.</summary>
    public SceneObject Box(int line, int b) => end.chestBoxes[line * 3 + b];

    /// <summary>Places the runner at a z on the middle of the track.</summary>
    public void PutRunnerAt(float z)
    {
        runner.pos = new Vector3(0, 0, z);
        runner.node.Position = runner.pos;
    }

    /// <summary>
    /// A dart board that would pick its own x and slide if it were laid on the open track: a
    /// chest box keeps the place and strength the end area gives it only if it is marked.
    /// </summary>
    public static SceneObject BoardTemplate(Scene s, string name)
    {
        var t = s.CreateTemplateObject(name);
        var board = t.AddComponent<DartBoard>();
        board.posSet = false;
        board.isMoveable = true;
        board.moveSpeed = 3f;
        board.boundaryX = 3f;
        board.boardTxt = s.CreateTemplateObject("HitPoints", t).AddComponent<WorldLabel>();
        var trigger = t.AddComponent<BoxCollider>();
        trigger.isTrigger = true; trigger.size = new Vector3(2, 2, 0.5f); trigger.center = new Vector3(0, 1, 0);
        s.RegisterTemplate(t);
        return t;
    }

    /// <summary>A balloon cluster of two balloons that would pick its own x and drift if laid on the open track.</summary>
    public static SceneObject ClusterTemplate(Scene s, string name)
    {
        var t = s.CreateTemplateObject(name);
        var cluster = t.AddComponent<BalloonsContainer>();
        cluster.posSet = false;
        cluster.isMoveable = true;
        cluster.moveSpeed = 3f;
        cluster.boundaryX = 3f;
        var trigger = t.AddComponent<BoxCollider>();
        trigger.isTrigger = true; trigger.size = new Vector3(2, 2, 0.5f); trigger.center = new Vector3(0, 1, 0);
        for (int i = 0; i < 2; i++)
        {
            var balloon = s.CreateTemplateObject("Balloon" + i, t);
            balloon.node.LocalPosition = new Vector3(i - 0.5f, 1, 0);
            balloon.AddComponent<MeshRenderer>().sharedMaterials = [new Material()];
            balloon.AddComponent<Balloon>();
        }
        s.RegisterTemplate(t);
        return t;
    }

    static UIManager AddScreens(Scene s)
    {
        var canvas = s.Find("UI");
        var screens = s.CreateObject("Screens", canvas);
        var success = s.CreateObject("Success", screens, active: false).AddComponent<CanvasGroup>();
        var fail = s.CreateObject("Fail", screens, active: false).AddComponent<CanvasGroup>();
        var notice = s.CreateObject("Damage", screens, active: false);
        notice.AddComponent<UIRect>();
        var ui = screens.AddComponent<UIManager>();
        ui.successGroup = success;
        ui.failGroup = fail;
        ui.damageYrTxt = notice.AddComponent<UIText>();
        return ui;
    }
}
