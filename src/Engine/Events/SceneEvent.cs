using System.Numerics;

namespace Fletch.Engine.Events;

/// <summary>
/// One thing that happened in a scene, as its event channel carries it: what kind (the game's own
/// enumeration, as a number), where, a value that goes with it (the years of a gate, the amount
/// of a rate change …) and the object it happened to. A small value type: raising one allocates nothing.
/// </summary>
public readonly struct SceneEvent
{
    public readonly int kind;
    public readonly Vector3 position;
    public readonly float value;
    public readonly SceneObject source;

    public SceneEvent(int kind, Vector3 position = default, float value = 0f, SceneObject source = null)
    {
        this.kind = kind;
        this.position = position;
        this.value = value;
        this.source = source;
    }
}
