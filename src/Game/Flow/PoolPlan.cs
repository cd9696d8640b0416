using Fletch.Engine;
using Fletch.Engine.Particles;
using Fletch.Engine.Tasks;
using Fletch.Game.Effects;
using Fletch.Game.End;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;
using Fletch.Game.Track;
using Fletch.Toolkit;

namespace Fletch.Game.Flow;

/// <summary>
/// What a level's play can need at once, worked out from its data when it loads and made before
/// its first frame: copies of the templates its pools copy, held by the scene for the copy calls
/// (<see cref="Scene.Reserve"/>), and the routines its tasks run (<see cref="FrameTaskScheduler.Stock{T}"/>),
/// so that no frame of play copies an object or makes a task object. The counts are bounds the data
/// gives — the most that can be in play together, or over the whole run for copies that never come
/// back (a broken board, a burst cluster, a coin left behind) — not what one run happens to use; a
/// pool that still ran dry would copy as before. Making them draws nothing from the random numbers.
/// </summary>
public sealed class PoolPlan
{
    /// <summary>Routines of which one runs at a time, and one more may start in the frame the last ends.</summary>
    const int OneAtATime = 2;

    readonly Dictionary<SceneObject, int> copies = new();
    readonly Dictionary<Node, int> children = new();
    readonly List<(Type type, int count, Action<FrameTaskScheduler> stock)> routines = new();
    // Room the pools' idle lists keep for the copies coming back.
    readonly List<Action> rooms = new();

    /// <summary>The copies the plan holds of each template.</summary>
    public IReadOnlyDictionary<SceneObject, int> Copies => copies;

    /// <summary>Copies held of <paramref name="template"/>; 0 for one the plan does not know.</summary>
    public int CopiesOf(SceneObject template) => template != null && copies.TryGetValue(template, out var n) ? n : 0;

    /// <summary>Routines stocked of type <typeparamref name="T"/>.</summary>
    public int RoutinesOf<T>() where T : Routine
    {
        int n = 0;
        foreach (var r in routines) if (r.type == typeof(T)) n += r.count;
        return n;
    }

    /// <summary>The plan for a loaded scene, read off its components' level data.</summary>
    public static PoolPlan Of(Scene scene)
    {
        var plan = new PoolPlan();
        plan.Read(scene);
        return plan;
    }

    /// <summary>Makes what the plan counts in its scene: the held copies, the room their parents keep for them, and the routines.</summary>
    public void MakeIn(Scene scene)
    {
        foreach (var (template, count) in copies) scene.Reserve(template, count);
        foreach (var (node, count) in children) node.EnsureChildRoom(count);
        foreach (var r in routines) r.stock(scene.tasks);
        foreach (var room in rooms) room();
    }

    void Hold(SceneObject template, int count, Node parent)
    {
        if (template == null || count <= 0) return;
        copies[template] = CopiesOf(template) + count;
        if (parent != null) children[parent] = children.GetValueOrDefault(parent) + count;
    }

    void Stock<T>(int count) where T : Routine, new()
    {
        if (count <= 0) return;
        routines.Add((typeof(T), count, tasks => tasks.Stock<T>(count)));
    }

    // ---------- reading the level ----------

    Scene scene;
    /// <summary>The longest frame the scene plays: things started in a frame linger until its end.</summary>
    float longestFrame;
    /// <summary>Darts the gun fires a second at its top fire-rate level; each dart hit starts at most one effect, swell or label.</summary>
    float topRate;
    int boardsOverTheRun, clustersOverTheRun, balloonsPerCluster;

    void Read(Scene s)
    {
        scene = s;
        longestFrame = s.time.maxDeltaTime;
        var runner = s.FindComponent<PlayerMovement>();
        topRate = runner != null ? runner.TopFireRate() : 0f;
        var spawners = new List<SpawnController>();
        s.ForEachObject(o => { if (o.GetComponent<SpawnController>() is { } sp) spawners.Add(sp); });
        foreach (var spawner in spawners) ReadSpawner(spawner);
        var end = s.FindComponent<EndArea>();
        int chestBoards = end != null ? ReadEnd(end) : 0;
        if (runner != null) ReadDarts(runner, end, spawners);
        ReadRewards(chestBoards);
        ReadEffects();
        ReadOneAtATime();
    }

    /// <summary>Of things started at most <paramref name="perSecond"/> a second that last <paramref name="seconds"/> each, the most alive at once, counting the frames they linger.</summary>
    int AtOnce(float perSecond, float seconds) =>
        (int)MathF.Ceiling(perSecond * (MathF.Max(seconds, 0f) + 2f * longestFrame)) + 1;

