using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// A battle in which the rewarded video was asked for through the item button plays again the same way: what the
/// advertising service answered (started, loaded, shown, completed or skipped, failed) reaches the replayed battle
/// from the recording, at the frames it reached the recorded one, and never from a service of its own.
/// </summary>
public class ReplayAdvertTests
{
    /// <summary>
    /// Each value picks both the setup in Begin and the branch the main test takes after the item
    /// button is clicked.
    /// </summary>
    public enum Advert { WatchedToEnd, Skipped, FailsToLoad, WatchedEarlierToday, StartsDuringTheBattle }

    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    static (GameSession, ReplayDriver) Begin(Advert advert, int seed)
    {
        var prefs = ReplayDriver.Settings(seed % 2);
        // A video watched two hours before this run, as the game stores its time.
        if (advert == Advert.WatchedEarlierToday) prefs.SetString("广告时间", File_d_x.时间文本(Noon.AddHours(-2)));
        var settings = new AdvertSettings { FailLoad = advert == Advert.FailsToLoad, VideoSeconds = 3 };
        if (advert == Advert.StartsDuringTheBattle)
        {
            var atOnce = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 8, Adverts = settings },
                prefs, new ManualClock(Noon), new FixedNetwork(true), seed: seed);
            return (atOnce, new ReplayDriver(atOnce, seed));
        }
        var session = new GameSession(new SceneOptions { Adverts = settings }, prefs, new ManualClock(Noon), new FixedNetwork(true), seed: seed);
        var driver = new ReplayDriver(session, seed);
        Assert.True(driver.Host.RunUntil(() => World.Active.Session()._广告是否初始化完成, 5), "adverts never became ready");
        driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_最大开始")!);
        Assert.True(driver.Recorder.Recording, "the start button began a recording");
        return (session, driver);
    }

    public static TheoryData<Advert, int> Cases => new()
    {
        { Advert.WatchedToEnd, 21 },
        { Advert.WatchedToEnd, 22 },
        { Advert.Skipped, 23 },
        { Advert.FailsToLoad, 24 },
        { Advert.WatchedEarlierToday, 25 },
        { Advert.StartsDuringTheBattle, 26 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_battle_with_a_rewarded_video_plays_again_the_same_way(Advert advert, int seed)
    {
        var (session, driver) = Begin(advert, seed);
        var host = driver.Host;
        var scene = session.Scene;
        var service = AdService.Of(session.World)!;
        if (advert == Advert.StartsDuringTheBattle)
            Assert.True(host.RunUntil(() => World.Active.Session()._广告是否初始化完成, 5), "adverts never became ready");
        host.Run(3);

        host.ClickUi(scene.ItemButton);
        switch (advert)
        {
            case Advert.WatchedToEnd or Advert.StartsDuringTheBattle:
                Assert.True(host.RunUntil(() => service.Showing is not null, 5), "the video never started");
                Assert.Equal(0, session.World.Time.TimeScale);
                Assert.True(host.RunUntil(() => service.Showing is null, 10), "the video never ended");
                host.Run(AdService.EndShieldSeconds); // the video's screen holds presses a moment after it ran out
                Assert.True(World.Active.Session()._is看完广告);
                host.ClickUi(scene.ItemButton);
                break;
            case Advert.Skipped:
                Assert.True(host.RunUntil(() => service.Showing is not null, 5), "the video never started");
                host.Run(1);
                host.ClickUi(service.SkipButton.Node);
                host.Step(2);
                Assert.False(World.Active.Session()._is看完广告);
                break;
            case Advert.FailsToLoad:
                host.Run(4); // the first load fails, and a paced retry or two
                Assert.Null(service.Showing);
                Assert.False(World.Active.Session()._is看完广告);
                break;
            case Advert.WatchedEarlierToday:
                Assert.Null(service.Showing);
                break;
        }

        var item = scene.ItemButton.GetComponent<物>()!;
        if (advert is Advert.WatchedToEnd or Advert.WatchedEarlierToday or Advert.StartsDuringTheBattle)
        {
            // The menu the video unlocked is used: an item dragged onto a computer's tower.
            Assert.True(host.RunUntil(() => item._is弹出完成, 2), "the item menu never slid out");
            var menu = scene.ItemButton.Find("物品菜单(Clone)")!;
            var (min, size) = menu.Find("禁止出兵")!.Rect!.ScreenRect;
            var enemy = World.Active.Battle()._所有塔.First(n => n.Exists() && n.GetComponent<塔>() is { 阵营: > 1 });
            host.PressAt(min + size / 2);
            host.Step();
            host.DragToWorld(enemy.Position, 8);
            host.Release();
            host.Step();
        }
        var recorded = driver.Play(20, input: true);
        Assert.True(recorded.Seconds.Count >= 10 || recorded.Finished, $"{recorded.Seconds.Count} seconds recorded");

        var watched = World.Active.Session()._is看完广告;
        var banner = service.BannerVisible;
        Assert.Equal(advert != Advert.FailsToLoad, banner); // up once adverts were ready, unless every load fails

        var file = ReplayFile.Parse(recorded.ToBytes());
        var first = new ReplayPlayer(file);
        // The replayed battle shows the video as the recorded one did: its own service plays it from the recording.
        var replayedService = AdService.Of(first.Session.World)!;
        var videoFrames = 0;
        while (first.Step())
            if (replayedService.Showing is not null)
            {
                videoFrames++;
                // Its countdown runs as the recorded one's did (3 s, not the service's own 5).
                Assert.InRange(replayedService.Remaining, 0, 3);
            }
        Assert.Equal(advert is Advert.WatchedToEnd or Advert.Skipped or Advert.StartsDuringTheBattle, videoFrames > 0);
        // A video's answers are the battle's; the item button's look at the date is the menus', which a replay leaves alone.
        if (advert != Advert.WatchedEarlierToday) Assert.Equal(watched, World.Active.Session()._is看完广告);
        Assert.Equal(banner, replayedService.BannerVisible);
        Assert.Null(first.MismatchAt);
        Assert.Equal(recorded.FinalDigest, first.EndDigest);
        Assert.Null(new ReplayPlayer(file).Verify());
    }

    [Fact]
    public void A_battle_without_adverts_keeps_nothing_of_them_in_its_frames()
    {
        // No network: the service never starts, and the recording's frames are what they were before adverts were kept.
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 6 }, ReplayDriver.Settings(), seed: 31);
        var driver = new ReplayDriver(session, 31);
        var recorded = driver.Play(20, input: true);
        var reader = new ReplayFrameWriter.Reader(recorded.Frames);
        // The person's orders and the pauses are kept as they always are; nothing the advertising service or the network said.
        for (var i = 0; i < recorded.FrameCount; i++)
            Assert.All(reader.Next().Outside ?? [], a => Assert.True(a.Kind is OutsideKind.Order or OutsideKind.Control, a.Kind.ToString()));
        Assert.True(reader.AtEnd);
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(recorded.ToBytes())).Verify());
    }

    /// <summary>
    /// The flags are mixed and the other values are unlike one another, so a field lost or swapped
    /// on the way is likely to show.
    /// </summary>
    static readonly AdvertState s_state = new()
    {
        Service = 2, TestMode = true, Ready = true, Watched = false, BannerLoaded = true, BannerShown = true,
        LocalNow = Noon, VideoSeconds = 7.5f, Loaded = [AdService.RewardedPlacement],
    };

    [Fact]
    public void Answers_from_outside_read_back_with_their_frames_as_written()
    {
        var w = new ReplayFrameWriter();
        var pointer = new RecordedPointer(new System.Numerics.Vector2(10, 20), false, false, false, 0);
        var answers = new OutsideAnswer[]
        {
            new(OutsideKind.AdvertState, 0, State: s_state),
            new(OutsideKind.Advert, 0, new AdEvent(AdAnswer.LoadFailed, "jiangli", (byte)AdLoadError.NoFill, "no advert to load — 没有广告")),
            new(OutsideKind.Network, 2, Reachable: true),
            new(OutsideKind.Advert, 1, new AdEvent(AdAnswer.ShowComplete, "jiangli", (byte)AdShowCompletion.Skipped)),
            new(OutsideKind.Advert, 0, new AdEvent(AdAnswer.BannerFailed, "", 0, new string('长', 400))),
        };
        w.AddOutside(answers[0]); // before the first frame: goes with it
        w.Add(1f / 60, pointer, []);
        // An answer added after a frame belongs to that frame. So answers 0 to 2 go with frame 0,
        // none with frame 1, and 3 and 4 with frame 2.
        w.AddOutside(answers[1]);
        w.AddOutside(answers[2]);
        w.Add(1f / 60, pointer, []);
        w.Add(1f / 30, pointer, [Key.Digit2]);
        w.AddOutside(answers[3]);
        w.AddOutside(answers[4]);
        var r = new ReplayFrameWriter.Reader(w.ToArray());
        var frames = Enumerable.Range(0, 3).Select(_ => r.Next()).ToList();
        Assert.True(r.AtEnd);

        Assert.Equal(3, frames[0].Outside!.Count);
        var first = frames[0].Outside![0];
        // Loaded is emptied on both sides so that the other fields compare by value; its contents
        // are compared on their own next.
        Assert.Equal(s_state with { Loaded = [] }, first.State! with { Loaded = [] });
        Assert.Equal(s_state.Loaded, first.State!.Loaded);
        Assert.Equal(answers[1..3], frames[0].Outside!.Skip(1));
        Assert.Null(frames[1].Outside);
        Assert.Equal([Key.Digit2], frames[2].Keys!);
        Assert.Equal(answers[3], frames[2].Outside![0]);
        // A long message is cut at a character's start, within the bound a reader holds to.
        var cut = frames[2].Outside![1].Advert.Message;
        // Only whole copies of the character may remain: a split one would decode to something
        // else and fail the last condition.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(cut) <= ReplayFrameWriter.MaxAnswerText && cut.Length > 100 && cut.All(c => c == '长'));
    }

    [Fact]
    public void A_replayed_network_answers_what_the_recorded_one_did_in_order_and_nothing_more()
    {
        var net = new ReplayedNetwork();
        net.Answers.Enqueue(true);
        net.Answers.Enqueue(false);
        net.Answers.Enqueue(true);
        // Three answers are queued and four are read: the last finds the queue empty and gives
        // false instead of throwing.
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(_ => net.IsReachable));
    }

    // One frame (no step, no pointer) then the answers' bytes as given.
    static byte[] FrameWith(params byte[] outside) => [128 | 64, .. BitConverter.GetBytes(1f / 60), .. outside];

    /// <summary>
    /// Pairs a label for the damage with a frame whose head is sound, so reading gets as far as the
    /// answers. In the state time case, for example, long.MaxValue ticks lie beyond the largest
    /// DateTime.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "no answers", FrameWith(0) },
        { "kind", FrameWith(1, 9, 0) },
        { "advert answer", FrameWith(1, 1, 0, 99, 0, 0, 0) },
        { "network answer", FrameWith(1, 2, 0, 7) },
        { "text too long", FrameWith(1, 1, 0, 0, 0, 0x80 | 0x7F, 0x7F) },
        { "text past the end", FrameWith(1, 1, 0, 0, 0, 40, (byte)'a') },
        { "text not UTF-8", FrameWith(1, 1, 0, 0, 0, 2, 0xC3, 0x28, 0) },
        { "state flags", FrameWith(1, 3, 0, 2, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0, 0) },
        { "state placements", FrameWith([1, 3, 0, 2, 0, .. BitConverter.GetBytes(Noon.Ticks), .. BitConverter.GetBytes(5f), 200]) },
        { "state time", FrameWith([1, 3, 0, 2, 0, .. BitConverter.GetBytes(long.MaxValue), .. BitConverter.GetBytes(5f), 0]) },
        { "state video length", FrameWith([1, 3, 0, 2, 0, .. BitConverter.GetBytes(Noon.Ticks), .. BitConverter.GetBytes(float.NaN), 0]) },
        { "cut short", FrameWith(2, 2, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_answers_from_outside_are_refused_before_anything_is_made_of_them(string what, byte[] frames)
    {
        _ = what;
        // Assert.Throws wants this exact type, so an index, decoding or date exception escaping
        // from the reader fails the case.
        Assert.Throws<ReplayRefusedException>(() => new ReplayFrameWriter.Reader(frames).Next());
    }
}
