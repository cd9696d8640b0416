using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the box and sphere colliders: a trigger flag, an offset centre and an enable switch
/// (the component's <c>enabled</c>). A collider joins the physics world while its object is live.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    [Range(-Limits.Distance, Limits.Distance)] public Vector3 center;

    internal int id;
    internal Aabb bounds;      // this step's box
    internal Aabb lastBounds;  // last step's box: where its move into the next step starts
    internal Aabb fromBounds;  // where its box started the move this step tests
    internal bool hasLast;
    internal float moveFrom;   // share of the frame's time at which its move into the next step began (0: at its start)
    internal float stepFrom;   // the same for the move this step tests
    internal Rigidbody body;   // the body on this object or the nearest parent
    internal Aabb reach;       // static: its box; on a dynamic body: where it may get to in this step
    internal Aabb stepStart;   // box at the start of the current sub-step, for contacts

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody attachedRigidbody => body;

    /// <summary>World box of this collider now.</summary>
    public abstract Aabb ComputeBounds();

    internal override void Attach()
    {
        hasLast = false;
        moveFrom = 0f;
        LinkBody();
        scene.physics.Add(this);
    }

    internal override void Detach()
    {
        if (body != null) Core.ListSearch.Remove(body.colliders, this);
        scene.physics.Remove(this);
    }

    /// <summary>Joins the body on this object or the nearest parent, leaving any other.</summary>
    internal void LinkBody()
    {
        var found = sceneObject.GetComponentInParent<Rigidbody>();
        if (found == body && (found == null || Core.ListSearch.Contains(found.colliders, this))) return;
        if (body != null) Core.ListSearch.Remove(body.colliders, this);
        body = found;
        body?.colliders.Add(this);
    }

    /// <summary>True when this collider's shape touches the world box <paramref name="box"/>.</summary>
    internal abstract bool Touches(in Aabb box);

    /// <summary>True when this collider's shape touches a world sphere.</summary>
    public abstract bool TouchesSphere(Vector3 centre, float radius);
}
