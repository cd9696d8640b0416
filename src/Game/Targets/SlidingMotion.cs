using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Targets;

/// <summary>
/// The motion rule the sliding targets share: side to side between ±boundaryX, turning back at
/// an edge — the part of a move that would pass it is folded back, so a long frame leaves the
/// target where many short ones would — and, once hit, a drift forward along z up to maxZMove.
/// Boards and clusters also share how they place themselves across the track.
/// </summary>
internal static class SlidingMotion
{
    /// <summary>A target that slides starts this fraction of its drawn x from the middle.</summary>
    const float SlideStartFactor = 0.2f;
    /// <summary>Chance that a sliding target also drifts forward once hit.</summary>
    const float DriftChance = 0.5f;

    public static void Step(ref Vector3 pos, ref int dir, float moveSpeed, float boundaryX,
        bool isMoveZ, bool shooted, float startMoveZ, float maxZMove, float moveSpeedZ, float dt)
    {
        if (isMoveZ && shooted && pos.Z - startMoveZ < maxZMove) pos.Z += moveSpeedZ * dt;
        pos.X += moveSpeed * dir * dt;
        if (pos.X > boundaryX) { dir = -1; pos.X = MathF.Max(2f * boundaryX - pos.X, -boundaryX); }
        else if (pos.X < -boundaryX) { dir = 1; pos.X = MathF.Min(-2f * boundaryX - pos.X, boundaryX); }
    }

    /// <summary>
    /// Places a board or a cluster across the track. One the level placed (<paramref name="posSet"/>)
    /// keeps its x and only draws its direction. Otherwise it draws x within ±<paramref name="boundaryX"/>;
    /// with a <paramref name="slideChance"/> above 0 it then draws whether it slides (else it slides as
    /// the level's <paramref name="isMoveable"/> says); a sliding one draws whether it drifts once hit
    /// and its direction, and starts near the middle.
    /// </summary>
    public static void PlaceAcross(SceneRandom random, ref Vector3 pos, ref bool posSet, ref bool isMoveable,
        ref bool isMoveZ, ref int dir, float boundaryX, float slideChance)
    {
        if (posSet)
        {
            dir = random.Side();
            return;
        }
        posSet = true;
        pos.X = random.Range(-boundaryX, boundaryX);
        // The plain random value can be 1: a chance of 1 slides every time.
        if (slideChance > 0f) isMoveable = random.value < slideChance || slideChance >= 1f;
        if (!isMoveable) return;
        isMoveZ = random.value < DriftChance;
        dir = random.Side();
        pos.X *= SlideStartFactor;
    }
}
