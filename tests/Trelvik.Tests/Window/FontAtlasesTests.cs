using System.Numerics;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Text;
using Color = Trelvik.Engine.Color;

namespace Trelvik.Tests.Window;

/// <summary>When glyph atlases are made: sizes a text stays at get their own, sizes it passes through borrow the nearest.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed unsafe class FontAtlasesTests(GlThread gl)
{
    /// <summary>raylib's own font of every character at a size, as it loads one itself.</summary>
    static Font RaylibFont(GameFonts fonts, bool bold, int px)
    {
        var data = bold ? fonts.BoldData : fonts.RegularData;
        fixed (byte* d = data)
        fixed (int* c = fonts.Codepoints)
        fixed (byte* ext = ".otf\0"u8)
        {
            var font = Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, px, c, fonts.Codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }
    }

    /// <summary>The gray and alpha bytes of a rectangle of an atlas image, rows wrapping round as a repeating texture's do.</summary>
    static byte[] Region(Image image, int x, int y, int w, int h)
    {
        var bytes = new byte[w * h * 2];
        var data = (byte*)image.Data;
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
            {
                var (ix, iy) = (((x + col) % image.Width + image.Width) % image.Width, ((y + row) % image.Height + image.Height) % image.Height);
                bytes[(row * w + col) * 2] = data[(iy * image.Width + ix) * 2];
                bytes[(row * w + col) * 2 + 1] = data[(iy * image.Width + ix) * 2 + 1];
            }
        return bytes;
    }

    [Theory]
    [InlineData(false, 23, 1)]
    // Larger sizes start with a few characters and take the rest as drawn: in one go, or a few at a time (the atlas
    // grows over and over, its old glyphs copied along).
    [InlineData(true, 35, 1)]
    [InlineData(false, 44, 97)]
    [InlineData(false, 160, 400)]
    public void Every_glyph_of_an_atlas_is_the_one_raylib_rasterises_with_the_same_space_around_it(bool bold, int px, int perAddition)
    {
        gl.Run(() =>
        {
            using var atlases = new FontAtlases(gl.Fonts);
            var atlas = atlases.Get(bold, px);
            var drawn = Enumerable.Range(0, gl.Fonts.Codepoints.Length).Where(i => GlyphAtlas.Drawn(gl.Fonts.Codepoints[i])).ToList();
            foreach (var chunk in drawn.Chunk(perAddition)) atlas.Add(chunk);
            atlases.Trim();
            Assert.Equal(drawn.Count, atlas.Count);
            if (px > FontAtlases.FullAtlasMaxPixelSize) Assert.True(atlas.Grown > 0, "it grew");
            var theirs = RaylibFont(gl.Fonts, bold, px);
            var (imageA, imageB) = (Raylib.LoadImageFromTexture(theirs.Texture), Raylib.LoadImageFromTexture(atlas.Texture));
            try
            {
                Assert.Equal(imageA.Format, imageB.Format);
                Assert.Equal((atlas.Texture.Width, atlas.Texture.Height), (imageB.Width, imageB.Height));
                const int p = GlyphAtlas.Padding;
                byte[] blank = [255, 0];
                foreach (var i in drawn)
                {
                    var (box, offsetX, offsetY) = atlas.GlyphOf(i);
                    var (glyph, rec) = (theirs.Glyphs[i], theirs.Recs[i]);
                    Assert.Equal(gl.Fonts.Codepoints[i], glyph.Value);
                    Assert.Equal((glyph.OffsetX, glyph.OffsetY), (offsetX, offsetY));
                    Assert.Equal((rec.Width, rec.Height), (box.Width, box.Height));
                    if (box.Width == 0) continue;
                    // What a glyph is drawn from: its box and the space around it, byte for byte.
                    var (w, h) = ((int)box.Width + 2 * p, (int)box.Height + 2 * p);
                    Assert.True(Region(imageA, (int)rec.X - p, (int)rec.Y - p, w, h).SequenceEqual(Region(imageB, (int)box.X - p, (int)box.Y - p, w, h)),
                        $"the glyph of U+{gl.Fonts.Codepoints[i]:X4} differs");
                    // And the ring just outside, which smoothing reads from, is blank.
                    var ring = Region(imageB, (int)box.X - p - 1, (int)box.Y - p - 1, w + 2, h + 2);
                    for (var row = 0; row < h + 2; row++)
                        for (var col = 0; col < w + 2; col++)
                            if (row == 0 || col == 0 || row == h + 1 || col == w + 1)
                                Assert.True(ring.AsSpan((row * (w + 2) + col) * 2, 2).SequenceEqual(blank), $"the ring round U+{gl.Fonts.Codepoints[i]:X4} is not blank");
                }
            }
            finally
            {
                Raylib.UnloadImage(imageA);
                Raylib.UnloadImage(imageB);
                Raylib.UnloadFont(theirs);
            }
        });
    }

    /// <summary>A line of text drawn into a picture by <paramref name="draw"/>, as bytes.</summary>
    static byte[] Drawn(Action draw)
    {
        var target = Raylib.LoadRenderTexture(1600, 240);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(20, 30, 40, 255));
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var bytes = new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return bytes;
    }

    [Theory]
    [InlineData(false, 23.4f, 0f)]
    [InlineData(true, 29f, 0f)]
    [InlineData(false, 44f, 0f)]
    [InlineData(true, 37.3f, 0f)]
    [InlineData(false, 120f, 0f)]
    // Passing through a size, drawn scaled down from a larger atlas.
    [InlineData(false, 30.6f, 44f)]
    public void A_text_looks_as_it_does_drawn_from_raylibs_own_atlas_of_every_character_to_a_level_of_rounding(bool bold, float size, float borrowedPx)
    {
        const string text = "游戏结束 Game over 12:05 ×3！胜利「失败」";
        var face = bold ? gl.Fonts.Bold : gl.Fonts.Regular;
        var raylibSize = size * face.RaylibSizePerEm;
        var tint = new Color(1f, 0.9f, 0.6f, 0.95f);
        var pictures = gl.Run(() =>
        {
            var renderer = new TextRenderer(new FontAtlases(gl.Fonts)) { Scale = 1 };
            var px = borrowedPx > 0 ? (int)borrowedPx : FontAtlases.PixelSizeFor(raylibSize, 1);
            if (borrowedPx > 0) renderer.Atlases.Get(bold, px);
            var passing = borrowedPx > 0;
            // Twice: the second frame draws from what the first one added.
            var ours = Drawn(() => renderer.DrawRun(text, bold, size, new Vector2(12.25f, 30.5f), tint, passing, passing ? borrowedPx : 0));
            renderer.Atlases.Trim();
            var again = Drawn(() => renderer.DrawRun(text, bold, size, new Vector2(12.25f, 30.5f), tint, passing, passing ? borrowedPx : 0));
            Assert.Equal(1, renderer.Atlases.LoadsSoFar);
            var theirs = RaylibFont(gl.Fonts, bold, px);
            var reference = Drawn(() =>
            {
                // As the text renderer placed characters before it drew from atlases of its own.
                var x = 12.25f;
                foreach (var rune in text.EnumerateRunes())
                {
                    var cp = rune.Value;
                    if (cp > ' ' && cp != 0xA0 && cp != 0x3000)
                        Raylib.DrawTextCodepoint(theirs, face.Has(cp) ? cp : '?', new Vector2(x, 30.5f), raylibSize, Trelvik.Rendering.Draw.ToRaylib(tint));
                    x += gl.Fonts.AdvanceEm(cp, bold) * size;
                }
            });
            Raylib.UnloadFont(theirs);
            renderer.Atlases.Dispose();
            return (ours, again, reference);
        });
        Assert.True(pictures.reference.Where((b, i) => i % 4 == 0).Count(b => b > 40) > 2_000, "the text was drawn");
        // The same glyphs, their boxes and the space around them byte for byte (see above), drawn by raylib's own
        // arithmetic: only where smoothing blends two texels does a glyph's place in its atlas change the last bit of a
        // weight, so a few bytes may be one level off.
        var differing = pictures.reference.Where((b, i) => b != pictures.ours[i]).Count();
        var worst = pictures.reference.Select((b, i) => Math.Abs(b - pictures.ours[i])).Max();
        var ink = pictures.reference.Where((b, i) => i % 4 == 0).Count(b => b > 40);
        Assert.True(worst <= 1 && differing * 100 <= ink, $"{differing} bytes differ from raylib's drawing, by up to {worst}, of {ink} inked pixels");
        Assert.Equal(pictures.ours, pictures.again);
    }

    [Fact]
    public void An_atlas_rasterised_ahead_on_another_thread_is_the_one_made_when_asked_for_and_those_not_asked_for_go()
    {
        var ahead = new FontAtlases(gl.Fonts);
        var plain = new FontAtlases(gl.Fonts);
        var rasterising = new Thread(() => ahead.RasteriseAhead([(false, 23), (true, 40), (false, 40), (false, 23), (true, 500)]));
        rasterising.Start();
        rasterising.Join();
        Assert.Equal(3, ahead.AheadCount);
        gl.Run(() =>
        {
            try
            {
                // A small size (every character) and a large one (the starter set) asked for, a bold one not.
                foreach (var (bold, px) in new[] { (false, 23), (false, 40) })
                {
                    var (a, b) = (ahead.Get(bold, px), plain.Get(bold, px));
                    Assert.Equal((b.Px, b.Count, b.Texture.Width, b.Texture.Height), (a.Px, a.Count, a.Texture.Width, a.Texture.Height));
                    for (var i = 0; i < gl.Fonts.Codepoints.Length; i++)
                    {
                        Assert.Equal(b.Holds(i), a.Holds(i));
                        Assert.Equal(b.GlyphOf(i), a.GlyphOf(i));
                    }
                    Assert.True(GpuTextures.SamePixels(a.Texture, b.Texture), "the atlases' pixels differ");
                }
                Assert.Equal(1, ahead.AheadCount);
                Assert.Equal([(false, 23), (false, 40)], ahead.Made);
                // The bold one is never asked for: it goes after some two seconds of frames.
                for (var frame = 0; frame < 200 && ahead.AheadCount > 0; frame++) ahead.Trim();
                Assert.Equal(0, ahead.AheadCount);
                Assert.Equal(2, ahead.LoadsSoFar);
            }
            finally
            {
                ahead.Dispose();
                plain.Dispose();
            }
        });
    }

    [Fact]
    public void A_passing_size_borrows_the_smallest_larger_atlas_of_its_face_or_makes_the_one_it_comes_to_rest_at()
    {
        gl.Run(() =>
        {
            using var atlases = new FontAtlases(gl.Fonts);
            atlases.Get(false, 20);
            atlases.Get(false, 40);
            atlases.Get(false, 60);
            Assert.Equal(3, atlases.LoadsSoFar);
            Assert.Equal(40, atlases.Get(false, 25, passing: true, restingPx: 50).Px);
            Assert.Equal(20, atlases.Get(false, 20, passing: true, restingPx: 50).Px);
            Assert.Equal(60, atlases.Get(false, 41, passing: true, restingPx: 41).Px);
            Assert.Equal(3, atlases.LoadsSoFar);
            // Nothing as large: the size it will rest at is made, and serves the sizes on the way.
            Assert.Equal(90, atlases.Get(false, 70, passing: true, restingPx: 90).Px);
            Assert.Equal(90, atlases.Get(false, 80, passing: true, restingPx: 90).Px);
            Assert.Equal(4, atlases.LoadsSoFar);
            // Shown larger than it rests (a panel overshooting): the nearest, nothing made.
            Assert.Equal(90, atlases.Get(false, 100, passing: true, restingPx: 90).Px);
            // The bold face has none: one is made, then serves its own face only.
            Assert.Equal(30, atlases.Get(true, 12, passing: true, restingPx: 30).Px);
            Assert.Equal(30, atlases.Get(true, 14, passing: true, restingPx: 30).Px);
            Assert.Equal(5, atlases.LoadsSoFar);
            // A size that holds gets its own.
            Assert.Equal(14, atlases.Get(true, 14).Px);
            Assert.True(atlases.Has(true, 14));
            Assert.Equal(6, atlases.LoadsSoFar);
        });
    }

    [Fact]
    public void A_panel_growing_open_makes_atlases_only_for_the_sizes_its_texts_stop_at()
    {
        var world = new World(1);
        var canvas = world.CreateNode("canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1920, 1080);
        var panel = world.CreateNode("panel", canvas);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 600);
        var texts = new List<UiText>();
        foreach (var (size, bold) in new[] { (24f, false), (40f, true), (64f, false) })
        {
            var n = world.CreateNode("text" + size, panel);
            n.AddComponent<RectTransform>().SizeDelta = new Vector2(700, 100);
            var t = n.AddComponent<UiText>();
            t.Text = "游戏结束 Game over";
            t.FontSize = size;
            t.Bold = bold;
            texts.Add(t);
        }
        gl.Run(() =>
        {
            var renderer = new TextRenderer(new FontAtlases(gl.Fonts));
            void Frame(float scale)
            {
                panel.LocalScale = new Vector3(scale, scale, 1);
                foreach (var t in texts) renderer.Draw(t, Color.White);
            }
            Frame(0.05f);
            var first = renderer.Atlases.LoadsSoFar;
            Assert.InRange(first, 1, 3);
            // Growing through 19 sizes: a text makes at most the size it will rest at, and draws from a larger
            // atlas, scaled down, on the way.
            for (var f = 2; f < 20; f++) Frame(f / 20f);
            Assert.InRange(renderer.Atlases.LoadsSoFar, first + 1, first + 3);
            // At rest each text has its own size, and nothing more is made.
            for (var f = 0; f < 5; f++) Frame(1);
            Assert.Equal(first + 3, renderer.Atlases.LoadsSoFar);
            renderer.Atlases.Dispose();
        });
    }

    [Fact]
    public void A_small_size_holds_every_character_from_the_start_and_a_large_one_takes_what_is_drawn_at_it()
    {
        gl.Run(() =>
        {
            var atlases = new FontAtlases(gl.Fonts);
            var drawn = gl.Fonts.Codepoints.Count(GlyphAtlas.Drawn);
            var small = atlases.Get(false, FontAtlases.FullAtlasMaxPixelSize);
            Assert.Equal(drawn, small.Count);
            var boxed = Enumerable.Range(0, gl.Fonts.Codepoints.Length).Count(i => small.GlyphOf(i).Box.Width > 0);
            Assert.True(boxed > drawn * 9 / 10, $"{boxed} of {drawn} glyphs have a box in the atlas");

            var renderer = new TextRenderer(atlases) { Scale = 1 };
            var face = gl.Fonts.Regular;
            // 120 px: the printable ASCII characters and the signs, not the 600-odd of every character.
            var size = 120 / face.RaylibSizePerEm;
            var title = atlases.Get(false, 120);
            var starter = title.Count;
            Assert.InRange(starter, 94, 140);
            Assert.True(title.TextureBytes * 8 < 2L * 128 * 128 * drawn, $"a 120 px atlas of {starter} glyphs is {title.Texture.Width}x{title.Texture.Height}");
            int Index(char c) => gl.Fonts.IndexOf(c);
            Assert.False(title.Holds(Index('胜')));
            var texture = title.Texture.Id;

            renderer.DrawRun("胜利 Victory 12:05", false, size, Vector2.Zero, Color.White);
            Assert.True(title.Holds(Index('胜')) && title.Holds(Index('利')));
            Assert.Equal(starter + 2, title.Count);
            Assert.Equal(1, title.Additions);
            // Into the room it was made with: the same texture, nothing made again.
            Assert.Equal(texture, title.Texture.Id);
            Assert.Equal(2, atlases.LoadsSoFar);
            // What it holds draws as it is, frame after frame.
            for (var frame = 0; frame < 3; frame++)
            {
                renderer.DrawRun("Victory 胜利 00:17", false, size, Vector2.Zero, Color.White);
                atlases.Trim();
            }
            Assert.Equal(1, title.Additions);

            // Many new ones at once outgrow it: a larger texture with the old glyphs where they were.
            var many = string.Concat(gl.Fonts.Codepoints.Where(c => c >= 0x4E00 && c != '胜' && c != '利').Take(200).Select(c => (char)c));
            var before = title.GlyphOf(Index('胜'));
            renderer.DrawRun(many, false, size, Vector2.Zero, Color.White);
            Assert.Equal(2, title.Additions);
            Assert.True(title.Grown > 0);
            Assert.NotEqual(texture, title.Texture.Id);
            Assert.Equal(before, title.GlyphOf(Index('胜')));
            Assert.All(many, c => Assert.True(title.Holds(Index(c))));
            atlases.Trim();
            Assert.Equal(2, atlases.LoadsSoFar);
            atlases.Dispose();
        });
    }

    // The sizes of large bold texts: atlases of the starter set, quick to make.
    static readonly int[] ManySizes = Enumerable.Range(33, 40).ToArray();

    [Fact]
    public void Every_size_a_screen_draws_keeps_its_atlas_while_it_is_drawn()
    {
        // More sizes than a limit by count held: the least recently drawn went and was made again the next frame.
        gl.Run(() =>
        {
            var atlases = new FontAtlases(gl.Fonts);
            try
            {
                for (var frame = 0; frame < 3; frame++)
                {
                    foreach (var px in ManySizes) atlases.Get(true, px);
                    atlases.Trim();
                }
                Assert.Equal(ManySizes.Length, atlases.LoadsSoFar);
                Assert.Equal(ManySizes.Length, atlases.LoadedCount);
            }
            finally
            {
                atlases.Dispose();
            }
        });
    }

    [Fact]
    public void An_atlas_not_drawn_for_two_minutes_of_frames_goes_and_one_drawn_stays()
    {
        gl.Run(() =>
        {
            var atlases = new FontAtlases(gl.Fonts);
            try
            {
                atlases.Get(false, 40);
                for (var frame = 0; frame < FontAtlases.IdleFrames - 60; frame++)
                {
                    atlases.Get(true, 40);
                    atlases.Trim();
                }
                Assert.True(atlases.Has(false, 40), "went before its time");
                for (var frame = 0; frame < 180; frame++)
                {
                    atlases.Get(true, 40);
                    atlases.Trim();
                }
                Assert.False(atlases.Has(false, 40), "an atlas not drawn for two minutes is still held");
                Assert.True(atlases.Has(true, 40));
                Assert.Equal(2, atlases.LoadsSoFar);
            }
            finally
            {
                atlases.Dispose();
            }
        });
    }

    [Fact]
    public void Beyond_the_byte_limit_the_least_recently_drawn_go_but_never_one_drawn_in_the_last_frame()
    {
        gl.Run(() =>
        {
            var atlases = new FontAtlases(gl.Fonts, keepBytes: 1);
            try
            {
                atlases.Get(true, 33);
                atlases.Get(true, 34);
                atlases.Trim();
                Assert.True(atlases.Has(true, 33) && atlases.Has(true, 34), "atlases drawn in the frame just ended went");
                atlases.Get(true, 35);
                atlases.Trim();
                Assert.False(atlases.Has(true, 33) || atlases.Has(true, 34), "atlases beyond the limit are held");
                Assert.True(atlases.Has(true, 35));
                Assert.Equal(atlases.Get(true, 35).TextureBytes, atlases.HeldBytes);
            }
            finally
            {
                atlases.Dispose();
            }
        });
    }
}
