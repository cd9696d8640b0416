using System.Diagnostics;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The display dies under a recorded game: the game saves the recording, says so in one line and
/// exits 1, and the recording replays. Each case starts an X server of its own (Xvfb) and ends it
/// as the case says; skipped where Xvfb is not installed.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-lost-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string Xvfb => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    [SkippableTheory]
    [InlineData("the server is killed", "fletch: the display connection was lost; recording saved to ")]
    [InlineData("another program destroys the window", "fletch: the window was lost to the display (")]
    public void A_lost_display_saves_the_recording_in_whole_lines_and_exits_1(string how, string said)
    {
        Skip.If(Xvfb == null, "needs Xvfb");
        Skip.If(how != "the server is killed" && !File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "needs xdotool to close the window");
        var record = Path.Combine(folder, "run.jsonl");
        using var server = StartServer(out string display);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        info.ArgumentList.Add(FletchProcess.ExecutablePath);
        foreach (var a in new[] { "--autoplay", "--record", record }) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        FletchProcess.OwnConfig(info, folder);
        using var game = Process.Start(info)!;
        var errTask = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            // Lines reach the file at least once a second: wait for a few seconds of play.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Lines(record) < 60 && !game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
            if (game.HasExited) Assert.Fail("the game ended before the display was lost: " + errTask.Result);
            if (how == "the server is killed") { server.Kill(); server.WaitForExit(); }
            else DestroyWindow(display);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end after the display was lost");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (!server.HasExited) { server.Kill(); server.WaitForExit(); }
        }

        Assert.Equal(1, game.ExitCode);
        var line = Assert.Single(FletchProcess.ProblemLinesOf(errTask.Result));
        Assert.StartsWith(said, line);
        Assert.Contains(record, line);
        var bytes = File.ReadAllBytes(record);
        Assert.Equal((byte)'\n', bytes[^1]);
        int recorded = Lines(record) - 1; // the seed's line, then one per frame
        var replay = FletchProcess.Run(true, "simulate", "--input", record);
        Assert.True(replay.exitCode == 0, replay.stderr);
        Assert.Contains($"\"frames\": {recorded},", replay.stdout);
    }

    static int Lines(string path)
    {
        if (!File.Exists(path)) return 0;
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int n = 0, b;
        while ((b = s.ReadByte()) >= 0) if (b == '\n') n++;
        return n;
    }

    /// <summary>An X server on a free display number (it writes the number it took), ended with the returned process.</summary>
    static Process StartServer(out string display)
    {
        var info = new ProcessStartInfo(Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var server = Process.Start(info)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say its display number");
        display = ":" + number.Trim();
        return server;
    }

    /// <summary>Destroys the game's window from another client, as a window manager or `xdotool windowclose` would.</summary>
    static void DestroyWindow(string display)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("xdotool search --name '^Fletch$' windowclose");
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        p.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.True(p.ExitCode == 0, "xdotool could not close the window: " + p.StandardError.ReadToEnd());
    }
}
