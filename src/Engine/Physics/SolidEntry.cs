namespace Fletch.Engine.Physics;

/// <summary>
/// A solid collider in the bodies' search for statics in reach: the box it may take up in the
/// step (a static's box, a dynamic body's reach), its slot, and the place in the registry of the
/// body it moves with (−1: a static).
/// </summary>
internal struct SolidEntry
{
    internal float minZ, maxZ;
    internal Aabb box;
    internal int slot;
    internal int body;
}
