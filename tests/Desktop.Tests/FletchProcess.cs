using System.Diagnostics;

namespace Fletch.Desktop.Tests;

/// <summary>Runs the built `fletch` executable (or another program built beside it) as a child process and collects what it printed.</summary>
public sealed class FletchProcess
{
    public int exitCode;
    public string stdout = "", stderr = "";
    /// <summary>True when <see cref="RunWithin"/> killed the run at its time or memory limit.</summary>
    public bool overTime, overMemory;
    public long peakBytes;

    public string[] ErrorLines => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Standard error's lines besides the game's log of how it started (see <see cref="IsStartLine"/>).</summary>
    public string[] ProblemLines => ProblemLinesOf(stderr);

    /// <summary>The lines of <paramref name="stderr"/> that are not <see cref="IsStartLine"/>s.</summary>
    public static string[] ProblemLinesOf(string stderr) =>
        Array.FindAll(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => !IsStartLine(l));

    /// <summary>The warning of a window on a machine without sound output (most test machines).</summary>
    public const string NoSoundWarning = "warning: " + Fletch.Desktop.Audio.WindowAudio.NoOutputLine;

    /// <summary>
    /// A line the game logs about how it started rather than about what a test asked: an
    /// information line (only with --verbose) or the warning of a machine without sound output.
    /// </summary>
    public static bool IsStartLine(string line) => line.StartsWith("info: ", StringComparison.Ordinal) || line == NoSoundWarning;

    /// <summary>fletch.dll next to this test assembly (the project reference copies it here), else in the Desktop project's output.</summary>
    public static string ExecutablePath => Built("fletch.dll", "src", "Desktop");

    /// <summary>
    /// <paramref name="dll"/> next to this test assembly, else in the output of the project in
    /// <paramref name="projectFolder"/> (from the repository's root) built the same way as this one.
    /// </summary>
    public static string Built(string dll, params string[] projectFolder)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, dll);
        if (File.Exists(beside)) return beside;
        // bin/<configuration>/<framework>/ of this project, mirrored in the other one.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent;
        var repo = configuration?.Parent?.Parent?.Parent?.Parent;
        var folder = Path.Combine(projectFolder);
        if (repo != null)
        {
            var built = Path.Combine(repo.FullName, folder, "bin", configuration.Name, framework.Name, dll);
            if (File.Exists(built)) return built;
        }
        throw new FileNotFoundException($"{dll} is not next to the test assembly nor in {folder}/bin; build the solution first", beside);
    }

    /// <summary>Runs fletch with the arguments; <paramref name="withoutDisplay"/> removes DISPLAY from its environment.</summary>
    public static FletchProcess Run(bool withoutDisplay, params string[] args) => RunProgram(ExecutablePath, withoutDisplay, args);

    /// <summary>Runs the program <paramref name="dll"/> with the arguments, as <see cref="Run"/> does fletch.</summary>
    public static FletchProcess RunProgram(string dll, bool withoutDisplay, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Run(info, withoutDisplay, args);
    }

    /// <summary>
    /// Runs fletch with the arguments, and with <paramref name="environment"/>'s variables set in
    /// its environment (a null value takes one out), on the display the tests have.
    /// </summary>
    public static FletchProcess RunWith(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunProgramWith(ExecutablePath, environment, args);

    /// <summary>Runs the program <paramref name="dll"/> with the arguments and the environment, as <see cref="RunWith"/> does fletch.</summary>
    public static FletchProcess RunProgramWith(string dll, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet");
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Run(info, withoutDisplay: false, args, environment);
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

    /// <summary>Points a child's XDG_CONFIG_HOME at <paramref name="folder"/>/config, away from the player's real settings; the settings folder it gives.</summary>
    public static string OwnConfig(ProcessStartInfo info, string folder)
    {
        var config = Path.Combine(folder, "config");
        info.Environment["XDG_CONFIG_HOME"] = config;
        return Path.Combine(config, "fletch");
    }

    /// <summary>
    /// Runs the child with a config folder of its own (an empty temporary one, deleted after it)
    /// unless <paramref name="environment"/> names XDG_CONFIG_HOME: no test reads or writes the
    /// player's real settings.
    /// </summary>
    static FletchProcess Run(ProcessStartInfo info, bool withoutDisplay, string[] args, IReadOnlyDictionary<string, string> environment = null)
    {
        if (environment != null && environment.ContainsKey("XDG_CONFIG_HOME")) return RunChild(info, withoutDisplay, args);
        var config = Directory.CreateTempSubdirectory("fletch-test-config-").FullName;
        info.Environment["XDG_CONFIG_HOME"] = config;
        try { return RunChild(info, withoutDisplay, args); }
        finally { Directory.Delete(config, recursive: true); }
    }

    static FletchProcess RunChild(ProcessStartInfo info, bool withoutDisplay, string[] args)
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
            throw new TimeoutException($"{Path.GetFileName(info.FileName)} {string.Join(' ', args)} did not finish");
        }
        return new FletchProcess { exitCode = process.ExitCode, stdout = outTask.Result, stderr = errTask.Result };
    }

    /// <summary>
    /// Runs fletch without a display under a time limit and a limit on its peak resident memory
    /// (VmHWM, polled), killing it at either; for files that may hang or blow up a build that
    /// does not refuse them.
    /// </summary>
    public static FletchProcess RunWithin(TimeSpan time, long maxBytes, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        // A headless run reads no settings; the folder keeps the real ones out of reach all the same.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "fletch-test-config-none");

        using var process = Process.Start(info)!;
        var outTask = process.StandardOutput.ReadToEndAsync();
        var errTask = process.StandardError.ReadToEndAsync();
        var run = new FletchProcess();
        var clock = Stopwatch.StartNew();
        while (!process.WaitForExit(15))
        {
            run.peakBytes = Math.Max(run.peakBytes, PeakResident(process.Id));
            run.overMemory = run.peakBytes > maxBytes;
            run.overTime = clock.Elapsed > time;
            if (run.overMemory || run.overTime)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                break;
            }
        }
        run.exitCode = process.ExitCode;
        run.stdout = outTask.Result;
        run.stderr = errTask.Result;
        return run;
    }

    static long PeakResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:") && long.TryParse(line[6..].Trim().Split(' ')[0], out long kb)) return kb * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }
}
