namespace Trelvik.Engine;

/// <summary>Reachability fixed by a setting or a test.</summary>
public sealed class FixedNetwork(bool reachable) : INetwork
{
    public bool IsReachable { get; set; } = reachable;
}
