using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>
/// What happens when the X display goes away under the window (the server is killed, or the
/// window's connection is): Xlib calls its I/O error handler and then ends the process from inside
/// the library. The handler installed here first lets the game save what it must (the recording,
/// the trace) and prints one line, then ends the process with exit code 1 itself, before Xlib's
/// own exit. A protocol error that reaches Xlib's default handler (the window destroyed by another
/// program) would end the process the same way, so it is handled alike; the window library sets
/// its own handler around the calls where it expects errors. Xlib keeps one handler of each kind
/// per process, so they live in statics.
/// </summary>
public static unsafe class DisplayLoss
{
    static Func<string, string> onLost;

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [DllImport("libX11.so.6")]
    static extern int XGetErrorText(IntPtr display, int code, byte* buffer, int length);

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void ExitNow(int code);

    /// <summary>
    /// From now on a lost display calls <paramref name="save"/> with the line that says what was lost;
    /// it saves what it can and returns the line to print (that line with what was saved). Then the
    /// process ends with exit code 1. False when libX11 is not there.
    /// </summary>
    public static bool Install(Func<string, string> save)
    {
        onLost = save;
        try
        {
            XSetIOErrorHandler(&OnIOError);
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    static int OnIOError(IntPtr display) => End("fletch: the display connection was lost");

    /// <summary>XErrorEvent: type, display, resource id, serial, then the error code as one byte (at 32 on 64-bit).</summary>
    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        int code = errorEvent == IntPtr.Zero ? 0 : ((byte*)errorEvent)[32];
        byte* text = stackalloc byte[128];
        text[0] = 0;
        try { XGetErrorText(display, code, text, 128); }
        catch (Exception) { }
        var name = Marshal.PtrToStringUTF8((IntPtr)text);
        return End($"fletch: the window was lost to the display ({(string.IsNullOrEmpty(name) ? $"X error {code}" : name)})");
    }

    static int End(string what)
    {
        string line = what;
        try { line = onLost?.Invoke(what) ?? what; }
        catch (Exception ex) { line += $"; saving failed: {ex.Message}"; }
        try
        {
            Console.Error.WriteLine(line);
            Console.Error.Flush();
        }
        catch (IOException) { }
        // Xlib would end the process as soon as this returns; ending it here gives the exit code.
        ExitNow(1);
        return 0;
    }
}
