using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Game.End;
using Fletch.Game.Flow;
using Fletch.Game.Rewards;
using Fletch.Game.Runner;
using Fletch.Game.Targets;

namespace Fletch.Game.Autopilot;

/// <summary>
/// What the bot reads off the scene each frame: the runner and its gun, the darts in flight and
/// the targets, gates and coins ahead (the targets through what <see cref="ITarget"/> tells of
/// them). The targets and coins come from the scene's lists of live ones (<see cref="Scene.Live{T}"/>),
/// not from a walk of its tree. Reuses its arrays; a steady frame allocates nothing.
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

    /// <summary>The z of the last chest box standing: a runner past it without running into a box never ends the level. Infinity when there is none.</summary>
    public float lastChestZ = float.PositiveInfinity;

    Scene scene;
    LiveComponents<ITarget> targets;
    LiveComponents<CoinHandler> coins;
    EndArea endArea;
    float lastZ;
    float lastFrame;
    bool lastMoving;
    Vector3 dartHalf;

    /// <summary>Reads the scene; false when there is nothing to steer (no runner, the level is over, a knock-back runs).</summary>
    public bool Read(Scene s, float horizon)
    {
        // Found through the scene it was given, so a bot never reads another scene's runner.
        var pm = s.FindComponent<PlayerMovement>();
        var gm = s.FindComponent<GameManager>();
        if (pm == null || gm == null || pm.inactiveBullets == null)
        {
            lastMoving = false;
            return false;
        }
        if (s != scene)
        {
            scene = s;
            targets = s.Live<ITarget>();
            coins = s.Live<CoinHandler>();
            dartHalf = DartHalfSize(pm);
            lastMoving = false;
        }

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

        ReadGun(pm);
        lookAhead = speed * horizon + range + 4f;
        endStarted = pm.endStarted;
        var years = s.FindComponent<YearHandler>();
        yearDis = years != null && years.yearDis > 0 ? years.yearDis : 1f;
        endArea = s.FindComponent<EndArea>();
        lastChestZ = LastChestZ();
        dartCount = 0;
        ReadDarts(pm);
        obstacleCount = 0;
        for (int i = 0; i < targets.Count; i++) AddTarget(targets[i]);
        for (int i = 0; i < coins.Count; i++) AddCoin(coins[i]);
        SortByZ();
        return true;
    }

    void ReadRunner(PlayerMovement pm, Vector3 p)
    {
        x = p.X; y = p.Y; z = p.Z;
        boundaryX = pm.boundaryX;
        horSpeed = pm.horSpeed;
        var body = SolidCollider(pm.sceneObject);
        if (body != null)
        {
            var b = body.ComputeBounds();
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
        var b = c.ComputeBounds();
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

    /// <summary>The trigger collider of a target, if it is switched on and the box lies ahead within reach.</summary>
    bool Box(Node n, out Aabb box)
    {
        box = default;
        var col = n.sceneObject.GetComponent<Collider>();
        if (col == null || !col.enabled) return false;
        box = col.ComputeBounds();
        return box.max.Z >= backZ - 0.5f && box.min.Z <= z + lookAhead;
    }

    ref Obstacle Add(ObstacleKind kind, in Aabb box, object source)
    {
        if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacles.Length * 2);
        ref var o = ref obstacles[obstacleCount++];
        o = default;
        o.kind = kind;
        o.source = source;
        o.x = box.center.X;
        o.halfWidth = box.size.X * 0.5f;
        o.minY = box.min.Y; o.maxY = box.max.Y; o.minZ = box.min.Z; o.maxZ = box.max.Z;
        return ref o;
    }

    void AddTarget(ITarget t)
    {
        // Out of reach first: that is the cheap test, and most targets are far ahead.
        // A closed year gate and a cluster with every balloon burst are out of the way.
        if (!Box(t.node, out var box) || !t.standing) return;
        var kind = t.kind;
        ref var o = ref Add(ObstacleOf(kind), box, t);
        o.chest = t.isChest;
        if (o.chest) ChestLine(ref o, t.node.sceneObject);
        o.strength = t.strength;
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
        if (!coin.isReleased || !Box(coin.node, out var box)) return;
        Add(ObstacleKind.Coin, box, coin);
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
        float m = (u + b) % period;
        if (m < 0f) m += period;
        float folded = m <= 2f * b ? -b + m : 3f * b - m;
        return folded + o.boxOffset;
    }
}
