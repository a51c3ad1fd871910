namespace Trelvik.Game.Battlefield.Items;

/// <summary>
/// The speed-up item while it is dragged. It aims only at the moment of release: the tower under the pointer then
/// spawns 1.5 faster for 30 s.
/// </summary>
public sealed class 加快出兵速度 : 拖动道具
{
    protected override bool 每帧瞄准 => false;

    protected override ItemKind 道具 => ItemKind.FasterSpawning;

    protected override 词条 成功提示 => 词条.成功使用道具出兵加速;
}
