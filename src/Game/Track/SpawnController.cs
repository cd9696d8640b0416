using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Runner;
using Fletch.Toolkit;

namespace Fletch.Game.Track;

/// <summary>
/// Lays the track ahead of the runner. In item mode it places its templates one after another
/// along z in sets of <see cref="maxCount"/>; in obstacle mode it copies the child layout of a
/// layout node, one obstacle per child drawn from the current group, and changes group at random
/// from set to set. Copies come from the pool lists first; copies placed inside a skip range are
/// destroyed instead.
/// </summary>
public sealed class SpawnController : Component, IValidated
{
    /// <summary>How far before and after a skip range obstacle sets are dropped too.</summary>
    internal const float ObstacleSkipMargin = 10f;
    /// <summary>Most copies a spawner may lay over a run: every set it places until it reaches its last z.</summary>
    const int MaxCopiesPerRun = 10_000;

    Node player;
    Node spawnContainer;
    [Range(0, 100)] public float initialCounts = 1f;
    [Range(0, Limits.Distance)] public float spacing;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 initialOffset;
    [Instantiates] public SceneObject[] spawnItem = Array.Empty<SceneObject>();
    public bool dontSkipZ;
    [Range(0, 100)] public int maxCount;
    [Range(-Limits.Distance, Limits.Distance)] public float maxSpawnDis;
    [Range(0, Limits.Distance)] public float updateIntervalDis;
    [Range(0, 1000)] public Vector3 randMax;
    public bool isObstacle;
    public Node[] obsContainer = Array.Empty<Node>();
    [Instantiates] public List<ObstaclesList> obsList = new();
    public List<Node> pooledList = new();
    Vector3 lastPos;
    bool neverSpawned;
    int linearSpawnInd;
    int countperSet;
    int obsType;
    int lastObsType;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 nextPos;

    // Made with the spawner, so that no placement makes it.
    readonly Func<(SpawnController spawner, SceneObject template, Node spawnCon, List<Node> poolList), Node> copyFor =
        static s => s.spawner.CopyFor(s.template, s.spawnCon, s.poolList).node;

    /// <summary>Copies this spawner made in item mode; obstacle copies count on their group.</summary>
    internal int copiesMade;
    internal int setsPlaced;

    internal Vector3 lastPlaced => lastPos;

    /// <summary>
    /// Where the last item of an item spawner will lie once its sets have reached
    /// <see cref="maxSpawnDis"/>: its placing rule followed on from where it stands, leaving out
    /// the runner's distance, which decides only when each set comes. In obstacle mode, or with
    /// nothing to lay, where it stands now. For the level's progress; it changes nothing.
    /// </summary>
    internal float FinalItemZ()
    {
        if (isObstacle || maxCount < 1 || spawnItem.Length == 0) return nextPos.Z;
        float last = lastPos.Z, z = nextPos.Z;
        int ind = linearSpawnInd;
        bool spawned = neverSpawned;
        // Before its start the spawner has its first sets still to lay, wherever they end.
        int atStart = spawned ? 0 : (int)MathF.Ceiling(MathF.Max(0f, initialCounts));
        // The load refuses a spawner that would lay more than this over a run.
        for (int set = 0, copies = 0; (set < atStart || last + spacing < maxSpawnDis) && copies < MaxCopiesPerRun; set++)
        {
            for (int k = 0; k < maxCount; k++, copies++)
            {
                if (!spawned) { spawned = true; z = initialOffset.Z; }
                else z = last + (spacing + spawnItem[ind].GetComponent<MeshRenderer>().bounds.size.Z + randMax.Z);
                ind = (ind + 1) % spawnItem.Length;
                last = z;
            }
        }
        return z;
    }

