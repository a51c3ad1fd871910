using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.Skins;

/// <summary>The soldier-skin button "Canvas/靓": slides out the menu of soldier looks, leftwards from the right.</summary>
public sealed class 靓 : Component
{
    public Template _靓菜单 = null!;
    public Node? _caidan;

    public void 弹出小兵样子菜单()
    {
        界面助手.点击(World);
        if (_caidan.Exists()) return;
        var button = GetComponent<UiButton>();
        if (GetComponent<UiImage>() is { } img) img.Color = GameSkin.OpenMenuButton;
        if (button is not null) button.Enabled = false;

        _caidan = World.Instantiate(_靓菜单, Node.Position, 0, Node);
        var menu = _caidan.GetComponent<靓菜单>()!;
        menu._父按钮 = button!;

        // Start just right of the button, then slide left so that the menu takes the button's place.
        var r = _caidan.Rect!;
        var w = r.SizeDelta.X;
        var s = _caidan.LocalScale.X;
        var x = r.AnchoredPosition.X;
        var own = Node.Rect!;
        var right = MathF.Abs(own.OffsetMax.X);
        r.AnchoredPosition = new Vector2(x + 0.5f * w * s + 0.5f * own.Width + right, r.AnchoredPosition.Y);
        界面助手.全局(World)?.Ui_平滑移动(_caidan, r.AnchoredPosition.X - w * s - right, 0, 回调方法);
    }

    public void 回调方法()
    {
        if (_caidan.Exists() && _caidan!.GetComponent<靓菜单>() is { } menu) menu._弹出完成 = true;
    }
}
