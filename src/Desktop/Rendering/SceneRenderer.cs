using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The window's frame drawer: clears to the level's background, draws the world through the main
/// camera, then the particles, then the world labels, then the UI, then the shell's screens, then
/// the banner of a watched level that does not load. Owns every GPU resource of the
/// scene and frees the per-scene ones when the session replaces the scene.
/// </summary>
public sealed class SceneRenderer : IFrameDrawer
{
    readonly GpuMeshCache meshes = new();
    readonly GpuTextureCache textures = new();
    readonly DrawStream draw = new();
    readonly SceneShaders shaders;
    readonly FontSet fonts = new();
    readonly TextCache texts = new();
    readonly WorldPass world;
    readonly ParticlePass particles;
    readonly LabelPass labels;
    readonly UiPass ui;
    readonly ShellOverlay overlay;
    readonly ReloadBanner reloadBanner;
    bool loaded;

    public SceneRenderer()
    {
        shaders = new SceneShaders(draw);
        world = new WorldPass(meshes, textures, shaders, draw);
        particles = new ParticlePass(draw);
        var painter = new TextPainter(fonts, draw);
        labels = new LabelPass(texts, painter);
        ui = new UiPass(texts, painter, draw);
        overlay = new ShellOverlay(painter, draw);
        reloadBanner = new ReloadBanner(fonts, painter, draw);
    }

    public WorldPass worldPass => world;
    public ParticlePass particlePass => particles;
    public GpuMeshCache meshCache => meshes;

    /// <summary>Every raylib call of a frame goes through it; the bench records and replays what it says.</summary>
    public DrawStream stream => draw;
    public bool usingFallbackFont => fonts.usingFallback;

    /// <summary>The speaker icon of the heads-up display; hidden until the host shows it.</summary>
    public SpeakerIcon speaker => ui.speaker;

    /// <summary>The shell's screens, drawn over everything once the host gives it its shell.</summary>
    public ShellOverlay shell => overlay;

    /// <summary>The level's progress bar at the top of the window.</summary>
    public ProgressBar progress => ui.progress;

    /// <summary>The run's summary on the success screen; drawn once it is given a record keeper.</summary>
    public SuccessSummary summary => ui.summary;

    /// <summary>The banner that shows why a watched level file did not load; down until it is shown.</summary>
    public ReloadBanner banner => reloadBanner;

    /// <summary>Loads shaders, the draw material and the fonts; an error line, or null when all is well. Needs the window.</summary>
    public string Load(string fontPath)
    {
        var failed = shaders.Load();
        if (failed != null) { shaders.Unload(); return $"the graphics driver could not compile the {failed} shader"; }
        world.Load();
        fonts.Load(fontPath);
        loaded = true;
        return null;
    }

    public void Draw(Scene scene)
    {
        if (!loaded) return;
        int height = scene.screen.height;
        draw.ClearBackground(ColorConvert.ToRaylib(scene.renderSettings.background));
        var camera = scene.mainCamera;
        world.Draw(scene, camera);
        particles.Draw(scene, camera);
        labels.Draw(scene, camera, height);
        ui.Draw(scene, height);
        overlay.Draw(scene.screen.width, height);
        reloadBanner.Draw(scene.screen.width, height);
        texts.EndFrame();
    }

    /// <summary>The session built a new scene: the old scene's meshes, textures and texts go, and the progress bar follows the new one.</summary>
    public void OnSceneReplaced(Scene scene)
    {
        ui.progress.Watch(scene);
        world.Forget();
        texts.Clear();
        textures.Clear();
        meshes.Clear();
    }

    /// <summary>Frees everything, in the reverse order of loading.</summary>
    public void Unload()
    {
        if (!loaded) return;
        world.Forget();
        texts.Clear();
        textures.Clear();
        meshes.Clear();
        fonts.Unload();
        world.Unload();
        shaders.Unload();
        loaded = false;
    }
}
