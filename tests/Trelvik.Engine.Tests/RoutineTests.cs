/*
 * Checks when coroutines and delayed calls wake, by letting a small component write to a log and
 * comparing that log after a counted number of frames. Make builds the host and the Owner, a test
 * starts routines on the Owner, and host.Step moves time on by one frame length per step. Scaled
 * waits depend on TimeScale and real-time waits do not, so the tests pause by setting it to 0. The
 * expected step counts follow from the frame length given to Make.
 */
using System.Collections;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>Timed routines and delayed calls: game time, pause, order, owners.</summary>
public class RoutineTests
{
    sealed class Owner : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator Wait(string name, float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Log.Add(name);
        }

        public IEnumerator WaitReal(string name, float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Log.Add(name);
        }

        /// <summary>
        /// Starts a successor instead of looping, so the routine that ticked ends and the next wait
        /// belongs to a new one. Chain(3) logs three ticks and stops when left is 1.
        /// </summary>
        public IEnumerator Chain(int left)
        {
            yield return new WaitForSeconds(0.1f);
            Log.Add("tick");
            if (left > 1) StartCoroutine(Chain(left - 1));
        }

        public IEnumerator Outer()
        {
            Log.Add("outer start");
            // Yielding another enumerator holds this routine until the inner one has finished, so
            // "inner" is logged before "outer end".
            yield return Wait("inner", 0.2f);
            Log.Add("outer end");
        }

        public void Ping() => Log.Add("ping");
    }

    static (HeadlessHost Host, Owner Owner) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frame);
        host.World.RethrowExceptions = true;
        return (host, host.World.CreateNode("owner").AddComponent<Owner>());
    }

    [Fact]
    public void A_wait_ends_at_its_game_time_and_stands_still_while_paused()
    {
        var (host, o) = Make();
        o.StartCoroutine(o.Wait("a", 1f));
        host.Step(5);
        host.World.Time.TimeScale = 0;
        host.Step(50);
        Assert.Empty(o.Log);
        host.World.Time.TimeScale = 1;
        // 0.5 s passed before the pause and the 50 paused frames add nothing. Four more frames
        // make 0.9 s, and the next one completes the 1 s wait.
        host.Step(4);
        Assert.Empty(o.Log);
        host.Step();
        Assert.Equal(new[] { "a" }, o.Log);
    }

    [Fact]
    public void A_real_time_wait_runs_on_while_paused()
    {
        var (host, o) = Make();
        host.World.Time.TimeScale = 0;
        o.StartCoroutine(o.WaitReal("r", 0.5f));
        host.Step(5);
        Assert.Equal(new[] { "r" }, o.Log);
    }

    [Fact]
    public void Equal_wake_times_run_in_start_order_and_earlier_ones_first()
    {
        var (host, o) = Make();
        o.StartCoroutine(o.Wait("late", 0.3f));
        o.StartCoroutine(o.Wait("b", 0.2f));
        o.StartCoroutine(o.Wait("c", 0.2f));
        // One frame of 0.5 s passes all three wake times together, so the log order comes from the
        // scheduler and not from separate frames.
        host.FrameTime = 0.5f;
        host.Step();
        Assert.Equal(new[] { "b", "c", "late" }, o.Log);
    }

    [Fact]
    public void A_chain_of_one_step_routines_ticks_at_its_interval()
    {
        var (host, o) = Make(0.05f);
        o.StartCoroutine(o.Chain(3));
        host.Step(2);
        Assert.Single(o.Log);
        // Ticks fall on frames 2 and 4. If a restarted wait lost a frame, the second tick would
        // still be missing here.
        host.Step(2);
        Assert.Equal(2, o.Log.Count);
        host.Step(10);
        Assert.Equal(3, o.Log.Count);
    }

    [Fact]
    public void A_routine_dies_with_its_owners_deactivation_and_is_not_resumed()
    {
        var (host, o) = Make();
        o.StartCoroutine(o.Wait("a", 0.3f));
        host.Step();
        o.Node.SetActive(false);
        host.Step(5);
        o.Node.SetActive(true);
        // Only 0.1 s of the 0.3 s wait had run before deactivation. These five frames would finish
        // a wait that was merely suspended.
        host.Step(5);
        Assert.Empty(o.Log);
        var r = o.StartCoroutine(o.Wait("b", 0.3f));
        o.World.Destroy(o.Node);
        host.Step(3);
        Assert.Empty(o.Log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        var (host, o) = Make();
        o.Node.SetActive(false);
        // A handle comes back even though the start is refused, so callers can read IsRunning
        // without a null check.
        var r = o.StartCoroutine(o.Wait("a", 0));
        Assert.False(r.IsRunning);
        o.Node.SetActive(true);
        host.Step(3);
        Assert.Empty(o.Log);
    }

    [Fact]
    public void Stopping_a_routine_and_waiting_for_a_nested_one()
    {
        var (host, o) = Make();
        var r = o.StartCoroutine(o.Wait("stopped", 0.1f));
        o.StopCoroutine(r);
        o.StartCoroutine(o.Outer());
        host.Step();
        Assert.Equal(new[] { "outer start" }, o.Log);
        host.Step(3);
        Assert.Equal(new[] { "outer start", "inner", "outer end" }, o.Log);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_once_in_game_time_and_can_be_cancelled()
    {
        var (host, o) = Make();
        o.Invoke("Ping", 0.5f);
        o.Invoke("Ping", 0.2f);
        o.CancelInvoke("Ping");
        o.Invoke("Ping", 0.3f);
        host.World.Time.TimeScale = 0;
        host.Step(10);
        Assert.Empty(o.Log);
        host.World.Time.TimeScale = 1;
        // Both earlier calls were cancelled by the one name. A survivor would add a second ping at
        // 0.2 s, or at 0.5 s during the ten frames that follow.
        host.Step(3);
        Assert.Equal(new[] { "ping" }, o.Log);
        host.Step(10);
        Assert.Single(o.Log);
        Assert.Throws<MissingMethodException>(() => o.Invoke("NoSuchMethod", 1));
    }
}
