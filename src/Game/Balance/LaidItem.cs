namespace Fletch.Game.Balance;

/// <summary>
/// One thing the level laid on the track in a run, as the track map draws it: its kind (see
/// <see cref="LaidKinds"/>), the centre and size of its box seen from above, what it was worth when
/// laid (a board's hit points, a cluster's balloons, a gate's rate, a year gate's years) and, for
/// a gate that slides, how far to each side of the track's middle it goes.
/// </summary>
public sealed class LaidItem
{
    public string kind;
    public float x;
    public float z;
    public float width;
    public float depth;
    public float value;
    /// <summary>A sliding gate's bound (it moves between −slide and +slide); 0 when it stands still.</summary>
    public float slide;
}
