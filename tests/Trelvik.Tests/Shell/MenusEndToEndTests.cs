using System.Numerics;
using Trelvik.Rendering;
using Trelvik.Tests.EndToEnd;
using static Trelvik.Tests.Shell.ShellLayout;

namespace Trelvik.Tests.Shell;

/// <summary>
/// The real program from launch through the menus to a battle, its game-over panel and back to the menu, driven
/// by synthetic input in a real window and checked by what the window shows. The screenshots of the way are kept
/// for a person to look at (TRELVIK_TEST_RESULTS/shell-e2e, else the temporary folder).
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class MenusEndToEndTests
{
    // Points (beside ShellLayout's) of the 1920 × 1080 screen (y up) where the layout puts each thing.
    static readonly Vector2 AgreementHeading = new(1000, 195);
    static readonly Vector2 AgreementCardMargin = new(230, 540);
    static readonly Vector2 AgreeButton = new(1170, 150);
    static readonly Vector2 GameOverMainMenu = new(790, 195);

    static string ShotFolder()
    {
        var root = Environment.GetEnvironmentVariable("TRELVIK_TEST_RESULTS") is { Length: > 0 } r ? r : Path.GetTempPath();
        return Directory.CreateDirectory(Path.Combine(root, "shell-e2e")).FullName;
    }

    static void Keep(GameProcess game, string name)
    {
        game.SaveWindow(Path.Combine(ShotFolder(), name + ".png"));
    }

    /// <summary>Clicks until the window shows what the click brings (a window may drop the first click it gets).</summary>
    static Capture ClickUntil(GameProcess game, Vector2 screen, Func<Capture, bool> shows, string what)
    {
        for (var attempt = 1; ; attempt++)
        {
            game.Click(GameProcess.Box(game.Capture()).ScreenToWindow(screen));
            try
            {
                return game.WaitUntil(shows, 4, what);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    [Fact]
    public async Task From_launch_through_the_menus_to_a_battle_its_end_and_back_to_the_menu()
    {
        using var game = GameProcess.StartOnMenus(3, config => File.WriteAllText(Path.Combine(config, "preferences.json"),
            // Tutorial done, audible, and the hardest difficulty so that the computer wins soon.
            """{"version":1,"values":{"新手教程":{"int":1},"声音大小":{"float":0.5},"游戏难度":{"float":1.2}}}"""),
            1920, 1080);

        var menu = game.WaitUntil(c => Shows(c, RandomButtonEdge, Orange) && Shows(c, CustomButtonEdge, Orange), 20, "the start panel");
        Assert.False(Shows(menu, ConsentBox, Ticked));
        Keep(game, "01-menu");

        ClickUntil(game, AgreementHeading, c => Shows(c, AgreementCardMargin, Cream), "the agreement dialog");
        Keep(game, "02-agreement");
        ClickUntil(game, AgreeButton, c => !Shows(c, AgreementCardMargin, Cream) && Shows(c, ConsentBox, Ticked), "the dialog to close with the consent ticked");

        ClickUntil(game, CustomButton, c => Shows(c, CustomCardMargin, Cream), "the custom-game panel");
        // Every slider to its left end: one computer, no obstacles, no neutral towers.
        foreach (var y in new[] { 690f, 570f, 450f }) game.Click(GameProcess.Box(game.Capture()).ScreenToWindow(new Vector2(957, y)));
        Thread.Sleep(300);
        Keep(game, "03-custom");
        ClickUntil(game, CustomStart, c => !Shows(c, CustomCardMargin, Cream) && !Shows(c, RandomButtonEdge, Orange), "the battle");
        Keep(game, "04-battle");

        game.Key("Escape");
        game.WaitUntil(c => Shows(c, PanelCardMargin, Cream), 10, "the settings panel, grown open");
        Keep(game, "05-settings");
        game.Key("Escape");
        game.WaitUntil(c => !Shows(c, PanelCardMargin, Cream), 10, "the settings to close");

        // The computer's win takes game time, and a busy machine's long frames count for at most a third of a second
        // of it each, so there the game runs slower than the clock.
        var deadline = DateTime.UtcNow.AddSeconds(300);
        while (!(game.StandardError + game.StandardOutput).Contains("Game over:", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "no game over within 300 s: " + game.StandardError);
            Thread.Sleep(500);
        }
        var over = game.WaitUntil(c => Shows(c, PanelCardMargin, Cream), 15, "the game-over panel, grown open");
        // The result picture (above the result's title) stands out from the card.
        Assert.False(Shows(over, new Vector2(960, 840), Cream));
        Keep(game, "06-game-over");

        ClickUntil(game, GameOverMainMenu, c => Shows(c, RandomButtonEdge, Orange) && !Shows(c, PanelCardMargin, Cream), "the start panel again");
        Keep(game, "07-menu-again");
        Assert.Equal(0, game.Close());

        // The battle begun by the custom panel's button was recorded, paused in the middle, and plays again the same
        // way headless in another process.
        var replays = Directory.GetFiles(Path.Combine(game.ConfigDir, "replays"), "*.trelvik-replay");
        Assert.Single(replays);
        var (code, lines) = await Trelvik.Tests.Host.ReplayCommandTests.Run("replay", "--verify", replays[0]);
        Assert.True(code == 0, string.Join('\n', lines));
    }
}
