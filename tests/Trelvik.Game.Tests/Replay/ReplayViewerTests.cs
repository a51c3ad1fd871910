/*
 * Drives ReplayViewer frame by frame without a window and checks its bar, its seeks and the battle
 * it shows. Most tests simulate a battle, pass it through bytes, then call Frame, press the bar's
 * buttons or keys, and read the state back from the viewer's Player. Seeks are judged against a
 * plain ReplayPlayer stepped straight through the same file, by comparing BattleDigest values. A
 * seek takes two steps: SeekTo asks for it, and FinishSeek or further Frame calls carry it out.
 * The last class tests the button on the game-over panel that asks the host for a replay.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>Watching a replay: the bar plays, pauses, speeds up and seeks, and a seek back lands on the same battle.</summary>
public class ReplayViewerTests
{
    /// <summary>
    /// At most 40 game seconds at 60 frames a second, so about 2,400 frames. The tests that seek to
    /// fixed frames such as 1500 need the recording to stay longer than that.
    /// </summary>
    static ReplayFile Recording()
    {
        ReplayFile? recorded = null;
        GameSimulator.Play(5, new SimulationOptions { Factions = 4, Neutrals = 6, MaxGameTime = 40, FrameTime = 1f / 60f }, recorded: f => recorded = f);
        return ReplayFile.Parse(recorded!.ToBytes());
    }

    /// <summary>
    /// Finds a control by its node name, so renaming a node of the bar breaks these tests. First
    /// throws when no node has the name.
    /// </summary>
    static UiButton Button(ReplayViewer v, string name) =>
        v.Overlay.Roots[0].Descendants().First(n => n.Name == name).GetComponent<UiButton>()!;

    [Fact]
    public void The_bar_plays_at_the_chosen_speed_pauses_and_leaves_on_escape()
    {
        var file = Recording();
        var viewer = new ReplayViewer(file, ReplayDriver.Settings());
        // Sixty frames of 1/60 second are one second of watching. The range leaves room because
        // the recording's own frames need not line up with the viewer's.
        for (var i = 0; i < 60; i++) viewer.Frame(1f / 60f);
        var atOne = viewer.Player.BattleSeconds;
        Assert.InRange(atOne, 0.9, 1.1);

        Button(viewer, "速度4").PerformClick();
        for (var i = 0; i < 60; i++) viewer.Frame(1f / 60f);
        // One more second at four times the speed adds about four battle seconds, counted from
        // atOne and not from the start.
        Assert.InRange(viewer.Player.BattleSeconds - atOne, 3.8, 4.2);

        Button(viewer, "播放暂停").PerformClick();
        Assert.True(viewer.Paused);
        // Counts recorded frames played, a whole number, so a pause can be checked exactly where
        // battle seconds would need a tolerance.
        var held = viewer.Player.Played;
        for (var i = 0; i < 30; i++) viewer.Frame(1f / 60f);
        Assert.Equal(held, viewer.Player.Played);

        // The press is only acted on in the next Frame, so that call has to come before the check.
        viewer.Overlay.Keyboard.Press(Key.Escape);
        viewer.Frame(1f / 60f);
        Assert.True(viewer.LeaveRequested);
    }

    [Fact]
    public void A_seek_back_plays_again_from_the_start_to_the_same_battle_and_a_seek_on_goes_on()
    {
        var file = Recording();
        var digest = new BattleDigest();
        // The reference: 900 frames stepped in order with no seeking. Its digest is what the
        // viewer's battle must have after coming back to frame 900.
        var straight = new ReplayPlayer(file);
        for (var i = 0; i < 900; i++) straight.Step();
        var expected = digest.Of(straight.Session.World);

        var viewer = new ReplayViewer(file, ReplayDriver.Settings());
        // Going past 900 first makes the next seek a backward one.
        viewer.SeekTo(1500);
        viewer.FinishSeek();
        Assert.Equal(1500, viewer.Player.Played);
        viewer.SeekTo(900);
        viewer.FinishSeek();
        Assert.Equal(900, viewer.Player.Played);
        // Player and its Session are read again after the seek and not kept from before, since a
        // seek back starts the battle over.
        Assert.Equal(expected, digest.Of(viewer.Player.Session.World));
        // A target 50 frames beyond the recording must end at its last frame, with no digest
        // differing on the way.
        viewer.SeekTo(file.FrameCount + 50);
        viewer.FinishSeek();
        Assert.True(viewer.Player.AtEnd);
        Assert.Null(viewer.Player.MismatchAt);
    }

    [Fact]
    public void At_the_end_of_a_finished_battle_its_game_over_panel_opens_with_its_chart_and_the_clock_stops_at_the_battles_end()
    {
        ReplayFile? recorded = null;
        // No MaxGameTime is given, and the next assertion makes sure the battle reached an
        // outcome. An unfinished one would have no game-over panel to wait for.
        var report = GameSimulator.Play(2, new SimulationOptions { Factions = 3, Neutrals = 6 }, recorded: f => recorded = f);
        Assert.NotEqual(GameOutcome.Unfinished, report.Outcome);
        var file = ReplayFile.Parse(recorded!.ToBytes());
        var viewer = new ReplayViewer(file, ReplayDriver.Settings());
        viewer.SeekTo(file.FrameCount);
        viewer.FinishSeek();
        Assert.True(viewer.Player.AtEnd);
        var scene = viewer.Player.Session.Scene;
        // The battle ended in its last recorded frame; the panel grows open over the frames after it.
        for (var i = 0; i < 600; i++) viewer.Frame(1f / 60f);
        Assert.True(scene.GameOverPanel.ActiveInHierarchy, "the game-over panel never opened after the replay's last frame");
        // An active panel could still be at the small start of its opening, so its size on screen
        // is checked too.
        var grown = scene.GameOverPanel.Rect!.ScreenRect.Size;
        Assert.True(grown.X > 400 && grown.Y > 400, $"the game-over panel stayed at {grown}");
        // The 600 frames since the seek, ten seconds of them, moved the panel but must not have
        // counted as recorded frames.
        Assert.Equal(file.FrameCount, viewer.Player.Played);
        Assert.Null(viewer.Player.MismatchAt);
        // The clock is found by its text, shown as elapsed / total. After the battle's end both
        // halves must read the same.
        var time = viewer.Overlay.Roots[0].Descendants().Select(n => n.GetComponent<UiText>()).Last(t => t is not null && t.Text.Contains(" / ", StringComparison.Ordinal))!;
        var (shown, total) = (time.Text.Split(" / ")[0], time.Text.Split(" / ")[1]);
        Assert.Equal(total, shown);
    }

    [Fact]
    public void The_watched_battle_draws_none_of_its_own_buttons_before_or_after_a_seek_back()
    {
        var file = Recording();
        var viewer = new ReplayViewer(file, ReplayDriver.Settings());
        for (var i = 0; i < 120; i++) viewer.Frame(1f / 60f);
        AssertHidden(viewer.Player);
        // Frame 30 lies behind the roughly 120 already watched, so this is a seek back, and the
        // hiding must hold for the battle that was started over.
        viewer.SeekTo(30);
        viewer.FinishSeek();
        AssertHidden(viewer.Player);

        static void AssertHidden(ReplayPlayer player)
        {
            var scene = player.Session.Scene;
            var undrawn = player.Session.World.Ui.Undrawn;
            Node[] controls = [scene.ItemButton, scene.SkinButton, scene.SettingsButton, scene.SpeedButton];
            // Compares order as well as content, so a control added to HiddenControls or moved
            // within it needs the same change here.
            Assert.Equal(controls, player.HiddenControls);
            foreach (var n in controls) Assert.Contains(n, undrawn);
            // The battle shows them as it would with a player; only the drawing leaves them out.
            Assert.All(controls, n => Assert.True(n.ActiveInHierarchy, n.Name));
            // Guards against passing by leaving out too much: the battlefield itself must still be
            // drawn.
            Assert.DoesNotContain(scene.Battlefield, undrawn);
        }
    }

    [Fact]
    public void A_seek_plays_a_slice_in_each_window_frame_says_how_far_it_has_come_and_can_be_left()
    {
        var file = RecordedIn(Recording(), 1); // an English battle: the bar speaks its language
        var digest = new BattleDigest();
        var straight = new ReplayPlayer(file);
        while (straight.Step()) { }
        var expected = digest.Of(straight.Session.World);

        var viewer = new ReplayViewer(file, ReplayDriver.Settings(1));
        // Looked up before the seek begins, because the text is recognised by its " / " and loses
        // it while the bar reads Seeking.
        var time = viewer.Overlay.Roots[0].Descendants().Select(n => n.GetComponent<UiText>()).Last(t => t is not null && t.Text.Contains(" / ", StringComparison.Ordinal))!;
        var slider = viewer.Overlay.Roots[0].Descendants().First(n => n.Name == "进度").GetComponent<UiSlider>()!;
        viewer.SeekTo(file.FrameCount);
        Assert.True(viewer.Seeking);
        // SeekTo alone plays nothing; the frames are played by the Frame calls that follow.
        Assert.Equal(0, viewer.Player.Played);
        // A window frame with no time to spare still moves the seek on, by a few frames.
        viewer.Frame(1f / 60f, () => false);
        // The second argument of Frame is asked whether there is time left. Even a constant false
        // must allow some progress, or a slow machine would never finish a seek.
        var first = viewer.Player.Played;
        Assert.InRange(first, 1, 100);
        // The slider stands at the seek's target, here the end, while the text tells how much has
        // been played.
        Assert.Equal(1f, slider.Value);
        Assert.Matches(@"^Seeking \d+%$", time.Text);
        // Given time, a frame plays up to its budget and no further.
        var budget = 0;
        // The callback answers true 199 times and false on its 200th call, and one frame is
        // expected for each true.
        viewer.Frame(1f / 60f, () => ++budget < 200);
        Assert.Equal(first + 199, viewer.Player.Played);
        // Whole-number division rounds down: 599 of 2,400 frames would read 24%.
        Assert.Equal($"Seeking {viewer.Player.Played * 100 / file.FrameCount}%", time.Text);
        // The bar answers during the seek.
        viewer.Overlay.Keyboard.Press(Key.Escape);
        viewer.Frame(1f / 60f, () => false);
        Assert.True(viewer.LeaveRequested);
        // The cap turns a seek that never ends into a failed assertion instead of a test that
        // hangs.
        var frames = 0;
        while (viewer.Seeking && frames++ < 10_000) viewer.Frame(1f / 60f);
        Assert.True(viewer.Player.AtEnd);
        Assert.Equal(expected, digest.Of(viewer.Player.Session.World));
        Assert.Contains(" / ", time.Text);
    }

    // The recording, as if the battle had been played in a language (the settings it was recorded with say which).
    static ReplayFile RecordedIn(ReplayFile file, int language) => new()
    {
        GameVersion = file.GameVersion,
        Start = file.Start with
        {
            Settings = [.. file.Start.Settings.Where(kv => kv.Key != "yuyan"), new KeyValuePair<string, object>("yuyan", (long)language)],
        },
        FrameCount = file.FrameCount,
        Frames = file.Frames,
        Seconds = file.Seconds,
        FinalDigest = file.FinalDigest,
        BattleSeconds = file.BattleSeconds,
        Finished = file.Finished,
    };

    /// <summary>
    /// The rows cross the recording's language with the watcher's. Where the two differ, the
    /// expected words follow the recording, so the watcher's own settings must not decide them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "暂停", "播放")]
    [InlineData(1, 1, "Pause", "Play")]
    [InlineData(1, 0, "Pause", "Play")] // an English battle watched with Chinese settings: English throughout
    [InlineData(0, 1, "暂停", "播放")]
    public void The_bar_reads_in_the_language_the_battle_is_played_in(int recorded, int player, string playing, string paused)
    {
        var viewer = new ReplayViewer(RecordedIn(Recording(), recorded), ReplayDriver.Settings(player));
        // The label is a child of the button's node. It is read after a Frame each time, giving
        // the bar a chance to update its text.
        var label = Button(viewer, "播放暂停").Node.GetComponentInChildren<UiText>()!;
        viewer.Frame(1f / 60f);
        Assert.Equal(playing, label.Text);
        Button(viewer, "播放暂停").PerformClick();
        viewer.Frame(1f / 60f);
        Assert.Equal(paused, label.Text);

        // The battle's own texts speak the same language.
        var previous = World.Current;
        // The language is read through World.Active, so the replay's world is made current for the
        // call, and the previous one is put back for whatever runs next.
        World.Current = viewer.Player.Session.World;
        Assert.Equal(recorded, File_d_x.语言读(World.Active.Prefs));
        World.Current = previous;
    }

    [Fact]
    public void The_bar_leaves_a_replayed_video_s_skip_button_clear()
    {
        var viewer = new ReplayViewer(Recording(), ReplayDriver.Settings());
        viewer.Frame(1f / 60f);
        // The skip button belongs to the replayed battle's world and the bar to the viewer's
        // overlay, so their rectangles are compared in screen coordinates.
        var skip = AdService.Of(viewer.Player.Session.World)!.SkipButton.Node.Rect!.ScreenRect;
        var bar = viewer.Overlay.Roots[0].Descendants().First(n => n.Name == "回放条");
        var (min, size) = bar.Rect!.ScreenRect;
        // Being apart on one axis is enough. A bar from x 100 with width 600 ends at 700 and
        // clears a button starting at 720, whatever their heights.
        Assert.True(min.X + size.X < skip.Min.X || min.Y > skip.Min.Y + skip.Size.Y,
            $"the bar ({min}, {size}) covers the skip button ({skip.Min}, {skip.Size})");
        // Every piece of the bar stays on the bar.
        foreach (var n in bar.Descendants().Where(n => n.Rect is not null))
        {
            // Only left and right edges are checked; a piece may rise above the bar.
            var (m, s) = n.Rect!.ScreenRect;
            Assert.True(m.X >= min.X && m.X + s.X <= min.X + size.X, $"{n.Name} runs off the bar");
        }
    }
}

/// <summary>The game-over panel's watch button: shown when the host can play the battle again, and it asks the host to.</summary>
public class WatchReplayButtonTests
{
    /// <summary>
    /// Runs once with a host that has set the callback and once without; the callback's presence
    /// alone decides whether the button shows.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_watch_button_shows_only_with_a_host_that_plays_replays_and_asks_it_to(bool host)
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, ReplayDriver.Settings(1), seed: 2);
        var h = new HeadlessHost(1f / 60f, session.World);
        h.Step(10);
        var panel = session.Scene.GameOverPanel;
        var gameOver = panel.GetComponent<游戏结束>()!;
        var asked = 0;
        // Set before the loss is announced, so the panel already knows when it opens whether to
        // offer the button.
        if (host) gameOver.观看回放 = () => asked++;
        panel.SetActive(true);
        gameOver.失败外部调用();
        // Gives the panel 60 frames to open and lay itself out before the button is checked and
        // clicked.
        h.Step(60);
        var button = gameOver._观看回放!;
        Assert.Equal(host, button.Node.ActiveInHierarchy);
        // Without a host the button is hidden, which leaves no label to read and nothing to press.
        if (!host) return;
        Assert.Equal("Watch replay", gameOver._text_游戏结束_观看回放!.Text);
        // Clicks through the host as a player would, instead of calling PerformClick, so the
        // button must also be reachable on screen. One click must ask exactly once.
        h.ClickUi(button.Node);
        Assert.Equal(1, asked);
    }
}
