/*
 * Passes drawing calls straight through to raylib and its lower Rlgl layer and can log them, in
 * the order issued, as DrawCommand values. Simple arguments are packed into a few shared fields:
 * integers in i0 and i1, float groups in a and b, colours in c0 and c1. What a field means
 * therefore depends on op, and whatever reads a command must unpack it exactly as it was packed
 * here. Cameras, shaders, meshes, textures, fonts, text and matrices go through the recording's
 * Keep first, and the command holds what Keep returned. With recording null, a call costs one
 * extra test.
 */
using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// The one way the frame's passes reach raylib's drawing: each method makes the raylib call of
/// its name at once and, while <see cref="recording"/> is set, also writes it down there with its
/// arguments. The bench replays what was written with plain raylib calls (<see cref="DrawReplay"/>)
/// and compares both the time and the pixels with the game's frame.
/// </summary>
public sealed class DrawStream
{
    /// <summary>While set, every call is also written down in it.</summary>
    public DrawRecording recording;

    public void ClearBackground(Color color)
    {
        Raylib.ClearBackground(color);
        recording?.Add(new DrawCommand { op = DrawOp.ClearBackground, c0 = color });
    }

    public void BeginMode3D(Camera3D camera)
    {
        Raylib.BeginMode3D(camera);
        // Keep runs while the command is being built, so the camera is stored before the command
        // that refers to it is added.
        if (recording != null) recording.Add(new DrawCommand { op = DrawOp.BeginMode3D, handle = recording.Keep(camera) });
    }

    public void EndMode3D()
    {
        Raylib.EndMode3D();
        recording?.Add(new DrawCommand { op = DrawOp.EndMode3D });
    }

    /// <summary>
    /// BeginMode3D builds its projection from the planes set at that moment, so this has to be
    /// called before it to affect that 3D block.
    /// </summary>
    public void SetClipPlanes(double near, double far)
    {
        Rlgl.SetClipPlanes(near, far);
        // The planes are narrowed to float here while raylib receives the doubles, so a recorded
        // value can differ in its last digits.
        recording?.Add(new DrawCommand { op = DrawOp.SetClipPlanes, a = new Vector4((float)near, (float)far, 0f, 0f) });
    }

    public void EnableDepthMask()
    {
        Rlgl.EnableDepthMask();
        recording?.Add(new DrawCommand { op = DrawOp.EnableDepthMask });
    }

    /// <summary>
    /// The mask changes at once, but rlgl queues vertices and draws them later. Geometry already
    /// queued would be drawn under the new mask unless DrawRenderBatchActive is called first.
    /// </summary>
    public void DisableDepthMask()
    {
        Rlgl.DisableDepthMask();
        recording?.Add(new DrawCommand { op = DrawOp.DisableDepthMask });
    }

    public void DrawRenderBatchActive()
    {
        Rlgl.DrawRenderBatchActive();
        recording?.Add(new DrawCommand { op = DrawOp.DrawRenderBatchActive });
    }

    public void SetTexture(uint id)
    {
        Rlgl.SetTexture(id);
        // In an unchecked context an id above int.MaxValue is stored as a negative number, and
        // casting it back to uint restores it.
        recording?.Add(new DrawCommand { op = DrawOp.SetTexture, i0 = (int)id });
    }

    public void Begin(DrawMode mode)
    {
        Rlgl.Begin(mode);
        recording?.Add(new DrawCommand { op = DrawOp.Begin, i0 = (int)mode });
    }

    public void End()
    {
        Rlgl.End();
        recording?.Add(new DrawCommand { op = DrawOp.End });
    }

    /// <summary>
    /// Sets the colour for the vertices that follow, so it must come before the Vertex3f calls it
    /// is meant for.
    /// </summary>
    public void Color4ub(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        recording?.Add(new DrawCommand { op = DrawOp.Color4ub, c0 = new Color(r, g, b, a) });
    }

