namespace Fletch.Desktop.Tests.Watch;

/// <summary>A clock that moves only when the test moves it, read from any thread (a file watcher's events come on its own).</summary>
public sealed class ManualClock : TimeProvider
{
    long ticks = 1;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
