using System.Diagnostics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Game.Flow;

namespace Fletch.Bench;

/// <summary>
/// The scene's event channel: raises every kind of run event again and again to three listeners
/// and prints nanoseconds and bytes allocated per raise (a raise should allocate nothing).
/// </summary>
public sealed class EventBench
{
    sealed class Tally : ISceneEventListener
    {
        public long heard;
        public void OnSceneEvent(Scene scene, in SceneEvent e) => heard += e.kind;
    }

    readonly TextWriter stdout;

    public EventBench(TextWriter stdout) => this.stdout = stdout;

    public int Run(int raises)
    {
        var scene = new Scene(1, new Log(new SilentLogSink()));
        var listeners = new[] { new Tally(), new Tally(), new Tally() };
        foreach (var l in listeners) scene.events.Listen(l);
        var source = scene.CreateObject("Board");
        // A first raise of each kind, so the count table has its size.
        for (int k = 0; k < RunEvents.KindCount; k++) scene.Raise((RunEvent)k);

        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        for (int i = 0; i < raises; i++)
            scene.Raise((RunEvent)(i % RunEvents.KindCount), new System.Numerics.Vector3(i, 0, 0), i, source);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        stdout.WriteLine($"events: {raises:N0} raises to {listeners.Length} listeners");
        stdout.WriteLine($"  {clock.Elapsed.TotalMilliseconds * 1e6 / raises:0.0} ns per raise, {bytes / (double)raises:0.###} bytes allocated per raise ({bytes} in all)");
        return bytes == 0 ? 0 : 3;
    }
}
