using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// The uniform grid over a snapshot of every collider's world shape. The fixed step builds it to find the pairs
/// whose boxes overlap; until something moves, the queries read the same grid to find the colliders near a probe.
/// Colliders the grid cannot place (a shape not finite or turned inside out, a collider under a UI rectangle, whose
/// layout moves it without telling the physics) stand on a list of their own, which every query tests.
/// </summary>
internal sealed class BroadphaseGrid
{
    // Snapshot and grid, reused so that a build allocates nothing once warm.
    WorldShape[] _shapes = new WorldShape[256];
    int[] _cellX0 = new int[256], _cellY0 = new int[256], _cellX1 = new int[256], _cellY1 = new int[256];
    int[] _cellStart = new int[1024];
    PackedBox[] _entries = new PackedBox[1024];
    Collider[] _snapshot = new Collider[256];
    int[] _groups = new int[256];
    int[] _layers = new int[256];
    int[] _ids = new int[256];
    bool[] _still = new bool[256];
    readonly int[] _groupKeys = new int[32];
    readonly int[] _groupCounts = new int[32];
    readonly List<Collider> _outside = new();
    int _count;
    double _minX, _minY, _inv, _cell;
    int _gw, _gh;

    /// <summary>True when the last build made a grid (at least two colliders with finite shapes).</summary>
    public bool HasGrid { get; private set; }

    /// <summary>Colliders of the snapshot; valid until the next build.</summary>
    public int Count => _count;

    public Collider ColliderAt(int i) => _snapshot[i];

    public ref readonly WorldShape ShapeAt(int i) => ref _shapes[i];

    public int IdAt(int i) => _ids[i];

    /// <summary>
    /// True when the collider stands exactly as at the previous fixed step's pair walk: the same shape to the bit,
    /// layer, contact group and id. Two such colliders overlap now exactly when they did then.
    /// </summary>
    public bool StillAt(int i) => _still[i];

