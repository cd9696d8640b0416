namespace Fletch.Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU in raylib's frame, with what the passes need to know about it.</summary>
public sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;

    /// <summary>Small number given at upload; groups draws of the same mesh when sorting.</summary>
    public int id;

    /// <summary>Lowest and highest vertex y in the mesh's own space, for the gate screen's opened fraction.</summary>
    public float minY, maxY;

    /// <summary>The box round every vertex in the mesh's own space (raylib's frame), as centre and half sizes, for culling.</summary>
    public System.Numerics.Vector3 boxCenter, boxExtents;

    /// <summary>
    /// Coarser levels of the mesh (see <see cref="MeshDetail"/>), finest first, with the outline
    /// error of each in the mesh's own units; empty for a mesh that has none.
    /// </summary>
    public GpuMesh[] coarser = [];
    public float[] coarserError = [];

    /// <summary>The coarsest level whose outline stays within <see cref="MeshDetail.MaxErrorPixels"/> when one mesh unit covers <paramref name="pixelsPerUnit"/> pixels.</summary>
    public GpuMesh Detail(float pixelsPerUnit)
    {
        var chosen = this;
        for (int i = 0; i < coarser.Length; i++)
        {
            if (!(coarserError[i] * pixelsPerUnit <= MeshDetail.MaxErrorPixels)) break;
            chosen = coarser[i];
        }
        return chosen;
    }
}
