using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's forward axis. Screen points are in pixels with
/// the origin at the bottom left; their z is the distance in front of the camera.
/// <see cref="shakeOffset"/> moves only where the picture is drawn from: the node and the screen
/// projections the game reads stay where they are.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [Range(1, 179)] public float fieldOfView = 60f;
    [Range(0.001, Limits.Distance)] public float nearClip = 0.3f;
    [Range(0.001, Limits.Distance)] public float farClip = 300f;

    /// <summary>
    /// World offset of the eye for drawing only (a camera shake): the renderer draws from the node's
    /// position plus this; <see cref="WorldToScreenPoint"/> and <see cref="ScreenToWorldPoint"/> ignore it.
    /// Not level data and never copied.
    /// </summary>
    public Vector3 shakeOffset { get; set; }

    internal override void Attach() => scene.cameras.Add(this);
    internal override void Detach() => scene.cameras.Remove(this);

    float Aspect => scene.screen.height == 0 ? 1f : scene.screen.width / (float)scene.screen.height;
    float TanHalf => MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - node.Position, Quaternion.Inverse(node.Rotation));
        float z = local.Z;
        float w = scene.screen.width, h = scene.screen.height;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ndcX = local.X / (z * TanHalf * Aspect);
        float ndcY = local.Y / (z * TanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float w = scene.screen.width, h = scene.screen.height;
        float ndcX = screen.X / w * 2f - 1f;
        float ndcY = screen.Y / h * 2f - 1f;
        float z = screen.Z;
        var local = new Vector3(ndcX * z * TanHalf * Aspect, ndcY * z * TanHalf, z);
        return node.Position + Vector3.Transform(local, node.Rotation);
    }
}
