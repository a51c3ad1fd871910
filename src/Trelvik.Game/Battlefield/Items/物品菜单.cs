using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Items;

/// <summary>
/// The item menu slid out of the item button: shows the uses left in this game and hands out a draggable item
/// when one of its two entries is pressed.
/// </summary>
public sealed class 物品菜单 : 滑出菜单
{
    public Template _物品_禁止出兵 = null!;
    public Template _物品_加快出兵速度 = null!;
    public Node? _物品道具;

    UiText? _次数;
    int _显示的次数 = int.MinValue;

    // Registered on every enable, not only the first: a menu left open when a game ends and shown again in the
    // next game must count that game's uses.
    protected override void OnEnable() => 显示剩余次数();

    public void 显示剩余次数()
    {
        foreach (var t in Node.GetComponentsInChildren<UiText>())
        {
            if (t.Node.Name != "text_剩余次数") continue;
            t.Text = World.Battle().LocalItemsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
            World.Battle()._本局道具数量显示的Text = t;
            _次数 = t;
            _显示的次数 = World.Battle().LocalItemsLeft;
        }
        // With no uses left the entries look as dead as they are.
        foreach (var entry in Node.GetComponentsInChildren<按下按钮>()) entry.Interactable = World.Battle().LocalItemsLeft > 0;
    }

    /// <summary>A press on an entry: creates the item named by the entry under the pointer, while uses remain.</summary>
    public void 选中方法(Node 单击的自己)
    {
        if (World.Battle().LocalItemsLeft <= 0)
        {
            界面助手.提示(World, 词条.本局道具已用完);
            return;
        }
        var template = 单击的自己.Name switch
        {
            "禁止出兵" => _物品_禁止出兵,
            "加速出兵" => _物品_加快出兵速度,
            _ => null,
        };
        if (template is null) return;
        var canvas = Node.Parent?.Parent;
        var p = World.Pointer.Position;
        _物品道具 = World.Instantiate(template, new Vector3(p.X, p.Y, 0), 0, canvas);
    }

    protected override void Update()
    {
        // A new game resets the count without rewriting the label; keep the open menu honest.
        if (_次数 is not null && World.Battle().LocalItemsLeft != _显示的次数) 显示剩余次数();
        if (!_物品道具.Exists()) return;
        var p = World.Pointer.Position;
        _物品道具!.Position = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>The close control: slides the menu back into the button.</summary>
    public void 关闭自己()
    {
        界面助手.点击(World);
        // A close while the menu is still sliding out would fight that slide too.
        if (_正在关闭 || Node.Parent?.GetComponent<物>() is { _is弹出完成: false }) return;
        _正在关闭 = true;
        var r = Node.Rect!;
        var w = r.SizeDelta.X;
        var s = Node.LocalScale.X;
        var x = r.AnchoredPosition.X;
        var m = Node.Parent!.Rect!.OffsetMin.X;
        界面助手.全局(World)?.Ui_平滑移动(Node, x - w * s - m, 0, 回调方法);
    }

    public override void 回调方法()
    {
        if (Node.Parent?.GetComponent<物>() is { } button) button._is弹出完成 = false;
        base.回调方法();
    }

    protected override void OnDisable()
    {
        World.Battle()._本局道具数量显示的Text = null;
        base.OnDisable();
    }
}
