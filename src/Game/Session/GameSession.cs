using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// A playing level: loads the level file into a scene, begins it, ticks it, and builds a fresh
/// scene from the same file when the game asks to load the level again ("Next").
/// </summary>
public sealed class GameSession
{
    static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

    public string levelPath { get; }
    public int seed { get; }
    public Log log { get; }
    public Scene scene { get; private set; }

    /// <summary>How many times the level was loaded again during this session.</summary>
    public int reloads { get; private set; }

    /// <summary>Raised after a reload with the new scene, so a host can drop what it cached for the old one.</summary>
    public event Action<Scene> SceneReplaced;

    /// <summary>Loads and begins the level; throws <see cref="LevelLoadException"/> with every error of a broken file.</summary>
    public GameSession(string levelPath, int seed, Log log)
    {
        this.levelPath = levelPath;
        this.seed = seed;
        this.log = log;
        scene = Build();
    }

    Scene Build()
    {
        var s = new Scene(seed, log);
        LevelLoader.Load(levelPath, s, types);
        s.Begin();
        return s;
    }

    /// <summary>Sets the screen size the next frames are laid out for.</summary>
    public void SetScreen(int width, int height)
    {
        scene.screen.width = width;
        scene.screen.height = height;
    }

    public void Tick(float dt, IFrameDrawer drawer = null)
    {
        scene.Tick(dt, drawer);
        if (!scene.reloadRequested) return;
        int w = scene.screen.width, h = scene.screen.height;
        try
        {
            scene = Build();
        }
        catch (LevelLoadException ex)
        {
            // The file changed under a running game: keep playing what there is and say why.
            foreach (var e in ex.errors) log.Error(e.ToString());
            scene.CancelReload();
            return;
        }
        SetScreen(w, h);
        reloads++;
        SceneReplaced?.Invoke(scene);
    }
}
