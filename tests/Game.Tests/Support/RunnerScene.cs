/*
 * Builds a small playable scene in code, which tests drive frame by frame and larger fixtures
 * extend with gates, coins or spawners. The constructor creates the objects, wires their
 * references by hand and, unless told otherwise, begins the scene as its last step. After that a
 * test hands input to Feed, advances time with Tick and reads the outcome from the public fields
 * or LiveDarts. All of them work on the one scene held here, so input has to be fed before the
 * tick meant to use it.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// A small scene built in code: the game manager with its counter, a runner with a gun whose
/// clip releases a dart every 0.25 s at SpeedMul 1, two dart models, the year counter and a dart template.
/// </summary>
internal sealed class RunnerScene
{
    /// <summary>
    /// Set by its initialiser, so it already exists when the constructor hands it to the scene's
    /// log; a test can read logged messages from it.
    /// </summary>
    public readonly MemoryLogSink logSink = new();
    public readonly Scene scene;
    public readonly GameManager game;
    public readonly PlayerMovement runner;
    public readonly GunController gun;
    public readonly YearHandler years;
    public readonly DartController[] models;
    public readonly SceneObject dartTemplate;
    public readonly SceneObject container;

    /// <summary>
    /// Thirty ticks make one second, so a loop capped at 300 ticks covers ten seconds.
    /// </summary>
    public const float Dt = 1f / 30f;

    /// <summary>
    /// Passing false for begin leaves the scene unstarted, so a caller can add objects first; it
    /// must then call scene.Begin itself before ticking, as TrackScene does.
    /// </summary>
    public RunnerScene(BulletData data = null, float horSpeed = 6f, float verSpeed = 8f, float boundaryX = 3f, float touchDeltaX = 20f, bool begin = true)
    {
        scene = new Scene(7, new Log(logSink));
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));

        var gmObj = scene.CreateObject("GameManager");
        var ui = scene.CreateObject("UI");
        ui.AddComponent<Canvas>();
        var counter = scene.CreateObject("Counter", ui);
        counter.AddComponent<UIRect>();
        var counterText = counter.AddComponent<UIText>();
        var icon = scene.CreateObject("Icon", ui);
        icon.AddComponent<UIRect>();
        game = gmObj.AddComponent<GameManager>();
        game.popCurve = curve;
        game.totalCoinTxt = counterText;
        game.tarCoin = icon.node;

        var dartMesh = Mesh.FromParts("dart", [new MeshPart { shape = PrimitiveShape.Cylinder, size = new Vector3(0.1f, 0.8f, 0.1f) }]);
        var dartMesh2 = Mesh.FromParts("dart2", [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(0.2f, 0.2f, 1f) }]);
        var mat = new Material { name = "dartMat" };
        var mat2 = new Material { name = "dartMat2" };

        dartTemplate = scene.CreateTemplateObject("Dart");
        dartTemplate.tag = Tags.Bullet;
        // A half turn about y: the template's own z axis points back down the track, while dir is
        // +z.
        dartTemplate.node.LocalRotation = MathUtil.Euler(0, 180, 0);
        var bullet = dartTemplate.AddComponent<Bullet>();
        bullet.rotSpeed = 360; bullet.dir = new Vector3(0, 0, 1);
        // Shares its mesh and material with the second model, not the first, so a change to the
        // first model's look is visible on a dart.
        dartTemplate.AddComponent<MeshFilter>().mesh = dartMesh2;
        dartTemplate.AddComponent<MeshRenderer>().sharedMaterials = [mat2];
        // Kinematic with a trigger box: the dart reports contacts without being pushed by them.
        dartTemplate.AddComponent<Rigidbody>().isKinematic = true;
        var col = dartTemplate.AddComponent<BoxCollider>(); col.isTrigger = true; col.size = new Vector3(0.2f, 0.2f, 0.9f);
        scene.RegisterTemplate(dartTemplate);

        // Released darts are looked for under this object; LiveDarts sees nothing placed
        // elsewhere.
        container = scene.CreateObject("Darts");

        var runnerObj = scene.CreateObject("Runner");
        runnerObj.tag = Tags.Player;
        runner = runnerObj.AddComponent<PlayerMovement>();
        // Speed and range start strictly between their limits (2 in 1 to 10, 12 in 5 to 40),
        // leaving room to move either way before a limit is met.
        runner.bulletData = data ?? new BulletData
        {
            moveSpeed = 30, curSpeed = 2, minSpeed = 1, maxSpeed = 10, range = 12, minRange = 5, maxRange = 40, bulletPower = 1,
        };
        runner.horSpeed = horSpeed; runner.verSpeed = verSpeed; runner.boundaryX = boundaryX; runner.touchDeltaX = touchDeltaX;
        runner.bulletContainer = container.node;
        runner.bulletOffset = new Vector3(0, 1, 0.5f);
        runner.bulletObj = dartTemplate;

        var gunObj = scene.CreateObject("Gun", runnerObj);
        // The events sit half a clip apart. At a playback rate of 2 the loop lasts 0.5 s, so
        // releases fall at 0.05 s, 0.55 s and so on.
        var clip = new AnimationClip { name = "shoot", length = 1f, loop = true };
        clip.events.Add(new ClipEvent(0.1f, "ReleaseBullet"));
        clip.events.Add(new ClipEvent(0.6f, "ReadyToShoot"));
        var controller = new AnimatorController { name = "gun" };
        controller.bools[AnimatorParameter.IsShoot] = false;
        controller.states.Add(new AnimatorState { name = "Shoot", clip = clip, speedParameter = AnimatorParameter.SpeedMul, whenParameter = AnimatorParameter.IsShoot });
        // Has no clip, so no release event can fire while this state plays.
        controller.states.Add(new AnimatorState { name = "Idle" });
        gunObj.AddComponent<Animator>().controller = controller;
        gun = gunObj.AddComponent<GunController>();
        runner.gunCon = gun;

        models = new DartController[2];
        for (int i = 0; i < 2; i++)
        {
            var m = scene.CreateObject($"Model{i}", gunObj, active: false);
            m.AddComponent<MeshFilter>().mesh = i == 0 ? dartMesh : dartMesh2;
            m.AddComponent<MeshRenderer>().sharedMaterials = [i == 0 ? mat : mat2];
            models[i] = m.AddComponent<DartController>();
        }

        var yearObj = scene.CreateObject("Years", ui);
        years = yearObj.AddComponent<YearHandler>();
        years.darts = models;
        years.initialYear = 2000; years.yearDis = 10; years.initialPow = 5; years.powDur = 3; years.maxDartInd = 3;
        years.prevYearTxt = scene.CreateObject("Prev", yearObj).AddComponent<UIText>();
        years.nextYearTxt = scene.CreateObject("Next", yearObj).AddComponent<UIText>();
        years.progressImg = scene.CreateObject("Bar", yearObj).AddComponent<UIImage>();

        // Comes last so that whatever starts with the scene finds the gun, models and labels
        // already assigned.
        if (begin) scene.Begin();
    }

    public void Tick(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt);
    }

    /// <summary>
    /// Arguments left out go in as zero, so a bare Feed() hands over a frame with no input.
    /// </summary>
    public void Feed(float axis = 0f, int touches = 0, float touchDx = 0f) =>
        scene.input.Feed(new InputFrame { axis = axis, touchCount = touches, touchDx = touchDx });

    /// <summary>Darts of the level now out of the idle list and live.</summary>
    public List<Bullet> LiveDarts()
    {
        // A new list on each call, so a caller can put darts away while looping over it.
        var list = new List<Bullet>();
        container.GetComponentsInChildren(list);
        return list;
    }
}
