using System.Numerics;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Text;
using EColor = Trelvik.Engine.Color;

namespace Trelvik.Rendering;

/// <summary>
/// Draws the UI canvases over the battlefield, in hierarchy order (the order the UI system hit-tests in, so what
/// looks on top takes the press): images (plain, rounded, nine-sliced, filled), rich text, and the looks of the
/// widgets: a widget's own image takes its state's tint, a slider shows its fill and handle, a toggle its switch,
/// a dropdown its caption, and open dropdown lists draw over everything. Every picture and colour comes from the
/// scene: the images' own, and the looks the widgets carry (<see cref="SliderLook"/>, <see cref="ToggleLook"/>,
/// <see cref="DropdownLook"/>).
/// </summary>
internal sealed class UiRenderer(TextureStore textures, TextRenderer text) : IDisposable
{
    readonly SmoothShapes _shapes = new();

    public TextRenderer Text => text;

    HashSet<Node>? _undrawn;

    public void Draw(World world, float scale)
    {
        text.Scale = scale;
        _undrawn = world.Ui.Undrawn.Count > 0 ? world.Ui.Undrawn : null;
        foreach (var canvas in world.Ui.Canvases()) DrawNode(canvas.Node, 1f);
        foreach (var d in world.Ui.OpenDropdowns)
            if (d.Exists() && d.IsActiveAndEnabled) DrawOpenList(d, world.Pointer.Position);
    }

