namespace Fletch.Desktop.Platform;

/// <summary>
/// Makes sure an X display can be opened before the window is created: raylib's window set-up
/// ends the process with a native fault when there is none, which .NET cannot catch.
/// </summary>
public sealed class DisplayCheck
{
    const string Advice = "run under xvfb-run, or use 'fletch simulate' for a headless run";

    /// <summary>Null when a display can be opened; otherwise the one line to print.</summary>
    public string Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return $"fletch: no display available (DISPLAY is not set); {Advice}";
        IntPtr display;
        try
        {
            display = X11Native.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"fletch: no display available (libX11 could not be loaded: {ex.GetType().Name}); {Advice}";
        }
        if (display == IntPtr.Zero)
            return $"fletch: no display available (cannot open display '{name}'); {Advice}";
        X11Native.XCloseDisplay(display);
        return null;
    }
}
