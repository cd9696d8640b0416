namespace Fletch.Engine.Core;

/// <summary>The scene's clock: frame time, game clock and the frame rate the host paces to.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of the current frame, already clamped to <see cref="maxDeltaTime"/>.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Game clock in seconds; fixed for the whole frame.</summary>
    public float time { get; internal set; }

    /// <summary>Frames ticked so far; 1 during the first frame.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Frames per second the host paces the window to; the game sets it on creation.</summary>
    public int targetFrameRate { get; set; } = 30;

    /// <summary>Longest frame the simulation accepts, so a stall does not teleport the runner.</summary>
    public float maxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (dt > maxDeltaTime) dt = maxDeltaTime;
        deltaTime = dt;
        time += dt;
        frameCount++;
    }
}
