namespace Fletch.Game.Autopilot;

/// <summary>An obstacle's contact steps, <see cref="PlanFrame.steps"/> [first, end), and how close the runner's x must come to the obstacle's to meet it; no steps when it cannot meet it within the horizon.</summary>
internal struct ContactWindow
{
    public int first, end;
    public float reach;
}
