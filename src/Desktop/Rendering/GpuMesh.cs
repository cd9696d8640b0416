namespace Fletch.Desktop.Rendering;

/// <summary>An engine mesh uploaded to the GPU in raylib's frame, with what the passes need to know about it.</summary>
public sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;

    /// <summary>Small number given at upload; groups draws of the same mesh when sorting.</summary>
    public int id;

    /// <summary>Lowest and highest vertex y in the mesh's own space, for the gate screen's opened fraction.</summary>
    public float minY, maxY;
}
