using Fletch.Engine;
using Fletch.Game.Flow;

namespace Fletch.Game.Session;

/// <summary>
/// Watches a session frame by frame and tells what happened in the last frame: the changes of the
/// scene's counters, the level completing, the success screen having faded
/// in, the level loaded again. A reloaded level starts its counts afresh.
/// </summary>
public sealed class RunWatch
{
    /// <summary>The counter behind each event that one counts; null for those found otherwise.</summary>
    readonly string[] counterOf = new string[EventCount];
    readonly int[] last = new int[EventCount];
    readonly int[] counts = new int[EventCount];

    public const int EventCount = (int)RunEvent.LevelReloaded + 1;

    Scene scene;
    float lastAlpha = float.NaN;

    /// <summary>The level of the current scene has completed; and when, in seconds of its game clock.</summary>
    public bool completed { get; private set; }
    public float completedAt { get; private set; }

    /// <summary>The success screen of the current scene is fully faded in.</summary>
    public bool successShown { get; private set; }

    public RunWatch()
    {
        counterOf[(int)RunEvent.Knockback] = RunCounter.Knockbacks;
        counterOf[(int)RunEvent.BoardBroken] = RunCounter.BoardsBroken;
        counterOf[(int)RunEvent.BalloonBurst] = RunCounter.BalloonsBurst;
        counterOf[(int)RunEvent.GateTaken] = RunCounter.GatesTaken;
        counterOf[(int)RunEvent.CoinPaid] = RunCounter.CoinsCollected;
        counterOf[(int)RunEvent.GiftCollected] = RunCounter.GiftsCollected;
        counterOf[(int)RunEvent.YearGateTaken] = RunCounter.YearGatesTaken;
    }

    /// <summary>How many times the event happened in the last frame.</summary>
    public int Count(RunEvent e) => counts[(int)e];

    /// <summary>Reads the session after a tick.</summary>
    public void After(GameSession session)
    {
        var s = session.scene;
        Array.Clear(counts);
        if (s != scene)
        {
            if (scene != null) counts[(int)RunEvent.LevelReloaded] = 1;
            scene = s;
            Array.Clear(last);
            lastAlpha = float.NaN;
            completed = false;
            completedAt = 0f;
            successShown = false;
        }

        for (int i = 0; i < EventCount; i++)
        {
            int now = counterOf[i] != null ? s.counters.Get(counterOf[i]) : 0;
            counts[i] += now - last[i];
            last[i] = now;
        }

        var gm = GameManager.instance;
        if (gm != null && gm.scene == s)
        {
            var state = gm.gameState;
            if (state == GameState.Completed && !completed)
            {
                completed = true;
                completedAt = s.time.time;
                counts[(int)RunEvent.LevelCompleted] = 1;
            }
        }

        // Faded in: the group is on and its alpha has come to rest at 1 (the fade's curve may overshoot on the way).
        var ui = UIManager.instance;
        if (!successShown && ui != null && ui.scene == s && ui.successGroup is { } group && group.sceneObject.ActiveInHierarchy)
        {
            float alpha = group.alpha;
            if (MathF.Abs(alpha - 1f) < 1e-3f && alpha == lastAlpha)
            {
                successShown = true;
                counts[(int)RunEvent.SuccessShown] = 1;
            }
            lastAlpha = alpha;
        }
    }
}
