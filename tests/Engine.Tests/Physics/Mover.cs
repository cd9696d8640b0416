using System.Numerics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Moves its object by a fixed velocity every frame, as the gun moves a dart.</summary>
public sealed class Mover : Component
{
    public Vector3 velocity;

    protected override void OnUpdate() => node.Position += velocity * Time.deltaTime;
}
