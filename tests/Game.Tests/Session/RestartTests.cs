using Fletch.Engine.Core;
using Fletch.Game.Runner;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// A restart reads the level file as it is now: a changed value plays at once; a file that no
/// longer loads keeps the running scene and gives its errors to the host (logged, or left for the
/// host to show), until a restart that loads clears them.
/// </summary>
public sealed class RestartTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-restart-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    const float Dt = 1f / 30f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_file_keeps_the_scene_and_its_errors_until_a_restart_that_loads(bool logErrors)
    {
        var shipped = File.ReadAllText(ShippedLevelTests.LevelPath());
        Assert.Contains("verSpeed: 8\n", shipped);
        var path = Path.Combine(folder, "level.yaml");
        File.WriteAllText(path, shipped);
        var sink = new MemoryLogSink();
        var session = new GameSession(path, 5, new Log(sink));
        for (int i = 0; i < 20; i++) session.Frame(Dt, 540, 960, null);

        File.WriteAllText(path, shipped.Replace("verSpeed: 8\n", "verSpeed: 20000\n"));
        var playing = session.scene;
        Assert.False(session.Restart(logErrors));

        Assert.Same(playing, session.scene);
        var failure = session.loadFailure;
        Assert.NotNull(failure);
        Assert.StartsWith(path + ":", failure.errors[0].ToString());
        Assert.Contains("PlayerMovement.verSpeed: must be 1000 or less, got 20000", failure.errors[0].ToString());
        Assert.Equal(logErrors ? failure.errors.Count : 0, sink.ErrorCount);
        // The run goes on as it was.
        float z = playing.FindComponent<PlayerMovement>().node.Position.Z;
        session.Frame(Dt, 540, 960, null);
        Assert.True(playing.FindComponent<PlayerMovement>().node.Position.Z > z);

        File.WriteAllText(path, shipped.Replace("verSpeed: 8\n", "verSpeed: 24\n"));
        Assert.True(session.Restart(logErrors));

        Assert.Null(session.loadFailure);
        Assert.NotSame(playing, session.scene);
        Assert.Equal(5, session.seed);
        Assert.Equal(24f, session.scene.FindComponent<PlayerMovement>().verSpeed);
    }
}
