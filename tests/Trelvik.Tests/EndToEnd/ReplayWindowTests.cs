using System.Globalization;
using System.Numerics;
using Trelvik.Tests.Host;

namespace Trelvik.Tests.EndToEnd;

/// <summary>A battle played in a real window is recorded into the data folder and plays again the same way headless.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ReplayWindowTests
{
    const int Seed = 21;

    /// <summary>
    /// Quit by the close button; by two signals at once (GNU timeout sends one to the program and one to its group);
    /// by the window destroyed under the game, which the window system reports as errors about it.
    /// </summary>
    [Theory]
    [InlineData("close")]
    [InlineData("TERM TERM")]
    [InlineData("destroyed")]
    public async Task A_battle_played_in_the_window_is_recorded_and_verifies_headless(string quit)
    {
        var config = Directory.CreateTempSubdirectory("trelvik-e2e-replay-").FullName;
        try
        {
            var layout = BattleLayout.Of(Seed);
            var from = layout.Player;
            var to = layout.NearestClearNeighbour(from);
            using (var game = GameProcess.StartKeeping(config, ["--random-battle", "--seed", Seed.ToString(CultureInfo.InvariantCulture)]))
            {
                var box = GameProcess.Box(game.Capture());
                // Real frames of uneven length, a drag that lays a route, a tap beside it and the speed keys.
                game.Drag(box.ScreenToWindow(from.Screen), box.ScreenToWindow(to.Screen));
                game.Tap(box.ScreenToWindow(Vector2.Lerp(from.Screen, to.Screen, 0.5f) + new Vector2(0, 200)));
                game.TapKey("2");
                Thread.Sleep(1500);
                game.TapKey("1");
                Thread.Sleep(1000);
                var status = quit switch
                {
                    "close" => game.Close(),
                    "destroyed" => game.Destroy(),
                    _ => game.Signal(quit),
                };
                Assert.True(status == 0, $"exit {status}: {game.StandardError}");
                Assert.DoesNotContain("X Error", game.StandardError);
            }
            var files = Directory.GetFiles(Path.Combine(config, "replays"), "*.trelvik-replay");
            Assert.Single(files);
            var (code, lines) = await ReplayCommandTests.Run("replay", "--verify", files[0]);
            Assert.True(code == 0, string.Join('\n', lines));
            Assert.StartsWith($"replay {files[0]} ok digest=", lines[0]);
            Assert.Equal("replays verified=1 mismatches=0", lines[^1]);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}

/// <summary>A replay the window is asked to open but cannot read: one line, exit 1, no window left behind.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ReplayWindowRefusalTests
{
    [Fact]
    public async Task An_unreadable_replay_on_the_command_line_is_one_line_and_exit_1()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-e2e-badreplay-").FullName;
        try
        {
            var path = Path.Combine(dir, "empty.trelvik-replay");
            File.WriteAllBytes(path, []);
            var (code, error) = await GameProcess.RunToEnd(GameProcess.StartInfo(["--replay", path, "--config-dir", dir]));
            Assert.Equal(1, code);
            Assert.Equal($"Trelvik cannot play the replay {path}: it is empty.", error.Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
