using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A text label placed at its node in the world, drawn facing the camera; <see cref="size"/> is
/// the height of a line in world units, so it shrinks with distance. <see cref="minPixels"/> keeps
/// a label the player must read from getting too small to read while it is near enough to matter.
/// </summary>
public sealed class WorldLabel : Component
{
    /// <summary>Screen height <see cref="minPixels"/> is given for; on other screens it scales with the height.</summary>
    public const float ReferenceScreenHeight = 960f;

    string value = "";

    public Color color = Color.white;
    public Color outlineColor = new(0, 0, 0, 0.7f);
    [Range(0, 1000)] public float size = 0.5f;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 offset;
    /// <summary>Smallest line height drawn, in pixels of a screen <see cref="ReferenceScreenHeight"/> high; 0 for none.</summary>
    [Range(0, 400)] public float minPixels;
    /// <summary>Depth from the camera out to which <see cref="minPixels"/> holds; farther away the floor shrinks with the square of the distance.</summary>
    [Range(0, Limits.Distance)] public float holdDepth;

    /// <summary>Bumped on each change of the text, so the host rewrites its cached bytes only then.</summary>
    public int version { get; private set; }

    [Tuned]
    public string text
    {
        get => value;
        set { if (value != this.value) { this.value = value ?? ""; version++; } }
    }

    /// <summary>
    /// The line height in pixels at <paramref name="depth"/> along the camera's view, for a camera
    /// with tan(fov / 2) = <paramref name="tanHalfFov"/> on a screen <paramref name="screenHeight"/>
    /// pixels high: size / (2 · depth · tan(fov / 2)) · screen height, but no less than the floor
    /// <see cref="minPixels"/> (scaled to the screen) out to <see cref="holdDepth"/>; beyond it the
    /// floor falls off with the square of the depth, so a label never grows as it goes away and
    /// the far track does not fill with text.
    /// </summary>
    public float PixelHeight(float depth, float tanHalfFov, float screenHeight)
    {
        float pixels = size / (2f * depth * tanHalfFov) * screenHeight;
        if (minPixels <= 0f) return pixels;
        float floor = minPixels * screenHeight / ReferenceScreenHeight;
        if (depth > holdDepth)
        {
            float share = holdDepth / depth;
            floor *= share * share;
        }
        return MathF.Max(pixels, floor);
    }

    internal override void Attach() => scene.worldLabels.Add(this);
    internal override void Detach() => scene.worldLabels.Remove(this);
}
