namespace Trelvik.Engine;

/// <summary>
/// The one game clock. The host advances it once a frame; nothing in the game reads the wall clock.
/// The time scale is the only pause: at 0, game time, frame time and fixed steps stand still.
/// <para>The game speed is apart from it: at speed N a frame runs N slices, each one a whole frame of game time as
/// at speed 1 (starts, fixed steps, updates, timed routines, late updates, destruction), and is drawn once. So
/// every rule plays out at speed 3 exactly as at speed 1 with the same frame times, only three times as often;
/// and since the pause is the time scale, pausing and resuming leave the speed as it was.</para>
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a hitch never floods the simulation.</summary>
    public const float MaxFrame = 1f / 3f;

    /// <summary>At most this many fixed steps run in one slice of a frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 17;

    /// <summary>
    /// A wait ends when game time is within this of its end. Waits and frame times are floats summed into a double
    /// clock, so 0.3 s of 0.1 s frames sums to a hair under 0.3f; without the tolerance such a wait would end a
    /// frame late. It is far below any frame time.
    /// </summary>
    public const double WakeTolerance = 1e-6;

    /// <summary>The highest game speed a world runs at.</summary>
    public const int MaxSpeed = 10;

    float _timeScale = 1f;
    int _speed = 1;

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

    /// <summary>Fixed steps run since the world began (a battle counts its steps from the one it began at).</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True when the last frame dropped part of its fixed-step backlog.</summary>
    public bool RunningSlowly { get; internal set; }

    /// <summary>Fixed steps run in the current frame (all its slices).</summary>
    public int StepsThisFrame { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// Game speed: slices of game time run per frame, 1 to <see cref="MaxSpeed"/> (values outside are held to that
    /// range). A paused world (time scale 0) runs one slice whatever the speed.
    /// </summary>
    public int Speed
    {
        get => _speed;
        set => _speed = Math.Clamp(value, 1, MaxSpeed);
    }

    /// <summary>The slice of the current frame being run, from 0 (the only one at speed 1).</summary>
    public int Slice { get; internal set; }

    internal double Accumulator;

    /// <summary>Everything the clock holds, to the bit: what a recorded battle needs to go on exactly as it went.</summary>
    public ClockState Capture() => new(Time, UnscaledTime, FrameCount, Accumulator, _timeScale, _speed);

    /// <summary>Puts the clock back where <see cref="Capture"/> found it.</summary>
    public void Restore(ClockState s)
    {
        Time = s.Time;
        UnscaledTime = s.UnscaledTime;
        FrameCount = s.FrameCount;
        Accumulator = s.Accumulator;
        TimeScale = s.TimeScale;
        Speed = s.Speed;
    }
}

/// <summary>The game clock's whole state (see <see cref="GameTime.Capture"/>).</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, long FrameCount, double Accumulator, float TimeScale, int Speed);
