using System.Diagnostics;
using Fletch.Game.Balance;

namespace Fletch.Desktop.Balance;

/// <summary>
/// One `fletch balance-worker` child: the same executable as this one, started once and handed
/// run after run on its standard input, each answered with one JSON line on its standard output.
/// A worker that ends without answering (a crash, a kill) or takes too long is reported as the
/// run's failure, with its exit code and the last line it wrote on standard error.
/// </summary>
public sealed class WorkerProcess : IDisposable
{
    readonly Process process;
    // The last lines of standard error, for the message of a crash.
    readonly Queue<string> errorTail = new();

    WorkerProcess(Process process) => this.process = process;

    /// <summary>Starts a worker on the level; throws when the executable cannot be started.</summary>
    public static WorkerProcess Start(string levelPath)
    {
        var info = WorkerStart.Info("balance-worker", "--level", levelPath);
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var process = new Process { StartInfo = info };
        var worker = new WorkerProcess(process);
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (worker.errorTail)
            {
                worker.errorTail.Enqueue(e.Data.Trim());
                if (worker.errorTail.Count > 3) worker.errorTail.Dequeue();
            }
        };
        process.Start();
        process.BeginErrorReadLine();
        return worker;
    }

    /// <summary>
    /// Plays one run on the worker: its record, or the run's failure when the worker ended
    /// without one or gave none within <paramref name="timeout"/> (then it is stopped).
    /// <paramref name="alive"/> says whether the worker can take another run.
    /// </summary>
    public RunRecord Play(RunRequest request, TimeSpan timeout, out bool alive)
    {
        alive = false;
        try
        {
            process.StandardInput.WriteLine(BalanceJson.Line(request));
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return Ended(request);
        }
        var reading = process.StandardOutput.ReadLineAsync();
        if (!reading.Wait(timeout))
        {
            Stop();
            return RunRecord.Failed(request.seed, request.skill, $"no result within {timeout.TotalSeconds:0} s; the worker was stopped");
        }
        var line = reading.Result;
        if (line == null) return Ended(request);
        RunRecord record;
        try
        {
            record = BalanceJson.Read<RunRecord>(line);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Stop();
            return RunRecord.Failed(request.seed, request.skill, $"the worker wrote something that is not a run record: {ex.Message}");
        }
        if (record == null || record.seed != request.seed || record.skill != request.skill)
        {
            Stop();
            return RunRecord.Failed(request.seed, request.skill, "the worker answered for another run");
        }
        alive = true;
        return record;
    }

    /// <summary>The failure of a run whose worker ended under it.</summary>
    RunRecord Ended(RunRequest request)
    {
        process.WaitForExit(5000);
        string how = process.HasExited ? ExitText(process.ExitCode) : "it stopped answering";
        string last;
        lock (errorTail) last = errorTail.Count > 0 ? ": " + string.Join(" / ", errorTail) : "";
        Stop();
        return RunRecord.Failed(request.seed, request.skill, $"the worker crashed ({how}){last}");
    }

    static string ExitText(int code) => code > 128 && code < 160 ? $"killed by signal {code - 128}" : $"exit code {code}";

    void Stop()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        process.WaitForExit(5000);
    }

    /// <summary>Closes the worker's input, so it ends after its last run, and waits for it; one that hangs is stopped.</summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.StandardInput.Close();
        }
        catch (IOException) { }
        if (!process.WaitForExit(10_000)) Stop();
        process.Dispose();
    }
}
