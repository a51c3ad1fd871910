using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// A battle left by any way of quitting comes back at the next start where it stood: the window's close button and
/// SIGTERM keep it at the quit, kill -9 at the last keeping a few seconds before; a kept battle that cannot be read
/// is set aside and the menus open.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed partial class ContinueBattleEndToEndTests
{
    const string Stored = """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"yuyan":{"int":1}}}""";

    [GeneratedRegex(@"^(kept|continued) battle game_seconds=([0-9.]+) digest=([0-9a-f]{16})", RegexOptions.Multiline)]
    private static partial Regex BattleLine();

    static (double Seconds, string Digest) Line(string output, string kind)
    {
        var m = BattleLine().Matches(output).Single(m => m.Groups[1].Value == kind);
        return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value);
    }

    static async Task<(int Code, string Output, string Error)> Continue(string config)
    {
        var shot = Path.Combine(config, "continued.png");
        using var p = Process.Start(GameProcess.StartInfo(["--continue", "--config-dir", config, "--screenshot", shot, "--after", "0.5"]))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(cancel.Token);
        return (p.ExitCode, await output, await error);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public async Task A_battle_quit_mid_way_continues_with_the_digest_it_was_kept_at(string how)
    {
        var config = Directory.CreateTempSubdirectory("trelvik-continue-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "preferences.json"), Stored);
            string quitOutput;
            using (var game = GameProcess.StartKeeping(config, ["--random-battle", "--seed", "8"]))
            {
                // Long enough for the battle to have been kept as it goes at least once.
                Thread.Sleep(5000);
                var code = how == "close" ? game.Close() : game.Signal(how);
                if (how != "KILL") Assert.True(code == 0, $"exit {code}: {game.StandardError}");
                quitOutput = game.StandardOutput;
            }
            var kept = Path.Combine(config, KeptBattle.FileName);
            Assert.True(File.Exists(kept), "a battle was kept");
            var file = ReplayFile.Read(kept);
            Assert.False(file.Finished);

            var (exit, output, error) = await Continue(config);
            Assert.True(exit == 0, error);
            var continued = Line(output, "continued");
            Assert.Equal(file.FinalDigest.ToString("x16", CultureInfo.InvariantCulture), continued.Digest);
            Assert.True(continued.Seconds > 0);
            if (how != "KILL")
            {
                // Kept at the quit itself: nothing of the battle is lost.
                var atQuit = Line(quitOutput, "kept");
                Assert.Equal(atQuit.Digest, continued.Digest);
                Assert.Equal(atQuit.Seconds, continued.Seconds);
            }
            // The battle came back paused: the screenshot's game time is the kept battle's.
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"game_seconds={continued.Seconds:0.0}"), output);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }

    [Fact]
    public async Task A_kept_battle_that_cannot_be_read_is_set_aside_and_the_menus_open()
    {
        var config = Directory.CreateTempSubdirectory("trelvik-continue-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "preferences.json"), Stored);
            File.WriteAllBytes(Path.Combine(config, KeptBattle.FileName), [.. "TRELVIK"u8, 0, 1, 2, 3]);
            var (exit, output, error) = await Continue(config);
            Assert.True(exit == 0, error);
            Assert.Single(error.Split('\n'), l => l.Contains("The kept battle cannot be continued") && l.Contains("set aside as kept-battle.trelvik-replay.unreadable-"));
            Assert.Contains("There is no unfinished battle to continue: the menus open.", error);
            Assert.DoesNotContain("continued battle", output);
            Assert.False(File.Exists(Path.Combine(config, KeptBattle.FileName)));
            Assert.Single(Directory.GetFiles(config, KeptBattle.FileName + ".unreadable-*"));
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
