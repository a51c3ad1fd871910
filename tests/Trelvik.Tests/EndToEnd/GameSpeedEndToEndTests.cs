/*
 * Runs the real program to check its game speed in two ways. One test opens a window through
 * GameProcess and compares colour samples of the speed button between captures, each wait
 * returning the capture that becomes the next reference. The other starts a screenshot run from
 * GameProcess.StartInfo and reads the game seconds it prints.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>The game speed in the real program: the button beside the gear, the keys, and --game-speed.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class GameSpeedEndToEndTests
{
    // The button's centre on the 1920 × 1080 screen (y up): anchored to the top-right corner.
    static readonly Vector2 Button = new(Screen.Width + SpeedPart.ButtonAt.X, Screen.Height + SpeedPart.ButtonAt.Y);

    // Points over the button's badge, 6 screen pixels apart.
    static List<(int R, int G, int B)> Badge(Capture c)
    {
        var box = GameProcess.Box(c);
        var list = new List<(int, int, int)>();
        // Both axes run from -50 to 46 in steps of 6, giving 17 × 17 = 289 points. Their order is
        // fixed, so equal indexes in two lists mean the same spot of the badge.
        for (var y = -50f; y <= 50; y += 6)
            for (var x = -50f; x <= 50; x += 6)
                list.Add(c.At(box.ScreenToWindow(Button + new Vector2(x, y))));
        return list;
    }

    /// <summary>
    /// Zip pairs samples by index, so both lists must come from Badge. A point counts once when any
    /// channel moved by more than 40.
    /// </summary>
    static int Changed(List<(int R, int G, int B)> a, List<(int R, int G, int B)> b) => a.Zip(b).Count(p => Capture.Differ(p.First, p.Second));

    [Fact]
    public void The_speed_button_shows_x1_a_click_shows_x2_and_the_key_3_shows_x3()
    {
        using var game = GameProcess.Start(21);
        var x1 = game.WaitUntil(c => Badge(c).Count(p => p.G > p.R + 40) > 60, 10, "the green speed button");
        var one = Badge(x1);
        game.Click(GameProcess.Box(x1).ScreenToWindow(Button));
        var x2 = game.WaitUntil(c => Changed(one, Badge(c)) > 8, 8, "the button to show ×2");
        var two = Badge(x2);
        game.Key("3");
        // Differing from ×2 alone would also accept a fall back to ×1, so the badge must differ
        // from both.
        var x3 = game.WaitUntil(c => Changed(two, Badge(c)) > 8 && Changed(one, Badge(c)) > 8, 8, "the button to show ×3");
        var keep = Capture.KeepFolder;
        x1.Save(Path.Combine(keep, "speed-x1.png"));
        x3.Save(Path.Combine(keep, "speed-x3.png"));
        game.Key("1");
        game.WaitUntil(c => Changed(one, Badge(c)) <= 4, 8, "the button to show ×1 again");
    }

    [Theory]
    [InlineData(1, 5.0)]
    [InlineData(2, 10.0)]
    public async Task A_screenshot_says_the_game_seconds_that_passed(int speed, double seconds)
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-speed-");
        try
        {
            var path = Path.Combine(dir.FullName, "shot.png");
            // Both cases pass the same --after 5, so the expected seconds scale with the speed: 5
            // × 2 = 10.0.
            var psi = GameProcess.StartInfo(["--random-battle", "--seed", "7", "--game-speed", speed.ToString(CultureInfo.InvariantCulture),
                "--screenshot", path, "--after", "5", "--config-dir", Path.Combine(dir.FullName, "config")]);
            using var p = Process.Start(psi)!;
            // Both streams are read while the program runs, since a full pipe would block it
            // before it exits.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(cancel.Token);
            Assert.Equal(0, p.ExitCode);
            var line = Assert.Single((await output).Split('\n'), l => l.StartsWith("screenshot ", StringComparison.Ordinal));
            Assert.Equal($"screenshot {path} game_seconds={seconds.ToString("0.0", CultureInfo.InvariantCulture)}", line.TrimEnd());
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
