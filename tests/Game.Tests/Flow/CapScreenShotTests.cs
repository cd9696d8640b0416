using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Game.Flow;
using Fletch.Game.Tests.Support;

namespace Fletch.Game.Tests.Flow;

public class CapScreenShotTests
{
    const float Dt = 0.25f; // exact in binary, so the clock's hundredths are exact too

    readonly MemoryLogSink logSink = new();
    readonly Scene scene;
    readonly Screen screen = new();

    /// <summary>A scene holding only the screenshot key, drawn and captured by <see cref="Screen"/>.</summary>
    public CapScreenShotTests()
    {
        scene = new Scene(1, new Log(logSink));
        scene.screenCapture = screen;
        scene.time.maxDeltaTime = 100000f; // one frame can bring the clock to any time
        scene.CreateObject("Screenshot").AddComponent<CapScreenShot>();
    }

    void Frame(bool pressC, float dt = Dt)
    {
        if (pressC) scene.input.Feed(new InputFrame { keys = [Key.C] });
        scene.Tick(dt, screen);
    }

    [Theory]
    [InlineData(1080, 1920, 12.345f, "1080X1920 1234.png")]
    [InlineData(540, 960, 0.019f, "540X960 1.png")]     // 1.9 hundredths: rounded down, not to 2
    [InlineData(720, 1280, 2.999f, "720X1280 299.png")]
    [InlineData(1920, 1080, 0.004f, "1920X1080 0.png")] // width first, then height
    [InlineData(1080, 1920, 3600f, "1080X1920 360000.png")]
    public void The_name_is_the_screen_size_and_the_game_clock_in_hundredths(int width, int height, float time, string expected)
    {
        scene.screen.width = width;
        scene.screen.height = height;

        Frame(pressC: true, dt: time);

        Assert.Equal([expected], screen.captured);
    }

    [Fact]
    public void After_Next_the_clock_counts_on_from_the_scenes_before()
    {
        scene.clockBefore = 100f; // what the scenes "Next" replaced played
        Frame(pressC: true);
        Assert.Equal(["540X960 10025.png"], screen.captured);
    }

    [Fact]
    public void A_session_names_its_pictures_by_the_time_since_the_game_started_across_Next()
    {
        var session = new Fletch.Game.Session.GameSession(Session.ShippedLevelTests.LevelPath(), 3, new Log(new MemoryLogSink()));
        session.UseScreenCapture(screen);
        for (int i = 0; i < 45; i++) session.Frame(1f / 30f, 1080, 1920, null);
        session.Frame(1f / 30f, 1080, 1920, new InputFrame { keys = [Key.C] });
        Session.RunSummaryTests.CompleteAndPressNext(session);
        float before = session.endedScenes[0].seconds;
        session.Frame(1f / 30f, 1080, 1920, new InputFrame { keys = [Key.C] });

        Assert.Equal(2, screen.captured.Count);
        long Hundredths(string name) => long.Parse(name.Split(' ')[1].Replace(".png", ""));
        // The second picture counts the first scene's time and the new scene's one frame, not the new scene's alone.
        Assert.Equal((long)MathF.Floor((before + session.scene.time.time) * 100f), Hundredths(screen.captured[1]));
        Assert.True(Hundredths(screen.captured[1]) > Hundredths(screen.captured[0]));
    }

    [Fact]
    public void Holding_the_key_captures_once_and_a_new_press_captures_again()
    {
        Frame(pressC: false);
        Frame(pressC: false);
        Assert.Empty(screen.captured);

        // A held key is down in the frame it was pressed only.
        Frame(pressC: true);
        for (int i = 0; i < 20; i++) Frame(pressC: false);
        Assert.Single(screen.captured);

        Frame(pressC: true);
        Assert.Equal(["540X960 75.png", "540X960 600.png"], screen.captured);
    }

    [Theory]
    [InlineData(1f, "capture 540X960 50.png")]
    [InlineData(0f, "capture 540X960 25.png")] // paused: the clock stands, the picture is still taken in that frame
    public void The_picture_is_taken_after_the_frame_is_drawn(float timeScale, string capture)
    {
        Frame(pressC: false);
        screen.events.Clear();
        scene.time.timeScale = timeScale;

        Frame(pressC: true);

        Assert.Equal(["draw", capture], screen.events);
    }

    [Theory]
    [InlineData(GameState.Playing)]
    [InlineData(GameState.Completed)]
    [InlineData(GameState.Failed)]
    public void The_key_works_in_every_game_state(GameState state)
    {
        var s = new RunnerScene();
        s.scene.CreateObject("Screenshot").AddComponent<CapScreenShot>();
        s.Tick();
        s.game.gameState = state;

        s.scene.input.Feed(new InputFrame { keys = [Key.C] });
        s.Tick();

        // The scene's own capture, as in a headless run, records the name.
        var headless = Assert.IsType<HeadlessScreenCapture>(s.scene.screenCapture);
        Assert.Equal(["540X960 6.png"], headless.captured);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_error_line_and_play_goes_on()
    {
        var s = new RunnerScene();
        var failing = new Screen { failure = "screenshot: cannot write '/gone/540X960 6.png': the folder '/gone' does not exist" };
        s.scene.screenCapture = failing;
        s.scene.CreateObject("Screenshot").AddComponent<CapScreenShot>();
        s.Tick();
        float z = s.runner.node.Position.Z;

        s.scene.input.Feed(new InputFrame { keys = [Key.C] });
        s.Tick(10);

        var error = Assert.Single(s.logSink.Entries, e => e.level == LogLevel.Error);
        Assert.Equal(failing.failure, error.message);
        Assert.True(s.runner.node.Position.Z > z, "the runner stopped after the failed capture");
        Assert.Equal(GameState.Playing, s.game.gameState);

        // The next press tries again and says so again.
        s.scene.input.Feed(new InputFrame { keys = [Key.C] });
        s.Tick();
        Assert.Equal(2, s.logSink.ErrorCount);
    }

    /// <summary>Draws nothing and captures nothing, but records both in order; with a failure set every capture fails with it.</summary>
    sealed class Screen : IScreenCapture, IFrameDrawer
    {
        public readonly List<string> events = new();
        public readonly List<string> captured = new();
        public string failure;

        public void Draw(Scene scene) => events.Add("draw");

        public bool Capture(string fileName, out string error)
        {
            events.Add("capture " + fileName);
            error = failure;
            if (failure != null) return false;
            captured.Add(fileName);
            return true;
        }
    }
}
