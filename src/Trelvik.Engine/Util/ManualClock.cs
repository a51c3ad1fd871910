using System.Net.NetworkInformation;

namespace Trelvik.Engine;

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime LocalNow { get; set; } = now;
}
