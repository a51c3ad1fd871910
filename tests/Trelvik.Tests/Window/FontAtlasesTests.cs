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
    [Theory]
    [InlineData(false, 23)]
    [InlineData(true, 35)]
    [InlineData(false, 160)]
    public void An_atlas_rasterised_on_several_cores_is_the_one_raylib_makes_itself(bool bold, int px)
    {
        gl.Run(() =>
        {
            var data = bold ? gl.Fonts.BoldData : gl.Fonts.RegularData;
            var codepoints = gl.Fonts.Codepoints;
            var ours = FontAtlases.Rasterise(data, codepoints, px);
            Font theirs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
            fixed (byte* ext = ".otf\0"u8)
                theirs = Raylib.LoadFontFromMemory((sbyte*)ext, d, data.Length, px, c, codepoints.Length);
            try
            {
                Assert.Equal(theirs.BaseSize, ours.BaseSize);
                Assert.Equal(theirs.GlyphCount, ours.GlyphCount);
                Assert.Equal(theirs.GlyphPadding, ours.GlyphPadding);
                for (var i = 0; i < theirs.GlyphCount; i++)
                {
                    var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                }
                Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format));
                var (imageA, imageB) = (Raylib.LoadImageFromTexture(theirs.Texture), Raylib.LoadImageFromTexture(ours.Texture));
                try
                {
                    var bytes = Raylib.GetPixelDataSize(imageA.Width, imageA.Height, imageA.Format);
                    Assert.True(new ReadOnlySpan<byte>(imageA.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(imageB.Data, bytes)), "the atlases' pixels differ");
                }
                finally
                {
                    Raylib.UnloadImage(imageA);
                    Raylib.UnloadImage(imageB);
                }
            }
            finally
            {
                Raylib.UnloadFont(theirs);
                Raylib.UnloadFont(ours);
            }
        });
    }

    [Fact]
    public void An_atlas_rasterised_ahead_on_another_thread_is_the_one_made_when_asked_for_and_those_not_asked_for_go()
    {
        var ahead = new FontAtlases(gl.Fonts);
        var plain = new FontAtlases(gl.Fonts);
        var rasterising = new Thread(() => ahead.RasteriseAhead([(false, 23), (true, 40), (false, 23), (true, 500)]));
        rasterising.Start();
        rasterising.Join();
        Assert.Equal(2, ahead.AheadCount);
        gl.Run(() =>
        {
            try
            {
                var (a, b) = (ahead.Get(false, 23), plain.Get(false, 23));
                Assert.Equal(1, ahead.AheadCount);
                Assert.Equal([(false, 23)], ahead.Made);
                Assert.Equal((b.BaseSize, b.GlyphCount, b.Texture.Width, b.Texture.Height), (a.BaseSize, a.GlyphCount, a.Texture.Width, a.Texture.Height));
                for (var i = 0; i < a.GlyphCount; i++)
                {
                    Assert.Equal(b.Recs[i], a.Recs[i]);
                    Assert.Equal((b.Glyphs[i].Value, b.Glyphs[i].AdvanceX), (a.Glyphs[i].Value, a.Glyphs[i].AdvanceX));
                }
                Assert.True(GpuTextures.SamePixels(a.Texture, b.Texture), "the atlases' pixels differ");
                // The bold one is never asked for: it goes after some two seconds of frames.
                for (var frame = 0; frame < 200 && ahead.AheadCount > 0; frame++) ahead.Trim();
                Assert.Equal(0, ahead.AheadCount);
                Assert.Equal(1, ahead.LoadsSoFar);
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
            Assert.Equal(40, atlases.Get(false, 25, passing: true, restingPx: 50).BaseSize);
            Assert.Equal(20, atlases.Get(false, 20, passing: true, restingPx: 50).BaseSize);
            Assert.Equal(60, atlases.Get(false, 41, passing: true, restingPx: 41).BaseSize);
            Assert.Equal(3, atlases.LoadsSoFar);
            // Nothing as large: the size it will rest at is made, and serves the sizes on the way.
            Assert.Equal(90, atlases.Get(false, 70, passing: true, restingPx: 90).BaseSize);
            Assert.Equal(90, atlases.Get(false, 80, passing: true, restingPx: 90).BaseSize);
            Assert.Equal(4, atlases.LoadsSoFar);
            // Shown larger than it rests (a panel overshooting): the nearest, nothing made.
            Assert.Equal(90, atlases.Get(false, 100, passing: true, restingPx: 90).BaseSize);
            // The bold face has none: one is made, then serves its own face only.
            Assert.Equal(30, atlases.Get(true, 12, passing: true, restingPx: 30).BaseSize);
            Assert.Equal(30, atlases.Get(true, 14, passing: true, restingPx: 30).BaseSize);
            Assert.Equal(5, atlases.LoadsSoFar);
            // A size that holds gets its own.
            Assert.Equal(14, atlases.Get(true, 14).BaseSize);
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
    public void An_atlas_keeps_its_glyph_boxes_and_advances_but_not_a_bitmap_per_glyph()
    {
        gl.Run(() =>
        {
            using var atlases = new FontAtlases(gl.Fonts);
            var font = atlases.Get(false, 48);
            Assert.Equal(gl.Fonts.Codepoints.Length, font.GlyphCount);
            var boxed = 0;
            var advancing = 0;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                Assert.True(font.Glyphs[i].Image.Data == null);
                if (font.Recs[i].Width > 0) boxed++;
                if (font.Glyphs[i].AdvanceX > 0) advancing++;
            }
            Assert.True(boxed > font.GlyphCount / 2, $"{boxed} of {font.GlyphCount} glyphs have a box in the atlas");
            Assert.True(advancing > font.GlyphCount / 2, $"{advancing} of {font.GlyphCount} glyphs advance");
        });
    }
}
