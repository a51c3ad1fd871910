using System.Reflection;

namespace Trelvik.Engine;

/// <summary>
/// Components with a per-frame callback, in registration order. Removal leaves a hole that is compacted at the end
/// of the frame, so a walk never sees the list shift under it and thousands of soldiers cost no allocation.
/// </summary>
internal sealed class UpdateList
{
    public delegate ref int SlotOf(Component c);

    readonly SlotOf _slot;
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;

    public UpdateList(SlotOf slot) => _slot = slot;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref var slot = ref _slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls every component registered when the walk began that is still running and has started.</summary>
    public void Run(World world, Action<Component> call)
    {
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null || !c.Started || !c.EnabledCalled) continue;
            world.Call(c, call);
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            _slot(c) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class CallbackTable
{
    // Read without a lock: every soldier made asks, and worlds on many threads make soldiers at once.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackTable> s_tables = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }

    public static CallbackTable For(Type type) => s_tables.GetOrAdd(type, static t => new CallbackTable
    {
        Update = Overrides(t, nameof(Component.Update)),
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
    });

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
