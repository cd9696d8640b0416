using System.Diagnostics;
using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// Moves the dynamic bodies through one physics step, cut into equal sub-steps of at most 1/60 s.
/// First a sort-and-sweep along z over the solid colliders pairs each dynamic body's colliders
/// with the static ones within its reach over the whole step (a box around a sphere about the
/// body that holds every place its motion can take it), so the sub-steps test only those pairs.
/// Each sub-step adds gravity and the forces, damps, moves and turns the body, then pushes it out
/// of the statics it went into — faces looking up first, then the rest — keeping a little of the
/// speed into the contact (none when slow) and taking speed along it away in proportion to the
/// push (Coulomb friction), the move corrected to the speed that is left. A sphere on a support
/// rolls; a box on one loses its spin and tips onto its nearest face. A body that has rested on a
/// contact for a while sleeps until a force, a written velocity, a switch of gravity or kinematic,
/// a move by a component or the loss of its support wakes it. Dynamic bodies do not collide with
/// each other.
/// </summary>
internal sealed class BodyMotion
{
    const float MaxSubStep = 1f / 60f;
    const float ReachMargin = 0.1f;   // beyond the motion bound, for the pushes out of contacts
    const float SupportGap = 0.01f;   // a sleeping body is held by a static this close
    const float SupportNormalY = 0.7f; // contacts facing up within about 45° hold a body up
    const float FlatNormalY = 0.999f;  // a face looking up: resolved before the rest
    const float ContactSpinDamping = 10f; // per second, for a box on a support
    const float TipRate = 10f;        // per second: share of its tilt a box on a support drops
    const float SettledTilt = 0.01f;  // radians
    const float SleepSpin = 0.1f;     // radians per second

    const float LongStatic = 8f;      // along z: a static this long is met from its own near end, not looked for behind a reach

    readonly PhysicsWorld world;
    // The static solids by near z, kept from step to step until one changes.
    int staticCount;
    int[] staticSlot = new int[64];
    Aabb[] staticBox = new Aabb[64];
    float[] staticZ = new float[64];
    bool[] staticLong = new bool[64];
    Aabb[] staticSorted = new Aabb[64];
    int[] sortPlaces = new int[64];
    int[] longStatics = new int[16];
    int longCount;
    float shortLength;                 // the longest static along z that is not long
    bool staticsChanged = true;
    // The reaches of this step, by rank; their slots in that order for the next step.
    ReachEntry[] reaches = new ReachEntry[64];
    int reachCount;
    int[] reachSlots = new int[64];
    int reachSlotCount;
    int[] newReach = new int[16];
    int newReachCount;
    StaticCandidate[] found = new StaticCandidate[64]; // in the order the search found them
    int[] foundBody = new int[64];
    ulong[] foundFirst = new ulong[64], foundSecond = new ulong[64]; // the ranks of the pair, first and second
    int foundCount;
    StaticCandidate[] byBody = new StaticCandidate[64];
    ulong[] byFirst = new ulong[64], bySecond = new ulong[64];
    int[] firstOf = new int[16], countOf = new int[16];

    internal BodyMotion(PhysicsWorld world)
    {
        this.world = world;
        // The sort of the statics by near z makes its helper on its first use: here, at load, not in play.
        Array.Sort(staticZ, sortPlaces, 0, 2);
    }

    /// <summary>Stopwatch ticks the last step's search for statics in reach took.</summary>
    internal long searchTicks;
    internal bool timed; // whether the search is timed (searchTicks), for benches

    /// <summary>The statics a small body meets in one step: the track tiles under it and their neighbours.</summary>
    const int CandidateRoom = 8;