    /// <summary>
    /// A spawner's copies. Over a run it lays <c>sets</c> sets of <c>slots</c> copies. A copy that
    /// comes back (its despawn hands it to the pool once the runner has passed it) is needed only
    /// while its set is alive: from the set being laid ahead, as far as the spawner looks, to the
    /// set the runner has just left behind. A copy that may never come back — a board or a cluster
    /// switched off when its darts broke it, one without a despawn, one laid in a skip range and
    /// destroyed — counts once for every slot it could take over the run. Each slot draws any
    /// template of its group, so every template is counted for all of its group's slots.
    /// </summary>
    void ReadSpawner(SpawnController sp)
    {
        var gm = scene.FindComponent<GameManager>();
        bool skips = gm != null && gm.skipZ && !sp.dontSkipZ;
        if (sp.isObstacle)
        {
            if (sp.obsContainer.Length == 0 || sp.obsContainer[0] == null) return;
            var layout = sp.obsContainer[0];
            int slots = layout.childCount;
            float maxZ = 0f;
            for (int i = 0; i < slots; i++) maxZ = MathF.Max(maxZ, layout.GetChild(i).LocalPosition.Z);
            float advance = sp.spacing + maxZ;
            if (slots == 0 || !(advance > 0f)) return;
            int sets = SetsOverTheRun(sp, advance);
            int skipped = skips ? slots * SetsSkipped(gm, advance, SpawnController.ObstacleSkipMargin) : 0;
            // No group is drawn twice in a row, so with two or more each lays at most every other set.
            int groupSets = sp.obsList.Count >= 2 ? (sets + 1) / 2 : sets;
            var perTemplate = new Dictionary<SceneObject, int>();
            foreach (var group in sp.obsList)
            {
                if (group?.obsList == null) continue;
                int alive = Math.Min(AliveSets(sp, advance, group.obsList), groupSets) * slots;
                foreach (var template in Distinct(group.obsList))
                {
                    int need = MayNotComeBack(template) ? groupSets * slots : alive;
                    perTemplate[template] = perTemplate.GetValueOrDefault(template) + need;
                }
            }
            var perGroup = new Dictionary<ObstaclesList, int>();
            foreach (var (template, need) in perTemplate)
            {
                int count = Math.Min(sets * slots, need + skipped);
                // Any of its groups may take all of them, partners included (they join their gate's parent).
                foreach (var group in sp.obsList)
                    if (group?.obsList != null && group.obsList.Contains(template)) perGroup[group] = perGroup.GetValueOrDefault(group) + count + (template.GetComponent<Multiplier>() != null ? count : 0);
                // A gate that splits into a pair copies itself once, as its partner, beside it.
                int partners = template.GetComponent<Multiplier>() != null ? count : 0;
                Hold(template, count + partners, null);
                if (template.GetComponent<DartBoard>() != null) boardsOverTheRun += count;
                if (template.GetComponent<BalloonsContainer>() != null)
                {
                    clustersOverTheRun += count;
                    balloonsPerCluster = Math.Max(balloonsPerCluster, BalloonsOf(template));
                }
            }
            foreach (var (group, count) in perGroup)
            {
                if (group.obsParents != null) children[group.obsParents] = children.GetValueOrDefault(group.obsParents) + count;
                rooms.Add(() => group.obsPooledList?.EnsureCapacity(count));
            }
        }
        else
        {
            if (sp.maxCount < 1 || sp.spawnItem.Length == 0) return;
            float depth = float.PositiveInfinity;
            foreach (var t in sp.spawnItem)
            {
                var r = t?.GetComponent<Engine.Rendering.MeshRenderer>();
                if (r == null) return;
                depth = MathF.Min(depth, r.bounds.size.Z);
            }
            float step = sp.spacing + depth + sp.randMax.Z;
            if (!(step > 0f)) return;
            int sets = SetsOverTheRun(sp, sp.maxCount * step);
            int total = sets * sp.maxCount;
            float behind = Behind(sp.spawnItem);
            // Items ahead as far as the spawner looks (or its first sets reach) plus the set it lays, and those not yet left far enough behind.
            float setLength = sp.maxCount * step;
            float ahead = MathF.Max(sp.updateIntervalDis, MathF.Ceiling(MathF.Max(0f, sp.initialCounts)) * setLength);
            int alive = (int)MathF.Ceiling((ahead + setLength + behind) / step) + 1;
            int skipped = skips ? sp.maxCount * SetsSkipped(gm, setLength, 0f) : 0;
            int items = 0;
            foreach (var template in Distinct(sp.spawnItem))
            {
                int need = Math.Min(total, MayNotComeBack(template) ? total : Math.Min(alive, total) + skipped);
                Hold(template, need, sp.node);
                items += need;
            }
            rooms.Add(() => sp.pooledList?.EnsureCapacity(items));
        }
    }

