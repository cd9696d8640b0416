using Fletch.Engine;

namespace Fletch.Game.Targets;

/// <summary>
/// What the end area and the bot know of a target on the track without knowing its component:
/// its kind and place, whether it stands in the runner's way now, what it is worth, how it
/// slides, and whether it is a chest box of the end area.
/// </summary>
internal interface ITarget
{
    TargetKind kind { get; }

    /// <summary>Where it stands: the node of the target's own object.</summary>
    Node node { get; }

    /// <summary>Darts break it and running into it knocks the runner back: a board or a balloon cluster.</summary>
    bool breakable => kind is TargetKind.Board or TargetKind.Balloons;

    /// <summary>False while the runner cannot meet it: a year gate not yet open, a cluster with no balloon left.</summary>
    bool standing { get; }

    /// <summary>Board: hit points left, never below 0; cluster: balloons left; multiplier gate: its rate; year gate: its years.</summary>
    float strength { get; }

    /// <summary>The most of its strength that takes effect: a multiplier gate's highest rate; infinity for the others.</summary>
    float strengthCap { get; }

    /// <summary>The row it shares with others, of which the runner takes one: a year gate's container; null for the others.</summary>
    object row { get; }

    /// <summary>A chest box of the end area: running into it ends the level.</summary>
    bool isChest { get; }

    /// <summary>
    /// Makes a breakable target a chest box of the end area, standing still, with
    /// <paramref name="hitPoints"/> (a cluster's strength stays its balloons). Called on a new copy,
    /// before its start runs. Gates are never laid as chest boxes.
    /// </summary>
    void MakeChest(float hitPoints);

    /// <summary>True when it slides from side to side, with its speed, its bound (±) and the direction it moves now.</summary>
    bool Slides(out float speed, out float bound, out int dir);
}
