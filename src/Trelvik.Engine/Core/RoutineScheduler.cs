using System.Collections;

namespace Trelvik.Engine;

/// <summary>
/// Runs timed routines once a frame, after the per-frame updates. Routines whose wake times are equal run in
/// start order; a routine started during the walk continues in the next walk.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    readonly List<Routine> _routines = new();
    readonly List<Routine> _walk = new();
    long _order;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body, _order++);
        if (owner is not null && !owner.IsActiveAndEnabled && owner.NodeOrNull is { } n && !n.ActiveInHierarchy)
        {
            // A component on an inactive node cannot run routines; the call is a no-op as in any engine of this kind.
            r.IsRunning = false;
            return r;
        }
        Advance(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopInvokes(Component owner, string? name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.InvokeName is not null && (name is null || r.InvokeName == name)) r.IsRunning = false;
    }

    internal void StopOwnedBy(Node node)
    {
        foreach (var r in _routines)
            if (r.Owner?.NodeOrNull == node) r.IsRunning = false;
    }

    /// <summary>One walk: wake every routine whose time has come, in wake-time then start order.</summary>
    internal void Tick()
    {
        _walk.Clear();
        foreach (var r in _routines)
            if (r.IsRunning && Due(r)) _walk.Add(r);
        if (_walk.Count > 1)
            _walk.Sort(static (a, b) => a.WakeAt != b.WakeAt ? a.WakeAt.CompareTo(b.WakeAt) : a.Order.CompareTo(b.Order));
        foreach (var r in _walk)
        {
            if (!r.IsRunning) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    bool Due(Routine r)
    {
        if (r.WaitingFor is not null) return !r.WaitingFor.IsRunning;
        var now = r.Realtime ? _world.Time.UnscaledTime : _world.Time.Time;
        return now >= r.WakeAt - GameTime.WakeTolerance;
    }

    void Advance(Routine r)
    {
        r.WaitingFor = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            _world.ReportException(e, r.Owner);
            return;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitForSeconds w:
                r.Realtime = false;
                r.WakeAt = _world.Time.Time + Math.Max(0, w.Seconds);
                break;
            case WaitForSecondsRealtime w:
                r.Realtime = true;
                r.WakeAt = _world.Time.UnscaledTime + Math.Max(0, w.Seconds);
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
            case IEnumerator nested:
                r.WaitingFor = Start(r.Owner, nested);
                break;
            default:
                // null or anything else: the next walk, paused or not, like per-frame code.
                r.Realtime = true;
                r.WakeAt = _world.Time.UnscaledTime + 1e-7;
                break;
        }
    }
}
