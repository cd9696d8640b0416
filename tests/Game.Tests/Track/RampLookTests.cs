using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Session;
using Fletch.Game.Tests.Session;
using Fletch.Game.Tests.Support;
using Fletch.Game.Track;
using static Fletch.Game.Tests.Support.ColourVision;

namespace Fletch.Game.Tests.Track;

/// <summary>How the shipped level's two ramps look: which way their chevrons point and run, and whether their colours stay apart.</summary>
public class RampLookTests
{
    static Scene LevelScene() => new GameSession(ShippedLevelTests.LevelPath(), 1, new Log(new MemoryLogSink())).scene;

    /// <summary>A copy of a ramp template laid on the track and started, as the spawner lays it.</summary>
    static RampController Laid(Scene scene, string template)
    {
        var copy = scene.Instantiate(scene.GetTemplate(template), new Vector3(0, 0.01f, 30), Quaternion.Identity);
        scene.Tick(1f / 30f);
        return copy.GetComponent<RampController>();
    }

    /// <summary>+1 when the texture's bands are "^" (tips toward +v), −1 when "v", read off its pixels.</summary>
    static int TipOfPattern(Texture t)
    {
        int w = t.width, h = t.height, down = 0, up = 0;
        float A(int x, int y) => t.GetPixel(((x % w) + w) % w, ((y % h) + h) % h).a;
        // On the right half a "^" band falls toward the edge: one step right is one step down.
        for (int y = 0; y < h; y++)
            for (int x = w / 2 + 1; x < w - 1; x++)
            {
                if (MathF.Abs(A(x, y) - A(x + 1, y - 1)) < 1e-3f) down++;
                if (MathF.Abs(A(x, y) - A(x + 1, y + 1)) < 1e-3f) up++;
            }
        Assert.NotEqual(down, up);
        return down > up ? 1 : -1;
    }

    /// <summary>The world z direction (+1 or −1) in which the texture's v grows on the ramp's top face.</summary>
    static int VAlongZ(Mesh mesh)
    {
        float sum = 0f;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            int a = mesh.triangles[i], b = mesh.triangles[i + 1], c = mesh.triangles[i + 2];
            if (mesh.normals[a].Y < 0.9f) continue;
            // Over the top face, v against z: the sign of their covariance along two edges.
            sum += (mesh.uvs[b].Y - mesh.uvs[a].Y) * (mesh.vertices[b].Z - mesh.vertices[a].Z)
                 + (mesh.uvs[c].Y - mesh.uvs[a].Y) * (mesh.vertices[c].Z - mesh.vertices[a].Z);
        }
        Assert.NotEqual(0f, sum);
        return sum > 0f ? 1 : -1;
    }

    [Theory]
    [InlineData("RampUp")]
    [InlineData("RampDown")]
    public void Each_ramp_s_chevrons_point_and_run_the_way_it_pushes_the_runner(string template)
    {
        var scene = LevelScene();
        var ramp = Laid(scene, template);
        var renderer = ramp.GetComponent<MeshRenderer>();
        var pattern = renderer.GetMaterialInstance(1);
        int pushes = (ramp.isPos ? ramp.posSpeed : ramp.negSpeed) > 1f ? 1 : -1;

        // Sampled v = mesh v × scale + offset: a tip toward +v of the texture lies toward sign(scale) in the mesh's v.
        float scale = pattern.mainTextureScale.Y;
        int vz = VAlongZ(ramp.GetComponent<MeshFilter>().mesh);
        int points = TipOfPattern(pattern.mainTexture) * MathF.Sign(scale) * vz;

        // A fixed spot of the texture sits where mesh v = (its v − offset) / scale, so it moves by −Δoffset / scale.
        float before = pattern.mainTextureOffset.Y;
        scene.Tick(1f / 30f);
        float moved = -(pattern.mainTextureOffset.Y - before) / scale;
        int runs = MathF.Sign(moved) * vz;

        Assert.Equal(pushes, points);
        Assert.Equal(pushes, runs);
    }

    /// <summary>
    /// A ramp's colour as drawn, averaged over its top: the base lit by the level's light, and the
    /// pattern's colour over it as much as the texture covers, as the window's shader mixes them.
    /// </summary>
    static Vector3 Drawn(Scene scene, RampController ramp)
    {
        var materials = ramp.GetComponent<MeshRenderer>().sharedMaterials;
        var rs = scene.renderSettings;
        var light = Vector3.Normalize(rs.lightDirection);
        var lit = Rgb(rs.ambientColor) + Rgb(rs.lightColor) * rs.lightIntensity * MathF.Max(-light.Y, 0f);
        var tint = ramp.isPos ? ramp.col[1] : ramp.col[0];
        float cover = 0f;
        foreach (var p in materials[1].mainTexture.pixels) cover += p.a;
        cover /= materials[1].mainTexture.pixels.Length;
        var top = Vector3.One; // the strip's own colour (white) multiplies both
        var baseColour = Rgb(materials[0].color) * top * lit;
        var ink = Rgb(tint) * Rgb(materials[1].color) * top * lit;
        return Vector3.Clamp(baseColour * (1f - cover) + ink * cover, Vector3.Zero, Vector3.One);
    }

    // ΔE of 2.3 is just noticeable; the ramps must differ at a glance, from a distance, as tinted chevrons on a grey strip.
    [Theory]
    [InlineData(Sight.Normal, 40f)]
    [InlineData(Sight.Deuteranopia, 40f)]
    [InlineData(Sight.Protanopia, 40f)]
    [InlineData(Sight.DeuteranopiaLinear, 25f)]
    [InlineData(Sight.ProtanopiaLinear, 25f)]
    public void The_speed_up_and_slow_down_ramps_stay_apart_in_colour(Sight sight, float least)
    {
        var scene = LevelScene();
        var up = scene.GetTemplate("RampUp").GetComponent<RampController>();
        var down = scene.GetTemplate("RampDown").GetComponent<RampController>();
        Assert.True(up.isPos && !down.isPos);

        var a = See(sight, Drawn(scene, up));
        var b = See(sight, Drawn(scene, down));
        float apart = DeltaE(a, b);
        Assert.True(apart >= least, $"{sight}: the ramps are ΔE {apart:0.0} apart ({a} and {b}); at least {least} wanted");
    }
}
