namespace Fletch.Engine.Physics;

/// <summary>
/// A dynamic body's solid collider in the bodies' search for statics in reach: the box it may
/// take up in the step, its slot, the place in the registry of its body, and where it stands
/// among all solids (near z, then place in the world's order: <see cref="BodyMotion.Rank"/>).
/// </summary>
internal struct ReachEntry
{
    internal Aabb box;
    internal int slot;
    internal int body;
    internal ulong rank;
}
