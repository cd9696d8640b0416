using System.Numerics;
using System.Runtime.CompilerServices;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Raylib_cs;
using Camera = Fletch.Engine.Rendering.Camera;
using Material = Fletch.Engine.Rendering.Material;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the scene's mesh renderers through the main camera. Each frame it gathers the live,
/// visible renderers, sorts them (opaque by kind, material and mesh; transparent far to near),
/// and draws every run of the same mesh with the same material (and the same renderer flash) in
/// one instanced call, single ones with a plain mesh draw. Nothing here allocates once the arrays have grown to the scene.
/// </summary>
public sealed class WorldPass
{
    const long TransparentBit = 1L << 60;
    /// <summary>
    /// Depth (in normalized device units) an overlay is moved toward the camera: some hundred steps
    /// of a 24-bit depth buffer, far more than the rounding between an instanced and a plain draw
    /// of the same mesh, and a few centimetres at the distances the track is seen from.
    /// </summary>
    const float OverlayDepthNudge = 1e-5f;

    readonly GpuMeshCache meshes;
    readonly GpuTextureCache textures;
    readonly SceneShaders shaders;
    readonly Material fallback = new() { name = "(no material)" };

    DrawEntry[] entries = new DrawEntry[256];
    DrawItem[] items = new DrawItem[256];
    Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    Raylib_cs.Material drawMaterial;
    Texture2D whiteTexture;
    bool loaded;

    /// <summary>Draw calls and drawn renderers of the last frame, for the bench.</summary>
    public int drawCalls { get; private set; }
    public int drawnRenderers { get; private set; }

