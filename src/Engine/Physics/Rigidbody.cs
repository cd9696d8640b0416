using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// A rigid body. A dynamic body is moved by the physics step: gravity, drag, the forces added
/// since the last step, and contacts with the static solid colliders of the track; once it has
/// rested on a contact for a while it sleeps until something wakes it. A kinematic body is moved
/// by its components, ignores forces and only takes part in trigger contacts. The colliders of a
/// body sit on its object or its children and move with it. Velocities are in world space,
/// <see cref="angularVelocity"/> in radians per second about the world axes.
/// </summary>
public sealed class Rigidbody : Component, IValidated
{
    [Range(0, 1000000)] public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    [Range(-Limits.Speed, Limits.Speed)] public Vector3 velocity;

    /// <summary>Radians per second about the world axes.</summary>
    [Range(-1000, 1000)] public Vector3 angularVelocity;

    /// <summary>Per-second damping of the velocity: with nothing else acting, speed falls by e^(−drag) each second.</summary>
    [Range(0, 1000)] public float drag;

    /// <summary>Per-second damping of the angular velocity, as <see cref="drag"/>.</summary>
    [Range(0, 1000)] public float angularDrag;

    // What the forces added since the last step do to it: a change of velocity per second of the
    // step (force, acceleration) and one at once (impulse, velocity change); the same for turning.
    internal Vector3 acceleration, impulse, angularAcceleration, angularImpulse;

    internal readonly List<Collider> colliders = new();

    internal int id;           // given by the physics world when its sweep first meets the body (0: not yet)
    internal bool sleeping;
    internal bool moving;      // dynamic in the current step, asleep or not
    internal float restTime;   // seconds at rest on a contact so far
    internal Vector3 sleepPosition; // where it fell asleep: a move by a component wakes it
    internal bool sleepGravity;

    /// <summary>True while the body rests and the physics step leaves it alone.</summary>
    public bool isSleeping => sleeping;

    /// <summary>Makes a sleeping body move again from the next step.</summary>
    public void WakeUp()
    {
        sleeping = false;
        restTime = 0f;
    }

    /// <summary>Adds a force for the next step. Forces add up until that step; a kinematic body drops them.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: acceleration += force / SafeMass; break;
            case ForceMode.Acceleration: acceleration += force; break;
            case ForceMode.Impulse: impulse += force / SafeMass; break;
            case ForceMode.VelocityChange: impulse += force; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Adds a torque about the world axes for the next step, with the same modes as
    /// <see cref="AddForce"/> and the mass standing for the body's inertia (Δω = torque / mass × step).
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: angularAcceleration += torque / SafeMass; break;
            case ForceMode.Acceleration: angularAcceleration += torque; break;
            case ForceMode.Impulse: angularImpulse += torque / SafeMass; break;
            case ForceMode.VelocityChange: angularImpulse += torque; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from an explosion: along the line from the explosion through the
    /// body's centre, with the explosion seen <paramref name="upwardsModifier"/> units lower so
    /// the push lifts; full strength at the centre (straight up there), falling off linearly with
    /// the distance to nothing at <paramref name="explosionRadius"/> and beyond.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !(explosionRadius > 0f)) return;
        var centre = node.Position;
        float distance = Vector3.Distance(centre, explosionPosition);
        if (distance >= explosionRadius) return;
        var away = centre - new Vector3(explosionPosition.X, explosionPosition.Y - upwardsModifier, explosionPosition.Z);
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * (1f - distance / explosionRadius)), mode);
    }

    /// <summary>
    /// Makes where the body's colliders stand now the start of their move into the next physics
    /// step, so that step sweeps them from here to wherever they are then: for a body switched on
    /// in this frame (the step would otherwise see it only where it ends up) that moves on at once.
    /// <paramref name="from"/> is the share of the frame's time at which that move starts (0 at the
    /// frame's start, up to 1), so the contacts along it are handed out at their time in the step.
    /// </summary>
    public void SweepFromHere(float from = 0f)
    {
        from = Math.Clamp(from, 0f, 1f);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.live) continue;
            scene.physics.StartMoveHere(c, c.ComputeBounds(), from);
            c.Changed();
        }
    }

    float SafeMass => mass > 1e-6f ? mass : 1e-6f;

    /// <summary>Room for the colliders on its object and below.</summary>
    protected internal override void OnPrepare()
    {
        var own = new List<Collider>();
        sceneObject.GetComponentsInChildren(own, includeInactive: true);
        colliders.EnsureCapacity(own.Count);
    }

    internal void ClearForces()
    {
        acceleration = impulse = angularAcceleration = angularImpulse = Vector3.Zero;
    }

    internal override void Attach()
    {
        WakeUp();
        scene.physics.AddBody(this);
    }

    internal override void Detach()
    {
        ClearForces();
        WakeUp();
        scene.physics.RemoveBody(this);
    }

    public void Validate(Action<string, string> report)
    {
        if (!(mass > 0f)) report(nameof(mass), "must be more than 0");
        if (!(drag >= 0f)) report(nameof(drag), "must be 0 or more");
        if (!(angularDrag >= 0f)) report(nameof(angularDrag), "must be 0 or more");
    }
}
