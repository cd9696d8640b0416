using System.Diagnostics;
using System.Reflection;

namespace Fletch.Desktop.Balance;

/// <summary>
/// How to start this executable again as a child: the `fletch` program itself when it runs as
/// its own host, else `dotnet fletch.dll` (a run through `dotnet`, or from a test host).
/// </summary>
public static class WorkerStart
{
    public static ProcessStartInfo Info(params string[] args)
    {
        var self = typeof(WorkerStart).Assembly;
        var host = Environment.ProcessPath ?? "dotnet";
        bool ownHost = Assembly.GetEntryAssembly() == self && !IsDotnet(host);
        ProcessStartInfo info;
        if (ownHost) info = new ProcessStartInfo(host);
        else
        {
            info = new ProcessStartInfo(IsDotnet(host) ? host : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            info.ArgumentList.Add(self.Location);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    static bool IsDotnet(string path) => string.Equals(Path.GetFileNameWithoutExtension(path), "dotnet", StringComparison.OrdinalIgnoreCase);
}
