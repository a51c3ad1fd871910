using System.Numerics;
using Trelvik.Game;
using Trelvik.Rendering;
using Trelvik.Tests.EndToEnd;
using static Trelvik.Tests.Shell.ShellLayout;

namespace Trelvik.Tests.Shell;

/// <summary>
/// The real program in a real window: a short battle to its game-over panel, its "watch replay" button, the replay
/// with its bar over the battle, and Esc back to the menus. Every step waits for what the window shows.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class WatchReplayEndToEndTests
{
    // Points (beside ShellLayout's) of the 1920 × 1080 screen (y up).
    static readonly Vector2 WatchButton = new(705, 925);
    // The replay bar's plate, around its play button and over its slider, and the time.
    static readonly Vector2[] BarPlate = [new(225, 50), new(20, 8), new(960, 4), new(1500, 96)];
    // The clock stands at the bar's right end, short of the corner a replayed video's skip button takes.
    const int TimeLeft = (int)ReplayViewer.BarWidth - 260, TimeRight = (int)ReplayViewer.BarWidth - 30, TimeBottom = 25, TimeTop = 75;

    static bool Dark((int R, int G, int B) c) => c.R < 45 && c.G < 45 && c.B < 45;

    static bool BarShows(Capture c) => BarPlate.All(p => Dark(c.At(GameProcess.Box(c).ScreenToWindow(p))));

    // The battle above the bar: drawn (no black), and no panel's card over it.
    static bool BattleShows(Capture c)
    {
        var box = GameProcess.Box(c);
        Vector2[] points = [new(200, 900), new(1700, 900), new(960, 540), new(200, 300), new(1700, 300)];
        return points.All(p => c.At(box.ScreenToWindow(p)) is var colour && colour != (0, 0, 0) && !Dark(colour))
               && !Shows(c, PanelCardMargin, Cream);
    }

    static IEnumerable<(int R, int G, int B)> TimePixels(Capture c)
    {
        var box = GameProcess.Box(c);
        for (var y = TimeBottom; y <= TimeTop; y += 2)
            for (var x = TimeLeft; x <= TimeRight; x += 2)
                yield return c.At(box.ScreenToWindow(new Vector2(x, y)));
    }

    static Capture ClickUntil(GameProcess game, Vector2 screen, Func<Capture, bool> shows, string what, float seconds = 6)
    {
        for (var attempt = 1; ; attempt++)
        {
            game.Click(GameProcess.Box(game.Capture()).ScreenToWindow(screen));
            try
            {
                return game.WaitUntil(shows, seconds, what);
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    static void Keep(GameProcess game, string name)
    {
        var root = Environment.GetEnvironmentVariable("TRELVIK_TEST_RESULTS") is { Length: > 0 } r ? r : Path.GetTempPath();
        game.SaveWindow(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "watch-e2e")).FullName, name + ".png"));
    }

    [Fact]
    public void A_battle_to_its_end_then_its_replay_from_the_game_over_panel_and_esc_back_to_the_menus()
    {
        var config = Directory.CreateTempSubdirectory("trelvik-e2e-watch-").FullName;
        try
        {
            // Tutorial done, the agreement given, and the hardest difficulty so that the computer wins soon.
            File.WriteAllText(Path.Combine(config, "preferences.json"),
                """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"游戏难度":{"float":1.2}}}""");
            using var game = GameProcess.StartKeeping(config, ["--seed", "3", "--game-speed", "3"], 1920, 1080);

            game.WaitUntil(c => Shows(c, RandomButtonEdge, Orange) && Shows(c, CustomButtonEdge, Orange) && Shows(c, ConsentBox, Ticked),
                30, "the start panel with the consent ticked");
            ClickUntil(game, CustomButton, c => Shows(c, CustomCardMargin, Cream), "the custom-game panel");
            // Every slider to its left end: one computer, no obstacles, no neutral towers.
            foreach (var y in new[] { 690f, 570f, 450f }) game.Click(GameProcess.Box(game.Capture()).ScreenToWindow(new Vector2(957, y)));
            game.WaitUntil(c => Shows(c, CustomCardMargin, Cream), 5, "the custom-game panel still open");
            ClickUntil(game, CustomStart, c => !Shows(c, CustomCardMargin, Cream) && !Shows(c, RandomButtonEdge, Orange), "the battle");

            var deadline = DateTime.UtcNow.AddSeconds(240);
            while (!(game.StandardError + game.StandardOutput).Contains("Game over:", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline, "no game over within 240 s: " + game.StandardError);
                Thread.Sleep(500);
            }
            game.WaitUntil(c => Shows(c, PanelCardMargin, Cream) && Shows(c, WatchButton + new Vector2(-95, 0), Orange), 30,
                "the game-over panel with its watch-replay button");
            Keep(game, "01-game-over");

            Capture watching;
            try
            {
                watching = ClickUntil(game, WatchButton, c => BarShows(c) && BattleShows(c), "the replay's bar under the battle", 20);
            }
            catch (TimeoutException)
            {
                Keep(game, "02-no-replay");
                throw;
            }
            Keep(game, "02-replay");
            // The replay plays: its time moves on.
            var before = TimePixels(watching).ToList();
            game.WaitUntil(c => TimePixels(c).Zip(before).Any(p => Capture.Differ(p.First, p.Second)), 30, "the replay's time to move on");

            game.Key("Escape");
            game.WaitUntil(c => Shows(c, RandomButtonEdge, Orange) && Shows(c, CustomButtonEdge, Orange) && !BarShows(c), 30,
                "the start panel again, without the bar");
            Keep(game, "03-menus");
            Assert.Equal(0, game.Close());
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
