/*
 * Starts a session straight in a random battle and checks which panels are active, first at launch
 * and then on the way through the settings back to the menus. Both tests store the tutorial and
 * agreement keys as 1, step 30 frames of a sixtieth of a second, and then act through UI clicks
 * alone.
 */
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
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("yuyan", language);
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 3);
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Step(30);
        var scene = session.Scene;

        // Towers on the field prove that the battle began, so the hidden menus below are not just
        // a scene that has yet to start.
        Assert.NotEmpty(session.World.FindAllWithTag("ta"));
        Assert.False(scene.StartPanel.ActiveInHierarchy);
        Assert.False(scene.MainMenu.ActiveInHierarchy);
        // A scene without a tutorial entry passes as well: null counts as not active.
        Assert.False(scene.TutorialEntry?.ActiveInHierarchy ?? false);

        host.ClickUi(scene.SettingsButton);
        host.Step(30);
        var settings = scene.SettingsPanel.GetComponent<设置>()!;
        Assert.True(scene.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(listed, settings._dropdown_语言!.CaptionText);
        // The dropdown shows its own choice, so a caption elsewhere in the panel is checked too,
        // to show that the labels follow the stored language.
        Assert.Contains(scene.SettingsPanel.Descendants(), n => n.GetComponent<UiText>()?.Text == caption);
    }

    [Fact]
    public void Its_main_menu_button_leads_to_the_menus_and_a_new_random_start_from_there()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 4);
        var host = new HeadlessHost(1f / 60f, session.World);
        var scene = session.Scene;
        host.Step(30);
        host.ClickUi(scene.SettingsButton);
        host.Step(30);

        host.ClickUi(scene.SettingsPanel.Descendants().First(n => n.Name == "返回菜单"));
        host.Step(10);

        Assert.False(scene.SettingsPanel.ActiveInHierarchy);
        Assert.False(scene.Battlefield.ActiveInHierarchy);
        Assert.True(scene.StartPanel.ActiveInHierarchy);
        // Time must run at normal speed again after leaving through the settings panel, or the
        // next battle would start with the wrong pace.
        Assert.Equal(1, session.World.Time.TimeScale);

        host.ClickUi(scene.StartPanel.Find("Button_最大开始")!);
        host.Step(60);
        Assert.True(scene.Battlefield.ActiveInHierarchy);
        Assert.False(scene.StartPanel.ActiveInHierarchy);
        // Faction 1 is the player's, so the new battle must have given the player at least one
        // tower.
        Assert.Contains(session.World.FindAllWithTag("ta"), t => t.GetComponent<塔>()!._阵营 == 1);
    }
}