    public void Vertex3f(float x, float y, float z)
    {
        Rlgl.Vertex3f(x, y, z);
        recording?.Add(new DrawCommand { op = DrawOp.Vertex3f, a = new Vector4(x, y, z, 0f) });
    }

    /// <summary>
    /// Flushes the batch if this many more vertices would not fit, so it belongs before a group of
    /// vertices, not in the middle of one.
    /// </summary>
    public void CheckRenderBatchLimit(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        recording?.Add(new DrawCommand { op = DrawOp.CheckRenderBatchLimit, i0 = vertices });
    }

    /// <summary>A uniform of one to four floats (<paramref name="type"/> says how many).</summary>
    public unsafe void SetShaderValue(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        // The address of the parameter is enough because its X, Y, Z and W lie in memory as four
        // consecutive floats. A two-float uniform reads only X and Y.
        Raylib.SetShaderValue(shader, location, &value, type);
        if (recording != null) recording.Add(new DrawCommand { op = DrawOp.SetShaderValue, shader = recording.Keep(shader), i0 = location, i1 = (int)type, a = value });
    }

    /// <summary>A mesh drawn with <paramref name="material"/>, whose shader and albedo texture are what the recording keeps of it.</summary>
    public void DrawMesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform)
    {
        Raylib.DrawMesh(mesh, material, transform);
        if (recording == null) return;
        // The single matrix is wrapped as a span of length one so that it goes through the same
        // Keep as instanced transforms. i1 stays 0 here; only the instanced command stores a
        // count.
        recording.Add(new DrawCommand
        {
            op = DrawOp.DrawMesh, mesh = recording.Keep(mesh), shader = recording.Keep(material.Shader),
            texture = recording.Keep(Albedo(material)), i0 = recording.Keep(new ReadOnlySpan<Matrix4x4>(in transform)),
        });
    }

    public unsafe void DrawMeshInstanced(Raylib_cs.Mesh mesh, Raylib_cs.Material material, ReadOnlySpan<Matrix4x4> transforms)
    {
        // Pins the transforms for the duration of the native call. An empty span gives a null
        // pointer with a count of 0.
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
        if (recording == null) return;
        recording.Add(new DrawCommand
        {
            op = DrawOp.DrawMeshInstanced, mesh = recording.Keep(mesh), shader = recording.Keep(material.Shader),
            texture = recording.Keep(Albedo(material)), i0 = recording.Keep(transforms), i1 = transforms.Length,
        });
    }

    /// <summary>
    /// Reads through raylib's raw Maps pointer without a null check, so the material must have its
    /// maps allocated.
    /// </summary>
    static unsafe Texture2D Albedo(Raylib_cs.Material material) => material.Maps[(int)MaterialMapIndex.Albedo].Texture;

    public void BeginScissorMode(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        // Position stays integer, while width and height become floats in b, exact up to
        // 16,777,216.
        recording?.Add(new DrawCommand { op = DrawOp.BeginScissorMode, i0 = x, i1 = y, b = new Vector4(width, height, 0f, 0f) });
    }

    public void EndScissorMode()
    {
        Raylib.EndScissorMode();
        recording?.Add(new DrawCommand { op = DrawOp.EndScissorMode });
    }

    /// <summary>
    /// The text must end in a zero byte, since no length is passed. The command stores Keep's
    /// result in i0, not the pointer.
    /// </summary>
    public unsafe void DrawTextEx(Font font, sbyte* text, Vector2 position, float fontSize, float spacing, Color tint)
    {
        Raylib.DrawTextEx(font, text, position, fontSize, spacing, tint);
        if (recording == null) return;
        recording.Add(new DrawCommand
        {
            op = DrawOp.DrawTextEx, handle = recording.Keep(font), i0 = recording.Keep(text),
            a = new Vector4(position, fontSize, spacing), c0 = tint,
        });
    }

    public void DrawRectangle(int x, int y, int width, int height, Color color)
    {
        Raylib.DrawRectangle(x, y, width, height, color);
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangle, i0 = x, i1 = y, b = new Vector4(width, height, 0f, 0f), c0 = color });
    }

    public void DrawRectangleRec(Rectangle rec, Color color)
    {
        Raylib.DrawRectangleRec(rec, color);
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangleRec, a = Pack(rec), c0 = color });
    }

    public void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color)
    {
        Raylib.DrawRectangleRounded(rec, roundness, segments, color);
        // The rectangle fills all of a, so roundness moves to b.X and the segment count to i0.
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangleRounded, a = Pack(rec), b = new Vector4(roundness, 0f, 0f, 0f), i0 = segments, c0 = color });
    }

    public void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float thickness, Color color)
    {
        Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, thickness, color);
        // Packed like the filled version, with thickness added in b.Y.
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangleRoundedLinesEx, a = Pack(rec), b = new Vector4(roundness, thickness, 0f, 0f), i0 = segments, c0 = color });
    }

    public void DrawRectangleGradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangleGradientV, i0 = x, i1 = y, b = new Vector4(width, height, 0f, 0f), c0 = top, c1 = bottom });
    }

    public void DrawRectangleGradientH(int x, int y, int width, int height, Color left, Color right)
    {
        Raylib.DrawRectangleGradientH(x, y, width, height, left, right);
        // c0 is the left colour and c1 the right; in the vertical gradient they are top and
        // bottom.
        recording?.Add(new DrawCommand { op = DrawOp.DrawRectangleGradientH, i0 = x, i1 = y, b = new Vector4(width, height, 0f, 0f), c0 = left, c1 = right });
    }

    public void DrawCircleV(Vector2 center, float radius, Color color)
    {
        Raylib.DrawCircleV(center, radius, color);
        recording?.Add(new DrawCommand { op = DrawOp.DrawCircleV, a = new Vector4(center, radius, 0f), c0 = color });
    }

    public void DrawCircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Raylib.DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
        recording?.Add(new DrawCommand { op = DrawOp.DrawCircleSector, a = new Vector4(center, radius, 0f), b = new Vector4(startAngle, endAngle, 0f, 0f), i0 = segments, c0 = color });
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Color color)
    {
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
        // Both radii fit in a behind the centre, which pushes the angles into b. A ring at (10,
        // 20) with radii 3 and 5 from 0 to 90 gives a = (10, 20, 3, 5) and b = (0, 90, 0, 0).
        recording?.Add(new DrawCommand { op = DrawOp.DrawRing, a = new Vector4(center, innerRadius, outerRadius), b = new Vector4(startAngle, endAngle, 0f, 0f), i0 = segments, c0 = color });
    }

    public void DrawLineEx(Vector2 start, Vector2 end, float thickness, Color color)
    {
        Raylib.DrawLineEx(start, end, thickness, color);
        // A line from (1, 2) to (3, 4) is stored as a = (1, 2, 3, 4), with the thickness in b.X.
        recording?.Add(new DrawCommand { op = DrawOp.DrawLineEx, a = new Vector4(start, end.X, end.Y), b = new Vector4(thickness, 0f, 0f, 0f), c0 = color });
    }

    public void DrawTriangle(Vector2 v1, Vector2 v2, Vector2 v3, Color color)
    {
        Raylib.DrawTriangle(v1, v2, v3, color);
        // The corners keep their order, the third going to b.X and b.Y, because raylib expects
        // them counter-clockwise and culls a triangle wound the other way.
        recording?.Add(new DrawCommand { op = DrawOp.DrawTriangle, a = new Vector4(v1, v2.X, v2.Y), b = new Vector4(v3, 0f, 0f), c0 = color });
    }

    /// <summary>
    /// Order is x, y, width, height, so Z and W are sizes and not the opposite corner.
    /// </summary>
    static Vector4 Pack(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);
}
