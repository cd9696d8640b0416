using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Effects;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Toolkit;

namespace Fletch.Game.Targets;

/// <summary>
/// A dart board on the track: darts stick in it and take their power off its hit points, pieces
/// break off with a tinted effect as the points fall, and at 0 it lets the darts go, pays a coin
/// and vanishes. A runner who walks into it is knocked back. On the open track it picks its own
/// strength and, by <see cref="slideChance"/> (half of the time unless the level says otherwise),
/// slides from side to side. A board the spawner lays again is placed afresh, as a new copy is.
/// </summary>
public sealed class DartBoard : Component, IValidated, ITarget
{
    /// <summary>The hit points a board on the open track draws from: at least the first, below the second.</summary>
    internal const int LeastHitPoints = 40, MostHitPoints = 80;
    /// <summary>Most darts a board keeps room for ahead; a board that holds more makes room as they come.</summary>
    const int HeldDartsRoom = 64;

    public SceneObject[] boardPieces = Array.Empty<SceneObject>();
    public Color[] chunkCols = Array.Empty<Color>();
    public bool isMoveZ;
    [Range(0, Limits.Distance)] public float maxZMove;
    [Range(0, Limits.Speed)] public float moveSpeedZ;
    [Range(0, Limits.Speed)] public float moveSpeed;
    public bool isMoveable;
    /// <summary>Chance that a board placing itself (posSet false) slides; 0 leaves <see cref="isMoveable"/> as the level gives it.</summary>
    [Range(0, 1)] public float slideChance = 0.5f;
    [Range(-1, 1)] public int dir = 1;
    public bool posSet;
    [Range(0, 1000)] public float boundaryX;
    [Required] public WorldLabel boardTxt;
    [Range(0, 1000)] public float boardRad;
    internal bool isEndArea;
    internal float maxHP;
    int curPieceInd;
    float curHP;
    Vector3 pos;
    bool shooted;
    float startMoveZ;
    List<Bullet> bullets;
    Node bulletPar;
    // How the board stood at its first placement; every later placement starts from it again.
    LaidPlacement laid;
    NumberTexts numbers;

    internal float hitPoints => curHP;
    internal int standingPiece => curPieceInd;
    internal IReadOnlyList<Bullet> stuckDarts => bullets;

    public void Validate(Action<string, string> report)
    {
        if (boardPieces.Length > 1 && chunkCols.Length < boardPieces.Length - 1)
            report(nameof(chunkCols), $"needs a colour for each of the pieces 0 to {boardPieces.Length - 2}");
    }

    /// <summary>
    /// The texts of the hit points it can show, shared with the scene's other boards, and room for
    /// the darts it can hold before it breaks: its most hit points (a board of the open track, or
    /// the end's strongest chest box) at the least dart power.
    /// </summary>
    protected override void OnPrepare()
    {
        int most = MostHitPoints;
        if (scene.FindComponent<EndArea>() is { } end) most = Math.Max(most, end.StrongestChest);
        Numbers.Cover(0, most);
        float power = scene.FindComponent<YearHandler>()?.initialPow ?? 0f;
        int darts = power > 0f ? (int)MathF.Min(MathF.Ceiling(most / power), HeldDartsRoom) : 1;
        bullets = new List<Bullet>(darts);
        // The darts it holds sit below it in the tree.
        node.EnsureChildRoom(darts);
    }

    NumberTexts Numbers => numbers ??= scene.Shared<NumberTexts>();

    protected override void OnStart() => PlaceAfresh();

    /// <summary>Laid again by the spawner: placed afresh where it now stands.</summary>
    protected override void OnActivate()
    {
        if (laid.recorded) PlaceAfresh();
    }

    /// <summary>A board taken out of play lets its stuck darts go back to the runner.</summary>
    protected override void OnDeactivate() => LetDartsGo();

