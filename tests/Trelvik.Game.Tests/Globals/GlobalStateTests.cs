/*
 * Checks the game-wide helpers on 全局变量 and the session state behind them: duration texts, slides
 * and resizes of interface elements, toasts, the daily advert gate, screen-edge tests, network,
 * clicks and quitting. Make builds a session whose world becomes World.Active, which is why the
 * tests hand World.Active to the static helpers and read the results from the session's own world.
 * Animations advance only while the headless host steps frames, so each test sets the frame time
 * or counts frames to know how far one has come.
 */
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Globals;

/// <summary>
/// The recent lines of DebugLog are static, shared by all tests in the process. Tests of one
/// collection do not run side by side, so none here can add lines while another in the collection
/// counts them.
/// </summary>
[Collection(LogCollection.Name)]
public class GlobalStateTests
{
    /// <summary>
    /// Without a clock or network the session uses its defaults. The host runs at 60 frames a
    /// second unless a test sets FrameTime.
    /// </summary>
    static (GameSession S, HeadlessHost Host, 全局变量 G) Make(IClock? clock = null, INetwork? network = null)
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false }, clock: clock, network: network);
        return (s, new HeadlessHost(1f / 60f, s.World), s.Scene.Globals.GetComponent<全局变量>()!);
    }

    /// <summary>
    /// 90061 s is 1 day, 1 hour, 1 minute and 1 second. Type 0 shows all four parts; type 1 drops
    /// the seconds once there are hours, so 3661 s gives "1:1:". From a day up, and for hours in
    /// type 1, parts are unpadded and end in a colon. Negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "00:00")]
    [InlineData(9, 0, "00:09")]
    [InlineData(59, 0, "00:59")]
    [InlineData(75, 0, "01:15")]
    [InlineData(3599, 0, "59:59")]
    [InlineData(3600, 0, "1:00:00")]
    [InlineData(86399, 0, "23:59:59")]
    [InlineData(90061, 0, "1:1:1:1:")]
    [InlineData(75, 1, "01:15")]
    [InlineData(3661, 1, "1:1:")]
    [InlineData(90061, 1, "1:1:1:")]
    [InlineData(-5, 0, "00:00")]
    public void Durations_read_as_the_game_over_panel_shows_them(int t, int type, string expected)
    {
        Assert.Equal(expected, 全局变量.ParseTimeSeconds(t, type));
    }

    /// <summary>
    /// Places an element at an offset from the canvas's centre, so the offset given is the
    /// AnchoredPosition the tests read back.
    /// </summary>
    static RectTransform Element(GameSession s, Vector2 at, Vector2 size)
    {
        var n = SceneBuilder.CreateUi(s.World, "el", s.Scene.Canvas);
        return SceneBuilder.Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
    }

    [Fact]
    public void A_slide_arrives_in_ten_steps_and_calls_back_once()
    {
        var (s, host, g) = Make();
        host.FrameTime = 0.033f;
        var r = Element(s, new Vector2(100, 50), new Vector2(10, 10));
        var calls = 0;
        // A target of 0 means that this axis stays as it is: x goes to 600 and y keeps its 50. The
        // way of 500 units is cut into ten steps, hence the 50 a step asserted next.
        g.Ui_平滑移动(r.Node, 600, 0, () => calls++);
        Assert.Equal(50, g._百分比, 4);
        host.Step(9);
        Assert.Equal(0, calls);
        host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector2(600, 50), r.AnchoredPosition);
        // Frames well past the end show that the callback does not come a second time.
        host.Step(20);
        Assert.Equal(1, calls);

        g.Ui_平滑移动(r.Node, 0, -200, () => calls++);
        host.Step(12);
        Assert.Equal(2, calls);
        Assert.Equal(new Vector2(600, -200), r.AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 40f)]
    public void A_slide_on_both_axes_or_none_does_nothing(float x, float y)
    {
        var (s, host, g) = Make();
        var r = Element(s, new Vector2(100, 50), new Vector2(10, 10));
        var calls = 0;
        g.Ui_平滑移动(r.Node, x, y, () => calls++);
        // A second is far longer than ten steps take, so a slide that had started would have moved
        // the element and called back by now.
        host.Run(1f);
        Assert.Equal(0, calls);
        Assert.Equal(new Vector2(100, 50), r.AnchoredPosition);
    }

    [Fact]
    public void A_slide_to_where_it_stands_calls_back_after_one_wait()
    {
        var (s, host, g) = Make();
        // A frame slightly longer than one wait, so a single step of the host is enough to end it.
        host.FrameTime = 0.034f;
        var r = Element(s, new Vector2(100, 50), new Vector2(10, 10));
        var calls = 0;
        g.Ui_平滑移动(r.Node, 100, 0, () => calls++);
        host.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The step is fixed at the start as the way to go divided by parts. First row: 20 by 22 units
    /// a step; after 19 steps the height is still 22 short, and step 20 lands on the target. Second
    /// row: 10 by 10 a step; after one step both sides are 10 short, which is near enough, so the
    /// size stays at 790 by 870 and is not set to the target.
    /// </summary>
    [Theory]
    [InlineData(400f, 440f, 20f, 20, 800f, 880f)]
    [InlineData(780f, 860f, 2f, 1, 790f, 870f)]
    public void A_resize_steps_until_within_twenty_units(float w, float h, float parts, int steps, float endW, float endH)
    {
        var (s, host, g) = Make();
        var r = Element(s, Vector2.Zero, new Vector2(w, h));
        var calls = 0;
        g.改变UI大小(r, new Vector2(800, 880), () => calls++, parts);
        host.Step(steps - 1);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        Assert.Equal(new Vector2(endW, endH), r.SizeDelta);
        host.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_resize_started_again_replaces_the_one_running_on_the_element()
    {
        var (s, host, g) = Make();
        var r = Element(s, Vector2.Zero, new Vector2(10, 10));
        var first = 0;
        var second = 0;
        g.改变UI大小(r, new Vector2(800, 880), () => first++, 20);
        host.Step(5);
        // Back to the first size, so the second resize again needs 20 full steps of 39.5 by 43.5.
        // Had the first one kept running, both would push the size and the count would not fit.
        r.SizeDelta = new Vector2(10, 10);
        g.改变UI大小(r, new Vector2(800, 880), () => second++, 20);
        host.Step(19);
        Assert.Equal(0, second);
        host.Step();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(new Vector2(800, 880), r.SizeDelta);
        // The first resize had 15 steps left; 30 frames would show any of them still being taken,
        // or its callback being called late.
        host.Step(30);
        Assert.Equal(new Vector2(800, 880), r.SizeDelta);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_resize_ends_without_its_callback_once_its_element_is_hidden()
    {
        var (s, host, g) = Make();
        var r = Element(s, Vector2.Zero, new Vector2(10, 10));
        var calls = 0;
        g.改变UI大小(r, new Vector2(800, 880), () => calls++, 20);
        host.Step(5);
        r.Node.SetActive(false);
        var stopped = r.SizeDelta;
        host.Step(3);
        // Shown again after three frames, the element must not take up its resize: 30 frames are
        // more than the 15 steps it still had to go.
        r.Node.SetActive(true);
        host.Step(30);
        Assert.Equal(stopped, r.SizeDelta);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Helpers_wait_in_game_time_and_stand_still_while_paused()
    {
        var (s, host, g) = Make();
        var r = Element(s, new Vector2(100, 50), new Vector2(10, 10));
        var calls = 0;
        // The flag says whether the game runs: false pauses it by setting the time scale to 0,
        // true lets it go on.
        全局变量.暂停回复游戏(World.Active, false);
        Assert.Equal(0, s.World.Time.TimeScale);
        g.Ui_平滑移动(r.Node, 600, 0, () => calls++);
        // The host still steps frames for two seconds, but they carry no game time, so the slide's
        // waits do not end.
        host.Run(2f);
        Assert.Equal(new Vector2(100, 50), r.AnchoredPosition);
        全局变量.暂停回复游戏(World.Active, true);
        host.Run(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_toast_rises_by_half_its_height_and_is_gone_after_about_a_second()
    {
        var (s, host, g) = Make();
        host.FrameTime = 0.01f;
        // Assigning the property is what raises a toast; its text joins the session's list until
        // the toast is gone.
        g.信息提示 = "你好";
        var text = Assert.Single(World.Active.Session()._text信息列表);
        Assert.Equal("你好", text.Text);
        Assert.Same(s.Scene.Canvas, text.Node.Parent);
        var start = text.Node.Rect!.AnchoredPosition;
        var height = text.Node.Rect.Height;
        // A toast lives for 51 waits of 0.02 s, about 1.02 s at this frame time. At 1.005 s it has
        // risen the full half height but still stands; 0.03 s later it is gone.
        host.Run(1.005f);
        Assert.True(text.Node.Exists());
        Assert.Equal(start.Y + height / 2, text.Node.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(start.X, text.Node.Rect.AnchoredPosition.X);
        host.Run(0.03f);
        Assert.False(text.Node.Exists());
        Assert.Empty(World.Active.Session()._text信息列表);
    }

    [Fact]
    public void Toasts_stand_still_while_paused_and_a_new_one_goes_below_those_on_screen()
    {
        var (s, host, g) = Make();
        g.信息提示 = "a";
        g.信息提示 = "b";
        g.信息提示 = "c";
        g.信息提示 = "d";
        var toasts = World.Active.Session()._text信息列表.ToList();
        Assert.Equal(4, toasts.Count);
        // The first stands where the first toast always stood: centred on the creation point, a fifth of the
        // canvas's centre height up; the others one under the other, each centred there too.
        var origin = s.World.Camera.WorldToScreen(Vector3.Zero);
        Assert.All(toasts, t => Assert.Equal(origin.X + t.Node.Rect!.Width / 2, t.Node.Position.X, 2));
        Assert.Equal(s.Scene.Canvas.Position.Y * 0.2f, toasts[0].Node.Rect!.AnchoredPosition.Y, 3);
        // The list keeps the order in which toasts were raised. AnchoredPosition is a toast's
        // centre, so the distance between two neighbours is half the height of each plus the gap.
        for (var k = 1; k < 4; k++)
        {
            var above = toasts[k - 1].Node.Rect!;
            var me = toasts[k].Node.Rect!;
            Assert.Equal(above.AnchoredPosition.Y - above.Height / 2 - 全局变量.提示间距 - me.Height / 2, me.AnchoredPosition.Y, 2);
        }

        全局变量.暂停回复游戏(World.Active, false);
        var y = toasts[0].Node.Rect!.AnchoredPosition.Y;
        // Three seconds would outlast a toast if the game ran; paused, it neither rises nor goes.
        host.Run(3f);
        Assert.Equal(y, toasts[0].Node.Rect!.AnchoredPosition.Y);
        全局变量.暂停回复游戏(World.Active, true);
        // At 60 frames a second each 0.02 s wait ends in the second frame after it began.
        host.Run(51 * 2 / 60f + 0.02f);
        Assert.Empty(World.Active.Session()._text信息列表);
        Assert.All(toasts, t => Assert.False(t.Node.Exists()));
    }

    /// <summary>Toasts raised at once or a little apart (seconds between them), with short and long texts.</summary>
    public static TheoryData<float[], string[]> ToastBursts => new()
    {
        { [0, 0], ["需同意隐私政策", "需同意隐私政策"] },
        { [0, 0.1f], ["Consent to privacy policy is required", "Item already in use"] },
        { [0, 0.3f, 0.3f], ["成功使用道具[停止出兵]", "道具已在使用中", "Please wait, the advert is loading"] },
        { [0, 0.45f, 0.2f], ["a", "No network: the items cannot be used", "b"] },
        { [0, 0.9f, 0.05f], ["x", "y", "z"] },
    };

    /// <summary>
    /// Each gap is the time waited before the message of the same index, so the first is 0.
    /// Messages of different lengths give plates of different widths.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToastBursts))]
    public void Toasts_raised_within_a_second_never_overlap_while_they_rise(float[] gaps, string[] messages)
    {
        var (s, host, g) = Make();
        var shown = new List<UiText>();
        for (var i = 0; i < messages.Length; i++)
        {
            host.Run(gaps[i]);
            g.信息提示 = messages[i];
            // The newest toast is last in the list. It is kept here even after the list drops it;
            // AssertApart passes over those that no longer exist.
            shown.Add(World.Active.Session()._text信息列表[^1]);
            AssertApart(shown);
        }
        // At 60 frames a second a toast lasts 51 waits of two frames, 102 in all, so 120 frames
        // outlast even the one raised last.
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            AssertApart(shown);
        }
        Assert.Empty(World.Active.Session()._text信息列表);
    }

    /// <summary>
    /// Checks each pair of live toasts once. Two rectangles are apart when one ends before the
    /// other begins on at least one axis; edges that just touch count as apart. The indices in the
    /// message count live toasts only, not all that were raised.
    /// </summary>
    static void AssertApart(List<UiText> toasts)
    {
        var live = toasts.Where(t => t.Exists()).Select(t => t.Node.Rect!.ScreenRect).ToList();
        for (var i = 0; i < live.Count; i++)
        for (var j = i + 1; j < live.Count; j++)
        {
            var (a, sa) = live[i];
            var (b, sb) = live[j];
            var apart = a.X + sa.X <= b.X || b.X + sb.X <= a.X || a.Y + sa.Y <= b.Y || b.Y + sb.Y <= a.Y;
            Assert.True(apart, $"toasts {i} and {j} overlap: {a} {sa} and {b} {sb}");
        }
    }

    [Theory]
    [InlineData("a")]
    [InlineData("Consent to privacy policy is required")]
    [InlineData("成功使用道具[停止出兵]")]
    public void A_toast_stands_on_a_dark_plate_cut_to_its_text_that_lets_presses_through(string message)
    {
        var (_, _, g) = Make();
        g.信息提示 = message;
        var text = World.Active.Session()._text信息列表[^1];
        var plate = text.GetComponent<UiImage>()!;
        // The plate must not catch the pointer, or a toast would block the buttons under it.
        Assert.False(plate.RaycastTarget);
        // Drawn first, so under the text, and wide enough for it with room on both sides.
        Assert.True(text.Node.Components.ToList().IndexOf(plate) < text.Node.Components.ToList().IndexOf(text));
        Assert.Equal(text.PreferredWidth + 2 * 全局变量.提示边距, text.Node.Rect!.Width, 1);
        // White text on the plate, laid over a white or a black field, keeps a contrast of at least 4.5 to 1.
        foreach (var field in new[] { 1f, 0f })
        {
            var a = plate.Color.A;
            // Blends one channel of the plate over the field by the plate's alpha: a black plate
            // at alpha 0.75 over white leaves 0.25. The white field is the harder case, as it
            // lightens what lies behind white text.
            float Under(float c, float f) => c * a + f * (1 - a);
            var bg = Luminance(Under(plate.Color.R, field), Under(plate.Color.G, field), Under(plate.Color.B, field));
            var fg = Luminance(text.Color.R, text.Color.G, text.Color.B);
            // The text's luminance is on top of the fraction, so this holds only for text lighter
            // than its plate; dark text on a light one would come out below 1 and fail.
            Assert.True((fg + 0.05f) / (bg + 0.05f) >= 4.5f, $"contrast {(fg + 0.05f) / (bg + 0.05f):F1} over {field}");
        }
    }

    /// <summary>
    /// Undoes the sRGB curve for each channel, then weighs the channels by how bright they look.
    /// The weights add up to 1, so white gives 1 and black 0.
    /// </summary>
    static float Luminance(float r, float g, float b)
    {
        static float Lin(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(r) + 0.7152f * Lin(g) + 0.0722f * Lin(b);
    }

    /// <summary>
    /// Day and month are both below 13, so a text read with the two swapped would still parse, but
    /// as another date.
    /// </summary>
    static readonly DateTime Today = new(2026, 3, 5, 14, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Each row holds the stored text, null for no entry, and whether an advert must be watched.
    /// The rows a month and a year back share the day of the month with Today, so comparing the day
    /// alone would fail them. Text that cannot be read counts as not watched.
    /// </summary>
    public static TheoryData<string?, bool> AdvertTimes => new()
    {
        { null, true },                                                                // fresh install
        { Today.AddHours(-10).ToString("o", CultureInfo.InvariantCulture), false },    // earlier today
        { Today.AddMonths(-1).ToString("o", CultureInfo.InvariantCulture), true },     // the 5th of last month
        { Today.AddYears(-1).ToString("o", CultureInfo.InvariantCulture), true },      // the same day last year
        { Today.AddDays(-1).ToString("o", CultureInfo.InvariantCulture), true },
        { "not a date", true },
        { "", true },
        { "03/05/2026 08:00:00", false },                                              // an older, invariant text
    };

    [Theory]
    [MemberData(nameof(AdvertTimes))]
    public void The_advert_gate_asks_once_per_local_date(string? stored, bool mustWatch)
    {
        var (s, _, _) = Make(new ManualClock(Today));
        if (stored is not null) s.World.Prefs.SetString("广告时间", stored);
        // The call also sets the session's flag to the opposite of its answer, so it has to come
        // before the flag is read.
        Assert.Equal(mustWatch, 全局变量.是否要看广告(World.Active));
        Assert.Equal(!mustWatch, World.Active.Session()._is看完广告);
    }

    [Fact]
    public void A_watched_advert_is_stored_so_that_any_culture_reads_it_back()
    {
        var (s, _, _) = Make(new ManualClock(Today));
        var before = CultureInfo.CurrentCulture;
        try
        {
            // This culture uses another calendar by default, so a date written with the current
            // culture would carry another year. The reading culture below puts the day before the
            // month.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            File_d_x.写入时间(World.Active.Prefs, Today);
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.False(全局变量.是否要看广告(World.Active));
            Assert.Equal(Today, File_d_x.解析时间(s.World.Prefs.GetString("广告时间")));

            // A text in another form is normalised to the round-trip form.
            File_d_x.写入时间(World.Active.Prefs, Today.ToString(CultureInfo.InvariantCulture));
            var stored = s.World.Prefs.GetString("广告时间");
            Assert.StartsWith("2026-03-05T14:30:00.0000000", stored);
            Assert.False(全局变量.是否要看广告(World.Active));
        }
        finally
        {
            // The current culture belongs to the running thread, so it is put back even when an
            // assertion fails, or later tests on the thread would run under it.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Setting_the_advert_flags_makes_the_item_button_clickable()
    {
        var (s, _, _) = Make();
        var button = s.Scene.ItemButton.GetComponent<UiButton>()!; // the scene's own "Canvas/物"
        button.Interactable = false;
        // Setting a flag to false leaves the button as it is; only setting it to true enables the
        // button.
        World.Active.Session().广告是否初始化完成 = false;
        Assert.False(button.Interactable);
        World.Active.Session().is看完广告 = true;
        Assert.True(button.Interactable);
        // Disabled by hand again, so that the second flag's setter has to do the enabling itself.
        button.Interactable = false;
        World.Active.Session().广告是否初始化完成 = true;
        Assert.True(button.Interactable);
        Assert.True(World.Active.Session()._广告是否初始化完成);
    }

    /// <summary>
    /// The answer is 0 on the screen, 1 off the left and 2 off the right. The edges themselves
    /// count as off: 0 gives 1 and 1920 gives 2, while 1 and 1919 are still on.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-5f, 1)]
    [InlineData(1f, 0)]
    [InlineData(1919f, 0)]
    [InlineData(1920f, 2)]
    public void World_points_off_the_screen_edges(float screenX, int expected)
    {
        var (s, _, _) = Make();
        var world = s.World.Camera.ScreenToWorld(new Vector3(screenX, 500, 0));
        Assert.Equal(expected, 全局变量.Is_溢出屏幕范围(World.Active, world with { Z = 0 }));
    }

    /// <summary>
    /// Here x is measured from the canvas's centre. Unlike the screen edges above, the limit itself
    /// is still inside: 912 either way gives 0, one unit more gives 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(-913f, 1)]
    [InlineData(-912f, 0)]
    [InlineData(912f, 0)]
    [InlineData(913f, 2)]
    public void Canvas_points_beyond_the_side_margins(float x, int expected)
    {
        Make();
        Assert.Equal(expected, 全局变量.Is_溢出屏幕范围(new Vector2(x, 0)));
    }

    [Fact]
    public void Network_check_logs_when_there_is_none()
    {
        var net = new FixedNetwork(true);
        Make(network: net);
        Assert.True(全局变量.Is_lianwang(World.Active));
        // The session holds this same object, so the change shows that the network is asked at
        // each check and not remembered from the start.
        net.IsReachable = false;
        // Cleared just before the failing check, so that Single counts only the line this check
        // writes.
        DebugLog.ClearRecent();
        Assert.False(全局变量.Is_lianwang(World.Active));
        Assert.Single(DebugLog.Recent, l => l.Contains("no network"));
    }

    [Fact]
    public void Clicks_on_ui_are_recognised()
    {
        var (s, host, _) = Make();
        var img = SceneBuilder.CreateUi(s.World, "panel", s.Scene.Canvas);
        SceneBuilder.Place(img, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        img.AddComponent<UiImage>();
        host.MoveTo(new Vector2(960, 540));
        // The pointer's new place is taken in with a frame, so each move is followed by a step
        // before the question is asked.
        host.Step();
        Assert.True(全局变量.IsClickUI(World.Active));
        host.MoveTo(new Vector2(10, 10));
        host.Step();
        Assert.False(全局变量.IsClickUI(World.Active));
    }

    [Fact]
    public void Quitting_asks_the_host()
    {
        var (s, _, _) = Make();
        // Quitting only raises a flag on the world for the host to act on, which is why a test can
        // call it and carry on.
        全局变量.QiutGame(World.Active);
        Assert.True(s.World.QuitRequested);
    }
}
