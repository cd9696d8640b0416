/*
 * Scales colours to raylib's bytes through Byte, while the vector forms pass the floats on
 * unclamped for shaders.
 */
namespace Fletch.Desktop.Rendering;

/// <summary>Engine colours (floats 0 … 1) to raylib's bytes and shader vectors.</summary>
public static class ColorConvert
{
    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
    /// </summary>
    public static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color ToRaylib(Engine.Core.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color ToRaylib(Engine.Core.Color c, float alpha) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    public static System.Numerics.Vector4 ToVector(Engine.Core.Color c) => new(c.r, c.g, c.b, c.a);

    public static System.Numerics.Vector3 ToVector3(Engine.Core.Color c) => new(c.r, c.g, c.b);
}
