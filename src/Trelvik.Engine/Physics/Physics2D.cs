using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// 2D physics of a world: contact detection after every fixed step, ray casts, overlap queries and pointer picks.
/// Contact enter is reported once, to both sides, in the step in which two colliders start to overlap, for layer
/// pairs that collide. A uniform grid keeps detection near linear in the number of bodies.
/// </summary>
public sealed class Physics2D
{
    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody2D> _bodies = new();
    readonly uint[] _layerMatrix = new uint[32];
    int _nextId;

    // Step scratch, reused so that a step allocates nothing once warm.
    WorldShape[] _shapes = new WorldShape[256];
    int[] _cellX0 = new int[256], _cellY0 = new int[256], _cellX1 = new int[256], _cellY1 = new int[256];
    int[] _cellStart = new int[1024];
    PackedBox[] _entries = new PackedBox[1024];
    PairSet _current = new();
    PairSet _previous = new();
    readonly List<(Collider a, Collider b)> _enters = new();
    Collider[] _stepColliders = new Collider[256];

    internal Physics2D(World world)
    {
        _world = world;
        for (var i = 0; i < 32; i++) _layerMatrix[i] = uint.MaxValue;
    }

    /// <summary>Grid cell size in world units; about twice a soldier's diameter works well.</summary>
    public float CellSize { get; set; } = 0.5f;

    public int ColliderCount => _colliders.Count;

