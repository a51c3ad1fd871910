/*
 * Checks the order of work within a World frame, when nodes start and are destroyed, and how game
 * time turns into fixed steps. Most tests attach a Log, which records its callbacks by name, run
 * frames through a HeadlessHost or World.Frame, and compare the record. Counter does the same for
 * fixed steps alone. Tests that count steps first run or discount the frame in which a component
 * starts, or reset their counter between phases.
 */
using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>The frame order, starts, deferred destruction and the fixed-step clock.</summary>
public class FrameLoopTests
{
    /// <summary>
    /// Records each callback in call order. OnUpdate lets a test act from inside the update phase,
    /// and Prefix tells two logs apart.
    /// </summary>
    sealed class Log : Component
    {
        public readonly List<string> Calls = new();
        public Action<Log>? OnUpdate;
        public string Prefix = "";

        void Add(string s) => Calls.Add(Prefix + s);
        protected internal override void Start() => Add("start");
        protected internal override void FixedUpdate() => Add("fixed");
        protected internal override void OnContactEnter(Collider other) => Add("contact");
        protected internal override void OnPointerDown() => Add("pointer");
        protected internal override void Update()
        {
            Add("update");
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Add("late");
        protected internal override void OnDisable() => Add("disable");
        protected internal override void OnDestroy() => Add("destroy");

        public IEnumerator Tick()
        {
            while (true)
            {
                // Yields before it logs, so the stretch up to the first yield leaves no entry and
                // "routine" marks a resumed coroutine.
                yield return null;
                Add("routine");
            }
        }
    }

    [Fact]
    public void One_frame_runs_steps_contacts_pointer_updates_routines_late_updates_then_drawing()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        w.RethrowExceptions = true;
        var n = w.CreateNode("a");
        n.AddComponent<CircleCollider>();
        var log = n.AddComponent<Log>();
        // At 0.8 apart the two default circles overlap, which the expected "contact" entry needs.
        var other = w.CreateNode("b", new Vector3(0.8f, 0, 0));
        other.AddComponent<CircleCollider>();
        log.StartCoroutine(log.Tick());

        // The pointer is held down over node a, so the frame has a press to deliver to it.
        host.Pointer.Set(host.ToScreen(Vector3.Zero), true);
        // A frame of 0.02 s owes exactly one fixed step, hence a single "fixed". The draw callback
        // writes to the same list, which puts drawing in the order too.
        w.Frame(0.02f, () => log.Calls.Add("draw"));
        Assert.Equal(new[] { "start", "fixed", "contact", "pointer", "update", "routine", "late", "draw" }, log.Calls);
    }

