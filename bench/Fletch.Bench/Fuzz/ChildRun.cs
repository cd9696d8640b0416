using System.Diagnostics;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// Runs `dotnet fletch.dll …` for one case under a time limit and a memory limit: its peak resident
/// memory (VmHWM in /proc/PID/status) is polled every few milliseconds, and the child is killed as
/// soon as either limit is passed.
/// </summary>
public sealed class ChildRun
{
    const int PollMilliseconds = 15;

    readonly string fletchDll;
    readonly TimeSpan timeLimit;
    readonly long memoryLimitBytes;

    public ChildRun(string fletchDll, TimeSpan timeLimit, long memoryLimitBytes)
    {
        this.fletchDll = fletchDll;
        this.timeLimit = timeLimit;
        this.memoryLimitBytes = memoryLimitBytes;
    }

    public CaseOutcome Run(IReadOnlyList<string> args, string workingDirectory)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(fletchDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Headless runs need no display; no core dumps of the runtime either.
        info.Environment.Remove("DISPLAY");
        info.Environment["DOTNET_DbgEnableMiniDump"] = "0";

        var outcome = new CaseOutcome();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var stdout = new OutputCapture(process.StandardOutput, 256 * 1024, 0);
        var stderr = new OutputCapture(process.StandardError, 16 * 1024, 16 * 1024);
        while (!process.WaitForExit(PollMilliseconds))
        {
            outcome.peakBytes = Math.Max(outcome.peakBytes, PeakResident(process.Id));
            if (outcome.peakBytes > memoryLimitBytes) { outcome.overMemory = true; break; }
            if (clock.Elapsed > timeLimit) { outcome.timedOut = true; break; }
        }
        if (outcome.overMemory || outcome.timedOut)
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        clock.Stop();
        stdout.Finish(TimeSpan.FromSeconds(5));
        stderr.Finish(TimeSpan.FromSeconds(5));
        outcome.exitCode = process.ExitCode;
        outcome.wallSeconds = clock.Elapsed.TotalSeconds;
        outcome.stdout = stdout.Text;
        outcome.stdoutComplete = stdout.Complete;
        outcome.stderr = stderr.Text;
        return outcome;
    }

    /// <summary>VmHWM of a live process in bytes; 0 once it is gone.</summary>
    static long PeakResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:")) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.TryParse(kb, out long k) ? k * 1024 : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
