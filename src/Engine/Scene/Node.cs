using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent,
/// with the world placement derived on demand and cached until something above changes.
/// </summary>
public sealed class Node
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Node parent;
    readonly List<Node> children = new();

    bool dirty = true;
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    // The inverse of the world matrix, made when first asked after a move and kept until the next:
    // children placed in world space under a still parent (the darts' container) share one.
    bool inverseReady;
    bool invertible;
    Matrix4x4 inverse;

    internal Node(SceneObject owner) => this.owner = owner;

    readonly SceneObject owner;

    /// <summary>The scene object this node places.</summary>
    public SceneObject sceneObject => owner;

    public Node parentNode => parent;

    public ChildList Children => new(children);

    public int childCount => children.Count;

    public Node GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="more"/> children beyond those it has, so adding them later does not grow its list.</summary>
    public void EnsureChildRoom(int more) => children.EnsureCapacity(children.Count + more);

    /// <summary>Bumped when this node's world placement changes after it was last read; lets caches skip work.</summary>
    public int version { get; private set; }

    // Live colliders on this node's object: a change of its placement is news for the physics world.
    internal int colliderCount;
    // The one live collider when there is one alone (most objects), so a move queues it without a look through the components.
    internal Physics.Collider soleCollider;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // The same bits (a zero's sign included) change nothing below it: a part set each
            // frame to where it stands costs nothing for the nodes and colliders under it.
            if (MathUtil.SameBits(localPosition, value)) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (MathUtil.SameBits(localRotation, q)) return;
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (MathUtil.SameBits(localScale, value)) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return world.Translation; }
        set
        {
            if (parent == null) LocalPosition = value;
            else LocalPosition = ToLocal(parent, value, localPosition);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the tree (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return world; }
    }

    public Vector3 Forward => Vector3.Transform(MathUtil.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(MathUtil.Up, Rotation);
    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position = Position + worldOffset;

    /// <summary>Turns about the node's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Inverse(out var inv) ? Vector3.Transform(worldPoint, inv) : Vector3.Zero;

    /// <summary>The inverse of the world matrix, as Matrix4x4.Invert gives it; false when there is none (a scale of 0).</summary>
    bool Inverse(out Matrix4x4 inv)
    {
        Refresh();
        if (!inverseReady)
        {
            invertible = Matrix4x4.Invert(world, out inverse);
            inverseReady = true;
        }
        inv = inverse;
        return invertible;
    }

    /// <summary>
    /// The point in <paramref name="parent"/>'s space that lands on <paramref name="world"/>. A
    /// parent scaled to 0 on some axis (a pop that starts from nothing) has no inverse: then no
    /// local point can be placed there, and <paramref name="keep"/> stays rather than NaN.
    /// </summary>
    static Vector3 ToLocal(Node parent, Vector3 world, Vector3 keep) =>
        parent.Inverse(out var inv) ? Vector3.Transform(world, inv) : keep;

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="keepWorld"/> the world placement stays as it was; without it the local
    /// values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Node newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{owner.path}' cannot become a child of its own descendant.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorld) { pos = Position; rot = Rotation; scale = LossyScale; }

        if (parent != null) ListSearch.Remove(parent.children, this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorld)
        {
            if (parent == null) { localRotation = rot; localPosition = pos; localScale = scale; }
            else
            {
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                localPosition = ToLocal(parent, pos, localPosition);
            }
        }
        MarkDirty();
        owner.OnParentChanged();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void InsertChildAt(Node child, int index)
    {
        ListSearch.Remove(children, child);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    public int GetSiblingIndex() => parent == null ? owner.RootIndex : ListSearch.IndexOf(parent.children, this);

    /// <summary>
    /// Marks this node and everything under it as moved. A node still dirty has been marked since
    /// it was last read, and so has everything under it (reading a node reads its parents first),
    /// so the walk stops there: its colliders are told already, and the caches that keep its
    /// version have not read it since. A dart moved and turned in one frame tells the physics once.
    /// </summary>
    void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        inverseReady = false;
        version++;
        if (colliderCount > 0) owner.scene.physics.Moved(this);
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            world = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            world = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = localScale * parent.LossyScale;
        }
        dirty = false;
    }
}
