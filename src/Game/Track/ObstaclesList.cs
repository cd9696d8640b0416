using Fletch.Engine;

namespace Fletch.Game.Track;

/// <summary>One obstacle group of a spawner: its templates, the parent of their copies and the group's pool list.</summary>
public sealed class ObstaclesList
{
    [Required] public List<SceneObject> obsList = new();
    /// <summary>Declared weight of the group; groups are drawn with equal chance.</summary>
    [Range(0, 1000)] public float obsWeightage;
    [Required] public Node obsParents;
    public List<Node> obsPooledList = new();

    /// <summary>Copies made for this group so far; shows that its pool stays bounded.</summary>
    internal int copiesMade;
}
