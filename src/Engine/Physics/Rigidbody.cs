using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// A rigid body. Kinematic bodies are moved by their components and only take part in trigger
/// contacts; their colliders are swept from the last step's place to the current one.
/// </summary>
public sealed class Rigidbody : Fletch.Engine.Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public Vector3 velocity;
    public Vector3 angularVelocity;
}
