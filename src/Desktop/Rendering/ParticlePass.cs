using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Particles;
using Raylib_cs;
using Camera = Fletch.Engine.Rendering.Camera;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Draws the live particles of every emitter after the world's meshes: billboards as squares
/// facing the camera (turned in the screen plane by their spin), cubes as small tumbling cubes
/// shaded by the level's light. All of them go through rlgl's immediate-mode batch as quads with
/// vertex colours, alpha blended, depth tested but not written, far to near within an emitter.
/// Light and fog are worked out here per face and particle with the world shader's formulas, so
/// particles sit in the same light as the meshes around them. Nothing here allocates once the
/// sort arrays have grown to the largest emitter.
/// </summary>
public sealed class ParticlePass
{
    readonly DrawStream draw;
    float[] keys = new float[256];
    int[] order = new int[256];

    // The frame's view and light, in raylib's frame.
    Vector3 eye, right, up, toLight, lightColor, ambient, fogColor;
    float fogStart, fogEnd;

    public ParticlePass(DrawStream draw) => this.draw = draw;

    /// <summary>Particles drawn in the last frame, for the bench.</summary>
    public int drawnParticles { get; private set; }

    public void Draw(Scene scene, Camera camera)
    {
        drawnParticles = 0;
        if (camera == null || !HasParticles(scene)) return;

        var view = WorldPass.RaylibCamera(camera);
        eye = view.Position;
        var turn = MirrorFrame.Rotation(camera.node.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        up = Vector3.Transform(Vector3.UnitY, turn);
        // Right-handed: the screen's right is forward × up.
        right = Vector3.Normalize(Vector3.Cross(forward, up));
        var rs = scene.renderSettings;
        var light = MirrorFrame.Direction(rs.lightDirection);
        toLight = light.LengthSquared() > 0f ? -Vector3.Normalize(light) : Vector3.Zero;
        lightColor = ColorConvert.ToVector3(rs.lightColor) * rs.lightIntensity;
        ambient = ColorConvert.ToVector3(rs.ambientColor);
        fogColor = ColorConvert.ToVector3(rs.fogColor);
        fogStart = rs.fogStart;
        fogEnd = rs.fogEnd;

        draw.BeginMode3D(view);
        draw.DisableDepthMask();
        draw.SetTexture(Rlgl.GetTextureIdDefault());
        var emitters = scene.particleEmitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e == null || !e.enabled || e.particleCount == 0) continue;
            DrawEmitter(e);
        }
        draw.SetTexture(0);
        // The batch is drawn with the depth mask as it stands when flushed: flush before writes come back.
        draw.DrawRenderBatchActive();
        draw.EnableDepthMask();
        draw.EndMode3D();
    }

    /// <summary>Draws one small square through the particles' path, so the driver has compiled it before the first frame; the caller clears it.</summary>
    public void WarmUp()
    {
        var camera = new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        draw.BeginMode3D(camera);
        draw.DisableDepthMask();
        draw.SetTexture(Rlgl.GetTextureIdDefault());
        draw.Begin(DrawMode.Quads);
        draw.Color4ub(255, 255, 255, 128);
        Quad(new Vector3(-0.1f, -0.1f, 2f), new Vector3(-0.1f, 0.1f, 2f), new Vector3(0.1f, 0.1f, 2f), new Vector3(0.1f, -0.1f, 2f));
        draw.End();
        draw.SetTexture(0);
        draw.DrawRenderBatchActive();
        draw.EnableDepthMask();
        draw.EndMode3D();
    }

    static bool HasParticles(Scene scene)
    {
        var emitters = scene.particleEmitters;
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i] is { enabled: true, particleCount: > 0 }) return true;
        return false;
    }

    void DrawEmitter(ParticleEmitter e)
    {
        var particles = e.particles;
        int n = particles.Length;
        if (keys.Length < n)
        {
            keys = new float[Math.Max(n, keys.Length * 2)];
            order = new int[keys.Length];
        }

        bool local = !e.worldSpace;
        var origin = e.node.Position;
        var frame = e.node.Rotation;
        for (int k = 0; k < n; k++)
        {
            var at = local ? origin + Vector3.Transform(particles[k].position, frame) : particles[k].position;
            // Far to near: the larger distance sorts first.
            keys[k] = -Vector3.DistanceSquared(MirrorFrame.Point(at), eye);
            order[k] = k;
        }
        Array.Sort(keys, order, 0, n);

        bool cubes = e.renderMode == ParticleRenderMode.Cube;
        draw.Begin(DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[order[k]];
            float half = p.size * 0.5f;
            if (!(half > 0f) || !(p.color.a > 0f)) continue;
            var at = local ? origin + Vector3.Transform(p.position, frame) : p.position;
            var center = MirrorFrame.Point(at);
            float fog = Fog(center);
            if (cubes)
            {
                var spin = local ? frame * p.orientation : p.orientation;
                Cube(center, half, MirrorFrame.Rotation(spin), p.color, fog);
            }
            else Billboard(center, half, p.rotation, p.color, fog);
            drawnParticles++;
        }
        draw.End();
    }

    /// <summary>Share of the particle's own colour left after the fog, as in the world shader.</summary>
    float Fog(Vector3 at)
    {
        float d = Vector3.Distance(at, eye);
        return Math.Clamp((fogEnd - d) / MathF.Max(fogEnd - fogStart, 1e-4f), 0f, 1f);
    }

    void Billboard(Vector3 c, float half, float degrees, Engine.Core.Color color, float fog)
    {
        draw.CheckRenderBatchLimit(4);
        float angle = degrees * Engine.Core.MathUtil.Deg2Rad;
        float cos = MathF.Cos(angle) * half, sin = MathF.Sin(angle) * half;
        var r = right * cos + up * sin;
        var u = up * cos - right * sin;
        SetColor(new Vector3(color.r, color.g, color.b), color.a, fog);
        // Counter-clockwise as the camera sees it: the front face.
        Quad(c - r - u, c + r - u, c + r + u, c - r + u);
    }

    void Cube(Vector3 c, float half, Quaternion turn, Engine.Core.Color color, float fog)
    {
        draw.CheckRenderBatchLimit(24);
        var x = Vector3.Transform(new Vector3(half, 0f, 0f), turn);
        var y = Vector3.Transform(new Vector3(0f, half, 0f), turn);
        var z = Vector3.Transform(new Vector3(0f, 0f, half), turn);
        var rgb = new Vector3(color.r, color.g, color.b);
        // Each face (normal n, sides s, t with s × t = n) wound counter-clockwise seen from outside.
        Face(c, x, y, z, rgb, color.a, fog, half);
        Face(c, -x, z, y, rgb, color.a, fog, half);
        Face(c, y, z, x, rgb, color.a, fog, half);
        Face(c, -y, x, z, rgb, color.a, fog, half);
        Face(c, z, x, y, rgb, color.a, fog, half);
        Face(c, -z, y, x, rgb, color.a, fog, half);
    }

    void Face(Vector3 c, Vector3 n, Vector3 s, Vector3 t, Vector3 rgb, float alpha, float fog, float half)
    {
        float diffuse = MathF.Max(Vector3.Dot(n, toLight) / half, 0f);
        SetColor(rgb * (ambient + lightColor * diffuse), alpha, fog);
        var m = c + n;
        Quad(m - s - t, m + s - t, m + s + t, m - s + t);
    }

    void SetColor(Vector3 rgb, float alpha, float fog)
    {
        var shown = Vector3.Lerp(fogColor, rgb, fog);
        draw.Color4ub(ColorConvert.Byte(shown.X), ColorConvert.Byte(shown.Y), ColorConvert.Byte(shown.Z), ColorConvert.Byte(alpha));
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        draw.Vertex3f(a.X, a.Y, a.Z);
        draw.Vertex3f(b.X, b.Y, b.Z);
        draw.Vertex3f(c.X, c.Y, c.Z);
        draw.Vertex3f(d.X, d.Y, d.Z);
    }
}
