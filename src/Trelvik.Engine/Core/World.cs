using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// One running scene: its nodes, clock, timed routines, physics, camera, pointer, keyboard, UI, audio and the
/// platform's services (random generator, date, network, URL opener). Everything the game asks of the platform
/// it asks of its world, so two worlds in one process never share a sequence or a service.
/// <para>One frame, in this order (<see cref="Frame"/>):</para>
/// <list type="number">
/// <item>start the newly active components (those enabled during the previous frame);</item>
/// <item>fixed steps of 0.02 s of game time, as many as the game time owes (capped), each followed by contact detection;</item>
/// <item>pointer events (UI first; a press on UI does not reach the battlefield);</item>
/// <item>per-frame updates;</item>
/// <item>timed routines;</item>
/// <item>late updates;</item>
/// <item>drawing (the host's callback);</item>
/// <item>end-of-frame destruction.</item>
/// </list>
/// <para>At a game speed above 1 the frame runs that many slices of all but the drawing (<see cref="GameTime.Speed"/>).</para>
/// </summary>
public sealed class World
{
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startWalk = new();
    readonly UpdateList _updates = new(static c => ref c.UpdateSlot);
    readonly UpdateList _fixed = new(static c => ref c.FixedSlot);
    readonly UpdateList _late = new(static c => ref c.LateSlot);
    readonly List<Node> _destroyQueue = new();
    readonly List<(double at, Node node)> _delayedDestroys = new();
    readonly List<Exception> _exceptions = new();
    Node? _pointerPressed;
    Node? _pointerHover;

    /// <summary>A world whose generator starts from <paramref name="seed"/>.</summary>
    public World(int seed = GameRandom.DefaultSeed)
    {
        Random = new GameRandom(seed);
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Physics = new Physics2D(this);
        Camera = new Camera();
        Pointer = new Pointer();
        Keyboard = new Keyboard();
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
    }

    /// <summary>
    /// The world this thread is running; static helpers of the game reach the scene through it. One per thread, so
    /// worlds run side by side on two threads each see their own.
    /// </summary>
    public static World? Current
    {
        get => t_current;
        set => t_current = value;
    }

    [ThreadStatic] static World? t_current;

