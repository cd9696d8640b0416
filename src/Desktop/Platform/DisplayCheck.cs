namespace Fletch.Desktop.Platform;

/// <summary>
/// Makes sure an X display can be opened before the window is created: raylib's window set-up
/// ends the process with a native fault when there is none, which .NET cannot catch. The check's
/// connection stays open until <see cref="Dispose"/>, to be called once the window is open: an X
/// server started without -noreset (xvfb-run starts it so) resets when its last client leaves, a
/// connection made during the reset fails, and raylib's comes right after the check.
/// </summary>
public sealed class DisplayCheck : IDisposable
{
    const string Advice = "run under xvfb-run, or use 'fletch simulate' for a headless run";

    IntPtr display;

    /// <summary>Null when a display can be opened; otherwise the one line to print.</summary>
    public string Problem()
    {
        if (display != IntPtr.Zero) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return $"fletch: no display available (DISPLAY is not set); {Advice}";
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
        return null;
    }

    /// <summary>Closes the check's connection.</summary>
    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        X11Native.XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
