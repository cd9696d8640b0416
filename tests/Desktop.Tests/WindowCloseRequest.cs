using System.Runtime.InteropServices;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW
/// client message to the window's owner.
/// </summary>
public static class WindowCloseRequest
{
    const string X11 = "libX11.so.6";
    const int ClientMessage = 33;

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr eventMask, byte[] xEvent);

    /// <summary>Sends the request to the window with the id xdotool gives (decimal).</summary>
    public static void Send(string windowId)
    {
        var window = (IntPtr)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        try
        {
            // XClientMessageEvent: type 0, window 32, message_type 40, format 48, data.l[0] 56, data.l[1] (time) 64.
            var xEvent = new byte[24 * 8];
            BitConverter.TryWriteBytes(xEvent.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(xEvent.AsSpan(32), (long)window);
            BitConverter.TryWriteBytes(xEvent.AsSpan(40), (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            BitConverter.TryWriteBytes(xEvent.AsSpan(48), 32);
            BitConverter.TryWriteBytes(xEvent.AsSpan(56), (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            if (XSendEvent(display, window, 0, IntPtr.Zero, xEvent) == 0) throw new InvalidOperationException("the close request could not be sent");
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
