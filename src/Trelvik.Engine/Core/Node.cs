using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// A scene node: name, tag, layer, own active flag, parent and ordered children, a local transform
/// (position, rotation about z in degrees, scale) and components. World values follow the parent chain.
/// A destroyed node stays reachable until the end of the frame; after that <see cref="Exists"/> says no.
/// </summary>
public sealed class Node
{
    readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();
    string _tag = "Untagged";
    bool _activeSelf = true;
    Vector3 _localPosition;
    float _localRotation;
    Vector3 _localScale = Vector3.One;

    /// <summary>Colliders registered with the physics on this node and below it; its moves concern the physics.</summary>
    internal int CollidersBelow;

    internal Node(World world, string name)
    {
        World = world;
        Name = name;
        Id = ++world.LastNodeId;
        DrawOrder = Id;
    }

    public World World { get; }

    /// <summary>Creation order in its world, unique in the world (worlds side by side count their own).</summary>
    public long Id { get; }

    /// <summary>
    /// Among drawings of the same sorting order, the higher is drawn over the lower: the creation order, unless
    /// <see cref="DrawOverOthers"/> moved the node up since.
    /// </summary>
    public long DrawOrder { get; private set; }

    /// <summary>
    /// From now on the node is drawn as if it had just been made: over everything of its sorting order made before.
    /// A reused copy (a pooled death effect shown again) lies over older ones as a new one would.
    /// </summary>
    public void DrawOverOthers() => DrawOrder = ++World.LastNodeId;

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    /// <summary>Physics layer, 0..31; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Marked by Destroy; removed at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Gone from the scene (end of the frame after Destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the node is being assembled by a template and not yet placed in the scene.</summary>
    internal bool Building { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n._activeSelf || n.Building || n.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Moves the node under a new parent (null: top level), keeping its world transform by default.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        if (CollidersBelow > 0)
        {
            for (var p = Parent; p is not null; p = p.Parent) p.CollidersBelow -= CollidersBelow;
            for (var p = parent; p is not null; p = p.Parent) p.CollidersBelow += CollidersBelow;
            World.Physics.Moved();
        }
        if (Parent is null) World.RootList.Remove(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) World.RootList.Add(this);
        else parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        World.RefreshActivation(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int SiblingIndex
    {
        get => Parent is null ? World.RootList.IndexOf(this) : Parent._children.IndexOf(this);
        set
        {
            var list = Parent is null ? World.RootList : Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"), active or not.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children)
                if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Every descendant, depth first, parents before children.</summary>
    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children.ToArray())
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>Slash-separated names from the top level down to this node.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => Rect is null ? _localPosition : new Vector3(Rect.LocalPivotPosition(), _localPosition.Z);
        set
        {
            if (Rect is null) _localPosition = value;
            else
            {
                Rect.SetLocalPivotPosition(new Vector2(value.X, value.Y));
                _localPosition.Z = value.Z;
            }
            if (CollidersBelow > 0) World.Physics.Moved();
        }
    }

    /// <summary>The UI rectangle of this node, when it is a UI element; it then owns the local position.</summary>
    public RectTransform? Rect { get; internal set; }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            if (CollidersBelow > 0) World.Physics.Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (CollidersBelow > 0) World.Physics.Moved();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return LocalPosition;
            Parent.GetWorldTransform(out var pp, out var pr, out var ps);
            return Compose(pp, pr, ps, LocalPosition);
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent) r += p._localRotation;
            return r;
        }
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale: the product of the local scales up the parent chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// World position, rotation and scale in one walk up the parent chain (the separate properties each walk it;
    /// code that needs all three for thousands of nodes a step uses this).
    /// </summary>
    public void GetWorldTransform(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = LocalPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }
        Parent.GetWorldTransform(out var pp, out var pr, out var ps);
        position = Compose(pp, pr, ps, LocalPosition);
        rotation = pr + _localRotation;
        scale = ps * _localScale;
    }

    /// <summary>
    /// The same as <see cref="GetWorldTransform"/>, given what that gives for the parent: the same numbers without the
    /// walk up, for code that goes through many children of one parent.
    /// </summary>
    public void GetWorldTransform(in Vector3 parentPosition, float parentRotation, in Vector3 parentScale,
        out Vector3 position, out float rotation, out Vector3 scale)
    {
        position = Compose(parentPosition, parentRotation, parentScale, LocalPosition);
        rotation = parentRotation + _localRotation;
        scale = parentScale * _localScale;
    }

    // A local point of a parent with world position p, rotation r and scale s, in world space.
    internal static Vector3 Compose(Vector3 p, float r, Vector3 s, Vector3 local)
    {
        var v = Rotate(new Vector2(local.X * s.X, local.Y * s.Y), r);
        return new Vector3(p.X + v.X, p.Y + v.Y, p.Z + local.Z * s.Z);
    }

    /// <summary>A local point of this node in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        GetWorldTransform(out var p, out var r, out var s);
        return Compose(p, r, s, local);
    }

    /// <summary>A world point in this node's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        GetWorldTransform(out var p, out var rot, out var s);
        var r = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -rot);
        return new Vector3(Div(r.X, s.X), Div(r.Y, s.Y), Div(world.Z - p.Z, s.Z));
    }

    /// <summary>The node's local x axis in world space (unit length).</summary>
    public Vector3 Right
    {
        get
        {
            var a = Rotation * MathF.PI / 180f;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        }
    }

    /// <summary>The node's local y axis in world space (unit length).</summary>
    public Vector3 Up
    {
        get
        {
            var a = Rotation * MathF.PI / 180f;
            return new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        }
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var a = degrees * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ---------------------------------------------------------------- components

    /// <summary>Adds a component; on an active node it wakes and is enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component built by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.NodeOrNull is not null) throw new InvalidOperationException("A component belongs to one node.");
        c.NodeOrNull = this;
        if (c is RectTransform rect)
        {
            if (Rect is not null) throw new InvalidOperationException($"'{Name}' already has a UI rectangle.");
            var local = _localPosition;
            Rect = rect;
            rect.SetLocalPivotPosition(new Vector2(local.X, local.Y));
            if (CollidersBelow > 0) World.Physics.Moved();
        }
        ComponentList.Add(c);
        World.RefreshComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsRemoved) list.Add(t);
        return list;
    }

    /// <summary>This node's component, else the first found below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> list, bool inactive)
        {
            if (n.IsDestroyed || (!inactive && !n.ActiveInHierarchy)) return;
            foreach (var c in n.ComponentList)
                if (c is T t && !c.IsRemoved) list.Add(t);
            foreach (var child in n._children) Collect(child, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveChildInternal(Node child) => _children.Remove(child);

    internal List<Node> ChildList => _children;

    /// <summary>Some of the children were destroyed in this batch and are still in the list (see World.EndOfFrame).</summary>
    internal bool HasDestroyedChildren;

    internal void AttachChildInternal(Node child) => _children.Add(child);

    internal void SetParentInternal(Node? parent) => Parent = parent;

    public override string ToString() => $"Node({Path})";
}
