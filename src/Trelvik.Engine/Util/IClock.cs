namespace Trelvik.Engine;

/// <summary>The local date and time, behind one interface so tests can set the day.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}
