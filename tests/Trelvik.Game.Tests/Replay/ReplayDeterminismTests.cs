using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// A recorded battle plays again to the same state at every second: started at once or from the start panel's
/// buttons, played by random input or by the simulator's stand-in, with items, skins and the settings panel's pause
/// used on the way. The recording goes through its file's bytes first, so what is checked is what a file keeps.
/// </summary>
public class ReplayDeterminismTests
{
    public enum Start { AtOnce, RandomButton, CustomButton, StandIn }

    public static TheoryData<Start, int, bool> Battles => new()
    {
        { Start.AtOnce, 1, true },
        { Start.AtOnce, 2, true },
        { Start.StandIn, 3, false },
        { Start.StandIn, 4, true },
        { Start.RandomButton, 5, true },
        { Start.RandomButton, 6, true },
        { Start.CustomButton, 7, true },
        { Start.CustomButton, 8, false },
    };

    static (GameSession, ReplayDriver) Begin(Start start, int seed)
    {
        var prefs = ReplayDriver.Settings(seed % 2);
        switch (start)
        {
            case Start.AtOnce or Start.StandIn:
            {
                var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 8 }, prefs, seed: seed);
                if (start == Start.StandIn)
                {
                    session.World.Pointer.Connected = false;
                    session.World.CreateNode(GameSimulator.StandInName, session.Scene.Battlefield).AddComponent<PersonStandIn>();
                }
                return (session, new ReplayDriver(session, seed, start == Start.StandIn));
            }
            default:
            {
                var session = new GameSession(new SceneOptions(), prefs, seed: seed);
                var driver = new ReplayDriver(session, seed);
                driver.Host.Step(20 + seed);
                if (start == Start.RandomButton)
                    driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_最大开始")!);
                else
                {
                    driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_自定义")!);
                    driver.Host.Step(5);
                    driver.Host.ClickUi(session.Scene.CustomPanel.Descendants().First(n => n.Name == "开始"));
                }
                Assert.True(driver.Recorder.Recording, "the start button began a recording");
                return (session, driver);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_recorded_battle_plays_again_to_the_same_digest_at_every_second(Start start, int seed, bool input)
    {
        var (_, driver) = Begin(start, seed);
        var recorded = driver.Play(90, input);
        // At least a minute, unless the battle ended sooner (a button that leads to the menu was pressed, say).
        Assert.True(recorded.Seconds.Count >= 60 || recorded.Finished, $"{recorded.Seconds.Count} seconds recorded");
        // The player did lay routes: the replay has something of theirs to get right.
        var full = recorded.Seconds.Count >= 60;
        if (full && (input || start == Start.StandIn)) Assert.True(World.Active.Battle()._生成小兵数量 > 0, "the player's routes spawned soldiers");
        // The stand-in's world has no pointer: its person presses keys only.
        if (full && input) Assert.True(driver.Speeds.Count > 1 && (driver.Paused || start == Start.StandIn), $"speeds {string.Join(",", driver.Speeds)}, paused {driver.Paused}");

        var file = ReplayFile.Parse(recorded.ToBytes());
        var first = new ReplayPlayer(file);
        Assert.Null(first.Verify());
        Assert.Equal(recorded.FinalDigest, first.EndDigest);

        // And once more in the same process, after another battle has run: nothing of it leaks into the next.
        var second = new ReplayPlayer(file);
        Assert.Null(second.Verify());
    }

    [Fact]
    public void A_replay_that_went_another_way_says_at_which_second()
    {
        var (_, driver) = Begin(Start.StandIn, 11);
        var recorded = driver.Play(30, false);
        var seconds = recorded.Seconds.ToList();
        seconds[12] = (seconds[12].Second, seconds[12].Digest ^ 1);
        var tampered = new ReplayFile
        {
            Start = recorded.Start, FrameCount = recorded.FrameCount, Frames = recorded.Frames, Seconds = seconds,
            FinalDigest = recorded.FinalDigest, BattleSeconds = recorded.BattleSeconds,
        };
        Assert.Equal(seconds[12].Second, new ReplayPlayer(tampered).Verify());
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    [InlineData(9, 4)]
    public void A_simulated_game_recorded_to_its_end_verifies_to_its_last_frame(int seed, int factions)
    {
        ReplayFile? recorded = null;
        var report = GameSimulator.Play(seed, new SimulationOptions { Factions = factions, Neutrals = 6 }, recorded: f => recorded = f);
        Assert.NotEqual(GameOutcome.Unfinished, report.Outcome);
        Assert.NotNull(recorded);
        Assert.True(recorded!.Finished);
        var player = new ReplayPlayer(ReplayFile.Parse(recorded.ToBytes()));
        Assert.Null(player.Verify());
        Assert.Equal(recorded.FinalDigest, player.EndDigest);
        Assert.Equal(recorded.BattleSeconds, player.BattleSeconds);
    }

    [Fact]
    public void The_second_battle_of_a_run_plays_again_in_a_fresh_run_the_same_way()
    {
        // What the first battle leaves behind (its pools, its soldiers' remains, the shared lists) must not reach the next.
        var (session, driver) = Begin(Start.RandomButton, 13);
        var first = driver.Play(40, input: true);
        var host = driver.Host;
        if (!first.Finished)
        {
            host.ClickUi(session.Scene.SettingsButton);
            host.Step(30);
            host.ClickUi(session.Scene.SettingsPanel.Descendants().First(n => n.Name == "返回菜单"));
            host.Step(20);
        }
        Assert.Single(driver.Files);
        host.ClickUi(session.Scene.StartPanel.Find("Button_最大开始")!);
        Assert.True(driver.Recorder.Recording);
        var second = driver.Play(60, input: true);
        Assert.Equal(2, driver.Files.Count);
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(second.ToBytes())).Verify());
    }

