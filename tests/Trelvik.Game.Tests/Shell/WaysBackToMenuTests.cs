/*
 * Plays whole routes through the shell and checks that the menu comes back complete.
 * Each_way_back_leaves_the_whole_menu reads a route as a small script, runs its steps in order on
 * one ShellFixture and ends in AssertWholeMenu. The second theory opens directly on a battle,
 * which the fixture cannot do, so it builds its own session and host and checks the menu by hand,
 * for a first run and for a later one.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>Every way from a battle back to the menu leaves the whole menu, and nothing of the battle.</summary>
public class WaysBackToMenuTests
{
    /// <summary>
    /// Ticks the consent only when it is off, because another click would untick it. The sliders
    /// stay at their initial values.
    /// </summary>
    static void CustomStart(ShellFixture f)
    {
        if (!f.Consent.IsOn) f.Click(f.Consent.Node);
        f.Click(f.CustomButton);
        f.Click(f.Scene.CustomPanel, "开始");
    }

    /// <summary>
    /// 25 frames of 1/60 s, about 0.42 s, let the game-over panel run before the next step clicks
    /// on it.
    /// </summary>
    static void Defeat(ShellFixture f)
    {
        f.EndBattle(false);
        f.Frames(25);
    }

    /// <summary>
    /// Each entry is split at a comma and one space, and each piece must match a case of the switch
    /// below; an unknown step throws.
    /// </summary>
    public static TheoryData<string> Ways() => new()
    {
        "custom start, defeat, play again, exit",
        "random start, defeat, main menu",
        "custom start, defeat, main menu",
        "random start, settings, main menu",
        "custom start, defeat, play again, settings, main menu",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_back_leaves_the_whole_menu(string way)
    {
        var f = new ShellFixture();
        foreach (var step in way.Split(", "))
        {
            switch (step)
            {
                case "custom start": CustomStart(f); break;
                case "random start": f.RandomStart(); break;
                case "defeat": Defeat(f); break;
                // Play again after a custom battle leads back to the custom panel, which is why
                // "exit" can follow it and find its button there.
                case "play again": f.Click(f.Scene.GameOverPanel, "再来一局"); break;
                case "exit":
                    f.Click(f.Scene.CustomPanel, "退出");
                    Assert.False(f.Scene.CustomPanel.ActiveInHierarchy);
                    break;
                case "settings":
                    f.Click(f.Scene.SettingsButton);
                    f.Frames(25);
                    break;
                case "main menu":
                    // Both panels have a button of this name, so the step presses the one on the
                    // panel that is open, the game-over panel first.
                    var panel = f.Scene.GameOverPanel.ActiveInHierarchy ? f.Scene.GameOverPanel : f.Scene.SettingsPanel;
                    f.Click(panel, "返回菜单");
                    break;
                default: throw new ArgumentException(step);
            }
        }
        // Two frames let nodes that are being destroyed go before the tower count is taken.
        f.Frames(2);
        AssertWholeMenu(f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void From_a_battle_opened_at_launch_the_main_menu_button_leaves_the_menu_and_nothing_of_the_battle(int? tutorial)
    {
        var prefs = PreferenceStore.InMemory();
        // With null the key stays absent, which is how a first run looks; 1 marks the tutorial as
        // done.
        if (tutorial is { } t) prefs.SetInt("新手教程", t);
        // Seed 5: a battle on another picture than the menus'.
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 5);
        var host = new HeadlessHost(1f / 60f, session.World);
        var scene = session.Scene;
        host.Step(30);
        // Kept from before the return, so that the comparison below can prove the background
        // really changed back rather than having been the menu's all along.
        var battleBackground = scene.Background.GetComponent<SpriteRenderer>()!.Sprite;
        host.PressKey(Key.Escape);
        host.Step(30);
        host.ClickUi(scene.SettingsPanel.Descendants().First(n => n.Name == "返回菜单"));
        host.Step(2);

        Assert.False(scene.Battlefield.ActiveInHierarchy);
        Assert.Empty(session.World.FindAllWithTag("ta"));
        Assert.False(scene.ItemButton.ActiveInHierarchy);
        Assert.False(scene.SkinButton.ActiveInHierarchy);
        Assert.Same(GameArt.Backgrounds[0], scene.Background.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.NotSame(GameArt.Backgrounds[0], battleBackground);
        // A first run goes on to the tutorial's entry; a later one to the start panel.
        Assert.Equal(tutorial != 1, scene.TutorialEntry!.ActiveInHierarchy);
        Assert.Equal(tutorial == 1, scene.StartPanel.ActiveInHierarchy);
        Assert.Equal(tutorial == 1, scene.MainMenuBall.ActiveInHierarchy);
        Assert.True(scene.SettingsButton.ActiveInHierarchy);
        Assert.Empty(session.World.Exceptions);
    }

    /// <summary>
    /// The node lists come from the entrance itself, so a node added to either list is checked here
    /// without a change. The named checks after them hold even if a node drops out of its list.
    /// </summary>
    internal static void AssertWholeMenu(ShellFixture f)
    {
        Assert.Same(GameArt.Backgrounds[0], f.Scene.Background.GetComponent<SpriteRenderer>()!.Sprite);
        var entrance = f.Scene.Entrance.GetComponent<入口>()!;
        foreach (var n in entrance._主要场景)
            Assert.True(n.ActiveInHierarchy, n.Name + " is missing from the menu");
        foreach (var n in entrance._游戏场景)
            Assert.False(n.ActiveInHierarchy, n.Name + " is still on screen");
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.True(f.Scene.MainMenuBall.ActiveInHierarchy);
        Assert.True(f.Scene.SettingsButton.ActiveInHierarchy);
        Assert.False(f.Scene.ItemButton.ActiveInHierarchy);
        Assert.False(f.Scene.SkinButton.ActiveInHierarchy);
        Assert.False(f.Scene.TutorialEntry!.ActiveInHierarchy);
        Assert.Empty(f.Towers());
        // A time scale left over from a pause would leave the menu's own animation standing still
        // or slowed.
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Empty(f.World.Exceptions);
    }
}
