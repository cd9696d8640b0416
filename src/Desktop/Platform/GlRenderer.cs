using System.Runtime.InteropServices;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The OpenGL renderer the window draws with, as the driver names it (<c>GL_RENDERER</c>), and
/// whether it is a software one: on those 4× multisampling costs almost half of a frame.
/// </summary>
public static partial class GlRenderer
{
    const uint GL_RENDERER = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Waits until the GPU has carried out every call made so far (a software renderer rasterizes on its threads until then).</summary>
    public static void Finish()
    {
        try { GlFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The renderer's name with a window's context current; "" when the driver does not say.</summary>
    public static string Name()
    {
        try
        {
            var p = GetString(GL_RENDERER);
            return p == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(p) ?? "";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether the named renderer draws on the processor (Mesa's llvmpipe, softpipe, the software rasteriser).</summary>
    public static bool IsSoftware(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        string[] software = ["llvmpipe", "softpipe", "software rasterizer", "swrast", "swr", "lavapipe"];
        foreach (var s in software)
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
