using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Rewards;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// The runner scene with what coins need: a camera behind and above the runner looking down the
/// track, a floor to land on, the coin template and its pool, the coin sensor on the runner and
/// the counter's icon at the top left of the screen. The runner stands still and the gun is off,
/// so a test places the runner where it wants it. The scene draws through the fixture, which
/// notes where a watched coin was on the screen of the main camera when the frame was drawn: what
/// the player saw. A test may switch to a second camera, as the end area does.
/// </summary>
internal sealed class RewardScene : IFrameDrawer
{
    public const int CoinLayer = 9;
    /// <summary>Half the height of the coin's box: where a coin lying on the floor has its centre.</summary>
    public const float CoinHalfHeight = 0.05f;

    public readonly RunnerScene run;
    public readonly Camera camera;
    public readonly SceneObject coinTemplate;
    public readonly CoinPool pool;
    public readonly CoinCollector collector;

    public Scene scene => run.scene;

    /// <summary>The coin whose drawn place <see cref="drawnAt"/> records; null for none.</summary>
    public CoinHandler watched;

    /// <summary>The watched coin's screen point when the last frame was drawn.</summary>
    public Vector3 drawnAt { get; private set; }

    public RewardScene()
    {
        run = new RunnerScene(verSpeed: 0f);
        var s = run.scene;

        var camObj = s.CreateObject("Camera");
        camObj.node.SetPositionAndRotation(new Vector3(0, 8, -10), MathUtil.Euler(30, 0, 0));
        camera = camObj.AddComponent<Camera>();

        // The track: a static box whose top lies at y = 0.
        var floor = s.CreateObject("Floor");
        floor.node.Position = new Vector3(0, -0.5f, 50);
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 120);

        // A flat coin spinning about its own z, which points down: its world box keeps its height.
        coinTemplate = s.CreateTemplateObject("Coin");
        coinTemplate.layer = CoinLayer;
        coinTemplate.node.LocalRotation = MathUtil.Euler(90, 0, 0);
        coinTemplate.AddComponent<CoinHandler>();
        coinTemplate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 2 * CoinHalfHeight);
        coinTemplate.AddComponent<Rigidbody>();
        s.RegisterTemplate(coinTemplate);

        pool = s.CreateObject("Coins").AddComponent<CoinPool>();
        pool.coinObj = coinTemplate;

        collector = run.runner.sceneObject.AddComponent<CoinCollector>();
        collector.coinLayer = 1 << CoinLayer;

        run.game.tarCoin.sceneObject.GetComponent<UIRect>().Set(
            new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(120, -120), new Vector2(100, 100));

        run.Tick();
        run.gun.Shoot(false);
    }

    public void Tick(int frames = 1, float dt = RunnerScene.Dt)
    {
        for (int i = 0; i < frames; i++) scene.Tick(dt, this);
    }

    void IFrameDrawer.Draw(Scene drawn)
    {
        if (watched != null && watched.sceneObject.ActiveInHierarchy) drawnAt = ScreenPoint(watched);
    }

    public double cash => run.game.cashVal;

    /// <summary>Puts the runner (and its coin sensor) at a point of the track.</summary>
    public void PlaceRunner(Vector3 position)
    {
        run.runner.pos = position;
        run.runner.node.Position = position;
    }

    /// <summary>Takes a coin from the pool and pops it, as a broken target does.</summary>
    public CoinHandler Pop(Vector3 at)
    {
        var coin = pool.GetCoinHandler(at);
        coin.PopCoins();
        return coin;
    }

    /// <summary>Where a coin ends its flight: the icon's screen point, 10 units in front of the camera.</summary>
    public Vector3 CounterScreenPoint
    {
        get
        {
            var icon = run.game.tarCoin.Position;
            return new Vector3(icon.X, icon.Y, 10f);
        }
    }

    /// <summary>Where the main camera, the one drawn, shows the coin.</summary>
    public Vector3 ScreenPoint(CoinHandler coin) => scene.mainCamera.WorldToScreenPoint(coin.node.Position);

    /// <summary>
    /// Switches from the first camera to a second one, lower, closer and wider, as the end area
    /// switches to its end camera. Returns the new main camera.
    /// </summary>
    public Camera SwitchCamera()
    {
        var endCam = scene.CreateObject("EndCamera", active: false);
        endCam.node.SetPositionAndRotation(new Vector3(1.5f, 5, -6), MathUtil.Euler(20, -8, 0));
        var cam = endCam.AddComponent<Camera>();
        cam.fieldOfView = 75f;
        camera.sceneObject.SetActive(false);
        endCam.SetActive(true);
        return cam;
    }
}
