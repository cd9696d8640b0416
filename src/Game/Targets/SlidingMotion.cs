using System.Numerics;

namespace Fletch.Game.Targets;

/// <summary>
/// The motion rule the sliding targets share: side to side between ±boundaryX, turning back at
/// an edge — the part of a move that would pass it is folded back, so a long frame leaves the
/// target where many short ones would — and, once hit, a drift forward along z up to maxZMove.
/// </summary>
internal static class SlidingMotion
{
    public static void Step(ref Vector3 pos, ref int dir, float moveSpeed, float boundaryX,
        bool isMoveZ, bool shooted, float startMoveZ, float maxZMove, float moveSpeedZ, float dt)
    {
        if (isMoveZ && shooted && pos.Z - startMoveZ < maxZMove) pos.Z += moveSpeedZ * dt;
        pos.X += moveSpeed * dir * dt;
        if (pos.X > boundaryX) { dir = -1; pos.X = MathF.Max(2f * boundaryX - pos.X, -boundaryX); }
        else if (pos.X < -boundaryX) { dir = 1; pos.X = MathF.Min(-2f * boundaryX - pos.X, boundaryX); }
    }
}
