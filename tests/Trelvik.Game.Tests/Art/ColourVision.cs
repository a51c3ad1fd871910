using System.Numerics;

namespace Trelvik.Game.Tests.Art;

/// <summary>
/// How a picture looks to eyes that see fewer colours: grey (luminance only) and the full-severity simulations of
/// protanopia, deuteranopia and tritanopia after Machado, Oliveira and Fernandes (2009), applied in linear RGB.
/// </summary>
public static class ColourVision
{
    public static readonly string[] Names = ["grey", "protanopia", "deuteranopia", "tritanopia"];

    static readonly Matrix4x4 s_protanopia = Rows(
        (0.152286f, 1.052583f, -0.204868f),
        (0.114503f, 0.786281f, 0.099216f),
        (-0.003882f, -0.048116f, 1.051998f));

    static readonly Matrix4x4 s_deuteranopia = Rows(
        (0.367322f, 0.860646f, -0.227968f),
        (0.280085f, 0.672501f, 0.047413f),
        (-0.011820f, 0.042940f, 0.968881f));

    static readonly Matrix4x4 s_tritanopia = Rows(
        (1.255528f, -0.076749f, -0.178779f),
        (-0.078411f, 0.930809f, 0.147602f),
        (0.004733f, 0.691367f, 0.303900f));

    static Matrix4x4 Rows((float, float, float) r, (float, float, float) g, (float, float, float) b) =>
        new(r.Item1, r.Item2, r.Item3, 0, g.Item1, g.Item2, g.Item3, 0, b.Item1, b.Item2, b.Item3, 0, 0, 0, 0, 1);

    /// <summary>One sRGB colour (0..1) as seen by the named vision.</summary>
    public static Vector3 See(string vision, Vector3 srgb)
    {
        var lin = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        Vector3 o;
        switch (vision)
        {
            case "grey":
                var y = 0.2126f * lin.X + 0.7152f * lin.Y + 0.0722f * lin.Z;
                o = new Vector3(y);
                break;
            default:
                var m = vision switch
                {
                    "protanopia" => s_protanopia,
                    "deuteranopia" => s_deuteranopia,
                    "tritanopia" => s_tritanopia,
                    _ => throw new ArgumentException(vision),
                };
                o = new Vector3(
                    m.M11 * lin.X + m.M12 * lin.Y + m.M13 * lin.Z,
                    m.M21 * lin.X + m.M22 * lin.Y + m.M23 * lin.Z,
                    m.M31 * lin.X + m.M32 * lin.Y + m.M33 * lin.Z);
                break;
        }
        return new Vector3(ToSrgb(o.X), ToSrgb(o.Y), ToSrgb(o.Z));
    }

    /// <summary>A whole RGBA picture (alpha ignored) as seen by the named vision, one sRGB colour per pixel.</summary>
    public static Vector3[] See(string vision, byte[] rgba)
    {
        var o = new Vector3[rgba.Length / 4];
        for (var i = 0; i < o.Length; i++)
            o[i] = See(vision, new Vector3(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]) / 255f);
        return o;
    }

    static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
    }
}
