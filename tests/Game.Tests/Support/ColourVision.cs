using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Tests.Support;

/// <summary>
/// Colours as a player with red-green colour blindness sees them, and how far apart two colours
/// look (CIE 1976 ΔE in L*a*b*). Two models of each kind: the plain matrices on the screen's
/// values that ImageMagick's <c>-color-matrix</c> applies to a screenshot (bench/ramp-colours.sh
/// uses the same), and Machado, Oliveira and Fernandes' full-severity matrices on linear light,
/// which follow what such players report more closely.
/// </summary>
public static class ColourVision
{
    public enum Sight { Normal, Deuteranopia, Protanopia, DeuteranopiaLinear, ProtanopiaLinear }

    static readonly Matrix4x4 deuteranopia = Rows(0.625f, 0.375f, 0f, 0.7f, 0.3f, 0f, 0f, 0.3f, 0.7f);
    static readonly Matrix4x4 protanopia = Rows(0.567f, 0.433f, 0f, 0.558f, 0.442f, 0f, 0f, 0.242f, 0.758f);
    static readonly Matrix4x4 deuteranopiaLinear = Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f);
    static readonly Matrix4x4 protanopiaLinear = Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f);

    /// <summary>The screen colour (0 … 1 per channel, as drawn) as seen with this sight.</summary>
    public static Vector3 See(Sight sight, Vector3 rgb) => sight switch
    {
        Sight.Deuteranopia => Clamp(Apply(deuteranopia, rgb)),
        Sight.Protanopia => Clamp(Apply(protanopia, rgb)),
        Sight.DeuteranopiaLinear => Encode(Apply(deuteranopiaLinear, Decode(rgb))),
        Sight.ProtanopiaLinear => Encode(Apply(protanopiaLinear, Decode(rgb))),
        _ => rgb,
    };

    /// <summary>CIE 1976 colour difference of two screen colours.</summary>
    public static float DeltaE(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>L*a*b* (D65) of a screen colour taken as sRGB.</summary>
    public static Vector3 Lab(Vector3 rgb)
    {
        var l = Decode(rgb);
        float x = (0.4124f * l.X + 0.3576f * l.Y + 0.1805f * l.Z) / 0.95047f;
        float y = 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z;
        float z = (0.0193f * l.X + 0.1192f * l.Y + 0.9505f * l.Z) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;

    static Vector3 Decode(Vector3 c) => new(Lin(c.X), Lin(c.Y), Lin(c.Z));

    static Vector3 Encode(Vector3 c) => new(Gam(c.X), Gam(c.Y), Gam(c.Z));

    static float Lin(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

    static float Gam(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.0031308f ? v * 12.92f : 1.055f * MathF.Pow(v, 1f / 2.4f) - 0.055f;
    }

    static Vector3 Clamp(Vector3 c) => Vector3.Clamp(c, Vector3.Zero, Vector3.One);

    /// <summary>A 3 × 3 colour matrix written by rows, as ImageMagick takes it.</summary>
    static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0f, d, e, f, 0f, g, h, i, 0f, 0f, 0f, 0f, 1f);

    static Vector3 Apply(Matrix4x4 m, Vector3 c) => new(
        m.M11 * c.X + m.M12 * c.Y + m.M13 * c.Z,
        m.M21 * c.X + m.M22 * c.Y + m.M23 * c.Z,
        m.M31 * c.X + m.M32 * c.Y + m.M33 * c.Z);
}
