using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.End;
using Fletch.Toolkit;

namespace Fletch.Game.Flow;

/// <summary>
/// The first component of the game: holds the game state, the cash total with its on-screen
/// counter, and the scene-tuned values other components share.
/// </summary>
[OnePerScene]
public sealed class GameManager : Component, IValidated
{
    public static GameManager instance;

    public AnimationCurve popCurve;
    public GameState gameState = GameState.Playing;
    public bool skipZ;
    public Material mulMat;
    public AnimationCurve depopCurve;
    public SceneObject sideTrackContainer;
    public SceneObject normalCam;
    [Range(-Limits.Distance, Limits.Distance)] public float[] skipStartZ = Array.Empty<float>();
    [Range(-Limits.Distance, Limits.Distance)] public float[] skipEndZ = Array.Empty<float>();
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 sideConPos;
    public Node tarCoin;
    [Required] public UIText totalCoinTxt;
    public bool popCoins = true;
    public Material balloonColMat;

    internal double cashVal;

    readonly PublisherSdk publisherSdk = new();

    public void Validate(Action<string, string> report)
    {
        if (skipEndZ.Length < skipStartZ.Length) report(nameof(skipEndZ), "needs an end for every start in skipStartZ");
    }

    protected override void OnCreate()
    {
        instance = this;
        publisherSdk.SetUp(Log);
        Time.targetFrameRate = 30;
        CollectCash(0);
    }

    /// <summary>Ends the level and starts the result screen after <paramref name="delay"/> seconds.</summary>
    public void GameCompleted(bool success, float delay)
    {
        bool first = instance.gameState != GameState.Completed;
        instance.gameState = success ? GameState.Completed : GameState.Failed;
        if (success && first) scene.Raise(RunEvent.LevelCompleted, source: sceneObject);
        StartTask(UIManager.instance.ShowCompleted(success, delay));
        // A completed level switches to the end camera and the confetti; an end area left over
        // from another scene is not this level's.
        if (success && EndArea.instance is { } end && end.scene == scene) end.GameCompleted();
    }

    /// <summary>Adds to the cash total and shows the new total on the counter.</summary>
    internal void CollectCash(double cashVal)
    {
        this.cashVal += cashVal;
        totalCoinTxt.text = scene.Shared<CashTexts>().Of(this.cashVal);
    }
}
