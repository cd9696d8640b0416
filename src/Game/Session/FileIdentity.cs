using System.Runtime.InteropServices;

namespace Fletch.Game.Session;

/// <summary>
/// Which file a path names, so two paths can be compared before either is opened: for a file
/// that is there, its device and inode (links, hard or symbolic, and ".." all lead to the same
/// one) on Linux; otherwise its full path with the links of its folder and of its own name resolved.
/// </summary>
public static class FileIdentity
{
    /// <summary>A key equal (ordinally) for two paths exactly when they name the same file, as far as the system can tell.</summary>
    public static string Of(string path)
    {
        var key = Key(path);
        // Elsewhere than on Linux, file names are told apart without regard to case.
        return OperatingSystem.IsLinux() ? key : key.ToLowerInvariant();
    }

    static string Key(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Not a usable name: it matches only itself, and opening it tells what is wrong.
            return "name:" + path;
        }
        return Inode(full) ?? "path:" + Resolved(full);
    }

    // The C library's stat: on 64-bit Linux (x86-64 and arm64 alike) the record starts with the
    // device and the inode, eight bytes each.
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] record);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(IntPtr memory);

    static bool SixtyFourBitLinux =>
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    static string Inode(string full)
    {
        if (!SixtyFourBitLinux) return null;
        try
        {
            var record = new byte[256];
            if (Stat(full, record) != 0) return null;
            return $"inode:{BitConverter.ToUInt64(record, 0)}:{BitConverter.ToUInt64(record, 8)}";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The full path of a file that is not there (yet): a link in its name followed, its folder's links resolved.</summary>
    static string Resolved(string full)
    {
        try
        {
            if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
        }
        catch (IOException) { }
        string folder = Path.GetDirectoryName(full);
        if (folder == null) return full;
        return Path.Combine(RealFolder(folder), Path.GetFileName(full));
    }

    static string RealFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return folder;
        try
        {
            var resolved = RealPath(folder, IntPtr.Zero);
            if (resolved == IntPtr.Zero) return folder;
            try { return Marshal.PtrToStringUTF8(resolved) ?? folder; }
            finally { Free(resolved); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return folder;
        }
    }
}
