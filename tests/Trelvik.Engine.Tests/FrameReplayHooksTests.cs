/*
 * Runs bare World instances without a host and checks the hooks a replay relies on. Log writes the
 * frame count into its words, so one list comparison covers both the order of the notices and the
 * moment the count rises. The other tests hand the world a pointer frame or a pointer phase, run
 * two frames, and check that only the first was affected; the last copies clock and generator
 * state between two worlds.
 */
using System.Numerics;

namespace Trelvik.Engine.Tests;

/// <summary>
/// What a recorded battle needs of the engine: an observer told of every frame in order, a frame's pointer given
/// whole in place of the device, a pointer phase replaced once, and a clock and generator put back to the bit.
/// </summary>
public class FrameReplayHooksTests
{
    sealed class Log : IFrameObserver
    {
        public readonly List<string> Calls = new();
        public void FrameStarting(World w) => Calls.Add($"start {w.Time.FrameCount}");
        public void InputTaken(World w) => Calls.Add($"input {w.Time.FrameCount} {w.Pointer.Pressed}");
        public void FrameEnded(World w) => Calls.Add($"end {w.Time.FrameCount}");
    }

    [Fact]
    public void The_observer_hears_each_frame_begin_take_its_input_and_end_once_whatever_the_speed()
    {
        var world = new World();
        var log = new Log();
        world.Observer = log;
        // At speed 3 a frame holds several slices of game time, yet the list below has only one
        // start, input and end per frame.
        world.Time.Speed = 3;
        world.Pointer.Set(new Vector2(5, 5), true);
        world.Frame(0.1f);
        world.Frame(0.1f);
        // The count rises between start and input, hence "start 0" then "input 1". The pointer
        // stays held through both frames, so Pressed is true only in the first.
        Assert.Equal(["start 0", "input 1 True", "end 1", "start 1", "input 2 False", "end 2"], log.Calls);
    }

    [Fact]
    public void A_given_frame_replaces_the_device_for_that_frame_only()
    {
        var world = new World();
        world.Pointer.Set(new Vector2(1, 1), false);
        world.Pointer.GiveNextFrame(new Vector2(40, 50), held: true, pressed: true, released: false, wheel: 2);
        world.Frame(0.02f);
        Assert.Equal((new Vector2(40, 50), true, true, 2f), (world.Pointer.Position, world.Pointer.Held, world.Pointer.Pressed, world.Pointer.Wheel));
        world.Frame(0.02f);
        Assert.Equal(new Vector2(1, 1), world.Pointer.Position);
        Assert.False(world.Pointer.Pressed);
    }

    [Fact]
    public void A_replaced_pointer_phase_runs_once_in_place_of_the_pointer_events()
    {
        var world = new World();
        var ran = new List<long>();
        world.ReplaceNextPointerPhase(() => ran.Add(world.Time.FrameCount));
        world.Frame(0.02f);
        world.Frame(0.02f);
        Assert.Equal([1L], ran);
    }

    [Fact]
    public void The_clock_and_the_generator_come_back_to_the_bit()
    {
        var a = new World(7);
        a.Time.Speed = 2;
        for (var i = 0; i < 13; i++) a.Frame(0.0173f);
        _ = a.Random.Range(0, 1000);
        var clock = a.Time.Capture();
        var state = a.Random.State;

        // A different seed and no Speed setting here, so agreement after one more frame can come
        // only from the restored clock and generator state.
        var b = new World(99);
        b.Time.Restore(clock);
        b.Random.State = state;
        Assert.Equal(clock, b.Time.Capture());
        a.Frame(0.0191f);
        b.Frame(0.0191f);
        Assert.Equal(a.Time.Capture(), b.Time.Capture());
        Assert.Equal(a.Random.Range(0, 1 << 30), b.Random.Range(0, 1 << 30));
    }
}
