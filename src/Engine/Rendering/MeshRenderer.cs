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

    /// <summary>
    /// How far the drawn colour is mixed toward white, 0 to 1, on top of the material's own
    /// "_Flash": a hit's flash that leaves every material alone. Not level data and never copied.
    /// </summary>
    public float flash { get; set; }

    MeshFilter filter;
    Material[] owned = Array.Empty<Material>(); // this renderer's own instances, by slot
    Material[] ahead = Array.Empty<Material>(); // instances made before play, by slot, not yet in use

    public Material sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SetShared(0, value);
    }

    /// <summary>This renderer's own first material, made from the shared one on first use.</summary>
    public Material material
    {
        get => GetMaterialInstance(0);
        set
        {
            SetShared(0, value);
            Own(0, value);
        }
    }

    /// <summary>This renderer's own instance of the material in a slot, made from the shared one on first use.</summary>
    public Material GetMaterialInstance(int index)
    {
        if (index < 0 || index >= sharedMaterials.Length) return null;
        var current = sharedMaterials[index];
        if (index < owned.Length && owned[index] != null && ReferenceEquals(owned[index], current)) return current;
        if (current == null) return null;
        var instance = TakeAhead(index, current) ?? current.Instance();
        SetShared(index, instance);
        Own(index, instance);
        return instance;
    }

    /// <summary>
    /// Makes this renderer's own instance of slot <paramref name="index"/> ahead of its first use,
    /// so that the use allocates nothing; until then the renderer draws with the shared material as
    /// before, and when the instance is first asked for it takes the values of whatever material
    /// the slot holds then. <paramref name="from"/> names that material when the renderer will be
    /// given another before its first use (null: the one it has now).
    /// </summary>
    public void PrepareInstance(int index, Material from = null)
    {
        if (index < 0 || index >= sharedMaterials.Length) return;
        var source = from ?? sharedMaterials[index];
        if (source == null) return;
        if (ahead.Length <= index) Array.Resize(ref ahead, index + 1);
        if (owned.Length <= index) Array.Resize(ref owned, index + 1);
        ahead[index] ??= source.Instance();
        ahead[index].floats.EnsureCapacity(source.floats.Count);
        _ = source.InstanceName;
        if (sharedMaterials[index] != null) _ = sharedMaterials[index].InstanceName;
    }

    Material TakeAhead(int index, Material current)
    {
        if (index >= ahead.Length || ahead[index] is not { } instance) return null;
        ahead[index] = null;
        instance.BecomeInstanceOf(current);
        return instance;
    }

    void SetShared(int index, Material value)
    {
        // Each renderer has its own array (the loader and copies make one per renderer), so it is written in place.
        if (sharedMaterials.Length <= index) Array.Resize(ref sharedMaterials, index + 1);
        sharedMaterials[index] = value;
    }

    void Own(int index, Material value)
    {
        if (owned.Length <= index) Array.Resize(ref owned, index + 1);
        owned[index] = value;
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
