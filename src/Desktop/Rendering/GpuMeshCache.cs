using Fletch.Engine.Rendering;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes on first use (mirrored into raylib's frame by <see cref="MirroredGeometry"/>)
/// and keeps them keyed by the mesh object until the scene goes away.
/// </summary>
public sealed class GpuMeshCache
{
    readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    int nextId = 1;

    public int Count => uploaded.Count;

    /// <summary>Whether the mesh has been uploaded (or found to have no triangles), without uploading it.</summary>
    public bool Has(Mesh mesh) => uploaded.ContainsKey(mesh);

    /// <summary>The uploaded mesh, uploading it now if needed; null for a mesh without triangles.</summary>
    public GpuMesh Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        var geometry = MirroredGeometry.From(mesh);
        gpu = geometry == null ? null : Upload(geometry);
        if (gpu != null) UploadCoarser(mesh, gpu);
        uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>Uploads the coarser levels of a mesh built from parts, as long as each loses triangles.</summary>
    void UploadCoarser(Mesh mesh, GpuMesh gpu)
    {
        // Only a mesh that is what its parts build can be built again with fewer segments.
        if (mesh.parts.Count == 0 || mesh.vertices.Length != Mesh.FromParts(mesh.name, mesh.parts).vertices.Length) return;
        var levels = new List<GpuMesh>();
        var errors = new List<float>();
        IReadOnlyList<MeshPart> parts = mesh.parts;
        int triangles = gpu.mesh.TriangleCount;
        while (MeshDetail.Coarser(parts, out float error) is { } fewer)
        {
            var geometry = MirroredGeometry.From(Mesh.FromParts(mesh.name, fewer));
            if (geometry == null || geometry.triangleCount >= triangles) break;
            var level = Upload(geometry);
            // A coarser level is drawn in the finer one's place: it culls and sorts as the finer one.
            level.boxCenter = gpu.boxCenter;
            level.boxExtents = gpu.boxExtents;
            levels.Add(level);
            errors.Add(error);
            parts = fewer;
            triangles = geometry.triangleCount;
        }
        gpu.coarser = levels.ToArray();
        gpu.coarserError = errors.ToArray();
    }

    /// <summary>Frees every uploaded mesh (the scene that owned them is gone, or the window closes).</summary>
    public void Clear()
    {
        foreach (var gpu in uploaded.Values)
        {
            if (gpu == null) continue;
            foreach (var level in gpu.coarser) Raylib_cs.Raylib.UnloadMesh(level.mesh);
            Raylib_cs.Raylib.UnloadMesh(gpu.mesh);
        }
        uploaded.Clear();
    }

    unsafe GpuMesh Upload(MirroredGeometry g)
    {
        var m = new Raylib_cs.Mesh(g.vertexCount, g.triangleCount);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors();
        g.positions.CopyTo(m.VerticesAs<float>());
        g.normals.CopyTo(m.NormalsAs<float>());
        g.uvs.CopyTo(m.TexCoordsAs<float>());
        g.colors.CopyTo(m.ColorsAs<byte>());
        if (g.indices != null)
        {
            m.AllocIndices();
            g.indices.CopyTo(m.IndicesAs<ushort>());
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return new GpuMesh { mesh = m, id = nextId++, minY = g.minY, maxY = g.maxY, boxCenter = g.boxCenter, boxExtents = g.boxExtents };
    }
}