    [Fact]
    public void A_node_created_during_a_frame_starts_in_the_next_frame()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        Log? child = null;
        var parent = w.CreateNode("parent").AddComponent<Log>();
        parent.OnUpdate = p =>
        {
            // Only the first update makes a child; later frames leave it alone.
            if (child is not null) return;
            child = w.CreateNode("child").AddComponent<Log>();
        };
        host.Step();
        Assert.NotNull(child);
        // Made during the update phase, the child gets not even the late update of that frame.
        Assert.Empty(child!.Calls);
        host.Step();
        Assert.Equal(new[] { "start", "fixed", "update", "late" }, child.Calls);
    }

    [Fact]
    public void A_destroyed_node_counts_until_the_end_of_the_frame_and_takes_its_subtree()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var parent = w.CreateNode("parent");
        var child = w.CreateNode("child", parent);
        var pl = parent.AddComponent<Log>();
        pl.Prefix = "p:";
        var cl = child.AddComponent<Log>();
        cl.Prefix = "c:";
        host.Step();
        var existedInDraw = false;
        pl.OnUpdate = _ => w.Destroy(parent);
        // The draw callback runs after the update that asked for destruction, so it sees whether
        // both nodes still exist and can still be found by path.
        w.Frame(0.02f, () => existedInDraw = parent.Exists() && child.Exists() && w.Find("parent/child") == child);
        Assert.True(existedInDraw);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.Null(w.Find("parent"));
        Assert.Contains("c:destroy", cl.Calls);
        Assert.Contains("p:destroy", pl.Calls);
        // Late updates still ran in the frame of the destruction; nothing after it.
        pl.Calls.Clear();
        host.Step();
        Assert.Empty(pl.Calls);
    }

    [Fact]
    public void Created_and_destroyed_in_one_frame_never_starts()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        Log? made = null;
        var spawner = w.CreateNode("s").AddComponent<Log>();
        spawner.OnUpdate = _ =>
        {
            if (made is not null) return;
            made = w.CreateNode("m").AddComponent<Log>();
            // Destruction is asked for before the node has seen a frame, so its start, due next
            // frame, must not come.
            w.Destroy(made.Node);
        };
        host.Step(3);
        Assert.False(made!.Node.Exists());
        Assert.DoesNotContain("start", made.Calls);
        Assert.DoesNotContain("update", made.Calls);
    }

    [Fact]
    public void A_delayed_destruction_waits_in_game_time()
    {
        var host = new HeadlessHost(0.1f);
        var w = host.World;
        var n = w.CreateNode("n");
        w.Destroy(n, 0.5f);
        w.Time.TimeScale = 0;
        // Two real seconds pass with game time stopped, and none of them count towards the 0.5 s
        // delay.
        host.Run(2f);
        Assert.True(n.Exists());
        w.Time.TimeScale = 1;
        // Four frames bring game time to 0.4 s, short of the delay; two more bring it to 0.6 s.
        // Stopping a frame either side of 0.5 avoids depending on float rounding.
        host.Step(4);
        Assert.True(n.Exists());
        host.Step(2);
        Assert.False(n.Exists());
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_a_second_start()
    {
        var host = new HeadlessHost(0.02f);
        var n = host.World.CreateNode("n");
        var log = n.AddComponent<Log>();
        host.Step();
        n.SetActive(false);
        host.Step();
        n.SetActive(true);
        host.Step();
        // The inactive frame adds nothing after "disable", and the third frame goes straight to
        // "fixed" with no second "start".
        Assert.Equal(new[] { "start", "fixed", "update", "late", "disable", "fixed", "update", "late" }, log.Calls);
    }

    /// <summary>
    /// A step is 0.02 s. Ten frames of 0.05 s make 0.5 s, so 25 steps. A 5 s frame counts as 1/3 s,
    /// which holds 16 whole steps. At scale 3 a 1 s frame becomes 1 s of game time, or 50 steps, of
    /// which 17 run.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]      // one step a frame
    [InlineData(0.05f, 1f, 10, 25)]      // 2.5 a frame: the remainder carries over
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]       // paused
    [InlineData(5f, 1f, 1, 16)]          // a frame counts as 1/3 s at most
    [InlineData(1f, 3f, 1, 17)]          // a backlog beyond the cap is dropped
    public void Fixed_steps_follow_game_time(float frame, float scale, int frames, int expectedSteps)
    {
        var host = new HeadlessHost(frame);
        host.World.Time.TimeScale = scale;
        var steps = 0;
        var n = host.World.CreateNode("n");
        n.AddComponent(new Counter(() => steps++));
        // Gets the start over with, so the counted frames hold only the steps their own time owes.
        host.World.Frame(0); // the start frame, owing no step
        steps = 0;
        host.Step(frames);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_dropped_backlog_is_reported_and_not_caught_up_later()
    {
        var host = new HeadlessHost(1f);
        var w = host.World;
        var steps = 0;
        w.CreateNode("n").AddComponent(new Counter(() => steps++));
        w.Time.TimeScale = 3;
        host.Step();
        Assert.True(w.Time.RunningSlowly);
        // The 1 s frame, cut to 1/3 s and tripled, owes about 50 steps and stops at the cap.
        Assert.Equal(GameTime.MaxStepsPerFrame, w.Time.StepsThisFrame);
        w.Time.TimeScale = 1;
        host.FrameTime = 0.02f;
        steps = 0;
        host.Step();
        // A kept backlog would run more than the one step that 0.02 s owes.
        Assert.Equal(1, steps);
        Assert.False(w.Time.RunningSlowly);
    }

    sealed class Counter(Action onStep) : Component
    {
        protected internal override void FixedUpdate() => onStep();
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        var host = new HeadlessHost(0.1f);
        var t = host.World.Time;
        t.TimeScale = 0;
        host.Step(5);
        Assert.Equal(0, t.Time);
        Assert.Equal(0, t.DeltaTime);
        // Five frames of 0.1 s add up in real time although the scale is 0.
        Assert.Equal(0.5, t.UnscaledTime, 4);
        // A negative or NaN scale is stored as 0, so game time cannot run backwards or turn into
        // NaN.
        t.TimeScale = -2;
        Assert.Equal(0, t.TimeScale);
        t.TimeScale = float.NaN;
        Assert.Equal(0, t.TimeScale);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessHost(0.02f);
        var w = host.World;
        var bad = w.CreateNode("bad").AddComponent<Log>();
        bad.OnUpdate = _ => throw new InvalidOperationException("broken");
        var good = w.CreateNode("good").AddComponent<Log>();
        // RethrowExceptions is left unset here, so the world catches the exception and Step
        // returns normally.
        host.Step();
        Assert.Contains("late", good.Calls);
        // The component that threw still gets its late update in the same frame.
        Assert.Contains("late", bad.Calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(w.Exceptions));
    }
}
