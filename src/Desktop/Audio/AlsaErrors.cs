using System.Runtime.InteropServices;

namespace Fletch.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the player's console. Without a sound card libasound prints a
/// dozen "ALSA lib …" lines to standard error while the sound library looks for an output; it
/// lets a program install its own error handler instead, which here drops them: the window says
/// in one line of its own that it runs silent. libasound keeps one handler per process, so it is
/// installed once, in a static. libasound is loaded by name and kept loaded, so the handler stays
/// in place when the sound library loads and unloads it; without libasound there is nothing to do.
/// </summary>
public static unsafe class AlsaErrors
{
    const string Library = "libasound.so.2";

    static bool installed;

    /// <summary>Installs the handler that drops ALSA's lines; false when libasound is not there.</summary>
    public static bool Silence()
    {
        if (installed) return true;
        if (!NativeLibrary.TryLoad(Library, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var export)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)export;
        installed = setHandler(&Drop) == 0;
        return installed;
    }

    /// <summary>
    /// The handler: (file, line, function, error, format, …) and says nothing. libasound calls it
    /// with a format's arguments after these five; they are never read, so taking only the five
    /// fixed ones is safe.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
