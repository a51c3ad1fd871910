/*
 * Checks how Time.Speed divides a frame into slices of game time and what each slice does to
 * updates, fixed steps, routines and input. Make builds a host with one Probe, runs a start frame
 * of zero length, clears the counts and only then sets the speed. The tests step the host and
 * compare Probe's counters and wake times with the game time owed. Pausing goes through TimeScale
 * and leaves Speed as it was.
 */
using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>The game speed: slices of game time per frame, apart from the pause.</summary>
public class GameSpeedTests
{
    sealed class Probe : Component
    {
        public int Steps, Updates, KeyFrames, PressFrames;
        public readonly List<double> Wakes = new();
        public Action<Probe>? OnUpdate;

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update()
        {
            Updates++;
            if (World.Keyboard.Pressed(Key.Space)) KeyFrames++;
            if (World.Pointer.Pressed) PressFrames++;
            OnUpdate?.Invoke(this);
        }

        /// <summary>
        /// Never finishes by itself. It notes the game time at each wake, so runs at different
        /// speeds can be compared wake by wake.
        /// </summary>
        public IEnumerator Every(float seconds)
        {
            while (true)
            {
                yield return new WaitForSeconds(seconds);
                Wakes.Add(World.Time.Time);
            }
        }
    }

    static (HeadlessHost Host, Probe Probe) Make(float frame, int speed)
    {
        var host = new HeadlessHost(frame);
        host.World.RethrowExceptions = true;
        var probe = host.World.CreateNode("p").AddComponent<Probe>();
        host.World.Frame(0); // the start frame, owing nothing
        probe.Steps = probe.Updates = 0;
        host.World.Time.Speed = speed;
        return (host, probe);
    }

    /// <summary>
    /// The expected steps are frame × speed × frames ÷ 0.02. For example, 1/60 s at ×3 over 600
    /// frames is 30 s of game time, which makes 1500 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1, 600, 500)]
    [InlineData(1f / 60, 2, 600, 1000)]
    [InlineData(1f / 60, 3, 600, 1500)]   // ×3 at 60 frames a second: 2.5 steps a frame, none dropped
    [InlineData(1f / 3, 3, 10, 500)]      // the longest frame at ×3: 50 steps in it, none dropped
    [InlineData(1f / 20, 3, 60, 450)]
    public void Each_frame_runs_speed_times_its_game_time_and_every_fixed_step_it_owes(float frame, int speed, int frames, int steps)
    {
        var (host, probe) = Make(frame, speed);
        var slowly = false;
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            // Gathered over the whole run, so a single slow frame fails the test even if later
            // ones recover.
            slowly |= host.World.Time.RunningSlowly;
        }
        Assert.Equal(steps, probe.Steps);
        Assert.False(slowly);
        // Update runs once per slice, so its count grows with the speed, while UnscaledTime below
        // does not.
        Assert.Equal(frames * speed, probe.Updates);
        Assert.Equal(frames * frame * speed, host.World.Time.Time, 3);
        Assert.Equal(frames * frame, host.World.Time.UnscaledTime, 3);
    }

    [Fact]
    public void Timed_routines_wake_at_the_same_game_times_at_every_speed()
    {
        List<double> WakesAt(int speed)
        {
            var (host, probe) = Make(1f / 60, speed);
            probe.StartCoroutine(probe.Every(0.033f));
            probe.StartCoroutine(probe.Every(0.7f));
            // Fewer frames at higher speeds keep the game time equal: 1800, 900 or 600 frames of
            // 1/60 s all come to 30 s.
            host.Step(1800 / speed);
            return probe.Wakes;
        }
        var normal = WakesAt(1);
        // A wait of 0.033 s is just under two slices of 1/60 s, so about 900 wakes fit in 30 s.
        // The lists are then compared without tolerance.
        Assert.True(normal.Count > 800);
        Assert.Equal(normal, WakesAt(2));
        Assert.Equal(normal, WakesAt(3));
    }

    [Fact]
    public void A_key_or_a_press_counts_in_one_slice_only()
    {
        var (host, probe) = Make(1f / 60, 3);
        host.PressKey(Key.Space);
        host.PressAt(new Vector2(300, 300));
        Assert.Equal(1, probe.KeyFrames);
        Assert.Equal(1, probe.PressFrames);
        // Six updates are two frames of three slices, yet the key and the press were each seen in
        // a single slice.
        Assert.Equal(6, probe.Updates);
    }

    [Fact]
    public void The_pause_stops_every_speed_and_resuming_keeps_the_speed()
    {
        var (host, probe) = Make(1f / 60, 3);
        host.Step(60);
        Assert.Equal(3, host.World.Time.Time, 3);
        host.World.Time.TimeScale = 0;
        probe.Updates = 0;
        host.Step(60);
        Assert.Equal(3, host.World.Time.Time, 3);
        Assert.Equal(60, probe.Updates); // one slice a frame while paused: the panels still answer
        Assert.Equal(3, host.World.Time.Speed);
        host.World.Time.TimeScale = 1;
        host.Step(60);
        Assert.Equal(6, host.World.Time.Time, 3);
    }

    [Fact]
    public void A_speed_dropped_during_a_frame_ends_the_frame_after_that_slice()
    {
        var (host, probe) = Make(1f / 60, 3);
        // The drop happens in the first slice, so the two slices still to come are cancelled and
        // the clock gains only 1/60 s.
        probe.OnUpdate = p => p.World.Time.Speed = 1;
        host.Step();
        Assert.Equal(1, probe.Updates);
        Assert.Equal(1 / 60.0, host.World.Time.Time, 5);
    }

    [Fact]
    public void A_node_destroyed_in_one_slice_is_gone_in_the_next()
    {
        var (host, probe) = Make(1f / 60, 3);
        var doomed = host.World.CreateNode("doomed");
        var seenAfter = 0;
        probe.OnUpdate = p =>
        {
            // Destroys in slice 0 and looks again in the later slices of the same frame; the
            // removal must not wait for the end of the frame.
            if (p.World.Time.Slice == 0) p.World.Destroy(doomed);
            else if (doomed.Exists()) seenAfter++;
        };
        host.Step();
        Assert.False(doomed.Exists());
        Assert.Equal(0, seenAfter);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(3, 3)]
    [InlineData(GameTime.MaxSpeed + 1, GameTime.MaxSpeed)]
    public void The_speed_is_held_to_its_range(int set, int expected)
    {
        var t = new GameTime { Speed = set };
        Assert.Equal(expected, t.Speed);
    }
}
