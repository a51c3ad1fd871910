/*
 * Drives the agreement dialog by clicks and direct calls, and checks what it stores under "协议同意":
 * 1 for agreed, 2 for refused. The first tests open the dialog and answer it, and the next starts
 * from a store that already holds the 1. The last two follow links, once by calling the handler
 * and once by clicking the link's place in the laid-out text, with a NoUrlOpener recording the
 * addresses.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The user-agreement dialog, opened from the consent block's heading, and its privacy-policy link.</summary>
public class AgreementTests
{
    static User_xieyi Dialog(ShellFixture f) => f.Scene.AgreementDialog.GetComponent<User_xieyi>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_heading_opens_the_dialog_in_the_stored_language_and_agreeing_stores_1_and_ticks_the_consent(int language)
    {
        var f = new ShellFixture(language: language);
        f.Click(f.Scene.StartPanel, "用户协议");
        Assert.True(f.Scene.AgreementDialog.ActiveInHierarchy);
        Assert.Equal(语言.隐私政策_string(World.Active.Prefs, f.World.Session().隐私政策地址), Dialog(f)._text_yonghuxieyi!.Text);
        Assert.Equal(language == 0 ? "拒绝" : "Refuse", Dialog(f)._text_jujue!.Text);
        // Modal: a tap on the random start behind it does nothing.
        f.Click(f.RandomButton);
        Assert.Empty(f.Toasts());

        f.Click(f.Scene.AgreementDialog, "同意");
        Assert.Equal(1, f.World.Prefs.GetInt("协议同意"));
        Assert.False(f.Scene.AgreementDialog.ActiveSelf);
        Assert.True(f.Consent.IsOn);
        // The same button that did nothing before now starts a battle, so the dialog no longer
        // catches taps and the tick counts as consent.
        f.Click(f.RandomButton);
        Assert.True(f.Scene.Battlefield.ActiveSelf);
    }

    [Fact]
    public void Agree_hides_the_dialog_before_running_the_action_and_refuse_stores_2_then_quits()
    {
        var f = new ShellFixture();
        var d = Dialog(f);
        var seen = new List<string>();
        f.Scene.AgreementDialog.SetActive(true);
        // The action notes the stored value and the dialog's state at the moment it runs, so "1
        // False" proves that both were settled before the call.
        d.Load(() => seen.Add($"{f.World.Prefs.GetInt("协议同意")} {f.Scene.AgreementDialog.ActiveSelf}"));
        d.同意();
        Assert.Equal(new[] { "1 False" }, seen);

        // Agreeing hid the dialog, so it must be shown again before its refuse button can be
        // clicked.
        f.Scene.AgreementDialog.SetActive(true);
        d.Load(() => seen.Add("agreed"));
        Assert.False(f.World.QuitRequested);
        f.Click(f.Scene.AgreementDialog, "拒绝");
        Assert.Equal(2, f.World.Prefs.GetInt("协议同意"));
        Assert.True(f.World.QuitRequested);
        // Still the single entry from the first round: refusing did not run the action loaded for
        // agreeing.
        Assert.Single(seen);
    }

    [Fact]
    public void A_player_who_agreed_before_finds_the_consent_ticked_at_the_next_launch()
    {
        // The 1 is stored before the fixture is built, so the tick can only come from the store
        // and not from a click.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("协议同意", 1);
        var f = new ShellFixture(prefs: prefs);
        Assert.True(f.Consent.IsOn);
        f.Click(f.RandomButton);
        Assert.True(f.Scene.Battlefield.ActiveSelf);
    }

    [Theory]
    [InlineData("https://trelvik.example/privacy", true)]
    [InlineData("http://trelvik.example/p?a=1&b=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_are_handed_to_the_browser(string address, bool opened)
    {
        // A session given no opener opens nothing and keeps what it was asked to open.
        var f = new ShellFixture();
        Dialog(f).打开链接(address);
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), Assert.IsType<NoUrlOpener>(f.World.UrlOpener).Asked);
    }

    [Fact]
    public void Clicking_the_privacy_policy_words_in_the_Chinese_text_opens_the_set_address()
    {
        var prefs = PreferenceStore.InMemory();
        // With this flag at 1 the game opens on the menus and not on the tutorial's entry, which
        // would hide the start panel.
        prefs.SetInt("新手教程", 1);
        var opener = new NoUrlOpener();
        var session = new GameSession(new SceneOptions { PrivacyPolicyUrl = "https://trelvik.example/privacy" }, prefs, urlOpener: opener, seed: 1);
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Step();
        var dialog = session.Scene.AgreementDialog.GetComponent<User_xieyi>()!;
        session.Scene.StartPanel.GetComponent<Panel_star_game>()!.打开用户协议();
        host.Step(2);

        var text = dialog._text_yonghuxieyi!;
        var (min, size) = text.Node.Rect!.ScreenRect;
        var layout = TextLayout.Build(text, size.X);
        var link = layout.Pieces.First(p => p.Link is not null);
        var origin = layout.LineOrigin(link.Line, text.Alignment, size);
        var x = min.X + origin.X + link.X + link.Width / 2;
        var y = min.Y + size.Y - origin.Y - link.Y - layout.LineHeights[link.Line] / 2;
        host.Click(new System.Numerics.Vector2(x, y));
        Assert.Equal(new[] { "https://trelvik.example/privacy" }, opener.Asked);
    }
}
