using System.Diagnostics;
using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>
/// The scene's physics. A step first moves the dynamic bodies (<see cref="BodyMotion"/>: sub-steps
/// of at most 1/60 s, contacts with the static solid colliders found by a sweep along z). Then
/// it takes the world box of every live collider around its whole move since the last step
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
/// The colliders sit in a table of slots; the order of the last sort is a packed array of their
/// slots beside their near z, with the colliders that joined since at its end, and what the sweep
/// reads of each collider it passes over sits by slot in a small entry (<see cref="SweepEntry"/>:
/// the box it tests, switches, body), so the sort carries little and sorting and sweeping walk
/// memory mostly in order; the move of a collider that moved, which only a pair whose boxes
/// overlap reads, sits apart (<see cref="SweepBox"/>). A box is taken from the collider's node
/// and a copy of its shape kept by slot (<see cref="ColliderShape"/>), so taking the boxes of
/// many moving colliders reads their nodes and these tables, not the colliders. A collider that leaves blanks its slot in
/// one step. A collider is read again only after it told the world of a change
/// (<see cref="Collider.Changed"/>: a switch, its centre or size, another body; a move of its node
/// asks for its box alone) and in the step after, while its move settles: a track that stands
/// still costs a step nothing but its place in the sort and the sweep. A dynamic body's colliders
/// take their boxes right after the body moved, while it is at hand.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Scene scene;
    Collider[] colliders = new Collider[64];
    ColliderSlot[] slots = new ColliderSlot[64];
    int[] positions = new int[64];      // where each slot's entry stands in the order
    int slotCount;
    readonly Stack<int> freeSlots = new();
    readonly List<int> leftSlots = new(); // freed since the last compaction: the order may still name them
    int[] order = new int[64];          // the slots in the order of the last sort
    int[] layerBits = new int[64];      // by slot: the bit of its object's layer, for the queries by layer
    float[] nearZ = new float[64];      // each entry's near z beside the order, for the sort and the sweep to scan
    SweepEntry[] entries = new SweepEntry[64]; // by slot: what the sweep reads of each collider it passes over
    SweepBox[] boxes = new SweepBox[64]; // by slot: each box's move in the step
    Node[] nodes = new Node[64];        // by slot: the node that places the collider
    ColliderShape[] shapes = new ColliderShape[64]; // by slot: what its box is computed from, as last read
    Aabb[] reaches = new Aabb[64];      // by slot: the reach of a dynamic body's solid collider in the step
    ulong[] sortKeys = [];              // for a sort of the whole order (near z and place)
    int[] sortPlaces = [];
    int[] sortedSlots = [];
    float[] sortedZ = [];
    int orderCount;
    // The queued slots, a bit each: the passes over them go in the order of the slots, so a long
    // track's colliders and the tables by slot are read in the order they sit in memory.
    ulong[] queuedBits = new ulong[1];
    readonly Registry<Rigidbody> bodies = new(static b => ref b.registrySlot);
    readonly List<Collider> linking = new();
    readonly BodyMotion motion;
    readonly List<TriggerEvent> events = new();
    uint[] eventTimes = new uint[16];  // for the sort of the step's contacts by time
    int[] eventOrder = new int[16], eventSpare = new int[16];
    TriggerEvent[] eventItems = new TriggerEvent[16];
    // The pairs in contact, as the two ids in one number: this step's by the place the sweep
    // found them, then sorted; last step's sorted, and as the sweep found them.
    ulong[] stepPairs = new ulong[16], sortedPairs = new ulong[16], sparePairs = new ulong[16], previousPairs = new ulong[16];
    ulong[] previousFound = new ulong[16];
    int[] pairEvents = new int[16], spareEvents = new int[16];
    int previousCount;
    int nextId = 1;
    int nextBodyId = 1;
    int stepNumber;
    bool removed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        motion = new BodyMotion(this);
        // The sort of the whole order makes its helper on its first use: here, at load, not in play.
        Array.Sort(new ulong[2], new int[2]);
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

    public int ColliderCount => orderCount;

    public int BodyCount => bodies.LiveCount;

    /// <summary>Pairs of boxes the sweeps tested in the last step (contact candidates and triggers); shows the broadphase at work.</summary>
    public int PairsTested { get; private set; }

    /// <summary>
    /// Stopwatch ticks the last step spent finding what may touch: reading the colliders that
    /// changed, taking the boxes of the moved ones, sorting and sweeping, and the bodies' search
    /// for statics in reach; for benches, read while <see cref="timesBroadphase"/> is on (0 otherwise).
    /// </summary>
    public long BroadphaseTicks { get; private set; }

    /// <summary>Where the last step's broadphase time went (<see cref="BroadphaseTicks"/> part by part), read while <see cref="timesBroadphase"/> is on.</summary>
    public BroadphaseSplit LastSplit { get; private set; }

    static long Now(bool timed) => timed ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Whether steps time their broadphase (<see cref="BroadphaseTicks"/>): off in play, where the clock reads cost more than the figure is worth.</summary>
    public bool timesBroadphase;

    internal void Add(Collider c)
    {
        if (c.slot >= 0 && colliders[c.slot] == c)
        {
            // Joined again without leaving: its next move starts afresh, where it is then.
            boxes[c.slot].hasLast = false;
            boxes[c.slot].moveFrom = 0f;
            return;
        }
        // A fresh id each time a collider joins: contacts remembered from before it left can
        // never match, so a dart reused inside the trigger it left enters it again.
        c.id = nextId++;
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            if (slotCount == colliders.Length) GrowSlotTables(slotCount * 2);
            slot = slotCount++;
        }
        colliders[slot] = c;
        c.slot = slot;
        if (orderCount == order.Length)
        {
            Array.Resize(ref order, orderCount * 2);
            Array.Resize(ref nearZ, orderCount * 2);
        }
        // A slot taken again starts afresh, but stays in the queue if it is there.
        slots[slot] = new ColliderSlot { queued = slots[slot].queued, reachListed = slots[slot].reachListed };
        boxes[slot] = default;
        positions[slot] = orderCount;
        nearZ[orderCount] = 0f;
        order[orderCount++] = slot;
        entries[slot] = new SweepEntry { slot = slot, collider = c };
        nodes[slot] = c.node; // its shape is read with its switches, which joining queues
        layerBits[slot] = 1 << c.sceneObject.layer;
        Queue(slot, switches: true);
    }

    internal void Remove(Collider c)
    {
        if (c.slot < 0 || colliders[c.slot] != c) return;
        if (StaticSolid(entries[c.slot])) motion.StaticsChanged();
        colliders[c.slot] = null;
        entries[c.slot].collider = null;
        nodes[c.slot] = null;
        leftSlots.Add(c.slot);
        c.slot = -1;
        removed = true;
    }

    /// <summary>Whether the live collider in a slot took a box before, where its next move starts.</summary>
    internal bool HasLastBox(int slot) => boxes[slot].hasLast;

    /// <summary>The box the sweep tests for the live collider in a slot: around its whole move in the step.</summary>
    internal Aabb SweptBox(int slot) => Box(entries[slot], positions[slot]);

    /// <summary>
    /// Where a live collider stands now (<paramref name="box"/>) becomes the start of its move
    /// into the next step, begun at the share <paramref name="from"/> of the frame's time.
    /// </summary>
    internal void StartMoveHere(Collider c, in Aabb box, float from)
    {
        if (c.slot < 0) return;
        ref var m = ref boxes[c.slot];
        m.hasLast = true;
        m.moveFrom = from;
        m.to = box;
    }

    /// <summary>The collider an entry stands for; null where it has left.</summary>
    internal Collider At(int slot) => colliders[slot];

    /// <summary>A live collider's switches, centre, size or body changed: it is read again before the next step.</summary>
    internal void Changed(Collider c) => Queue(c.slot, switches: true);

    /// <summary>An object's node moved: its live colliders take their boxes again before the next step.</summary>
    internal void Moved(Node node)
    {
        if (node.soleCollider is { slot: >= 0 } sole)
        {
            Queue(sole.slot, switches: false);
            return;
        }
        var list = node.sceneObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { slot: >= 0 } c) Queue(c.slot, switches: false);
    }

    // A slot stays queued when its collider leaves; if the slot is taken again before the next
    // step, the queue stands for the newcomer, and otherwise the step drops it.
    void Queue(int slot, bool switches)
    {
        ref var s = ref slots[slot];
        if (switches) s.switches = true;
        if (s.boxStep == stepNumber) s.movedSince = true;
        if (!s.queued) Enqueue(slot, ref s);
    }

    void Enqueue(int slot, ref ColliderSlot s)
    {
        s.queued = true;
        queuedBits[slot >> 6] |= 1UL << slot;
    }

    static int BitWords(int slots) => (slots + 63) >> 6;

    /// <summary>A live collider's object moved to another layer.</summary>
    internal void LayerChanged(Collider c) => layerBits[c.slot] = 1 << c.sceneObject.layer;

    /// <summary>The box a dynamic body's solid collider may take up in this step, for the bodies' search.</summary>
    internal void SetReach(Collider c, in Aabb reach, int body)
    {
        ref var s = ref slots[c.slot];
        reaches[c.slot] = reach;
        s.body = body;
        s.reachStep = stepNumber;
        if (s.reachListed) return;
        s.reachListed = true;
        motion.NewReach(c.slot);
    }

    /// <summary>
    /// The reach of the collider in a slot the bodies' search lists, if it takes part in this
    /// step's search (enabled and solid as last read, on a body, its reach set in this step), and
    /// the place of its entry in the order; a slot that does not is taken off the search's list.
    /// </summary>
    internal bool ReachOf(int slot, out Aabb reach, out int body, out int place)
    {
        ref var s = ref slots[slot];
        reach = reaches[slot];
        body = s.body;
        place = positions[slot];
        if (s.reachStep == stepNumber && colliders[slot] != null)
        {
            ref readonly var e = ref entries[slot];
            if (e.enabled && !e.trigger && e.body != 0) return true;
        }
        s.reachListed = false;
        return false;
    }

    /// <summary>Where a live collider's entry stands in the order.</summary>
    internal int PlaceOf(int slot) => positions[slot];

    /// <summary>The static solids (enabled, solid, on no body), in the order's order: their slots and boxes; returns how many.</summary>
    internal int StaticSolids(ref int[] slotsOut, ref Aabb[] boxesOut)
    {
        int n = 0;
        for (int i = 0; i < orderCount; i++)
        {
            ref readonly var e = ref entries[order[i]];
            if (!e.enabled || e.trigger || e.body != 0 || colliders[e.slot] == null) continue;
            if (n >= slotsOut.Length) Array.Resize(ref slotsOut, Math.Max(16, n * 2));
            if (n >= boxesOut.Length) Array.Resize(ref boxesOut, Math.Max(16, n * 2));
            slotsOut[n] = e.slot;
            boxesOut[n++] = boxes[e.slot].to;
        }
        return n;
    }

    /// <summary>A dynamic body moved: its colliders take their boxes for the step now, while they are at hand.</summary>
    internal void BodyMoved(Rigidbody body)
    {
        var list = body.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.slot < 0) continue;
            ref var s = ref slots[c.slot];
            s.firstBox = !boxes[c.slot].hasLast;
            s.settled = Refresh(c.slot, positions[c.slot]);
            s.boxStep = stepNumber;
            s.movedSince = false;
            if (!s.queued && !s.settled) Enqueue(c.slot, ref s);
        }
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

    /// <summary>Every table kept by slot, grown to <paramref name="room"/> slots.</summary>
    void GrowSlotTables(int room)
    {
        Array.Resize(ref colliders, room);
        Array.Resize(ref slots, room);
        Array.Resize(ref positions, room);
        Array.Resize(ref entries, room);
        Array.Resize(ref boxes, room);
        Array.Resize(ref nodes, room);
        Array.Resize(ref shapes, room);
        Array.Resize(ref reaches, room);
        Array.Resize(ref layerBits, room);
        Array.Resize(ref queuedBits, BitWords(room));
    }

    /// <summary>
    /// Room for <paramref name="moreColliders"/> colliders and <paramref name="moreBodies"/> bodies
    /// beyond those live now, and for the contacts they can make, so that a step does not grow a list.
    /// </summary>
    internal void EnsureRoom(int moreColliders, int moreBodies)
    {
        int slotRoom = slotCount + moreColliders;
        if (colliders.Length < slotRoom) GrowSlotTables(slotRoom);
        int colliderRoom = orderCount + moreColliders;
        if (order.Length < colliderRoom)
        {
            Array.Resize(ref order, colliderRoom);
            Array.Resize(ref nearZ, colliderRoom);
        }
        if (sortKeys.Length < colliderRoom) { sortKeys = new ulong[colliderRoom]; sortPlaces = new int[colliderRoom]; }
        if (sortedSlots.Length != order.Length) { sortedSlots = new int[order.Length]; sortedZ = new float[order.Length]; }
        // The contacts of a step: about one a collider at most on a track.
        if (eventTimes.Length < colliderRoom)
        {
            eventTimes = new uint[colliderRoom];
            eventOrder = new int[colliderRoom];
            eventSpare = new int[colliderRoom];
            eventItems = new TriggerEvent[colliderRoom];
        }
        if (stepPairs.Length < colliderRoom) Array.Resize(ref stepPairs, colliderRoom);
        if (previousFound.Length < colliderRoom) Array.Resize(ref previousFound, colliderRoom);
        if (sortedPairs.Length < colliderRoom)
        {
            sortedPairs = new ulong[colliderRoom];
            sparePairs = new ulong[colliderRoom];
            pairEvents = new int[colliderRoom];
            spareEvents = new int[colliderRoom];
            Array.Resize(ref previousPairs, colliderRoom);
        }
        events.EnsureCapacity(colliderRoom);
        freeSlots.EnsureCapacity(colliderRoom);
        leftSlots.EnsureCapacity(colliderRoom);
        linking.EnsureCapacity(colliderRoom);
        bodies.EnsureRoom(moreBodies);
        motion.EnsureRoom(colliderRoom, bodies.LiveCount + moreBodies);
    }

    internal void Compact()
    {
        bodies.Compact();
        if (!removed) return;
        int w = 0;
        for (int r = 0; r < orderCount; r++)
        {
            int slot = order[r];
            if (colliders[slot] == null) continue;
            if (w != r) { order[w] = order[r]; nearZ[w] = nearZ[r]; }
            positions[slot] = w++;
        }
        orderCount = w;
        for (int i = 0; i < leftSlots.Count; i++) freeSlots.Push(leftSlots[i]);
        leftSlots.Clear();
        removed = false;
    }

    internal void Step(float dt)
    {
        Compact();
        stepNumber++;
        bool timed = timesBroadphase;
        motion.timed = timed;
        long begin = Now(timed);
        ReadBeforeMoves();
        long readBefore = Now(timed) - begin, search = 0;

        int tested = 0;
        if (dt > 0f && motion.Prepare(bodies, dt))
        {
            tested = motion.Step(bodies, dt);
            search = motion.searchTicks;
        }

        begin = Now(timed);
        ReadAfterMoves();
        long read = Now(timed);
        // Insertion sort: the order barely changes from one step to the next.
        SortByNearZ(orderCount);
        long sorted = Now(timed);
        tested += Sweep(orderCount);
        long swept = Now(timed);
        MarkEntries();
        long told = Now(timed);
        SortByTime(events);
        long ordered = Now(timed);
        PairsTested = tested;
        BroadphaseTicks = timed ? readBefore + search + ordered - begin : 0;
        LastSplit = timed ? new BroadphaseSplit(readBefore, search, read - begin, sorted - read, swept - sorted, told - swept, ordered - told) : default;

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Dispatch(e.a, e.b, e.enter);
            Dispatch(e.b, e.a, e.enter);
        }
    }

    /// <summary>
    /// The colliders whose switches changed are read again. The statics, which the bodies'
    /// moves cannot carry, take their boxes for the step now, before the bodies move.
    /// </summary>
    void ReadBeforeMoves()
    {
        var entries = this.entries;
        var queued = queuedBits;
        int words = BitWords(slotCount);
        for (int w = 0; w < words; w++)
        for (ulong bits = queued[w]; bits != 0; bits &= bits - 1)
        {
            int slot = (w << 6) | BitOperations.TrailingZeroCount(bits);
            ref var s = ref slots[slot];
            if (s.isBody && !s.switches) continue; // its box comes after the moves
            var c = colliders[slot];
            if (c == null) continue;
            ref var e = ref entries[slot];
            bool wasStatic = StaticSolid(e);
            var wasBox = boxes[slot].to;
            if (s.switches)
            {
                s.switches = false;
                e.enabled = c.enabled;
                e.trigger = c.isTrigger;
                e.body = c.body == null ? 0 : BodyId(c.body);
                e.id = c.id;
                e.exact = e.body == 0 && c is SphereCollider;
                s.isBody = e.body != 0;
                shapes[slot] = c.Shape;
            }
            if (!s.isBody)
            {
                s.settled = Refresh(slot, positions[slot]);
                // The few colliders read here (a target sliding across the track) keep the box
                // for the bot's looks in the frame, as the bulk of moving darts after the moves do not.
                c.KeepBounds(boxes[slot].to);
            }
            if (wasStatic != StaticSolid(e) || (wasStatic && !SameBits(wasBox, boxes[slot].to))) motion.StaticsChanged();
        }
    }

    /// <summary>
    /// The other colliders of bodies take their boxes after the moves, and those that a later
    /// move carried on once more. A collider whose move has not settled (it moved, so its next
    /// box runs from here) is read again in the next step too, whether it changes or not.
    /// </summary>
    void ReadAfterMoves()
    {
        var queued = queuedBits;
        int words = BitWords(slotCount);
        for (int w = 0; w < words; w++)
        for (ulong bits = queued[w]; bits != 0; bits &= bits - 1)
        {
            int bit = BitOperations.TrailingZeroCount(bits);
            int slot = (w << 6) | bit;
            ref var s = ref slots[slot];
            var c = colliders[slot];
            if (c != null && s.isBody)
            {
                if (s.boxStep != stepNumber) s.settled = Refresh(slot, positions[slot]);
                else if (s.movedSince) s.settled = TakeBoxAgain(s.firstBox, slot, positions[slot]);
            }
            if (c != null && !s.settled) continue;
            s.queued = false;
            queued[w] &= ~(1UL << bit);
        }
    }

    /// <summary>
    /// The sweep along z over the sorted entries: each enabled entry against those after it whose
    /// near z it reaches, for the pairs that can touch (a trigger among them, a body, not both on
    /// one body). Adds the step's contacts in the order found; returns the pairs tested.
    /// </summary>
    int Sweep(int count)
    {
        var order = this.order;
        var entries = this.entries;
        var nearZ = this.nearZ;
        int tested = 0;
        events.Clear();
        for (int i = 0; i < count; i++)
        {
            ref readonly var ea = ref entries[order[i]];
            if (!ea.enabled) continue;
            float minZ = nearZ[i], maxZ = ea.maxZ;
            for (int j = i + 1; j < count; j++)
            {
                if (nearZ[j] > maxZ) break;
                ref readonly var eb = ref entries[order[j]];
                if (!eb.enabled) continue;
                if (!(ea.trigger || eb.trigger)) continue;
                if (ea.body == 0 && eb.body == 0) continue;
                if (ea.body != 0 && ea.body == eb.body) continue;
                tested++;
                // The boxes around the moves overlap (the entries hold them but for the near z).
                if (!(ea.minX <= eb.maxX && ea.maxX >= eb.minX && ea.minY <= eb.maxY && ea.maxY >= eb.minY &&
                      minZ <= eb.maxZ && maxZ >= nearZ[j])) continue;
                if (!Touch(ea, i, eb, j, out float at)) continue;
                var (first, second) = ea.id < eb.id ? (ea.collider, eb.collider) : (eb.collider, ea.collider);
                long key = ea.id < eb.id ? ((long)ea.id << 32) | (uint)eb.id : ((long)eb.id << 32) | (uint)ea.id;
                if (events.Count == stepPairs.Length) Array.Resize(ref stepPairs, events.Count * 2);
                stepPairs[events.Count] = (ulong)key;
                events.Add(new TriggerEvent(first, second, false, at));
            }
        }
        return tested;
    }

    /// <summary>Whether an entry is a static solid of the bodies' search: enabled, solid, on no body.</summary>
    static bool StaticSolid(in SweepEntry e) => e.enabled && !e.trigger && e.body == 0;

    int BodyId(Rigidbody body)
    {
        if (body.id == 0) body.id = nextBodyId++;
        return body.id;
    }

    /// <summary>
    /// Takes the collider's box now for this step: the box it tests is the one around its whole
    /// move since the last step, from where that move began. A collider that stood still in the
    /// last step and stands still again has nothing to write. Returns whether it stood still
    /// through the step, so that taking its box again, unchanged, would leave everything as it is.
    /// </summary>
    bool Refresh(int slot, int position)
    {
        var now = BoxNow(slot);
        ref var m = ref boxes[slot];
        ref var e = ref entries[slot];
        if (m.hasLast && m.moveFrom == 0f && m.stepFrom == 0f &&
            SameBits(m.to, now) && SameBits(m.from, now) && SameBits(Box(e, position), now))
        {
            e.moved = !Same(m.from, now);
            return true;
        }
        var from = m.hasLast ? m.to : now;
        m.stepFrom = m.moveFrom;
        m.hasLast = true;
        m.moveFrom = 0f;
        return Fill(ref e, ref m, from, now, position);
    }

    /// <summary>
    /// The world box of the live collider in a slot now, from its node and its shape as last read:
    /// what its <see cref="Collider.ComputeBounds"/> gives, read without the collider.
    /// </summary>
    Aabb BoxNow(int slot) => shapes[slot].Bounds(nodes[slot]);

    /// <summary>The box again for a collider that moved on after it took its box in this step: its move still starts where it did.</summary>
    bool TakeBoxAgain(bool first, int slot, int position)
    {
        var now = BoxNow(slot);
        ref var m = ref boxes[slot];
        var from = first ? now : m.from;
        return Fill(ref entries[slot], ref m, from, now, position) && m.hasLast && m.moveFrom == 0f;
    }

    /// <summary>
    /// Writes a move from <paramref name="from"/> to <paramref name="now"/> into the collider's
    /// entry and move; returns whether the box stood still through the step (its move begun at the
    /// step's start), as far as the move tells.
    /// </summary>
    bool Fill(ref SweepEntry e, ref SweepBox m, in Aabb from, in Aabb now, int position)
    {
        var bounds = Aabb.Union(now, from);
        nearZ[position] = bounds.min.Z;
        e.minX = bounds.min.X;
        e.minY = bounds.min.Y;
        e.maxX = bounds.max.X;
        e.maxY = bounds.max.Y;
        e.maxZ = bounds.max.Z;
        e.moved = !Same(from, now);
        m.from = from;
        m.to = now;
        return m.stepFrom == 0f && SameBits(from, now) && SameBits(bounds, now);
    }

    /// <summary>
    /// Stable insertion sort by the near z of the box: cheap when the order is nearly kept from
    /// the last sort. It scans the packed near z and carries only the slots, each slot's place
    /// following it.
    /// When the entries it has to carry pass a few times their number (a level just loaded,
    /// its colliders joined in no order along z), it hands the rest to a sort by near z and
    /// place, which ends in the same order.
    /// </summary>
    void SortByNearZ(int count)
    {
        var keys = nearZ;
        var slotsInOrder = order;
        long budget = 8L * count + 1024;
        for (int i = 1; i < count; i++)
        {
            float z = keys[i];
            if (!(keys[i - 1] > z)) continue;
            int slot = slotsInOrder[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > z)
            {
                int moved = slotsInOrder[j];
                slotsInOrder[j + 1] = moved;
                keys[j + 1] = keys[j];
                positions[moved] = j + 1;
                j--;
            }
            slotsInOrder[j + 1] = slot;
            keys[j + 1] = z;
            positions[slot] = j + 1;
            budget -= i - 1 - j;
            if (budget >= 0) continue;
            if (SortByNearZAndPlace(count)) return;
            budget = long.MaxValue;
        }
    }

    /// <summary>
    /// Sorts the order by near z, ties by where they stand: what the insertion sort would end
    /// in, in n log n. False (nothing done) when a near z is not a number, which only the
    /// insertion sort places as it always has.
    /// </summary>
    bool SortByNearZAndPlace(int count)
    {
        if (sortKeys.Length < count) { sortKeys = new ulong[count]; sortPlaces = new int[count]; }
        if (sortedSlots.Length != order.Length) { sortedSlots = new int[order.Length]; sortedZ = new float[order.Length]; }
        for (int i = 0; i < count; i++)
        {
            float z = nearZ[i];
            if (float.IsNaN(z)) return false;
            sortKeys[i] = ((ulong)((uint)SortableBits(z) ^ 0x80000000u) << 32) | (uint)i;
            sortPlaces[i] = i;
        }
        Array.Sort(sortKeys, sortPlaces, 0, count);
        for (int i = 0; i < count; i++)
        {
            int from = sortPlaces[i];
            sortedSlots[i] = order[from];
            sortedZ[i] = nearZ[from];
            positions[order[from]] = i;
        }
        (order, sortedSlots) = (sortedSlots, order);
        (nearZ, sortedZ) = (sortedZ, nearZ);
        return true;
    }

    /// <summary>
    /// Whether two colliders whose boxes overlap touch in this step, and when (a share of the
    /// step): along their moves when either moved, else by their shapes, from the start.
    /// </summary>
    bool Touch(in SweepEntry ea, int i, in SweepEntry eb, int j, out float at)
    {
        bool aMoved = ea.moved, bMoved = eb.moved;
        if (aMoved || bMoved)
        {
            // The move of one that moved is read by its slot; one that stood still is where its entry's box is.
            Aabb a0, a1, b0, b1;
            float aFrom = 0f, bFrom = 0f;
            if (aMoved) { ref readonly var m = ref boxes[ea.slot]; a0 = m.from; a1 = m.to; aFrom = m.stepFrom; }
            else a0 = a1 = Box(ea, i);
            if (bMoved) { ref readonly var m = ref boxes[eb.slot]; b0 = m.from; b1 = m.to; bFrom = m.stepFrom; }
            else b0 = b1 = Box(eb, j);
            if (!Aabb.MeetOnTheWay(a0, a1, b0, b1, out at)) return false;
            // A move that began late in the step's time (a body switched on and sent off during
            // the frame) takes only the end of it.
            float from = MathF.Max(aFrom, bFrom);
            at = from + (1f - from) * at;
            return true;
        }
        at = 0f;
        // Boxes, and spheres that move with a body, touch when their boxes overlap, as these do.
        return (!ea.exact || ea.collider.Touches(Box(eb, j))) && (!eb.exact || eb.collider.Touches(Box(ea, i)));
    }

    /// <summary>The box an entry tests, around its move: the entry holds it but for the near z, which stands beside it.</summary>
    Aabb Box(in SweepEntry e, int position) =>
        new(new Vector3(e.minX, e.minY, nearZ[position]), new Vector3(e.maxX, e.maxY, e.maxZ));

    /// <summary>
    /// Tells each contact of the step whether it is new: the step's pairs sorted by their ids
    /// (a radix sort, digit by digit) and walked beside last step's, sorted alike, so both are read
    /// in order however many there are.
    /// </summary>
    void MarkEntries()
    {
        int n = events.Count;
        // Found as last step found them, pair for pair: every contact stays, and last step's
        // sorted pairs hold this step's too. A still end of the track, darts stuck in its chest
        // boxes, finds the same contacts step after step.
        bool same = n == previousCount && stepPairs.AsSpan(0, n).SequenceEqual(previousFound.AsSpan(0, n));
        (previousFound, stepPairs) = (stepPairs, previousFound);
        if (same) return;
        var found = previousFound; // this step's, as the sweep found them
        if (sortedPairs.Length < n)
        {
            int size = Math.Max(n, sortedPairs.Length * 2);
            sortedPairs = new ulong[size];
            sparePairs = new ulong[size];
            pairEvents = new int[size];
            spareEvents = new int[size];
            Array.Resize(ref previousPairs, size);
        }
        for (int i = 0; i < n; i++)
        {
            sortedPairs[i] = found[i];
            pairEvents[i] = i;
        }
        if (n <= SmallSort) SortPairsByInsertion(n);
        else SortPairsByRadix(n);
        for (int k = 0, p = 0; k < n; k++)
        {
            ulong pair = sortedPairs[k];
            while (p < previousCount && previousPairs[p] < pair) p++;
            if (p < previousCount && previousPairs[p] == pair) continue;
            int e = pairEvents[k];
            events[e] = events[e] with { enter = true };
        }
        (previousPairs, sortedPairs) = (sortedPairs, previousPairs);
        previousCount = n;
    }

    /// <summary>
    /// Up to this many, a step's contacts are sorted by inserting each in turn: a step holds a
    /// dozen or so, and the radix sort's passes over its 256 buckets cost more than that.
    /// Both sorts end in the same order.
    /// </summary>
    const int SmallSort = 48;

    void SortPairsByInsertion(int n)
    {
        var pairs = sortedPairs;
        var items = pairEvents;
        for (int i = 1; i < n; i++)
        {
            ulong pair = pairs[i];
            int item = items[i];
            int j = i - 1;
            while (j >= 0 && pairs[j] > pair)
            {
                pairs[j + 1] = pairs[j];
                items[j + 1] = items[j];
                j--;
            }
            pairs[j + 1] = pair;
            items[j + 1] = item;
        }
    }

    /// <summary>The widest digit of the radix sort of a step's pairs, in bits.</summary>
    const int PairDigitBits = 11;

    /// <summary>
    /// A radix sort of the step's pairs, digit by digit from the lowest. Every id in them is below
    /// the next id to give, so each half of a pair (the one id in the high 32 bits, the other in
    /// the low) needs only that many bits, sorted in digits of at most <see cref="PairDigitBits"/>:
    /// a track ten times as long, with ids three bits longer, takes as many passes.
    /// </summary>
    void SortPairsByRadix(int n)
    {
        int idBits = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)(nextId - 1)));
        int digits = (idBits + PairDigitBits - 1) / PairDigitBits;
        int width = (idBits + digits - 1) / digits;
        int buckets = 1 << width;
        ulong mask = (ulong)(buckets - 1);
        Span<int> starts = stackalloc int[(1 << PairDigitBits) + 1];
        starts = starts[..(buckets + 1)];
        for (int half = 0; half < 64; half += 32)
        for (int d = 0; d < digits && n > 1; d++)
        {
            int shift = half + d * width;
            starts.Clear();
            for (int i = 0; i < n; i++) starts[(int)((sortedPairs[i] >> shift) & mask) + 1]++;
            if (starts[(int)((sortedPairs[0] >> shift) & mask) + 1] == n) continue; // one digit for all
            for (int b = 1; b <= buckets; b++) starts[b] += starts[b - 1];
            for (int i = 0; i < n; i++)
            {
                ulong pair = sortedPairs[i];
                int at = starts[(int)((pair >> shift) & mask)]++;
                sparePairs[at] = pair;
                spareEvents[at] = pairEvents[i];
            }
            (sortedPairs, sparePairs) = (sparePairs, sortedPairs);
            (pairEvents, spareEvents) = (spareEvents, pairEvents);
        }
    }

    /// <summary>
    /// Puts the step's contacts in the order they happened along the moves, ties in the order
    /// the sweep found them: the order of adding each after every one that happened no later.
    /// </summary>
    void SortByTime(List<TriggerEvent> list)
    {
        int n = list.Count;
        if (n < 2) return;
        if (eventTimes.Length < n)
        {
            int size = Math.Max(n, eventTimes.Length * 2);
            eventTimes = new uint[size];
            eventOrder = new int[size];
            eventSpare = new int[size];
            eventItems = new TriggerEvent[size];
        }
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            float at = list[i].at;
            if (float.IsNaN(at)) { InsertInTimeOrder(list); return; }
            // The time's bits, made to sort as the numbers do.
            uint time = (uint)SortableBits(at) ^ 0x80000000u;
            if (i > 0 && time < eventTimes[i - 1]) inOrder = false;
            eventTimes[i] = time;
        }
        // Found in the order they happened already (contacts that stay all happen at the step's start).
        if (inOrder) return;
        for (int i = 0; i < n; i++)
        {
            eventOrder[i] = i;
            eventItems[i] = list[i];
        }
        if (n <= SmallSort) OrderByTimeByInsertion(n);
        else OrderByTimeByRadix(n);
        for (int i = 0; i < n; i++) list[i] = eventItems[eventOrder[i]];
        Array.Clear(eventItems, 0, n);
    }

    /// <summary>Inserting each contact after every one that happened no later keeps equal times in the order the sweep found them.</summary>
    void OrderByTimeByInsertion(int n)
    {
        var times = eventTimes;
        var ordered = eventOrder;
        for (int i = 1; i < n; i++)
        {
            int e = ordered[i];
            uint time = times[e];
            int j = i - 1;
            while (j >= 0 && times[ordered[j]] > time)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = e;
        }
    }

    void OrderByTimeByRadix(int n)
    {
        // A radix sort by the time's bytes, lowest first: each pass keeps the order of the one
        // before among equal bytes, so equal times stay in the order the sweep found them.
        Span<int> starts = stackalloc int[257];
        for (int shift = 0; shift < 32; shift += 8)
        {
            starts.Clear();
            for (int i = 0; i < n; i++) starts[(int)((eventTimes[i] >> shift) & 255) + 1]++;
            if (starts[(int)((eventTimes[0] >> shift) & 255) + 1] == n) continue; // one byte for all
            for (int b = 1; b < 257; b++) starts[b] += starts[b - 1];
            for (int i = 0; i < n; i++)
            {
                int e = eventOrder[i];
                eventSpare[starts[(int)((eventTimes[e] >> shift) & 255)]++] = e;
            }
            (eventOrder, eventSpare) = (eventSpare, eventOrder);
        }
    }

    static int SortableBits(float f)
    {
        if (f == 0f) return 0; // −0 and +0 are one time
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits >= 0 ? bits : bits ^ int.MaxValue;
    }

    /// <summary>
    /// The same order for a list with a time that is not a number, which no sort can place: each
    /// added in turn after every contact that happened no later.
    /// </summary>
    static void InsertInTimeOrder(List<TriggerEvent> list)
    {
        var found = list.ToArray();
        list.Clear();
        foreach (var e in found)
        {
            int i = list.Count;
            while (i > 0 && list[i - 1].at > e.at) i--;
            list.Insert(i, e);
        }
    }

    static bool Same(in Aabb x, in Aabb y) => x.min == y.min && x.max == y.max;

    static bool SameBits(in Aabb x, in Aabb y) => MathUtil.SameBits(x.min, y.min) && MathUtil.SameBits(x.max, y.max);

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
            // Only types that listen are called: a dart stuck in a chest box stays in it every
            // step to the end, and most of the components it touches have no such hook.
            var hooks = c.hooks;
            if (enter ? !hooks.triggerEnter : !hooks.triggerStay) continue;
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
        for (int i = 0; i < orderCount; i++)
        {
            int slot = order[i];
            if ((layerMask & layerBits[slot]) == 0) continue;
            var c = colliders[slot];
            if (c == null || !c.enabled) continue;
            if (c.TouchesSphere(centre, radius)) results.Add(c);
        }
        return results.Count;
    }
}
