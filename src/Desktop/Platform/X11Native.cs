using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>The two libX11 calls used to find out whether a display can be opened before raylib tries.</summary>
public static class X11Native
{
    [DllImport("libX11.so.6")]
    public static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport("libX11.so.6")]
    public static extern int XCloseDisplay(IntPtr display);
}
