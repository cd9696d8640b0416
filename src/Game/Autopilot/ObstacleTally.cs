namespace Fletch.Game.Autopilot;

/// <summary>
/// What the plans scored side by side do to one obstacle, a slot each: its hit points or balloons
/// left, when the darts break it, when the runner first meets it, when (breaking the rows) the
/// runner is sure to touch a chest box, and the darts a gate has taken. Kept together, so the
/// scoring's busiest loops read one obstacle's numbers from one place.
/// </summary>
internal struct ObstacleTally<T> where T : struct, IPlanSlots<T>
{
    public T hp, breakTime, contactTime;
    /// <summary>Breaking the rows: when the runner is sure to touch a chest box (its box well inside the chest's); infinity for anything else.</summary>
    public T sureTime;
    public T gateHits;
}
