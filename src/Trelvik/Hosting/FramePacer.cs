namespace Trelvik.Hosting;

/// <summary>What the window does to show frames, for <see cref="FramePacer"/>.</summary>
internal interface IFrameDisplay
{
    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>Hands the frame's drawing over to be drawn; returns at once, the drawing goes on meanwhile.</summary>
    void HandOver();

    /// <summary>Shows the frame handed over last, once it is drawn (waits for that).</summary>
    void Show();

    /// <summary>Waits about <paramref name="seconds"/>.</summary>
    void Wait(double seconds);

    /// <summary>Reads what the devices did since the last time.</summary>
    void TakeInput();
}

/// <summary>
/// When the window shows each frame and how long a frame takes: a frame is handed over once drawn and, with a frame
/// rate to keep and time to spare, shown at once, the rest of the frame waited out and the devices read, as every
/// window loop does. A frame that would be late that way (or every frame, when frames come as fast as they can) is
/// shown only after the next frame's game steps have run: on a machine that draws on its processor, the drawing of
/// one frame and the steps of the next then run side by side instead of one after the other.
/// </summary>
internal sealed class FramePacer
{
    // How much each new measure of a show weighs against the ones before.
    const double Learning = 0.25;

    readonly IFrameDisplay _display;
    readonly double _period;
    readonly bool _overlap;
    double _frameStart = double.NaN;
    bool _pending;
    bool _shownAny;
    // Seconds of this frame spent showing the frame before (waiting for its drawing, which is not this frame's work).
    double _shownBefore;
    double _showCost;

    /// <param name="display">The window.</param>
    /// <param name="framesPerSecond">The frame rate to keep; 0 for frames as fast as they come.</param>
    /// <param name="overlap">False where the drawing cannot go on while the game steps (then every frame is shown at once).</param>
    public FramePacer(IFrameDisplay display, int framesPerSecond, bool overlap)
    {
        _display = display;
        _period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        _overlap = overlap;
    }

    /// <summary>Seconds from the end of the frame before the last to the end of the last (0 before two have ended).</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>Seconds spent so far waiting for frames to be drawn and shown.</summary>
    public double ShowingSeconds { get; private set; }

    /// <summary>Frames shown only after the next frame's steps, so far.</summary>
    public int ShownLate { get; private set; }

    /// <summary>True while a frame is handed over and not yet shown.</summary>
    public bool Pending => _pending;

    /// <summary>Before anything is drawn into the window: the frame handed over last is shown first.</summary>
    public void BeforeDrawing()
    {
        if (!_pending) return;
        _shownBefore += ShowPending();
        ShownLate++;
    }

    /// <summary>
    /// After a frame is drawn (<see cref="BeforeDrawing"/> came before the drawing): hands it over, shows it now or
    /// keeps it for later, keeps the frame rate and reads the devices.
    /// </summary>
    public void EndFrame()
    {
        _display.HandOver();
        _pending = true;
        var now = _display.Now;
        var spent = double.IsNaN(_frameStart) ? 0 : now - _frameStart - _shownBefore;
        _shownBefore = 0;
        // Late: the frame's own work and a show at once would take more than a frame may. The first frame is always
        // shown at once: a start is timed to what it shows.
        var late = _period == 0 || spent + _showCost > _period;
        if (!_shownAny || !_overlap || !late)
        {
            var before = now;
            ShowPending();
            now = _display.Now;
            // Only a show made at once says what one costs: one after the steps has been drawing meanwhile.
            if (_period > 0) _showCost = _shownAny ? _showCost + Learning * (now - before - _showCost) : now - before;
            _shownAny = true;
        }
        if (_period > 0 && !double.IsNaN(_frameStart))
        {
            var wait = _frameStart + _period - now;
            if (wait > 0)
            {
                _display.Wait(wait);
                now = _display.Now;
            }
        }
        _display.TakeInput();
        FrameSeconds = double.IsNaN(_frameStart) ? 0 : (float)(now - _frameStart);
        _frameStart = now;
    }

    /// <summary>Shows the frame handed over last, if it is not shown yet (before the window closes or is read).</summary>
    public void Finish()
    {
        if (_pending) ShowPending();
    }

    double ShowPending()
    {
        var before = _display.Now;
        _display.Show();
        _pending = false;
        var took = _display.Now - before;
        ShowingSeconds += took;
        return took;
    }
}
