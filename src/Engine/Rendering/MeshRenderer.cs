using System.Numerics;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Draws its object's mesh with its materials. Reading or writing <see cref="material"/> gives
/// the renderer its own instance of the first shared material on first use; <see cref="sharedMaterial"/>
/// reaches the shared one.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Material[] sharedMaterials = Array.Empty<Material>();

    /// <summary>Drawn only when true; the object stays live either way.</summary>
    public bool visible = true;

    MeshFilter filter;
    bool ownsFirst;

    public Material sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material[1];
            sharedMaterials[0] = value;
            ownsFirst = false;
        }
    }

    /// <summary>This renderer's own first material, made from the shared one on first use.</summary>
    public Material material
    {
        get
        {
            if (sharedMaterials.Length == 0) return null;
            if (!ownsFirst)
            {
                sharedMaterials = (Material[])sharedMaterials.Clone();
                sharedMaterials[0] = sharedMaterials[0].Instance();
                ownsFirst = true;
            }
            return sharedMaterials[0];
        }
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material[1];
            else sharedMaterials = (Material[])sharedMaterials.Clone();
            sharedMaterials[0] = value;
            ownsFirst = true;
        }
    }

    /// <summary>The mesh drawn: the one of the mesh filter on the same object.</summary>
    public Mesh mesh => (filter ??= GetComponent<MeshFilter>())?.mesh;

    /// <summary>World box around the drawn mesh.</summary>
    public Aabb bounds
    {
        get
        {
            var m = mesh;
            if (m == null) return new Aabb(node.Position, node.Position);
            var b = m.bounds;
            return Aabb.FromTransformedBox(b.center, b.size * 0.5f, node.WorldMatrix);
        }
    }

    internal override void Attach() => scene.renderers.Add(this);
    internal override void Detach() => scene.renderers.Remove(this);
}
