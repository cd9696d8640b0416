namespace Fletch.Game.Autopilot;

/// <summary>
/// One dart every plan of a frame fires: one in flight at a fixed x, or one of the gun's coming
/// releases, at the plan's path at its time (sample k, share a of the way to the next) plus the
/// gun's offset; its targets are <see cref="PlanFrame.targets"/> [first, end).
/// </summary>
internal struct PlannedShot
{
    public bool released;
    public float x;
    public int k;
    public float a;
    public int first, end;
}