    /// <summary>
    /// Room for this many solid colliders in a step's sweep and for the statics in reach of this
    /// many bodies, so a busy step does not grow the arrays.
    /// </summary>
    internal void EnsureRoom(int colliders, int bodies)
    {
        if (staticSlot.Length < colliders)
        {
            Array.Resize(ref staticSlot, colliders);
            Array.Resize(ref staticBox, colliders);
            staticZ = new float[colliders];
            staticLong = new bool[colliders];
            staticSorted = new Aabb[colliders];
            sortPlaces = new int[colliders];
        }
        if (longStatics.Length < colliders) Array.Resize(ref longStatics, colliders);
        if (reaches.Length < colliders) reaches = new ReachEntry[colliders];
        if (reachSlots.Length < colliders) Array.Resize(ref reachSlots, colliders);
        if (newReach.Length < colliders) Array.Resize(ref newReach, colliders);
        int candidates = bodies * CandidateRoom;
        if (found.Length < candidates)
        {
            Array.Resize(ref found, candidates);
            Array.Resize(ref foundBody, candidates);
            Array.Resize(ref foundFirst, candidates);
            Array.Resize(ref foundSecond, candidates);
        }
        if (byBody.Length < found.Length) { byBody = new StaticCandidate[found.Length]; byFirst = new ulong[found.Length]; bySecond = new ulong[found.Length]; }
        if (firstOf.Length < bodies) { firstOf = new int[bodies]; countOf = new int[bodies]; }
    }

    /// <summary>Sub-steps for a frame of <paramref name="dt"/> seconds: equal ones, none longer than 1/60 s.</summary>
    internal static int SubSteps(float dt) => Math.Max(1, (int)MathF.Ceiling(dt / MaxSubStep - 1e-3f));

