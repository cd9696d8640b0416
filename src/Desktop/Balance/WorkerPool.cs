using Fletch.Game.Balance;

namespace Fletch.Desktop.Balance;

/// <summary>
/// Plays runs on a number of long-lived worker processes at once: each worker takes the next run
/// not yet handed out as soon as it has answered the last, so the cores stay busy until the last
/// runs. A worker that crashes fails the run it was playing and is replaced for the runs left.
/// </summary>
public sealed class WorkerPool
{
    /// <summary>The longest one run may take a worker: a run of 20 minutes of game time plays in well under a minute.</summary>
    public static readonly TimeSpan runTimeout = TimeSpan.FromMinutes(3);

    readonly string levelPath;
    readonly int jobs;
    int next;
    int done;

    public WorkerPool(string levelPath, int jobs)
    {
        this.levelPath = levelPath;
        this.jobs = jobs;
    }

    /// <summary>Runs that have an answer so far.</summary>
    public int Done => Volatile.Read(ref done);

    /// <summary>Plays every run and gives their records in the order asked for.</summary>
    public RunRecord[] Play(IReadOnlyList<RunRequest> runs)
    {
        var records = new RunRecord[runs.Count];
        int workers = Math.Max(1, Math.Min(jobs, runs.Count));
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() => Feed(runs, records)) { IsBackground = true, Name = $"balance worker {w + 1}" };
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();
        return records;
    }

    /// <summary>One worker's loop: the next run, its answer, until none are left.</summary>
    void Feed(IReadOnlyList<RunRequest> runs, RunRecord[] records)
    {
        WorkerProcess worker = null;
        try
        {
            for (int i = Interlocked.Increment(ref next) - 1; i < runs.Count; i = Interlocked.Increment(ref next) - 1)
            {
                var request = runs[i];
                RunRecord record;
                bool alive = false;
                try
                {
                    worker ??= WorkerProcess.Start(levelPath);
                    record = worker.Play(request, runTimeout, out alive);
                }
                catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
                {
                    record = RunRecord.Failed(request.seed, request.skill, $"the worker could not be started: {ex.Message}");
                }
                if (!alive)
                {
                    worker?.Dispose();
                    worker = null;
                }
                records[i] = record;
                Interlocked.Increment(ref done);
            }
        }
        finally
        {
            worker?.Dispose();
        }
    }
}
