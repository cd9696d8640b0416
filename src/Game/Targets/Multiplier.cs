using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Toolkit;

namespace Fletch.Game.Targets;

/// <summary>
/// A multiplier gate on the track. It shows a kind (fire rate, range or grow) and a rate; every
/// dart that hits it adds 0.2 to the rate and is used up, and the runner walking through it gets
/// the rate, capped at <see cref="maxRate"/>, once. On start a gate that is not yet one of a pair
/// either becomes a sliding single gate near the middle of the track or splits into a pair at the
/// two edges, each with its own random kind and rate.
/// </summary>
public sealed class Multiplier : Component, IValidated, ITarget
{
    /// <summary>What a gate improves when the runner walks through it.</summary>
    public enum MulType
    {
        /// <summary>The gun's fire rate, by the capped rate × 0.5.</summary>
        Rate = 0,
        /// <summary>The darts' range, by the capped rate × 4.</summary>
        Range = 1,
        /// <summary>Nothing beyond the effects; only the level data sets it.</summary>
        Grow = 2,
    }

    /// <summary>Rate a dart hit adds.</summary>
    const float DartRateGain = 0.2f;
    /// <summary>Fire-rate levels per unit of rate.</summary>
    const float SpeedPerRate = 0.5f;
    /// <summary>Range units per unit of rate.</summary>
    const float RangePerRate = 4f;
    /// <summary>Chance that a drawn kind is <see cref="MulType.Rate"/> (else <see cref="MulType.Range"/>).</summary>
    const float RateChance = 0.8f;
    /// <summary>A sliding gate starts this fraction of its level x from the middle.</summary>
    const float SlideStartFactor = 0.2f;
    /// <summary>How much the label or the gate swells on a hit, and how fast the swell runs.</summary>
    const float SwellInc = 0.3f;
    const float SwellSpeed = 4f;
    const float FlashSpeed = 4f;
    const float MaxFlash = 0.4f;

    [Required] public Color[] mulCols = Array.Empty<Color>();
    [Required] public WorldLabel headerTxt;
    [Required] public WorldLabel mulTxt;
    [Range(-1000, 1000)] public float minRate;
    [Range(-1000, 1000)] public float maxRate;
    public MulType mulType;
    [Required] public MeshRenderer mulMesh;
    [Range(0, 1000)] public float boundaryX;
    [Range(0, Limits.Speed)] public float moveSpeed;
    public bool twinned;
    public bool isMoveZ;
    [Range(0, Limits.Distance)] public float maxZMove;
    [Range(0, Limits.Speed)] public float moveSpeedZ;
    Vector3 orgMulScale;
    float incRate;
    [Range(-1000, 1000)] public float curRate;
    public bool isMoveable;
    Vector3 pos;
    [Range(-1, 1)] public int dir = 1;
    float lastRate;
    bool shooted;
    float startMoveZ;

    public void Validate(Action<string, string> report)
    {
        // An empty list is already reported as missing; one colour is not enough either.
        if (mulCols is { Length: 1 })
            report(nameof(mulCols), "needs two colours: [0] while the rate is negative, [1] while it is 0 or more");
    }

    protected override void OnStart()
    {
        pos = node.Position;
        // Every gate draws with the shared gate material; its colour goes on the renderer's own instance.
        var shared = GameManager.instance.mulMat;
        if (shared != null) mulMesh.sharedMaterial = shared;

        if (!twinned)
        {
            isMoveable = Random.value < 0.5f;
            if (isMoveable)
            {
                isMoveZ = Random.value < 0.5f;
                dir = Random.Side();
                pos.X *= SlideStartFactor;
            }
            else
            {
                pos.X = boundaryX;
                twinned = true;
                // The copy takes this gate's current values (twinned, not moveable), so its own
                // start keeps the kind and rate drawn for it here.
                var copy = scene.Instantiate(sceneObject, new Vector3(-boundaryX, pos.Y, pos.Z), node.Rotation, node.parentNode);
                var twin = copy.GetComponent<Multiplier>();
                twin.twinned = true;
                twin.mulType = DrawKind();
                twin.curRate = Random.Range(minRate, maxRate);
            }
            mulType = DrawKind();
            curRate = Random.Range(minRate, maxRate);
        }
        else if (isMoveable)
        {
            dir = Random.Side();
            pos.X *= SlideStartFactor;
        }

        node.Position = pos;
        orgMulScale = mulTxt.node.LocalScale;
        incRate = DartRateGain;
        lastRate = curRate;
        SetMulData();
    }

