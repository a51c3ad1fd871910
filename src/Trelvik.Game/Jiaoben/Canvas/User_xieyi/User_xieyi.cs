using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The user-agreement dialog: the agreement text with an agree and a refuse button. Agreeing stores 1 under
/// "协议同意", hides the dialog and runs the action its opener gave to <see cref="Load"/>; refusing stores 2, hides
/// it and quits. The privacy-policy link inside the text opens through the world's URL opener (in the window, the
/// system's browser).
/// </summary>
public sealed class User_xieyi : Component
{
    public UiButton? _button_tongyi;
    public UiButton? _button_jujue;
    public UiText? _text_yonghuxieyi;

    /// <summary>Labels of the two buttons; the refuse label's two variants stand here, as the table has none.</summary>
    public UiText? _text_tongyi;
    public UiText? _text_jujue;

    /// <summary>What to run after the player agrees.</summary>
    public Action? ccc;

    bool _wired;

    string 拒绝_string => 语言.取(World.Prefs, 词条.拒绝);

    /// <summary>Wires the buttons and the link, fills the texts in the current language and keeps <paramref name="func"/>.</summary>
    public void Load(Action func)
    {
        if (!_wired)
        {
            // Wired once: the dialog is opened again and again, and each button must answer one click once.
            _wired = true;
            if (_button_tongyi is not null) _button_tongyi.Click += 同意;
            if (_button_jujue is not null) _button_jujue.Click += 拒绝;
            if (_text_yonghuxieyi is not null) _text_yonghuxieyi.LinkClicked += 打开链接;
        }
        if (_text_yonghuxieyi is not null) _text_yonghuxieyi.Text = 语言.隐私政策_string(World.Prefs, World.Session().隐私政策地址);
        if (_text_tongyi is not null) _text_tongyi.Text = 语言.button_隐私政策_string(World.Prefs);
        if (_text_jujue is not null) _text_jujue.Text = 拒绝_string;
        ccc = func;
    }

    /// <summary>
    /// A consent box that the player ticks (on the start panel or the tutorial's entry panel) is agreeing as much as
    /// the agree button is: stored as 1 under "协议同意" the same way. Unticking stores nothing.
    /// </summary>
    public static void 勾选同意(World world, bool isOn)
    {
        if (isOn && File_d_x.读取用户协议是否同意(world.Prefs) != 1) File_d_x.写入用户协议是否同意(world.Prefs, 1);
    }

    public void 同意()
    {
        File_d_x.写入用户协议是否同意(World.Prefs, 1);
        Node.SetActive(false);
        ccc?.Invoke();
    }

    public void 拒绝()
    {
        File_d_x.写入用户协议是否同意(World.Prefs, 2);
        Node.SetActive(false);
        全局变量.QiutGame(World);
    }

    /// <summary>Opens a link of the agreement text when it is an http or https address; anything else is refused.</summary>
    public void 打开链接(string address)
    {
        if (!语言.是网页地址(address))
        {
            DebugLog.Warn($"User_xieyi: not opening '{address}': only http and https addresses are opened.");
            return;
        }
        World.UrlOpener.Open(address);
    }
}