    [Theory]
    [InlineData("en_US.UTF-8", 1L)]
    [InlineData("zh_CN.UTF-8", 0L)]
    public void A_battle_of_a_first_run_keeps_the_desktop_s_language_for_its_replay(string locale, long language)
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 2, Neutrals = 2 }, PreferenceStore.InMemory(), seed: 3, locale: locale);
        var file = new ReplayDriver(session, 3).Play(2, input: false);
        Assert.Contains(new KeyValuePair<string, object>(File_d_x.Key语言, language), file.Start.Settings);
        Assert.False(session.World.Prefs.HasKey(File_d_x.Key语言)); // nothing stored for the player
    }
}

/// <summary>A recording keeps the battle's orders, not the pointer: it plays again however the menus around it are laid out.</summary>
public class ReplayOrdersTests
{
    [Fact]
    public void A_recording_holds_no_pointer_and_plays_again_with_every_button_moved()
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 8 }, ReplayDriver.Settings(), seed: 41);
        var driver = new ReplayDriver(session, 41);
        // One drag for certain: from the player's bun to the nearest neutral one.
        var towers = session.World.Battle()._所有塔;
        var mine = towers.First(t => t.GetComponent<塔>()!.阵营 == 1);
        var near = towers.Where(t => t.GetComponent<塔>()!.阵营 == 0).MinBy(t => System.Numerics.Vector3.Distance(t.Position, mine.Position))!;
        driver.Host.Step(30);
        driver.Host.PressAtWorld(mine.Position);
        driver.Host.DragToWorld(near.Position, 6);
        driver.Host.Release();
        var recorded = driver.Play(60, input: true);
        var reader = new ReplayFrameWriter.Reader(recorded.Frames);
        var orders = 0;
        while (!reader.AtEnd)
        {
            var f = reader.Next();
            Assert.False(f.Held || f.Pressed || f.Released);
            Assert.Null(f.Keys);
            orders += f.Outside?.Count(a => a.Kind == OutsideKind.Order) ?? 0;
        }
        Assert.True(orders > 0, "the person's orders are kept");

        var player = new ReplayPlayer(ReplayFile.Parse(recorded.ToBytes()));
        foreach (var n in player.Session.Scene.Canvas.Descendants())
            if (n.Rect is { } rect) rect.AnchoredPosition += new System.Numerics.Vector2(311, -173);
        Assert.Null(player.Verify());
        Assert.Equal(recorded.FinalDigest, player.EndDigest);
    }
}
