namespace Trelvik.Game.Battlefield.Items;

/// <summary>
/// The stop-spawning item while it is dragged. It aims every frame and keeps the first tower the pointer moved onto
/// after being over no tower; on release it stops that tower's spawning for 10 s.
/// </summary>
public sealed class 禁止出兵 : 拖动道具
{
    protected override bool 每帧瞄准 => true;

    protected override ItemKind 道具 => ItemKind.NoSpawning;

    protected override 词条 成功提示 => 词条.成功使用道具停止出兵;
}
