using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.RegularExpressions;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;
using static Trelvik.Tests.Shell.ShellLayout;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// Two game windows on the test display, separate processes on 127.0.0.1: one hosts from the command line, the other
/// finds the game in its join list (asking the loopback, never the machine's network), joins through the lobby and
/// says it is ready; the host starts; each lays a route from its own tower; the battle runs out of its short time and
/// both windows show the game-over panel with the same result and the same digest. Every wait is for what a window
/// shows or the game writes, never for a fixed time.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class NetworkEndToEndTests
{
    // Points of the 1920 × 1080 screen (y up) where the network screens put things.
    static readonly Vector2 JoinButton = new(960 + 720, 540 - 452);
    static readonly Vector2 JoinButtonEdge = new(960 + 720 - 150, 540 - 452);
    static readonly Vector2 CardMargin = new(400, 540);
    static readonly Vector2 FirstFound = new(700, 540 + 150);
    static readonly Vector2 SecondSeatReady = new(960 + 300, 540 + 215 - 92);
    static readonly Vector2 LobbyStart = new(960 + 200, 540 - 395);
    static readonly Vector2 GameOverMainMenu = new(960, 195);

    const int Seed = 5, Neutrals = 2, Seconds = 45;

    static string Prefs(string name) =>
        """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"yuyan":{"int":1},"NetworkName":{"text":""" + "\"" + name + "\"}}}";

    static string Config(string name)
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-net-e2e-").FullName;
        File.WriteAllText(Path.Combine(dir, "preferences.json"), Prefs(name));
        return dir;
    }

    static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    /// <summary>The windows as they looked on the way, for a person to look at (TRELVIK_TEST_RESULTS/network-e2e, else the temporary folder).</summary>
    static void Keep(GameProcess game, string name)
    {
        var root = Environment.GetEnvironmentVariable("TRELVIK_TEST_RESULTS") is { Length: > 0 } r ? r : Path.GetTempPath();
        game.SaveWindow(Path.Combine(Directory.CreateDirectory(Path.Combine(root, "network-e2e")).FullName, name + ".png"));
    }

    static void WaitFor(GameProcess game, Func<string, bool> said, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(Math.Max(seconds, GameProcess.Patience));
        while (!said(game.StandardError + game.StandardOutput))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited for {what}: {game.StandardError}");
            Thread.Sleep(200);
        }
    }

    /// <summary>Clicks until the window shows (or the game says) what the click brings: a window may miss a click.</summary>
    static void ClickUntil(GameProcess game, Vector2 screen, Func<bool> brought, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(GameProcess.Patience * 3);
        while (true)
        {
            game.Click(GameProcess.Box(game.Capture()).ScreenToWindow(screen));
            // Long enough for a loaded machine's frames: a second click on a toggle would take the first one back.
            var until = DateTime.UtcNow.AddSeconds(12);
            while (DateTime.UtcNow < until)
            {
                if (brought()) return;
                Thread.Sleep(200);
            }
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Clicked in vain for {what}: {game.StandardError}");
        }
    }

    /// <summary>Where each seat's tower stands and the nearest tower to send its route to, worked out headless from the same start.</summary>
    static (Vector2 From, Vector2 To) RouteOf(int seat)
    {
        var start = new Start(new BattleSettings(Seed, Neutrals, 0, 3, Seconds), 2, 3, ["Mei", "Ana"]);
        var session = new GameSession(NetworkBattle.SceneFor(start), NetworkBattle.Steered(PreferenceStore.InMemory(), start),
            NetworkBattle.BattleClock(), new FixedNetwork(false), seed: Seed);
        var camera = session.World.Camera;
        var towers = session.World.FindAllWithTag("ta").Select(n => (n.GetComponent<塔>()!._阵营, Screen: camera.WorldToScreen(n.Position))).ToList();
        var own = towers.First(t => t._阵营 == seat).Screen;
        var target = towers.Where(t => t._阵营 != seat).OrderBy(t => Vector3.Distance(t.Screen, own)).First().Screen;
        return (new Vector2(own.X, own.Y), new Vector2(target.X, target.Y));
    }

    static void LayRoute(GameProcess game, int seat)
    {
        var (from, to) = RouteOf(seat);
        var box = GameProcess.Box(game.Capture());
        game.Drag(box.ScreenToWindow(from), box.ScreenToWindow(to));
    }

    static Match GameOver(GameProcess game) => Regex.Match(game.StandardOutput, @"network game over seat=(\d) turns=(\d+) digest=([0-9a-f]{16}) winner=(\d)");

    [Fact]
    public async Task One_window_hosts_the_other_joins_through_the_lobby_both_lay_a_route_and_both_show_the_same_end()
    {
        var port = FreePort().ToString(CultureInfo.InvariantCulture);
        // Two windows side by side on a display of 1920 pixels or more.
        using var host = GameProcess.StartKeeping(Config("Mei"), ["host", "--port", port, "--seats", "2", "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--neutrals", Neutrals.ToString(CultureInfo.InvariantCulture), "--obstacles", "0", "--game-speed", "3", "--max-game-time", Seconds.ToString(CultureInfo.InvariantCulture)], 960, 540);
        WaitFor(host, s => s.Contains($"network: hosting on port {port}", StringComparison.Ordinal), 20, "the host to open its port");
        host.WaitUntil(c => Shows(c, CardMargin, Cream), 20, "the host's lobby");

        host.MoveTo(0, 0);
        using var join = GameProcess.StartKeeping(Config("Ana"), ["--seed", "3", "--lan-probe", $"127.0.0.1:{port}"], 960, 540);
        // Side by side on the display: what each window shows, and where a press lands, is its own.
        join.MoveTo(960, 0);
        join.WaitUntil(c => Shows(c, JoinButtonEdge, Orange), 20, "the start panel's Join");
        ClickUntil(join, JoinButton, () => Shows(join.Capture(), CardMargin, Cream), "the join list");
        join.WaitUntil(c => !Shows(c, FirstFound, Cream), 20, "the host's game in the join list");
        Keep(join, "1-join-list");
        ClickUntil(join, FirstFound, () => host.StandardError.Contains("network: Ana sits at seat 2", StringComparison.Ordinal), "the host to seat the joiner");

        ClickUntil(join, SecondSeatReady, () => Shows(join.Capture(), SecondSeatReady, Ticked), "the joiner's ready toggle ticked");
        WaitFor(host, s => s.Contains("network: Ana is ready", StringComparison.Ordinal), 30, "the host to hear the joiner is ready");
        Keep(host, "2-host-lobby");
        Keep(join, "2-join-lobby");
        ClickUntil(host, LobbyStart, () => host.StandardError.Contains("network battle seat=1", StringComparison.Ordinal), "the host's Start, once the joiner is ready");
        WaitFor(join, s => s.Contains("network battle seat=2", StringComparison.Ordinal), 20, "the joiner's battle");

        LayRoute(host, 1);
        LayRoute(join, 2);
        // Each route takes effect on its machine turns later, as on the other.
        WaitFor(host, s => s.Contains("network: seat 1 has 1 routes", StringComparison.Ordinal), 30, "the host's route");
        WaitFor(join, s => s.Contains("network: seat 2 has 1 routes", StringComparison.Ordinal), 30, "the joiner's route");
        Keep(host, "3-host-battle");
        Keep(join, "3-join-battle");

        WaitFor(host, _ => GameOver(host).Success, 240, "the host's battle to end");
        WaitFor(join, _ => GameOver(join).Success, 60, "the joiner's battle to end");
        var (h, j) = (GameOver(host), GameOver(join));
        Assert.Equal("1", h.Groups[1].Value);
        Assert.Equal("2", j.Groups[1].Value);
        Assert.Equal(h.Groups[2].Value, j.Groups[2].Value);
        Assert.Equal(h.Groups[3].Value, j.Groups[3].Value);
        Assert.Equal(h.Groups[4].Value, j.Groups[4].Value);
        // Each window shows the game-over panel.
        host.WaitUntil(c => Shows(c, PanelCardMargin, Cream), 20, "the host's game-over panel");
        join.WaitUntil(c => Shows(c, PanelCardMargin, Cream), 20, "the joiner's game-over panel");
        Keep(host, "4-host-over");
        Keep(join, "4-join-over");
        Assert.DoesNotContain("out of step", host.StandardError + join.StandardError, StringComparison.Ordinal);
        // The game-over panel's main menu (alone, in the middle) leaves the game for the menus.
        ClickUntil(join, GameOverMainMenu, () => Shows(join.Capture(), JoinButtonEdge, Orange), "the joiner's start panel again");
        Assert.Equal(0, join.Close());
        Assert.Equal(0, host.Close());

        // Each window recorded the battle and noted it in its history as a network game; both recordings play back
        // and verify alone.
        var replays = new[] { host, join }.Select(g => Assert.Single(Directory.GetFiles(Path.Combine(g.ConfigDir, "replays"), "*.trelvik-replay"))).ToArray();
        var (code, lines) = await Trelvik.Tests.Host.ReplayCommandTests.Run(["replay", "--verify", .. replays]);
        Assert.True(code == 0, string.Join('\n', lines));
        foreach (var g in new[] { host, join })
            Assert.Contains("\"start\":\"network\"", File.ReadAllText(Path.Combine(g.ConfigDir, "history.jsonl")), StringComparison.Ordinal);
    }
}
