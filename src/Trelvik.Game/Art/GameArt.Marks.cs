using System.Collections.Immutable;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

// Faction marks: one emblem per owning faction, told apart by outline alone, so a player who cannot tell the
// faction colours apart still can tell the factions. Each is a near-black shape with a white rim: the dark fill
// stands out on a bun of any colour, the rim on the dark field and on a route bar.
public static partial class GameArt
{
    /// <summary>Size in pixels of a mark picture.</summary>
    public const int MarkPixels = 64;

    /// <summary>A mark's width on the field at tower level 1, in world units.</summary>
    public const float MarkWorldSize = 0.5f;

    /// <summary>The shapes, by faction 1..6: star, triangle, square, narrow diamond, circle, cross.</summary>
    public static readonly ImmutableArray<string> MarkShapeNames = ["", "star", "triangle", "square", "diamond", "circle", "cross"];

    // Pictures "biaoji_1" to "biaoji_6", one per owning faction.
    static Picture[] AddMarks()
    {
        var set = new Picture[6];
        for (var i = 0; i < 6; i++)
        {
            var faction = i + 1;
            set[i] = Add($"biaoji_{faction}", () => DrawFactionMark(faction));
        }
        return set;
    }

    /// <summary>The mark of a faction 1..6; none for neutral (0) and for factions without a mark.</summary>
    public static Sprite? FactionMark(int faction) => faction is >= 1 and <= 6 ? s_marks[faction - 1].Sprite : null;

    /// <summary>The outline of a faction's mark centred on <paramref name="c"/>, reaching about <paramref name="r"/> out.</summary>
    internal static Shape MarkShape(int faction, Vector2 c, float r) => faction switch
    {
        1 => Shape.Star(c.X, c.Y + r * 0.08f, r * 1.05f, r * 0.45f, 5),
        2 => Shape.Polygon(new Vector2(c.X, c.Y - r), new Vector2(c.X + r, c.Y + r * 0.75f), new Vector2(c.X - r, c.Y + r * 0.75f)),
        3 => Shape.Rect(c.X - r * 0.78f, c.Y - r * 0.78f, r * 1.56f, r * 1.56f),
        4 => Shape.Polygon(new Vector2(c.X, c.Y - r), new Vector2(c.X + r * 0.62f, c.Y), new Vector2(c.X, c.Y + r), new Vector2(c.X - r * 0.62f, c.Y)),
        5 => Shape.Circle(c, r * 0.8f),
        _ => Shape.Rect(c.X - r * 0.3f, c.Y - r, r * 0.6f, r * 2).Union(Shape.Rect(c.X - r, c.Y - r * 0.3f, r * 2, r * 0.6f)),
    };

    static Sprite DrawFactionMark(int faction)
    {
        const int S = MarkPixels;
        var k = new PixelCanvas(S, S);
        var c = k.Centre;
        var shape = MarkShape(faction, c, 22);
        k.Fill(shape.Grow(6).Moved(0, 1.5f), C("#000000", 0.35f), 3);
        k.Fill(shape.Grow(4.5f), C("#FFFFFF"), 1);
        k.Fill(shape, C("#1C1916"), 1);
        // In the soldiers' atlas: a mark on every owned bun and route must not cost a texture switch each.
        return k.ToSprite($"biaoji_{faction}", S / MarkWorldSize, batched: true);
    }
}
