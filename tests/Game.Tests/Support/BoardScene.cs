using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Particles;
using Fletch.Engine.Physics;
using Fletch.Engine.UI;
using Fletch.Engine.Rendering;
using Fletch.Game.Effects;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with everything a dart board and a knock-back reach: the runner carries a
/// kinematic body and a box so it walks into board triggers; the UI holds the success and failure
/// screens (inactive) and the damage notice at rest at (0, 160); a spawner with a break effect
/// that plays for 5 s, so every break in a test makes its own copy, in order; the coin template
/// and its pool. The shared easing curve is t², so a tween that ignores it shows.
/// </summary>
internal sealed class BoardScene
{
    /// <summary>Break tints by piece index, and the effect template's own colour.</summary>
    public static readonly Color[] Tints = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(0, 1, 1)];
    public static readonly Color EffectGrey = new(0.5f, 0.5f, 0.5f);
    public static readonly Vector2 NoticeRest = new(0, 160);

    public readonly RunnerScene run;
    public readonly UIManager ui;
    public readonly CanvasGroup success;
    public readonly CanvasGroup failure;
    public readonly UIText notice;
    public readonly ParticleSpawner spawner;
    public readonly CoinPool coins;
    public readonly SceneObject track;

    public Scene scene => run.scene;
    public PlayerMovement runner => run.runner;
    public GameManager game => run.game;
    public UIRect noticeRect => notice.GetComponent<UIRect>();

    /// <param name="runnerSpeed">Forward speed of the runner; 0 keeps it where it stands.</param>
    /// <param name="dartPower">Power of every dart (the first band's power).</param>
    public BoardScene(float runnerSpeed = 0f, float dartPower = 10f)
    {
        run = new RunnerScene(verSpeed: runnerSpeed, begin: false);
        var s = run.scene;
        run.years.initialPow = dartPower;
        run.game.popCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));

        var body = run.runner.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true; body.useGravity = false;
        var box = run.runner.sceneObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 2f, 0.8f); box.center = new Vector3(0, 1, 0);

        var uiRoot = s.Find("UI");
        success = Screen(uiRoot, "Success");
        failure = Screen(uiRoot, "Failure");
        var damage = s.CreateObject("Damage", uiRoot, active: false);
        damage.AddComponent<UIRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), NoticeRest, new Vector2(520, 240));
        notice = damage.AddComponent<UIText>();
        ui = uiRoot.AddComponent<UIManager>();
        ui.successGroup = success; ui.failGroup = failure; ui.damageYrTxt = notice;

        var effects = s.CreateObject("Effects");
        var fx = s.CreateTemplateObject("BreakFX");
        var emitter = fx.AddComponent<ParticleEmitter>();
        emitter.duration = 5f; emitter.playOnActivate = false; emitter.startColor = EffectGrey;
        emitter.startLifetime = new Vector2(0.2f, 0.2f);
        s.RegisterTemplate(fx);
        spawner = s.CreateObject("Spawner").AddComponent<ParticleSpawner>();
        spawner.parContainer = [new ParticleContainerData { parType = ParticleTypes.BoardBreakFX, parFX = fx, mainContainer = effects.node }];

        var coin = s.CreateTemplateObject("Coin");
        coin.AddComponent<CoinHandler>();
        coin.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.1f, 0.6f);
        coin.AddComponent<Rigidbody>();
        s.RegisterTemplate(coin);
        coins = s.CreateObject("Coins").AddComponent<CoinPool>();
        coins.coinObj = coin;

        // Lifted so that world and local placement differ below it.
        track = s.CreateObject("Track");
        track.node.Position = new Vector3(0, 0.25f, 0);
    }

    static CanvasGroup Screen(SceneObject uiRoot, string name)
    {
        var o = uiRoot.scene.CreateObject(name, uiRoot, active: false);
        o.AddComponent<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = o.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        return group;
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

    /// <summary>
    /// Adds a board of <paramref name="pieces"/> pieces under the track at a world position: by
    /// default it stays where it is put (posSet) and does not slide; <paramref name="tune"/> sets
    /// its level data before it goes live. It starts in the next frame. With <paramref name="live"/>
    /// false it stays switched off, never created: a template for a spawner to copy.
    /// </summary>
    public DartBoard AddBoard(Vector3 position, Action<DartBoard> tune = null, int pieces = 5, bool live = true)
    {
        var root = scene.CreateObject("Board", track, active: false);
        root.node.Position = position;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true; trigger.size = new Vector3(2.3f, 2.3f, 0.5f);

        var parts = new SceneObject[pieces];
        for (int i = 0; i < pieces; i++) parts[i] = scene.CreateObject($"Ring{i}", root);
        var label = scene.CreateObject("HitPoints", root);
        label.node.LocalPosition = new Vector3(0, 1.55f, -0.2f);

        var board = root.AddComponent<DartBoard>();
        board.boardPieces = parts;
        board.chunkCols = Tints[..Math.Max(pieces, 1)];
        board.boardTxt = label.AddComponent<WorldLabel>();
        board.posSet = true;
        board.boundaryX = 3f; board.boardRad = 0.3f;
        board.moveSpeed = 2f; board.maxZMove = 2f; board.moveSpeedZ = 2f;
        tune?.Invoke(board);
        root.SetActive(live);
        return board;
    }

    /// <summary>
    /// Fires a dart and puts it at the middle of the board; the next frame's physics step brings
    /// the hit. One more frame follows, so a dart reused next comes in as a new contact.
    /// </summary>
    public Bullet Fire(DartBoard board)
    {
        var dart = runner.inactiveBullets.Count > 0 ? runner.inactiveBullets[0] : null;
        runner.ReleaseBullet();
        dart ??= run.LiveDarts()[^1];
        dart.node.Position = board.node.Position;
        run.Tick(2);
        return dart;
    }

    /// <summary>
    /// Knocks the runner back the way the game does: a board that stays whole appears where the
    /// runner stands, and the next frame's physics step brings the contact. Returns where the
    /// runner stood when it was hit.
    /// </summary>
    public Vector3 KnockBack(int boards = 1, float dt = RunnerScene.Dt)
    {
        var at = runner.node.Position;
        for (int i = 0; i < boards; i++) AddBoard(at + new Vector3(0, 1.5f, 0), b => { b.isEndArea = true; b.maxHP = 1000; });
        run.Tick(1, dt);
        return at;
    }

    /// <summary>The break effect copies made so far, in the order they were spawned.</summary>
    public List<ParticleEmitter> BreakEffects()
    {
        var list = new List<ParticleEmitter>();
        spawner.parContainer[0].particleParent.sceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>Coins out of the pool now.</summary>
    public List<CoinHandler> LiveCoins()
    {
        var list = new List<CoinHandler>();
        coins.sceneObject.GetComponentsInChildren(list);
        return list;
    }

    public bool gunShooting => run.gun.gunAnim.GetBool(AnimatorParameter.IsShoot);
}