    /// <summary>World units per second squared, scaled by each body's <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Contacts between the two layers are detected (true) or ignored (false). Every pair collides by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsId = _nextId++;
        c.PhysicsIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c) => SwapRemove(_colliders, c, static x => ref x.PhysicsIndex);

    internal void Register(Rigidbody2D b)
    {
        if (b.BodyIndex >= 0) return;
        b.BodyIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Unregister(Rigidbody2D b) => SwapRemove(_bodies, b, static x => ref x.BodyIndex);

    delegate ref int IndexSlot<T>(T item);

    // Removes an item that keeps its own index in the list (−1 when absent) in constant time: the last item moves
    // into its place.
    static void SwapRemove<T>(List<T> list, T item, IndexSlot<T> slot)
    {
        var at = slot(item);
        if (at < 0) return;
        var last = list.Count - 1;
        var moved = list[last];
        list[at] = moved;
        slot(moved) = at;
        list.RemoveAt(last);
        slot(item) = -1;
    }

    /// <summary>Moves the rigid bodies by one fixed step, then detects overlaps and reports the ones that began.</summary>
    internal void Step()
    {
        if (_bodies.Count > 0) MoveBodies();
        var n = _colliders.Count;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _enters.Clear();
        if (n >= 2)
        {
            FindPairs(n);
        }
        if (_enters.Count == 0) return;
        foreach (var (a, b) in _enters)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    void MoveBodies()
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(GameTime.FixedStep, Gravity, this);
    }

    /// <summary>Pushes a circle body out of every box collider of another node that its layer collides with.</summary>
    internal void Bounce(Rigidbody2D body, CircleCollider circle)
    {
        var layer = body.Node.Layer;
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not BoxCollider box) continue;
            var boxNode = box.NodeOrNull;
            if (boxNode is null || boxNode == body.NodeOrNull) continue;
            if ((_layerMatrix[layer] & (1u << boxNode.Layer)) == 0) continue;
            var c = circle.GetWorldShape();
            var s = box.GetWorldShape();
            if (c.Max.X <= s.Min.X || s.Max.X <= c.Min.X || c.Max.Y <= s.Min.Y || s.Max.Y <= c.Min.Y) continue;
            var l = s.ToLocal(c.Center);
            var e = s.Extents;
            var q = new Vector2(Math.Clamp(l.X, -e.X, e.X), Math.Clamp(l.Y, -e.Y, e.Y));
            Vector2 n;
            float depth;
            if (q == l)
            {
                // The centre is inside the box: out through the nearest face.
                var dx = e.X - MathF.Abs(l.X);
                var dy = e.Y - MathF.Abs(l.Y);
                if (dx < dy) { n = new Vector2(l.X < 0 ? -1 : 1, 0); depth = dx + c.Radius; }
                else { n = new Vector2(0, l.Y < 0 ? -1 : 1); depth = dy + c.Radius; }
            }
            else
            {
                var d = l - q;
                var dist = d.Length();
                if (dist >= c.Radius) continue;
                n = d / dist;
                depth = c.Radius - dist;
            }
            // Back from the box's frame into the world.
            var wn = new Vector2(n.X * s.Cos - n.Y * s.Sin, n.X * s.Sin + n.Y * s.Cos);
            body.Resolve(wn, depth);
        }
    }

    void Deliver(Collider self, Collider other)
    {
        var node = self.NodeOrNull;
        if (node is null || self.IsRemoved || !node.ActiveInHierarchy) return;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnabledCalled) continue;
            // Called directly rather than through a closure: thousands of contacts a second must not allocate.
            try
            {
                c.OnContactEnter(other);
            }
            catch (Exception e)
            {
                _world.ReportException(e, c);
            }
        }
    }

    void FindPairs(int n)
    {
        EnsureCapacity(n);
        // Snapshot colliders and shapes: callbacks of this step may add or remove colliders. The snapshot is ordered by
        // contact group (ungrouped last), so that within a grid cell the members of one group stand together and the
        // pair walk can jump over the rest of its own group instead of testing and rejecting every pair of a crowd.
        OrderByGroup(n);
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
        for (var i = 0; i < n; i++)
        {
            var c = _stepColliders[i];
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
            _shapes[i] = s;
            _groups[i] = c.ContactGroup;
            _layers[i] = node.Layer;
            _ids[i] = c.PhysicsId;
            // A collider somewhere not finite (a position that is not a number) overlaps nothing and stays out of the grid.
            if (!float.IsFinite(s.Min.X + s.Min.Y + s.Max.X + s.Max.Y)) continue;
            finite++;
            if (s.Min.X < minX) minX = s.Min.X;
            if (s.Min.Y < minY) minY = s.Min.Y;
            if (s.Max.X > maxX) maxX = s.Max.X;
            if (s.Max.Y > maxY) maxY = s.Max.Y;
        }
        if (finite < 2)
        {
            Array.Clear(_stepColliders, 0, n);
            return;
        }

        // An exact grid over the bounds of all colliders, so a pair is met in exactly one cell and no cell holds
        // strangers. A scene spread far apart gets coarser cells: the grid stays a few cells per collider.
        double cell = MathF.Max(CellSize, 1e-3f);
        var limit = Math.Max(4.0 * n, 4096.0);
        double spanX = (double)maxX - minX, spanY = (double)maxY - minY;
        while ((spanX / cell + 1) * (spanY / cell + 1) > limit) cell *= 2;
        var inv = 1 / cell;
        var gw = (int)(spanX * inv) + 1;
        var gh = (int)(spanY * inv) + 1;
        var cells = gw * gh;

        var total = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var s = ref _shapes[i];
            if (!float.IsFinite(s.Min.X + s.Min.Y + s.Max.X + s.Max.Y))
            {
                _cellX0[i] = _cellY0[i] = 0;
                _cellX1[i] = _cellY1[i] = -1;
                continue;
            }
            var x0 = Math.Min((int)(((double)s.Min.X - minX) * inv), gw - 1);
            var y0 = Math.Min((int)(((double)s.Min.Y - minY) * inv), gh - 1);
            var x1 = Math.Min((int)(((double)s.Max.X - minX) * inv), gw - 1);
            var y1 = Math.Min((int)(((double)s.Max.Y - minY) * inv), gh - 1);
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

        for (var cy = 0; cy < gh; cy++)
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
                    var layerBits = _layerMatrix[a.Layer];
                    for (; q < end; q++)
                    {
                        ref readonly var b = ref _entries[q];
                        if (a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxY <= b.MinY || b.MaxY <= a.MinY) continue;
                        // A pair is taken only in the first cell both cover, so it is met once.
                        if (Math.Max(a.CellX, b.CellX) != cx || Math.Max(a.CellY, b.CellY) != cy) continue;
                        if ((layerBits & (1u << b.Layer)) == 0) continue;
                        if (a.Group != 0 && a.Group == b.Group) continue;
                        TestPair(a.Index, b.Index);
                    }
                }
            }
        Array.Clear(_stepColliders, 0, n);
    }

    /// <summary>The exact test of a pair whose boxes overlap and whose layers collide; records it and any new contact.</summary>
    void TestPair(int i, int j)
    {
        if (!WorldShape.Overlap(_shapes[i], _shapes[j])) return;
        var ci = _stepColliders[i];
        var cj = _stepColliders[j];
        if (ci.NodeOrNull == cj.NodeOrNull) return;
        var key = Key(_ids[i], _ids[j]);
        if (!_current.Add(key)) return;
        if (!_previous.Contains(key)) _enters.Add(_ids[i] < _ids[j] ? (ci, cj) : (cj, ci));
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
    void OrderByGroup(int n)
    {
        var distinct = 0;
        var sortable = true;
        for (var i = 0; i < n && sortable; i++)
        {
            var g = _colliders[i].ContactGroup;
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
            for (var i = 0; i < n; i++) _stepColliders[i] = _colliders[i];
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
            var c = _colliders[i];
            var g = c.ContactGroup;
            var k = 0;
            while (_groupKeys[k] != g) k++;
            _stepColliders[_groupCounts[k]++] = c;
        }
    }

    readonly int[] _groupKeys = new int[32];
    readonly int[] _groupCounts = new int[32];
    int[] _groups = new int[256];
    int[] _layers = new int[256];
    int[] _ids = new int[256];

    static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    void EnsureCapacity(int n)
    {
        if (_shapes.Length >= n) return;
        var size = Math.Max(n, _shapes.Length * 2);
        _shapes = new WorldShape[size];
        _cellX0 = new int[size];
        _cellY0 = new int[size];
        _cellX1 = new int[size];
        _cellY1 = new int[size];
        _stepColliders = new Collider[size];
        _groups = new int[size];
        _layers = new int[size];
        _ids = new int[size];
    }

    // ---------------------------------------------------------------- queries

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.Node.Layer)) != 0;

    /// <summary>
    /// The nearest collider on the masked layers that the ray enters within <paramref name="maxDistance"/>;
    /// a collider containing the ray's origin is not hit.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector2.Normalize(direction);
        var best = float.MaxValue;
        Collider? bestC = null;
        foreach (var c in _colliders)
        {
            if (!c.Pickable || !InMask(c, layerMask)) continue;
            var s = c.GetWorldShape();
            if (s.Contains(origin)) continue;
            var t = s.RayEntry(origin, dir, maxDistance);
            if (t is { } d && d < best)
            {
                best = d;
                bestC = c;
            }
        }
        if (bestC is null) return false;
        hit = new RaycastHit(bestC, origin + dir * best, best);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        => Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), maxDistance, layerMask, out hit);

    /// <summary>Every collider on the masked layers overlapping the circle, into the caller's buffer; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, Collider[] results)
    {
        var probe = WorldShape.Circle(center, radius);
        var count = 0;
        foreach (var c in _colliders)
        {
            if (count == results.Length) break;
            if (!InMask(c, layerMask)) continue;
            var s = c.GetWorldShape();
            if (WorldShape.Overlap(probe, s) || s.Contains(center)) results[count++] = c;
        }
        return count;
    }

    /// <summary>Every collider on the masked layers overlapping the circle.</summary>
    public List<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask = Layers.All)
    {
        var probe = WorldShape.Circle(center, radius);
        var list = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (!InMask(c, layerMask)) continue;
            var s = c.GetWorldShape();
            if (WorldShape.Overlap(probe, s) || s.Contains(center)) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// The collider under a world point: highest <see cref="Collider.PickPriority"/>, then nearest the camera
    /// (smallest z), then the most recently enabled.
    /// </summary>
    public Collider? PickWorld(Vector2 point, int layerMask = Layers.All)
    {
        Collider? best = null;
        foreach (var c in _colliders)
        {
            if (!c.Pickable || !InMask(c, layerMask) || c.Node.Layer == 2) continue;
            if (!c.GetWorldShape().Contains(point)) continue;
            if (best is null || Better(c, best)) best = c;
        }
        return best;

        static bool Better(Collider a, Collider b)
        {
            if (a.PickPriority != b.PickPriority) return a.PickPriority > b.PickPriority;
            var za = a.Node.Position.Z;
            var zb = b.Node.Position.Z;
            if (za != zb) return za < zb;
            return a.PhysicsId > b.PhysicsId;
        }
    }

    /// <summary>The collider under a point of the virtual screen, through the main camera.</summary>
    public Collider? PickScreen(Vector2 screenPoint, int layerMask = Layers.All)
    {
        var w = _world.Camera.ScreenToWorld(new Vector3(screenPoint, 0));
        return PickWorld(new Vector2(w.X, w.Y), layerMask);
    }
}

