namespace Fletch.Desktop.Rendering;

/// <summary>An engine texture's upload and the version of its pixels it holds.</summary>
public sealed class GpuTexture
{
    public Raylib_cs.Texture2D texture;
    public int version;
}