    /// <summary>
    /// The start placement, for a new copy and for one laid again alike: all pieces up, full hit
    /// points (drawn anew on the open track), no dart stuck, its collider on, its slide drawn anew
    /// from how the level laid it, at the place its node stands now.
    /// </summary>
    void PlaceAfresh()
    {
        if (!laid.Keep(ref posSet, ref isMoveable, ref isMoveZ, ref dir, GetComponent<Collider>()))
            for (int i = 0; i < boardPieces.Length; i++) boardPieces[i].SetActive(true);
        bullets ??= new List<Bullet>();
        LetDartsGo();
        shooted = false;
        startMoveZ = 0f;
        curPieceInd = boardPieces.Length - 1;
        if (!isEndArea) maxHP = Random.Range(LeastHitPoints, MostHitPoints);
        curHP = maxHP;
        pos = node.Position;
        boardTxt.text = Numbers.Of(maxHP);
        if (isEndArea) return;
        SlidingMotion.PlaceAcross(Random, ref pos, ref posSet, ref isMoveable, ref isMoveZ, ref dir, boundaryX, slideChance);
        node.Position = pos;
    }

    protected override void OnUpdate()
    {
        if (isEndArea || !isMoveable) return;
        SlidingMotion.Step(ref pos, ref dir, moveSpeed, boundaryX, isMoveZ, shooted, startMoveZ, maxZMove, moveSpeedZ, Time.deltaTime);
        node.Position = new Vector3(pos.X, node.Position.Y, pos.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Bullet))
        {
            var dart = other.GetComponent<Bullet>();
            if (dart == null || dart.trapped) return;
            float theta = Random.value * MathF.PI * 2f;
            dart.node.Position = node.Position + new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta)) * (boardRad * node.LocalScale.X);
            dart.trapped = true;
            bullets.Add(dart);
            bulletPar ??= dart.node.parentNode;
            dart.node.SetParent(node, keepWorld: true);
            if (!shooted) startMoveZ = node.Position.Z;
            shooted = true;
            scene.Raise(RunEvent.DartHit, node.Position, source: sceneObject);
            DamageBoard();
        }
        else if (other.CompareTag(Tags.Player))
        {
            var own = GetComponent<Collider>();
            if (own != null) own.enabled = false;
            var runner = PlayerMovement.instance;
            runner.StartTask(runner.FallBack());
        }
    }

    void DamageBoard()
    {
        curHP -= PlayerMovement.instance.bulletData.bulletPower;
        float ratio = maxHP == 0f ? 0f : MathUtil.Clamp01(curHP / maxHP);
        int k = (int)MathF.Round(ratio * boardPieces.Length - 1f);
        if (k < curPieceInd)
        {
            curPieceInd = curHP <= 0f ? 0 : Math.Max(k, 1);
            for (int i = boardPieces.Length - 1; i >= curPieceInd; i--) boardPieces[i].SetActive(false);
            ParticleSpawner.instance.SpawnFX(ParticleTypes.BoardBreakFX, node.Position, chunkCols[curPieceInd]);
        }
        if (curHP <= 0f)
        {
            LetDartsGo();
            curHP = 0f;
            if (GameManager.instance.popCoins)
            {
                var coin = CoinPool.instance.GetCoinHandler(node.Position);
                coin.PopCoins();
            }
            scene.Raise(RunEvent.BoardBroken, node.Position, source: sceneObject);
            sceneObject.SetActive(false);
        }
        boardTxt.text = Numbers.Of(curHP);
    }

    /// <summary>Gives the stuck darts back to the runner's idle darts, in the order they stuck.</summary>
    void LetDartsGo()
    {
        if (bullets == null) return;
        for (int i = 0; i < bullets.Count; i++)
        {
            var dart = bullets[i];
            dart.trapped = false;
            dart.node.SetParent(bulletPar, keepWorld: true);
            dart.Deactivate(true);
        }
        bullets.Clear();
    }

    /// <summary>Sets the full hit points; the end area writes them directly.</summary>
    public void SetStrength(float strength) => maxHP = strength;

    TargetKind ITarget.kind => TargetKind.Board;
    bool ITarget.standing => true;
    float ITarget.strength => MathF.Max(curHP, 0f);
    float ITarget.strengthCap => float.PositiveInfinity;
    object ITarget.row => null;
    bool ITarget.isChest => isEndArea;

    void ITarget.MakeChest(float hitPoints)
    {
        isEndArea = true;
        maxHP = hitPoints;
    }

    bool ITarget.Slides(out float speed, out float bound, out int dir)
    {
        (speed, bound, dir) = (moveSpeed, boundaryX, this.dir);
        return isMoveable && !isEndArea;
    }
}
