using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The stop-spawning item while it is dragged. It aims every frame and keeps the first tower the pointer moved onto
/// after being over no tower; on release it stops that tower's spawning for 10 s.
/// </summary>
public sealed class 禁止出兵 : Component
{
    public Node? _linshibianda;
    public int layerMask;

    bool _已松开;

    protected override void Start()
    {
        layerMask |= 1 << Layers.Get("ta");
        Node.LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 0.5f);
    }

    protected override void Update()
    {
        道具瞄准.瞄准(World, layerMask, ref _linshibianda);
        if (World.Pointer.Released) 弹起时();
    }

    public void 弹起时()
    {
        if (_已松开) return;
        _已松开 = true;
        界面助手.点击(World);
        if (_linshibianda.Exists() && _linshibianda!.GetComponent<塔>() is { } ta && ta.停止刷兵(10))
        {
            战场.本局游戏道具数量 -= 1;
            界面助手.提示(World, "成功使用道具[停止出兵]", "Item used [Stop spawning]");
        }
        World.Destroy(Node);
    }
}

/// <summary>The aiming rule the two items share.</summary>
internal static class 道具瞄准
{
    /// <summary>A pick through the pointer on the item's layers only (soldiers and routes never block it): over
    /// nothing the aim is cleared; over a tower it is taken only when nothing was aimed at.</summary>
    public static void 瞄准(World w, int layerMask, ref Node? 目标)
    {
        var hit = w.Physics.PickScreen(w.Pointer.Position, layerMask);
        if (hit is null) 目标 = null;
        else if (!目标.Exists() && hit.Node.Tag == "ta") 目标 = hit.Node;
    }
}
