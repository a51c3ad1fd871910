using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>An obstacle monster standing between the towers.</summary>
public sealed class 障碍物 : Component
{
    public int _阵营;
}