    /// <summary>Draws a node's UI and then its children; <paramref name="fade"/> dims everything below a disabled widget.</summary>
    void DrawNode(Node n, float fade)
    {
        if (!n.ActiveSelf || n.IsDestroyed || _undrawn?.Contains(n) == true) return;
        Selectable? widget = null;
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled) { widget = s; break; }
        var tint = widget?.CurrentTint ?? EColor.White;
        var hasImage = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UiImage img:
                    hasImage = true;
                    DrawImage(img, Fade(tint, fade));
                    break;
                case UiText t:
                    text.Draw(t, Fade(EColor.White, fade));
                    break;
                case UiPolyline line:
                    DrawPolyline(line, Fade(tint, fade));
                    break;
            }
        }
        switch (widget)
        {
            case UiSlider slider: DrawSlider(slider, hasImage, fade); break;
            case UiToggle toggle: DrawToggle(toggle, fade); break;
            case UiDropdown dropdown: DrawDropdown(dropdown, hasImage, fade); break;
        }
        if (widget is { Interactable: false }) fade *= widget.DisabledColor.A;
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], fade);
    }

    static EColor Fade(EColor c, float fade) => fade >= 1 ? c : c with { A = c.A * fade };

    // ---------------------------------------------------------------- images

    void DrawImage(UiImage img, EColor tint)
    {
        if (img.Node.Rect is not { } rect) return;
        var (min, size) = rect.ScreenRect;
        if (size.X <= 0 || size.Y <= 0) return;
        var color = img.Color * tint;
        var fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        var topLeft = Rendering.Draw.TopLeft(min, size);
        var k = MathF.Abs(img.Node.LossyScale.X);
        var dest = new Rectangle(topLeft.X, topLeft.Y, size.X * fill, size.Y);
        if (img.Sprite is null)
        {
            if (color.A > 0.002f) FillRounded(dest, img.CornerRadius * k, color);
        }
        else if (color.A > 0.002f)
        {
            var tex = textures.Get(img.Sprite);
            var src = tex.Source;
            if (img.PreserveAspect)
            {
                var fit = MathF.Min(dest.Width / src.Width, dest.Height / src.Height);
                var w = src.Width * fit;
                var h = src.Height * fit;
                dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
            }
            else if (fill < 1) src.Width *= fill;
            if (img.Kind == ImageKind.Sliced && img.CornerRadius > 0) DrawSliced(tex, dest, img.CornerRadius, img.CornerRadius * k, color);
            else
            {
                var rotation = img.Node.Rotation;
                if (rotation == 0) Raylib.DrawTexturePro(tex.Texture, src, dest, Vector2.Zero, 0, Rendering.Draw.ToRaylib(color));
                else
                {
                    // Turned about the rectangle's pivot, as the engine turns it.
                    var pivot = rect.Pivot;
                    var origin = new Vector2(pivot.X * dest.Width, (1 - pivot.Y) * dest.Height);
                    var at = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
                    Raylib.DrawTexturePro(tex.Texture, src, at, origin, -rotation, Rendering.Draw.ToRaylib(color));
                }
            }
        }
        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0.002f)
            OutlineRounded(new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y), img.CornerRadius * k, img.OutlineWidth * k, img.OutlineColor * new EColor(1, 1, 1, tint.A));
    }

    void FillRounded(Rectangle r, float radius, EColor color) => _shapes.Fill(r, radius, color);

    // ---------------------------------------------------------------- lines

    /// <summary>
    /// A chart's line in one batch of triangles: each segment a solid band with a one-pixel ramp to clear on both
    /// sides, so it is smooth at any window size without a draw call of its own; segments run on by half the width
    /// at each end so that the bends close.
    /// </summary>
    void DrawPolyline(UiPolyline line, EColor tint)
    {
        var points = line.Points;
        if (line.Node.Rect is not { } rect || points.Count < 2) return;
        var color = line.Color * tint;
        if (color.A <= 0.002f) return;
        var (min, size) = rect.ScreenRect;
        var k = MathF.Abs(line.Node.LossyScale.X);
        var feather = 1f / MathF.Max(text.Scale, 0.01f);
        var half = MathF.Max(line.Width * k / 2 - feather / 2, feather / 4);
        var solid = Rendering.Draw.ToRaylib(color);
        var clear = solid with { A = 0 };
        Vector2 At(Vector2 f) => new(min.X + f.X * size.X, Screen.Height - (min.Y + f.Y * size.Y));
        var a = At(points[0]);
        for (var i = 1; i < points.Count; i++)
        {
            var b = At(points[i]);
            var along = b - a;
            var length = along.Length();
            if (length < 1e-4f) continue;
            var d = along / length;
            var n = new Vector2(-d.Y, d.X);
            var p = a - d * half;
            var q = b + d * half;
            Band(p + n * half, q + n * half, p - n * half, q - n * half, solid, solid);
            Band(p + n * (half + feather), q + n * (half + feather), p + n * half, q + n * half, clear, solid);
            Band(p - n * half, q - n * half, p - n * (half + feather), q - n * (half + feather), solid, clear);
            a = b;
        }
    }

    /// <summary>The quad between edge p0-q0 (colour c0) and edge p1-q1 (colour c1), as two triangles.</summary>
    static void Band(Vector2 p0, Vector2 q0, Vector2 p1, Vector2 q1, Raylib_cs.Color c0, Raylib_cs.Color c1)
    {
        Triangle(p0, c0, q0, c0, q1, c1);
        Triangle(p0, c0, q1, c1, p1, c1);
    }

    static void Triangle(Vector2 a, Raylib_cs.Color ca, Vector2 b, Raylib_cs.Color cb, Vector2 c, Raylib_cs.Color cc)
    {
        // raylib wants the corners counter-clockwise on screen.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    // The line lies inside the rectangle so a frame never grows past its element.
    void OutlineRounded(Rectangle r, float radius, float width, EColor color) => _shapes.Outline(r, radius, width, color);

    /// <summary>A nine-slice: the corners keep their size, the edges stretch one way, the middle both.</summary>
    static void DrawSliced(SpriteTexture tex, Rectangle dest, float sourceBorder, float destBorder, EColor color)
    {
        var src = tex.Source;
        var sb = MathF.Min(sourceBorder, MathF.Min(src.Width, src.Height) / 2);
        var db = MathF.Min(destBorder, MathF.Min(dest.Width, dest.Height) / 2);
        Span<float> sx = stackalloc float[] { src.X, src.X + sb, src.X + src.Width - sb, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + sb, src.Y + src.Height - sb, src.Y + src.Height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + db, dest.X + dest.Width - db, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + db, dest.Y + dest.Height - db, dest.Y + dest.Height };
        var c = Rendering.Draw.ToRaylib(color);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var d = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (d.Width <= 0 || d.Height <= 0) continue;
                var s = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(tex.Texture, s, d, Vector2.Zero, 0, c);
            }
    }

    void DrawSprite(Sprite sprite, Rectangle dest, EColor color)
    {
        var tex = textures.Get(sprite);
        Raylib.DrawTexturePro(tex.Texture, tex.Source, dest, Vector2.Zero, 0, Rendering.Draw.ToRaylib(color));
    }

    // ---------------------------------------------------------------- widgets

    static Rectangle CanvasRect(Component c)
    {
        var (min, size) = c.Node.Rect!.ScreenRect;
        var tl = Rendering.Draw.TopLeft(min, size);
        return new Rectangle(tl.X, tl.Y, size.X, size.Y);
    }

    void DrawSlider(UiSlider slider, bool hasImage, float fade)
    {
        if (slider.Node.Rect is null) return;
        var look = slider.Look;
        var r = CanvasRect(slider);
        var tint = Fade(slider.CurrentTint, fade);
        var trackH = MathF.Max(4, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        // The fill runs from the left end to the handle whichever way the values run, so it always reads as
        // "more to the right" (a reversed difficulty slider fills up as the game gets harder).
        var t = Math.Clamp(slider.HandlePosition, 0f, 1f);
        if (!hasImage) FillRounded(track, trackH / 2, look.Track * tint);
        if (track.Width * t > 0.5f)
        {
            var fill = new Rectangle(track.X, track.Y, track.Width * t, track.Height);
            if (look.Fill is { } picture) DrawSprite(picture, fill, tint);
            else FillRounded(fill, trackH / 2, look.FillColor * tint);
        }
        var knob = r.Height;
        var handle = new Rectangle(r.X + r.Width * t - knob / 2, r.Y, knob, knob);
        if (look.Handle is { } handlePicture) DrawSprite(handlePicture, handle, tint);
        else FillRounded(handle, knob / 2, look.HandleColor * tint);
    }

    void DrawToggle(UiToggle toggle, float fade)
    {
        if (toggle.Node.Rect is null) return;
        var look = toggle.Look;
        var r = CanvasRect(toggle);
        var side = MathF.Min(r.Height, r.Width);
        var box = new Rectangle(r.X, r.Y + (r.Height - side) / 2, side, side);
        var tint = Fade(toggle.CurrentTint, fade);
        if ((toggle.IsOn ? look.On : look.Off) is { } picture) DrawSprite(picture, box, tint);
        else FillRounded(box, side * 0.2f, (toggle.IsOn ? look.OnColor : look.OffColor) * tint);
        if (toggle.IsOn)
        {
            // A tick, so the state reads without colour.
            var c = Fade(look.Tick, fade);
            var a = new Vector2(box.X + side * 0.27f, box.Y + side * 0.52f);
            var b = new Vector2(box.X + side * 0.44f, box.Y + side * 0.7f);
            var e = new Vector2(box.X + side * 0.75f, box.Y + side * 0.32f);
            _shapes.Line(a, b, side * 0.1f, c);
            _shapes.Line(b, e, side * 0.1f, c);
        }
    }

    void DrawDropdown(UiDropdown dropdown, bool hasImage, float fade)
    {
        if (dropdown.Node.Rect is null) return;
        var look = dropdown.Look;
        var r = CanvasRect(dropdown);
        var tint = Fade(dropdown.CurrentTint, fade);
        if (!hasImage)
        {
            FillRounded(r, MathF.Min(16, r.Height / 4), look.Field * tint);
            OutlineRounded(r, MathF.Min(16, r.Height / 4), 3, look.FieldEdge * tint);
        }
        var size = MathF.Min(r.Height * 0.45f, 40);
        DrawCaption(dropdown.CaptionText, new Rectangle(r.X + size * 0.6f, r.Y, r.Width - size * 2.2f, r.Height), size, false, look.Caption * tint);
        // The arrow points down while closed, up while the list is open.
        var cx = r.X + r.Width - size * 0.9f;
        var cy = r.Y + r.Height / 2;
        var h = size * 0.3f;
        var c = look.Caption * tint;
        if (dropdown.IsOpen) _shapes.Triangle(new Vector2(cx, cy - h), new Vector2(cx - h * 1.3f, cy + h), new Vector2(cx + h * 1.3f, cy + h), c);
        else _shapes.Triangle(new Vector2(cx - h * 1.3f, cy - h), new Vector2(cx, cy + h), new Vector2(cx + h * 1.3f, cy - h), c);
    }

    void DrawOpenList(UiDropdown d, Vector2 pointer)
    {
        if (d.Node.Rect is null || d.Options.Count == 0) return;
        var look = d.Look;
        var hover = d.OptionAt(pointer);
        // The first option is the top row, the last the bottom one.
        var (topMin, topSize) = d.OptionRect(0);
        var (bottomMin, bottomSize) = d.OptionRect(d.Options.Count - 1);
        var listTop = Rendering.Draw.TopLeft(topMin, topSize);
        var listBottom = Rendering.Draw.TopLeft(bottomMin, bottomSize).Y + bottomSize.Y;
        var back = new Rectangle(listTop.X, listTop.Y, topSize.X, listBottom - listTop.Y);
        FillRounded(back, 10, look.ListBack);
        for (var i = 0; i < d.Options.Count; i++)
        {
            var (min, size) = d.OptionRect(i);
            var tl = Rendering.Draw.TopLeft(min, size);
            var row = new Rectangle(tl.X, tl.Y, size.X, size.Y);
            if (i == hover) FillRounded(row, 8, look.ListHover);
            var textSize = MathF.Min(size.Y * 0.45f, 40);
            DrawCaption(d.Options[i], new Rectangle(row.X + textSize * 0.6f, row.Y, row.Width - textSize * 1.2f, row.Height), textSize, i == d.Value, look.Caption);
        }
        OutlineRounded(back, 10, 3, look.ListEdge);
    }

    /// <summary>One line of plain text, left-aligned and centred vertically in a rectangle of drawing space.</summary>
    void DrawCaption(string caption, Rectangle r, float size, bool bold, EColor color)
    {
        if (caption.Length == 0) return;
        var face = text.Fonts.Face(bold);
        var y = r.Y + (r.Height - face.RaylibSizePerEm * size) / 2;
        text.DrawRun(caption, bold, size, new Vector2(r.X, y), color);
    }

    public void Dispose() => _shapes.Dispose();
}
