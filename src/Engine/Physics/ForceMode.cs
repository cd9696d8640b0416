namespace Fletch.Engine.Physics;

/// <summary>How a force or torque added to a rigid body changes its velocity at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A push acting over the whole next step: Δv = F / mass × step.</summary>
    Force,

    /// <summary>A kick at once: Δv = F / mass.</summary>
    Impulse,

    /// <summary>A kick at once, whatever the mass: Δv = F.</summary>
    VelocityChange,

    /// <summary>A push over the whole next step, whatever the mass: Δv = F × step.</summary>
    Acceleration,
}
