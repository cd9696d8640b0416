using Fletch.Engine;
using Fletch.Engine.Events;
using Fletch.Game.Flow;

namespace Fletch.Game.Session;

/// <summary>
/// Listens to the run's events frame by frame: how many of each kind the last frame raised, and
/// whether the level has completed (and when) and its success screen has been shown. The session
/// opens each frame (<see cref="BeginFrame"/>) before its tick; a reloaded level starts afresh.
/// </summary>
public sealed class RunWatch : ISceneEventListener
{
    readonly int[] counts = new int[RunEvents.KindCount];

    /// <summary>The level of the current scene has completed; and when, in seconds of its game clock.</summary>
    public bool completed { get; private set; }
    public float completedAt { get; private set; }

    /// <summary>The success screen of the current scene is fully faded in.</summary>
    public bool successShown { get; private set; }

    /// <summary>How many times the event happened in the last frame.</summary>
    public int Count(RunEvent e) => counts[(int)e];

    /// <summary>Starts a frame's tally.</summary>
    public void BeginFrame() => Array.Clear(counts);

    public void OnSceneEvent(Scene scene, in SceneEvent e)
    {
        var kind = e.Kind();
        if ((uint)kind < (uint)counts.Length) counts[(int)kind]++;
        switch (kind)
        {
            case RunEvent.LevelReloaded:
                completed = false;
                completedAt = 0f;
                successShown = false;
                break;
            case RunEvent.LevelCompleted when !completed:
                completed = true;
                completedAt = scene.time.time;
                break;
            case RunEvent.SuccessShown:
                successShown = true;
                break;
        }
    }
}
