using System.Numerics;
using System.Runtime.CompilerServices;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Autopilot;

/// <summary>
/// What the bot reads off the scene: the runner and its gun, the darts in flight and the targets,
/// gates and coins ahead (the targets through what <see cref="ITarget"/> tells of them). The
/// targets and coins come from the scene's lists of live ones (<see cref="Scene.Live{T}"/>), not
/// from a walk of its tree; a target found far beyond reach is looked at again only once the
/// runner may have come near it (targets never come toward the runner along the track). The
/// runner is cheap to read every frame (<see cref="ReadRunner"/>); the rest when a plan is made
/// (<see cref="ReadTrack"/>), and a held plan's target on its own (<see cref="Refresh"/>).
/// Reuses its arrays; a steady frame allocates nothing.
/// </summary>
internal sealed class TrackView
{
    /// <summary>Name of the gun's animation event that releases a dart.</summary>
    const string ReleaseEvent = nameof(GunController.ReleaseBullet);
    /// <summary>How far a dart sticks out sideways at most while it spins about its flight axis.</summary>
    const float SpinWidening = 1.42f;
    /// <summary>Coins within this distance of the runner are picked up (a little inside the sensor's reach).</summary>
    public const float CoinReach = 1.8f;

    public Obstacle[] obstacles = new Obstacle[64];
    public int obstacleCount;
    public InFlightDart[] darts = new InFlightDart[64];
    public int dartCount;

    // The runner.
    public float x, y, z;
    public float halfWidth, minY, maxY, backZ, frontZ;
    public float boundaryX, horSpeed, speed;
    public bool endStarted;

    // The gun and its darts.
    public Vector3 dartOffset;
    public float dartSpeed, range, power, dartHalfWidth, dartHalfLength;
    /// <summary>Seconds to the next release and between releases; infinity while the gun does not shoot.</summary>
    public float nextRelease, releaseInterval;

    // What the gates can raise.
    public float curSpeed, minSpeed, maxSpeed, minRange, maxRange;
    /// <summary>Years of one dart band; a year gate's worth is counted in bands.</summary>
    public float yearDis = 1f;

    /// <summary>How far ahead of the runner things count, in world units.</summary>
    public float lookAhead;

    /// <summary>
    /// The z of the last chest box standing: a runner past it without running into a box never
    /// ends the level. Infinity when there is none, or when one stands beyond reach (the last is
    /// further still).
    /// </summary>
    public float lastChestZ = float.PositiveInfinity;

    /// <summary>
    /// What has happened on the track so far, as one number that grows with every change: targets
    /// and coins laid or gone, and the run's events that change what lies ahead (a target broken
    /// or burst, a gate or year gate taken or opened, a gift counted, a coin popped, a knock-back,
    /// a ramp, a new dart). A dart's hit is left out: plans foresee those.
    /// </summary>
    public int changes;

    Scene scene;
    PlayerMovement runner;
    LiveComponents<ITarget> targets;
    LiveComponents<CoinHandler> coins;
    EndArea endArea;
    SceneSingle<PlayerMovement> runnerIn;
    SceneSingle<GameManager> managerIn;
    SceneSingle<YearHandler> yearsIn;
    SceneSingle<EndArea> endIn;

    // Per live target, in the order of the scene's list and set again when it changes: its
    // trigger collider, and the runner z before which it surely still lies beyond reach.
    Collider[] targetColliders = new Collider[64];
    float[] recheckZ = new float[64];
    int targetsVersion = -1;
    /// <summary>The skips hold while the reach ahead grows by no more than <see cref="SkipSlack"/> over what they were set at.</summary>
    float skipLimit = float.PositiveInfinity;
    const float SkipSlack = 0.5f;
    float lastZ;
    float lastFrame;
    bool lastMoving;
    Vector3 dartHalf;

