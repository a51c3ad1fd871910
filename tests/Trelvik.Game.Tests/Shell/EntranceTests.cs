/*
 * Checks which screens stand open after a start, depending on the stored flag "新手教程": 1 leads to
 * the menus, while a missing flag, 0 or 2 leads to the tutorial's entry. A scene option can open
 * the menus regardless, without touching the flag. Other tests leave the tutorial through the
 * settings, start from a damaged preference file and add a second entrance. Where a test passes
 * its own store with tutorial: null, the flag in that store decides, which lets a second fixture
 * act as the next launch.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>What the entrance shows at start and when the player comes back to the menu.</summary>
public class EntranceTests
{
    /// <summary>
    /// A missing flag, 0 and 2 all count as a first run, so the check must be for exactly 1 and not
    /// for any value present.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void A_first_run_shows_the_tutorial_entry_and_hides_the_menus_and_the_game(int? flag)
    {
        var f = new ShellFixture(tutorial: flag);
        Assert.True(f.Scene.TutorialEntry!.ActiveInHierarchy);
        Assert.True(f.Scene.SoundManager.ActiveSelf);
        Assert.True(f.Scene.Adverts.ActiveSelf);
        Assert.False(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        Assert.False(f.Scene.GameOverPanel.ActiveSelf);
        Assert.False(f.Scene.SettingsPanel.ActiveSelf);
        // Settings stay reachable from the tutorial entry.
        Assert.True(f.Scene.SettingsButton.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void A_network_game_asked_on_the_command_line_opens_on_the_menus_a_first_run_too_and_keeps_the_tutorial_for_later(int? flag)
    {
        // `host` or `join` in the window: its lobby stands on the start panel, which a first run used to hide behind
        // the tutorial's entry while the port was already open.
        var prefs = PreferenceStore.InMemory();
        // The null row leaves the key out of the store, as on a true first run.
        if (flag is { } t) prefs.SetInt("新手教程", t);
        var session = new GameSession(new Trelvik.Game.Scene.SceneOptions { MenusEvenOnFirstRun = true }, prefs, seed: 7);
        new HeadlessHost(1f / 60f, session.World).Step(3);
        Assert.True(session.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(session.Scene.TutorialEntry!.ActiveInHierarchy);
        Assert.False(session.Scene.Battlefield.ActiveSelf);
        // A missing key reads as 0, so the null row expects 0: opening on the menus must not mark
        // the tutorial as done.
        Assert.Equal(flag ?? 0, prefs.GetInt("新手教程"));
    }

    [Fact]
    public void A_later_run_shows_every_main_screen_and_hides_the_game_screens()
    {
        var f = new ShellFixture(tutorial: 1);
        Assert.False(f.Scene.TutorialEntry!.ActiveInHierarchy);
        // The lists are the entrance's own, so a screen added to either is checked too; the node's
        // name tells which one failed.
        foreach (var n in f.Scene.Entrance.GetComponent<入口>()!._主要场景)
            Assert.True(n.ActiveSelf, n.Name);
        foreach (var n in f.Scene.Entrance.GetComponent<入口>()!._游戏场景)
            Assert.False(n.ActiveSelf, n.Name);
        Assert.False(f.Scene.ItemButton.ActiveInHierarchy);
        Assert.False(f.Scene.SkinButton.ActiveInHierarchy);
        Assert.Equal(60, f.World.Application.TargetFrameRate);
        Assert.True(f.World.Application.RunInBackground);
        Assert.True(f.World.Application.ScreenNeverSleeps);
    }

    [Fact]
    public void Leaving_the_tutorial_through_the_settings_main_menu_skips_it_for_good()
    {
        var prefs = PreferenceStore.InMemory();
        // The store is kept in a variable because the second fixture below reopens it as the next
        // launch.
        var f = new ShellFixture(tutorial: null, prefs: prefs);
        var entry = f.Scene.TutorialEntry!;
        f.Click(entry.GetComponentInChildren<UiToggle>()!.Node);
        f.Click(entry, "新手教程开始");
        Assert.True(f.Scene.TutorialBattle!.ActiveInHierarchy);

        f.Host.PressKey(Key.Escape);
        f.Frames(25);
        // The open settings hold the game at time scale 0; leaving through them must bring it back
        // to 1, or the menu would open on a halted game.
        Assert.Equal(0, f.World.Time.TimeScale);
        f.Click(f.Scene.SettingsPanel, "返回菜单");
        Assert.Equal(1, prefs.GetInt("新手教程"));
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.False(f.Scene.TutorialBattle.ActiveInHierarchy);
        Assert.False(entry.ActiveInHierarchy);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.Empty(f.World.Exceptions);

        // A new session on the same store: only the saved flag can bring it straight to the menus.
        var again = new ShellFixture(tutorial: null, prefs: prefs);
        Assert.True(again.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(again.Scene.TutorialEntry!.ActiveInHierarchy);
    }

    [Fact]
    public void A_preference_file_that_breaks_off_is_kept_aside_and_the_game_opens_on_what_could_be_read()
    {
        // A fresh folder name for each run keeps runs from reading each other's files; the finally
        // block deletes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "trelvik-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The text stops right after the second key's colon, so the first entry is complete
            // and the second has no value at all.
            File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"version\":1,\"values\":{\"新手教程\":{\"int\":1},\"yuyan\":");
            var prefs = PreferenceStore.Open(dir);
            Assert.NotNull(prefs.Problem);
            var f = new ShellFixture(tutorial: null, prefs: prefs);
            // The tutorial flag came before the break and is kept; the language after it is lost: Chinese.
            Assert.False(f.Scene.TutorialEntry!.ActiveInHierarchy);
            Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
            Assert.Equal(1, prefs.GetInt("新手教程"));
            Assert.False(prefs.HasKey("yuyan"));
            Assert.Empty(f.World.Exceptions);
            Assert.NotNull(prefs.SetAsidePath);
            Assert.True(File.Exists(prefs.SetAsidePath));
            // The next change is saved to a sound file again.
            f.Click(f.Scene.SettingsButton);
            f.Frames(25);
            f.SetSlider(f.Settings._声音大小!, 0.5f);
            f.Host.PressKey(Key.Escape);
            // Opened from disk while the first store is still in use, so it sees the slider's
            // value only if the change has really been written.
            var reread = PreferenceStore.Open(dir);
            Assert.Null(reread.Problem);
            Assert.Equal(0.5f, reread.GetFloat("声音大小"), 2);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_second_entrance_destroys_itself_and_the_first_stays()
    {
        var f = new ShellFixture();
        // Taken before the second one is added, so the last check can tell whether the session's
        // reference was replaced.
        var first = World.Active.Session().入口;
        var extra = f.World.CreateNode("入口");
        extra.AddComponent<入口>();
        // The second entrance gets a frame in which to find the first and remove itself.
        f.Frames(1);
        Assert.False(extra.Exists());
        Assert.Same(first, World.Active.Session().入口);
    }
}
