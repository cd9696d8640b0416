using Fletch.Engine;
using Fletch.Engine.Events;
using Fletch.Game.Flow;

namespace Fletch.Game.Shell;

/// <summary>
/// Keeps the player's best runs over a session: a listener on the run's events that, when a
/// level completes, reads the run's result off the scene, raises the records where the run beat
/// them (never lowers them), saves them when they changed or when there was no file yet, and
/// keeps the result and its new bests for the success screen. Every completed scene counts, once,
/// across "Next"; a reload clears the result until its own level completes. Only the window keeps
/// records: headless runs attach none.
/// </summary>
public sealed class RecordKeeper : ISceneEventListener
{
    readonly RecordsStore store;

    /// <summary>The best of each figure so far, this session's runs included.</summary>
    public Records records { get; private set; }

    /// <summary>The result of the current scene once its level completed; null before.</summary>
    public RunResult result { get; private set; }

    /// <summary>Which figures of <see cref="result"/> beat the records kept before it.</summary>
    public NewBests newBests { get; private set; }

    /// <summary>The scene <see cref="result"/> belongs to.</summary>
    public Scene resultScene { get; private set; }

    /// <summary>The records as the store read them (defaults for a missing or bad file, with its one warning).</summary>
    public RecordKeeper(RecordsStore store)
    {
        this.store = store;
        records = store.Load();
    }

    public void OnSceneEvent(Scene scene, in SceneEvent e)
    {
        switch (e.Kind())
        {
            case RunEvent.LevelCompleted when scene != resultScene:
                Complete(scene, RunResult.Of(scene));
                break;
            case RunEvent.LevelReloaded:
                result = null;
                newBests = default;
                resultScene = null;
                break;
        }
    }

    void Complete(Scene scene, RunResult run)
    {
        var (best, news) = Improve(records, run);
        resultScene = scene;
        result = run;
        newBests = news;
        // The first completed level writes the file even when it beat nothing (all figures 0);
        // after that only a raised record is written, and a file that could not be read stays until one is.
        if (best == records && store.file.state != ConfigFileState.Missing) return;
        records = best;
        store.Save(records);
    }

    /// <summary>The records after a run: each figure the higher of the two; a figure is a new best only when the run's is higher.</summary>
    public static (Records records, NewBests newBests) Improve(Records old, RunResult run)
    {
        var news = new NewBests(run.cash > old.bestCash, run.chestRows > old.bestChestRows, run.dartBand > old.bestDartBand);
        var best = old with
        {
            bestCash = Math.Max(old.bestCash, run.cash),
            bestChestRows = Math.Max(old.bestChestRows, run.chestRows),
            bestDartBand = Math.Max(old.bestDartBand, run.dartBand),
        };
        return (best, news);
    }
}