    /// <summary>Reads the scene, runner and track; false when there is nothing to steer (no runner, the level is over, a knock-back runs).</summary>
    public bool Read(Scene s, float horizon)
    {
        if (!ReadRunner(s)) return false;
        ReadTrack(horizon);
        return true;
    }

    /// <summary>
    /// Reads the runner (where it is, its box, its speeds, its gun's numbers) and <see cref="changes"/>;
    /// false when there is nothing to steer. Every frame, so the forward speed is measured over the
    /// last frame whether a plan is made or not.
    /// </summary>
    public bool ReadRunner(Scene s)
    {
        // Found through the scene it was given, so a bot never reads another scene's runner.
        var pm = runnerIn.In(s);
        var gm = managerIn.In(s);
        if (pm == null || gm == null || pm.inactiveBullets == null)
        {
            lastMoving = false;
            return false;
        }
        if (s != scene) Meet(s, pm);
        runner = pm;

        var p = pm.node.Position;
        bool moving = gm.gameState == GameState.Playing && !pm.isDamaged;
        ReadRunner(pm, p);
        // The forward speed of the last frame covers ramps; a knock-back or a standstill falls back to verSpeed.
        float dt = s.time.deltaTime;
        lastFrame = dt;
        float measured = lastMoving && dt > 0f ? (p.Z - lastZ) / dt : 0f;
        speed = measured > pm.verSpeed * 0.3f && measured < pm.verSpeed * 3f ? measured : pm.verSpeed;
        lastZ = p.Z;
        lastMoving = moving;
        if (!moving) return false;
        changes = targets.version + coins.version
            + s.Count(RunEvent.Knockback) + s.Count(RunEvent.BoardBroken) + s.Count(RunEvent.BalloonBurst)
            + s.Count(RunEvent.GateTaken) + s.Count(RunEvent.GateApplied) + s.Count(RunEvent.YearGateTaken)
            + s.Count(RunEvent.YearGateOpened) + s.Count(RunEvent.GiftCollected) + s.Count(RunEvent.CoinPopped)
            + s.Count(RunEvent.RampEntered) + s.Count(RunEvent.DartChanged);
        return true;
    }

    /// <summary>Reads the gun's timing, the darts in flight and what lies ahead; after <see cref="ReadRunner"/> in the same frame.</summary>
    public void ReadTrack(float horizon)
    {
        var s = scene;
        var pm = runner;
        ReadGun(pm);
        lookAhead = speed * horizon + range + 4f;
        endStarted = pm.endStarted;
        var years = yearsIn.In(s);
        yearDis = years != null && years.yearDis > 0 ? years.yearDis : 1f;
        endArea = endIn.In(s);
        dartCount = 0;
        ReadDarts(pm);
        obstacleCount = 0;
        if (targets.version != targetsVersion) Members();
        if (lookAhead > skipLimit) ClearSkips();
        bool chestBeyond = false;
        for (int i = 0; i < targets.Count; i++)
            if (!AddTarget(i) && targets[i].isChest && z < recheckZ[i]) chestBeyond = true;
        for (int i = 0; i < coins.Count; i++) AddCoin(coins[i]);
        lastChestZ = chestBeyond ? float.PositiveInfinity : LastChestZ();
        SortByZ();
    }

    /// <summary>
    /// Reads the obstacle of the view that came from <paramref name="source"/> again, in its place,
    /// as it stands now (the target a held plan follows); false when the view has none from it or
    /// it has gone: switched off, out of reach, burst, closed or picked up.
    /// </summary>
    public bool Refresh(object source)
    {
        for (int j = 0; j < obstacleCount; j++)
        {
            if (obstacles[j].source != source) continue;
            ref var o = ref obstacles[j];
            switch (source)
            {
                case ITarget t:
                    if (!InReach(t.node.sceneObject.GetComponent<Collider>(), out var box, out _) || !Standing(t, out var kind, out float strength)) return false;
                    FillTarget(ref o, t, kind, strength, box);
                    return true;
                case CoinHandler coin:
                    if (!coin.isReleased || !InReach(coin.node.sceneObject.GetComponent<Collider>(), out var coinBox, out _)) return false;
                    Fill(ref o, ObstacleKind.Coin, coinBox, coin);
                    return true;
            }
            return false;
        }
        return false;
    }

