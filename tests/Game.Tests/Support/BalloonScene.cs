using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Effects;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with what balloon clusters and gift boxes reach: the runner carries a kinematic
/// body and a box so it walks into cluster triggers; the damage notice and its UI manager for the
/// knock-back; a floor whose top lies at y = 0; a spawner whose balloon effect plays for 5 s, so
/// every burst in a test makes its own copy, in order; the gift template (a 0.4 box of mass 2 with
/// a solid collider) and its pool; a coin pool, to see that balloons pay none. The shared balloon
/// material is white, the side track runs at x = 5, y = 0.5, and the shared easing curve is t², so
/// a glide that ignores it shows. The scene can draw through the fixture, which notes where a
/// watched gift box stood when the frame was drawn: what the player saw.
/// </summary>
internal sealed class BalloonScene : IFrameDrawer
{
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 1, 0);
    public static readonly Color EffectGrey = new(0.5f, 0.5f, 0.5f);
    public static readonly Vector3 SideTrack = new(5f, 0.5f, 0f);
    public const float GiftMass = 2f;
    public const float GiftSpeed = 5f;
    /// <summary>Height of the balloons above their cluster's origin.</summary>
    public const float BalloonHeight = 1.5f;

    public readonly RunnerScene run;
    public readonly Material balloonMat;
    public readonly Material giftMat;
    public readonly ParticleSpawner spawner;
    public readonly GiftPool gifts;
    public readonly CoinPool coins;
    public readonly SceneObject giftTemplate;
    public readonly SceneObject track;
    readonly Mesh balloonMesh = Mesh.FromParts("balloon", [new MeshPart { shape = PrimitiveShape.Sphere, size = new Vector3(0.5f, 0.6f, 0.5f) }]);

    /// <summary>The gift box whose drawn place <see cref="drawnAt"/> records; null for none.</summary>
    public GiftHandler watched;

    /// <summary>The watched box's world position when the last frame was drawn.</summary>
    public Vector3 drawnAt { get; private set; }

    public Scene scene => run.scene;
    public PlayerMovement runner => run.runner;
    public GameManager game => run.game;

    /// <param name="runnerSpeed">Forward speed of the runner; 0 keeps it where it stands.</param>
    /// <param name="palette">The gift boxes' colours; red alone by default.</param>
    public BalloonScene(float runnerSpeed = 0f, Color[] palette = null)
    {
        run = new RunnerScene(verSpeed: runnerSpeed, begin: false);
        var s = run.scene;
        balloonMat = new Material { name = "balloon", color = Color.white };
        game.balloonColMat = balloonMat;
        game.sideConPos = SideTrack;
        game.popCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));

        var body = runner.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var box = runner.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.8f); box.center = new Vector3(0, 1, 0);

        var uiRoot = s.Find("UI");
        var damage = s.CreateObject("Damage", uiRoot, active: false);
        damage.AddComponent<UIRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(520, 240));
        var ui = uiRoot.AddComponent<UIManager>();
        ui.damageYrTxt = damage.AddComponent<UIText>();
        ui.successGroup = s.CreateObject("Success", uiRoot, active: false).AddComponent<CanvasGroup>();
        ui.failGroup = s.CreateObject("Failure", uiRoot, active: false).AddComponent<CanvasGroup>();

        var floor = s.CreateObject("Floor");
        floor.node.Position = new Vector3(0, -0.5f, 50);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 200);

        var effects = s.CreateObject("Effects");
        var fx = s.CreateTemplateObject("BalloonFX");
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.duration = 5f; emitter.playOnActivate = false; emitter.startColor = EffectGrey;
        emitter.startLifetime = new Vector2(0.2f, 0.2f);
        s.RegisterTemplate(fx);
        spawner = s.CreateObject("Spawner").AddComponent<ParticleSpawner>();
        spawner.parContainer = [new ParticleContainerData { parType = ParticleTypes.BalloonFX, parFX = fx, mainContainer = effects.node }];

        giftMat = new Material { name = "gift", color = Color.white };
        giftTemplate = s.CreateTemplateObject("Gift");
        var handler = giftTemplate.AddComponent<GiftHandler>();
        handler.giftVal = 0.5f; handler.speed = GiftSpeed; handler.diamondCols = palette ?? [Red];
        giftTemplate.AddComponent<MeshFilter>().mesh = Mesh.FromParts("gift", [new MeshPart { shape = PrimitiveShape.Box, size = new Vector3(0.4f, 0.4f, 0.4f) }]);
        giftTemplate.AddComponent<MeshRenderer>().sharedMaterials = [giftMat];
        giftTemplate.AddComponent<Rigidbody>().mass = GiftMass;
        giftTemplate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        s.RegisterTemplate(giftTemplate);
        gifts = s.CreateObject("Gifts").AddComponent<GiftPool>();
        gifts.giftObj = giftTemplate;

        var coin = s.CreateTemplateObject("Coin");
        coin.AddComponent<CoinHandler>();
        coin.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.1f, 0.6f);
        coin.AddComponent<Rigidbody>();
        s.RegisterTemplate(coin);
        coins = s.CreateObject("Coins").AddComponent<CoinPool>();
        coins.coinObj = coin;

        track = s.CreateObject("Track");
    }

    /// <summary>
    /// Begins the scene and runs its first two frames, then switches the gun off and puts away
    /// any dart already out, so only the darts a test fires fly.
    /// </summary>
    public void Begin()
    {
        scene.Begin();
        run.Tick();
        run.gun.Shoot(false);
        run.Tick();
        foreach (var d in run.LiveDarts()) d.Deactivate(true);
    }

    /// <summary>Runs frames drawn through the fixture.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Tick(RunnerScene.Dt, this);
    }

    void IFrameDrawer.Draw(Scene drawn)
    {
        if (watched != null && watched.sceneObject.ActiveInHierarchy) drawnAt = watched.node.Position;
    }

    /// <summary>
    /// Adds a cluster under the track at a world position, with a trigger box around its balloons:
    /// one balloon per colour, side by side 0.6 apart at <see cref="BalloonHeight"/>. By default it
    /// stays where it is put (posSet) and does not move; <paramref name="tune"/> sets its level data
    /// and <paramref name="shape"/> may add further balloons before it goes live, which it does at once.
    /// With <paramref name="live"/> false it stays switched off, never created: a template for a spawner to copy.
    /// </summary>
    public BalloonsContainer AddCluster(Vector3 position, Color[] cols, Action<BalloonsContainer> tune = null, Action<SceneObject> shape = null, bool live = true)
    {
        var root = scene.CreateObject("Cluster", track, active: false);
        root.node.Position = position;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true; trigger.size = new Vector3(3f, 2f, 1f); trigger.center = new Vector3(0, BalloonHeight, 0);
        for (int i = 0; i < cols.Length; i++)
            AddBalloon(root, $"Balloon{i}", cols[i], new Vector3((i - (cols.Length - 1) * 0.5f) * 0.6f, BalloonHeight, 0));
        shape?.Invoke(root);

        var cluster = root.AddComponent<BalloonsContainer>();
        cluster.posSet = true;
        cluster.boundaryX = 3f; cluster.moveSpeed = 2f; cluster.maxZMove = 2f; cluster.moveSpeedZ = 2f;
        tune?.Invoke(cluster);
        root.SetActive(live);
        return cluster;
    }

    /// <summary>Adds a balloon of colour <paramref name="col"/> under <paramref name="parent"/>.</summary>
    public Balloon AddBalloon(SceneObject parent, string name, Color col, Vector3 localPosition, bool active = true)
    {
        var o = scene.CreateObject(name, parent, active);
        o.node.LocalPosition = localPosition;
        o.AddComponent<MeshFilter>().mesh = balloonMesh;
        o.AddComponent<MeshRenderer>().sharedMaterials = [new Material { name = "untinted", color = Color.black }];
        var balloon = o.AddComponent<Balloon>();
        balloon.col = col;
        return balloon;
    }

    /// <summary>
    /// Fires a dart and puts it inside the cluster's trigger (at its middle unless told where); the
    /// next frame's physics step brings the hit. One more frame follows, so a dart reused next
    /// comes in as a new contact.
    /// </summary>
    public Bullet Fire(BalloonsContainer cluster, Vector3? at = null)
    {
        var dart = Release();
        dart.node.Position = at ?? cluster.node.Position + new Vector3(0, BalloonHeight, 0);
        run.Tick(2);
        return dart;
    }

    /// <summary>Fires a dart and leaves it where the gun put it.</summary>
    public Bullet Release()
    {
        var dart = runner.inactiveBullets.Count > 0 ? runner.inactiveBullets[0] : null;
        runner.ReleaseBullet();
        return dart ?? run.LiveDarts()[^1];
    }

    /// <summary>The balloon effect copies made so far, in the order they were spawned.</summary>
    public List<ParticleEmitter> BurstEffects()
    {
        var list = new List<ParticleEmitter>();
        spawner.parContainer[0].particleParent.sceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Gift boxes out of the pool now, in the pool's child order.</summary>
    public List<GiftHandler> LiveGifts()
    {
        var list = new List<GiftHandler>();
        gifts.sceneObject.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>The balloons under a cluster, switched on or off, in hierarchy order.</summary>
    public static List<Balloon> Balloons(BalloonsContainer cluster)
    {
        var list = new List<Balloon>();
        cluster.sceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    public int Counter(RunEvent e) => scene.Count(e);
}
