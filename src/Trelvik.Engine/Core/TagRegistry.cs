namespace Trelvik.Engine;

/// <summary>Nodes by tag, in creation order, so a tag search does not walk thousands of soldiers.</summary>
internal sealed class TagRegistry
{
    readonly Dictionary<string, List<Node>> _byTag = new();

    public void Add(Node node)
    {
        if (!_byTag.TryGetValue(node.Tag, out var list)) _byTag[node.Tag] = list = new List<Node>();
        // Ids grow with creation, so a tag change keeps creation order by inserting in place.
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > node.Id) i--;
        list.Insert(i, node);
    }

    public void Remove(Node node, string tag)
    {
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(node);
    }

    public void Move(Node node, string oldTag, string newTag)
    {
        if (node.IsDestroyed) return;
        Remove(node, oldTag);
        if (!_byTag.TryGetValue(newTag, out var list)) _byTag[newTag] = list = new List<Node>();
        var i = list.Count;
        while (i > 0 && list[i - 1].Id > node.Id) i--;
        list.Insert(i, node);
    }

    public IReadOnlyList<Node> Get(string tag) => _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<Node>();

    /// <summary>The tag's own list, created empty when no node has carried the tag yet, so a caller may keep it.</summary>
    public IReadOnlyList<Node> View(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<Node>();
        return list;
    }

    public void Clear() => _byTag.Clear();
}
