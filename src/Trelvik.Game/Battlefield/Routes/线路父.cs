using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Routes;

/// <summary>Holds the target chosen while the player drags a temporary route.</summary>
public sealed class 线路父 : Component
{
    public Node? _点到的目标;
}
