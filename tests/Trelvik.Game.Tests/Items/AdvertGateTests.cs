/*
 * Presses the item button in a headless scene and checks when that leads to a rewarded video and
 * when it opens the item menu. A press without a completed video for the day requests one, which
 * loads and plays over later frames; completing it marks the session as watched and stores the
 * time under 广告时间, and the next press opens the menu. The usual order is therefore to build an
 * ItemsFixture, wait for the adverts, press, then run the host until Showing changes. Two fixtures
 * sharing one preference store act as two runs of the game.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>The daily rewarded-video gate in front of the item menu, over the house advertising service.</summary>
[Collection(LogCollection.Name)]
public sealed class AdvertGateTests
{
    /// <summary>
    /// Call this after the press that requests the video. Showing is null both before the video
    /// starts and after it ends, so the start has to be seen first; waiting only for null would
    /// succeed at once. Nothing presses skip here, so the video runs out and counts as completed.
    /// </summary>
    static void WatchToEnd(ItemsFixture f)
    {
        Assert.True(f.Host.RunUntil(() => f.Service.Showing is not null, 5), "the video never started");
        Assert.True(f.Host.RunUntil(() => f.Service.Showing is null, 30), "the video never ended");
        // The next press is the player's, made once the video's screen has gone (it holds presses a moment).
        f.Host.Run(AdService.EndShieldSeconds);
    }

    [Fact]
    public void First_run_online_plays_the_video_first_and_a_completed_video_opens_the_menu_on_the_next_click()
    {
        var f = new ItemsFixture();
        Assert.False(f.ItemUiButton.Interactable); // adverts not ready yet
        f.WaitForAdverts();
        Assert.True(f.ItemUiButton.Interactable);

        // The press only sends the request: the toast appears, the menu stays shut and the button
        // locks, so a second press cannot go through it while the advert loads.
        f.Host.ClickUi(f.Scene.ItemButton);
        Assert.Contains("请稍候正在加载广告", f.Toasts);
        Assert.Null(f.ItemMenu);
        Assert.False(f.ItemUiButton.Interactable);

        Assert.True(f.Host.RunUntil(() => f.Service.Showing is not null, 5));
        Assert.Equal(AdService.RewardedPlacement, f.Service.Showing);
        // The video has to keep running while TimeScale is 0; if it followed the battle's scaled
        // time, the wait for its end below would never succeed.
        Assert.Equal(0, f.World.Time.TimeScale); // the battle stands still under the video
        WatchToEnd(f);

        Assert.True(World.Active.Session()._is看完广告);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.道具已解锁), f.Toasts);
        Assert.True(f.ItemUiButton.Interactable);
        Assert.Equal(1, f.World.Time.TimeScale);
        // The stored text is parsed with the invariant culture, so the check does not depend on
        // the machine's regional settings.
        var stored = DateTime.Parse(f.Prefs.GetString("广告时间"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(f.Clock.LocalNow, stored);
        // Completing the video unlocks the button but does not open the menu by itself; that takes
        // a press of its own.
        Assert.Null(f.ItemMenu);

        f.Host.ClickUi(f.Scene.ItemButton);
        Assert.NotNull(f.ItemMenu);
        Assert.Null(f.Service.Showing);
    }

    /// <summary>
    /// The gap is split around Noon so that both runs stay on one date. For 3 the runs are 2.5
    /// hours before and 1.5 hours after it, 4 hours apart; for 11 they are 6.5 before and 5.5
    /// after, 12 hours apart.
    /// </summary>
    [Theory]
    [InlineData(3)]   // later the same day
    [InlineData(11)]
    public void A_later_run_on_the_same_day_opens_the_menu_without_a_video(int hoursLater)
    {
        var prefs = PreferenceStore.InMemory();
        var first = new ItemsFixture(prefs: prefs, now: ItemsFixture.Noon.AddHours(-hoursLater / 2.0 - 1));
        first.WaitForAdverts();
        first.Host.ClickUi(first.Scene.ItemButton);
        WatchToEnd(first);

        var second = new ItemsFixture(prefs: prefs, now: ItemsFixture.Noon.AddHours(hoursLater / 2.0));
        second.WaitForAdverts();
        second.Host.ClickUi(second.Scene.ItemButton);
        Assert.NotNull(second.ItemMenu);
        Assert.DoesNotContain("请稍候正在加载广告", second.Toasts);
        // A video would start some frames after the press, so its absence is checked only after
        // running on for a while.
        second.Host.Run(2);
        Assert.Null(second.Service.Showing);
    }

    /// <summary>
    /// Each row defeats a different shortcut in comparing dates: 31 days can fool a check of the
    /// day number alone, and 365 days a check of day and month without the year. The whole date has
    /// to match.
    /// </summary>
    [Theory]
    [InlineData(1)]    // the next day
    [InlineData(31)]   // the same day number of the next month
    [InlineData(365)]  // the same date a year on
    public void A_video_watched_on_another_date_does_not_cover_today(int daysLater)
    {
        var prefs = PreferenceStore.InMemory();
        var first = new ItemsFixture(prefs: prefs, now: ItemsFixture.Noon.AddDays(-daysLater));
        first.WaitForAdverts();
        first.Host.ClickUi(first.Scene.ItemButton);
        WatchToEnd(first);

        var second = new ItemsFixture(prefs: prefs);
        second.WaitForAdverts();
        second.Host.ClickUi(second.Scene.ItemButton);
        Assert.Null(second.ItemMenu);
        Assert.True(second.Host.RunUntil(() => second.Service.Showing is not null, 5));
    }

    [Fact]
    public void A_skipped_video_grants_nothing_stores_nothing_and_leaves_the_button_locked()
    {
        var f = new ItemsFixture();
        f.WaitForAdverts();
        f.Host.ClickUi(f.Scene.ItemButton);
        Assert.True(f.Host.RunUntil(() => f.Service.Showing is not null, 5));
        f.Host.Run(1);
        f.Host.ClickUi(f.Service.SkipButton.Node);
        f.Host.Step(2);

        Assert.Null(f.Service.Showing);
        Assert.False(World.Active.Session()._is看完广告);
        // With no time stored, a skipped video cannot cover a later run on the same day either.
        Assert.False(f.Prefs.HasKey("广告时间"));
        Assert.False(f.ItemUiButton.Interactable);
        Assert.Equal(1, f.World.Time.TimeScale);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.广告没有看完), f.Toasts);
        f.ItemButton.弹出物品菜单(); // even a click that reaches it plays another video, not the menu
        Assert.Null(f.ItemMenu);
    }

    [Theory]
    [InlineData(0)]  // pressed in the frame after the video ran out
    [InlineData(1)]
    [InlineData(4)]
    public void A_press_aimed_at_the_skip_button_as_the_video_runs_out_never_opens_the_skin_menu_under_it(int framesLate)
    {
        var f = new ItemsFixture();
        f.WaitForAdverts();
        f.Host.ClickUi(f.Scene.ItemButton);
        Assert.True(f.Host.RunUntil(() => f.Service.Showing is not null, 5));
        // Measured while the video is up, so that the same screen point can be pressed after the
        // skip button has gone. The click then lands on whatever is there, as a late press by the
        // player would.
        var (min, size) = f.Service.SkipButton.Node.Rect!.ScreenRect;
        var skip = min + size / 2;
        Assert.True(f.Scene.SkinButton.Rect!.ContainsScreenPoint(skip)); // the skin button lies under the skip button
        Assert.True(f.Host.RunUntil(() => f.Service.Showing is null, 10));
        f.Host.Step(framesLate);
        f.Host.Click(skip);
        f.Host.Step(3);
        Assert.True(World.Active.Session()._is看完广告); // it ran out: watched
        Assert.Null(f.SkinMenu);

        // A moment later the skin button is the player's to press again.
        f.Host.Run(AdService.EndShieldSeconds);
        // The same point now opens the skin menu, which shows that the earlier press was held back
        // and had not simply missed the button.
        f.Host.Click(skip);
        f.Host.Step(3);
        Assert.NotNull(f.SkinMenu);
    }

    /// <summary>
    /// The clock moves from 23:54 to 00:54 the next day, so the stored time no longer belongs to
    /// today. What opens the menu is the session's own watched flag, which does not expire at
    /// midnight.
    /// </summary>
    [Fact]
    public void Once_watched_the_menu_stays_open_past_midnight_without_another_video()
    {
        var f = new ItemsFixture(now: ItemsFixture.Noon.Date.AddHours(23.9));
        f.WaitForAdverts();
        f.Host.ClickUi(f.Scene.ItemButton);
        WatchToEnd(f);
        f.Clock.LocalNow = f.Clock.LocalNow.AddHours(1);

        f.Host.ClickUi(f.Scene.ItemButton);
        Assert.NotNull(f.ItemMenu);
        f.Host.Run(2);
        Assert.Null(f.Service.Showing);
    }

    [Fact]
    public void Offline_no_start_is_attempted_the_button_stays_locked_and_a_click_says_adverts_failed()
    {
        var f = new ItemsFixture(online: false);
        // Runs for a fixed time instead of calling WaitForAdverts, since here the adverts never
        // become ready.
        f.Host.Run(3);
        Assert.False(World.Active.Session()._广告是否初始化完成);
        Assert.False(f.Service.IsInitialized);
        Assert.False(f.ItemUiButton.Interactable);
        Assert.False(f.Service.BannerVisible);

        f.Host.ClickUi(f.Scene.ItemButton); // the locked button still tells the player why
        Assert.Contains("广告初始化失败", f.Toasts);
        Assert.Null(f.ItemMenu);
        // Calls the handler directly, past the button's lock, to show that the handler itself also
        // refuses to open the menu.
        f.ItemButton.弹出物品菜单();
        Assert.Null(f.ItemMenu);
        f.Host.Run(2);
        Assert.Null(f.Service.Showing);
    }

    /// <summary>
    /// Either condition is enough to keep the service from starting: an unreachable network, as in
    /// the test above, or this setting while the network is up.
    /// </summary>
    [Fact]
    public void The_offline_setting_overrides_a_reachable_network()
    {
        var f = new ItemsFixture(online: true, adverts: new AdvertSettings { Offline = true });
        f.Host.Run(3);
        Assert.False(World.Active.Session()._广告是否初始化完成);
        Assert.False(f.Service.IsInitialized);
    }

    [Fact]
    public void A_failed_start_writes_one_log_line_and_adverts_never_become_ready()
    {
        var f = new ItemsFixture(adverts: new AdvertSettings { FailInit = true });
        f.Host.Run(3);
        Assert.False(World.Active.Session()._广告是否初始化完成);
        Assert.False(f.ItemUiButton.Interactable);
        // Exactly one matching line is allowed, so a start that was retried and logged again
        // within the three seconds would fail here.
        Assert.Single(DebugLog.Recent, l => l.Contains("failed to start") && l.Contains(nameof(AdInitError.InternalError)));
        Assert.False(f.Service.BannerVisible);
    }

    [Fact]
    public void A_bad_game_identifier_fails_the_start_with_a_clear_message()
    {
        var f = new ItemsFixture(adverts: new AdvertSettings { GameId = "abc; rm -rf /" });
        f.Host.Run(3);
        Assert.False(World.Active.Session()._广告是否初始化完成);
        Assert.Contains(DebugLog.Recent, l => l.Contains(nameof(AdInitError.InvalidArgument)) && l.Contains("not valid"));
    }

    [Fact]
    public void Failed_loads_are_retried_at_a_growing_pace_and_never_unlock_the_menu()
    {
        var f = new ItemsFixture(adverts: new AdvertSettings { FailLoad = true });
        // Only the loads fail in this setup; the service itself starts, so this wait succeeds and
        // the button can be pressed.
        f.WaitForAdverts();
        DebugLog.ClearRecent();
        f.Host.ClickUi(f.Scene.ItemButton);
        f.Host.Run(1);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.广告暂时无法播放), f.Toasts);
        // Told once for the request, not again at each paced retry: once its toast has gone it does not come back.
        var gone = false;
        // 38 steps of 0.5 s make 19 s, and with the second already run after the press the test
        // covers 20 s.
        for (var i = 0; i < 38; i++)
        {
            f.Host.Run(0.5f);
            var shown = f.Toasts.Contains(语言.取(World.Active.Prefs, 词条.广告暂时无法播放));
            Assert.False(gone && shown, "the failure was told again");
            gone |= !shown;
        }
        // Without this, a toast that stayed up the whole time would pass the loop, because the
        // check inside it only bites once the toast has been absent.
        Assert.True(gone);
        // With half a second per answer and those doubling pauses, failures fall at about 0.5, 2,
        // 4.5, 9 and 17.5 s: five, inside the range with room for frame timing.
        var failures = DebugLog.Recent.Count(l => l.Contains("Ad failed to load"));
        // 0.5 s per answer plus pauses of 1, 2, 4, 8 s: five or so attempts in 20 s, not one per frame.
        Assert.InRange(failures, 3, 6);
        Assert.Null(f.Service.Showing);
        Assert.False(World.Active.Session()._is看完广告);
        Assert.False(f.ItemUiButton.Interactable);
    }

    [Fact]
    public void A_completion_report_for_another_placement_grants_nothing()
    {
        var f = new ItemsFixture();
        f.WaitForAdverts();
        f.Host.Step();
        // Reports are handed straight to the listener, with no video played, to test its
        // conditions one at a time: the right placement and the Completed state are both needed.
        // The last report meets both and is granted, so the two before it were refused for their
        // content.
        var rewarded = f.Scene.ItemButton.GetComponent<AdsRewarded>()!;
        rewarded.OnAdShowComplete("hengfu", AdShowCompletion.Completed);
        rewarded.OnAdShowComplete(AdService.RewardedPlacement, AdShowCompletion.Unknown);
        Assert.False(World.Active.Session()._is看完广告);
        Assert.False(f.Prefs.HasKey("广告时间"));
        rewarded.OnAdShowComplete(AdService.RewardedPlacement, AdShowCompletion.Completed);
        Assert.True(World.Active.Session()._is看完广告);
    }

    [Fact]
    public void The_banner_shows_at_the_top_left_once_the_service_has_started()
    {
        var f = new ItemsFixture();
        Assert.False(f.Service.BannerVisible);
        f.WaitForAdverts();
        Assert.True(f.Host.RunUntil(() => f.Service.BannerVisible, 3));
        Assert.NotNull(f.Scene.Adverts.GetComponent<AdsBanner>());
        var (min, size) = f.Service.Banner.Rect!.ScreenRect;
        // Screen Y grows upwards here, so the banner's top edge is min.Y + size.Y; it must lie
        // within 40 of the screen's top, and the left edge within 40 of its left.
        Assert.True(min.X < 40 && min.Y + size.Y > Screen.Height - 40, $"banner at {min} size {size}");
    }

    [Fact]
    public void The_service_answers_in_the_frame_loop_never_inside_the_call()
    {
        var f = new ItemsFixture();
        f.WaitForAdverts();
        var listener = new RecordingListener();
        f.Service.Load(AdService.RewardedPlacement, listener);
        f.Service.Load("no-such-placement", listener);
        // Even the unknown placement is not refused inside the call, so a caller can finish its
        // own work before a callback reaches it.
        Assert.Empty(listener.Calls);
        Assert.True(f.Host.RunUntil(() => listener.Calls.Count == 2, 3));
        Assert.Contains("failed no-such-placement InvalidArgument", listener.Calls);
        Assert.Contains("loaded jiangli", listener.Calls);

        // Nothing was loaded for this placement, so showing it fails; the count stays at 2 until
        // the next step delivers that failure.
        f.Service.Show("hengfu", listener);
        Assert.Equal(2, listener.Calls.Count);
        f.Host.Step();
        Assert.Contains("show-failure hengfu NotReady", listener.Calls);
    }

    /// <summary>
    /// Turns each callback into one line of text, in order of arrival. The message texts are left
    /// out, so the checks rest on placement and error code and not on wording.
    /// </summary>
    sealed class RecordingListener : IAdLoadListener, IAdShowListener
    {
        public List<string> Calls { get; } = new();
        public void OnAdLoaded(string placement) => Calls.Add("loaded " + placement);
        public void OnAdFailedToLoad(string placement, AdLoadError error, string message) => Calls.Add($"failed {placement} {error}");
        public void OnAdShowFailure(string placement, AdShowError error, string message) => Calls.Add($"show-failure {placement} {error}");
        public void OnAdShowStart(string placement) => Calls.Add("start " + placement);
        public void OnAdShowClick(string placement) => Calls.Add("click " + placement);
        public void OnAdShowComplete(string placement, AdShowCompletion state) => Calls.Add($"complete {placement} {state}");
    }
}
