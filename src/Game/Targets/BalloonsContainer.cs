using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Game.Flow;
using Fletch.Game.Runner;

namespace Fletch.Game.Targets;

/// <summary>
/// A balloon cluster on the track: one trigger volume over a group of balloons. Every dart that
/// enters it is used up and bursts exactly one balloon, in hierarchy order; after the last one the
/// cluster vanishes. It may drift from side to side (as the level says, or by
/// <see cref="slideChance"/>) and, once hit, retreat along the track. A runner who walks into it
/// is knocked back, once. Clusters the end area places stand still and their balloons throw out no
/// gift boxes. A cluster the spawner lays again is placed afresh, as a new copy is.
/// </summary>
public sealed class BalloonsContainer : Component, IValidated, ITarget
{
    public bool isMoveZ;
    [Range(0, Limits.Distance)] public float maxZMove;
    [Range(0, Limits.Speed)] public float moveSpeedZ;
    [Range(0, Limits.Speed)] public float moveSpeed;
    public bool isMoveable;
    /// <summary>Chance that a cluster placing itself (posSet false) slides; 0 leaves <see cref="isMoveable"/> as the level gives it.</summary>
    [Range(0, 1)] public float slideChance;
    [Range(-1, 1)] public int dir = 1;
    public bool posSet;
    [Range(0, 1000)] public float boundaryX;
    internal bool isEndArea;
    Vector3 pos;
    bool shooted;
    float startMoveZ;
    int curInd;
    List<Balloon> balloons;
    /// <summary>Every balloon on the cluster's object and below it, switched on or off, once the cluster is made (<see cref="made"/>): what <see cref="BalloonsOn"/> counts.</summary>
    List<Balloon> everyBalloon;
    bool made;
    // How the cluster stood at its first placement; every later placement starts from it again.
    LaidPlacement laid;

    public void Validate(Action<string, string> report)
    {
        var trigger = GetComponent<Collider>();
        if (trigger == null || !trigger.isTrigger)
            report("", "a balloon cluster needs a trigger collider on its own object, for darts and the runner to enter");
        if (CountActiveBalloons() == 0)
            report("", "a balloon cluster needs at least one active balloon on its object or below it");
    }

    /// <summary>Balloons on the cluster's object and below it that are switched on as the level gives them.</summary>
    int CountActiveBalloons()
    {
        int n = GetComponent<Balloon>() != null ? 1 : 0;
        var found = new List<Balloon>();
        foreach (var child in node.Children) child.sceneObject.GetComponentsInChildren(found);
        return n + found.Count;
    }

    /// <summary>Room for its balloons in the burst order.</summary>
    protected override void OnPrepare()
    {
        var all = new List<Balloon>();
        sceneObject.GetComponentsInChildren(all, includeInactive: true);
        balloons = new List<Balloon>(all.Count);
        everyBalloon = new List<Balloon>(all.Count);
    }

    protected override void OnCreate()
    {
        // The burst order: the balloons switched on when the cluster is made.
        balloons ??= new List<Balloon>();
        balloons.Clear();
        sceneObject.GetComponentsInChildren(balloons);
        everyBalloon ??= new List<Balloon>();
        everyBalloon.Clear();
        sceneObject.GetComponentsInChildren(everyBalloon, includeInactive: true);
        made = true;
    }

    protected override void OnStart() => PlaceAfresh();

    /// <summary>Laid again by the spawner: placed afresh where it now stands.</summary>
    protected override void OnActivate()
    {
        if (laid.recorded) PlaceAfresh();
    }

    /// <summary>
    /// The start placement, for a new copy and for one laid again alike: every balloon of its
    /// burst order up again and the first one next, its collider on, its slide drawn anew from
    /// how the level laid it, at the place its node stands now.
    /// </summary>
    void PlaceAfresh()
    {
        if (!laid.Keep(ref posSet, ref isMoveable, ref isMoveZ, ref dir, GetComponent<Collider>()))
            for (int i = 0; i < balloons.Count; i++) balloons[i].sceneObject.SetActive(true);
        curInd = 0;
        shooted = false;
        startMoveZ = 0f;
        if (isEndArea) return;
        pos = node.Position;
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
            // A dart stuck in a board is not in flight: a board drifting into the cluster does not burst it.
            if (dart != null && dart.trapped) return;
            dart?.Deactivate(false);
            if (!shooted) startMoveZ = node.Position.Z;
            shooted = true;
            scene.Raise(RunEvent.DartHit, node.Position, source: sceneObject);
            DamageBalloon();
        }
        else if (other.CompareTag(Tags.Player))
        {
            var own = GetComponent<Collider>();
            if (own != null) own.enabled = false;
            var runner = PlayerMovement.instance;
            runner.StartTask(runner.FallBack());
        }
    }

    void DamageBalloon()
    {
        if (curInd < balloons.Count) balloons[curInd].BreakBalloon(node.Position, isEndArea);
        curInd++;
        if (curInd >= balloons.Count) sceneObject.SetActive(false);
    }

    /// <summary>
    /// Balloons switched on at the cluster and below it (a burst balloon is switched off): those
    /// of <see cref="everyBalloon"/> whose objects up to the cluster's are all switched on, which
    /// the bot asks for at every look. The cluster's tree is not rebuilt in play; before the
    /// cluster is made, the tree itself is walked.
    /// </summary>
    int BalloonsOn()
    {
        if (!made) return BalloonsOn(sceneObject);
        int n = 0;
        for (int i = 0; i < everyBalloon.Count; i++)
        {
            var o = everyBalloon[i].sceneObject;
            while (o != sceneObject && o != null && o.ActiveSelf) o = o.parent;
            if (o == sceneObject && o.ActiveSelf) n++;
        }
        return n;
    }

    /// <summary>Balloons switched on at <paramref name="o"/> and below it, walking the tree.</summary>
    static int BalloonsOn(SceneObject o)
    {
        if (!o.ActiveSelf) return 0;
        int n = 0;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is Balloon) n++;
        for (int i = 0; i < o.node.childCount; i++) n += BalloonsOn(o.node.GetChild(i).sceneObject);
        return n;
    }

    TargetKind ITarget.kind => TargetKind.Balloons;
    bool ITarget.standing => BalloonsOn() > 0;
    float ITarget.strength => BalloonsOn();
    float ITarget.strengthCap => float.PositiveInfinity;
    object ITarget.row => null;
    bool ITarget.isChest => isEndArea;

    void ITarget.MakeChest(float hitPoints) => isEndArea = true;

    bool ITarget.Slides(out float speed, out float bound, out int dir)
    {
        (speed, bound, dir) = (moveSpeed, boundaryX, this.dir);
        return isMoveable && !isEndArea;
    }
}
