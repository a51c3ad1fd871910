namespace Trelvik.Engine;

/// <summary>Yield this from a timed routine to wait in game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
