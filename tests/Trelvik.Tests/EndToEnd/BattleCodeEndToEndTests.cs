using System.Diagnostics;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>Battle codes in the real program: <c>Trelvik code</c> and <c>--battle</c>.</summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class BattleCodeEndToEndTests
{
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
}
