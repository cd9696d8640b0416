namespace Fletch.Engine.Tests.Scenes;

/// <summary>A plain data record held by a component, with a reference of its own.</summary>
public sealed class Payload
{
    public float speed;
    public SceneObject target;
}
