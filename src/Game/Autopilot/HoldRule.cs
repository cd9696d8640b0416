namespace Fletch.Game.Autopilot;

/// <summary>
/// When a bot that looks at the track every frame may go on with the plan it chose instead of
/// scoring every plan afresh. It holds the plan while the track plays out as the plan foresaw:
/// nothing laid, gone, broken, burst, taken, opened or popped and no knock-back since
/// (<see cref="TrackView.changes"/>), the same frame time, and for at most <see cref="frames"/>
/// frames in a row. Near things — anything within <see cref="Near"/> seconds ahead of the runner
/// or alongside it — are where the best line changes from one frame to the next (a gate pumped
/// in time, a board that did not break, the last moment to step aside), so there it holds a plan
/// for <see cref="NearFrames"/> frames at most.
/// </summary>
internal sealed class HoldRule
{
    /// <summary>Seconds ahead of the runner within which things count as near.</summary>
    public const float Near = 0.5f;

    /// <summary>Most frames in a row a plan is used for while something is near, the one it was made in included.</summary>
    public const int NearFrames = 2;

    /// <summary>Most frames in a row a plan is used for, the one it was made in included; 1 or less plans every frame.</summary>
    public int frames;

    bool planned;
    int used;
    int changes;
    float frameTime;
    /// <summary>The runner z from which something is near, as the last plan saw the track.</summary>
    float nearZ;

    public HoldRule(int frames) => this.frames = frames;

    /// <summary>Whether the plan must be made afresh this frame: the view's runner is read, its track is as the last plan saw it.</summary>
    public bool Due(TrackView v, float dt) =>
        !planned || used >= frames || v.changes != changes || dt != frameTime || (v.z >= nearZ && used >= NearFrames);

    /// <summary>A plan was made afresh on the view as it is now.</summary>
    public void Planned(TrackView v, float dt)
    {
        planned = true;
        used = 1;
        changes = v.changes;
        frameTime = dt;
        // Obstacles do not come toward the runner along the track: the nearest one's near face tells when it gets near.
        nearZ = float.PositiveInfinity;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.maxZ < v.backZ) continue;
            nearZ = MathF.Min(nearZ, o.minZ - (v.frontZ - v.z) - Near * v.speed);
        }
    }

    /// <summary>The plan was used for another frame.</summary>
    public void Held() => used++;

    /// <summary>Forgets the plan: the next frame plans afresh.</summary>
    public void Reset()
    {
        planned = false;
        used = 0;
    }
}
