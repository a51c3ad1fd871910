using System.Numerics;
using Raylib_cs;
using EColor = Trelvik.Engine.Color;

namespace Trelvik.Rendering;

/// <summary>
/// Rounded rectangles, their outlines, thick line segments and triangles with smooth edges, without multisampling: a small
/// shader measures each pixel's distance to the shape and turns the last pixel of the edge into partial coverage.
/// Drawn over a quad a little larger than the shape, so the soft edge has room outside it. Where the shader cannot
/// be loaded the plain raylib shapes stand in (hard edges, same places).
/// </summary>
internal sealed class SmoothShapes : IDisposable
{
    // The soft edge needs about one window pixel outside the shape; at the smallest window a virtual pixel is a
    // third of one, so three virtual pixels cover every size.
    const float Margin = 3;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // quad: the drawn quad's size; extent: the shape's half size; radius: its corners; line: 0 fills, more draws a
    // band of that width just inside the edge. Distances are in virtual pixels; fwidth turns them into window pixels.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 quad;
        uniform vec2 extent;
        uniform float radius;
        uniform float line;
        uniform int triangle;
        uniform vec2 t0;
        uniform vec2 t1;
        uniform vec2 t2;
        float edge(vec2 v, vec2 e) { vec2 q = v - e * clamp(dot(v, e) / dot(e, e), 0.0, 1.0); return dot(q, q); }
        float cross2(vec2 v, vec2 e) { return v.x * e.y - v.y * e.x; }
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * quad;
            float d;
            if (triangle == 1)
            {
                vec2 e0 = t1 - t0, e1 = t2 - t1, e2 = t0 - t2;
                vec2 v0 = p - t0, v1 = p - t1, v2 = p - t2;
                float s = sign(cross2(e0, e2));
                vec2 m = min(min(vec2(edge(v0, e0), s * cross2(v0, e0)), vec2(edge(v1, e1), s * cross2(v1, e1))),
                             vec2(edge(v2, e2), s * cross2(v2, e2)));
                d = -sqrt(m.x) * sign(m.y);
            }
            else
            {
                vec2 q = abs(p) - (extent - vec2(radius));
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            }
            if (line > 0.0) d = abs(d + line * 0.5) - line * 0.5;
            float w = max(fwidth(d), 1e-4);
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d / w, 0.0, 1.0));
        }
        """;

    Shader _shader;
    Texture2D _white;
    int _quad, _half, _radius, _line, _triangle, _t0, _t1, _t2;
    bool _tried, _ready;

    /// <summary>Whether the shader is in use (false before the first shape and where it failed to load).</summary>
    public bool Smooth => _ready;

    bool Ready()
    {
        if (_tried) return _ready;
        _tried = true;
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _quad = Raylib.GetShaderLocation(_shader, "quad");
        _half = Raylib.GetShaderLocation(_shader, "extent");
        _radius = Raylib.GetShaderLocation(_shader, "radius");
        _line = Raylib.GetShaderLocation(_shader, "line");
        _triangle = Raylib.GetShaderLocation(_shader, "triangle");
        _t0 = Raylib.GetShaderLocation(_shader, "t0");
        _t1 = Raylib.GetShaderLocation(_shader, "t1");
        _t2 = Raylib.GetShaderLocation(_shader, "t2");
        var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        _ready = true;
        return true;
    }

    /// <summary>Fills a rectangle of drawing space with corners of <paramref name="radius"/>.</summary>
    public void Fill(Rectangle r, float radius, EColor color) => Shape(r, radius, 0, 0, color);

    /// <summary>A band of <paramref name="width"/> just inside a rounded rectangle's edge.</summary>
    public void Outline(Rectangle r, float radius, float width, EColor color) => Shape(r, radius, width, 0, color);

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> thick, with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, EColor color)
    {
        var along = b - a;
        var length = along.Length();
        var r = new Rectangle((a.X + b.X) / 2 - (length + width) / 2, (a.Y + b.Y) / 2 - width / 2, length + width, width);
        Shape(r, width / 2, 0, MathF.Atan2(along.Y, along.X) * 180 / MathF.PI, color);
    }

    /// <summary>A filled triangle with corners in drawing space, in any order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (!Ready())
        {
            // raylib wants the corners counter-clockwise on screen.
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(a, b, c, Draw.ToRaylib(color));
            return;
        }
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        var centre = (min + max) / 2;
        var quad = max - min + new Vector2(2 * Margin);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _quad, quad, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _line, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _triangle, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _t0, a - centre, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _t1, b - centre, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _t2, c - centre, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), new Rectangle(centre.X, centre.Y, quad.X, quad.Y), quad / 2, 0, Draw.ToRaylib(color));
        Raylib.EndShaderMode();
    }

    void Shape(Rectangle r, float radius, float line, float degrees, EColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var c = Draw.ToRaylib(color);
        // Square upright corners sit on the rectangle's own edges: nothing to smooth.
        if (radius < 0.5f && degrees == 0 || !Ready())
        {
            Fallback(r, radius, line, degrees, c);
            return;
        }
        var quad = new Vector2(r.Width + 2 * Margin, r.Height + 2 * Margin);
        var half = new Vector2(r.Width / 2, r.Height / 2);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _quad, quad, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _half, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _line, line, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _triangle, 0, ShaderUniformDataType.Int);
        // Turned about the shape's centre, like the segment it stands for.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Raylib.DrawTexturePro(_white, new Rectangle(0, 0, 1, 1), new Rectangle(centre.X, centre.Y, quad.X, quad.Y), quad / 2, degrees, c);
        Raylib.EndShaderMode();
    }

    static void Fallback(Rectangle r, float radius, float line, float degrees, Raylib_cs.Color c)
    {
        if (degrees != 0)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), degrees, c);
            return;
        }
        var half = MathF.Min(r.Width, r.Height) / 2;
        var roundness = half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
        if (line <= 0)
        {
            if (radius < 0.5f) Raylib.DrawRectangleRec(r, c);
            else Raylib.DrawRectangleRounded(r, roundness, 0, c);
        }
        else if (radius < 0.5f) Raylib.DrawRectangleLinesEx(r, line, c);
        else
        {
            var inset = new Rectangle(r.X + line / 2, r.Y + line / 2, MathF.Max(0, r.Width - line), MathF.Max(0, r.Height - line));
            var ih = MathF.Min(inset.Width, inset.Height) / 2;
            Raylib.DrawRectangleRoundedLinesEx(inset, ih <= 0 ? 0 : Math.Clamp(MathF.Max(0, radius - line / 2) / ih, 0f, 1f), 0, line, c);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadShader(_shader);
        Raylib.UnloadTexture(_white);
        _ready = false;
        _tried = false;
    }
}
