using System.Numerics;

namespace Fletch.Game.Targets;

/// <summary>
/// The motion rule the sliding targets share: side to side between ±boundaryX, turning back
/// from the next frame once past an edge, and, once hit, a drift forward along z up to maxZMove.
/// </summary>
internal static class SlidingMotion
{
    public static void Step(ref Vector3 pos, ref int dir, float moveSpeed, float boundaryX,
        bool isMoveZ, bool shooted, float startMoveZ, float maxZMove, float moveSpeedZ, float dt)
    {
        if (isMoveZ && shooted && pos.Z - startMoveZ < maxZMove) pos.Z += moveSpeedZ * dt;
        pos.X += moveSpeed * dir * dt;
        if (pos.X > boundaryX) dir = -1;
        else if (pos.X < -boundaryX) dir = 1;
    }
}
