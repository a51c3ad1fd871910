using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// What the item and skin menus share: each slides out of its button and covers it (the button's picture cleared,
/// its clicks off), and however the menu goes (its own slide back, or a panel clearing it away) the button comes
/// back.
/// </summary>
public abstract class 滑出菜单 : Component
{
    public UiButton _父按钮 = null!;

    /// <summary>Set once a slide back has begun: a second close would start a slide that fights the first.</summary>
    protected bool _正在关闭;

    /// <summary>The end of the slide back: the button shows again and the menu goes.</summary>
    public virtual void 回调方法()
    {
        if (Node.Parent?.GetComponent<UiImage>() is { } img) img.Color = Color.White;
        _父按钮.Enabled = true;
        World.Destroy(Node);
    }

    protected override void OnDestroy()
    {
        if (Node.Parent is { IsDestroyed: false } parent && parent.GetComponent<UiImage>() is { } img) img.Color = Color.White;
        if (_父按钮 is not null) _父按钮.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_父按钮 is not null) _父按钮.Enabled = true;
    }
}