    /// <summary>
    /// Takes the snapshot of <paramref name="colliders"/> and lays the grid over it. A fixed step passes its number
    /// (counting up by one a step; a jump means the colliders' last walk tells nothing); a build for the queries
    /// alone passes none, and then no collider counts as still.
    /// </summary>
    public void Build(List<Collider> colliders, float cellSize, long pairStep = -1)
    {
        var n = colliders.Count;
        HasGrid = false;
        _outside.Clear();
        // The previous snapshot's references go, so that destroyed colliders are not kept alive by it.
        Array.Clear(_snapshot, 0, Math.Min(_snapshot.Length, Math.Max(_count, n)));
        _count = n;
        if (n == 0) return;
        EnsureCapacity(n);
        // Snapshot colliders and shapes: callbacks of this step may add or remove colliders. The snapshot is ordered by
        // contact group (ungrouped last), so that within a grid cell the members of one group stand together and the
        // pair walk can jump over the rest of its own group instead of testing and rejecting every pair of a crowd.
        OrderByGroup(colliders, n);
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        var finite = 0;
        // Nothing moves while the snapshot is taken, so a parent's world transform is worked out once for the run of
        // its children that follow each other (a battle's soldiers all share one parent).
        Node? lastParent = null;
        Vector3 pp = default, ps = default;
        float pr = 0;
        Node? uiChecked = null;
        var uiBelow = false;
        for (var i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            var node = c.NodeOrNull!;
            var parent = node.Parent;
            WorldShape s;
            if (parent is null || node.Rect is not null)
            {
                s = c.GetWorldShape();
            }
            else
            {
                if (parent != lastParent)
                {
                    parent.GetWorldTransform(out pp, out pr, out ps);
                    lastParent = parent;
                }
                s = c.ShapeAt(Node.Compose(pp, pr, ps, node.LocalPosition), pr + node.LocalRotation, ps * node.LocalScale);
            }
            if (node.Rect is not null)
            {
                _outside.Add(c);
            }
            else if (parent is not null)
            {
                if (parent != uiChecked)
                {
                    uiChecked = parent;
                    uiBelow = UnderUi(parent);
                }
                if (uiBelow) _outside.Add(c);
            }
            _shapes[i] = s;
            _groups[i] = c.ContactGroup;
            _layers[i] = node.Layer;
            _ids[i] = c.PhysicsId;
            if (pairStep < 0) _still[i] = false;
            else
            {
                _still[i] = c.WalkedStep == pairStep - 1 && c.WalkedId == c.PhysicsId && c.WalkedLayer == node.Layer
                    && c.WalkedGroup == c.ContactGroup && c.WalkedShape.SameAs(s);
                c.WalkedStep = pairStep;
                c.WalkedId = c.PhysicsId;
                c.WalkedLayer = node.Layer;
                c.WalkedGroup = c.ContactGroup;
                c.WalkedShape = s;
            }
            // A collider somewhere not finite (a position that is not a number) overlaps nothing and stays out of the grid.
            if (!Finite(s))
            {
                _outside.Add(c);
                continue;
            }
            finite++;
            if (s.Min.X < minX) minX = s.Min.X;
            if (s.Min.Y < minY) minY = s.Min.Y;
            if (s.Max.X > maxX) maxX = s.Max.X;
            if (s.Max.Y > maxY) maxY = s.Max.Y;
        }
        if (finite < 2) return;

        // An exact grid over the bounds of all colliders, so a pair is met in exactly one cell and no cell holds
        // strangers. A scene spread far apart gets coarser cells: the grid stays a few cells per collider.
        double cell = MathF.Max(cellSize, 1e-3f);
        var limit = Math.Max(4.0 * n, 4096.0);
        double spanX = (double)maxX - minX, spanY = (double)maxY - minY;
        while ((spanX / cell + 1) * (spanY / cell + 1) > limit) cell *= 2;
        var inv = 1 / cell;
        var gw = (int)(spanX * inv) + 1;
        var gh = (int)(spanY * inv) + 1;
        var cells = gw * gh;
        (_minX, _minY, _inv, _cell, _gw, _gh) = (minX, minY, inv, cell, gw, gh);

        var total = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var s = ref _shapes[i];
            // Not finite, or turned inside out (a negative radius): in no cell, so in no pair.
            if (!Finite(s) || s.Min.X > s.Max.X || s.Min.Y > s.Max.Y)
            {
                _cellX0[i] = _cellY0[i] = 0;
                _cellX1[i] = _cellY1[i] = -1;
                if (Finite(s)) _outside.Add(_snapshot[i]);
                continue;
            }
            var x0 = CellX(s.Min.X);
            var y0 = CellY(s.Min.Y);
            var x1 = CellX(s.Max.X);
            var y1 = CellY(s.Max.Y);
            _cellX0[i] = x0;
            _cellY0[i] = y0;
            _cellX1[i] = x1;
            _cellY1[i] = y1;
            total += (x1 - x0 + 1) * (y1 - y0 + 1);
        }
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        if (_entries.Length < total) _entries = new PackedBox[Math.Max(total, _entries.Length * 2)];

