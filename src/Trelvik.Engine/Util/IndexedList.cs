namespace Trelvik.Engine;

/// <summary>
/// Lists whose items keep their own index in the list (−1 when absent), so that adding and removing take constant
/// time: a removal moves the last item into the place of the one removed, so the order is not kept.
/// </summary>
internal static class IndexedList
{
    /// <summary>Where an item keeps its index in the list.</summary>
    public delegate ref int Slot<T>(T item);

    /// <summary>Adds the item unless it is listed already.</summary>
    public static void Add<T>(List<T> list, T item, Slot<T> slot)
    {
        if (slot(item) >= 0) return;
        slot(item) = list.Count;
        list.Add(item);
    }

    /// <summary>Removes the item if it is listed.</summary>
    public static void Remove<T>(List<T> list, T item, Slot<T> slot)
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
}