    void ReadRunner(PlayerMovement pm, Vector3 p)
    {
        x = p.X; y = p.Y; z = p.Z;
        boundaryX = pm.boundaryX;
        horSpeed = pm.horSpeed;
        var body = SolidCollider(pm.sceneObject);
        if (body != null)
        {
            var b = body.CurrentBounds();
            // The world box, so it widens as the runner turns.
            halfWidth = MathF.Max(b.size.X * 0.5f, 0.1f);
            minY = b.min.Y; maxY = b.max.Y; backZ = b.min.Z; frontZ = b.max.Z;
        }
        else
        {
            halfWidth = 0.4f; minY = p.Y; maxY = p.Y + 2f; backZ = p.Z - 0.3f; frontZ = p.Z + 0.3f;
        }
        var data = pm.bulletData;
        dartSpeed = data.moveSpeed;
        range = data.range;
        power = data.bulletPower;
        curSpeed = data.curSpeed; minSpeed = data.minSpeed; maxSpeed = data.maxSpeed;
        minRange = data.minRange; maxRange = data.maxRange;
        dartOffset = pm.bulletOffset;
        dartHalfWidth = MathF.Max(dartHalf.X, dartHalf.Y) * SpinWidening;
        dartHalfLength = dartHalf.Z;
    }

