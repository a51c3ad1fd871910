using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// A tower of the battlefield: its faction, level, label and route lists. The layout gives it its faction and
/// label; growth, capture and routes come with the tower's own behaviour.
/// </summary>
public sealed class 塔 : Component
{
    public int _level = 1;
    public int _level_xu_数量 = 15;
    public int _阵营;
    public UiText? _text_bao;
    public Sprite? _小兵图片;
    public readonly PList<Node> _luxian_List = new();
    public readonly PList<Node> _luxian_guolai_List = new();

    /// <summary>The faction; writing it recolours the tower.</summary>
    public int 阵营
    {
        get => _阵营;
        set
        {
            _阵营 = value;
            战场.Shezhi_Color(value, Node);
        }
    }
}
