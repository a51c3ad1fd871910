namespace Trelvik.Engine;

/// <summary>
/// The one game clock. The host advances it once a frame; nothing in the game reads the wall clock.
/// The time scale is the only pause: at 0, game time, frame time and fixed steps stand still.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a hitch never floods the simulation.</summary>
    public const float MaxFrame = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 17;

    /// <summary>
    /// A wait ends when game time is within this of its end. Waits and frame times are floats summed into a double
    /// clock, so 0.3 s of 0.1 s frames sums to a hair under 0.3f; without the tolerance such a wait would end a
    /// frame late. It is far below any frame time.
    /// </summary>
    public const double WakeTolerance = 1e-6;

    float _timeScale = 1f;

    /// <summary>Scaled frame time of the current frame (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled frame time of the current frame, after the 1/3 s cap.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started (scaled).</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the world started (unscaled, capped per frame).</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True when the last frame dropped part of its fixed-step backlog.</summary>
    public bool RunningSlowly { get; internal set; }

    /// <summary>Fixed steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal double Accumulator;
}
