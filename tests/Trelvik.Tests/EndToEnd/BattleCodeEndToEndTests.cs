/*
 * Runs the built program to show that a battle code stands for the same battle wherever it is
 * entered. One test compares screenshots of a battle started by seed and by code; the other pastes
 * a code into the start panel and reads the kept battle's file after quitting. Run serves the
 * launches that end by themselves, GameProcess the one that is clicked and typed into.
 */
using System.Diagnostics;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>Battle codes in the real program: <c>Trelvik code</c> and <c>--battle</c>.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class BattleCodeEndToEndTests
{
    /// <summary>
    /// Both pipes are read from before the wait: a child that fills an unread pipe would block and
    /// not exit. After two minutes the wait is cancelled and throws.
    /// </summary>
    static async Task<(int Code, string Output, string Error)> Run(params string[] args)
    {
        using var p = Process.Start(GameProcess.StartInfo(args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(cancel.Token);
        return (p.ExitCode, await output, await error);
    }

    [Fact]
    public async Task A_seed_s_code_plays_the_battle_of_that_seed_to_the_pixel()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-code-");
        try
        {
            var (code, printed, _) = await Run("code", "--seed", "11");
            Assert.Equal(0, code);
            Assert.Equal(BattleCode.RandomStart(11).ToString(), printed.Trim());

            var bySeed = Path.Combine(dir.FullName, "seed.png");
            var byCode = Path.Combine(dir.FullName, "code.png");
            var a = await Run("--random-battle", "--seed", "11", "--screenshot", bySeed, "--after", "3", "--no-replays",
                "--config-dir", Path.Combine(dir.FullName, "a"));
            // The code goes in lower case, so this also checks that its letters may be typed
            // either way. Each launch has its own configuration folder, so neither finds what the
            // other stored.
            var b = await Run("--battle", printed.Trim().ToLowerInvariant(), "--screenshot", byCode, "--after", "3", "--no-replays",
                "--config-dir", Path.Combine(dir.FullName, "b"));
            Assert.True(a.Code == 0, a.Error);
            Assert.True(b.Code == 0, b.Error);
            Assert.Equal(File.ReadAllBytes(bySeed), File.ReadAllBytes(byCode));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    const string Agreed = """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"yuyan":{"int":1}}}""";

    [Fact]
    public void A_code_pasted_into_the_start_panel_starts_its_battle()
    {
        if (GameProcess.Tool("sh", "-c", "command -v xclip").Code != 0) return; // nothing to paste from without it
        var code = BattleCode.CustomStart(31, 2, 3, 1);
        var config = Directory.CreateTempSubdirectory("trelvik-paste-").FullName;
        try
        {
            // Must be in place before the launch, so that the game starts with these preferences.
            File.WriteAllText(Path.Combine(config, "preferences.json"), Agreed);
            using (var game = GameProcess.StartKeeping(config, ["--seed", "4"]))
            {
                var menu = game.WaitUntil(_ => true, 1, "a frame");
                var box = GameProcess.Box(menu);
                // CodeAt is an offset from the middle of the game's screen; the letterbox turns
                // the sum into a window point.
                var button = box.ScreenToWindow(new System.Numerics.Vector2(Trelvik.Engine.Screen.Width / 2f + StartsPart.CodeAt.X,
                    Trelvik.Engine.Screen.Height / 2f + StartsPart.CodeAt.Y));
                game.Click(button);
                var field = box.ScreenToWindow(new System.Numerics.Vector2(Trelvik.Engine.Screen.Width / 2f, Trelvik.Engine.Screen.Height / 2f + 55));
                // The panel counts as open once the pixel at the field differs from the menu's
                // capture. That capture then serves as the baseline for the pasted text.
                var open = game.WaitUntil(c => Capture.Differ(c.At(field), menu.At(field)), 20, "the code panel");
                var psi = new ProcessStartInfo("xclip", ["-selection", "clipboard"]) { RedirectStandardInput = true, UseShellExecute = false };
                psi.Environment["DISPLAY"] = game.Display;
                using (var xclip = Process.Start(psi)!)
                {
                    xclip.StandardInput.Write(code.ToString().ToLowerInvariant());
                    // xclip reads its input to the end before it offers the text, so the stream
                    // must be closed before the wait and the paste.
                    xclip.StandardInput.Close();
                    xclip.WaitForExit(5000);
                }
                // Pressed and let go at once, as a quick hand (or a tool) types it: both keys within one frame.
                game.TapKey("ctrl+v");
                game.WaitUntil(c => Capture.Differ(c.At(field), open.At(field)), 20, "the pasted code in the field");
                game.Key("Return");
                // The battle is on: quitting keeps it, and what is kept is the code's start.
                Thread.Sleep(1500);
                Assert.Equal(0, game.Signal("TERM"));
                Assert.Contains("kept battle", game.StandardOutput);
            }
            // The file outlasts the game because StartKeeping leaves the folder to its caller. The
            // counts 2, 3 and 1 are those given to CustomStart, which shows that the pasted code
            // chose the battle.
            var kept = ReplayFile.Read(Path.Combine(config, KeptBattle.FileName));
            Assert.Equal((2, 3, 1), (kept.Start.Factions, kept.Start.Neutrals, kept.Start.Obstacles));
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
