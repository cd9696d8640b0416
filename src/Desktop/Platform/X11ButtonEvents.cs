using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>
/// Every press and release of the left mouse button, in order, as the X server's input extension
/// reports them (raw events on the root window, read on a connection of its own). raylib keeps
/// only the button's state at each poll of the window's events, so a click whose press and
/// release come between two polls — a touchpad tap, a quick click, a scripted one — never shows
/// there; these events show it. raylib's window on Linux is an X11 window (also under Wayland,
/// through Xwayland).
/// </summary>
public sealed unsafe class X11ButtonEvents : IDisposable
{
    const int LeftButton = 1;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr xEvent;

    X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        xEvent = (IntPtr)NativeMemory.AllocZeroed(X11Native.EventSize);
    }

    /// <summary>
    /// Opens the connection and asks for the button events; null when there is no display, no
    /// input extension of version 2.2 or later (before 2.1 the events stop while another client
    /// holds the pointer, as the window does from a press to its release) or no libXi.
    /// </summary>
    public static X11ButtonEvents TryOpen()
    {
        IntPtr display;
        try
        {
            display = X11Native.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
        if (display == IntPtr.Zero) return null;
        try
        {
            if (X11Native.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) != 0 && Select(display))
                return new X11ButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        X11Native.XCloseDisplay(display);
        return null;
    }

    static bool Select(IntPtr display)
    {
        int major = 2, minor = 2;
        if (XInputNative.XIQueryVersion(display, ref major, ref minor) != 0) return false;
        if (major < 2 || (major == 2 && minor < 2)) return false;

        // One mask for the master pointers, with the bits of the raw press and release.
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XInputNative.RawButtonPress >> 3] |= (byte)(1 << (XInputNative.RawButtonPress & 7));
        mask[XInputNative.RawButtonRelease >> 3] |= (byte)(1 << (XInputNative.RawButtonRelease & 7));
        byte* record = stackalloc byte[16];
        *(int*)record = XInputNative.AllMasterDevices;
        *(int*)(record + 4) = 4;
        *(byte**)(record + 8) = mask;
        if (XInputNative.XISelectEvents(display, X11Native.XDefaultRootWindow(display), (IntPtr)record, 1) != 0) return false;
        X11Native.XFlush(display);
        return true;
    }

    /// <summary>
    /// Takes the left button's events that came since the last call into <paramref name="into"/>
    /// (true a press, false a release) and returns how many. When more come than it holds, the
    /// newest takes the last place, so the button ends in the state it is in.
    /// </summary>
    public int Read(Span<bool> into)
    {
        if (display == IntPtr.Zero) return 0;
        int count = 0;
        while (X11Native.XPending(display) > 0)
        {
            X11Native.XNextEvent(display, xEvent);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            byte* cookie = (byte*)xEvent;
            if (*(int*)cookie != X11Native.GenericEvent || *(int*)(cookie + 32) != opcode) continue;
            if (X11Native.XGetEventData(display, xEvent) == 0) continue;
            int type = *(int*)(cookie + 36);
            // XIRawEvent: detail (the button) at 56.
            byte* raw = *(byte**)(cookie + 48);
            bool left = raw != null && *(int*)(raw + 56) == LeftButton;
            if (left && into.Length > 0 && (type == XInputNative.RawButtonPress || type == XInputNative.RawButtonRelease))
            {
                if (count == into.Length) count--;
                into[count++] = type == XInputNative.RawButtonPress;
            }
            X11Native.XFreeEventData(display, xEvent);
        }
        return count;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        X11Native.XCloseDisplay(display);
        display = IntPtr.Zero;
        NativeMemory.Free((void*)xEvent);
    }
}
