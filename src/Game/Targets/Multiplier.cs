using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Game.Track;
using Fletch.Toolkit;

namespace Fletch.Game.Targets;

/// <summary>
/// A multiplier gate on the track. It shows a kind (fire rate, range or grow) and a rate; every
/// dart that hits it adds 0.2 to the rate and is used up, and the runner walking through it gets
/// the rate, capped at <see cref="maxRate"/>, once. On start a gate that is not yet one of a pair
/// either becomes a sliding single gate near the middle of the track or splits into a pair at the
/// two edges, each with its own random kind and rate. The gate that split keeps its partner: the
/// partner leaves play with it and, when the spawner lays the gate again and it splits again,
/// comes back beside it. A gate laid again is placed afresh, as a new copy is. Its label shows
/// what walking through would give now, by the same computation that gives it: the capped rate,
/// less what the runner's fire-rate level or range has no room for, with "MAX" under it when a
/// cap holds it back.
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
    internal const float SpeedPerRate = 0.5f;
    /// <summary>Range units per unit of rate.</summary>
    internal const float RangePerRate = 4f;
    /// <summary>Chance that a drawn kind is <see cref="MulType.Rate"/> (else <see cref="MulType.Range"/>).</summary>
    const float RateChance = 0.8f;
    /// <summary>A sliding gate starts this fraction of its level x from the middle.</summary>
    const float SlideStartFactor = 0.2f;
    /// <summary>How much the label or the gate swells on a hit, and how fast the swell runs.</summary>
    const float SwellInc = 0.3f;
    internal const float SwellSpeed = 4f;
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
    /// <summary>The other gate of the pair this gate split into; null until it first splits.</summary>
    Multiplier partner;
    /// <summary>Made by another gate as its partner: that gate gives it its kind and rate.</summary>
    bool isPartner;
    // How the gate stood at its first placement; every later placement starts from it again.
    bool placed;
    bool laidTwinned, laidMoveable, laidMoveZ, laidColliderOn;
    int laidDir;
    MulType laidType;
    float laidRate;
    Vector3 laidScale;
    Collider trigger;
    /// <summary>What the label shows, as <see cref="LabelKey"/> packs it, so it is rewritten only when that changes.</summary>
    int shownKey = int.MinValue;
    RateLabels labels;

    public void Validate(Action<string, string> report)
    {
        // An empty list is already reported as missing; one colour is not enough either.
        if (mulCols is { Length: 1 })
            report(nameof(mulCols), "needs two colours: [0] while the rate is negative, [1] while it is 0 or more");
    }

    /// <summary>
    /// The labels it can show, shared with the scene's other gates: any rate from its least to its
    /// most (and 0, where a runner's level has no room), a tenth beyond either end for the float
    /// steps; and its renderer's own material, made ahead of its first colour.
    /// </summary>
    protected override void OnPrepare()
    {
        Labels.Cover((int)MathF.Floor(MathF.Min(0f, minRate) * 10f) - 1, (int)MathF.Ceiling(MathF.Max(0f, maxRate) * 10f) + 1);
        mulMesh?.PrepareInstance(0, scene.FindComponent<GameManager>()?.mulMat);
    }

    RateLabels Labels => labels ??= scene.Shared<RateLabels>();

    protected override void OnStart() => PlaceAfresh();

    /// <summary>Laid again by the spawner (or, for a partner, by its gate): placed afresh where it now stands.</summary>
    protected override void OnActivate()
    {
        if (placed) PlaceAfresh();
    }

    /// <summary>The partner leaves play with the gate that made it.</summary>
    protected override void OnDeactivate()
    {
        if (partner != null) partner.sceneObject.SetActive(false);
    }

    /// <summary>
    /// The start placement, for a new copy and for one laid again alike: not yet hit, its collider
    /// on, at rest size, and from how the level laid it either a sliding single gate or one of a
    /// pair (with its partner beside it), kind and rate drawn anew, at the place its node stands now.
    /// </summary>
    void PlaceAfresh()
    {
        var own = GetComponent<Collider>();
        trigger = own;
        // The label is written afresh for the new placement.
        shownKey = int.MinValue;
        if (!placed)
        {
            placed = true;
            (laidTwinned, laidMoveable, laidMoveZ, laidDir, laidType, laidRate) = (twinned, isMoveable, isMoveZ, dir, mulType, curRate);
            laidColliderOn = own != null && own.enabled;
            laidScale = node.LocalScale;
            orgMulScale = mulTxt.node.LocalScale;
            // Every gate draws with the shared gate material; its colour goes on the renderer's own instance.
            var shared = GameManager.instance.mulMat;
            if (shared != null) mulMesh.sharedMaterial = shared;
        }
        else
        {
            (twinned, isMoveable, isMoveZ, dir) = (laidTwinned, laidMoveable, laidMoveZ, laidDir);
            // A partner's kind and rate were just given by its gate.
            if (!isPartner) (mulType, curRate) = (laidType, laidRate);
            if (own != null) own.enabled = laidColliderOn;
            // A swell or a flash cut short when the gate left play would stay on it.
            node.LocalScale = laidScale;
            mulTxt.node.LocalScale = orgMulScale;
            GetComponent<MeshRenderer>()?.material?.SetFloat(MaterialProperty.Flash, 0f);
        }
        shooted = false;
        startMoveZ = 0f;
        pos = node.Position;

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
                var twin = PlacePartner(new Vector3(-boundaryX, pos.Y, pos.Z));
                twin.mulType = DrawKind();
                twin.curRate = Random.Range(minRate, maxRate);
                // A partner laid again starts now, with the kind and rate just drawn; a new one starts before its first frame.
                twin.sceneObject.SetActive(true);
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
        incRate = DartRateGain;
        lastRate = curRate;
        SetMulData();
    }

    /// <summary>
    /// The partner of a pair at <paramref name="at"/>, still to be switched on: the gate's own from
    /// an earlier split, or a copy of this gate made now. The copy takes this gate's current values
    /// (twinned, not moveable), so its own placement keeps the kind and rate drawn for it; it leaves
    /// play with this gate, never on its own.
    /// </summary>
    Multiplier PlacePartner(Vector3 at)
    {
        if (partner != null)
        {
            partner.node.SetPositionAndRotation(at, node.Rotation);
            return partner;
        }
        var copy = scene.Instantiate(sceneObject, at, node.Rotation, node.parentNode);
        var despawn = copy.GetComponent<AutoDestruct>();
        if (despawn != null) despawn.enabled = false;
        partner = copy.GetComponent<Multiplier>();
        partner.isPartner = true;
        partner.twinned = true;
        return partner;
    }

    MulType DrawKind() => Random.value < RateChance ? MulType.Rate : MulType.Range;

    protected override void OnUpdate()
    {
        if (curRate != lastRate)
        {
            SetMulData();
            lastRate = curRate;
        }
        // The runner's level moves with other gates; a gate already taken keeps what it showed.
        if (trigger == null || trigger.enabled) ShowRate();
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

            float capped = Capped(curRate, maxRate);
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

    /// <summary>Rounds the rate to one decimal and shows it: kind name, colour by sign, and what walking through gives.</summary>
    void SetMulData()
    {
        headerTxt.text = KindName(mulType);
        curRate = MathF.Round(curRate * 10f) / 10f;
        mulMesh.material.color = curRate < 0f ? mulCols[0] : mulCols[1];
        shownKey = int.MinValue;
        ShowRate();
    }

    /// <summary>Shows the rate walking through would give now, × 10 ("+12", "-5", "+20" over "MAX"); rewrites the text only when it changes.</summary>
    void ShowRate()
    {
        var runner = PlayerMovement.instance;
        float gives = Gives(mulType, curRate, maxRate, runner != null ? runner.bulletData : null, out bool capped);
        int tenths = (int)MathF.Round(gives * 10f);
        int key = LabelKey(tenths, curRate >= 0f, capped);
        if (key == shownKey) return;
        shownKey = key;
        mulTxt.text = Labels.Of(tenths, curRate >= 0f, capped);
    }

    static int LabelKey(int tenths, bool plus, bool capped) => tenths * 4 + (plus ? 2 : 0) + (capped ? 1 : 0);

    /// <summary>The rate the runner walking through gets: the gate's rate, capped at its most.</summary>
    internal static float Capped(float rate, float maxRate) => MathF.Min(rate, maxRate);

    /// <summary>
    /// The rate walking through a gate would give a runner with this shot record: the capped
    /// rate, less whatever the fire-rate level (Rate) or the range (Range) has no room for, in the
    /// gate's own units. <paramref name="capped"/> tells whether a cap held it back: the gate's
    /// most, or the top of the runner's level. Without a shot record, the capped rate.
    /// </summary>
    internal static float Gives(MulType kind, float rate, float maxRate, BulletData shot, out bool capped)
    {
        float given = Capped(rate, maxRate);
        capped = rate >= maxRate;
        if (shot == null) return given;
        float before, after, inc, perRate;
        switch (kind)
        {
            case MulType.Rate:
                perRate = SpeedPerRate;
                before = shot.curSpeed;
                inc = given * perRate;
                after = PlayerMovement.Raised(before, inc, shot.minSpeed, shot.maxSpeed);
                break;
            case MulType.Range:
                perRate = RangePerRate;
                before = shot.range;
                inc = given * perRate;
                after = PlayerMovement.Raised(before, inc, shot.minRange, shot.maxRange);
                break;
            default:
                return given;
        }
        // Held at the top: the runner gets less than the gate offers, or nothing at all.
        if (given > 0f && after != before + inc) capped = true;
        return (after - before) / perRate;
    }

    /// <summary>The label for a rate in tenths: "+12", "-5" (no plus on a negative gate), with a second line "MAX" when a cap holds it.</summary>
    internal static string RateLabel(int tenths, bool plus, bool capped)
    {
        string number = tenths.ToString(CultureInfo.InvariantCulture);
        if (plus && tenths >= 0) number = "+" + number;
        return capped ? number + "\nMAX" : number;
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