    /// <summary>Sets laid over a run: the first ones at once, then one each time the track has moved on by a set, up to the last z (as the spawner's own check counts them).</summary>
    static int SetsOverTheRun(SpawnController sp, float advance) =>
        (int)Math.Ceiling(Math.Ceiling(Math.Max(0.0, sp.initialCounts)) + 1 + Math.Max(0.0, (sp.maxSpawnDis - sp.initialOffset.Z) / advance));

    /// <summary>Sets alive at once: those ahead as far as the spawner looks, the one it lays, and those the runner has not yet left far enough behind.</summary>
    static int AliveSets(SpawnController sp, float advance, List<SceneObject> templates) =>
        (int)MathF.Ceiling((MathF.Max(0f, sp.updateIntervalDis) + advance + Behind(templates)) / advance) + 1 + (int)MathF.Ceiling(MathF.Max(0f, sp.initialCounts));

    /// <summary>How far behind the runner a copy is still in play: the farthest despawn distance of the templates.</summary>
    static float Behind(IEnumerable<SceneObject> templates)
    {
        float most = 0f;
        foreach (var t in templates)
        {
            var despawn = t?.GetComponent<AutoDestruct>();
            if (despawn != null) most = MathF.Max(most, despawn.destructionDis > 0f ? despawn.destructionDis : AutoDestruct.DefaultDistance);
        }
        return most;
    }

    /// <summary>Sets that can fall into the level's skip ranges (each widened by the margin), whose copies are destroyed.</summary>
    static int SetsSkipped(GameManager gm, float advance, float margin)
    {
        int n = 0;
        for (int i = 0; i < gm.skipStartZ.Length && i < gm.skipEndZ.Length; i++)
            n += (int)MathF.Ceiling(MathF.Max(0f, gm.skipEndZ[i] - gm.skipStartZ[i] + 2f * margin) / advance) + 1;
        return n;
    }

    /// <summary>A copy that may leave play without going back to its pool: a breakable target, or one with no despawn.</summary>
    static bool MayNotComeBack(SceneObject template) =>
        template.GetComponent<DartBoard>() != null || template.GetComponent<BalloonsContainer>() != null || template.GetComponent<AutoDestruct>() == null;

    static int BalloonsOf(SceneObject template)
    {
        var balloons = new List<Balloon>();
        template.GetComponentsInChildren(balloons, includeInactive: true);
        return balloons.Count;
    }

    static IEnumerable<SceneObject> Distinct(IEnumerable<SceneObject> templates)
    {
        var seen = new HashSet<SceneObject>();
        foreach (var t in templates) if (t != null && seen.Add(t)) yield return t;
    }

    /// <summary>The chest boxes: exactly the lines the end lays, each of its line's template. Returns the boards among them, which pay coins.</summary>
    int ReadEnd(EndArea end)
    {
        if (end.chestboxObj.Length == 0) return 0;
        int boards = 0;
        for (int i = 0; i < end.chestboxCols; i++)
        {
            var template = end.chestboxObj[end.TemplateOfLine(i)];
            Hold(template, EndArea.BoxesPerLine, end.chestBoxContainer);
            if (template?.GetComponent<DartBoard>() != null) boards += EndArea.BoxesPerLine;
        }
        return boards;
    }

    /// <summary>
    /// The darts: those in flight at the top fire rate over the longest range, and those stuck in
    /// boards, which a board lets go only when it breaks or leaves play: as many boards as can stand
    /// within the darts' reach, each holding the darts it takes before it breaks at the least power.
    /// </summary>
    void ReadDarts(PlayerMovement runner, EndArea end, List<SpawnController> spawners)
    {
        var data = runner.bulletData;
        if (runner.bulletObj == null || data == null || !(data.moveSpeed > 0f)) return;
        float range = MathF.Max(data.minRange, data.maxRange);
        int inFlight = AtOnce(topRate, range / data.moveSpeed);
        float power = LeastPower(data);
        int stuck = 0;
        foreach (var sp in spawners)
        {
            if (!sp.isObstacle || sp.obsContainer.Length == 0 || sp.obsContainer[0] == null) continue;
            var layout = sp.obsContainer[0];
            float maxZ = 0f;
            for (int i = 0; i < layout.childCount; i++) maxZ = MathF.Max(maxZ, layout.GetChild(i).LocalPosition.Z);
            float advance = sp.spacing + maxZ;
            if (!(advance > 0f)) continue;
            float behind = 0f;
            foreach (var g in sp.obsList) if (g?.obsList != null) behind = MathF.Max(behind, Behind(g.obsList));
            int sets = (int)MathF.Ceiling((range + behind) / advance) + 1;
            stuck += sets * layout.childCount * DartsHeld(DartBoard.MostHitPoints, power);
        }
        if (end != null && end.chestboxCols > 0)
        {
            float gap = MathF.Abs(end.chestboxDis.Z);
            int lines = gap > 0f ? Math.Min(end.chestboxCols, (int)MathF.Ceiling(range / gap) + 1) : end.chestboxCols;
            int strongest = end.initChestStrength + (end.chestboxCols - 1) * end.strengthInc;
            stuck += lines * EndArea.BoxesPerLine * DartsHeld(strongest, power);
        }
        int darts = inFlight + stuck;
        Hold(runner.bulletObj, darts, runner.bulletContainer);
        rooms.Add(() => runner.MakeRoomForDarts(darts));
    }