    Collider SolidCollider(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && !c.isTrigger) return c;
        return null;
    }

    Vector3 DartHalfSize(PlayerMovement pm)
    {
        var c = pm.bulletObj?.GetComponent<Collider>();
        if (c == null) return new Vector3(0.15f, 0.15f, 0.5f);
        var b = c.CurrentBounds();
        return b.size * 0.5f;
    }

    /// <summary>The next release from the gun's animation: the release event's place in the clip and the playback speed.</summary>
    void ReadGun(PlayerMovement pm)
    {
        nextRelease = float.PositiveInfinity;
        releaseInterval = float.PositiveInfinity;
        var anim = pm.gunCon?.gunAnim;
        var state = anim?.currentState;
        var clip = state?.clip;
        if (clip == null) return;
        float playback = state.speed * (string.IsNullOrEmpty(state.speedParameter) ? 1f : anim.GetFloat(state.speedParameter));
        if (!(playback > 0f)) return;
        float length = MathF.Max(clip.length, 1e-4f);
        for (int i = 0; i < clip.events.Count; i++)
        {
            var e = clip.events[i];
            if (e.function != ReleaseEvent) continue;
            float ahead = e.time - anim.time;
            if (ahead <= 0f) ahead += length;
            nextRelease = ahead / playback;
            releaseInterval = length / playback;
            return;
        }
    }

    void ReadDarts(PlayerMovement pm)
    {
        var container = pm.bulletContainer;
        if (container == null) return;
        float launchZ = z + dartOffset.Z;
        // A dart has flown dartSpeed × age while the runner ran speed × age; that gives its age.
        float gain = dartSpeed > speed ? dartSpeed / (dartSpeed - speed) : 1f;
        foreach (var child in container.Children)
        {
            var o = child.sceneObject;
            if (!o.ActiveInHierarchy) continue;
            var dart = o.GetComponent<Bullet>();
            if (dart == null || dart.trapped) continue;
            var pos = child.Position;
            float flown = MathF.Max(0f, (pos.Z - launchZ) * gain);
            // The coming physics step still tests the dart's last move, up to a frame of flight:
            // what it hits on the way counts from where that move began.
            float pending = MathF.Min(flown, dartSpeed * lastFrame);
            float left = range - flown + pending;
            if (left <= 0f) continue;
            if (dartCount == darts.Length) Array.Resize(ref darts, darts.Length * 2);
            float back = dartSpeed > 0f ? pending / dartSpeed : 0f;
            darts[dartCount++] = new InFlightDart { x = pos.X, z = pos.Z - pending, at = -back, rangeLeft = left };
        }
    }

    /// <summary>
    /// Takes up a scene: its live lists of targets and coins, and room for all it can bring into
    /// play. The session has the view meet its scene right after the scene's first frame, so that
    /// the lists and arrays are made then, not in a frame of play.
    /// </summary>
    /// <returns>True when it took up the scene just now.</returns>
    public bool Meet(Scene s)
    {
        if (s == scene) return false;
        var pm = s.FindComponent<PlayerMovement>();
        if (pm == null || s.FindComponent<GameManager>() == null || pm.inactiveBullets == null) return false;
        Meet(s, pm);
        return true;
    }

    void Meet(Scene s, PlayerMovement pm)
    {
        scene = s;
        targets = s.Live<ITarget>();
        coins = s.Live<CoinHandler>();
        targetsVersion = -1;
        MakeRoom(s, pm);
        dartHalf = DartHalfSize(pm);
        lastMoving = false;
    }

    /// <summary>
    /// Room in the view's arrays for every target and coin the scene can bring into play and for
    /// every dart it holds, made at the first look at a scene, so that no frame of play grows one.
    /// </summary>
    void MakeRoom(Scene s, PlayerMovement pm)
    {
        int targetRoom = targets.Room;
        if (targetColliders.Length < targetRoom)
        {
            targetColliders = new Collider[targetRoom];
            recheckZ = new float[targetRoom];
        }
        int obstacleRoom = targetRoom + coins.Room;
        if (obstacles.Length < obstacleRoom) Array.Resize(ref obstacles, obstacleRoom);
        int dartRoom = (pm.bulletContainer?.childCount ?? 0) + s.HeldCount(pm.bulletObj);
        if (darts.Length < dartRoom) Array.Resize(ref darts, dartRoom);
    }

    /// <summary>Sets the collider of each live target, and looks at every one afresh.</summary>
    void Members()
    {
        targetsVersion = targets.version;
        if (targetColliders.Length < targets.Count)
        {
            targetColliders = new Collider[Math.Max(targets.Count, targetColliders.Length * 2)];
            recheckZ = new float[targetColliders.Length];
        }
        for (int i = 0; i < targets.Count; i++) targetColliders[i] = targets[i].node.sceneObject.GetComponent<Collider>();
        ClearSkips();
    }

    void ClearSkips()
    {
        Array.Fill(recheckZ, float.NegativeInfinity);
        skipLimit = float.PositiveInfinity;
    }

    /// <summary>
    /// The box of a trigger collider, if it is switched on; whether it lies ahead within reach, and
    /// how far beyond reach it lies ahead (0 when it does not).
    /// </summary>
    bool InReach(Collider col, out Aabb box, out float beyond)
    {
        box = default;
        beyond = 0f;
        if (col == null || !col.enabled) return false;
        box = col.CurrentBounds();
        beyond = box.min.Z - (z + lookAhead);
        if (beyond < 0f) beyond = 0f;
        return box.max.Z >= backZ - 0.5f && box.min.Z <= z + lookAhead;
    }

    ref Obstacle Add()
    {
        if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacles.Length * 2);
        return ref obstacles[obstacleCount++];
    }

    static void Fill(ref Obstacle o, ObstacleKind kind, in Aabb box, object source)
    {
        o = default;
        o.kind = kind;
        o.source = source;
        o.x = box.center.X;
        o.halfWidth = box.size.X * 0.5f;
        o.minY = box.min.Y; o.maxY = box.max.Y; o.minZ = box.min.Z; o.maxZ = box.max.Z;
    }

    /// <summary>
    /// The live target in place <paramref name="i"/> of the scene's list, if it stands within
    /// reach. One found far beyond is let be until the runner has run half the way there: by then
    /// it is still beyond, as long as the reach has not grown by more than <see cref="SkipSlack"/>.
    /// </summary>
    bool AddTarget(int i)
    {
        if (z < recheckZ[i]) return false;
        var t = targets[i];
        // Out of reach first: that is the cheap test, and most targets are far ahead.
        // A closed year gate and a cluster with every balloon burst are out of the way.
        // A target given its collider after it went live is looked at again.
        var col = targetColliders[i] ??= t.node.sceneObject.GetComponent<Collider>();
        if (!InReach(col, out var box, out float beyond))
        {
            if (beyond > 2f * SkipSlack)
            {
                recheckZ[i] = z + (beyond - 2f * SkipSlack) * 0.5f;
                skipLimit = MathF.Min(skipLimit, lookAhead + SkipSlack);
            }
            return false;
        }
        if (!Standing(t, out var kind, out float strength)) return false;
        FillTarget(ref Add(), t, kind, strength, box);
        return true;
    }

    /// <summary>Whether the target stands in the runner's way, with its kind and strength; a cluster stands while it has balloons left, counted once.</summary>
    static bool Standing(ITarget t, out TargetKind kind, out float strength)
    {
        kind = t.kind;
        if (kind == TargetKind.Balloons)
        {
            strength = t.strength;
            return strength > 0f;
        }
        strength = 0f;
        if (!t.standing) return false;
        strength = t.strength;
        return true;
    }

    void FillTarget(ref Obstacle o, ITarget t, TargetKind kind, float strength, in Aabb box)
    {
        Fill(ref o, ObstacleOf(kind), box, t);
        o.chest = t.isChest;
        if (o.chest) ChestLine(ref o, t.node.sceneObject);
        o.strength = strength;
        o.row = t.row;
        if (o.kind == ObstacleKind.Gate)
        {
            o.rateKind = kind == TargetKind.RateGate;
            o.rangeKind = kind == TargetKind.RangeGate;
            o.maxRate = t.strengthCap;
        }
        if (t.Slides(out float slideSpeed, out float bound, out int dir)) Slide(ref o, t.node.Position.X, slideSpeed, dir, bound);
    }

    /// <summary>The z of the furthest chest box still standing; infinity when there is none (or no end area).</summary>
    float LastChestZ()
    {
        float last = float.NegativeInfinity;
        if (endArea != null)
            foreach (var box in endArea.chestBoxes)
                if (box.ActiveSelf) last = MathF.Max(last, box.node.Position.Z);
        return float.IsNegativeInfinity(last) ? float.PositiveInfinity : last;
    }

    /// <summary>The line a chest box stands in, from the end area's boxes in laying order, and whether the line has a box gone.</summary>
    void ChestLine(ref Obstacle o, SceneObject box)
    {
        o.line = -1;
        if (endArea == null) return;
        var boxes = endArea.chestBoxes;
        int i = boxes.IndexOf(box);
        if (i < 0) return;
        o.line = i / EndArea.BoxesPerLine;
        int first = o.line * EndArea.BoxesPerLine, last = Math.Min(first + EndArea.BoxesPerLine, boxes.Count);
        for (int k = first; k < last; k++)
            if (!boxes[k].ActiveSelf) o.lineBroken = true;
    }

    static ObstacleKind ObstacleOf(TargetKind kind) => kind switch
    {
        TargetKind.Board => ObstacleKind.Board,
        TargetKind.Balloons => ObstacleKind.Balloons,
        TargetKind.YearGate => ObstacleKind.YearGate,
        _ => ObstacleKind.Gate,
    };

    void AddCoin(CoinHandler coin)
    {
        if (!coin.isReleased || !InReach(coin.node.sceneObject.GetComponent<Collider>(), out var box, out _)) return;
        Fill(ref Add(), ObstacleKind.Coin, box, coin);
    }

    void Slide(ref Obstacle o, float nodeX, float slideSpeed, int dir, float bound)
    {
        o.moving = slideSpeed > 0f && bound > 0f;
        o.slideSpeed = slideSpeed;
        o.dir = dir >= 0 ? 1 : -1;
        o.slideBound = bound;
        o.boxOffset = o.x - nodeX;
    }

    /// <summary>Insertion sort by the near face: a handful of items, nearly sorted from the last frame.</summary>
    void SortByZ()
    {
        for (int i = 1; i < obstacleCount; i++)
        {
            var item = obstacles[i];
            int j = i - 1;
            while (j >= 0 && obstacles[j].minZ > item.minZ)
            {
                obstacles[j + 1] = obstacles[j];
                j--;
            }
            obstacles[j + 1] = item;
        }
    }

    /// <summary>Box centre x of an obstacle t seconds from now (before now when negative), following its slide rule (back and forth between its bounds).</summary>
    public float XAt(in Obstacle o, float t)
    {
        if (!o.moving || t == 0f) return o.x;
        float b = o.slideBound;
        float u = o.x - o.boxOffset + o.dir * o.slideSpeed * t;
        float period = 4f * b;
        float m = Remainder(u + b, period);
        if (m < 0f) m += period;
        float folded = m <= 2f * b ? -b + m : 3f * b - m;
        return folded + o.boxOffset;
    }

    /// <summary>
    /// <see cref="XAt"/> for several obstacles at once, one a slot, at a time after now: from u,
    /// each one's node x moved on by its slide, its bound, 4 and 8 bounds, and its box offset. Slot
    /// for slot the same numbers; the slots it returns set are those where the fold is plain
    /// (<see cref="Remainder"/> needs no remainder proper), the others are left for XAt.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T SlideX<T>(T u, T b, T period, T twoPeriods, T boxOffset, out T x) where T : struct, IPlanSlots<T>
    {
        var m = u + b;
        var up = T.GreaterThanOrEqual(m, T.Zero);
        var first = up & T.LessThan(m, period);
        var second = T.AndNot(up, first) & T.LessThan(m, twoPeriods);
        var below = T.AndNot(T.GreaterThan(m, -period), up);
        m = T.Select(second, m - period, m);
        m = T.Select(T.LessThan(m, T.Zero), m + period, m);
        x = Folded(m, b) + boxOffset;
        return first | second | below;
    }

    /// <summary>
    /// <see cref="SlideX"/> where every slot's fold is known to be plain (u + b between −period and
    /// two periods): the same numbers, without the masks of where it is plain. A slot reaches the
    /// second period only where <paramref name="mayPass"/>, and goes below 0 only where
    /// <paramref name="mayGoBelow"/>; otherwise that step of the fold leaves it as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T SlidePlainX<T>(T u, T b, T period, T boxOffset, bool mayPass, bool mayGoBelow) where T : struct, IPlanSlots<T>
    {
        var m = u + b;
        // Within the plain stretch, the second period is where m ≥ period.
        if (mayPass) m = T.Select(T.GreaterThanOrEqual(m, period), m - period, m);
        if (mayGoBelow) m = T.Select(T.LessThan(m, T.Zero), m + period, m);
        return Folded(m, b) + boxOffset;
    }

    /// <summary>Where a slide stands at m into its period (0 ≤ m &lt; 4 bounds): from −b to +b over the first half, back to −b over the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T Folded<T>(T m, T b) where T : struct, IPlanSlots<T> => T.Select(T.LessThanOrEqual(m, 2f * b), -b + m, 3f * b - m);

    /// <summary>
    /// x % period, the remainder with the sign of x, without the library call where it is plain:
    /// within one period either side of 0 it is x itself, and within the next period up x − period,
    /// which a float holds exactly. Anything else goes to the remainder proper.
    /// </summary>
    internal static float Remainder(float x, float period)
    {
        if (x >= 0f)
        {
            if (x < period) return x;
            if (x < 2f * period) return x - period;
        }
        else if (x > -period) return x;
        return x % period;
    }
}
