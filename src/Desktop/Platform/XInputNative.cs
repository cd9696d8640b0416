using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>The calls and numbers of the X input extension (libXi) that <see cref="X11ButtonEvents"/> needs.</summary>
public static class XInputNative
{
    const string Library = "libXi.so.6";

    public const int AllMasterDevices = 1;
    public const int RawButtonPress = 15;
    public const int RawButtonRelease = 16;

    [DllImport(Library)]
    public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    /// <summary><paramref name="masks"/> points to XIEventMask records: the device (int), the mask's length in bytes (int), the mask (pointer).</summary>
    [DllImport(Library)]
    public static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
