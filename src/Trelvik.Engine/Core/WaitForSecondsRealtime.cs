namespace Trelvik.Engine;

/// <summary>Yield this to wait in unscaled time (keeps running while paused).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
