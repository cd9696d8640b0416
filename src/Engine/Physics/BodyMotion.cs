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

    readonly PhysicsWorld world;
    SolidEntry[] solids = new SolidEntry[64];
    int solidCount;
    StaticCandidate[] found = new StaticCandidate[64]; // in the order the sweep found them
    int[] foundBody = new int[64];
    int foundCount;
    StaticCandidate[] byBody = new StaticCandidate[64];
    int[] firstOf = new int[16], countOf = new int[16];

    internal BodyMotion(PhysicsWorld world) => this.world = world;

    /// <summary>Stopwatch ticks the last step's search for statics in reach took.</summary>
    internal long searchTicks;

    /// <summary>The statics a small body meets in one step: the track tiles under it and their neighbours.</summary>
    const int CandidateRoom = 8;

    /// <summary>
    /// Room for this many solid colliders in a step's sweep and for the statics in reach of this
    /// many bodies, so a busy step does not grow the arrays.
    /// </summary>
    internal void EnsureRoom(int colliders, int bodies)
    {
        if (solids.Length < colliders) solids = new SolidEntry[colliders];
        int candidates = bodies * CandidateRoom;
        if (found.Length < candidates)
        {
            Array.Resize(ref found, candidates);
            Array.Resize(ref foundBody, candidates);
        }
        if (byBody.Length < found.Length) byBody = new StaticCandidate[found.Length];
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

    /// <summary>Empties the solids of the search; the world's walk over its colliders hands them over in order.</summary>
    internal void BeginSearch(int colliders)
    {
        if (solids.Length < colliders) solids = new SolidEntry[Math.Max(colliders, solids.Length * 2)];
        solidCount = 0;
    }

    /// <summary>
    /// Takes an enabled solid collider into the search: a static with its box now, a collider of
    /// a dynamic body with the box of its reach over the step.
    /// </summary>
    internal void Consider(int slot, in Aabb box, int body) =>
        solids[solidCount++] = new SolidEntry { minZ = box.min.Z, maxZ = box.max.Z, box = box, slot = slot, body = body };

    /// <summary>
    /// Pairs each dynamic body's solid colliders with the statics in their reach, in the order the
    /// sweep finds them, gathered by body (<see cref="byBody"/> from <see cref="firstOf"/> for
    /// <see cref="countOf"/>, by the body's place in the registry); returns the pairs tested.
    /// </summary>
    int FindCandidates(int bodyCount)
    {
        long begin = Stopwatch.GetTimestamp();
        int count = solidCount;
        foundCount = 0;

        // Insertion sort: the list comes in last step's order, which barely changes.
        for (int i = 1; i < count; i++)
        {
            float z = solids[i].minZ;
            if (!(solids[i - 1].minZ > z)) continue;
            var e = solids[i];
            int j = i - 1;
            while (j >= 0 && solids[j].minZ > z) { solids[j + 1] = solids[j]; j--; }
            solids[j + 1] = e;
        }

        int tested = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var ea = ref solids[i];
            bool aMoves = ea.body >= 0;
            float maxZ = ea.maxZ;
            for (int j = i + 1; j < count; j++)
            {
                ref readonly var eb = ref solids[j];
                if (eb.minZ > maxZ) break;
                if ((eb.body >= 0) == aMoves) continue; // statics meet statics, bodies pass through bodies
                tested++;
                if (!ea.box.Overlaps(eb.box)) continue;
                if (aMoves) Found(ea.body, new StaticCandidate(world.At(ea.slot), eb.box));
                else Found(eb.body, new StaticCandidate(world.At(eb.slot), ea.box));
            }
        }

        // Gathered by body, each body's in the order found.
        if (firstOf.Length < bodyCount) { firstOf = new int[bodyCount * 2]; countOf = new int[bodyCount * 2]; }
        Array.Clear(countOf, 0, bodyCount);
        for (int k = 0; k < foundCount; k++) countOf[foundBody[k]]++;
        for (int b = 0, start = 0; b < bodyCount; b++) { firstOf[b] = start; start += countOf[b]; }
        if (byBody.Length < foundCount) byBody = new StaticCandidate[found.Length];
        Array.Clear(countOf, 0, bodyCount);
        for (int k = 0; k < foundCount; k++)
        {
            int b = foundBody[k];
            byBody[firstOf[b] + countOf[b]++] = found[k];
        }
        Array.Clear(found, 0, foundCount);
        searchTicks = Stopwatch.GetTimestamp() - begin;
        return tested;
    }

    void Found(int body, in StaticCandidate candidate)
    {
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, foundCount * 2);
            Array.Resize(ref foundBody, foundCount * 2);
        }
        foundBody[foundCount] = body;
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
