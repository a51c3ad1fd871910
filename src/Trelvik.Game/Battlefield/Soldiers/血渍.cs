using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Soldiers;

/// <summary>The blood stain a dying soldier leaves; its glow takes the soldier's colour.</summary>
public sealed class 血渍 : Component
{
    /// <summary>Removes the stain (the soldier's death removes it after half a second anyway).</summary>
    public void Xiaohui() => World.Destroy(Node);
}
