using Fletch.Engine.Assets;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>An RGBA texture held in memory (rows bottom to top); the host uploads it on first use and again when <see cref="version"/> changes.</summary>
public sealed class Texture : Asset
{
    public int width, height;
    public Color[] pixels = Array.Empty<Color>();
    public bool bilinear = true;
    public bool repeat = true;
    public int version;

    public Texture(int width, int height)
    {
        this.width = width; this.height = height;
        pixels = new Color[width * height];
    }

    public Color GetPixel(int x, int y) => pixels[y * width + x];
    public void SetPixel(int x, int y, Color c) { pixels[y * width + x] = c; }
    public void Apply() => version++;
}