/// <summary>
/// A set of pair keys with open addressing, cleared in time proportional to its contents. Contact bookkeeping
/// adds and looks up thousands of keys a step; the standard set hashes two small ids (folded with xor) into few
/// distinct values.
/// </summary>
internal sealed class PairSet
{
    const ulong Empty = ulong.MaxValue; // never a key: both halves of a key are non-negative ids
    ulong[] _keys;
    int[] _used;
    int _count;
    int _shift;

    public PairSet(int capacity = 1024)
    {
        var size = 16;
        while (size < capacity) size <<= 1;
        _keys = new ulong[size];
        Array.Fill(_keys, Empty);
        _used = new int[size / 2];
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    public int Count => _count;

    int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>Adds a key; false when it was there already.</summary>
    public bool Add(ulong key)
    {
        if (_count >= _used.Length) Grow();
        var mask = _keys.Length - 1;
        var i = Slot(key);
        while (true)
        {
            var k = _keys[i];
            if (k == key) return false;
            if (k == Empty)
            {
                _keys[i] = key;
                _used[_count++] = i;
                return true;
            }
            i = (i + 1) & mask;
        }
    }

    public bool Contains(ulong key)
    {
        var mask = _keys.Length - 1;
        var i = Slot(key);
        while (true)
        {
            var k = _keys[i];
            if (k == key) return true;
            if (k == Empty) return false;
            i = (i + 1) & mask;
        }
    }

    public void Clear()
    {
        for (var k = 0; k < _count; k++) _keys[_used[k]] = Empty;
        _count = 0;
    }

    void Grow()
    {
        var old = _keys;
        var oldUsed = _used;
        var n = _count;
        _keys = new ulong[old.Length * 2];
        Array.Fill(_keys, Empty);
        _used = new int[_keys.Length / 2];
        _shift--;
        _count = 0;
        for (var k = 0; k < n; k++) Add(old[oldUsed[k]]);
    }
}
