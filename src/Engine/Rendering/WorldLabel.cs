using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A text label placed at its node in the world, drawn facing the camera; <see cref="size"/> is
/// the height of a line in world units, so it shrinks with distance.
/// </summary>
public sealed class WorldLabel : Component
{
    string value = "";

    public Color color = Color.white;
    public Color outlineColor = new(0, 0, 0, 0.7f);
    [Range(0, 1000)] public float size = 0.5f;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 offset;

    /// <summary>Bumped on each change of the text, so the host rewrites its cached bytes only then.</summary>
    public int version { get; private set; }

    [Tuned]
    public string text
    {
        get => value;
        set { if (value != this.value) { this.value = value ?? ""; version++; } }
    }

    internal override void Attach() => scene.worldLabels.Add(this);
    internal override void Detach() => scene.worldLabels.Remove(this);
}
