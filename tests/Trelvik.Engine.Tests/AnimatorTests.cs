/*
 * Checks which clip an Animator calls in each frame, using a recorded call list instead of real
 * animation. Animated builds a headless world with 0.1 s frames and two states that log their
 * names, and each test steps the host and compares the log. Order matters there: one Step is one
 * clip call at most, so the lists also count frames.
 */
namespace Trelvik.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Exceptions are rethrown, so a failing clip fails the test. A clip returns true to go on
    /// playing and false to end.
    /// </summary>
    static (HeadlessHost Host, Animator Anim, List<string> Calls) Animated()
    {
        var host = new HeadlessHost(0.1f);
        host.World.RethrowExceptions = true;
        var anim = host.World.CreateNode("a").AddComponent<Animator>();
        var calls = new List<string>();
        anim.AddState("idle", (_, _) => { calls.Add("idle"); return true; });
        // Plays for two frames, then ends.
        anim.AddState("hit", (_, t) => { calls.Add("hit"); return t < 0.15f; });
        anim.DefaultState = "idle";
        return (host, anim, calls);
    }

    [Fact]
    public void The_default_state_plays_from_the_start_and_a_finished_state_returns_to_it()
    {
        var (host, anim, calls) = Animated();
        host.Step();
        Assert.Equal("idle", anim.CurrentState);
        anim.Play("hit");
        host.Step(2);
        Assert.Equal("idle", anim.CurrentState);
        // The second hit call ended the state, so idle was already current, yet idle is first
        // called again in this next frame.
        host.Step();
        Assert.Equal(["idle", "hit", "hit", "idle"], calls);
    }

    [Fact]
    public void An_unknown_state_is_ignored_and_the_current_one_plays_on()
    {
        var (host, anim, calls) = Animated();
        host.Step();
        anim.Play("nowhere");
        host.Step();
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(["idle", "idle"], calls);
    }

    [Fact]
    public void A_state_added_again_while_it_plays_runs_its_new_clip()
    {
        var (host, anim, calls) = Animated();
        host.Step();
        anim.AddState("idle", (_, _) => { calls.Add("idle 2"); return true; });
        host.Step();
        Assert.Equal(["idle", "idle 2"], calls);
    }

    [Fact]
    public void Without_a_default_state_nothing_plays_until_a_state_is_started()
    {
        var (host, anim, calls) = Animated();
        anim.DefaultState = "";
        host.Step();
        Assert.Empty(calls);
        anim.Play("hit");
        // Two frames play hit; the third calls nothing, since the empty default leaves no state to
        // return to.
        host.Step(3);
        Assert.Equal("", anim.CurrentState);
        Assert.Equal(["hit", "hit"], calls);
    }
}
