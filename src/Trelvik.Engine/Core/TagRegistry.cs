namespace Trelvik.Engine;

/// <summary>
/// Nodes by tag, in creation order, so a tag search does not walk thousands of soldiers. Each list is sorted by
/// node id (ids grow with creation), so a node's place is found by a binary search: soldiers are retagged right
/// after they are created and leave by the thousand. A destroyed node stays in its list, marked, until the list is
/// next read: a clash that destroys thousands of soldiers in a frame then closes the gaps in one pass instead of
/// shifting the rest of the crowd once for each of them.
/// </summary>
internal sealed class TagRegistry
{
    readonly Dictionary<string, TagList> _byTag = new();

    public void Add(Node node) => ListOf(node.Tag).Insert(node);

    /// <summary>Takes a node out at once (a tag change), or, once it is destroyed, the next time its list is read.</summary>
    public void Remove(Node node, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        if (node.IsDestroyed) list.Leave();
        else list.Remove(node);
    }

    public void Move(Node node, string oldTag, string newTag)
    {
        if (node.IsDestroyed) return;
        Remove(node, oldTag);
        ListOf(newTag).Insert(node);
    }

    public IReadOnlyList<Node> Get(string tag) => _byTag.TryGetValue(tag, out var list) ? list : Array.Empty<Node>();

    /// <summary>The tag's own list, created empty when no node has carried the tag yet, so a caller may keep it.</summary>
    public IReadOnlyList<Node> View(string tag) => ListOf(tag);

    public void Clear() => _byTag.Clear();

    TagList ListOf(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new TagList(this);
        return list;
    }

    /// <summary>Times a list closed the gaps destroyed nodes left in it, since the start (for tests).</summary>
    internal int Compactions { get; private set; }

    /// <summary>One tag's nodes by id; destroyed ones are dropped, all in one pass, before anything reads the list.</summary>
    sealed class TagList(TagRegistry owner) : IReadOnlyList<Node>
    {
        readonly List<Node> _nodes = new();
        int _leaving;

        public int Count
        {
            get
            {
                Settle();
                return _nodes.Count;
            }
        }

        public Node this[int index]
        {
            get
            {
                Settle();
                return _nodes[index];
            }
        }

        public IEnumerator<Node> GetEnumerator()
        {
            Settle();
            return _nodes.GetEnumerator();
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>A node of the list has been destroyed: it goes at the next read.</summary>
        public void Leave() => _leaving++;

        public void Remove(Node node)
        {
            Settle();
            var i = Search(node.Id);
            if (i >= 0) _nodes.RemoveAt(i);
        }

        // A tag change keeps creation order by inserting in place; a new node goes last.
        public void Insert(Node node)
        {
            Settle();
            var i = Search(node.Id);
            _nodes.Insert(i >= 0 ? i : ~i, node);
        }

        void Settle()
        {
            if (_leaving == 0) return;
            _leaving = 0;
            _nodes.RemoveAll(static n => n.IsDestroyed);
            owner.Compactions++;
        }

        // The index of the node with the id, or the complement of where it would stand.
        int Search(long id)
        {
            int lo = 0, hi = _nodes.Count - 1;
            if (hi >= 0 && _nodes[hi].Id < id) return ~_nodes.Count;
            while (lo <= hi)
            {
                var mid = lo + ((hi - lo) >> 1);
                var m = _nodes[mid].Id;
                if (m == id) return mid;
                if (m < id) lo = mid + 1;
                else hi = mid - 1;
            }
            return ~lo;
        }
    }
}
