using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// The scene's physics. A step first moves the dynamic bodies (<see cref="BodyMotion"/>: sub-steps
/// of at most 1/60 s, contacts with the static solid colliders found by a sweep along z). Then
/// it computes the world box of every live collider around its whole move since the last step
/// (a collider switched on since then has no move yet), sorts them by their near z and sweeps
/// along z, so only boxes whose z spans overlap are tested. A pair in which either collider moved
/// — carried by a body or moved by its component, like a target sliding across the track — is
/// tested along the moves: each box slides in a straight line from last step's place to this
/// one's, and the pair touches when the two boxes meet somewhere on the way, so a long step
/// sideways past a target, or a target sliding by, touches no more than many short steps would.
/// A trigger contact needs a trigger on one side and a rigid body on at least one side; the
/// contacts of the step are buffered, compared with the last step's to tell entry from stay, and
/// handed to both objects' components in the order they happened along the moves (a dart that
/// reaches a board before the runner does breaks it first, however long the step), ties in a
/// stable order.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;
    readonly List<Collider> colliders = new();
    readonly Registry<Rigidbody> bodies = new();
    readonly List<Collider> linking = new();
    readonly BodyMotion motion;
    readonly List<TriggerEvent> events = new();
    // The sets' comparer is asked for here, at load: made lazily, it would allocate at the first contact of the process.
    HashSet<long> contacts = new(EqualityComparer<long>.Default);
    HashSet<long> previous = new(EqualityComparer<long>.Default);
    int nextId = 1;
    bool removed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        motion = new BodyMotion(this);
    }

    public Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>Share of the speed into a contact a body keeps, bouncing back.</summary>
    public float restitution = 0.25f;

    /// <summary>Below this speed into a contact a body does not bounce, so it settles.</summary>
    public float bounceThreshold = 0.5f;

    /// <summary>Speed along a contact taken away per unit of speed the contact takes away across it.</summary>
    public float friction = 0.5f;

    /// <summary>A body slower than this on a contact for <see cref="sleepDelay"/> seconds falls asleep.</summary>
    public float sleepSpeed = 0.05f;

    public float sleepDelay = 0.5f;

    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.LiveCount;

    /// <summary>Pairs of boxes the sweeps tested in the last step (contact candidates and triggers); shows the broadphase at work.</summary>
    public int PairsTested { get; private set; }

    internal void Add(Collider c)
    {
        // A fresh id each time a collider joins: contacts remembered from before it left can
        // never match, so a dart reused inside the trigger it left enters it again.
        c.id = nextId++;
        colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int i = Core.ListSearch.IndexOf(colliders, c);
        if (i >= 0) { colliders[i] = null; removed = true; }
    }


    internal void AddBody(Rigidbody body)
    {
        bodies.Add(body);
        // A body added to a live object takes over the colliders already live below it.
        linking.Clear();
        body.sceneObject.GetComponentsInChildren(linking);
        for (int i = 0; i < linking.Count; i++)
            if (linking[i].live) linking[i].LinkBody();
        linking.Clear();
    }

    internal void RemoveBody(Rigidbody body) => bodies.Remove(body);

    /// <summary>
    /// Room for <paramref name="moreColliders"/> colliders and <paramref name="moreBodies"/> bodies
    /// beyond those live now, and for the contacts they can make, so that a step does not grow a list.
    /// </summary>
    internal void EnsureRoom(int moreColliders, int moreBodies)
    {
        int colliderRoom = colliders.Count + moreColliders;
        colliders.EnsureCapacity(colliderRoom);
        bodies.EnsureRoom(moreBodies);
        contacts.EnsureCapacity(colliderRoom);
        previous.EnsureCapacity(colliderRoom);
        events.EnsureCapacity(colliderRoom);
        motion.EnsureRoom(colliderRoom);
    }

    internal void Compact()
    {
        bodies.Compact();
        if (!removed) return;
        int w = 0;
        for (int r = 0; r < colliders.Count; r++) if (colliders[r] != null) colliders[w++] = colliders[r];
        colliders.RemoveRange(w, colliders.Count - w);
        removed = false;
    }

    internal void Step(float dt)
    {
        Compact();
        int tested = dt > 0f ? motion.Step(bodies, colliders, dt) : 0;

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var now = c.ComputeBounds();
            c.fromBounds = c.hasLast ? c.lastBounds : now;
            c.bounds = Aabb.Union(now, c.fromBounds);
            c.lastBounds = now;
            c.hasLast = true;
            c.stepFrom = c.moveFrom;
            c.moveFrom = 0f;
        }

        // Insertion sort: the order barely changes from one step to the next.
        for (int i = 1; i < colliders.Count; i++)
        {
            var c = colliders[i];
            float z = c.bounds.min.Z;
            int j = i - 1;
            while (j >= 0 && colliders[j].bounds.min.Z > z) { colliders[j + 1] = colliders[j]; j--; }
            colliders[j + 1] = c;
        }

        (previous, contacts) = (contacts, previous);
        contacts.Clear();
        events.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.enabled) continue;
            float maxZ = a.bounds.max.Z;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b.bounds.min.Z > maxZ) break;
                if (!b.enabled) continue;
                if (!(a.isTrigger || b.isTrigger)) continue;
                if (a.body == null && b.body == null) continue;
                if (a.body != null && a.body == b.body) continue;
                tested++;
                if (!a.bounds.Overlaps(b.bounds)) continue;
                if (!Touch(a, b, out float at)) continue;
                var (first, second) = a.id < b.id ? (a, b) : (b, a);
                long key = ((long)first.id << 32) | (uint)second.id;
                contacts.Add(key);
                AddInTimeOrder(new TriggerEvent(first, second, !previous.Contains(key), at));
            }
        }
        PairsTested = tested;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Dispatch(e.a, e.b, e.enter);
            Dispatch(e.b, e.a, e.enter);
        }
    }

    /// <summary>
    /// Whether two colliders whose boxes overlap touch in this step, and when (a share of the
    /// step): along their moves when either moved, else by their shapes, from the start.
    /// </summary>
    static bool Touch(Collider a, Collider b, out float at)
    {
        bool aMoved = !Same(a.fromBounds, a.lastBounds), bMoved = !Same(b.fromBounds, b.lastBounds);
        if (aMoved || bMoved)
        {
            if (!Aabb.MeetOnTheWay(a.fromBounds, a.lastBounds, b.fromBounds, b.lastBounds, out at)) return false;
            // A move that began late in the step's time (a body switched on and sent off during
            // the frame) takes only the end of it.
            float from = MathF.Max(aMoved ? a.stepFrom : 0f, bMoved ? b.stepFrom : 0f);
            at = from + (1f - from) * at;
            return true;
        }
        at = 0f;
        return a.Touches(b.bounds) && b.Touches(a.bounds);
    }

    /// <summary>Adds a contact after every one that happened no later in the step.</summary>
    void AddInTimeOrder(in TriggerEvent e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].at > e.at) i--;
        events.Insert(i, e);
    }

    static bool Same(in Aabb x, in Aabb y) => x.min == y.min && x.max == y.max;

    void Dispatch(Collider self, Collider other, bool enter)
    {
        // A collider switched off or an object gone inactive earlier in this step gets nothing more.
        if (!self.isActiveAndEnabled || !other.isActiveAndEnabled) return;
        Send(self.sceneObject, other, enter);
        var bodyOwner = self.body?.sceneObject;
        if (bodyOwner != null && bodyOwner != self.sceneObject) Send(bodyOwner, other, enter);
    }

    void Send(SceneObject target, Collider other, bool enter)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.live || !target.activeInHierarchy) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other); else c.OnTriggerStay(other);
            }
            catch (Exception ex) { scene.ReportFailure(c, ex); }
        }
    }

    /// <summary>Live, enabled colliders on the given layers whose shape touches a world sphere, in a stable order.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || !c.enabled || (layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.TouchesSphere(centre, radius)) results.Add(c);
        }
        return results.Count;
    }
}
