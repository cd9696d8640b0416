using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The raylib calls of one frame as a <see cref="DrawStream"/> wrote them down, in order, with
/// copies of what they pointed to (instance matrices, text); <see cref="DrawReplay"/> plays them
/// again. Meshes, shaders, textures and fonts are kept as the handles the calls were given, so a
/// recording plays only while the renderer that made it still has them loaded.
/// </summary>
public sealed class DrawRecording
{
    internal readonly List<DrawCommand> commands = new();
    internal readonly List<Matrix4x4> matrices = new();
    internal readonly List<byte> text = new();
    internal readonly List<Raylib_cs.Mesh> meshes = new();
    internal readonly List<Shader> shaders = new();
    internal readonly List<Texture2D> textures = new();
    internal readonly List<Font> fonts = new();
    internal readonly List<Camera3D> cameras = new();

    /// <summary>Calls recorded.</summary>
    public int Count => commands.Count;

    /// <summary>How many of the recorded calls are <paramref name="op"/>.</summary>
    public int CountOf(DrawOp op)
    {
        int n = 0;
        foreach (var c in commands) if (c.op == op) n++;
        return n;
    }

    public void Clear()
    {
        commands.Clear();
        matrices.Clear();
        text.Clear();
        meshes.Clear();
        shaders.Clear();
        textures.Clear();
        fonts.Clear();
        cameras.Clear();
    }

    internal void Add(in DrawCommand command) => commands.Add(command);

    internal int Keep(Raylib_cs.Mesh mesh) { meshes.Add(mesh); return meshes.Count - 1; }
    internal int Keep(Shader shader) { shaders.Add(shader); return shaders.Count - 1; }
    internal int Keep(Texture2D texture) { textures.Add(texture); return textures.Count - 1; }
    internal int Keep(Font font) { fonts.Add(font); return fonts.Count - 1; }
    internal int Keep(Camera3D camera) { cameras.Add(camera); return cameras.Count - 1; }

    internal int Keep(ReadOnlySpan<Matrix4x4> m)
    {
        int first = matrices.Count;
        foreach (var x in m) matrices.Add(x);
        return first;
    }

    /// <summary>Copies a zero-terminated string; where its first byte now lies.</summary>
    internal unsafe int Keep(sbyte* s)
    {
        int first = text.Count;
        for (var p = s; *p != 0; p++) text.Add((byte)*p);
        text.Add(0);
        return first;
    }
}