    /// <summary>The running world, or a clear failure when none is set.</summary>
    public static World Active => Current ?? throw new InvalidOperationException("No world is running.");

    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }

    /// <summary>The sprite renderers, lights and particle systems that are active and enabled, for drawing.</summary>
    public DrawnComponents Drawn { get; } = new();
    public Camera Camera { get; }
    public Pointer Pointer { get; }
    public Keyboard Keyboard { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    /// <summary>Preferences of this run; the host sets the store (file-backed or in memory).</summary>
    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();

    // The platform's services. Each defaults to one that leaves nothing outside the process and gives the same
    // run every time (tests and headless games); the window's host plugs in the machine's own.

    /// <summary>The world's random generator: every random draw of the game comes from here.</summary>
    public GameRandom Random { get; }

    /// <summary>The local date and time, for the daily advert gate (default: a fixed date).</summary>
    public IClock Clock { get; set; } = new ManualClock();


    /// <summary>Network reachability, for the advert service (default: offline).</summary>
    public INetwork Network { get; set; } = new FixedNetwork(false);

    /// <summary>Opens web addresses (default: opens nothing and remembers what it was asked).</summary>
    public IUrlOpener UrlOpener { get; set; } = new NoUrlOpener();

    /// <summary>Where the game copies a text the player asked for (a battle code).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Measures text for layout; the host plugs in its font, headless runs use an estimate.</summary>
    public ITextMeasure TextMeasure { get; set; } = EstimatedTextMeasure.Instance;

    /// <summary>Run-time options the game sets for the host (background running, frame rate, screen sleep).</summary>
    public ApplicationOptions Application { get; } = new();

    /// <summary>
    /// The game's own state of this world (its battle, its session's toasts and the like). The engine never reads
    /// it; the game reaches it from any of its components through their world, so nothing of it needs a static.
    /// </summary>
    public object? Game { get; set; }

    /// <summary>Asks the host to quit (the game's own quit button, or the window's close button).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>
    /// The program is quitting: every active and enabled component hears <see cref="Component.OnApplicationQuit"/>
    /// once (what it holds unsaved, it stores now). The host calls it after the last frame, however the run ends.
    /// </summary>
    public void NotifyQuitting()
    {
        var previous = Current;
        Current = this;
        try
        {
            foreach (var root in RootList.ToArray())
            foreach (var node in root.Descendants().Prepend(root).ToList())
            {
                if (!node.ActiveInHierarchy) continue;
                foreach (var c in node.ComponentList.ToArray())
                    if (c.EnabledCalled) Call(c, static x => x.OnApplicationQuit());
            }
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>The id of the node made last in this world.</summary>
    internal long LastNodeId;

    internal readonly List<Node> RootList = new();
    internal readonly TagRegistry Tags = new();

    public IReadOnlyList<Node> Roots => RootList;

    /// <summary>Failures caught from callbacks and routines, in order. Tests and the simulator read these.</summary>
    public IReadOnlyList<Exception> Exceptions => _exceptions;

    /// <summary>When true a failure in a callback is rethrown instead of logged (tests of the engine itself).</summary>
    public bool RethrowExceptions { get; set; }

    // ---------------------------------------------------------------- creation and destruction

    /// <summary>Creates an empty, active node (at the top level when no parent is given).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        if (parent is null) RootList.Add(n);
        else
        {
            n.SetParentInternal(parent);
            parent.AttachChildInternal(n);
        }
        Tags.Add(n);
        return n;
    }

    /// <summary>Creates an empty node at a world position.</summary>
    public Node CreateNode(string name, Vector3 position, Node? parent = null)
    {
        var n = CreateNode(name, parent);
        n.Position = position;
        return n;
    }

    /// <summary>Builds a fresh copy of a template named "name(Clone)", placed and then woken.</summary>
    public Node Instantiate(Template template, Vector3 position, float rotation = 0, Node? parent = null)
    {
        var root = BuildDetached(template);
        if (parent is not null) root.SetParent(parent, false);
        root.Position = position;
        root.Rotation = rotation;
        Place(root);
        return root;
    }

    /// <summary>Builds a copy under a parent keeping the template's local placement (for UI panels and the like).</summary>
    public Node Instantiate(Template template, Node? parent)
    {
        var root = BuildDetached(template);
        if (parent is not null) root.SetParent(parent, false);
        Place(root);
        return root;
    }

    Node BuildDetached(Template template)
    {
        _building++;
        Node root;
        try
        {
            root = template.Build(this);
        }
        finally
        {
            _building--;
        }
        root.Name = template.CloneName;
        root.Building = true;
        return root;
    }

    void Place(Node root)
    {
        root.Building = false;
        RefreshActivation(root);
    }

    int _building;

    /// <summary>True while a template builds its tree; components added meanwhile wake when it is placed.</summary>
    internal bool IsBuilding => _building > 0;

    /// <summary>Marks a node (and its subtree) for destruction at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(Node? node, float delay = 0)
    {
        if (node is null || node.IsDestroyed) return;
        if (delay > 0)
        {
            _delayedDestroys.Add((Time.Time + delay, node));
            return;
        }
        if (node.IsDestroying) return;
        node.IsDestroying = true;
        _destroyQueue.Add(node);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsRemoved) return;
        _componentRemovals.Add(component);
    }

    readonly List<Component> _componentRemovals = new();

    /// <summary>Destroys everything now (the host's shutdown and the test host's reset).</summary>
    public void Clear()
    {
        foreach (var r in RootList.ToArray()) Destroy(r);
        EndOfFrame();
        _delayedDestroys.Clear();
    }

    // ---------------------------------------------------------------- finding

    /// <summary>
    /// Finds an active node by name ("Canvas") or by a path ("背景/战场", "Canvas/物"): the first name anywhere in
    /// the scene, the rest as a path of children below it.
    /// </summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var root in RootList)
        {
            var hit = FindIn(root, first, rest);
            if (hit is not null) return hit;
        }
        return null;
    }

    static Node? FindIn(Node n, string first, string? rest)
    {
        if (!n.ActiveSelf || n.IsDestroyed || n.Building) return null;
        if (n.Name == first)
        {
            if (rest is null) return n;
            var t = n.Find(rest);
            if (t is not null && t.ActiveInHierarchy) return t;
        }
        foreach (var c in n.ChildList)
        {
            var hit = FindIn(c, first, rest);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first active node with the tag, in creation order.</summary>
    public Node? FindWithTag(string tag)
    {
        foreach (var n in Tags.Get(tag))
            if (n.ActiveInHierarchy) return n;
        return null;
    }

    /// <summary>Every active node with the tag, in creation order.</summary>
    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        foreach (var n in Tags.Get(tag))
            if (n.ActiveInHierarchy) list.Add(n);
        return list;
    }

    /// <summary>
    /// Every node with the tag, active or not, in creation order, without copying: a live view that follows nodes
    /// as they are created, retagged and destroyed (also for a tag that no node carries yet). Do not change the
    /// scene while walking it.
    /// </summary>
    public IReadOnlyList<Node> TaggedNodes(string tag) => Tags.View(tag);

    /// <summary>Every component of a type on active nodes, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in RootList) list.AddRange(r.GetComponentsInChildren<T>());
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in RootList)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- activation

    internal void RefreshActivation(Node node)
    {
        if (node.IsDestroyed) return;
        var active = node.ActiveInHierarchy;
        // Components of this node first, then the children: parents wake before children.
        using (var components = new Snapshot<Component>(node.ComponentList))
            foreach (var c in components.Items)
                RefreshComponent(c, active);
        if (!active) Routines.StopOwnedBy(node);
        using var children = new Snapshot<Node>(node.ChildList);
        foreach (var child in children.Items)
            RefreshActivation(child);
    }

    internal void RefreshComponent(Component c) => RefreshComponent(c, c.Node.ActiveInHierarchy);

    void RefreshComponent(Component c, bool nodeActive)
    {
        if (c.IsRemoved || IsBuilding) return;
        if (nodeActive && !c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
            if (c.IsRemoved || !c.Node.ActiveInHierarchy) return;
        }
        var shouldRun = nodeActive && c.Enabled;
        if (shouldRun && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Register(c);
            Call(c, static x => x.OnEnable());
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Unregister(c);
            Call(c, static x => x.OnDisable());
        }
    }

    void Register(Component c)
    {
        var t = CallbackTable.For(c.GetType());
        if (t.Update) _updates.Add(c);
        if (t.FixedUpdate) _fixed.Add(c);
        if (t.LateUpdate) _late.Add(c);
        if (c is Collider col) Physics.Register(col);
        if (c is Rigidbody2D body) Physics.Register(body);
        if (c is UiDropdown dropdown) Ui.Register(dropdown);
        Drawn.Add(c);
    }

    void Unregister(Component c)
    {
        _updates.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        if (c is Collider col) Physics.Unregister(col);
        if (c is Rigidbody2D body) Physics.Unregister(body);
        Drawn.Remove(c);
        if (c is UiDropdown dropdown) Ui.Unregister(dropdown);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Watches every frame from outside the game (the battle recorder): told when a frame begins, once its pointer
    /// and keys are taken, and when it has ended. It must not change the world.
    /// </summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The part of the frame's slice now running (between frames: the last one run).</summary>
    public FramePhase Phase { get; private set; }

    Action? _pointerPhase;

    /// <summary>
    /// Runs <paramref name="action"/> in the next frame in place of its pointer events (after the fixed steps, before
    /// the updates): a recorded battle that began on a button's click begins there again.
    /// </summary>
    public void ReplaceNextPointerPhase(Action action) => _pointerPhase = action;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds; <paramref name="draw"/> runs before destruction.</summary>
    public void Frame(float deltaTime, Action? draw = null)
    {
        var previous = Current;
        Current = this;
        InFrame = true;
        try
        {
            Observer?.FrameStarting(this);
            var dt = Math.Clamp(float.IsFinite(deltaTime) ? deltaTime : 0, 0, GameTime.MaxFrame);
            Time.FrameCount++;
            Time.UnscaledDeltaTime = dt;
            Time.UnscaledTime += dt;
            var steps = 0;
            var slowly = false;
            // Above speed 1 every slice after the first is a frame of its own in game time, with no new input and
            // no real time passing; the speed is read again after each, so a game that ends mid-frame stops there.
            for (Time.Slice = 0; ; Time.Slice++)
            {
                if (Time.Slice > 0)
                {
                    EndOfFrame();
                    Time.UnscaledDeltaTime = 0;
                }
                Time.DeltaTime = dt * Time.TimeScale;
                Time.Time += Time.DeltaTime;

                Phase = FramePhase.Steps;
                RunStarts();
                steps += RunFixedSteps();
                slowly |= Time.RunningSlowly;
                Observer?.PhaseEnded(this, FramePhase.Steps);
                if (Time.Slice == 0)
                {
                    Phase = FramePhase.Pointer;
                    Pointer.BeginFrame();
                    Keyboard.BeginFrame();
                    Observer?.InputTaken(this);
                    if (_pointerPhase is { } phase)
                    {
                        _pointerPhase = null;
                        phase();
                    }
                    else RunPointerEvents();
                    Observer?.PhaseEnded(this, FramePhase.Pointer);
                }
                else
                {
                    Pointer.BeginSlice();
                    Keyboard.BeginSlice();
                }
                Phase = FramePhase.Updates;
                _updates.Run(this, static c => c.Update());
                RunDelayedDestroys();
                Observer?.PhaseEnded(this, FramePhase.Updates);
                Phase = FramePhase.Routines;
                Routines.Tick();
                Observer?.PhaseEnded(this, FramePhase.Routines);
                Phase = FramePhase.LateUpdates;
                _late.Run(this, static c => c.LateUpdate());
                Observer?.PhaseEnded(this, FramePhase.LateUpdates);
                if (Time.Slice + 1 >= Time.Speed || Time.TimeScale == 0) break;
            }
            Time.StepsThisFrame = steps;
            Time.RunningSlowly = slowly;
            Audio.Tick();
            draw?.Invoke();
            EndOfFrame();
            Observer?.FrameEnded(this);
        }
        finally
        {
            InFrame = false;
            Current = previous ?? this;
        }
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startWalk.Clear();
        _startWalk.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startWalk)
        {
            c.StartQueued = false;
            if (c.IsRemoved || c.Started) continue;
            if (!c.EnabledCalled)
            {
                continue; // disabled before its first frame: it starts when it is enabled again
            }
            c.Started = true;
            Call(c, static x => x.Start());
        }
    }

    int RunFixedSteps()
    {
        Time.Accumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.Accumulator >= GameTime.FixedStep - 1e-7)
        {
            if (steps == GameTime.MaxStepsPerFrame)
            {
                Time.Accumulator = 0;
                break;
            }
            Time.Accumulator -= GameTime.FixedStep;
            steps++;
            Time.FixedStepCount++;
            _fixed.Run(this, static c => c.FixedUpdate());
            Physics.Step();
        }
        Time.RunningSlowly = steps == GameTime.MaxStepsPerFrame && Time.Accumulator == 0 && Time.DeltaTime > GameTime.FixedStep * GameTime.MaxStepsPerFrame;
        return steps;
    }

    void RunPointerEvents()
    {
        if (!Pointer.Connected) return;
        var overUi = Ui.ProcessPointer(Pointer);
        var hit = overUi ? null : Physics.PickScreen(Pointer.Position);
        var node = hit?.Node;
        if (node != _pointerHover)
        {
            var old = _pointerHover;
            _pointerHover = node;
            if (old.Exists()) SendPointer(old!, static c => c.OnPointerExit());
            if (node is not null) SendPointer(node, static c => c.OnPointerEnter());
        }
        if (Pointer.Pressed && !Pointer.PressStartedOnUi && node is not null)
        {
            _pointerPressed = node;
            SendPointer(node, static c => c.OnPointerDown());
        }
        if (Pointer.Released && _pointerPressed is not null)
        {
            var pressed = _pointerPressed;
            _pointerPressed = null;
            if (pressed.Exists()) SendPointer(pressed, static c => c.OnPointerUp());
        }
    }

    void SendPointer(Node node, Action<Component> call)
    {
        if (!node.ActiveInHierarchy) return;
        using var components = new Snapshot<Component>(node.ComponentList);
        foreach (var c in components.Items)
            if (c.EnabledCalled) Call(c, call);
    }

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (at, node) = _delayedDestroys[i];
            if (Time.Time + GameTime.WakeTolerance >= at)
            {
                Destroy(node);
                _delayedDestroys.RemoveAt(i--);
            }
        }
    }

    /// <summary>Runs the end-of-frame destruction now.</summary>
    internal void EndOfFrame()
    {
        foreach (var c in _componentRemovals)
        {
            if (c.IsRemoved || c.NodeOrNull is null) continue;
            Retire(c);
            c.Node.ComponentList.Remove(c);
        }
        _componentRemovals.Clear();

        // Destruction can destroy more (OnDestroy handlers); walk until the queue stays empty.
        var guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            using var batch = new Snapshot<Node>(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var n in batch.Items) DestroyNow(n);
            LetGoOfDestroyedChildren();
        }
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
    }

    void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        // Deactivate first: OnDisable runs for everything that was running, then OnDestroy, children first.
        var wasActive = node.ActiveInHierarchy;
        if (wasActive)
        {
            node.Building = true; // reads as inactive without touching the own flag
            RefreshActivation(node);
        }
        DestroyTree(node);
        if (node.Parent is null) RootList.Remove(node);
        else if (!node.Parent.IsDestroyed)
        {
            // Taken out of the parent's list once the batch is through: a crowd's clash destroys thousands of one
            // parent's children in a frame, and taking each out on its own walked the whole list every time.
            if (!node.Parent.HasDestroyedChildren)
            {
                node.Parent.HasDestroyedChildren = true;
                _parentsWithDestroyed.Add(node.Parent);
            }
        }
    }

    readonly List<Node> _parentsWithDestroyed = new();

    void LetGoOfDestroyedChildren()
    {
        foreach (var parent in _parentsWithDestroyed)
        {
            parent.HasDestroyedChildren = false;
            parent.ChildList.RemoveAll(static c => c.IsDestroyed);
        }
        _parentsWithDestroyed.Clear();
    }

    void DestroyTree(Node node)
    {
        using (var children = new Snapshot<Node>(node.ChildList))
            foreach (var child in children.Items)
                if (!child.IsDestroyed) DestroyTree(child); // one destroyed earlier in the batch is still listed
        using (var components = new Snapshot<Component>(node.ComponentList))
            foreach (var c in components.Items) Retire(c);
        Routines.StopOwnedBy(node);
        node.IsDestroying = true;
        node.IsDestroyed = true;
        // Destroyed first, so the tag's list drops it with the rest of the batch when it is next read.
        Tags.Remove(node, node.Tag);
        if (_pointerPressed == node) _pointerPressed = null;
        if (_pointerHover == node) _pointerHover = null;
    }

    // Stops a component for good: OnDisable if it was running, OnDestroy if it had woken.
    void Retire(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Unregister(c);
            Call(c, static x => x.OnDisable());
        }
        if (c.Awoken) Call(c, static x => x.OnDestroy());
        c.IsRemoved = true;
    }

    // ---------------------------------------------------------------- failures

    internal void Call(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }
    }

    /// <summary>A failure in a callback is logged and kept; the frame goes on.</summary>
    internal void ReportException(Exception e, Component? owner)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        _exceptions.Add(e);
        DebugLog.Error($"{owner?.GetType().Name ?? "routine"} on '{owner?.NodeOrNull?.Name}': {e.GetType().Name}: {e.Message}");
        if (RethrowExceptions) throw new CallbackException(owner, e);
    }
}

