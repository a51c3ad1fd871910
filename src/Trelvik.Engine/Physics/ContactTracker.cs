namespace Trelvik.Engine;

/// <summary>
/// Which pairs touch, step to step: the pairs that overlap in this step and in the one before, and the pairs that
/// began to overlap in this step (in the order they were found), whose contact enter the physics then reports.
/// </summary>
internal sealed class ContactTracker
{
    PairSet _current = new();
    PairSet _previous = new();
    readonly List<(Collider a, Collider b)> _enters = new();

    /// <summary>The pairs that began to overlap in this step, the one with the smaller id first.</summary>
    public List<(Collider a, Collider b)> Enters => _enters;

    /// <summary>When false every pair gets the exact test (the tests compare both ways).</summary>
    internal bool ReuseStill { get; set; } = true;

    /// <summary>Pairs answered from the last step so far.</summary>
    internal long Reused { get; private set; }

    /// <summary>This step's pairs become the previous step's; nothing overlaps yet in the new one.</summary>
    public void BeginStep()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _enters.Clear();
    }

    /// <summary>The exact test of a pair whose boxes overlap and whose layers collide; records it and any new contact.</summary>
    public void TestPair(BroadphaseGrid grid, int i, int j)
    {
        var idI = grid.IdAt(i);
        var idJ = grid.IdAt(j);
        var key = Key(idI, idJ);
        // Two colliders that stand exactly as in the last step (routes lying on the field) overlap exactly as they
        // did then, which the last step's pairs say: no exact test of two turned boxes, step after step.
        if (ReuseStill && grid.StillAt(i) && grid.StillAt(j))
        {
            Reused++;
            if (_previous.Contains(key)) _current.Add(key);
            return;
        }
        if (!WorldShape.Overlap(grid.ShapeAt(i), grid.ShapeAt(j))) return;
        var ci = grid.ColliderAt(i);
        var cj = grid.ColliderAt(j);
        if (ci.NodeOrNull == cj.NodeOrNull) return;
        if (!_current.Add(key)) return;
        if (!_previous.Contains(key)) _enters.Add(idI < idJ ? (ci, cj) : (cj, ci));
    }

    static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
