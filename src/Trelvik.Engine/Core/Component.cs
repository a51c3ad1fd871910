using System.Collections;
using System.Reflection;

namespace Trelvik.Engine;

/// <summary>
/// Base of every game component. The engine calls, in this order of a component's life:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its node is first active in the hierarchy;</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the beginning of the frame after it was first enabled, before its first update;</item>
/// <item>per frame: <see cref="FixedUpdate"/> for each fixed step (each step followed by contact detection and
///   <see cref="OnContactEnter"/>), then pointer callbacks, then <see cref="Update"/>, then timed routines,
///   then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when its node leaves the active hierarchy or it is disabled;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which its node was destroyed (if it had woken).</item>
/// </list>
/// When the program quits (its window closed, a signal), <see cref="OnApplicationQuit"/> runs once on every component
/// that is active and enabled at that moment, before the preferences are saved for the last time.
/// Timed routines of a component end when its node is deactivated or destroyed and are not resumed.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    internal Node? NodeOrNull;
    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsRemoved;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    // Where it stands in its world's list of drawn components (−1: not listed).
    internal int DrawnIndex = -1;

    /// <summary>The node this component lives on.</summary>
    public Node Node => NodeOrNull ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    public World World => Node.World;

    /// <summary>Game clock of the component's world.</summary>
    public GameTime Time => Node.World.Time;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (NodeOrNull is not null) NodeOrNull.World.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledCalled;

    public string Name => Node.Name;

    // ---------------------------------------------------------------- callbacks

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnContactEnter(Collider other) { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerUp() { }
    protected internal virtual void OnPointerEnter() { }
    protected internal virtual void OnPointerExit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // ---------------------------------------------------------------- conveniences

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Node.World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Node.World.Routines.StopAll(this);

    /// <summary>Calls a parameterless method of this component by name after a delay in game time.</summary>
    public Routine Invoke(string methodName, float delay)
    {
        var method = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        var r = Node.World.Routines.Start(this, Delayed(method, delay));
        r.InvokeName = methodName;
        return r;
    }

    /// <summary>Cancels every pending delayed call by name of this component.</summary>
    public void CancelInvoke(string? methodName = null) => Node.World.Routines.StopInvokes(this, methodName);

    IEnumerator Delayed(MethodInfo method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method.Invoke(this, null);
    }

    static MethodInfo? FindMethod(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }

    public override string ToString() => $"{GetType().Name}@{NodeOrNull?.Name}";
}
