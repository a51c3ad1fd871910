using Trelvik.Net.Wire;

namespace Trelvik.Net.Lockstep;

/// <summary>
/// The host's comparison of the machines' battle digests: every machine reports its digest after the same turns
/// (one a game second); the first report of a turn is kept, and any other that differs from it means the
/// battles went apart. Only the latest <see cref="Kept"/> turns are kept, so the memory is bounded whatever
/// peers send.
/// </summary>
public sealed class DigestBook
{
    public const int Kept = 256;

    readonly Dictionary<long, (ulong Value, int Second)> _byTurn = new();
    readonly Queue<long> _order = new();

    /// <summary>The game second at which two reports first differed, if they did.</summary>
    public int? OutOfStepAt { get; private set; }

    /// <summary>Reports compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>Notes one machine's report; true when it disagrees with another machine's for the same turn.</summary>
    public bool Note(DigestReport report)
    {
        if (_byTurn.TryGetValue(report.Turn, out var first))
        {
            Compared++;
            if (first.Value == report.Value) return false;
            OutOfStepAt ??= Math.Min(first.Second, report.GameSecond);
            return true;
        }
        _byTurn[report.Turn] = (report.Value, report.GameSecond);
        _order.Enqueue(report.Turn);
        while (_order.Count > Kept) _byTurn.Remove(_order.Dequeue());
        return false;
    }
}
