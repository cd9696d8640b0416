using System.Text.Json;

namespace Fletch.Game.Balance;

/// <summary>
/// The worker side of `fletch balance` (the hidden `fletch balance-worker`): reads one run
/// request a line (<see cref="RunRequest"/> as JSON) until its input ends, plays each on a fresh
/// session and writes its <see cref="RunRecord"/> as one JSON line, flushed at once, so the
/// parent can hand out the next run. The game's singletons make one scene per process, so runs
/// in parallel take one worker each.
/// </summary>
public static class BalanceWorker
{
    /// <summary>
    /// Set only by tests: "SEED:SKILL" makes the worker end abruptly (killed, no record written)
    /// when it is handed that run, as a crash would.
    /// </summary>
    public const string CrashVariable = "FLETCH_BALANCE_TEST_CRASH";

    public static int Run(string levelPath, TextReader input, TextWriter output, TextWriter error)
    {
        var crashOn = Environment.GetEnvironmentVariable(CrashVariable);
        string line;
        while ((line = input.ReadLine()) != null)
        {
            if (line.Trim().Length == 0) continue;
            RunRequest request;
            try
            {
                request = BalanceJson.Read<RunRequest>(line);
            }
            catch (JsonException ex)
            {
                error.WriteLine($"fletch balance-worker: a request that is not a run: {ex.Message}");
                return 1;
            }
            if (crashOn != null && crashOn == $"{request.seed}:{request.skill}")
                System.Diagnostics.Process.GetCurrentProcess().Kill();
            var record = BalanceRun.Play(levelPath, request);
            output.WriteLine(BalanceJson.Line(record));
            output.Flush();
        }
        return 0;
    }
}
