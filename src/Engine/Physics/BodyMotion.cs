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
    readonly List<Collider> solids = new();

    internal BodyMotion(PhysicsWorld world) => this.world = world;

    /// <summary>Room for this many solid colliders in a step's sweep.</summary>
    internal void EnsureRoom(int colliders) => solids.EnsureCapacity(colliders);

    /// <summary>Sub-steps for a frame of <paramref name="dt"/> seconds: equal ones, none longer than 1/60 s.</summary>
    internal static int SubSteps(float dt) => Math.Max(1, (int)MathF.Ceiling(dt / MaxSubStep - 1e-3f));

    /// <summary>Moves every dynamic body through <paramref name="dt"/> seconds; returns the pairs the sweep tested.</summary>
    internal int Step(Registry<Rigidbody> bodies, List<Collider> colliders, float dt)
    {
        bool any = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null) continue;
            b.candidates.Clear();
            b.moving = !b.isKinematic;
            if (b.isKinematic)
            {
                b.ClearForces();
                b.WakeUp();
                continue;
            }
            if (b.sleeping && Disturbed(b)) b.WakeUp();
            any = true;
        }
        if (!any) return 0;

        int tested = FindCandidates(colliders, dt);
        int steps = SubSteps(dt);
        float h = dt / steps;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == null || !b.moving) continue;
            if (b.sleeping)
            {
                if (Supported(b)) continue;
                b.WakeUp();
            }
            Move(b, steps, h);
            b.ClearForces();
        }
        return tested;
    }

    static bool Disturbed(Rigidbody b) =>
        b.velocity != Vector3.Zero || b.angularVelocity != Vector3.Zero ||
        b.useGravity != b.sleepGravity || b.node.Position != b.sleepPosition;

    static bool Solid(Collider c) => c.enabled && !c.isTrigger;

    int FindCandidates(List<Collider> colliders, float dt)
    {
        solids.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c == null || !Solid(c)) continue;
            if (c.body == null) c.reach = c.ComputeBounds();
            else if (c.body.moving) c.reach = Reach(c, c.body, dt);
            else continue;
            solids.Add(c);
        }

        // Insertion sort: the list comes in last step's order, which barely changes.
        for (int i = 1; i < solids.Count; i++)
        {
            var c = solids[i];
            float z = c.reach.min.Z;
            int j = i - 1;
            while (j >= 0 && solids[j].reach.min.Z > z) { solids[j + 1] = solids[j]; j--; }
            solids[j + 1] = c;
        }

        int tested = 0;
        for (int i = 0; i < solids.Count; i++)
        {
            var a = solids[i];
            bool aMoves = a.body != null;
            float maxZ = a.reach.max.Z;
            for (int j = i + 1; j < solids.Count; j++)
            {
                var b = solids[j];
                if (b.reach.min.Z > maxZ) break;
                if ((b.body != null) == aMoves) continue; // statics meet statics, bodies pass through bodies
                tested++;
                if (!a.reach.Overlaps(b.reach)) continue;
                if (aMoves) a.body.candidates.Add(new StaticCandidate(a, b));
                else b.body.candidates.Add(new StaticCandidate(b, a));
            }
        }
        return tested;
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

    static bool Supported(Rigidbody b)
    {
        var gap = new Vector3(SupportGap);
        for (int i = 0; i < b.candidates.Count; i++)
        {
            var (own, other) = b.candidates[i];
            var box = own.ComputeBounds();
            if (new Aabb(box.min - gap, box.max + gap).Overlaps(other.reach)) return true;
        }
        return false;
    }

    void Move(Rigidbody b, int steps, float h)
    {
        var node = b.node;
        var v = b.velocity;
        var w = b.angularVelocity;
        var pull = (b.useGravity ? world.gravity : Vector3.Zero) + b.acceleration;
        float keep = b.drag > 0f ? MathF.Exp(-b.drag * h) : 1f;
        float keepSpin = b.angularDrag > 0f ? MathF.Exp(-b.angularDrag * h) : 1f;
        bool touches = b.candidates.Count > 0;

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
            bool contact = Collide(b, h, ref v, out var rolling, out var rollNormal, out var resting);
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
    bool Collide(Rigidbody b, float h, ref Vector3 v, out SphereCollider rolling, out Vector3 rollNormal, out BoxCollider resting)
    {
        rolling = null;
        rollNormal = default;
        resting = null;
        bool contact = false;
        var node = b.node;
        var slip = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < b.candidates.Count; i++)
            {
                var (own, other) = b.candidates[i];
                if (!Touch(own, other.reach, out var n, out float depth)) continue;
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
