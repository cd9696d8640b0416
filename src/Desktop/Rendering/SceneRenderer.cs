using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The window's frame drawer: clears to the level's background, draws the world through the main
/// camera, then the particles, then the world labels, then the UI, then the shell's screens, then
/// the banner of a watched level that does not load, every call through one <see cref="DrawStream"/>.
/// Owns every GPU resource of the scene: uploads them all before a scene's first frame
/// (<see cref="Prepare"/>) and frees the per-scene ones when the session replaces the scene.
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
    readonly TextPainter textPainter;
    bool loaded;

    public SceneRenderer()
    {
        shaders = new SceneShaders(draw);
        world = new WorldPass(meshes, textures, shaders, draw);
        particles = new ParticlePass(draw);
        var painter = textPainter = new TextPainter(fonts, draw);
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

    /// <summary>
    /// Gets a scene ready before its first frame, outside any frame: uploads all it can show
    /// (<see cref="Upload"/>), then uses every shader variant once, draws the scene as it stands,
    /// clears that away and waits for the GPU, so the first frame compiles and uploads nothing
    /// and its code has run once. Needs the window.
    /// </summary>
    public void Prepare(Scene scene)
    {
        if (!loaded) return;
        Upload(scene);
        var probe = meshes.Get(WarmUpMesh());
        var sampled = new List<Texture2D>();
        foreach (var texture in scene.assets.OfType<Engine.Rendering.Texture>()) sampled.Add(textures.Get(texture));
        world.WarmUp(probe, sampled);
        particles.WarmUp();
        WarmUpText();
        Draw(scene);
        Raylib.ClearBackground(ColorConvert.ToRaylib(scene.renderSettings.background));
        Rlgl.DrawRenderBatchActive();
        Platform.GlRenderer.Finish();
    }

    /// <summary>
    /// Uploads every mesh and texture the scene can show: its assets, the meshes and materials of
    /// its objects, active or not, and of its templates (what spawners and pools copy later).
    /// </summary>
    public void Upload(Scene scene)
    {
        if (!loaded) return;
        foreach (var mesh in scene.assets.OfType<Engine.Rendering.Mesh>()) meshes.Get(mesh);
        foreach (var texture in scene.assets.OfType<Engine.Rendering.Texture>()) textures.Get(texture);
        var filters = new List<Engine.Rendering.MeshFilter>();
        var renderers = new List<Engine.Rendering.MeshRenderer>();
        foreach (var root in scene.Roots) Collect(root, filters, renderers);
        foreach (var template in scene.Templates) Collect(template, filters, renderers);
        foreach (var f in filters) if (f.mesh != null) meshes.Get(f.mesh);
        foreach (var r in renderers)
            foreach (var m in r.sharedMaterials)
                if (m?.mainTexture != null) textures.Get(m.mainTexture);
    }

    static void Collect(SceneObject o, List<Engine.Rendering.MeshFilter> filters, List<Engine.Rendering.MeshRenderer> renderers)
    {
        o.GetComponentsInChildren(filters, includeInactive: true);
        o.GetComponentsInChildren(renderers, includeInactive: true);
    }

    /// <summary>A small box for the shader warm-up, uploaded with the scene's meshes and freed with them.</summary>
    static Engine.Rendering.Mesh WarmUpMesh() => Engine.Rendering.Mesh.FromParts("(warm-up)",
        [new Engine.Rendering.MeshPart { shape = Engine.Rendering.PrimitiveShape.Box, size = new System.Numerics.Vector3(0.1f) }]);

    /// <summary>A figure from each baked size of the font, through the text's path.</summary>
    void WarmUpText()
    {
        var figure = new Utf8Text();
        figure.Set("0");
        foreach (float size in new[] { 16f, 48f, 100f })
            textPainter.Draw(figure, new Rectangle(0f, 0f, size, size), size, Engine.UI.TextAlign.Left, Color.White, true, Color.Black);
        draw.BeginScissorMode(0, 0, 4, 4);
        draw.DrawRectangle(0, 0, 4, 4, Color.White);
        draw.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The session built a new scene: the old scene's meshes, textures and texts go, the new one's are uploaded, and the progress bar follows it.</summary>
    public void OnSceneReplaced(Scene scene)
    {
        ui.progress.Watch(scene);
        world.Forget();
        texts.Clear();
        textures.Clear();
        meshes.Clear();
        // Mid-frame: uploads only; the shaders were warmed with the first scene and stay so.
        Upload(scene);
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