    MulType DrawKind() => Random.value < RateChance ? MulType.Rate : MulType.Range;

    protected override void OnUpdate()
    {
        if (curRate != lastRate)
        {
            SetMulData();
            lastRate = curRate;
        }
        if (!isMoveable) return;

        SlidingMotion.Step(ref pos, ref dir, moveSpeed, boundaryX, isMoveZ, shooted, startMoveZ, maxZMove, moveSpeedZ, Time.deltaTime);
        node.Position = new Vector3(pos.X, node.Position.Y, pos.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Bullet))
        {
            StartTask(ExtensionMethod.BlewUpScale(mulTxt.node, orgMulScale, SwellInc, SwellSpeed));
            other.GetComponent<Bullet>()?.Deactivate(false);
            IncreasePower();
            if (!shooted) startMoveZ = node.Position.Z;
            shooted = true;
            scene.Raise(RunEvent.DartHit, node.Position, source: sceneObject);
        }
        else if (other.CompareTag(Tags.Player))
        {
            // A gate without a mesh renderer on its own node has nothing to flash.
            if (GetComponent<MeshRenderer>() != null) StartTask(ExtensionMethod.BlinKFlash(node, FlashSpeed, MaxFlash));
            StartTask(ExtensionMethod.BlewUpScale(node, node.LocalScale, SwellInc, SwellSpeed));
            // A gate takes effect once; later darts pass through it.
            var own = GetComponent<Collider>();
            if (own != null) own.enabled = false;

            float capped = MathF.Min(curRate, maxRate);
            scene.Raise(RunEvent.GateTaken, node.Position, capped, sceneObject);
            var runner = PlayerMovement.instance;
            float before = Improved(runner.bulletData);
            switch (mulType)
            {
                case MulType.Range: runner.SetRange(capped * RangePerRate); break;
                case MulType.Rate: runner.SetSpeed(capped * SpeedPerRate); break;
            }
            scene.Raise(RunEvent.GateApplied, node.Position, Improved(runner.bulletData) - before, sceneObject);
            StartTask(ExtensionMethod.BlewUpScale(mulTxt.node, orgMulScale, SwellInc, SwellSpeed));
        }
    }

    /// <summary>The shot value this gate's kind changes: the range for a range gate, the fire-rate level otherwise.</summary>
    float Improved(BulletData shot) => mulType == MulType.Range ? shot.range : shot.curSpeed;

    void IncreasePower()
    {
        curRate += incRate;
        SetMulData();
    }

    /// <summary>Rounds the rate to one decimal and shows it: kind name, colour by sign, and the rate × 10 ("+12", "-5").</summary>
    void SetMulData()
    {
        headerTxt.text = KindName(mulType);
        curRate = MathF.Round(curRate * 10f) / 10f;
        mulMesh.material.color = curRate < 0f ? mulCols[0] : mulCols[1];
        int shown = (int)MathF.Round(curRate * 10f);
        string number = shown.ToString(CultureInfo.InvariantCulture);
        mulTxt.text = curRate >= 0f ? "+" + number : number;
    }

    static string KindName(MulType kind) => kind switch
    {
        MulType.Rate => "Rate",
        MulType.Range => "Range",
        MulType.Grow => "Grow",
        _ => kind.ToString(),
    };

    TargetKind ITarget.kind => mulType switch
    {
        MulType.Rate => TargetKind.RateGate,
        MulType.Range => TargetKind.RangeGate,
        _ => TargetKind.GrowGate,
    };

    bool ITarget.standing => true;
    float ITarget.strength => curRate;
    float ITarget.strengthCap => maxRate;
    object ITarget.row => null;
    bool ITarget.isChest => false;

    void ITarget.MakeChest(float hitPoints) { }

    bool ITarget.Slides(out float speed, out float bound, out int dir)
    {
        (speed, bound, dir) = (moveSpeed, boundaryX, this.dir);
        return isMoveable;
    }
}
