using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Scenes;

/// <summary>A component with one field of each kind a copy treats differently.</summary>
public sealed class Linked : Component
{
    public SceneObject target;
    public Node targetNode;
    public Linked peer;
    public List<Linked> peers = new();
    public Material material;
    public Payload payload;
    public int count;
    [Tuned] float tuned;
    int working;

    public float Tuned { get => tuned; set => tuned = value; }
    public int Working => working;
    public void Work() => working++;
}
