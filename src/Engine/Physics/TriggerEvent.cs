namespace Fletch.Engine.Physics;

/// <summary>A contact found in a physics step, handed out after the step.</summary>
internal readonly record struct TriggerEvent(Collider a, Collider b, bool enter);