    /// <summary>
    /// Readies the bodies for a step of <paramref name="dt"/> seconds: a kinematic body drops its
    /// forces, a disturbed sleeper wakes, and each solid collider of a dynamic body hands the
    /// world the box of its reach (<see cref="PhysicsWorld.SetReach"/>). False when no body is dynamic.
    /// </summary>
    internal bool Prepare(Registry<Rigidbody> bodies, float dt)
    {
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            b.moving = !b.isKinematic;
            if (b.isKinematic)
            {
                b.ClearForces();
                b.WakeUp();
                continue;
            }
            if (b.sleeping && Disturbed(b)) b.WakeUp();
            any = true;
            for (int k = 0; k < b.colliders.Count; k++)
            {
                var c = b.colliders[k];
                if (Solid(c)) world.SetReach(c, Reach(c, b, dt), i);
            }
        }
        return any;
    }

    /// <summary>Moves every dynamic body through <paramref name="dt"/> seconds; returns the pairs the sweep tested.</summary>
    internal int Step(Registry<Rigidbody> bodies, float dt)
    {
        int tested = FindCandidates(bodies.Count);
        int steps = SubSteps(dt);
        float h = dt / steps;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null || !b.moving) continue;
            var candidates = new ReadOnlySpan<StaticCandidate>(byBody, firstOf[i], countOf[i]);
            if (b.sleeping)
            {
                if (Supported(candidates)) continue;
                b.WakeUp();
            }
            Move(b, candidates, steps, h);
            b.ClearForces();
            world.BodyMoved(b);
        }
        return tested;
    }

    static bool Disturbed(Rigidbody b) =>
        b.velocity != Vector3.Zero || b.angularVelocity != Vector3.Zero ||
        b.useGravity != b.sleepGravity || b.node.Position != b.sleepPosition;

    static bool Solid(Collider c) => c.enabled && !c.isTrigger;

    /// <summary>A static solid collider joined, left, moved or changed: the statics of the search are gathered again before the next one.</summary>
    internal void StaticsChanged() => staticsChanged = true;

    /// <summary>A solid collider of a dynamic body has a reach in this step for the first time since it was last searched with.</summary>
    internal void NewReach(int slot)
    {
        if (newReachCount == newReach.Length) Array.Resize(ref newReach, newReachCount * 2);
        newReach[newReachCount++] = slot;
    }

    /// <summary>
    /// Where a solid stands in the order of the bodies' sweep along z: by its near z, ties by its
    /// place in the world's order, as one number that sorts so (a near z that is not a number
    /// sorts last).
    /// </summary>
    internal static ulong Rank(float minZ, int place)
    {
        uint bits;
        if (float.IsNaN(minZ)) bits = uint.MaxValue;
        else
        {
            bits = (uint)BitConverter.SingleToInt32Bits(minZ == 0f ? 0f : minZ); // −0 and +0 tie
            bits = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        }
        return ((ulong)bits << 32) | (uint)place;
    }

    /// <summary>
    /// The static solids (enabled, solid, on no body) sorted by near z, gathered again only after
    /// one of them changed; those longer than <see cref="LongStatic"/> along z listed apart, and
    /// the length of the longest of the others.
    /// </summary>
    void GatherStatics()
    {
        staticsChanged = false;
        staticCount = world.StaticSolids(ref staticSlot, ref staticBox);
        if (staticZ.Length < staticCount) staticZ = new float[staticCount * 2];
        if (staticLong.Length < staticCount) staticLong = new bool[staticCount * 2];
        if (staticSorted.Length < staticCount) staticSorted = new Aabb[staticCount * 2];
        if (sortPlaces.Length < staticCount) sortPlaces = new int[staticCount * 2];
        for (int i = 0; i < staticCount; i++) staticZ[i] = staticBox[i].min.Z;
        // A box whose near z is not a number meets nothing: it sorts last, past every scan.
        for (int i = 0; i < staticCount; i++) if (float.IsNaN(staticZ[i])) staticZ[i] = float.PositiveInfinity;
        for (int i = 0; i < staticCount; i++) sortPlaces[i] = i;
        Array.Sort(staticZ, sortPlaces, 0, staticCount);
        for (int i = 0; i < staticCount; i++) staticSorted[i] = staticBox[sortPlaces[i]];
        (staticBox, staticSorted) = (staticSorted, staticBox);
        for (int i = 0; i < staticCount; i++) sortPlaces[i] = staticSlot[sortPlaces[i]];
        (staticSlot, sortPlaces) = (sortPlaces, staticSlot);
        longCount = 0;
        shortLength = 0f;
        for (int i = 0; i < staticCount; i++)
        {
            float length = staticBox[i].max.Z - staticBox[i].min.Z;
            staticLong[i] = !(length <= LongStatic);
            if (staticLong[i])
            {
                if (longCount == longStatics.Length) Array.Resize(ref longStatics, longCount * 2);
                longStatics[longCount++] = i;
            }
            else if (length > shortLength) shortLength = length;
        }
    }

    /// <summary>
    /// The reaches of this step, in the order of the last search, newcomers after them, sorted by
    /// rank (an insertion sort: the order barely changes from one step to the next).
    /// </summary>
    void GatherReaches()
    {
        int total = reachSlotCount + newReachCount;
        if (reaches.Length < total) reaches = new ReachEntry[Math.Max(total, reaches.Length * 2)];
        if (reachSlots.Length < total) Array.Resize(ref reachSlots, Math.Max(total, reachSlots.Length * 2));
        Array.Copy(newReach, 0, reachSlots, reachSlotCount, newReachCount);
        newReachCount = 0;
        reachCount = 0;
        for (int k = 0; k < total; k++)
        {
            int slot = reachSlots[k];
            if (!world.ReachOf(slot, out var box, out int body, out int place)) continue;
            reaches[reachCount++] = new ReachEntry { box = box, slot = slot, body = body, rank = Rank(box.min.Z, place) };
        }
        for (int i = 1; i < reachCount; i++)
        {
            ulong rank = reaches[i].rank;
            if (reaches[i - 1].rank <= rank) continue;
            var e = reaches[i];
            int j = i - 1;
            while (j >= 0 && reaches[j].rank > rank) { reaches[j + 1] = reaches[j]; j--; }
            reaches[j + 1] = e;
        }
        for (int i = 0; i < reachCount; i++) reachSlots[i] = reaches[i].slot;
        reachSlotCount = reachCount;
    }

    /// <summary>
    /// Pairs each dynamic body's solid colliders with the statics in their reach, gathered by body
    /// (<see cref="byBody"/> from <see cref="firstOf"/> for <see cref="countOf"/>, by the body's
    /// place in the registry), each body's in the order a sweep along z over all solids, sorted
    /// by rank, finds them (pair by pair, the one standing first, then the other); returns the
    /// pairs tested. The statics stay sorted from step to step; each reach looks at the statics
    /// from a short static's length behind its near z to its far z, and each long static at the
    /// reaches that start along it.
    /// </summary>
    int FindCandidates(int bodyCount)
    {
        long begin = timed ? Stopwatch.GetTimestamp() : 0;
        if (staticsChanged) GatherStatics();
        GatherReaches();
        foundCount = 0;

        int tested = 0;
        int first = 0; // the first static within a short static's length behind the reach
        float behind = shortLength * 1.0001f + 1e-4f;
        for (int a = 0; a < reachCount; a++)
        {
            ref readonly var r = ref reaches[a];
            float minZ = r.box.min.Z, maxZ = r.box.max.Z;
            float from = minZ - behind - MathF.Abs(minZ) * 1e-6f;
            while (first < staticCount && staticZ[first] < from) first++;
            for (int k = first; k < staticCount && staticZ[k] <= maxZ; k++)
            {
                ref readonly var box = ref staticBox[k];
                ulong rank = Rank(staticZ[k], world.PlaceOf(staticSlot[k]));
                if (rank < r.rank)
                {
                    // The static stands first: the pair is the reach's when it reaches back into the static.
                    if (staticLong[k] || !(minZ <= box.max.Z)) continue;
                    tested++;
                    if (box.Overlaps(r.box)) Found(r.body, new StaticCandidate(world.At(r.slot), box), rank, r.rank);
                }
                else
                {
                    tested++;
                    if (r.box.Overlaps(box)) Found(r.body, new StaticCandidate(world.At(r.slot), box), r.rank, rank);
                }
            }
        }
        // A long static standing first meets the reaches that start along it.
        for (int l = 0, next = 0; l < longCount; l++)
        {
            int k = longStatics[l];
            ref readonly var box = ref staticBox[k];
            ulong rank = Rank(staticZ[k], world.PlaceOf(staticSlot[k]));
            while (next < reachCount && reaches[next].rank < rank) next++;
            for (int a = next; a < reachCount && reaches[a].box.min.Z <= box.max.Z; a++)
            {
                ref readonly var r = ref reaches[a];
                if (r.rank < rank) continue;
                tested++;
                if (box.Overlaps(r.box)) Found(r.body, new StaticCandidate(world.At(r.slot), box), rank, r.rank);
            }
        }

        // Gathered by body, each body's in the order of the sweep: by the rank of the pair's first, then its second.
        if (firstOf.Length < bodyCount) { firstOf = new int[bodyCount * 2]; countOf = new int[bodyCount * 2]; }
        Array.Clear(countOf, 0, bodyCount);
        for (int k = 0; k < foundCount; k++) countOf[foundBody[k]]++;
        for (int b = 0, start = 0; b < bodyCount; b++) { firstOf[b] = start; start += countOf[b]; }
        if (byBody.Length < foundCount) { byBody = new StaticCandidate[found.Length]; byFirst = new ulong[found.Length]; bySecond = new ulong[found.Length]; }
        Array.Clear(countOf, 0, bodyCount);
        for (int k = 0; k < foundCount; k++)
        {
            int b = foundBody[k];
            int at = firstOf[b] + countOf[b]++;
            byBody[at] = found[k];
            byFirst[at] = foundFirst[k];
            bySecond[at] = foundSecond[k];
        }
        for (int b = 0; b < bodyCount; b++) if (countOf[b] > 1) SortBySweep(firstOf[b], countOf[b]);
        Array.Clear(found, 0, foundCount);
        searchTicks = timed ? Stopwatch.GetTimestamp() - begin : 0;
        return tested;
    }

    /// <summary>Insertion sort of one body's candidates by the ranks of their pairs: a few, nearly in order.</summary>
    void SortBySweep(int start, int count)
    {
        int end = start + count;
        for (int i = start + 1; i < end; i++)
        {
            ulong f = byFirst[i], s = bySecond[i];
            int j = i - 1;
            if (byFirst[j] < f || (byFirst[j] == f && bySecond[j] <= s)) continue;
            var c = byBody[i];
            while (j >= start && (byFirst[j] > f || (byFirst[j] == f && bySecond[j] > s)))
            {
                byBody[j + 1] = byBody[j];
                byFirst[j + 1] = byFirst[j];
                bySecond[j + 1] = bySecond[j];
                j--;
            }
            byBody[j + 1] = c;
            byFirst[j + 1] = f;
            bySecond[j + 1] = s;
        }
    }

    void Found(int body, in StaticCandidate candidate, ulong firstRank, ulong secondRank)
    {
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, foundCount * 2);
            Array.Resize(ref foundBody, foundCount * 2);
            Array.Resize(ref foundFirst, foundCount * 2);
            Array.Resize(ref foundSecond, foundCount * 2);
        }
        foundBody[foundCount] = body;
        foundFirst[foundCount] = firstRank;
        foundSecond[foundCount] = secondRank;
        found[foundCount++] = candidate;
    }

    /// <summary>A box about the sphere around the body's centre that holds the collider wherever it moves or turns in this step.</summary>
    Aabb Reach(Collider c, Rigidbody b, float dt)
    {
        var box = c.ComputeBounds();
        var pivot = b.node.Position;
        float gravity = b.useGravity ? world.gravity.Length() : 0f;
        float speed = b.velocity.Length() + b.impulse.Length() + (b.acceleration.Length() + gravity) * dt;
        float r = Vector3.Distance(box.center, pivot) + (box.size * 0.5f).Length() + speed * dt + ReachMargin;
        var e = new Vector3(r);
        return new Aabb(pivot - e, pivot + e);
    }

    static bool Supported(ReadOnlySpan<StaticCandidate> candidates)
    {
        var gap = new Vector3(SupportGap);
        for (int i = 0; i < candidates.Length; i++)
        {
            var (own, solid) = candidates[i];
            var box = own.ComputeBounds();
            if (new Aabb(box.min - gap, box.max + gap).Overlaps(solid)) return true;
        }
        return false;
    }

    void Move(Rigidbody b, ReadOnlySpan<StaticCandidate> candidates, int steps, float h)
    {
        var node = b.node;
        var v = b.velocity;
        var w = b.angularVelocity;
        var pull = (b.useGravity ? world.gravity : Vector3.Zero) + b.acceleration;
        float keep = b.drag > 0f ? MathF.Exp(-b.drag * h) : 1f;
        float keepSpin = b.angularDrag > 0f ? MathF.Exp(-b.angularDrag * h) : 1f;
        bool touches = candidates.Length > 0;

        for (int s = 0; s < steps; s++)
        {
            v += pull * h;
            w += b.angularAcceleration * h;
            if (s == 0) { v += b.impulse; w += b.angularImpulse; }
            v *= keep;
            w *= keepSpin;

            if (touches)
                for (int i = 0; i < b.colliders.Count; i++)
                    if (Solid(b.colliders[i])) b.colliders[i].stepStart = b.colliders[i].ComputeBounds();

            node.Position += v * h;
            float spin = w.Length();
            if (spin > 0f) node.Rotation = Quaternion.CreateFromAxisAngle(w / spin, spin * h) * node.Rotation;

            if (!touches) { b.restTime = 0f; continue; }
            bool contact = Collide(b, candidates, h, ref v, out var rolling, out var rollNormal, out var resting);
            float tilt = 0f;
            if (rolling != null) w = Vector3.Cross(rollNormal, v) / MathF.Max(rolling.WorldRadius, 1e-4f);
            else if (resting != null)
            {
                w *= MathF.Exp(-ContactSpinDamping * h);
                tilt = TipOver(b, resting, h);
            }

            float sleepSpeed = world.sleepSpeed;
            if (contact && v.LengthSquared() < sleepSpeed * sleepSpeed && w.LengthSquared() < SleepSpin * SleepSpin && tilt < SettledTilt)
                b.restTime += h;
            else b.restTime = 0f;
            if (b.restTime >= world.sleepDelay)
            {
                v = w = Vector3.Zero;
                b.sleeping = true;
                b.sleepPosition = node.Position;
                b.sleepGravity = b.useGravity;
                break;
            }
        }
        b.velocity = v;
        b.angularVelocity = w;
    }

    /// <summary>
    /// Pushes the body out of the statics it went into in this sub-step: contacts with faces
    /// that look straight up first, so the seams between track tiles never catch it, then the
    /// rest. Friction found here is taken back out of the move just made, so a push weaker than
    /// friction does not creep. Returns whether it touched any; names the sphere it rolls on or
    /// the box it rests on.
    /// </summary>
    bool Collide(Rigidbody b, ReadOnlySpan<StaticCandidate> candidates, float h, ref Vector3 v, out SphereCollider rolling, out Vector3 rollNormal, out BoxCollider resting)
    {
        rolling = null;
        rollNormal = default;
        resting = null;
        bool contact = false;
        var node = b.node;
        var slip = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < candidates.Length; i++)
            {
                var (own, solid) = candidates[i];
                if (!Touch(own, solid, out var n, out float depth)) continue;
                if (pass == 0 && n.Y < FlatNormalY) continue;
                if (depth > 0f) node.Position += n * depth;
                slip += Respond(ref v, n);
                contact = true;
                if (n.Y < SupportNormalY) continue;
                if (own is SphereCollider sphere) { rolling = sphere; rollNormal = n; }
                else if (own is BoxCollider box) resting = box;
            }
        }
        if (slip != Vector3.Zero) node.Position += slip * h;
        return contact;
    }

    static bool Touch(Collider own, in Aabb solid, out Vector3 normal, out float depth)
    {
        if (own is SphereCollider s)
            return StaticContact.Sphere(own.stepStart.center, s.WorldCenter, s.WorldRadius, solid, out normal, out depth);
        return StaticContact.Box(own.stepStart, own.ComputeBounds(), solid, out normal, out depth);
    }

    /// <summary>
    /// Keeps some of the speed into the contact, none when slow; friction takes speed along it in
    /// proportion. Returns the change of velocity along the contact.
    /// </summary>
    Vector3 Respond(ref Vector3 v, Vector3 n)
    {
        float into = Vector3.Dot(v, n);
        if (into >= 0f) return Vector3.Zero;
        float back = -into > world.bounceThreshold ? -into * world.restitution : 0f;
        float change = back - into;
        var along = v - n * into;
        float slide = along.Length();
        float left = MathF.Max(0f, slide - world.friction * change);
        var kept = slide > 0f ? along * (left / slide) : Vector3.Zero;
        v = n * back + kept;
        return kept - along;
    }

    /// <summary>Turns the body a share of the way onto the face of <paramref name="box"/> nearest to facing down; returns the tilt left.</summary>
    static float TipOver(Rigidbody b, BoxCollider box, float h)
    {
        var rot = box.node.Rotation;
        var x = Vector3.Transform(Vector3.UnitX, rot);
        var y = Vector3.Transform(Vector3.UnitY, rot);
        var z = Vector3.Transform(Vector3.UnitZ, rot);
        var face = MathF.Abs(x.Y) >= MathF.Abs(y.Y) && MathF.Abs(x.Y) >= MathF.Abs(z.Y) ? x
            : MathF.Abs(y.Y) >= MathF.Abs(z.Y) ? y : z;
        if (face.Y > 0f) face = -face;
        var axis = Vector3.Cross(face, -Vector3.UnitY);
        float sin = axis.Length();
        float tilt = MathF.Atan2(sin, -face.Y);
        if (tilt < 1e-4f || sin < 1e-6f) return 0f;
        float turn = tilt * MathF.Min(1f, TipRate * h);
        b.node.Rotation = Quaternion.CreateFromAxisAngle(axis / sin, turn) * b.node.Rotation;
        return tilt - turn;
    }
}
