using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The tutorial's entry panel: title, the consent block with its privacy toggle (the start button works only with
/// consent), and around the completion panel its caption and enter-game label.
/// </summary>
public sealed class UI新手教程 : Component
{
    public UiText? _新手教程_开始_string, _新手教程_结束_string, _进入游戏_string;
    public UiToggle _隐私政策 = null!;
    public Node _隐私政策tr = null!;
    public UiText? _隐私政策_labe_string, _隐私政策_string, _隐私政策_button_string;
    public UiButton? _kaishi;

    /// <summary>Label of the start button.</summary>
    public UiText? _开始按钮文字;

    /// <summary>The agreement dialog that the consent block's heading opens.</summary>
    public Node? _用户协议;

    /// <summary>The language choice under the card (a first run may open in a language the player does not read),
    /// its caption, and the settings panel's own choice, which follows it.</summary>
    public UiDropdown? _语言;
    public UiText? _语言标题;
    public UiDropdown? _设置语言;

    protected override void OnEnable()
    {
        _kaishi = null;
        foreach (var n in new[] { Node }.Concat(Node.Descendants()))
        {
            if (!n.ActiveInHierarchy || n.Name != "新手教程开始") continue;
            _kaishi = n.GetComponent<UiButton>();
            _隐私政策tr.SetActive(true);
            break;
        }
        // The texts are refilled on every showing, so the completion view speaks the language chosen meanwhile.
        填文字();
        _语言?.SetValueWithoutNotify(File_d_x.语言读(World.Prefs) == (int)yuyan.zhongwen ? 0 : 1);
        if (_kaishi is not null) _kaishi.Interactable = _隐私政策.IsOn;
    }

    void 填文字()
    {
        Set(_新手教程_开始_string, 语言.新手教程_开始_string_string(World.Prefs));
        Set(_新手教程_结束_string, 语言.新手教程_结束_string_string(World.Prefs));
        Set(_进入游戏_string, 语言.进入游戏_string(World.Prefs));
        Set(_隐私政策_labe_string, 语言.隐私政策_labe_string(World.Prefs));
        Set(_隐私政策_string, 语言.隐私政策_string(World.Prefs, World.Session().隐私政策地址));
        Set(_隐私政策_button_string, 语言.button_隐私政策_string(World.Prefs));
        Set(_开始按钮文字, 语言.取(World.Prefs, 词条.开始教程));
        Set(_语言标题, 语言.设置_语言选择_string(World.Prefs));

        static void Set(UiText? t, string s)
        {
            if (t is not null) t.Text = s;
        }
    }

    /// <summary>The language choice changed: stored (a choice always wins over the system's), and every text shown
    /// speaks it at once.</summary>
    public void 选择语言()
    {
        if (_语言 is null) return;
        开始播放音效.Of(World)?.播放点击();
        File_d_x.语言写(World.Prefs, _语言.Value);
        _设置语言?.SetValueWithoutNotify(_语言.Value);
        World.Find("语言")?.GetComponent<语言>()?.语言选择();
        填文字();
    }

    /// <summary>The consent toggle changed: the start button follows it.</summary>
    public void 隐私政策xuanze()
    {
        User_xieyi.勾选同意(World, _隐私政策.IsOn);
        if (_kaishi is not null) _kaishi.Interactable = _隐私政策.IsOn;
    }

    /// <summary>The consent block's heading: shows the agreement; agreeing there ticks the consent.</summary>
    public void 打开用户协议()
    {
        if (_用户协议 is null) return;
        开始播放音效.Of(World)?.播放点击();
        _用户协议.SetActive(true);
        _用户协议.GetComponent<User_xieyi>()?.Load(() => _隐私政策.IsOn = true);
    }

    protected override void OnDisable()
    {
        if (_隐私政策tr is not null) _隐私政策tr.SetActive(false);
    }
}
