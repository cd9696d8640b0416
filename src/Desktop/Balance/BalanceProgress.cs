using System.Diagnostics;
using Spectre.Console;

namespace Fletch.Desktop.Balance;

/// <summary>
/// Shows how far the runs have come while the pool plays them: on a terminal a progress bar with
/// the runs done and the time left (Spectre.Console); otherwise a plain line at every tenth of the
/// runs, so a log file gets a few lines and no control codes.
/// </summary>
public sealed class BalanceProgress
{
    readonly TextWriter plain;
    readonly bool terminal;

    /// <param name="stdout">Where the plain lines go.</param>
    /// <param name="terminal">Standard output is a terminal: draw the bar there.</param>
    public BalanceProgress(TextWriter stdout, bool terminal)
    {
        plain = stdout;
        this.terminal = terminal;
    }

    /// <summary>Standard output is a terminal that can draw the bar.</summary>
    public static bool IsTerminal => !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("TERM") is not (null or "dumb");

    /// <summary>Waits for <paramref name="work"/>, showing <paramref name="done"/> out of <paramref name="total"/> as it goes.</summary>
    public void Follow(Task work, Func<int> done, int total)
    {
        if (terminal) Bar(work, done, total);
        else Lines(work, done, total);
        work.GetAwaiter().GetResult();
    }

    static void Bar(Task work, Func<int> done, int total)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Out) });
        console.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(Description(0, total), maxValue: total);
                while (!work.Wait(100))
                {
                    int n = done();
                    task.Value = n;
                    task.Description = Description(n, total);
                }
                task.Value = done();
                task.Description = Description(done(), total);
            });
    }

    static string Description(int done, int total) => $"{done}/{total} runs";

    void Lines(Task work, Func<int> done, int total)
    {
        var clock = Stopwatch.StartNew();
        int shown = 0;
        while (!work.Wait(200))
        {
            int n = done();
            // One line per tenth of the runs.
            if (n * 10 / total <= shown * 10 / total || n == total) continue;
            shown = n;
            double left = clock.Elapsed.TotalSeconds / n * (total - n);
            plain.WriteLine($"balance: {n}/{total} runs, about {left:0} s left");
        }
    }
}