    float LeastPower(BulletData data)
    {
        var years = scene.FindComponent<YearHandler>();
        float power = years != null ? years.initialPow : data.bulletPower;
        return power > 0f ? power : 1f;
    }

    /// <summary>Darts a board of <paramref name="hitPoints"/> holds at most: those it takes before the one that breaks it.</summary>
    static int DartsHeld(float hitPoints, float power) => Math.Max(0, (int)MathF.Ceiling(hitPoints / power) - 1);

    /// <summary>
    /// Coins, gift boxes and cash labels, and the routines each runs. A coin pops from every board
    /// that breaks and comes back only once it has paid, so the coins are the boards that can
    /// break over the run; a gift box pops from every balloon that bursts on the open track and
    /// comes back only at a year gate, so the boxes are those balloons. A cash label shows for each
    /// coin paid, for half a second: coins pay at most as fast as boards break, one dart at least each.
    /// </summary>
    void ReadRewards(int chestBoards)
    {
        var gm = scene.FindComponent<GameManager>();
        var coins = scene.FindComponent<CoinPool>();
        if (coins != null && coins.coinObj != null && (gm == null || gm.popCoins))
        {
            int n = boardsOverTheRun + chestBoards;
            Hold(coins.coinObj, n, coins.node);
            Stock<CoinHandler.Pop>(n);
            Stock<CoinHandler.Flight>(n);
            var collector = scene.FindComponent<CoinCollector>();
            rooms.Add(() =>
            {
                coins.MakeRoom(n);
                collector?.MakeRoom(n);
                // The counter shows every total the coins can come to.
                scene.Shared<CashTexts>().Cover(CoinHandler.CoinValue, n);
            });
        }
        var gifts = scene.FindComponent<GiftPool>();
        if (gifts != null && gifts.giftObj != null)
        {
            int n = clustersOverTheRun * balloonsPerCluster;
            Hold(gifts.giftObj, n, gifts.node);
            Stock<GiftHandler.Pop>(n);
            Stock<Glide>(n);
            rooms.Add(() => gifts.MakeRoom(n));
        }
        var labels = scene.FindComponent<ParticleController>();
        if (labels != null && labels.cashupObj != null)
        {
            int n = AtOnce(topRate, CashHandler.Drift.Duration);
            Hold(labels.cashupObj, n, labels.node);
            Stock<CashHandler.Drift>(n);
            rooms.Add(() => labels.inactiveCash.EnsureCapacity(n));
        }
    }

    /// <summary>
    /// The pooled effects: each dart hit breaks at most one piece or bursts one balloon, so each kind
    /// starts at most as fast as the gun fires, and a copy is out from its spawn until its last
    /// particle dies: the emission's length and the longest life, plus the frame it waits to start.
    /// </summary>
    void ReadEffects()
    {
        var spawner = scene.FindComponent<ParticleSpawner>();
        if (spawner == null) return;
        foreach (var kind in spawner.parContainer)
        {
            var emitter = kind?.parFX?.GetComponent<ParticleEmitter>();
            if (emitter == null) continue;
            float lasts = (emitter.looping ? 0f : emitter.duration) + MathF.Max(emitter.startLifetime.X, emitter.startLifetime.Y) + longestFrame;
            int n = AtOnce(topRate, lasts);
            Hold(kind.parFX, n, kind.particleParent);
            rooms.Add(() => kind.collectionFX?.EnsureCapacity(n));
        }
    }

    /// <summary>
    /// The routines of hits and moments: a gate's label swells for a quarter second on every dart
    /// that hits it (at most as fast as the gun fires) and the gate swells, flashes and swells its
    /// label again when taken; the rest — a knock-back and its notice, a new dart's turn, the result
    /// screen — run one at a time.
    /// </summary>
    void ReadOneAtATime()
    {
        Stock<ScaleSwell>(AtOnce(topRate, 1f / Multiplier.SwellSpeed) + 3 * OneAtATime);
        Stock<FlashHump>(OneAtATime);
        Stock<PlayerMovement.KnockBack>(OneAtATime);
        Stock<AnchorSlide>(OneAtATime);
        Stock<Turn>(OneAtATime);
        Stock<UIManager.ResultScreen>(OneAtATime);
        Stock<GroupFade>(OneAtATime);
    }
}