        // Counting sort of (collider, cell) entries by cell. Each entry carries what the pair walk reads, so the walk
        // stays in contiguous memory; filling in snapshot order keeps each cell ordered by group.
        Array.Clear(_cellStart, 0, cells + 1);
        for (var i = 0; i < n; i++)
            for (var y = _cellY0[i]; y <= _cellY1[i]; y++)
            {
                var row = y * gw + 1;
                for (var x = _cellX0[i]; x <= _cellX1[i]; x++) _cellStart[row + x]++;
            }
        for (var c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        for (var i = 0; i < n; i++)
        {
            ref readonly var s = ref _shapes[i];
            var box = new PackedBox(s.Min, s.Max, i, _cellX0[i], _cellY0[i], _layers[i], _groups[i]);
            for (var y = _cellY0[i]; y <= _cellY1[i]; y++)
            {
                var row = y * gw;
                for (var x = _cellX0[i]; x <= _cellX1[i]; x++) _entries[_cellStart[row + x]++] = box;
            }
        }
        // The fill moved every start on to the next cell's start: shift back.
        for (var c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
        HasGrid = true;
    }

    static bool Finite(in WorldShape s) => float.IsFinite(s.Min.X + s.Min.Y + s.Max.X + s.Max.Y);

    static bool UnderUi(Node n)
    {
        for (var p = n; p is not null; p = p.Parent)
            if (p.Rect is not null) return true;
        return false;
    }

    int CellX(double x) => Math.Min((int)((x - _minX) * _inv), _gw - 1);

    int CellY(double y) => Math.Min((int)((y - _minY) * _inv), _gh - 1);

    // A cell index for a probe, which may lie outside the grid on either side.
    static int Clamp(double v, int count) => v <= 0 ? 0 : v >= count - 1 ? count - 1 : (int)v;

    /// <summary>
    /// Every pair of the snapshot whose boxes overlap, whose layers collide and which no contact group keeps apart,
    /// each once, in the grid's cell order, to <see cref="ContactTracker.TestPair"/>.
    /// </summary>
    public void WalkPairs(uint[] layerMatrix, ContactTracker contacts)
    {
        if (!HasGrid) return;
        var gw = _gw;
        for (var cy = 0; cy < _gh; cy++)
            for (var cx = 0; cx < gw; cx++)
            {
                var c = cy * gw + cx;
                var start = _cellStart[c];
                var end = _cellStart[c + 1];
                if (end - start < 2) continue;
                var runEnd = start;
                for (var p = start; p < end - 1; p++)
                {
                    ref readonly var a = ref _entries[p];
                    var q = p + 1;
                    if (a.Group != 0)
                    {
                        // Skip the rest of this group's run in the cell: its members never touch each other.
                        if (runEnd <= p)
                        {
                            runEnd = p + 1;
                            while (runEnd < end && _entries[runEnd].Group == a.Group) runEnd++;
                        }
                        q = runEnd;
                    }
                    var layerBits = layerMatrix[a.Layer];
                    for (; q < end; q++)
                    {
                        ref readonly var b = ref _entries[q];
                        if (a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxY <= b.MinY || b.MaxY <= a.MinY) continue;
                        // A pair is taken only in the first cell both cover, so it is met once.
                        if (Math.Max(a.CellX, b.CellX) != cx || Math.Max(a.CellY, b.CellY) != cy) continue;
                        if ((layerBits & (1u << b.Layer)) == 0) continue;
                        if (a.Group != 0 && a.Group == b.Group) continue;
                        contacts.TestPair(this, a.Index, b.Index);
                    }
                }
            }
    }

    // ---------------------------------------------------------------- what the queries read

    // How far a probe's box is widened before its cells are looked up: far more than any rounding of the exact
    // tests, far less than a cell. A wider probe only adds candidates, which the exact test then turns away.
    double Margin(double coordinate) => _cell * 1e-3 + Math.Abs(coordinate) * 1e-5;

    /// <summary>
    /// Adds to <paramref name="into"/> the list index of every registered collider of the snapshot whose box may
    /// meet the box from (minX, minY) to (maxX, maxY), once each (marked with <paramref name="stamp"/>).
    /// </summary>
    public void GatherBox(double minX, double minY, double maxX, double maxY, int stamp, List<int> into)
    {
        if (!HasGrid) return;
        var x0 = Clamp((minX - Margin(minX) - _minX) * _inv, _gw);
        var x1 = Clamp((maxX + Margin(maxX) - _minX) * _inv, _gw);
        var y0 = Clamp((minY - Margin(minY) - _minY) * _inv, _gh);
        var y1 = Clamp((maxY + Margin(maxY) - _minY) * _inv, _gh);
        for (var y = y0; y <= y1; y++) GatherRow(y, x0, x1, stamp, into);
    }

    /// <summary>As <see cref="GatherBox"/>, for the cells the segment from a to b passes through.</summary>
    public void GatherSegment(Vector2 a, Vector2 b, int stamp, List<int> into)
    {
        if (!HasGrid) return;
        double ax = a.X, ay = a.Y, bx = b.X, by = b.Y;
        double lowY = Math.Min(ay, by), highY = Math.Max(ay, by);
        var y0 = Clamp((lowY - Margin(lowY) - _minY) * _inv, _gh);
        var y1 = Clamp((highY + Margin(highY) - _minY) * _inv, _gh);
        var dy = by - ay;
        var flat = Math.Abs(dy) < 1e-12;
        for (var y = y0; y <= y1; y++)
        {
            // The part of the segment within this row (widened by the margin), then the cells it spans.
            var rowLow = _minY + y * _cell;
            var rowHigh = rowLow + _cell;
            double from, to;
            if (flat)
            {
                from = Math.Min(ax, bx);
                to = Math.Max(ax, bx);
            }
            else
            {
                var s0 = Math.Max(lowY, rowLow - Margin(rowLow));
                var s1 = Math.Min(highY, rowHigh + Margin(rowHigh));
                if (s0 > s1) continue;
                var t0 = Math.Clamp((s0 - ay) / dy, 0, 1);
                var t1 = Math.Clamp((s1 - ay) / dy, 0, 1);
                var xa = ax + (bx - ax) * t0;
                var xb = ax + (bx - ax) * t1;
                from = Math.Min(xa, xb);
                to = Math.Max(xa, xb);
            }
            var x0 = Clamp((from - Margin(from) - _minX) * _inv, _gw);
            var x1 = Clamp((to + Margin(to) - _minX) * _inv, _gw);
            GatherRow(y, x0, x1, stamp, into);
        }
    }

    void GatherRow(int y, int x0, int x1, int stamp, List<int> into)
    {
        var row = y * _gw;
        for (var p = _cellStart[row + x0]; p < _cellStart[row + x1 + 1]; p++)
            Take(_snapshot[_entries[p].Index], stamp, into);
    }

    /// <summary>Adds the colliders that stand outside the grid (see the class summary), once each.</summary>
    public void GatherOutside(int stamp, List<int> into)
    {
        foreach (var c in _outside) Take(c, stamp, into);
    }

    /// <summary>Adds a collider's list index once per stamp, while it is registered.</summary>
    public static void Take(Collider c, int stamp, List<int> into)
    {
        if (c.PhysicsIndex < 0 || c.QueryStamp == stamp) return;
        c.QueryStamp = stamp;
        into.Add(c.PhysicsIndex);
    }

    /// <summary>What the pair walk reads of a collider in a cell: its box, first cell, layer and group.</summary>
    readonly struct PackedBox(Vector2 min, Vector2 max, int index, int cellX, int cellY, int layer, int group)
    {
        public readonly float MinX = min.X, MinY = min.Y, MaxX = max.X, MaxY = max.Y;
        public readonly int Index = index, CellX = cellX, CellY = cellY, Layer = layer, Group = group;
    }

    // Fills the snapshot with the colliders ordered by contact group, ungrouped last; a stable counting sort over the
    // few groups a scene uses. With more distinct groups than the table holds the order stays as registered, which
    // is still correct, only slower.
    void OrderByGroup(List<Collider> colliders, int n)
    {
        var distinct = 0;
        var sortable = true;
        for (var i = 0; i < n && sortable; i++)
        {
            var g = colliders[i].ContactGroup;
            var k = 0;
            while (k < distinct && _groupKeys[k] != g) k++;
            if (k == distinct)
            {
                if (distinct == _groupKeys.Length)
                {
                    sortable = false;
                    break;
                }
                _groupKeys[distinct] = g;
                _groupCounts[distinct] = 0;
                distinct++;
            }
            _groupCounts[k]++;
        }
        if (!sortable || distinct < 2)
        {
            for (var i = 0; i < n; i++) _snapshot[i] = colliders[i];
            return;
        }
        // Ungrouped (0) goes last; the other groups keep their first-seen order.
        var zero = Array.IndexOf(_groupKeys, 0, 0, distinct);
        var at = 0;
        for (var k = 0; k < distinct; k++)
        {
            if (k == zero) continue;
            var c = _groupCounts[k];
            _groupCounts[k] = at;
            at += c;
        }
        if (zero >= 0) _groupCounts[zero] = at;
        for (var i = 0; i < n; i++)
        {
            var c = colliders[i];
            var g = c.ContactGroup;
            var k = 0;
            while (_groupKeys[k] != g) k++;
            _snapshot[_groupCounts[k]++] = c;
        }
    }

    void EnsureCapacity(int n)
    {
        if (_shapes.Length >= n) return;
        var size = Math.Max(n, _shapes.Length * 2);
        _shapes = new WorldShape[size];
        _cellX0 = new int[size];
        _cellY0 = new int[size];
        _cellX1 = new int[size];
        _cellY1 = new int[size];
        _snapshot = new Collider[size];
        _groups = new int[size];
        _layers = new int[size];
        _ids = new int[size];
        _still = new bool[size];
    }
}
