using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Items;

/// <summary>
/// An item while it is dragged from the item menu: half size, aiming at towers only, and spent (or dropped) once at
/// the first release of the pointer, after which it destroys itself.
/// </summary>
public abstract class 拖动道具 : Component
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
        if (每帧瞄准) 瞄准();
        if (World.Pointer.Released) 弹起时();
    }

    /// <summary>True when the item follows the pointer's aim every frame rather than only at the release.</summary>
    protected abstract bool 每帧瞄准 { get; }

    /// <summary>Which item this is: the battle carries it out (<see cref="UseItem"/>).</summary>
    protected abstract ItemKind 道具 { get; }

    /// <summary>Uses the item on the aimed tower by an order to the battle; true when it took effect, so the item is
    /// spent (the battle counts it).</summary>
    bool 使用(塔 ta)
    {
        var battle = World.Battle();
        return battle.Give(new UseItem(battle.LocalSeat, battle.IdOf(ta.Node), 道具)).IsAccepted;
    }

    /// <summary>The notice shown when the item was spent.</summary>
    protected abstract 词条 成功提示 { get; }

    /// <summary>Ends the drag: at most once, whatever calls it.</summary>
    public void 弹起时()
    {
        if (_已松开) return;
        _已松开 = true;
        if (!每帧瞄准) 瞄准();
        界面助手.点击(World);
        if (_linshibianda.Exists() && _linshibianda!.GetComponent<塔>() is { } ta && 使用(ta)) 界面助手.提示(World, 成功提示);
        // Dropped beside every bun: nothing was spent, and the player is told so. (A busy bun says so itself.)
        else if (!_linshibianda.Exists()) 界面助手.提示(World, 词条.道具没有放在包子上);
        World.Destroy(Node);
    }

    /// <summary>A pick through the pointer on the item's layers only (soldiers and routes never block it): over
    /// nothing the aim is cleared; over a tower it is taken only when nothing was aimed at.</summary>
    void 瞄准()
    {
        var hit = World.Physics.PickScreen(World.Pointer.Position, layerMask);
        if (hit is null) _linshibianda = null;
        else if (!_linshibianda.Exists() && hit.Node.Tag == "ta") _linshibianda = hit.Node;
    }
}
