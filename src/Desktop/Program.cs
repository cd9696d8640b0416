using Fletch.Desktop.Cli;

namespace Fletch.Desktop;

/// <summary>
/// Entry point of the `fletch` executable. Standard output and error that cannot be written (closed,
/// or a full device) end the run with exit code 1: a failed standard output says so in one line on
/// standard error, a failed standard error ends quietly.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Level.LevelWarmUp.Start();
        var stdout = new GuardedWriter(Console.Out);
        var stderr = new GuardedWriter(Console.Error);
        int exit = new FletchCommandLine(stdout, stderr).Run(args);
        stdout.Flush();
        if (stdout.failure != null) stderr.WriteLine($"fletch: cannot write the standard output: {stdout.failure}");
        bool failed = stdout.failure != null || stderr.failure != null;
        return failed && exit == 0 ? 1 : exit;
    }
}
