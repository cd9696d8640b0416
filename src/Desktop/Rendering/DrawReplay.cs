/*
 * Walks a recording's commands in order and turns each into its raylib call, looking up meshes,
 * shaders, textures, fonts and cameras by the indices the command carries. Play pins the matrix
 * and text lists and passes pointers into them; mesh draws first go through Use, which puts the
 * recorded shader and texture into the one material shared by the whole replay. Construct it with
 * the window open, and dispose it before the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// Plays a <see cref="DrawRecording"/> again with plain raylib calls, one for each recorded call,
/// with the same arguments and the same shaders, meshes, textures and fonts: what a program that
/// knows nothing of the game would call to draw the same frame. Meshes draw with a material of
/// raylib's defaults given the recorded shader and albedo texture, as the world pass draws them.
/// Needs the window that made the recording, with the renderer's resources still loaded.
/// </summary>
public sealed class DrawReplay : IDisposable
{
    /// <summary>
    /// Holds whatever shader and albedo texture the last mesh draw put there; it borrows both and
    /// owns only its map array.
    /// </summary>
    Raylib_cs.Material material;
    bool loaded;

    public DrawReplay()
    {
        // Takes the ids of raylib's default shader and texture, which exist only once the window
        // is open.
        material = Raylib.LoadMaterialDefault();
        loaded = true;
    }

    /// <summary>Makes every call of <paramref name="r"/>, in order, between the caller's BeginDrawing and EndDrawing.</summary>
    public unsafe void Play(DrawRecording r)
    {
        // These spans look straight into the lists' arrays, so the recording must not be added to
        // or cleared while it plays.
        var commands = CollectionsMarshal.AsSpan(r.commands);
        var matrices = CollectionsMarshal.AsSpan(r.matrices);
        var text = CollectionsMarshal.AsSpan(r.text);
        fixed (Matrix4x4* m = matrices)
        fixed (byte* t = text)
        {
            // Order matters: depth mask, clip planes, scissor and bound texture are state that
            // later draws depend on.
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                // An op without a case is skipped silently, so a new DrawOp needs its case here.
                switch (c.op)
                {
                    case DrawOp.ClearBackground: Raylib.ClearBackground(c.c0); break;
                    case DrawOp.BeginMode3D: Raylib.BeginMode3D(r.cameras[c.handle]); break;
                    case DrawOp.EndMode3D: Raylib.EndMode3D(); break;
                    case DrawOp.SetClipPlanes: Rlgl.SetClipPlanes(c.a.X, c.a.Y); break;
                    case DrawOp.EnableDepthMask: Rlgl.EnableDepthMask(); break;
                    case DrawOp.DisableDepthMask: Rlgl.DisableDepthMask(); break;
                    case DrawOp.DrawRenderBatchActive: Rlgl.DrawRenderBatchActive(); break;
                    case DrawOp.SetTexture: Rlgl.SetTexture((uint)c.i0); break;
                    case DrawOp.Begin: Rlgl.Begin((DrawMode)c.i0); break;
                    case DrawOp.End: Rlgl.End(); break;
                    case DrawOp.Color4ub: Rlgl.Color4ub(c.c0.R, c.c0.G, c.c0.B, c.c0.A); break;
                    case DrawOp.Vertex3f: Rlgl.Vertex3f(c.a.X, c.a.Y, c.a.Z); break;
                    case DrawOp.CheckRenderBatchLimit: Rlgl.CheckRenderBatchLimit(c.i0); break;
                    case DrawOp.SetShaderValue:
                    {
                        // A local copy gives an address to pass; i1 tells raylib how many of its
                        // components to read.
                        var value = c.a;
                        Raylib.SetShaderValue(r.shaders[c.shader], c.i0, &value, (ShaderUniformDataType)c.i1);
                        break;
                    }
                    case DrawOp.DrawMesh:
                        Use(r, c);
                        Raylib.DrawMesh(r.meshes[c.mesh], material, m[c.i0]);
                        break;
                    case DrawOp.DrawMeshInstanced:
                        Use(r, c);
                        // i0 is the first matrix and i1 the count: with i0 = 3 and i1 = 5,
                        // matrices 3 to 7 are drawn.
                        Raylib.DrawMeshInstanced(r.meshes[c.mesh], material, m + c.i0, c.i1);
                        break;
                    // i0 and i1 hold the corner, so width and height travel as floats in b; the
                    // cast back is exact for whole numbers up to 16,777,216.
                    case DrawOp.BeginScissorMode: Raylib.BeginScissorMode(c.i0, c.i1, (int)c.b.X, (int)c.b.Y); break;
                    case DrawOp.EndScissorMode: Raylib.EndScissorMode(); break;
                    case DrawOp.DrawTextEx:
                        // i0 is a byte offset, and the zero kept after each string ends it: after
                        // "Hi" at 0, the next starts at 3.
                        Raylib.DrawTextEx(r.fonts[c.handle], (sbyte*)(t + c.i0), new Vector2(c.a.X, c.a.Y), c.a.Z, c.a.W, c.c0);
                        break;
                    case DrawOp.DrawRectangle: Raylib.DrawRectangle(c.i0, c.i1, (int)c.b.X, (int)c.b.Y, c.c0); break;
                    case DrawOp.DrawRectangleRec: Raylib.DrawRectangleRec(Rect(c.a), c.c0); break;
                    case DrawOp.DrawRectangleRounded: Raylib.DrawRectangleRounded(Rect(c.a), c.b.X, c.i0, c.c0); break;
                    case DrawOp.DrawRectangleRoundedLinesEx: Raylib.DrawRectangleRoundedLinesEx(Rect(c.a), c.b.X, c.i0, c.b.Y, c.c0); break;
                    case DrawOp.DrawRectangleGradientV: Raylib.DrawRectangleGradientV(c.i0, c.i1, (int)c.b.X, (int)c.b.Y, c.c0, c.c1); break;
                    case DrawOp.DrawRectangleGradientH: Raylib.DrawRectangleGradientH(c.i0, c.i1, (int)c.b.X, (int)c.b.Y, c.c0, c.c1); break;
                    case DrawOp.DrawCircleV: Raylib.DrawCircleV(new Vector2(c.a.X, c.a.Y), c.a.Z, c.c0); break;
                    case DrawOp.DrawCircleSector: Raylib.DrawCircleSector(new Vector2(c.a.X, c.a.Y), c.a.Z, c.b.X, c.b.Y, c.i0, c.c0); break;
                    case DrawOp.DrawRing: Raylib.DrawRing(new Vector2(c.a.X, c.a.Y), c.a.Z, c.a.W, c.b.X, c.b.Y, c.i0, c.c0); break;
                    case DrawOp.DrawLineEx: Raylib.DrawLineEx(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Z, c.a.W), c.b.X, c.c0); break;
                    case DrawOp.DrawTriangle: Raylib.DrawTriangle(new Vector2(c.a.X, c.a.Y), new Vector2(c.a.Z, c.a.W), new Vector2(c.b.X, c.b.Y), c.c0); break;
                }
            }
        }
    }

    /// <summary>
    /// Call before each mesh draw, or it would use the previous one's shader and texture.
    /// </summary>
    unsafe void Use(DrawRecording r, in DrawCommand c)
    {
        material.Shader = r.shaders[c.shader];
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = r.textures[c.texture];
    }

    static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Frees the material's own map array; its shader and texture belong to the renderer.</summary>
    public unsafe void Dispose()
    {
        if (!loaded) return;
        // UnloadMaterial also unloads a shader or texture that is not raylib's default, so the
        // defaults go in first; otherwise the renderer would lose its own.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(material);
        // Makes a second Dispose do nothing, where it would free the map array twice.
        loaded = false;
    }
}
