/*
 * Drives headless sessions through their start panels and reads back which rank the computers
 * really play. Start builds a session over preferences its caller has filled, presses the buttons
 * of the custom or random start and returns the session with its recording driver; RanksByFaction
 * then reads the ranks out of the running battle. Two tests carry the recording through its file
 * bytes into a ReplayPlayer, once whole and once with the ranks removed. The last test starts no
 * battle: two sessions share one preference store.
 */
namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// The custom start gives each computer the rank chosen for it (the start panel's one rank where none was chosen),
/// keeps the choice as a setting, and a battle so started replays exactly; the random start keeps one rank for all.
/// </summary>
public class CustomRanksTests
{
    /// <summary>
    /// Sorted by faction, so the first entry is the first computer whatever order the battle lists
    /// them in. An Ai with no Brain counts as Rank.Standard.
    /// </summary>
    static Rank?[] RanksByFaction(GameSession session) =>
        [.. session.World.Battle()._所有Ai.Select(n => n.GetComponent<Ai>()!).OrderBy(a => a.阵营).Select(a => a.Brain?.Rank ?? (Rank?)Rank.Standard)];

    static (GameSession Session, ReplayDriver Driver) Start(bool custom, Action<Engine.PreferenceStore> choose, int seed = 7)
    {
        // The choices go into the store before the session is built on it, so the panels find them
        // there.
        var prefs = ReplayDriver.Settings();
        choose(prefs);
        var session = new GameSession(new SceneOptions(), prefs, seed: seed);
        var driver = new ReplayDriver(session, seed);
        driver.Host.Step(10);
        if (custom)
        {
            driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_自定义")!);
            driver.Host.Step(5);
            driver.Host.ClickUi(session.Scene.CustomPanel.Descendants().First(n => n.Name == "开始"));
        }
        else driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_最大开始")!);
        Assert.True(driver.Recorder.Recording);
        return (session, driver);
    }

    static void Choose(Engine.PreferenceStore prefs)
    {
        // Computer 1 gets no rank of its own and falls back to the panel's Easy, which gives Easy,
        // Ruthless, Gentle in faction order.
        File_d_x.写入电脑等级(prefs, Rank.Easy);
        File_d_x.写入每台电脑等级(prefs, 2, Rank.Ruthless);
        File_d_x.写入每台电脑等级(prefs, 3, Rank.Gentle);
    }

    [Fact]
    public void Each_computer_of_a_custom_start_plays_the_rank_chosen_for_it_and_the_battle_replays_exactly()
    {
        var (session, driver) = Start(custom: true, Choose);
        // Three computers (the slider's own start): the first at the panel's rank, the others as chosen.
        Assert.Equal([Rank.Easy, Rank.Ruthless, Rank.Gentle], RanksByFaction(session));
        var recorded = driver.Play(40, input: true);
        var file = ReplayFile.Parse(recorded.ToBytes());
        Assert.Equal([Rank.Easy, Rank.Ruthless, Rank.Gentle], file.Start.ComputerRanks);
        var player = new ReplayPlayer(file);
        // One step, so the ranks are read from the replayed battle itself; Verify then plays the
        // rest and returns null when no second differs.
        player.Step();
        Assert.Equal([Rank.Easy, Rank.Ruthless, Rank.Gentle], RanksByFaction(player.Session));
        Assert.Null(player.Verify());
        Assert.Equal(recorded.FinalDigest, player.EndDigest);
    }

    [Fact]
    public void The_ranks_a_custom_start_chose_are_what_its_replay_needs()
    {
        var (_, driver) = Start(custom: true, Choose);
        var recorded = driver.Play(40, input: false);
        // Frames and digests stay as recorded and only the ranks go, so a mismatch can come from
        // nothing else.
        var lost = new ReplayFile
        {
            Start = recorded.Start with { ComputerRanks = [] }, FrameCount = recorded.FrameCount, Frames = recorded.Frames, Seconds = recorded.Seconds,
            FinalDigest = recorded.FinalDigest, BattleSeconds = recorded.BattleSeconds, Finished = recorded.Finished,
        };
        Assert.NotNull(new ReplayPlayer(ReplayFile.Parse(lost.ToBytes())).Verify());
    }

    [Fact]
    public void Without_a_choice_of_its_own_every_computer_plays_the_panel_s_rank_and_the_random_start_keeps_one_rank_for_all()
    {
        var (custom, _) = Start(custom: true, p => File_d_x.写入电脑等级(p, Rank.Hard));
        Assert.Equal([Rank.Hard, Rank.Hard, Rank.Hard], RanksByFaction(custom));
        // The store still holds Ruthless and Gentle for computers 2 and 3, yet the random start
        // must ignore them.
        var (random, _) = Start(custom: false, Choose);
        Assert.All(RanksByFaction(random), r => Assert.Equal(Rank.Easy, r));
        Assert.Empty(random.Scene.Battlefield.GetComponent<战场>()!.ComputerRanks);
    }

    [Fact]
    public void A_rank_chosen_on_the_panel_is_kept_as_a_setting_and_shown_the_next_time()
    {
        var prefs = ReplayDriver.Settings();
        var session = new GameSession(new SceneOptions(), prefs, seed: 3);
        var host = new Engine.HeadlessHost(1f / 60f, session.World);
        host.Step(5);
        host.ClickUi(session.Scene.StartPanel.Find("Button_自定义")!);
        host.Step(2);
        var panel = session.Scene.CustomPanel.GetComponent<自定义>()!;
        // The list counts from 0 and the settings from 1, so index 3 is computer 4. Value is a
        // position in Ranks.Playable, not a rank, and setting it stores the choice without another
        // frame.
        panel._每台电脑等级[3].Value = Ranks.Playable.IndexOf(Rank.Hard);
        Assert.Equal(Rank.Hard, File_d_x.读取每台电脑等级(prefs, 4));
        Assert.Equal(Ranks.Default, File_d_x.读取每台电脑等级(prefs, 1));
        // A value out of range in the file reads as no choice: the panel's rank.
        prefs.SetInt(File_d_x.Key每台电脑等级 + "2", 42);
        Assert.Equal(Ranks.Default, File_d_x.读取每台电脑等级(prefs, 2));
        var next = new GameSession(new SceneOptions(), prefs, seed: 4);
        var nextHost = new Engine.HeadlessHost(1f / 60f, next.World);
        nextHost.Step(5);
        nextHost.ClickUi(next.Scene.StartPanel.Find("Button_自定义")!);
        nextHost.Step(2);
        Assert.Equal(Rank.Hard, Ranks.Playable[next.Scene.CustomPanel.GetComponent<自定义>()!._每台电脑等级[3].Value]);
    }
}
