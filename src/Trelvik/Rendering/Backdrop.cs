using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Trelvik.Rendering;

/// <summary>One sprite as it is handed to raylib: texture, source and target rectangles, pivot, turn and tint.</summary>
internal readonly struct SpriteQuad(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor color)
{
    public readonly Texture2D Texture = texture;
    public readonly Rectangle Source = source;
    public readonly Rectangle Dest = dest;
    public readonly Vector2 Origin = origin;
    public readonly float Rotation = rotation;
    public readonly RlColor Color = color;

    public void Draw() => Raylib.DrawTexturePro(Texture, Source, Dest, Origin, Rotation, Color);

    /// <summary>Would draw exactly the same pixels as <paramref name="o"/>.</summary>
    public bool Same(in SpriteQuad o) =>
        Texture.Id == o.Texture.Id
        && Source.X == o.Source.X && Source.Y == o.Source.Y && Source.Width == o.Source.Width && Source.Height == o.Source.Height
        && Dest.X == o.Dest.X && Dest.Y == o.Dest.Y && Dest.Width == o.Dest.Width && Dest.Height == o.Dest.Height
        && Origin == o.Origin && Rotation == o.Rotation
        && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A;
}

/// <summary>
/// The target a frame is drawn to: its size in pixels, how the virtual screen is placed on it, and the colour it
/// is cleared with.
/// </summary>
internal readonly record struct DrawTarget(int Width, int Height, Vector2 Offset, float Zoom, uint Clear)
{
    public static DrawTarget Of(int width, int height, Vector2 offset, float zoom, RlColor clear) =>
        new(width, height, offset, zoom, (uint)(clear.R << 24 | clear.G << 16 | clear.B << 8 | clear.A));

    public Camera2D Camera => new() { Offset = Offset, Target = Vector2.Zero, Rotation = 0, Zoom = Zoom };

    public RlColor ClearColor => new((byte)(Clear >> 24), (byte)(Clear >> 16), (byte)(Clear >> 8), (byte)Clear);
}

/// <summary>
/// The battlefield's backdrop (the sprites of the lowest sorting order, drawn first over the cleared target), kept
/// as a picture of the target's own size while it stands still. A software renderer pays for a filtered, blended
/// full-screen picture in every pixel of every frame (at 1280 × 720 as much as six thousand soldiers); copied
/// pixel for pixel from a picture of the same size, it costs little. The picture is made by the very draws the
/// frame would make, onto the same clear colour at the same size, and copied without blending or filtering, so
/// the frame's pixels are the same either way. A backdrop that changed since the last frame is drawn directly:
/// one that changes all the time never pays for the picture.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    // rlgl's framebuffer copy, taken from raylib's own library (the binding's version of it takes no arguments).
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    RenderTexture2D _picture;
    bool _loaded;
    // What the picture holds, and what the last frame's backdrop was.
    readonly List<SpriteQuad> _shown = new(), _last = new();
    DrawTarget _shownTarget, _lastTarget;

    /// <summary>Pictures made so far, for tests.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// Call before the target is begun, with this frame's backdrop: true when the picture now holds it (made now or
    /// kept from before) and <see cref="Draw"/> is to copy it; false when the frame draws the backdrop itself.
    /// </summary>
    public bool Refresh(List<SpriteQuad> quads, DrawTarget target)
    {
        var still = quads.Count > 0 && target.Width > 0 && target.Height > 0 && target == _lastTarget && Same(quads, _last);
        _last.Clear();
        _last.AddRange(quads);
        _lastTarget = target;
        if (!still) return false;
        if (!(_loaded && target == _shownTarget && Same(quads, _shown)))
        {
            Make(quads, target);
            _shown.Clear();
            _shown.AddRange(quads);
            _shownTarget = target;
        }
        return true;
    }

    static bool Same(List<SpriteQuad> a, List<SpriteQuad> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!a[i].Same(b[i])) return false;
        return true;
    }

    void Make(List<SpriteQuad> quads, DrawTarget target)
    {
        if (_loaded && (_picture.Texture.Width != target.Width || _picture.Texture.Height != target.Height))
        {
            Raylib.UnloadRenderTexture(_picture);
            _loaded = false;
        }
        if (!_loaded)
        {
            _picture = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
            _loaded = true;
        }
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(target.ClearColor);
        Raylib.BeginMode2D(target.Camera);
        foreach (var q in quads) q.Draw();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        Made++;
    }

    /// <summary>
    /// Copies the picture over the whole target it was made for (<see cref="Refresh"/> said it holds this frame's
    /// backdrop), bound for drawing (inside the frame's scissor, if any): each target
    /// pixel takes its own pixel of the picture, alpha and all. The copy goes straight from framebuffer to
    /// framebuffer, which a software renderer does as a plain copy rather than as a filtered, blended picture.
    /// </summary>
    public void Draw()
    {
        var target = _shownTarget;
        // What is queued goes first; the copy itself is not queued.
        Rlgl.DrawRenderBatchActive();
        var drawing = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, drawing);
        BlitFramebuffer(0, 0, target.Width, target.Height, 0, 0, target.Width, target.Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, drawing);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_picture);
        _loaded = false;
    }
}
