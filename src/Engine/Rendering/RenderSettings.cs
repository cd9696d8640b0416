using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>The level's one directional light, its ambient light and the colour behind everything.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the light travels, in world axes.</summary>
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color lightColor = new(1f, 0.97f, 0.92f);
    [Range(0, Limits.Factor)] public float lightIntensity = 0.85f;
    public Color ambientColor = new(0.45f, 0.47f, 0.55f);
    public Color background = new(0.55f, 0.78f, 0.95f);
    public Color fogColor = new(0.75f, 0.87f, 0.97f);
    [Range(0, Limits.Distance)] public float fogStart = 60f;
    [Range(0, Limits.Distance)] public float fogEnd = 140f;
}
