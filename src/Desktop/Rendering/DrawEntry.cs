using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Rendering;

/// <summary>What one renderer draws this frame: its uploaded mesh, its material, its mirrored world matrix and its own flash.</summary>
public struct DrawEntry
{
    public GpuMesh mesh;
    public Material material;
    public Matrix4x4 matrix;
    public bool transparent;
    /// <summary>A later material slot, drawn over the first on the same mesh.</summary>
    public bool overlay;
    /// <summary>The flash drawn: the brighter of the renderer's own and the material's "_Flash".</summary>
    public float flash;
    /// <summary>
    /// Whether the material differs from others of its kind only in colour (no texture, no gate),
    /// so renderers of one mesh draw in one instanced call whatever their colours.
    /// </summary>
    public bool colorOnly;
}
