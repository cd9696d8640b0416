namespace Fletch.Engine.Physics;

/// <summary>A contact found in a physics step, handed out after the step; <c>at</c> is when in the step the two first met (0 to 1).</summary>
internal readonly record struct TriggerEvent(Collider a, Collider b, bool enter, float at);
