using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the box and sphere colliders: a trigger flag, an offset centre and an enable switch
/// (the component's <c>enabled</c>). A collider joins the physics world while its object is live.
/// Every change that moves or reshapes it — its switches, centre and size, its node's placement,
/// the body it moves with — tells the world, so the world reads again only what changed.
/// </summary>
public abstract class Collider : Component
{
    bool triggerFlag;
    Vector3 centerOffset;

    [Tuned]
    public bool isTrigger
    {
        get => triggerFlag;
        set { triggerFlag = value; Changed(); }
    }

    [Tuned, Range(-Limits.Distance, Limits.Distance)]
    public Vector3 center
    {
        get => centerOffset;
        set { centerOffset = value; ShapeChanged(); }
    }

    // Its boxes in the steps (the one it tests, where its move began and where the next one
    // starts) sit in the physics world's tables by its slot, beside what the sweep reads: a step
    // that reads the boxes of many moving colliders reads them in the order they sit in memory.
    internal int id;
    internal Rigidbody body;   // the body on this object or the nearest parent
    internal Aabb stepStart;   // box at the start of the current sub-step, for contacts
    internal int slot = -1;    // place in the physics world's table while it is live

    // The world box last computed, and the node's version and the count of changes to the centre
    // and shape it was computed at: it holds while neither changed.
    Aabb known;
    bool hasKnown;
    int knownVersion;
    int shapeChanges, knownShapeChanges;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody attachedRigidbody => body;

    /// <summary>World box of this collider now.</summary>
    public abstract Aabb ComputeBounds();

    /// <summary>What its box is computed from besides the node, as the physics world keeps it.</summary>
    internal abstract ColliderShape Shape { get; }

    /// <summary>
    /// <see cref="ComputeBounds"/>, kept while neither the node's placement (its version counts
    /// every change, a parent's included) nor the centre and shape were set: a target that stands
    /// still is not computed again for every look the bot takes at it.
    /// </summary>
    public Aabb CurrentBounds()
    {
        int version = node.version;
        if (hasKnown && version == knownVersion && shapeChanges == knownShapeChanges) return known;
        known = ComputeBounds();
        hasKnown = true;
        knownVersion = version;
        knownShapeChanges = shapeChanges;
        return known;
    }

    /// <summary>Keeps <paramref name="box"/>, the world's box of this collider now, as the box <see cref="CurrentBounds"/> gives while nothing it is computed from changes.</summary>
    internal void KeepBounds(in Aabb box)
    {
        known = box;
        hasKnown = true;
        knownVersion = node.version;
        knownShapeChanges = shapeChanges;
    }

    /// <summary>The centre or the shape (a box's size, a sphere's radius) was set: the box is computed again, and the world reads it again.</summary>
    private protected void ShapeChanged()
    {
        shapeChanges++;
        Changed();
    }

    internal override void Attach()
    {
        LinkBody();
        node.colliderCount++;
        node.soleCollider = node.colliderCount == 1 ? this : null;
        scene.physics.Add(this);
    }

    internal override void Detach()
    {
        if (body != null) Core.ListSearch.Remove(body.colliders, this);
        node.colliderCount--;
        node.soleCollider = node.colliderCount == 1 ? OtherLive() : null;
        scene.physics.Remove(this);
    }

    /// <summary>The live collider on this object other than this one, when it leaves and one stays.</summary>
    Collider OtherLive()
    {
        var list = sceneObject.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { live: true } c && c != this) return c;
        return null;
    }

    /// <summary>Tells the physics world to read this collider again before its next step (nothing while it is not live).</summary>
    internal void Changed()
    {
        if (slot >= 0) scene.physics.Changed(this);
    }

    internal override void OnEnabledChanged() => Changed();

    /// <summary>Joins the body on this object or the nearest parent, leaving any other.</summary>
    internal void LinkBody()
    {
        var found = sceneObject.GetComponentInParent<Rigidbody>();
        if (found == body && (found == null || Core.ListSearch.Contains(found.colliders, this))) return;
        if (body != null) Core.ListSearch.Remove(body.colliders, this);
        body = found;
        body?.colliders.Add(this);
        Changed();
    }

    /// <summary>True when this collider's shape touches the world box <paramref name="box"/>.</summary>
    internal abstract bool Touches(in Aabb box);

    /// <summary>True when this collider's shape touches a world sphere.</summary>
    public abstract bool TouchesSphere(Vector3 centre, float radius);
}
