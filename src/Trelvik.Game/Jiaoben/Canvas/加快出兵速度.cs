using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The speed-up item while it is dragged. It aims only at the moment of release: the tower under the pointer then
/// spawns 1.5 faster for 30 s.
/// </summary>
public sealed class 加快出兵速度 : Component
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
        if (World.Pointer.Released) 弹起时();
    }

    public void 弹起时()
    {
        if (_已松开) return;
        _已松开 = true;
        道具瞄准.瞄准(World, layerMask, ref _linshibianda);
        界面助手.点击(World);
        if (_linshibianda.Exists() && _linshibianda!.GetComponent<塔>() is { } ta && ta.出兵速度更改(30, 1.5f))
        {
            战场.本局游戏道具数量 -= 1;
            界面助手.提示(World, "成功使用道具[出兵加速]", "Item used [Speed up spawning]");
        }
        World.Destroy(Node);
    }
}
