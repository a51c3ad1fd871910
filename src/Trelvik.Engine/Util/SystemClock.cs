/*
 * Supplies the machine's local time through one shared, stateless instance.
 */
namespace Trelvik.Engine;

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    /// <summary>
    /// Read afresh each time, so two reads can straddle midnight.
    /// </summary>
    public DateTime LocalNow => DateTime.Now;
}
