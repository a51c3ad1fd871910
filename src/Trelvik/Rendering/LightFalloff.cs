using Trelvik.Engine;

namespace Trelvik.Rendering;

/// <summary>
/// The pictures 2D lights are drawn from, white with the falloff in their alpha; tinted and scaled, one quad of
/// them is a glow of any colour, strength and radius. A light is two stacked linear falloffs, the whole radius at
/// <see cref="OuterShare"/> of its strength and <see cref="InnerRadius"/> of it at <see cref="InnerShare"/>, which
/// read as one soft glow brighter at the heart.
/// <para>
/// Up to a strength of <see cref="ConeLimit"/> a light is the glow tinted (one quad), or, too strong for that, each
/// falloff tinted on its own (two). Stronger lights stand for many stacked ones (a crowd's deaths on one spot): the
/// sum of their falloffs is more than any tint can add, and what the screen shows of it is that sum up to full, a
/// wide bright heart. Such a light is one quad of a picture of exactly that, at the <see cref="FloodStrengths"/> level
/// at or below its strength. All the pictures stand side by side in one (see <see cref="Pictures"/>), so lights of
/// every strength are drawn from one texture: a texture switch ends raylib's draw call.
/// </para>
/// </summary>
internal static class LightFalloff
{
    /// <summary>Side of each picture: a light drawn up to about this wide is minified or shown 1:1.</summary>
    public const int Size = 128;

    public const float OuterShare = 0.35f;
    public const float InnerShare = 0.3f;
    public const float InnerRadius = 0.45f;

    /// <summary>The heart of <see cref="Glow(float)"/>: its alpha at the centre before it is scaled to 1.</summary>
    public const float GlowPeak = OuterShare + InnerShare;

    /// <summary>The strongest light drawn as its two falloffs; from it on, both are at full.</summary>
    public const float ConeLimit = 4;

    /// <summary>Strengths above <see cref="ConeLimit"/> that have a picture of their own; stronger lights are drawn as the last.</summary>
    public static readonly float[] FloodStrengths = [ConeLimit, 5.5f, 7.5f, 10, 13, 16];

    /// <summary>The strongest light drawn: the last of <see cref="FloodStrengths"/>.</summary>
    public static float MostStrength => FloodStrengths[^1];

    /// <summary>Column of <see cref="Pictures"/> where the cone's square begins.</summary>
    public const int ConeColumn = Size;

    /// <summary>Column of <see cref="Pictures"/> where the square of the <paramref name="level"/>th of <see cref="FloodStrengths"/> begins.</summary>
    public static int FloodColumn(int level) => (2 + level) * Size;

    /// <summary>
    /// The pictures in squares of <see cref="Size"/> side by side: the glow (both falloffs at their shares, scaled so
    /// the centre is opaque), the cone (one falloff: opaque at the centre, clear at the inscribed circle's edge and
    /// beyond, straight between), then each of <see cref="FloodStrengths"/>.
    /// </summary>
    public static Sprite Pictures()
    {
        var width = (2 + FloodStrengths.Length) * Size;
        var px = new byte[width * Size * 4];
        Fill(px, width, 0, Glow);
        Fill(px, width, ConeColumn, Cone);
        for (var i = 0; i < FloodStrengths.Length; i++)
        {
            var strength = FloodStrengths[i];
            Fill(px, width, FloodColumn(i), d => Flood(d, strength));
        }
        return new Sprite("light falloffs", width, Size, px);
    }

    /// <summary>The falloff at <paramref name="d"/> radii from the centre.</summary>
    public static float Cone(float d) => MathF.Max(0, 1 - d);

    public static float Glow(float d) => (OuterShare * Cone(d) + InnerShare * Cone(d / InnerRadius)) / GlowPeak;

    /// <summary>Both falloffs of a light of <paramref name="strength"/> added, up to full.</summary>
    public static float Flood(float d, float strength) => MathF.Min(1, strength * GlowPeak * Glow(d));

    /// <summary>Which of <see cref="FloodStrengths"/> draws a light of <paramref name="strength"/> (above <see cref="ConeLimit"/>).</summary>
    public static int FloodLevel(float strength)
    {
        var level = 0;
        while (level + 1 < FloodStrengths.Length && FloodStrengths[level + 1] <= strength) level++;
        return level;
    }

    // One falloff into the square from `column` of a picture `width` wide.
    static void Fill(byte[] px, int width, int column, Func<float, float> falloff)
    {
        var half = Size / 2f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Measured at the texel's centre, in radii.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                var i = (y * width + column + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(falloff(MathF.Sqrt(dx * dx + dy * dy)) * 255 + 0.5f);
            }
    }
}
