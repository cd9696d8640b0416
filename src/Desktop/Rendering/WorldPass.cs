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
/// visible renderers whose box may show in the camera's view, sorts them (opaque by kind, mesh and
/// material; transparent far to near), and draws every run of the same mesh with the same material
/// in one instanced call, single ones with a plain mesh draw. Materials that differ only in colour
/// (lit and unlit ones without a texture) share a run: the instanced shader reads each copy's
/// colour from its matrix's bottom row, which an affine placement leaves (0, 0, 0, 1). A run keeps
/// one alpha and one flash. A mesh seen small is drawn at its coarsest level of detail whose outline
/// stays within a quarter of a pixel of the full one's (<see cref="MeshDetail"/>). Nothing here
/// allocates once the arrays have grown to the scene.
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
    readonly DrawStream draw;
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
    /// <summary>Triangles sent to the GPU in the last frame (before it drops those facing away), for the bench.</summary>
    public int drawnTriangles { get; private set; }

    public WorldPass(GpuMeshCache meshes, GpuTextureCache textures, SceneShaders shaders, DrawStream draw)
    {
        this.draw = draw;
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
        drawnTriangles = 0;
        if (!loaded || camera == null) return;

        var view = RaylibCamera(camera);
        float aspect = scene.screen.height > 0 ? scene.screen.width / (float)scene.screen.height : 1f;
        // Pixels one world unit covers at a distance of one unit: the screen's height over the view's.
        float tanHalf = MathF.Tan(view.FovY * 0.5f * MathF.PI / 180f);
        float pixelScale = tanHalf > 0f ? scene.screen.height / (2f * tanHalf) : float.PositiveInfinity;
        int count = Gather(scene, view.Position, ViewFrustum.Of(view, aspect, camera.nearClip, camera.farClip), pixelScale);
        drawnRenderers = count;

        var rs = scene.renderSettings;
        var lightDir = MirrorFrame.Direction(rs.lightDirection);
        if (lightDir.LengthSquared() > 0f) lightDir = Vector3.Normalize(lightDir);
        shaders.SetFrame(lightDir, ColorConvert.ToVector3(rs.lightColor) * rs.lightIntensity, ColorConvert.ToVector3(rs.ambientColor),
            view.Position, ColorConvert.ToVector3(rs.fogColor), new Vector2(rs.fogStart, rs.fogEnd));

        draw.SetClipPlanes(camera.nearClip, camera.farClip);
        draw.BeginMode3D(view);
        bool depthWrites = true;
        int i = 0;
        while (i < count)
        {
            ref var first = ref entries[items[i].entry];
            int j = i + 1;
            while (j < count && SameRun(in first, in entries[items[j].entry])) j++;
            if (first.transparent && depthWrites) { draw.DisableDepthMask(); depthWrites = false; }
            DrawRun(i, j - i);
            i = j;
        }
        if (!depthWrites) draw.EnableDepthMask();
        draw.EndMode3D();
    }

    /// <summary>Whether <paramref name="next"/> draws in the same call as the run that <paramref name="first"/> starts.</summary>
    static bool SameRun(in DrawEntry first, in DrawEntry next)
    {
        if (next.mesh != first.mesh || next.transparent != first.transparent || next.overlay != first.overlay || next.flash != first.flash) return false;
        if (next.material == first.material) return true;
        return first.colorOnly && next.colorOnly && next.material.shader == first.material.shader && next.material.color.a == first.material.color.a;
    }

    int Gather(Scene scene, Vector3 eye, in ViewFrustum frustum, float pixelScale)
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
            if (!frustum.MayShow(gpu.boxCenter, gpu.boxExtents, world, out var center, out var extents)) continue;
            if (gpu.coarser.Length > 0) gpu = gpu.Detail(PixelsPerUnit(world, center, extents, eye, pixelScale));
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
                // A run shares its renderers' flash (runs break where it changes); the brighter of the renderer's and the material's is drawn.
                e.flash = MathF.Max(material.GetFloat(MaterialProperty.Flash), renderer.flash);
                e.colorOnly = material.shader is ShaderKind.Lit or ShaderKind.Unlit;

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
                    // Colour-only materials group by mesh, then by what a run must share; the others by material, then mesh.
                    long mat = e.colorOnly ? RunState(material.color.a, e.flash) : (uint)RuntimeHelpers.GetHashCode(material);
                    key = e.colorOnly
                        ? (kind << 52) | ((long)(gpu.id & 0xFFFFF) << 32) | mat
                        : (kind << 52) | (mat << 20) | (long)(gpu.id & 0xFFFFF);
                }
                items[count].key = key;
                items[count].entry = count;
                count++;
            }
        }
        items.AsSpan(0, count).Sort();
        return count;
    }

    /// <summary>
    /// The most pixels one unit of the mesh's own space covers anywhere on it: its largest scale,
    /// seen from the nearest its box comes to the eye. Infinite when the eye is inside the box.
    /// </summary>
    static float PixelsPerUnit(in Matrix4x4 world, Vector3 center, Vector3 extents, Vector3 eye, float pixelScale)
    {
        float near = Vector3.Distance(center, eye) - extents.Length();
        if (!(near > 0f)) return float.PositiveInfinity;
        float scale = MathF.Max(new Vector3(world.M11, world.M21, world.M31).Length(),
            MathF.Max(new Vector3(world.M12, world.M22, world.M32).Length(), new Vector3(world.M13, world.M23, world.M33).Length()));
        return scale * pixelScale / near;
    }

    /// <summary>A sort key for a run's alpha and flash: 0 for opaque and unflashed, the usual case, else a hash of the two.</summary>
    static long RunState(float alpha, float flash)
    {
        if (alpha == 1f && flash == 0f) return 0;
        return (uint)HashCode.Combine(BitConverter.SingleToInt32Bits(alpha), BitConverter.SingleToInt32Bits(flash)) | 1L;
    }

    unsafe void DrawRun(int start, int length)
    {
        ref var first = ref entries[items[start].entry];
        var material = first.material;
        bool instanced = length > 1;
        var program = shaders.For(material.shader, instanced);

        var gateValues = new Vector3(first.mesh.minY, first.mesh.maxY, Math.Clamp(material.GetFloat(MaterialProperty.TransVal), 0f, 1f));
        var uv = new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);
        program.SetMaterial(ColorConvert.ToVector(material.color), first.flash, uv, gateValues,
            first.overlay ? OverlayDepthNudge : 0f);

        drawMaterial.Shader = program.shader;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture =
            material.shader == ShaderKind.ScrollingTexture && material.mainTexture != null ? textures.Get(material.mainTexture) : whiteTexture;

        if (!instanced)
        {
            draw.DrawMesh(first.mesh.mesh, drawMaterial, first.matrix);
        }
        else
        {
            if (instanceMatrices.Length < length) instanceMatrices = new Matrix4x4[Math.Max(length, instanceMatrices.Length * 2)];
            for (int k = 0; k < length; k++)
            {
                ref var e = ref entries[items[start + k].entry];
                // The copy's colour rides in the bottom row, which the shader puts back to (0, 0, 0, 1).
                var m = e.matrix;
                var c = e.material.color;
                m.M41 = c.r; m.M42 = c.g; m.M43 = c.b;
                instanceMatrices[k] = m;
            }
            draw.DrawMeshInstanced(first.mesh.mesh, drawMaterial, instanceMatrices.AsSpan(0, length));
        }
        drawCalls++;
        drawnTriangles += first.mesh.mesh.TriangleCount * length;
    }

    /// <summary>
    /// Draws <paramref name="probe"/> once with every variant of the scene shader (each kind, one by
    /// one and instanced, writing depth and not, and the textured kind with each of
    /// <paramref name="textures"/>), a little in front of a camera of its own, so that the driver has
    /// compiled all of them before the first frame. What it draws is for the caller to clear.
    /// </summary>
    public unsafe void WarmUp(GpuMesh probe, IReadOnlyList<Texture2D> textures)
    {
        if (!loaded || probe == null) return;
        var camera = new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        shaders.SetFrame(-Vector3.UnitY, Vector3.One, new Vector3(0.5f), Vector3.Zero, Vector3.One, new Vector2(50f, 100f));
        var at = Matrix4x4.Identity;
        at.M34 = 2f;
        var copies = new[] { at, at };
        copies[0].M41 = copies[1].M41 = copies[0].M42 = copies[1].M42 = copies[0].M43 = copies[1].M43 = 1f;
        var plain = new[] { whiteTexture };
        draw.BeginMode3D(camera);
        foreach (var kind in Enum.GetValues<ShaderKind>())
        {
            var bound = kind == ShaderKind.ScrollingTexture && textures.Count > 0 ? textures : plain;
            foreach (bool depthWrites in new[] { true, false })
            {
                if (!depthWrites) draw.DisableDepthMask();
                foreach (bool instanced in new[] { false, true })
                {
                    var program = shaders.For(kind, instanced);
                    drawMaterial.Shader = program.shader;
                    foreach (var texture in bound)
                    {
                        program.SetMaterial(Vector4.One, 0f, new Vector4(1f, 1f, 0f, 0f), new Vector3(probe.minY, probe.maxY, 0f));
                        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                        if (instanced) draw.DrawMeshInstanced(probe.mesh, drawMaterial, copies);
                        else draw.DrawMesh(probe.mesh, drawMaterial, at);
                    }
                }
                if (!depthWrites) draw.EnableDepthMask();
            }
        }
        draw.EndMode3D();
    }

    /// <summary>Forgets the references of the last frame so a replaced scene can be collected.</summary>
    public void Forget()
    {
        Array.Clear(entries);
    }
}
