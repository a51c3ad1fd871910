namespace Trelvik.Engine;

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    /// <summary>The date a world nobody gave a clock reads: noon on the first day of 2026, local time.</summary>
    public static readonly DateTime Fixed = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public ManualClock() : this(Fixed) { }

    public DateTime LocalNow { get; set; } = now;
}
