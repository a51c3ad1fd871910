namespace Trelvik.Game.Battlefield.Lists;

/// <summary>
/// An ordinary ordered list that also raises <see cref="OnInsert"/> and <see cref="OnDelete"/> for its own adding
/// and removing operations (<c>Add</c>, <c>Insert</c>, <c>AddRange</c>, <c>InsertRange</c>, <c>Remove</c>,
/// <c>RemoveAt</c>, <c>RemoveRange</c>). Everything else (count, indexing, search, <c>Clear</c>, sorting,
/// iteration) is the plain list and raises nothing.
/// <para>The change always happens first and the event after it; a change that fails (an index outside the list)
/// fails before any event. With no handler attached no payload is created. The list takes no lock of its own:
/// callers that must not interleave a removal with a walk lock the list object itself.</para>
/// <para>Use the list through this type: the operations hide those of <see cref="List{T}"/>, so a caller holding
/// it as a plain list or interface changes it silently.</para>
/// </summary>
public class PList<T> : List<T>
{
    public PList()
    {
    }

    public PList(IEnumerable<T> items) : base(items)
    {
    }

    /// <summary>Raised after <c>Remove</c>, <c>RemoveAt</c> and each element of <c>RemoveRange</c>.</summary>
    public event EventHandler<NListEventArgs<T>>? OnDelete;

    /// <summary>Raised after <c>Add</c>, <c>Insert</c> and each element of <c>AddRange</c> / <c>InsertRange</c>.</summary>
    public event EventHandler<NListEventArgs<T>>? OnInsert;

    /// <summary>True when at least one delete handler is attached.</summary>
    public bool HasDeleteHandlers => OnDelete is not null;

    /// <summary>True when at least one insert handler is attached.</summary>
    public bool HasInsertHandlers => OnInsert is not null;

    /// <summary>Number of delete handlers attached (tests and diagnostics).</summary>
    public int DeleteHandlerCount => OnDelete?.GetInvocationList().Length ?? 0;

    /// <summary>Detaches every handler of both events (a fresh start of the program has none).</summary>
    public void ClearHandlers()
    {
        OnDelete = null;
        OnInsert = null;
    }

    /// <summary>Appends; one insert event with the new position.</summary>
    public new void Add(T item)
    {
        var index = Count;
        base.Add(item);
        RaiseInsert(item, index);
    }

    /// <summary>Inserts at <paramref name="index"/>; one insert event.</summary>
    public new void Insert(int index, T item)
    {
        base.Insert(index, item);
        RaiseInsert(item, index);
    }

    /// <summary>Appends all at once, then one insert event per element in the collection's order.</summary>
    public new void AddRange(IEnumerable<T> collection)
    {
        InsertRange(Count, collection);
    }

    /// <summary>Inserts all at <paramref name="index"/> at once, then one insert event per element in order.</summary>
    public new void InsertRange(int index, IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        // Snapshot first: the collection may be this list itself, and it is walked twice.
        var items = collection as T[] ?? collection.ToArray();
        base.InsertRange(index, items);
        if (OnInsert is null) return;
        for (var i = 0; i < items.Length; i++) RaiseInsert(items[i], index + i);
    }

    /// <summary>
    /// Removes the first element equal to <paramref name="item"/> and raises one delete event with its former
    /// position. When the element is not in the list nothing changes and no event is raised: a handler that
    /// destroys the removed object must never see one that was not listed.
    /// </summary>
    public new bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0) return false;
        base.RemoveAt(index);
        RaiseDelete(item, index);
        return true;
    }

    /// <summary>Removes the element at <paramref name="index"/>; one delete event.</summary>
    public new void RemoveAt(int index)
    {
        var item = this[index];
        base.RemoveAt(index);
        RaiseDelete(item, index);
    }

    /// <summary>
    /// Removes <paramref name="count"/> elements from <paramref name="index"/> one at a time, raising a delete event
    /// for each (all at <paramref name="index"/>); nothing when the count is 0 or less. A range outside the list
    /// fails before anything is removed.
    /// </summary>
    public new void RemoveRange(int index, int count)
    {
        if (count <= 0) return;
        if (index < 0 || index > Count - count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Range {index}..{index + count - 1} lies outside a list of {Count}.");
        for (var i = 0; i < count; i++) RemoveAt(index);
    }

    void RaiseInsert(T item, int index)
    {
        var h = OnInsert;
        if (h is not null) h(this, new NListEventArgs<T>(item, index));
    }

    void RaiseDelete(T item, int index)
    {
        var h = OnDelete;
        if (h is not null) h(this, new NListEventArgs<T>(item, index));
    }
}
