using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Engine.Tests.Fixtures;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Scene tests with a static track and dynamic bodies built in code.</summary>
public abstract class PhysicsTest : SceneTest
{
    /// <summary>A static solid box: a piece of track.</summary>
    protected BoxCollider Solid(string name, Vector3 centre, Vector3 size)
    {
        var o = Create(name);
        o.node.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A floor whose top is at y = 0, 1 unit thick unless told.</summary>
    protected BoxCollider Floor(float thickness = 1f, float length = 40f) =>
        Solid("Floor", new Vector3(0f, -thickness / 2f, 0f), new Vector3(10f, thickness, length));

    /// <summary>A dynamic body of mass 1 with a box (or sphere) collider of the given size.</summary>
    protected Rigidbody Body(Vector3 position, bool sphere = false, float size = 0.5f, string name = "Body")
    {
        var o = Recorded(name).sceneObject;
        o.node.Position = position;
        var body = o.AddComponent<Rigidbody>();
        if (sphere) o.AddComponent<SphereCollider>().radius = size / 2f;
        else o.AddComponent<BoxCollider>().size = new Vector3(size);
        return body;
    }

    protected void Run(float seconds, float dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) scene.Tick(dt, drawer);
    }

    protected static float Bottom(Rigidbody body) => body.GetComponent<Collider>().ComputeBounds().min.Y;
}
