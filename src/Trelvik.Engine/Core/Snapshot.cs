using System.Buffers;

namespace Trelvik.Engine;

/// <summary>
/// A copy of a list to walk while the list may change, in a pooled array: activation and destruction walk one for
/// every node that comes or goes, and a fresh array each time kept the collector busy in a crowded battle.
/// Dispose it when the walk is done.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    readonly T[] _items;
    readonly int _count;

    public Snapshot(List<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, _count);

    public void Dispose()
    {
        if (_items.Length > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
