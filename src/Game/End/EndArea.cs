using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Particles;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tasks;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Game.Track;

namespace Fletch.Game.End;

/// <summary>
/// The finish of the level. On creation it lays the rows of chest boxes, one line of three per
/// frame, each line further along z, stronger by <see cref="strengthInc"/> and with a template
/// index that never falls. While the level runs it keeps itself just beyond the last platform
/// laid, and once the runner passes <see cref="playerOffset"/> before it, it marks the end as
/// started on the runner: the next knock-back then completes the level. A runner whose darts broke
/// every box in its way and who runs on past the last line completes it too (there is nothing left
/// to run into). When the level completes, <see cref="GameCompleted"/> switches to the end camera
/// and plays the confetti.
/// </summary>
[OnePerScene]
public sealed class EndArea : Component, IValidated
{
    /// <summary>Chest boxes in one line: left, middle and right.</summary>
    internal const int BoxesPerLine = 3;

    /// <summary>How far past the last line of boxes a runner goes before the level completes without a knock-back.</summary>
    internal const float ClearedMargin = 2f;

    public static EndArea instance;

    [Required] public SpawnController platformSpawner;
    [Range(-Limits.Distance, Limits.Distance)] public float platformOffsetZ;
    public ParticleEmitter confettiFX;
    [Range(-Limits.Distance, Limits.Distance)] public float playerOffset;
    [Required, Instantiates] public SceneObject[] chestboxObj = Array.Empty<SceneObject>();
    [Range(0, 1000)] public int chestboxCols;
    [Required] public Node chestBoxContainer;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 chestboxDis;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 chestInitPos;
    [Range(0, Limits.Figure)] public int initChestStrength;
    [Range(0, 100000)] public int strengthInc;
    [Required] public SceneObject endCam;
    [Range(0, 1000)] public float initScale = 1f;
    Node player;
    float endPlayerPos;
    float endCheckPos;
    bool endStarted;
    PlayerMovement playerMove;

    /// <summary>Lines of chest boxes laid so far; for run summaries.</summary>
    internal int linesLaid;

    /// <summary>Chest boxes laid so far, in laying order.</summary>
    internal readonly List<SceneObject> chestBoxes = new();

    /// <summary>The hit points of the strongest chest box, in the last line.</summary>
    internal int StrongestChest => initChestStrength + Math.Max(0, chestboxCols - 1) * strengthInc;

    /// <summary>The runner z beyond which the end starts.</summary>
    internal float endStartZ => endPlayerPos;

    /// <summary>The runner z beyond which the end will start once the whole track is laid (the end follows the track's last platform).</summary>
    internal float finalStartZ => platformSpawner.FinalItemZ() + platformOffsetZ - playerOffset;

    /// <summary>The end area's z as it last followed the track.</summary>
    internal float endZ => endCheckPos;

    internal bool hasEndStarted => endStarted;

    public void Validate(Action<string, string> report)
    {
        for (int i = 0; i < chestboxObj.Length; i++)
        {
            var t = chestboxObj[i];
            if (t != null && t.GetComponent<ITarget>() is not { breakable: true })
                report(nameof(chestboxObj), $"template '{t.name}' carries neither a BalloonsContainer nor a DartBoard on its root");
        }
        if (platformSpawner != null && platformSpawner.isObstacle)
            report(nameof(platformSpawner), "must be the item spawner that lays the platforms");
        if (endCam != null)
        {
            if (endCam.GetComponentInChildren<Camera>(includeInactive: true) == null)
                report(nameof(endCam), $"'{endCam.name}' carries no Camera");
            if (endCam.ActiveSelf)
                report(nameof(endCam), "must start inactive: it switches on when the level completes");
        }
    }

    /// <summary>Room for every chest box it lays.</summary>
    protected override void OnPrepare() => chestBoxes.EnsureCapacity(chestboxCols * BoxesPerLine);

    protected override void OnCreate()
    {
        instance = this;
        StartTask(SpawnChestBox());
    }

    protected override void OnStart()
    {
        playerMove = PlayerMovement.instance;
        player = playerMove.node;
    }

    protected override void OnUpdate()
    {
        if (GameManager.instance.gameState == GameState.Playing)
        {
            float z = platformSpawner.nextPos.Z + platformOffsetZ;
            endPlayerPos = z - playerOffset;
            endCheckPos = z;
            var p = node.Position;
            node.Position = new Vector3(p.X, p.Y, z);
        }
        // Runs whatever the state: a runner that got there as the level ended still starts the end.
        if (player.Position.Z > endPlayerPos && !endStarted)
        {
            endStarted = true;
            playerMove.endStarted = true;
        }
        if (endStarted && GameManager.instance.gameState == GameState.Playing && !playerMove.isDamaged
            && linesLaid > 0 && linesLaid >= chestboxCols && player.Position.Z > LastLineZ() + ClearedMargin)
            playerMove.ClearedTheEnd();
    }

    /// <summary>The world z of the last line of chest boxes laid.</summary>
    internal float LastLineZ() =>
        chestBoxContainer.TransformPoint(new Vector3(0f, chestInitPos.Y, chestInitPos.Z + chestboxDis.Z * (linesLaid - 1))).Z;

    /// <summary>Lays one line of chest boxes at the end of each frame, the first in the creation frame.</summary>
    IEnumerator<Wait> SpawnChestBox()
    {
        int perLine = BoxesPerLine;
        int i = 0;
        if (i >= chestboxCols) yield break;
        yield return Wait.EndOfFrame;
        while (true)
        {
            for (int b = 0; b < perLine; b++) LayBox(i, b);
            linesLaid++;
            i++;
            if (i >= chestboxCols) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>
    /// The template of line <paramref name="i"/>'s boxes. The templates are spread over the lines
    /// in order: the first lines take the first template, the last lines the last, and the index
    /// never falls.
    /// </summary>
    internal int TemplateOfLine(int i)
    {
        float t = (float)i / chestboxCols;
        return (int)MathF.Round(t * (chestboxObj.Length - 1));
    }

    /// <summary>Box <paramref name="b"/> (0 left, 1 middle, 2 right) of line <paramref name="i"/>.</summary>
    void LayBox(int i, int b)
    {
        if (chestboxObj.Length == 0) return;
        var copy = scene.Instantiate(chestboxObj[TemplateOfLine(i)], chestBoxContainer);

        // Flag and strength are set before the box's own start runs in the next frame.
        if (copy.GetComponent<ITarget>() is { breakable: true } chest) chest.MakeChest(initChestStrength + i * strengthInc);

        copy.node.LocalScale = new Vector3(initScale, initScale, initScale);
        copy.node.LocalPosition = new Vector3(chestInitPos.X + chestboxDis.X * (b - 1), chestInitPos.Y, chestInitPos.Z + chestboxDis.Z * i);
        chestBoxes.Add(copy);
    }

    /// <summary>Switches from the run camera to the end camera and plays the confetti.</summary>
    internal void GameCompleted()
    {
        var normalCam = GameManager.instance.normalCam;
        if (normalCam != null) normalCam.SetActive(false);
        endCam.SetActive(true);
        if (confettiFX != null) confettiFX.Play();
    }
}
