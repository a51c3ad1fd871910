namespace Trelvik.Text;

/// <summary>
/// Places rectangles in an atlas that grows when they no longer fit: nothing asked for is ever left out. It keeps the
/// skyline of what is placed (the lowest free row of each stretch of columns) and puts each rectangle where its top
/// comes highest, leftmost on a tie. Growing doubles the shorter side (the height when they are equal) and keeps
/// every place given so far, so an atlas on the graphics card only needs its old pixels copied into the larger one.
/// Sides are powers of two.
/// </summary>
internal sealed class GlyphPacker
{
    /// <summary>The longest side an atlas grows to: what every graphics card takes.</summary>
    public const int MaxSide = 16384;

    // Stretches of columns from left to right, each with its lowest free row; together they span the width.
    readonly List<(int X, int Y, int Width)> _skyline = [];

    public GlyphPacker(int width, int height)
    {
        Width = PowerOfTwo(Math.Max(1, width));
        Height = PowerOfTwo(Math.Max(1, height));
        _skyline.Add((0, 0, Width));
    }

    /// <summary>A packer sized for rectangles of this total area (a little spare), about square.</summary>
    public static GlyphPacker ForArea(long area)
    {
        var need = Math.Max(1, area + area / 8);
        var side = PowerOfTwo((int)Math.Min(MaxSide, Math.Ceiling(Math.Sqrt(need))));
        return (long)side * side / 2 >= need ? new GlyphPacker(side, side / 2) : new GlyphPacker(side, side);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Times the atlas grew since it was made.</summary>
    public int Grown { get; private set; }

    /// <summary>
    /// The top left corner of a free <paramref name="width"/> × <paramref name="height"/> place, growing the atlas
    /// until there is one. Throws only for a rectangle no atlas of <see cref="MaxSide"/> could hold.
    /// </summary>
    public (int X, int Y) Place(int width, int height)
    {
        if (width > MaxSide || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), $"a {width} × {height} glyph is larger than any atlas");
        while (true)
        {
            if (TryPlace(Math.Max(0, width), Math.Max(0, height)) is { } at) return at;
            if (Width >= MaxSide && Height >= MaxSide) throw new InvalidOperationException("the glyph atlas is full at its largest size");
            Grow();
        }
    }

    (int X, int Y)? TryPlace(int width, int height)
    {
        var best = -1;
        var bestY = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var x = _skyline[i].X;
            if (x + width > Width) break;
            // The rectangle rests on the highest stretch under it.
            var y = 0;
            for (var j = i; j < _skyline.Count && _skyline[j].X < x + width; j++) y = Math.Max(y, _skyline[j].Y);
            if (y + height <= Height && y < bestY)
            {
                bestY = y;
                best = i;
            }
        }
        if (best < 0) return null;
        var at = (_skyline[best].X, bestY);
        if (width > 0 && height > 0) Cover(best, width, bestY + height);
        return at;
    }

    /// <summary>Raises the columns under a rectangle just placed at stretch <paramref name="first"/>'s left edge to its bottom row.</summary>
    void Cover(int first, int width, int y)
    {
        var x = _skyline[first].X;
        var end = x + width;
        // The stretches it covers whole go; one running past its right edge keeps what is left of it.
        while (first < _skyline.Count && _skyline[first].X < end)
        {
            var s = _skyline[first];
            if (s.X + s.Width <= end) _skyline.RemoveAt(first);
            else
            {
                _skyline[first] = (end, s.Y, s.X + s.Width - end);
                break;
            }
        }
        _skyline.Insert(first, (x, y, width));
        // Neighbours at the same row become one stretch.
        if (first + 1 < _skyline.Count && _skyline[first + 1].Y == y)
        {
            _skyline[first] = (x, y, width + _skyline[first + 1].Width);
            _skyline.RemoveAt(first + 1);
        }
        if (first > 0 && _skyline[first - 1].Y == y)
        {
            var left = _skyline[first - 1];
            _skyline[first - 1] = (left.X, y, left.Width + _skyline[first].Width);
            _skyline.RemoveAt(first);
        }
    }

    /// <summary>Doubles the shorter side (the height when they are equal); every place given so far stays.</summary>
    void Grow()
    {
        if (Height <= Width && Height < MaxSide || Width >= MaxSide) Height *= 2;
        else
        {
            _skyline.Add((Width, 0, Width));
            Width *= 2;
        }
        Grown++;
    }

    static int PowerOfTwo(int n)
    {
        var p = 1;
        while (p < n && p < MaxSide) p <<= 1;
        return p;
    }
}
