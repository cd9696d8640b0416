using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The libX11 calls the window uses beside raylib: opening a display to find out whether raylib
/// can, and reading the events of a connection of its own (see <see cref="X11ButtonEvents"/>).
/// </summary>
public static class X11Native
{
    const string Library = "libX11.so.6";

    /// <summary>An XEvent is a union of 24 longs.</summary>
    public const int EventSize = 24 * 8;

    /// <summary>The type of the events an extension sends, XGenericEventCookie.</summary>
    public const int GenericEvent = 35;

    [DllImport(Library)]
    public static extern IntPtr XOpenDisplay(IntPtr displayName);

    [DllImport(Library)]
    public static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    public static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport(Library)]
    public static extern int XPending(IntPtr display);

    [DllImport(Library)]
    public static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport(Library)]
    public static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(Library)]
    public static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(Library)]
    public static extern int XFlush(IntPtr display);
}
