namespace Fletch.Engine.Core;

/// <summary>
/// The scene's clock. Each frame the host's frame time is clamped to <see cref="maxDeltaTime"/>;
/// that is the real (unscaled) frame time. The game's frame time is the real one × <see cref="timeScale"/>,
/// and the game clock adds it up. Every-frame hooks, physics, animators, particle emitters and
/// game-clock frame tasks follow the game's time; input and unscaled frame tasks follow the real
/// one, so a pause menu (scale 0) still reads clicks and runs its fades.
/// </summary>
public sealed class GameTime
{
    float scale = 1f;

    /// <summary>The game's seconds in the current frame: the clamped frame time × the frame's time scale.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Game clock in seconds; fixed for the whole frame, standing while the scale is 0.</summary>
    public float time { get; internal set; }

    /// <summary>Real seconds of the current frame, clamped to <see cref="maxDeltaTime"/> but not scaled.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the scene began, the sum of the clamped frame times; runs on while paused.</summary>
    public float unscaledTime { get; internal set; }

    /// <summary>
    /// How fast the game's time runs against real time: 1 by default, 0.5 at half speed, 0 paused.
    /// A change takes effect from the next frame; the current frame keeps the scale it began with.
    /// </summary>
    public float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(timeScale), value, "time scale must be a finite number of 0 or more");
            scale = value;
        }
    }

    /// <summary>True in a frame that began with a time scale of 0: the game stands, only unscaled work runs.</summary>
    public bool paused { get; private set; }

    /// <summary>Frames ticked so far, paused ones included; 1 during the first frame.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Frames per second the host paces the window to; the game sets it on creation.</summary>
    public int targetFrameRate { get; set; } = 30;

    /// <summary>Longest frame the simulation accepts, so a stall does not teleport the runner. Applies to the real frame time, before scaling.</summary>
    public float maxDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (dt > maxDeltaTime) dt = maxDeltaTime;
        unscaledDeltaTime = dt;
        unscaledTime += dt;
        paused = scale == 0f;
        deltaTime = dt * scale;
        time += deltaTime;
        frameCount++;
    }
}
