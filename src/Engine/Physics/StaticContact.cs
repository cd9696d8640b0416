using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// Contact of a collider that moved during one sub-step with a static box: the normal to push it
/// out along and how far. A box that is inside the static one is pushed out through a face it was
/// clear of at the start of the sub-step (so a thin plate stops it from the side it came from),
/// choosing the face of least push; a box that went right through in the sub-step is brought back
/// through the face it came in by. A sphere touching the static box from outside is pushed
/// along the line from the box's nearest point to its centre; a sphere whose centre went into
/// or through the box is handled as its bounding box.
/// </summary>
internal static class StaticContact
{
    // Boxes this close count as clear of each other at the start of a sub-step: a body that rests
    // flush on a face sinks into it a little each sub-step and is lifted back through it.
    const float Tolerance = 1e-3f;

    public static bool Box(in Aabb start, in Aabb now, in Aabb solid, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (!Aabb.Union(start, now).Overlaps(solid)) return false;

        // Which side of the solid the box was clear on at the start, per axis: +1 above, −1 below, 0 neither.
        int sx = Side(start.min.X, start.max.X, solid.min.X, solid.max.X);
        int sy = Side(start.min.Y, start.max.Y, solid.min.Y, solid.max.Y);
        int sz = Side(start.min.Z, start.max.Z, solid.min.Z, solid.max.Z);
        bool wasClear = sx != 0 || sy != 0 || sz != 0;

        bool inside =
            now.min.X < solid.max.X && now.max.X > solid.min.X &&
            now.min.Y < solid.max.Y && now.max.Y > solid.min.Y &&
            now.min.Z < solid.max.Z && now.max.Z > solid.min.Z;
        if (inside)
        {
            float best = float.MaxValue;
            for (int axis = 0; axis < 3; axis++)
            {
                int side = axis == 0 ? sx : axis == 1 ? sy : sz;
                if (wasClear && side == 0) continue;
                float up = Get(solid.max, axis) - Get(now.min, axis);   // push along +axis to clear it
                float down = Get(now.max, axis) - Get(solid.min, axis); // push along −axis
                bool positive = side > 0 || (side == 0 && up <= down);
                float push = positive ? up : down;
                if (push >= best) continue;
                best = push;
                normal = Axis(axis, positive ? 1f : -1f);
            }
            depth = best;
            return true;
        }
        if (!wasClear) return false; // only touching

        // Went right through: the last axis to close over the sub-step is the face it came in by.
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            int side = axis == 0 ? sx : axis == 1 ? sy : sz;
            float min0 = Get(start.min, axis), max0 = Get(start.max, axis);
            float dMin = Get(now.min, axis) - min0, dMax = Get(now.max, axis) - max0;
            float lo = Get(solid.min, axis), hi = Get(solid.max, axis);
            float tIn, tOut;
            if (side > 0)
            {
                if (dMin >= 0f) return false; // never closes on this axis
                tIn = (min0 - hi) / -dMin;
                tOut = dMax < 0f ? (max0 - lo) / -dMax : float.PositiveInfinity;
            }
            else if (side < 0)
            {
                if (dMax <= 0f) return false;
                tIn = (lo - max0) / dMax;
                tOut = dMin > 0f ? (hi - min0) / dMin : float.PositiveInfinity;
            }
            else
            {
                tIn = float.NegativeInfinity;
                tOut = float.PositiveInfinity;
                if (dMin > 0f) tOut = MathF.Min(tOut, (hi - min0) / dMin);
                if (dMax < 0f) tOut = MathF.Min(tOut, (max0 - lo) / -dMax);
            }
            if (tIn > enter) { enter = tIn; enterAxis = axis; }
            if (tOut < exit) exit = tOut;
        }
        if (enterAxis < 0 || enter > exit || enter > 1f) return false;
        int enterSide = enterAxis == 0 ? sx : enterAxis == 1 ? sy : sz;
        normal = Axis(enterAxis, enterSide);
        depth = enterSide > 0
            ? Get(solid.max, enterAxis) - Get(now.min, enterAxis)
            : Get(now.max, enterAxis) - Get(solid.min, enterAxis);
        if (depth < 0f) depth = 0f;
        return true;
    }

    public static bool Sphere(Vector3 startCentre, Vector3 centre, float radius, in Aabb solid, out Vector3 normal, out float depth)
    {
        var r = new Vector3(radius);
        var start = new Aabb(startCentre - r, startCentre + r);
        var now = new Aabb(centre - r, centre + r);
        var nearest = solid.ClosestPoint(centre);
        var offset = centre - nearest;
        float d2 = offset.LengthSquared();
        if (d2 > 0f)
        {
            if (d2 < radius * radius)
            {
                // Still on the side it came from: a contact with the sphere itself.
                if (Vector3.Dot(startCentre - nearest, offset) > 0f)
                {
                    float d = MathF.Sqrt(d2);
                    normal = offset / d;
                    depth = radius - d;
                    return true;
                }
                return Box(start, now, solid, out normal, out depth);
            }
            // Clear of the box now; it may still have gone right through a thin one.
            if (now.Overlaps(solid)) { normal = default; depth = 0f; return false; }
        }
        return Box(start, now, solid, out normal, out depth);
    }

    static int Side(float min, float max, float lo, float hi)
    {
        if (min >= hi - Tolerance) return 1;
        if (max <= lo + Tolerance) return -1;
        return 0;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 Axis(int axis, float sign) =>
        axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
}
