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
    public float flash;
}
