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

    /// <summary>Most copies held of one template and most routines of one kind: a level whose data asks for more makes the rest in play.</summary>
    internal const int MostOfOne = 1024;

    /// <summary>Most objects the held copies may have together: what holding them may cost a level's load.</summary>
    internal const int MostObjects = 20_000;

    readonly Dictionary<SceneObject, int> copies = new();
    readonly Dictionary<Node, int> children = new();
    readonly List<(Type type, int count, Action<FrameTaskScheduler> stock)> routines = new();
    // Room the pools' idle lists keep for the copies coming back.
    readonly List<Action> rooms = new();

    /// <summary>The copies the data asks for of each template (at most <see cref="MostOfOne"/>); <see cref="MakeIn"/> holds them as far as <see cref="MostObjects"/> goes.</summary>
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
        int objects = 0;
        foreach (var (template, count) in copies)
        {
            int size = ObjectsIn(template);
            int n = Math.Min(count, (MostObjects - objects) / size);
            if (n <= 0) continue;
            scene.Reserve(template, n);
            objects += n * size;
        }
        foreach (var (node, count) in children) node.EnsureChildRoom(count);
        foreach (var r in routines) r.stock(scene.tasks);
        foreach (var room in rooms) room();
    }

    static int ObjectsIn(SceneObject o)
    {
        int n = 1;
        foreach (var child in o.node.Children) n += ObjectsIn(child.sceneObject);
        return n;
    }

    /// <summary>A count the plan keeps: 0 to <see cref="MostOfOne"/>, whatever the sums before it came to.</summary>
    static int Capped(double n) => n >= MostOfOne ? MostOfOne : n > 0 ? (int)n : 0;

    void Hold(SceneObject template, double count, Node parent)
    {
        // Only a template can be held: a copy of a live object takes that object's values at the copy.
        if (template == null || !template.isTemplate || !(count > 0)) return;
        int n = Capped(CopiesOf(template) + count);
        copies[template] = n;
        if (parent != null) children[parent] = Capped(children.GetValueOrDefault(parent) + count);
    }

    void Stock<T>(double count) where T : Routine, new()
    {
        int n = Capped(count);
        if (n <= 0) return;
        routines.Add((typeof(T), n, tasks => tasks.Stock<T>(n)));
    }

    // ---------- reading the level ----------

    Scene scene;
    /// <summary>The longest frame the scene plays: things started in a frame linger until its end.</summary>
    float longestFrame;
    /// <summary>Darts the gun fires a second at its top fire-rate level; each dart hit starts at most one effect, swell or label.</summary>
    float topRate;
    double boardsOverTheRun, clustersOverTheRun;
    int balloonsPerCluster;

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
        double chestBoards = end != null ? ReadEnd(end) : 0;
        if (runner != null) ReadDarts(runner, end, spawners);
        ReadRewards(chestBoards);
        ReadEffects();
        ReadOneAtATime();
    }

    /// <summary>Of things started at most <paramref name="perSecond"/> a second that last <paramref name="seconds"/> each, the most alive at once, counting the frames they linger.</summary>
    double AtOnce(float perSecond, float seconds) =>
        Math.Ceiling(perSecond * (Math.Max(seconds, 0.0) + 2.0 * longestFrame)) + 1;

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
            double sets = SetsOverTheRun(sp, advance);
            double skipped = skips ? slots * SetsSkipped(gm, advance, SpawnController.ObstacleSkipMargin) : 0;
            // No group is drawn twice in a row, so with two or more each lays at most every other set.
            double groupSets = sp.obsList.Count >= 2 ? Math.Ceiling(sets / 2) : sets;
            var perTemplate = new Dictionary<SceneObject, double>();
            foreach (var group in sp.obsList)
            {
                if (group?.obsList == null) continue;
                double alive = Math.Min(AliveSets(sp, advance, group.obsList), groupSets) * slots;
                foreach (var template in Distinct(group.obsList))
                {
                    double need = MayNotComeBack(template) ? groupSets * slots : alive;
                    perTemplate[template] = perTemplate.GetValueOrDefault(template) + need;
                }
            }
            var perGroup = new Dictionary<ObstaclesList, double>();
            foreach (var (template, need) in perTemplate)
            {
                double count = Math.Min(sets * slots, need + skipped);
                // Any of its groups may take all of them, partners included (they join their gate's parent).
                foreach (var group in sp.obsList)
                    if (group?.obsList != null && group.obsList.Contains(template)) perGroup[group] = perGroup.GetValueOrDefault(group) + count + (template.GetComponent<Multiplier>() != null ? count : 0);
                // A gate that splits into a pair copies itself once, as its partner, beside it.
                double partners = template.GetComponent<Multiplier>() != null ? count : 0;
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
                int room = Capped(count);
                if (group.obsParents != null) children[group.obsParents] = Capped(children.GetValueOrDefault(group.obsParents) + room);
                rooms.Add(() => group.obsPooledList?.EnsureCapacity(room));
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
            double sets = SetsOverTheRun(sp, sp.maxCount * step);
            double total = sets * sp.maxCount;
            float behind = Behind(sp.spawnItem);
            // Items ahead as far as the spawner looks (or its first sets reach) plus the set it lays, and those not yet left far enough behind.
            float setLength = sp.maxCount * step;
            float ahead = MathF.Max(sp.updateIntervalDis, MathF.Ceiling(MathF.Max(0f, sp.initialCounts)) * setLength);
            double alive = Math.Ceiling((ahead + setLength + behind) / step) + 1;
            double skipped = skips ? sp.maxCount * SetsSkipped(gm, setLength, 0f) : 0;
            double items = 0;
            foreach (var template in Distinct(sp.spawnItem))
            {
                double need = Math.Min(total, MayNotComeBack(template) ? total : Math.Min(alive, total) + skipped);
                Hold(template, need, sp.node);
                items += Capped(need);
            }
            int room = Capped(items);
            rooms.Add(() => sp.pooledList?.EnsureCapacity(room));
        }
    }

    /// <summary>Sets laid over a run: the first ones at once, then one each time the track has moved on by a set, up to the last z (as the spawner's own check counts them).</summary>
    static double SetsOverTheRun(SpawnController sp, float advance) =>
        Math.Ceiling(Math.Ceiling(Math.Max(0.0, sp.initialCounts)) + 1 + Math.Max(0.0, (sp.maxSpawnDis - (double)sp.initialOffset.Z) / advance));

    /// <summary>Sets alive at once: those ahead as far as the spawner looks, the one it lays, and those the runner has not yet left far enough behind.</summary>
    static double AliveSets(SpawnController sp, float advance, List<SceneObject> templates) =>
        Math.Ceiling((Math.Max(0.0, sp.updateIntervalDis) + advance + Behind(templates)) / advance) + 1 + Math.Ceiling(Math.Max(0.0, sp.initialCounts));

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
    static double SetsSkipped(GameManager gm, float advance, float margin)
    {
        double n = 0;
        for (int i = 0; i < gm.skipStartZ.Length && i < gm.skipEndZ.Length; i++)
            n += Math.Ceiling(Math.Max(0.0, (double)gm.skipEndZ[i] - gm.skipStartZ[i] + 2.0 * margin) / advance) + 1;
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
    double ReadEnd(EndArea end)
    {
        if (end.chestboxObj.Length == 0) return 0;
        double boards = 0;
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
        double inFlight = AtOnce(topRate, range / data.moveSpeed);
        float power = LeastPower(data);
        double stuck = 0;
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
            double sets = Math.Ceiling((range + (double)behind) / advance) + 1;
            stuck += sets * layout.childCount * DartsHeld(DartBoard.MostHitPoints, power);
        }
        if (end != null && end.chestboxCols > 0)
        {
            float gap = MathF.Abs(end.chestboxDis.Z);
            double lines = gap > 0f ? Math.Min(end.chestboxCols, Math.Ceiling(range / gap) + 1) : end.chestboxCols;
            stuck += lines * EndArea.BoxesPerLine * DartsHeld(end.StrongestChest, power);
        }
        int darts = Capped(inFlight + stuck);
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
    static double DartsHeld(double hitPoints, float power) => Math.Max(0.0, Math.Ceiling(hitPoints / power) - 1);

    /// <summary>
    /// Coins, gift boxes and cash labels, and the routines each runs. A coin pops from every board
    /// that breaks and comes back only once it has paid, so the coins are the boards that can
    /// break over the run; a gift box pops from every balloon that bursts on the open track and
    /// comes back only at a year gate, so the boxes are those balloons. A cash label shows for each
    /// coin paid, for half a second: coins pay at most as fast as boards break, one dart at least each.
    /// </summary>
    void ReadRewards(double chestBoards)
    {
        var gm = scene.FindComponent<GameManager>();
        var coins = scene.FindComponent<CoinPool>();
        if (coins != null && coins.coinObj != null && (gm == null || gm.popCoins))
        {
            int n = Capped(boardsOverTheRun + chestBoards);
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
            int n = Capped(clustersOverTheRun * balloonsPerCluster);
            Hold(gifts.giftObj, n, gifts.node);
            Stock<GiftHandler.Pop>(n);
            Stock<Glide>(n);
            rooms.Add(() => gifts.MakeRoom(n));
        }
        var labels = scene.FindComponent<ParticleController>();
        if (labels != null && labels.cashupObj != null)
        {
            int n = Capped(AtOnce(topRate, CashHandler.Drift.Duration));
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
            int n = Capped(AtOnce(topRate, lasts));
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
