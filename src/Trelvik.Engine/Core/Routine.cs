using System.Collections;

namespace Trelvik.Engine;

/// <summary>A running timed routine; stoppable, and dead once its owner's node is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator body, long order)
    {
        Owner = owner;
        Body = body;
        Order = order;
    }

    internal Component? Owner { get; }
    internal IEnumerator Body { get; }
    internal long Order { get; }
    internal double WakeAt;
    internal bool Realtime;
    internal Routine? WaitingFor;
    internal string? InvokeName;

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
