using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The tutorial entry panel until the tutorial itself exists: its title, the consent block and a button that
/// marks the tutorial as done and goes to the main screens, so that a first run never leaves the player stuck.
/// </summary>
public sealed class 新手教程入口占位 : Component
{
    public UiText? _新手教程_开始_string;
    public UiText? _进入游戏_string;
    public UiText? _新手教程_结束_string;
    public UiText? _隐私政策_labe_string;
    public UiText? _隐私政策_button_string;
    public UiToggle? _隐私政策;
    public UiButton? _kaishi;

    /// <summary>The agreement dialog that the consent block's heading opens.</summary>
    public Node? _用户协议;

    protected override void Awake()
    {
        if (_隐私政策 is not null) _隐私政策.ValueChanged += _ => 隐私政策xuanze();
        if (_kaishi is not null) _kaishi.Click += 进入游戏;
    }

    protected override void OnEnable()
    {
        if (_新手教程_开始_string is not null) _新手教程_开始_string.Text = 语言.新手教程_开始_string_string;
        if (_进入游戏_string is not null) _进入游戏_string.Text = 语言.进入游戏_string;
        if (_新手教程_结束_string is not null) _新手教程_结束_string.Text = 语言.新手教程_结束_string_string;
        if (_隐私政策_labe_string is not null) _隐私政策_labe_string.Text = 语言.隐私政策_labe_string;
        if (_隐私政策_button_string is not null) _隐私政策_button_string.Text = 语言.button_隐私政策_string;
        隐私政策xuanze();
    }

    /// <summary>The start button follows the consent toggle.</summary>
    public void 隐私政策xuanze()
    {
        if (_kaishi is not null) _kaishi.Interactable = _隐私政策 is { IsOn: true };
    }

    public void 打开用户协议()
    {
        if (_用户协议 is null) return;
        World.Find("Canvas")?.GetComponent<开始播放音效>()?.播放点击();
        _用户协议.SetActive(true);
        _用户协议.GetComponent<User_xieyi>()?.Load(() =>
        {
            if (_隐私政策 is not null) _隐私政策.IsOn = true;
        });
    }

    /// <summary>Marks the tutorial as done and hands over to the main screens.</summary>
    public void 进入游戏()
    {
        World.Find("Canvas")?.GetComponent<开始播放音效>()?.播放点击();
        File_d_x.写入新手教程();
        Node.SetActive(false);
        (入口.实例 ?? World.Find("入口")?.GetComponent<入口>())?.加载界面();
    }
}
