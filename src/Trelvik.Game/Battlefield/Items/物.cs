using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Items;

/// <summary>
/// The item button "Canvas/物": on a new day it first asks for a rewarded video, then slides out the item menu.
/// It is clickable only while adverts are ready.
/// </summary>
public sealed class 物 : Component
{
    public Template _物品菜单 = null!;
    public UiButton _物 = null!;
    public Node? _caidan;
    public bool _is弹出完成;

    protected override void OnEnable()
    {
        if (_物 is not null) _物.Interactable = World.Session()._广告是否初始化完成;
    }

    /// <summary>A click on the button while it is locked: without adverts the player is told why nothing opens.</summary>
    public void 点击无效()
    {
        if (!World.Session()._广告是否初始化完成) 界面助手.提示(World, 词条.广告初始化失败);
    }

    /// <summary>The button's click: the advert gate, then the menu.</summary>
    public void 弹出物品菜单()
    {
        _物.Interactable = false;
        if (!World.Session()._广告是否初始化完成)
        {
            界面助手.提示(World, 词条.广告初始化失败);
            _物.Interactable = true;
            return;
        }
        // Once a video was watched in this run the items stay open, even past midnight: no second video.
        if (!World.Session()._is看完广告 && 全局变量.是否要看广告(World))
        {
            _物.Interactable = false;
            看广告();
        }
        if (!World.Session()._is看完广告) return;
        World.Time.TimeScale = 1;
        tanchujutifangfa();
        _物.Interactable = true;
    }

    public void 看广告()
    {
        if (World.Session()._广告是否初始化完成)
        {
            界面助手.提示(World, 词条.请稍候正在加载广告);
            GetComponent<AdsRewarded>()?.LoadAd();
        }
        else 界面助手.提示(World, 词条.没有网络使用不了道具);
    }

    /// <summary>Opens the menu (no advert gate; the tutorial calls this directly).</summary>
    public void tanchujutifangfa()
    {
        界面助手.点击(World);
        if (_caidan.Exists()) return;
        if (GetComponent<UiImage>() is { } img) img.Color = GameSkin.OpenMenuButton;
        _物.Enabled = false;
        _is弹出完成 = false;

        _caidan = World.Instantiate(_物品菜单, Node.Position, 0, Node);
        _caidan.GetComponent<物品菜单>()!._父按钮 = _物;

        // Start just left of the button, then slide right so that the menu takes the button's place.
        var menu = _caidan.Rect!;
        var w = menu.SizeDelta.X;
        var s = _caidan.LocalScale.X;
        var x = menu.AnchoredPosition.X;
        var button = Node.Rect!;
        var m = button.OffsetMin.X;
        menu.AnchoredPosition = new Vector2(x - 0.5f * w * s - 0.5f * button.Width - m, menu.AnchoredPosition.Y);
        界面助手.全局(World)?.Ui_平滑移动(_caidan, m + w * s + menu.AnchoredPosition.X, 0, 回调方法);
    }

    public void 回调方法() => _is弹出完成 = true;
}

/// <summary>What the item and skin menus share: the click sound, the toast, the global state object.</summary>
internal static class 界面助手
{
    public static 全局变量? 全局(World w) => w.Find("全局变量")?.GetComponent<全局变量>();

    public static void 点击(World w) => 开始播放音效.Of(w)?.播放点击();

    /// <summary>Shows an info toast in the current language.</summary>
    public static void 提示(World w, 词条 text)
    {
        var g = 全局(w);
        if (g is null) return;
        g._信息提示 = 语言.取(w.Prefs, text);
        g.提示文字生成并显示();
    }
}
