using System.Diagnostics;

namespace Fletch.Desktop.Tests;

/// <summary>Runs the built `fletch` executable as a child process and collects what it printed.</summary>
public sealed class FletchProcess
{
    public int exitCode;
    public string stdout = "", stderr = "";

    public string[] ErrorLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>fletch.dll next to this test assembly (the project reference copies it here), else in the Desktop project's output.</summary>
    public static string ExecutablePath
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "fletch.dll");
            if (File.Exists(beside)) return beside;
            // bin/<configuration>/<framework>/ of this project, mirrored in src/Desktop.
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent;
            var repo = configuration?.Parent?.Parent?.Parent?.Parent;
            if (repo != null)
            {
                var built = Path.Combine(repo.FullName, "src", "Desktop", "bin", configuration.Name, framework.Name, "fletch.dll");
                if (File.Exists(built)) return built;
            }
            throw new FileNotFoundException("fletch.dll is not next to the test assembly nor in src/Desktop/bin; build the solution first", beside);
        }
    }

    /// <summary>Runs fletch with the arguments; <paramref name="withoutDisplay"/> removes DISPLAY from its environment.</summary>
    public static FletchProcess Run(bool withoutDisplay, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Run(info, withoutDisplay, args);
    }

    /// <summary>
    /// Runs fletch without a display through the shell, its standard streams redirected as
    /// <paramref name="redirect"/> says (such as "&gt;/dev/full" or "2&gt;&amp;-"); a stream sent elsewhere reads empty.
    /// </summary>
    public static FletchProcess RunRedirected(string redirect, params string[] args)
    {
        var info = new ProcessStartInfo("/bin/sh");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add($"exec \"$@\" {redirect}");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Run(info, withoutDisplay: true, args);
    }

    static FletchProcess Run(ProcessStartInfo info, bool withoutDisplay, string[] args)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = Path.GetTempPath();
        if (withoutDisplay) info.Environment.Remove("DISPLAY");

        using var process = Process.Start(info)!;
        var outTask = process.StandardOutput.ReadToEndAsync();
        var errTask = process.StandardError.ReadToEndAsync();
        // A guard against a hung window only; the runs themselves take a few seconds.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"fletch {string.Join(' ', args)} did not finish");
        }
        return new FletchProcess { exitCode = process.ExitCode, stdout = outTask.Result, stderr = errTask.Result };
    }
}
