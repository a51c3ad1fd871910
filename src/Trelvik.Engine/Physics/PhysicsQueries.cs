using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// Ray casts, overlap queries and pointer picks. Each looks only at the colliders the broadphase grid finds near its
/// probe, tested in the order of the physics' collider list, so that it answers exactly what a walk over every
/// collider would (the battle's rules take the first soldier found). The grid is the fixed step's as long as
/// nothing with a collider has moved, turned, grown, changed parent or shape since; colliders enabled since are
/// tested one by one. Once something has moved the first query walks every collider, and a second one lays the grid
/// again, so a query never pays for a grid that nothing reads.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>Below this many colliders the walk over all of them is as fast as the grid.</summary>
    internal const int SmallScene = 24;

    readonly Physics2D _physics;
    readonly List<Collider> _colliders;
    readonly BroadphaseGrid _grid;
    readonly List<Collider> _added = new();
    readonly List<int> _candidates = new();
    bool _fresh;
    int _staleQueries;
    int _stamp;

    public PhysicsQueries(Physics2D physics, List<Collider> colliders, BroadphaseGrid grid)
    {
        _physics = physics;
        _colliders = colliders;
        _grid = grid;
    }

    /// <summary>When false every query walks all colliders (the tests compare both ways).</summary>
    internal bool UseGrid { get; set; } = true;

    /// <summary>Queries answered through the grid so far (the tests check that the grid is really read).</summary>
    internal long GridAnswers { get; private set; }

    /// <summary>Queries that walked every collider, and grids laid for queries alone (for the benchmark).</summary>
    internal long Walks { get; private set; }
    internal long Relaid { get; private set; }

    /// <summary>The grid was just laid over the colliders as they stand.</summary>
    public void GridLaid()
    {
        _fresh = _grid.HasGrid;
        _staleQueries = 0;
        _added.Clear();
    }

    /// <summary>Something with a collider moved or changed shape: the grid no longer tells where colliders are.</summary>
    public void Moved()
    {
        if (!_fresh) return;
        _fresh = false;
        _staleQueries = 0;
        _added.Clear();
    }

    /// <summary>A collider was enabled after the grid was laid.</summary>
    public void Added(Collider c)
    {
        if (!_fresh) return;
        _added.Add(c);
        // Many newcomers are cheaper in a new grid than one by one.
        if (_added.Count > 64 + _colliders.Count / 4) Moved();
    }

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.Node.Layer)) != 0;

    // Whether this query may read the grid; lays it again when a second query meets it out of date.
    bool GridReady()
    {
        if (_fresh && UseGrid && _colliders.Count >= SmallScene) return true;
        Walks++;
        if (!UseGrid || _colliders.Count < SmallScene) return false;
        if (_staleQueries++ == 0) return false;
        Walks--;
        Relaid++;
        _grid.Build(_colliders, _physics.CellSize);
        GridLaid();
        return _fresh;
    }

    int NextStamp()
    {
        GridAnswers++;
        _candidates.Clear();
        if (++_stamp == 0)
        {
            // After four billion queries: no collider may keep a stamp that could come round again.
            foreach (var c in _colliders) c.QueryStamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    // The candidates besides the grid's, then all of them in the order of the collider list.
    void FinishCandidates(int stamp)
    {
        _grid.GatherOutside(stamp, _candidates);
        foreach (var c in _added) BroadphaseGrid.Take(c, stamp, _candidates);
        _candidates.Sort();
    }

    static bool Finite(float v) => float.IsFinite(v);

    // ---------------------------------------------------------------- ray cast

    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * maxDistance;
        if (!Finite(maxDistance) || maxDistance < 0 || !Finite(end.X) || !Finite(end.Y) || !Finite(origin.X) || !Finite(origin.Y)
            || !GridReady())
            return ScanRaycast(origin, direction, maxDistance, layerMask, out hit);
        var stamp = NextStamp();
        _grid.GatherSegment(origin, end, stamp, _candidates);
        FinishCandidates(stamp);
        var best = float.MaxValue;
        Collider? bestC = null;
        foreach (var i in _candidates)
            RayTest(_colliders[i], origin, dir, maxDistance, layerMask, ref best, ref bestC);
        if (bestC is null) return false;
        hit = new RaycastHit(bestC, origin + dir * best, best);
        return true;
    }

    /// <summary>The ray cast over every collider, in list order.</summary>
    internal bool ScanRaycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector2.Normalize(direction);
        var best = float.MaxValue;
        Collider? bestC = null;
        foreach (var c in _colliders) RayTest(c, origin, dir, maxDistance, layerMask, ref best, ref bestC);
        if (bestC is null) return false;
        hit = new RaycastHit(bestC, origin + dir * best, best);
        return true;
    }

    static void RayTest(Collider c, Vector2 origin, Vector2 dir, float maxDistance, int layerMask, ref float best, ref Collider? bestC)
    {
        if (!c.Pickable || !InMask(c, layerMask)) return;
        var s = c.GetWorldShape();
        if (s.Contains(origin)) return;
        var t = s.RayEntry(origin, dir, maxDistance);
        if (t is { } d && d < best)
        {
            best = d;
            bestC = c;
        }
    }

    // ---------------------------------------------------------------- overlap

    // The circle query reads the grid when its probe is an ordinary circle.
    bool CircleOnGrid(Vector2 center, float radius, out int stamp)
    {
        stamp = 0;
        if (!Finite(center.X) || !Finite(center.Y) || !Finite(radius) || radius < 0 || !GridReady()) return false;
        stamp = NextStamp();
        _grid.GatherBox((double)center.X - radius, (double)center.Y - radius, (double)center.X + radius, (double)center.Y + radius, stamp, _candidates);
        FinishCandidates(stamp);
        return true;
    }

    static bool Overlaps(Collider c, in WorldShape probe, Vector2 center, int layerMask)
    {
        if (!InMask(c, layerMask)) return false;
        var s = c.GetWorldShape();
        return WorldShape.Overlap(probe, s) || s.Contains(center);
    }

    public int OverlapCircle(Vector2 center, float radius, int layerMask, Collider[] results)
    {
        if (!CircleOnGrid(center, radius, out _)) return ScanOverlapCircle(center, radius, layerMask, results);
        var probe = WorldShape.Circle(center, radius);
        var count = 0;
        foreach (var i in _candidates)
        {
            if (count == results.Length) break;
            var c = _colliders[i];
            if (Overlaps(c, probe, center, layerMask)) results[count++] = c;
        }
        return count;
    }

    internal int ScanOverlapCircle(Vector2 center, float radius, int layerMask, Collider[] results)
    {
        var probe = WorldShape.Circle(center, radius);
        var count = 0;
        foreach (var c in _colliders)
        {
            if (count == results.Length) break;
            if (Overlaps(c, probe, center, layerMask)) results[count++] = c;
        }
        return count;
    }

    public List<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask)
    {
        if (!CircleOnGrid(center, radius, out _)) return ScanOverlapCircleAll(center, radius, layerMask);
        var probe = WorldShape.Circle(center, radius);
        var list = new List<Collider>();
        foreach (var i in _candidates)
        {
            var c = _colliders[i];
            if (Overlaps(c, probe, center, layerMask)) list.Add(c);
        }
        return list;
    }

    internal List<Collider> ScanOverlapCircleAll(Vector2 center, float radius, int layerMask)
    {
        var probe = WorldShape.Circle(center, radius);
        var list = new List<Collider>();
        foreach (var c in _colliders)
            if (Overlaps(c, probe, center, layerMask)) list.Add(c);
        return list;
    }

    // ---------------------------------------------------------------- pick

    public Collider? PickWorld(Vector2 point, int layerMask)
    {
        if (!Finite(point.X) || !Finite(point.Y) || !GridReady()) return ScanPickWorld(point, layerMask);
        var stamp = NextStamp();
        _grid.GatherBox(point.X, point.Y, point.X, point.Y, stamp, _candidates);
        FinishCandidates(stamp);
        Collider? best = null;
        foreach (var i in _candidates) PickTest(_colliders[i], point, layerMask, ref best);
        return best;
    }

    internal Collider? ScanPickWorld(Vector2 point, int layerMask)
    {
        Collider? best = null;
        foreach (var c in _colliders) PickTest(c, point, layerMask, ref best);
        return best;
    }

    static void PickTest(Collider c, Vector2 point, int layerMask, ref Collider? best)
    {
        if (!c.Pickable || !InMask(c, layerMask) || c.Node.Layer == 2) return;
        if (!c.GetWorldShape().Contains(point)) return;
        if (best is null || Better(c, best)) best = c;
    }

    // Highest pick priority, then nearest the camera (smallest z), then the most recently enabled.
    static bool Better(Collider a, Collider b)
    {
        if (a.PickPriority != b.PickPriority) return a.PickPriority > b.PickPriority;
        var za = a.Node.Position.Z;
        var zb = b.Node.Position.Z;
        if (za != zb) return za < zb;
        return a.PhysicsId > b.PhysicsId;
    }
}
