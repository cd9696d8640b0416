namespace Fletch.Game.Autopilot;

/// <summary>
/// One thing ahead on the track as the bot sees it in a frame: its world box, how it slides, and
/// what it is worth (hit points or balloons left, a gate's rate, a year gate's years).
/// </summary>
internal struct Obstacle
{
    public ObstacleKind kind;
    /// <summary>A chest box of the end area: running into it ends the level.</summary>
    public bool chest;
    /// <summary>A chest box's line, counted from the first; and whether a box of that line is broken already.</summary>
    public int line;
    public bool lineBroken;
    /// <summary>Centre x of its box now, and half its width.</summary>
    public float x, halfWidth;
    public float minY, maxY, minZ, maxZ;
    /// <summary>Slides from side to side between ±slideBound at slideSpeed, now towards dir.</summary>
    public bool moving;
    public float slideSpeed, slideBound;
    public int dir;
    /// <summary>Box centre x minus the node's x, so the slide rule can run on the node's x.</summary>
    public float boxOffset;
    /// <summary>Board: hit points left; balloons: balloons left; gate: rate; year gate: years.</summary>
    public float strength;
    /// <summary>Gate: true for the fire-rate kind, false for range (or a kind that does nothing).</summary>
    public bool rateKind;
    public bool rangeKind;
    public float maxRate;
    /// <summary>Year gate: its row; the runner takes one gate per row.</summary>
    public object row;
    /// <summary>The component it was read from, so a plan can follow the same thing from frame to frame.</summary>
    public object source;
}
