using Trelvik.Engine;

namespace Trelvik.Rendering;

/// <summary>
/// The pictures 2D lights are drawn from, white with the falloff in their alpha; tinted and scaled, one quad of
/// them is a glow of any colour, strength and radius. A light is two stacked linear falloffs, the whole radius at
/// <see cref="OuterShare"/> of its strength and <see cref="InnerRadius"/> of it at <see cref="InnerShare"/>, which
/// read as one soft glow brighter at the heart.
/// </summary>
internal static class LightFalloff
{
    /// <summary>Side of the pictures: a light drawn up to about this wide is minified or shown 1:1.</summary>
    public const int Size = 128;

    public const float OuterShare = 0.35f;
    public const float InnerShare = 0.3f;
    public const float InnerRadius = 0.45f;

    /// <summary>The heart of <see cref="Glow"/>: its alpha at the centre before it is scaled to 1.</summary>
    public const float GlowPeak = OuterShare + InnerShare;

    /// <summary>One falloff: opaque at the centre, clear at the inscribed circle's edge and beyond, straight between.</summary>
    public static Sprite Cone() => Make("light cone", Cone);

    /// <summary>Both falloffs at their shares, scaled so the centre is opaque: a light is one quad of it.</summary>
    public static Sprite Glow() => Make("light glow", Glow);

    /// <summary>The falloff at <paramref name="d"/> radii from the centre.</summary>
    public static float Cone(float d) => MathF.Max(0, 1 - d);

    public static float Glow(float d) => (OuterShare * Cone(d) + InnerShare * Cone(d / InnerRadius)) / GlowPeak;

    static Sprite Make(string name, Func<float, float> falloff)
    {
        var px = new byte[Size * Size * 4];
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Measured at the texel's centre, in radii.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                var i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(falloff(MathF.Sqrt(dx * dx + dy * dy)) * 255 + 0.5f);
            }
        return new Sprite(name, Size, Size, px);
    }
}
