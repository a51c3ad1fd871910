using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>A route from a tower to a target; carries the faction and the look of its soldiers.</summary>
public sealed class 箭头 : Component
{
    public int _阵营;
    public Sprite? _小兵图片;
}
