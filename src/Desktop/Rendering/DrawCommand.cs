using System.Numerics;
using Raylib_cs;

namespace Fletch.Desktop.Rendering;

/// <summary>
/// One recorded raylib call with its arguments: up to eight numbers in <see cref="a"/> and
/// <see cref="b"/>, two whole numbers, two colours, and indices into the recording's lists of
/// meshes, shaders, textures, fonts and cameras (what each call keeps where is in
/// <see cref="DrawStream"/>'s methods).
/// </summary>
public struct DrawCommand
{
    public DrawOp op;
    public Vector4 a, b;
    public int i0, i1;
    public Color c0, c1;
    public int mesh, shader, texture, handle;
}
