using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Particles;

/// <summary>
/// One live particle. Its position and velocity are in world space, or in the emitter's own frame
/// (its node's position and rotation) when the emitter does not simulate in world space.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Edge length in world units.</summary>
    public float size;
    /// <summary>Seconds since emission, and the seconds it lives.</summary>
    public float age, lifetime;
    /// <summary>The colour it was emitted with, and its colour now (faded along its life).</summary>
    public Color startColor, color;
    /// <summary>Unit axis it turns about (a billboard turns in the screen plane instead).</summary>
    public Vector3 spinAxis;
    /// <summary>Degrees turned so far, and degrees per second.</summary>
    public float rotation, spin;

    /// <summary>Share of its life that has passed, 0 … 1.</summary>
    public readonly float normalizedAge => lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;

    /// <summary>Its turn as a rotation about its axis, in the frame its position is in.</summary>
    public readonly Quaternion orientation => Quaternion.CreateFromAxisAngle(spinAxis, rotation * MathUtil.Deg2Rad);
}