    public WorldPass(GpuMeshCache meshes, GpuTextureCache textures, SceneShaders shaders)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.shaders = shaders;
    }

    public void Load()
    {
        drawMaterial = Raylib.LoadMaterialDefault();
        whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        loaded = true;
    }

    public unsafe void Unload()
    {
        if (!loaded) return;
        // The material's shader and texture belong to others; give it back raylib's defaults so
        // unloading it frees only its own map array.
        drawMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        Raylib.UnloadMaterial(drawMaterial);
        drawMaterial = default;
        loaded = false;
    }

    /// <summary>The raylib camera for an engine camera, in raylib's frame, drawn from its shaken position.</summary>
    public static Camera3D RaylibCamera(Camera camera)
    {
        var pos = MirrorFrame.Point(camera.node.Position + camera.shakeOffset);
        var rot = MirrorFrame.Rotation(camera.node.Rotation);
        return new Camera3D
        {
            Position = pos,
            Target = pos + Vector3.Transform(Vector3.UnitZ, rot),
            Up = Vector3.Transform(Vector3.UnitY, rot),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene, Camera camera)
    {
        drawCalls = 0;
        drawnRenderers = 0;
        if (!loaded || camera == null) return;

        var view = RaylibCamera(camera);
        int count = Gather(scene, view.Position);
        drawnRenderers = count;

        var rs = scene.renderSettings;
        var lightDir = MirrorFrame.Direction(rs.lightDirection);
        if (lightDir.LengthSquared() > 0f) lightDir = Vector3.Normalize(lightDir);
        shaders.SetFrame(lightDir, ColorConvert.ToVector3(rs.lightColor) * rs.lightIntensity, ColorConvert.ToVector3(rs.ambientColor),
            view.Position, ColorConvert.ToVector3(rs.fogColor), new Vector2(rs.fogStart, rs.fogEnd));

        Rlgl.SetClipPlanes(camera.nearClip, camera.farClip);
        Raylib.BeginMode3D(view);
        bool depthWrites = true;
        int i = 0;
        while (i < count)
        {
            ref var first = ref entries[items[i].entry];
            int j = i + 1;
            while (j < count)
            {
                ref var next = ref entries[items[j].entry];
                if (next.mesh != first.mesh || next.material != first.material || next.transparent != first.transparent || next.overlay != first.overlay || next.flash != first.flash) break;
                j++;
            }
            if (first.transparent && depthWrites) { Rlgl.DisableDepthMask(); depthWrites = false; }
            DrawRun(i, j - i);
            i = j;
        }
        if (!depthWrites) Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    int Gather(Scene scene, Vector3 eye)
    {
        var renderers = scene.renderers;
        int count = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer == null || !renderer.visible || !renderer.enabled) continue;
            var mesh = renderer.mesh;
            if (mesh == null) continue;
            var gpu = meshes.Get(mesh);
            if (gpu == null) continue;
            var materials = renderer.sharedMaterials;
            var world = MirrorFrame.WorldMatrix(renderer.node.WorldMatrix);
            // Every material slot draws the whole mesh once; later slots lie over the first
            // (a ramp's scrolling pattern over its base), so they are drawn with the see-through things.
            int slots = Math.Max(materials.Length, 1);
            for (int slot = 0; slot < slots; slot++)
            {
                var material = slot < materials.Length && materials[slot] != null ? materials[slot] : fallback;
                if (slot > 0 && material == fallback) continue;

                if (count == entries.Length)
                {
                    Array.Resize(ref entries, count * 2);
                    Array.Resize(ref items, count * 2);
                }
                ref var e = ref entries[count];
                e.mesh = gpu;
                e.material = material;
                e.matrix = world;
                e.transparent = slot > 0 || material.shader == ShaderKind.Particle || material.color.a < 0.999f;
                e.overlay = slot > 0;
                e.flash = renderer.flash;

                long key;
                if (e.transparent)
                {
                    // Far to near: a larger distance gives a smaller key; overlays after their base.
                    var d = new Vector3(e.matrix.M14, e.matrix.M24, e.matrix.M34) - eye;
                    uint q = (uint)Math.Min(d.Length() * 256f, 2147483647f);
                    key = TransparentBit | ((long)(0x7FFFFFFFu - q) << 20) | ((long)(slot & 0xF) << 16) | (long)(gpu.id & 0xFFFF);
                }
                else
                {
                    long kind = (long)material.shader & 0xF;
                    long mat = (uint)RuntimeHelpers.GetHashCode(material);
                    key = (kind << 52) | (mat << 20) | (long)(gpu.id & 0xFFFFF);
                }
                items[count].key = key;
                items[count].entry = count;
                count++;
            }
        }
        items.AsSpan(0, count).Sort();
        return count;
    }

    unsafe void DrawRun(int start, int length)
    {
        ref var first = ref entries[items[start].entry];
        var material = first.material;
        bool instanced = length > 1;
        var program = shaders.For(material.shader, instanced);

        var gateValues = new Vector3(first.mesh.minY, first.mesh.maxY, Math.Clamp(material.GetFloat(MaterialProperty.TransVal), 0f, 1f));
        var uv = new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);
        // A run shares its renderers' own flash (runs break where it changes); the brighter of it and the material's is drawn.
        float flash = MathF.Max(material.GetFloat(MaterialProperty.Flash), first.flash);
        program.SetMaterial(ColorConvert.ToVector(material.color), flash, uv, gateValues,
            first.overlay ? OverlayDepthNudge : 0f);

        drawMaterial.Shader = program.shader;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture =
            material.shader == ShaderKind.ScrollingTexture && material.mainTexture != null ? textures.Get(material.mainTexture) : whiteTexture;

        if (!instanced)
        {
            Raylib.DrawMesh(first.mesh.mesh, drawMaterial, first.matrix);
        }
        else
        {
            if (instanceMatrices.Length < length) instanceMatrices = new Matrix4x4[Math.Max(length, instanceMatrices.Length * 2)];
            for (int k = 0; k < length; k++) instanceMatrices[k] = entries[items[start + k].entry].matrix;
            fixed (Matrix4x4* p = instanceMatrices) Raylib.DrawMeshInstanced(first.mesh.mesh, drawMaterial, p, length);
        }
        drawCalls++;
    }

    /// <summary>Forgets the references of the last frame so a replaced scene can be collected.</summary>
    public void Forget()
    {
        Array.Clear(entries);
    }
}
