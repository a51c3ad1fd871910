using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

public sealed class FramePacerTests
{
    /// <summary>
    /// A window on a clock of its own: a frame's work, a show and a wait take the time they are given, and every call
    /// is written down (H hand over, S show, W wait, I input).
    /// </summary>
    sealed class FakeDisplay : IFrameDisplay
    {
        public double Now { get; set; }
        public double ShowTakes { get; set; }
        public readonly List<string> Calls = new();

        public void HandOver() => Calls.Add("H");

        public void Show()
        {
            Calls.Add("S");
            Now += ShowTakes;
        }

        public void Wait(double seconds)
        {
            Calls.Add("W");
            Now += seconds;
        }

        public void TakeInput() => Calls.Add("I");

        public string Take()
        {
            var s = string.Join("", Calls);
            Calls.Clear();
            return s;
        }
    }

    // One frame as the window runs it: the steps, then the drawing into the window, then its end.
    static void Frame(FramePacer pacer, FakeDisplay display, double work)
    {
        display.Now += work / 2;
        pacer.BeforeDrawing();
        display.Now += work / 2;
        pacer.EndFrame();
    }

    [Fact]
    public void Frames_as_fast_as_they_come_are_shown_after_the_next_frames_steps_except_the_first()
    {
        var display = new FakeDisplay();
        var pacer = new FramePacer(display, 0, overlap: true);
        Frame(pacer, display, 0.010);
        // The first is shown at once: a start is timed to what it shows.
        Assert.Equal("HSI", display.Take());
        Frame(pacer, display, 0.010);
        Assert.Equal("HI", display.Take());
        Assert.True(pacer.Pending);
        Frame(pacer, display, 0.010);
        Assert.Equal("SHI", display.Take());
        Assert.Equal(1, pacer.ShownLate);
        pacer.Finish();
        Assert.Equal("S", display.Take());
        Assert.False(pacer.Pending);
        pacer.Finish();
        Assert.Equal("", display.Take());
    }

    [Fact]
    public void Without_overlap_every_frame_is_shown_at_once()
    {
        var display = new FakeDisplay();
        var pacer = new FramePacer(display, 0, overlap: false);
        for (var i = 0; i < 3; i++) Frame(pacer, display, 0.010);
        Assert.Equal("HSIHSIHSI", display.Take());
        Assert.Equal(0, pacer.ShownLate);
    }

    [Fact]
    public void A_kept_frame_rate_shows_each_frame_at_once_and_waits_out_the_rest_while_there_is_time()
    {
        var display = new FakeDisplay { ShowTakes = 0.002 };
        var pacer = new FramePacer(display, 60, overlap: true);
        Frame(pacer, display, 0.005);
        Assert.Equal("HSI", display.Take());
        Assert.Equal(0, pacer.FrameSeconds);
        for (var i = 0; i < 3; i++)
        {
            Frame(pacer, display, 0.005);
            Assert.Equal("HSWI", display.Take());
            Assert.Equal(1 / 60.0, pacer.FrameSeconds, 6);
        }
        Assert.Equal(0, pacer.ShownLate);
        Assert.Equal(4 * 0.002, pacer.ShowingSeconds, 9);
    }

    [Fact]
    public void A_frame_that_showing_at_once_would_make_late_is_shown_after_the_next_steps_until_there_is_time_again()
    {
        var display = new FakeDisplay { ShowTakes = 0.006 };
        var pacer = new FramePacer(display, 60, overlap: true);
        Frame(pacer, display, 0.012);
        Assert.Equal("HSI", display.Take());
        // Shown at once, the show was seen to take 6 ms: 12 + 6 ms is over a frame's 16.7. The frame rate is kept all the same.
        Frame(pacer, display, 0.012);
        Assert.Equal("HWI", display.Take());
        Assert.Equal(1 / 60.0, pacer.FrameSeconds, 6);
        Frame(pacer, display, 0.012);
        Assert.Equal("SHI", display.Take());
        Assert.Equal(1, pacer.ShownLate);
        // A lighter battle: 4 ms of work leaves time to show at once (the wait for the frame before is not work).
        Frame(pacer, display, 0.004);
        Assert.Equal("SHSWI", display.Take());
        Frame(pacer, display, 0.004);
        Assert.Equal("HSWI", display.Take());
        Assert.Equal(1 / 60.0, pacer.FrameSeconds, 6);
    }

    [Fact]
    public void Frames_longer_than_the_frame_rate_allows_are_not_waited_for_and_say_how_long_they_took()
    {
        var display = new FakeDisplay();
        var pacer = new FramePacer(display, 60, overlap: true);
        Frame(pacer, display, 0.030);
        Frame(pacer, display, 0.030);
        Assert.Equal("HSIHI", display.Take());
        Assert.Equal(0.030, pacer.FrameSeconds, 6);
    }
}
