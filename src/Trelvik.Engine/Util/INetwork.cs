namespace Trelvik.Engine;

/// <summary>Whether the machine can reach a network.</summary>
public interface INetwork
{
    bool IsReachable { get; }
}
