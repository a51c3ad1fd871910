using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trelvik.Engine;
using Trelvik.Text;
using EColor = Trelvik.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Trelvik.Rendering;

/// <summary>
/// Draws a world as the engine holds it, in the virtual screen's drawing space: sprites by sorting order, 2D
/// lights as soft additive glows, particles, then the UI canvases. The caller sets up the target and the
/// transform to window pixels (<see cref="Draw(World, float)"/> is told the scale so text is rasterised at the
/// size it appears). Nothing here allocates per sprite.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly TextureStore _textures = new();
    readonly List<SpriteRenderer> _sprites = new(4096);
    long[] _keys = new long[4096];
    readonly List<Light2D> _lights = new();
    // What lights are drawn from: the glow, and for a light too strong for one tint of it, the falloff it is made of,
    // side by side in one picture.
    readonly Sprite _falloffs = LightFalloff.Pictures();
    readonly List<ParticleSystem> _particles = new();
    readonly UiRenderer _ui;
    readonly Backdrop _backdrop = new();
    readonly List<SpriteQuad> _backdropQuads = new();
    // The world gathered by Prepare for the next drawing, and how many of the sorted sprites the backdrop picture
    // stands for (0: none, every sprite is drawn).
    World? _prepared;
    int _backdropCount;
    double _time;

    public SceneRenderer(GameFonts fonts)
    {
        Atlases = new FontAtlases(fonts);
        _ui = new UiRenderer(_textures, new TextRenderer(Atlases));
    }

    public FontAtlases Atlases { get; }

    /// <summary>Sprites drawn in the last frame (after culling), for the benchmark's report.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Colour of the screen where nothing is drawn; the caller clears the target with it (a clear costs far less than a fill).</summary>
    public RlColor Background { get; set; } = new(28, 36, 32, 255);

    static readonly Comparison<SpriteRenderer> s_bySortingOrder = static (a, b) =>
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Node.DrawOrder.CompareTo(b.Node.DrawOrder);
    };

    static readonly Comparison<ParticleSystem> s_particlesBySortingOrder = static (a, b) =>
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Node.DrawOrder.CompareTo(b.Node.DrawOrder);
    };

    /// <summary>
    /// Uploads now, rather than when each is first drawn, the pictures of everything the world shows at the moment:
    /// its active sprites and UI images. Pictures shown later are uploaded when first drawn, as before.
    /// </summary>
    public void UploadShown(World world) => _textures.UploadAll(Shown(world));

    /// <summary>
    /// Makes ready on the CPU, on any thread, what <see cref="UploadShown"/> will upload for the world as it is now
    /// (a start does it while its window opens); whatever the world shows by then that was not made here is made then.
    /// </summary>
    public void PrepareShown(World world) => _textures.PrepareAll(Shown(world));

    static List<Sprite> Shown(World world)
    {
        var shown = new List<Sprite>();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) CollectShown(roots[i], shown);
        return shown;
    }

    static void CollectShown(Node n, List<Sprite> shown)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var comps = n.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer { Sprite: { } s }: shown.Add(s); break;
                case UiImage { Sprite: { } s }: shown.Add(s); break;
                case ParticleSystem { Sprite: { } s }: shown.Add(s); break;
            }
        }
        var children = n.Children;
        for (var i = 0; i < children.Count; i++) CollectShown(children[i], shown);
    }

    /// <summary>Call between frames: lets go of glyph atlases not drawn lately.</summary>
    public void BetweenFrames() => Atlases.Trim();

    /// <summary>
    /// Call before the target of the next <see cref="Draw(World, float)"/> of <paramref name="world"/> is begun:
    /// gathers what the world shows and, when its backdrop stands still, keeps it as a picture for
    /// <paramref name="target"/> that the frame copies instead of drawing it again.
    /// </summary>
    public void Prepare(World world, DrawTarget target)
    {
        Gather(world);
        _prepared = world;
        _backdropQuads.Clear();
        _backdropCount = 0;
        if (_sprites.Count == 0) return;
        // The backdrop: the sprites of the lowest sorting order, which are drawn first over the cleared target.
        var camera = world.Camera;
        var lowest = _sprites[0].SortingOrder;
        var count = 0;
        while (count < _sprites.Count && _sprites[count].SortingOrder == lowest)
        {
            if (Place(_sprites[count], camera, out var q)) _backdropQuads.Add(q);
            count++;
        }
        if (_backdrop.Refresh(_backdropQuads, target)) _backdropCount = count;
    }

    /// <summary>Pictures of the backdrop made so far.</summary>
    internal int BackdropsMade => _backdrop.Made;

    /// <summary>Draws the world into the current target; <paramref name="scale"/> is target pixels per virtual pixel.</summary>
    public void Draw(World world, float scale)
    {
        // Prepared for this drawing, or gathered now with no backdrop picture.
        if (_prepared != world)
        {
            Gather(world);
            _backdropCount = 0;
        }
        _prepared = null;
        DrawSprites(world.Camera);
        DrawLights(world.Camera);
        DrawParticles(world.Camera);
        _ui.Draw(world, scale);
    }

    void Gather(World world)
    {
        _time = world.Time.Time;
        _placedParent = null;
        Collect(world);
        SortSprites();
        _particles.Sort(s_particlesBySortingOrder);
    }

    // Sorting keys: the order above the node's draw order, so that one comparison of two numbers gives the order of
    // SortingOrder, then DrawOrder (unique in a world: the same order as the comparison, with no delegate call per pair).
    const int IdBits = 40;
    const long MaxKeyedId = (1L << IdBits) - 1;
    const int MaxKeyedOrder = (1 << (62 - IdBits)) - 1;

    void SortSprites()
    {
        var sprites = CollectionsMarshal.AsSpan(_sprites);
        if (_keys.Length < sprites.Length) _keys = new long[Math.Max(sprites.Length, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, sprites.Length);
        for (var i = 0; i < sprites.Length; i++)
        {
            var r = sprites[i];
            var id = r.Node.DrawOrder;
            if (r.SortingOrder is > MaxKeyedOrder or < -MaxKeyedOrder || id is < 0 or > MaxKeyedId)
            {
                _sprites.Sort(s_bySortingOrder);
                return;
            }
            keys[i] = ((long)r.SortingOrder << IdBits) | id;
        }
        keys.Sort(sprites);
    }

    // What the world draws, from its list of drawn components: a walk of the whole scene cost a millisecond a frame in a
    // crowded battle. The lists are in no set order; sprites and particles are sorted for drawing, lights by when
    // they were made (their glows add up, which any order gives alike).
    void Collect(World world)
    {
        _sprites.Clear();
        _lights.Clear();
        _particles.Clear();
        var drawn = world.Drawn;
        _uiParent = null;
        var sprites = drawn.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            if (r.Sprite is not null && !OnCanvas(r.Node)) _sprites.Add(r);
        }
        var lights = drawn.Lights;
        for (var i = 0; i < lights.Count; i++)
            if (!OnCanvas(lights[i].Node)) _lights.Add(lights[i]);
        _lights.Sort(s_lightsByAge);
        var particles = drawn.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var ps = particles[i];
            if (ps.ParticleCount > 0 && !OnCanvas(ps.Node)) _particles.Add(ps);
        }
    }

    static readonly Comparison<Light2D> s_lightsByAge = static (a, b) => a.Node.DrawOrder.CompareTo(b.Node.DrawOrder);

    // The last parent asked about and its answer: a battle's soldiers share one.
    Node? _uiParent;
    bool _uiParentOnCanvas;

    // Under a UI canvas (a root with a rect): drawn by the UI pass, not here.
    bool OnCanvas(Node n)
    {
        var parent = n.Parent;
        if (parent is null) return n.Rect is not null;
        if (parent != _uiParent)
        {
            var root = parent;
            while (root.Parent is not null) root = root.Parent;
            _uiParent = parent;
            _uiParentOnCanvas = root.Rect is not null;
        }
        return _uiParentOnCanvas;
    }

    void DrawSprites(Engine.Camera camera)
    {
        var drawn = 0;
        if (_backdropCount > 0)
        {
            _backdrop.Draw();
            drawn = _backdropQuads.Count;
        }
        for (var i = _backdropCount; i < _sprites.Count; i++)
        {
            if (!Place(_sprites[i], camera, out var q)) continue;
            q.Draw();
            drawn++;
        }
        SpritesDrawn = drawn;
    }

    // The parent of the sprite placed last and its world transform, for the next sprite of the same parent; forgotten
    // when a frame is gathered.
    Node? _placedParent;
    Vector3 _parentPosition, _parentScale;
    float _parentRotation;

    /// <summary>Where and how a sprite is drawn this frame; false when it is not seen (clear, tiny or off the screen).</summary>
    bool Place(SpriteRenderer r, Engine.Camera camera, out SpriteQuad quad)
    {
        quad = default;
        var ppu = camera.PixelsPerUnit;
        var sprite = r.Sprite!;
        var color = r.Color;
        if (color.A <= 0.002f) return false;
        var node = r.Node;
        // One walk up the parent chain for all three (each property walks it on its own), and none for the next
        // sprite of the same parent (a battle's soldiers share one; nothing moves while a frame is drawn).
        Vector3 p, s;
        float rotation;
        var parent = node.Parent;
        if (parent is null) node.GetWorldTransform(out p, out rotation, out s);
        else
        {
            if (parent != _placedParent)
            {
                parent.GetWorldTransform(out _parentPosition, out _parentRotation, out _parentScale);
                _placedParent = parent;
            }
            node.GetWorldTransform(_parentPosition, _parentRotation, _parentScale, out p, out rotation, out s);
        }
        var anim = r.AnimScale;
        var w = sprite.WorldSize.X * MathF.Abs(s.X * anim.X) * ppu;
        var h = sprite.WorldSize.Y * MathF.Abs(s.Y * anim.Y) * ppu;
        if (w < 0.05f || h < 0.05f) return false;
        var world = new Vector2(p.X, p.Y);
        if (r.AnimOffset != Vector2.Zero) world += Node.Rotate(r.AnimOffset * new Vector2(s.X, s.Y), rotation);
        var screen = camera.WorldToScreen(new Vector3(world, 0));
        var at = Rendering.Draw.ToCanvas(new Vector2(screen.X, screen.Y));
        var reach = w + h;
        if (at.X + reach < 0 || at.X - reach > Screen.Width || at.Y + reach < 0 || at.Y - reach > Screen.Height) return false;

        var flipX = r.FlipX ^ (s.X < 0) ^ (anim.X < 0);
        var flipY = r.FlipY ^ (s.Y < 0) ^ (anim.Y < 0);
        var tex = _textures.Get(sprite);
        var src = tex.Source;
        if (sprite.TileX)
        {
            // Copies as wide as the picture is at the y scale, side by side; the texture wraps along x.
            var copyWidth = sprite.WorldSize.X * MathF.Abs(s.Y * anim.Y) * ppu;
            if (copyWidth > 0.01f) src.Width = src.Width * (w / copyWidth);
            if (sprite.ScrollSpeed != 0)
            {
                var shift = _time * sprite.ScrollSpeed;
                src.X = (float)(shift - Math.Floor(shift)) * tex.Source.Width;
            }
        }
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        // The pivot is measured from the bottom left; drawing space runs down, and a mirrored picture turns about its pivot.
        var px = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        var py = flipY ? sprite.Pivot.Y : 1 - sprite.Pivot.Y;
        var turn = rotation + r.AnimRotation;
        var origin = new Vector2(px * w, py * h);
        // A turned picture's edges cross pixels at a slant: drawn with its transparent border, the filter gives
        // them the soft edge that multisampling used to. Upright pictures keep their exact rectangle.
        if (turn % 90f != 0 && (tex.BorderX > 0 || tex.BorderY > 0))
        {
            var ex = tex.BorderX * w / MathF.Abs(src.Width);
            var ey = tex.BorderY * h / MathF.Abs(src.Height);
            src = new Rectangle(src.X - tex.BorderX, src.Y - tex.BorderY, src.Width + MathF.Sign(src.Width) * 2 * tex.BorderX,
                src.Height + MathF.Sign(src.Height) * 2 * tex.BorderY);
            w += 2 * ex;
            h += 2 * ey;
            origin += new Vector2(ex, ey);
        }
        quad = new SpriteQuad(tex.Texture, src, new Rectangle(at.X, at.Y, w, h), origin, -turn, Rendering.Draw.ToRaylib(color));
        return true;
    }

    void DrawLights(Engine.Camera camera)
    {
        if (_lights.Count == 0) return;
        var ppu = camera.PixelsPerUnit;
        // Every light is a quad of a prepared falloff picture, all from one texture in one batch: a gradient circle
        // built vertex by vertex, two a light, cost a crowd's clash a tenth of a second a frame.
        var falloffs = _textures.Get(_falloffs);
        var glow = falloffs.Source with { Width = LightFalloff.Size };
        var cone = glow with { X = glow.X + LightFalloff.ConeColumn };
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        foreach (var l in _lights)
        {
            var strength = Math.Clamp(l.Intensity * l.Color.A, 0, LightFalloff.MostStrength);
            if (strength <= 0 || l.Radius <= 0) continue;
            var n = l.Node;
            var s = n.LossyScale;
            var radius = l.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) * ppu;
            var p = camera.WorldToScreen(n.Position);
            var at = Rendering.Draw.ToCanvas(new Vector2(p.X, p.Y));
            if (at.X + radius < 0 || at.X - radius > Screen.Width || at.Y + radius < 0 || at.Y - radius > Screen.Height) continue;
            var c = l.Color;
            var whole = LightFalloff.GlowPeak * strength;
            if (whole <= 1)
            {
                Glow(falloffs.Texture, glow, at, radius, new EColor(c.R, c.G, c.B, whole));
                continue;
            }
            if (strength > LightFalloff.ConeLimit)
            {
                // The many lights it stands for, added up to full: one quad of the picture made for about its strength.
                var flood = glow with { X = glow.X + LightFalloff.FloodColumn(LightFalloff.FloodLevel(strength)) };
                Glow(falloffs.Texture, flood, at, radius, new EColor(c.R, c.G, c.B, 1));
                continue;
            }
            // Too strong for one tint: each falloff on its own, as bright as either can be.
            var outer = Math.Min(1, LightFalloff.OuterShare * strength);
            var inner = Math.Min(1, LightFalloff.InnerShare * strength);
            Glow(falloffs.Texture, cone, at, radius, new EColor(c.R, c.G, c.B, outer));
            Glow(falloffs.Texture, cone, at, radius * LightFalloff.InnerRadius, new EColor(c.R, c.G, c.B, inner));
        }
        Raylib.EndBlendMode();
    }

    static void Glow(Texture2D texture, Rectangle source, Vector2 at, float radius, EColor color) =>
        Raylib.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, 2 * radius, 2 * radius),
            new Vector2(radius, radius), 0, Rendering.Draw.ToRaylib(color));

    void DrawParticles(Engine.Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        foreach (var ps in _particles)
        {
            var additive = ps.Additive;
            if (additive) Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            SpriteTexture? tex = ps.Sprite is null ? null : _textures.Get(ps.Sprite);
            var aspect = ps.Sprite is null ? 1f : ps.Sprite.Height / (float)ps.Sprite.Width;
            foreach (ref readonly var p in ps.Particles)
            {
                var size = ps.SizeOf(p) * ppu;
                if (size < 0.1f || p.Color.A <= 0.002f) continue;
                var screen = camera.WorldToScreen(new Vector3(p.Position, 0));
                var at = Rendering.Draw.ToCanvas(new Vector2(screen.X, screen.Y));
                if (at.X + size < 0 || at.X - size > Screen.Width || at.Y + size < 0 || at.Y - size > Screen.Height) continue;
                var color = Rendering.Draw.ToRaylib(p.Color);
                if (tex is not null)
                {
                    var h = size * aspect;
                    Raylib.DrawTexturePro(tex.Texture, tex.Source, new Rectangle(at.X, at.Y, size, h), new Vector2(size / 2, h / 2), -p.Rotation, color);
                }
                else Raylib.DrawCircleV(at, size / 2, color);
            }
            if (additive) Raylib.EndBlendMode();
        }
    }

    public void Dispose()
    {
        _backdrop.Dispose();
        _ui.Dispose();
        _textures.Dispose();
        Atlases.Dispose();
    }
}
