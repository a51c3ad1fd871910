using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// 2D physics of a world: contact detection after every fixed step, ray casts, overlap queries and pointer picks.
/// Contact enter is reported once, to both sides, in the step in which two colliders start to overlap, for layer
/// pairs that collide. A uniform grid (<see cref="BroadphaseGrid"/>) keeps detection near linear in the number of
/// bodies and lets the queries (<see cref="PhysicsQueries"/>) look only near their probe; <see cref="ContactTracker"/>
/// remembers which pairs touch from step to step, and <see cref="BoxBounce"/> pushes bodies out of boxes.
/// </summary>
public sealed class Physics2D
{
    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody2D> _bodies = new();
    readonly uint[] _layerMatrix = new uint[32];
    readonly BroadphaseGrid _grid = new();
    readonly ContactTracker _contacts = new();
    readonly PhysicsQueries _queries;
    int _nextId;
    long _pairStep;

    internal Physics2D(World world)
    {
        _world = world;
        for (var i = 0; i < 32; i++) _layerMatrix[i] = uint.MaxValue;
        _queries = new PhysicsQueries(this, _colliders, _grid);
    }

    /// <summary>The queries, for the tests that compare their two ways of answering.</summary>
    internal PhysicsQueries Queries => _queries;

    /// <summary>The contact bookkeeping, for the tests that compare reusing still pairs with testing every pair.</summary>
    internal ContactTracker Contacts => _contacts;

    /// <summary>
    /// Whether the queries look only near their probe through the broadphase grid (the default) or walk every
    /// collider. Both give the same answers in the same order; the walk is slower. For tests and benchmarks that
    /// compare the two.
    /// </summary>
    public bool QueriesReadGrid
    {
        get => _queries.UseGrid;
        set => _queries.UseGrid = value;
    }

    /// <summary>Grid cell size in world units; about twice a soldier's diameter works well.</summary>
    public float CellSize { get; set; } = 0.5f;

    public int ColliderCount => _colliders.Count;

    /// <summary>World units per second squared, scaled by each body's <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Contacts between the two layers are detected (true) or ignored (false). Every pair collides by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        // Pairs kept apart until now were never tested: no collider's last walk may stand in for this step's.
        _pairStep++;
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    internal void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        c.PhysicsId = _nextId++;
        IndexedList.Add(_colliders, c, static x => ref x.PhysicsIndex);
        for (var n = c.NodeOrNull; n is not null; n = n.Parent) n.CollidersBelow++;
        _queries.Added(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.PhysicsIndex < 0) return;
        IndexedList.Remove(_colliders, c, static x => ref x.PhysicsIndex);
        for (var n = c.NodeOrNull; n is not null; n = n.Parent) n.CollidersBelow--;
    }

    /// <summary>A node carrying colliders (on itself or below) moved, turned, was scaled or changed parent.</summary>
    internal void Moved() => _queries.Moved();

    internal void Register(Rigidbody2D b) => IndexedList.Add(_bodies, b, static x => ref x.BodyIndex);

    internal void Unregister(Rigidbody2D b) => IndexedList.Remove(_bodies, b, static x => ref x.BodyIndex);

    /// <summary>Moves the rigid bodies by one fixed step, then detects overlaps and reports the ones that began.</summary>
    internal void Step()
    {
        if (_bodies.Count > 0) MoveBodies();
        _contacts.BeginStep();
        // Fewer than two colliders lay no grid, and keep nothing of an older one.
        _grid.Build(_colliders, CellSize, ++_pairStep);
        _grid.WalkPairs(_layerMatrix, _contacts);
        _queries.GridLaid();
        var enters = _contacts.Enters;
        if (enters.Count == 0) return;
        foreach (var (a, b) in enters)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    void MoveBodies()
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(GameTime.FixedStep, Gravity, this);
    }

    /// <summary>Pushes a circle body out of every box collider of another node that its layer collides with.</summary>
    internal void Bounce(Rigidbody2D body, CircleCollider circle)
    {
        var layer = body.Node.Layer;
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not BoxCollider box) continue;
            var boxNode = box.NodeOrNull;
            if (boxNode is null || boxNode == body.NodeOrNull) continue;
            if ((_layerMatrix[layer] & (1u << boxNode.Layer)) == 0) continue;
            // The circle again for every box: the push out of one moves it before the next.
            if (BoxBounce.PushOut(circle.GetWorldShape(), box.GetWorldShape(), out var normal, out var depth))
                body.Resolve(normal, depth);
        }
    }

    void Deliver(Collider self, Collider other)
    {
        var node = self.NodeOrNull;
        if (node is null || self.IsRemoved || !node.ActiveInHierarchy) return;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnabledCalled) continue;
            // Called directly rather than through a closure: thousands of contacts a second must not allocate.
            try
            {
                c.OnContactEnter(other);
            }
            catch (Exception e)
            {
                _world.ReportException(e, c);
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest collider on the masked layers that the ray enters within <paramref name="maxDistance"/>;
    /// a collider containing the ray's origin is not hit. Of colliders entered at the same distance, the one
    /// earlier in the physics' collider list wins.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out RaycastHit hit)
        => _queries.Raycast(origin, direction, maxDistance, layerMask, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        => Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), maxDistance, layerMask, out hit);

    /// <summary>
    /// Every collider on the masked layers overlapping the circle, into the caller's buffer in the order of the
    /// collider list (the first ones when the buffer is too small); returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, Collider[] results)
        => _queries.OverlapCircle(center, radius, layerMask, results);

    /// <summary>Every collider on the masked layers overlapping the circle, in the order of the collider list.</summary>
    public List<Collider> OverlapCircleAll(Vector2 center, float radius, int layerMask = Layers.All)
        => _queries.OverlapCircleAll(center, radius, layerMask);

    /// <summary>
    /// The collider under a world point: highest <see cref="Collider.PickPriority"/>, then nearest the camera
    /// (smallest z), then the most recently enabled.
    /// </summary>
    public Collider? PickWorld(Vector2 point, int layerMask = Layers.All) => _queries.PickWorld(point, layerMask);

    /// <summary>The collider under a point of the virtual screen, through the main camera.</summary>
    public Collider? PickScreen(Vector2 screenPoint, int layerMask = Layers.All)
    {
        var w = _world.Camera.ScreenToWorld(new Vector3(screenPoint, 0));
        return PickWorld(new Vector2(w.X, w.Y), layerMask);
    }
}
