using Trelvik.Engine;

namespace Trelvik.Game.Shell.Skins;

/// <summary>
/// The menu of soldier looks. Choosing one dresses every soldier of the player's towers and routes in it at once,
/// and everything the player builds or captures later; the menu stays open for another choice.
/// </summary>
public sealed class 靓菜单 : 滑出菜单
{
    public Node? _小兵;

    /// <summary>Set when the menu has finished sliding out (it closes only then).</summary>
    public bool _弹出完成;

    protected override void Start() => 标出当前外观();

    public void 选择小兵外观(Node 按钮本身)
    {
        界面助手.点击(World);
        var sprite = 按钮本身.GetComponent<UiImage>()?.Sprite;
        var field = World.Find("背景/战场")?.GetComponent<战场>();
        if (sprite is null || field is null)
        {
            DebugLog.Warn("Soldier look not applied: no battlefield at 背景/战场.");
            return;
        }
        field._小兵图片 = sprite;
        field.更换玩家所有小兵图片();
        标出当前外观();
    }

    void 标出当前外观()
    {
        var current = World.Find("背景/战场")?.GetComponent<战场>()?._小兵图片;
        foreach (var b in Node.GetComponentsInChildren<UiButton>())
        {
            if (b.Node.Name != "外观" || b.GetComponent<UiImage>() is not { } img) continue;
            var on = current is not null && img.Sprite == current;
            if (b.Node.Parent?.GetComponent<UiImage>() is { } frame)
            {
                frame.OutlineColor = on ? GameSkin.SkinChosenFrame : Color.Clear;
                frame.OutlineWidth = on ? 5 : 0;
            }
        }
    }

    public void 关闭自己()
    {
        界面助手.点击(World);
        if (_正在关闭 || !_弹出完成) return;
        _正在关闭 = true;
        var r = Node.Rect!;
        var w = r.SizeDelta.X;
        var s = Node.LocalScale.X;
        var x = r.AnchoredPosition.X;
        var right = MathF.Abs(Node.Parent!.Rect!.OffsetMax.X);
        界面助手.全局(World)?.Ui_平滑移动(Node, x + w * s + right, 0, 回调方法);
    }
}
