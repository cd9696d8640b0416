/*
 * Checks that listeners and the screen capture handed to a GameSession keep working after "Next"
 * replaces its scene. One listener enters through SessionServices before the session exists, the
 * other through Listen afterwards. The test completes the level, taps "Next", then compares the
 * events both heard with the old and the new scene, and last presses the screenshot key in the new
 * scene.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Flow;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>What the host lends a session outlives a reload: listeners and the screen capture reach the new scene unasked.</summary>
public sealed class SessionServicesTests
{
    const float Dt = 1f / 30f;

    sealed class Ear : ISceneEventListener
    {
        /// <summary>
        /// The scene is kept with the kind, so that events of the old scene can be told from those
        /// of the new one after the reload.
        /// </summary>
        public readonly List<(Scene scene, RunEvent kind)> heard = new();
        public void OnSceneEvent(Scene scene, in SceneEvent e) => heard.Add((scene, e.Kind()));
    }

    sealed class NamedCapture : IScreenCapture
    {
        public readonly List<string> names = new();
        /// <summary>
        /// Writes no file: it notes the name and reports success, which is enough to count the
        /// captures.
        /// </summary>
        public bool Capture(string fileName, out string error) { names.Add(fileName); error = null; return true; }
    }

    [Fact]
    public void After_next_the_new_scene_raises_to_the_same_listeners_and_saves_through_the_same_capture()
    {
        var capture = new NamedCapture();
        var services = new SessionServices { screenCapture = capture };
        var early = new Ear();
        services.listeners.Add(early);
        var session = new GameSession(ShippedLevelTests.LevelPath(), seed: 1, new Log(new MemoryLogSink()), services);
        var late = new Ear();
        session.Listen(late);
        // Must be taken before the tap, since session.scene points to another scene afterwards.
        var old = session.scene;
        for (int i = 0; i < 10; i++) session.Frame(Dt, 1080, 1920, null);
        session.scene.FindComponent<GameManager>().GameCompleted(true, 0f);
        for (int i = 0; i < 30 && !session.watch.successShown; i++) session.Frame(Dt, 1080, 1920, null);
        Assert.True(session.watch.completed);
        Assert.True(session.watch.successShown);

        var button = session.scene.FindComponent<UIManager>().successGroup.sceneObject.GetComponentInChildren<UIButton>();
        var r = button.GetComponent<UIRect>().rect;
        session.Frame(Dt, 1080, 1920, new InputFrame { click = new Vector2(r.x + r.width / 2, r.y + r.height / 2) });

        Assert.NotSame(old, session.scene);
        Assert.Equal(1, session.watch.Count(RunEvent.LevelReloaded));
        // The watch starts afresh with the new scene, although the old one had set both flags.
        Assert.False(session.watch.completed);
        Assert.False(session.watch.successShown);
        foreach (var ear in new[] { early, late })
        {
            Assert.Equal(1, ear.heard.Count(h => h.scene == old && h.kind == RunEvent.LevelCompleted));
            Assert.Equal(1, ear.heard.Count(h => h.scene == old && h.kind == RunEvent.SuccessShown));
            // The reload is the last event heard, and it comes from the new scene, not from the
            // one that was left.
            Assert.Equal((session.scene, RunEvent.LevelReloaded), ear.heard[^1]);
        }
        Assert.Equal(1, session.scene.Count(RunEvent.LevelReloaded));

        // The screenshot key of the new scene saves through the host's capture.
        session.Frame(Dt, 1080, 1920, new InputFrame { keys = new[] { Key.C } });
        // A frame without the key follows, and the two frames together must give a single capture.
        session.Frame(Dt, 1080, 1920, null);
        Assert.Single(capture.names);
        Assert.Same(capture, session.scene.screenCapture);
    }
}
