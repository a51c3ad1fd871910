namespace Trelvik.Engine;

/// <summary>
/// Nodes by tag, in creation order, so a tag search does not walk thousands of soldiers. Each list is sorted by
/// node id (ids grow with creation), so a node's place is found by a binary search: soldiers are retagged right
/// after they are created and leave by the thousand, and a linear search of a crowd each time would not do.
/// </summary>
internal sealed class TagRegistry
{
    readonly Dictionary<string, List<Node>> _byTag = new();

    public void Add(Node node) => Insert(ListOf(node.Tag), node);

    public void Remove(Node node, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        var i = Search(list, node.Id);
        if (i >= 0) list.RemoveAt(i);
    }

    public void Move(Node node, string oldTag, string newTag)
    {
        if (node.IsDestroyed) return;
        Remove(node, oldTag);
        Insert(ListOf(newTag), node);
    }

    public IReadOnlyList<Node> Get(string tag) => _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<Node>();

    /// <summary>The tag's own list, created empty when no node has carried the tag yet, so a caller may keep it.</summary>
    public IReadOnlyList<Node> View(string tag) => ListOf(tag);

    public void Clear() => _byTag.Clear();

    List<Node> ListOf(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<Node>();
        return list;
    }

    // A tag change keeps creation order by inserting in place; a new node goes last.
    static void Insert(List<Node> list, Node node)
    {
        var i = Search(list, node.Id);
        list.Insert(i >= 0 ? i : ~i, node);
    }

    // The index of the node with the id, or the complement of where it would stand.
    static int Search(List<Node> list, long id)
    {
        int lo = 0, hi = list.Count - 1;
        if (hi >= 0 && list[hi].Id < id) return ~list.Count;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var m = list[mid].Id;
            if (m == id) return mid;
            if (m < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
