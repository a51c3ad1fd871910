using System.Numerics;
using System.Text;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Rendering;
using EColor = Trelvik.Engine.Color;

namespace Trelvik.Text;

/// <summary>
/// Draws laid-out rich text. Glyphs are placed by the same advances <see cref="GameFonts"/> measures with, so
/// wrapping, alignment, preferred widths and link hit boxes agree with what is on screen; each glyph comes from an
/// atlas rasterised at the pixel size it appears at.
/// </summary>
internal sealed class TextRenderer(FontAtlases atlases)
{
    readonly GameFonts _fonts = atlases.Fonts;
    readonly int _fallback = atlases.Fonts.IndexOf('?');

    public GameFonts Fonts => _fonts;

    public FontAtlases Atlases => atlases;

    /// <summary>Target pixels per virtual pixel of the frame being drawn.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Draws a text element inside its rectangle, multiplied by a tint.</summary>
    public void Draw(UiText text, EColor tint)
    {
        if (text.Text.Length == 0 || text.Node.Rect is not { } rect) return;
        var (min, size) = rect.ScreenRect;
        var s = text.Node.LossyScale;
        var cache = _layouts.GetOrCreateValue(text);
        var layout = LayoutOf(cache, text, text.Wrap ? size.X / MathF.Max(1e-3f, MathF.Abs(s.X)) : float.PositiveInfinity);
        // The layout is in the element's own units; the node's scale (a panel growing open) scales it as a whole.
        var k = MathF.Abs(s.X);
        // A text scaled anew since it was last drawn is passing through sizes (a panel growing open).
        var passing = cache.DrawnAt >= 0 && cache.DrawnAt != k;
        cache.DrawnAt = k;
        var topLeft = Rendering.Draw.TopLeft(min, size);
        var unscaled = size / MathF.Max(1e-3f, k);
        var outline = text.OutlineColor;
        var hasOutline = outline.A > 0.002f;
        foreach (var piece in layout.Pieces)
        {
            var origin = layout.LineOrigin(piece.Line, text.Alignment, unscaled);
            var lineHeight = layout.LineHeights[piece.Line];
            var lineTop = origin.Y + piece.Y;
            var y = BaselineTop(lineTop, lineHeight, text.LineSpacing, piece.Size);
            var x = origin.X + piece.X;
            var color = piece.Color * tint;
            if (color.A <= 0.002f) continue;
            var at = topLeft + new Vector2(x, y) * k;
            if (hasOutline)
            {
                var o = MathF.Max(1.5f, piece.Size * 0.06f) * k;
                var oc = new EColor(outline.R, outline.G, outline.B, outline.A * color.A);
                DrawRun(piece.Text, piece.Bold, piece.Size * k, at + new Vector2(-o, -o), oc, passing, piece.Size);
                DrawRun(piece.Text, piece.Bold, piece.Size * k, at + new Vector2(o, -o), oc, passing, piece.Size);
                DrawRun(piece.Text, piece.Bold, piece.Size * k, at + new Vector2(-o, o), oc, passing, piece.Size);
                DrawRun(piece.Text, piece.Bold, piece.Size * k, at + new Vector2(o, o), oc, passing, piece.Size);
            }
            DrawRun(piece.Text, piece.Bold, piece.Size * k, at, color, passing, piece.Size);
            if (piece.Link is not null)
            {
                var face = _fonts.Face(piece.Bold);
                var baseline = at.Y + face.Ascender * piece.Size * k;
                var thick = MathF.Max(1, piece.Size * 0.06f * k);
                Raylib.DrawRectangleRec(new Rectangle(at.X, baseline + piece.Size * 0.1f * k, piece.Width * k, thick), Rendering.Draw.ToRaylib(color));
            }
        }
    }

    sealed class CachedLayout
    {
        public string Text = "";
        public float FontSize, LineSpacing, Width;
        public bool Bold, Rich;
        public EColor Color;
        public TextLayout? Layout;
        /// <summary>The scale the text was last drawn at (−1: not drawn yet).</summary>
        public float DrawnAt = -1;
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiText, CachedLayout> _layouts = new();

    /// <summary>The text's layout, made again only when something that shapes it changed (labels change a few times a second, not every frame).</summary>
    TextLayout LayoutOf(CachedLayout c, UiText text, float width)
    {
        if (c.Layout is null || !ReferenceEquals(c.Text, text.Text) && c.Text != text.Text || c.FontSize != text.FontSize || c.Bold != text.Bold
            || c.Rich != text.RichText || c.Color != text.Color || c.LineSpacing != text.LineSpacing || c.Width != width)
        {
            c.Text = text.Text;
            c.FontSize = text.FontSize;
            c.Bold = text.Bold;
            c.Rich = text.RichText;
            c.Color = text.Color;
            c.LineSpacing = text.LineSpacing;
            c.Width = width;
            c.Layout = TextLayout.Build(text.Text, text.RichText, text.FontSize, text.Bold, text.Color, text.LineSpacing, width, _fonts);
        }
        return c.Layout;
    }

    /// <summary>
    /// Where the top of a run's glyph box goes in its line: every run of a line shares one baseline, set so the
    /// line's largest text sits in the middle of the line height.
    /// </summary>
    float BaselineTop(float lineTop, float lineHeight, float lineSpacing, float size)
    {
        var face = _fonts.Regular;
        var largest = lineHeight / MathF.Max(0.01f, lineSpacing);
        var box = face.RaylibSizePerEm * largest;
        var baseline = lineTop + (lineHeight - box) / 2 + face.Ascender * largest;
        return baseline - face.Ascender * size;
    }

    /// <summary>
    /// Draws one run of text in one style with its glyph box's top left at <paramref name="at"/> (drawing space);
    /// a passing size borrows a larger atlas (see <see cref="FontAtlases"/>), <paramref name="restingSize"/> being the
    /// size it comes to rest at.
    /// </summary>
    public void DrawRun(string text, bool bold, float size, Vector2 at, EColor color, bool passing = false, float restingSize = 0)
    {
        var face = _fonts.Face(bold);
        var raylibSize = size * face.RaylibSizePerEm;
        var resting = passing ? FontAtlases.PixelSizeFor(restingSize * face.RaylibSizePerEm, Scale) : 0;
        var atlas = atlases.Get(bold, FontAtlases.PixelSizeFor(raylibSize, Scale), passing, resting);
        var c = Rendering.Draw.ToRaylib(color);
        var x = at.X;
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done) used = 1;
            i += used;
            var cp = rune.Value;
            var index = _fonts.IndexOf(cp);
            if (GlyphAtlas.Drawn(cp))
            {
                // A character neither face has is drawn as the stand-in.
                var glyph = index >= 0 ? index : _fallback;
                if (glyph >= 0)
                {
                    // A character new to the atlas: the rest of the run's new ones come with it.
                    if (!atlas.Holds(glyph)) atlas.Hold(text);
                    atlas.Draw(glyph, new Vector2(x, at.Y), raylibSize, c);
                }
            }
            x += (index >= 0 ? _fonts.AdvanceAt(index, bold) : _fonts.AdvanceEm(cp, bold)) * size;
        }
    }
}
