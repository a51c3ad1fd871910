using Trelvik.Engine;

namespace Trelvik.Game.Tests.Playtest;

/// <summary>
/// A battle opened at once (the launcher's quick game, the benchmark, the window tests): no menu is drawn over it,
/// and the panels it can open are filled in the stored language.
/// </summary>
public class RandomBattleLaunchTests
{
    [Theory]
    [InlineData(0, "语言选择:", "中文")]
    [InlineData(1, "language:", "English")]
    public void The_menus_keep_out_of_the_way_and_the_settings_read_in_the_stored_language(int language, string caption, string listed)
    {
        GameRandom.Seed(3);
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("yuyan", language);
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs);
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Step(30);
        var scene = session.Scene;

        Assert.NotEmpty(session.World.FindAllWithTag("ta"));
        Assert.False(scene.StartPanel.ActiveInHierarchy);
        Assert.False(scene.MainMenu.ActiveInHierarchy);
        Assert.False(scene.TutorialEntry?.ActiveInHierarchy ?? false);

        host.ClickUi(scene.SettingsButton);
        host.Step(30);
        var settings = scene.SettingsPanel.GetComponent<设置>()!;
        Assert.True(scene.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(listed, settings._dropdown_语言!.CaptionText);
        Assert.Contains(scene.SettingsPanel.Descendants(), n => n.GetComponent<UiText>()?.Text == caption);
    }
}
