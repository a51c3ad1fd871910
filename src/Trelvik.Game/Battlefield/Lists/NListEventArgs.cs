namespace Trelvik.Game.Battlefield.Lists;

/// <summary>What an event list tells its handlers: the element inserted or removed and its position.</summary>
public sealed class NListEventArgs<T> : EventArgs
{
    public NListEventArgs(T item, int index)
    {
        Item = item;
        Index = index;
    }

    public T Item { get; set; }

    public int Index { get; set; }
}