    public void Validate(Action<string, string> report)
    {
        if (isObstacle)
        {
            if (obsContainer.Length == 0 || obsContainer[0] == null) report(nameof(obsContainer), "an obstacle spawner needs a layout node");
            if (obsList.Count < 2) report(nameof(obsList), "an obstacle spawner needs at least two groups");
            for (int i = 0; i < obsList.Count; i++)
            {
                var group = obsList[i];
                if (group == null) report(nameof(obsList), $"group {i} is empty; give it its templates");
                else if (group.obsList.Count == 0) report(nameof(obsList), $"group {i} has no templates");
                else if (group.obsList.Contains(null)) report(nameof(obsList), $"group {i} has an empty place among its templates");
            }
        }
        else
        {
            if (spawnItem.Length == 0) report(nameof(spawnItem), "an item spawner needs at least one template");
            for (int i = 0; i < spawnItem.Length; i++)
                if (spawnItem[i] == null) report(nameof(spawnItem), $"template {i} is empty");
                else if (spawnItem[i].GetComponent<MeshRenderer>() == null)
                    report(nameof(spawnItem), $"template '{spawnItem[i].name}' has no mesh renderer on its root to measure its depth");
        }
        CheckCopies(report);
    }

    /// <summary>
    /// A set that does not move the track forward is placed again every frame; one that moves it
    /// a hair lays sets by the million before it reaches <see cref="maxSpawnDis"/>. Both are
    /// refused: the sets from the start and up to the last z, times the copies a set lays, stay
    /// within <see cref="MaxCopiesPerRun"/>.
    /// </summary>
    void CheckCopies(Action<string, string> report)
    {
        int perSet;
        float advance;
        if (isObstacle)
        {
            if (obsContainer.Length == 0 || obsContainer[0] == null) return;
            var layout = obsContainer[0];
            perSet = layout.childCount;
            float maxZ = 0f;
            for (int i = 0; i < perSet; i++) maxZ = MathF.Max(maxZ, layout.GetChild(i).LocalPosition.Z);
            advance = spacing + maxZ;
        }
        else
        {
            if (maxCount < 1 || spawnItem.Length == 0) return;
            float depth = float.PositiveInfinity;
            foreach (var template in spawnItem)
            {
                var renderer = template?.GetComponent<MeshRenderer>();
                if (renderer == null) return; // reported above
                depth = MathF.Min(depth, renderer.bounds.size.Z);
            }
            perSet = maxCount;
            advance = maxCount * (spacing + depth + randMax.Z);
        }
        if (perSet == 0) return;
        if (!(advance > 0f))
        {
            report(nameof(spacing), string.Create(CultureInfo.InvariantCulture,
                $"a set must move the track forward (spacing plus the depth of what it lays), but moves it {advance:0.###}"));
            return;
        }
        double sets = Math.Ceiling(initialCounts) + 1 + Math.Max(0.0, (maxSpawnDis - initialOffset.Z) / advance);
        double copies = sets * perSet;
        if (copies > MaxCopiesPerRun)
            report(nameof(maxSpawnDis), string.Create(CultureInfo.InvariantCulture,
                $"lays up to {copies:0} copies over a run: {sets:0} sets of {perSet} (the first {Math.Ceiling(initialCounts)} at once, then one every {advance:0.###} units up to {maxSpawnDis}); at most {MaxCopiesPerRun}"));
    }

    protected override void OnStart()
    {
        player = PlayerMovement.instance.node;
        spawnContainer = node;
        for (int i = 0; i < initialCounts; i++) PlaceSet();
    }

    protected override void OnUpdate()
    {
        if (lastPos.Z - player.Position.Z < updateIntervalDis && lastPos.Z + spacing < maxSpawnDis) PlaceSet();
    }

    void PlaceSet()
    {
        if (isObstacle) SpawnObstacle(); else SpawnItem();
        setsPlaced++;
    }

    void SpawnItem()
    {
        countperSet = 0;
        if (maxCount < 1) return;
        while (countperSet < maxCount)
        {
            var template = spawnItem[linearSpawnInd];
            var copy = SetPool(template, node, pooledList, ref copiesMade);
            SetSpawnPos(copy);
            linearSpawnInd = (linearSpawnInd + 1) % spawnItem.Length;
            lastPos = nextPos;
            countperSet++;
        }
    }

