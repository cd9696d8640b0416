using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// One coloured primitive of a composite mesh, placed inside the mesh. Sizes: a box's full
/// size; a sphere's diameters; a cylinder, cone or capsule's diameter (x, z) and height (y);
/// a torus's outer diameter (x, z) and tube thickness (y); a plane's width (x) and depth (z).
/// </summary>
public sealed class MeshPart
{
    public PrimitiveShape shape;
    public Vector3 size = Vector3.One;
    public Vector3 position;
    public Vector3 rotation; // Euler degrees
    public Color color = Color.white;
    public int segments = 16;
}