    void SetSpawnPos(SceneObject spawnObj)
    {
        spawnObj.SetActive(false);
        float rx = Random.Range(-randMax.X, randMax.X);
        float ry = Random.Range(-randMax.Y, randMax.Y);
        if (!neverSpawned)
        {
            neverSpawned = true;
            nextPos = initialOffset;
        }
        else
        {
            float depth = spawnItem[linearSpawnInd].GetComponent<MeshRenderer>().bounds.size.Z;
            nextPos = lastPos + MathUtil.Forward * (spacing + depth + randMax.Z);
        }
        if (CheckSkippable(spawnObj)) return;
        spawnObj.node.Position = nextPos + MathUtil.Right * rx + MathUtil.Up * ry;
        spawnObj.node.Rotation = spawnItem[linearSpawnInd].node.Rotation;
        spawnObj.SetActive(true);
    }

    void SpawnObstacle()
    {
        if (!neverSpawned)
        {
            neverSpawned = true;
            nextPos = initialOffset;
            lastPos = initialOffset - MathUtil.Forward * spacing;
        }
        nextPos = lastPos + MathUtil.Forward * spacing;
        SetObstacles(obsContainer[0]);
        lastObsType = obsType;
        obsType = GetObsInd();
    }

    void SetObstacles(Node obsCon)
    {
        float maxZ = 0f;
        for (int i = 0; i < obsCon.childCount; i++)
        {
            var c = obsCon.GetChild(i);
            var group = obsList[obsType];
            var template = group.obsList[Random.Range(0, group.obsList.Count)];
            var copy = SetPool(template, group.obsParents, group.obsPooledList, ref group.copiesMade);
            if (c.LocalPosition.Z > maxZ) maxZ = c.LocalPosition.Z;
            if (CheckSkippable(copy)) continue;
            copy.node.Position = nextPos + c.LocalPosition + MathUtil.Up * template.node.Position.Y;
            copy.SetActive(true);
        }
        lastPos = nextPos + MathUtil.Forward * maxZ;
    }

    /// <summary>The group of the next obstacle set: any other than the one just used, with equal chance.</summary>
    public int GetObsInd()
    {
        int groups = Math.Max(obsList.Count, 1);
        bool lastIsCandidate = lastObsType >= 0 && lastObsType < groups;
        int remaining = groups - (lastIsCandidate ? 1 : 0);
        // A single group has no other to change to: it is used again.
        if (remaining == 0) return 0;
        int pick = Random.Range(0, remaining);
        if (lastIsCandidate && pick >= lastObsType) pick++;
        return pick;
    }

    /// <summary>A copy for a placement: the front of the pool list when it holds one, else a new inactive copy, counted in <paramref name="copies"/>.</summary>
    SceneObject SetPool(SceneObject template, Node spawnCon, List<Node> poolList, ref int copies)
    {
        poolList ??= new List<Node>();
        var state = (spawner: this, template, spawnCon, poolList);
        return Pool.Take(poolList, state, copyFor, ref copies).sceneObject;
    }

    /// <summary>A new inactive copy named after its template and the game clock, handing itself back to <paramref name="poolList"/>.</summary>
    SceneObject CopyFor(SceneObject template, Node spawnCon, List<Node> poolList)
    {
        var copy = scene.Instantiate(template, spawnCon);
        copy.SetName(template.name, Time.time);
        copy.SetActive(false);
        var despawn = copy.GetComponent<AutoDestruct>();
        if (despawn != null) despawn.poolList = poolList;
        return copy;
    }

    /// <summary>Destroys the copy when the current place lies in one of the level's skip ranges.</summary>
    bool CheckSkippable(SceneObject spawnObj)
    {
        var gm = GameManager.instance;
        if (!gm.skipZ || dontSkipZ) return false;
        float margin = isObstacle ? ObstacleSkipMargin : 0f;
        for (int i = 0; i < gm.skipStartZ.Length; i++)
        {
            if (gm.skipStartZ[i] - margin < nextPos.Z && nextPos.Z < gm.skipEndZ[i] + margin)
            {
                scene.Destroy(spawnObj);
                return true;
            }
        }
        return false;
    }
}
