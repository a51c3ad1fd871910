/*
 * Plays the start panel's extra ways into a battle from end to end: a typed code, the daily
 * challenge, and a new start while an unfinished battle is kept. The nested Menus class opens a
 * session on a manual clock, ticks the consent and steps frames until the daily history has been
 * read. Tests then click nodes by name, type, and read the texts on the panels. Runs that share
 * the history folder see each other's daily games, which is how a later launch is imitated. The
 * streak rules are also tested directly on DailyRecord, without a scene.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Starts;

/// <summary>The start panel's daily challenge and code panel, and the game-over panel's code and daily line.</summary>
public sealed class StartsMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has a folder of its
    /// own, which Dispose deletes with the history inside it.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("trelvik-daily-").FullName;
    /// <summary>
    /// Fixed in UTC, because the day of the clock decides which daily battle is offered and the
    /// tests compare with that day's code.
    /// </summary>
    static readonly DateTime Noon = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(_folder, true);

    sealed class Menus
    {
        public Menus(string? history, int language = 1, DateTime? now = null)
        {
            var prefs = PreferenceStore.InMemory();
            prefs.SetInt("新手教程", 1);
            prefs.SetInt("yuyan", language);
            Clock = new ManualClock(now ?? Noon);
            Session = new GameSession(new SceneOptions { HistoryFolder = history }, prefs, Clock, seed: 3);
            Host = new HeadlessHost(1f / 60f, Session.World);
            Host.Step();
            var consent = Session.Scene.StartPanel.Find("隐私政策")!.GetComponentInChildren<UiToggle>(true)!;
            // The preferences are new for each Menus, so the box starts unticked and one click
            // ticks it. Without consent the starts would be refused.
            Host.ClickUi(consent.Node);
            // The history's daily games are read in the background.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!Menu.HistoryRead && waited.Elapsed < TimeSpan.FromSeconds(10)) Host.Step();
            // The wait is limited to ten seconds of real time. Failing here keeps a slow read from
            // showing up later as a wrong status text.
            Assert.True(Menu.HistoryRead);
        }

        public GameSession Session { get; }
        public HeadlessHost Host { get; }
        public ManualClock Clock { get; }
        public World World => Session.World;
        public StartsMenu Menu => Session.Scene.StartPanel.GetComponent<StartsMenu>()!;
        public 战场 Field => Session.Scene.Battlefield.GetComponent<战场>()!;
        public string Status => Menu._dailyStatus!.Text;

        /// <summary>
        /// Only active nodes are considered, so a button on a closed panel makes First throw
        /// instead of being clicked unseen.
        /// </summary>
        public void Click(string name) => Host.ClickUi(Session.Scene.Canvas.Descendants().First(n => n.Name == name && n.ActiveInHierarchy));

        /// <summary>
        /// The typed text only takes effect in a frame, so one is stepped before the caller looks
        /// at the field; Press does the same.
        /// </summary>
        public void Type(string text)
        {
            World.Keyboard.Type(text);
            Host.Step();
        }

        public void Press(Key key)
        {
            World.Keyboard.Press(key);
            Host.Step();
        }

        public void EndBattle(bool victory)
        {
            var gameOver = Session.Scene.GameOverPanel;
            // The panel is opened before it is told the result, the order ShellFixture.EndBattle
            // uses too. The 120 frames afterwards are two seconds of game time.
            gameOver.SetActive(true);
            var panel = gameOver.GetComponent<游戏结束>()!;
            if (victory) panel.胜利外部调用();
            else panel.失败外部调用();
            Host.Step(120);
        }

        public string GameOverText(string name) => Session.Scene.GameOverPanel.Descendants().First(n => n.Name == name).GetComponent<UiText>()!.Text;
    }

    [Fact]
    public void A_typed_code_says_what_is_wrong_until_it_is_right_and_then_starts_its_battle()
    {
        var m = new Menus(history: null);
        m.Click("Button_code");
        var panel = m.Menu._codePanel!;
        Assert.True(panel.ActiveInHierarchy);
        var code = BattleCode.CustomStart(99, 3, 5, 4);
        var text = code.ToString();

        // Nine characters are two groups of four and the dash between them, hence the 8 in the
        // message. The rest, typed later, begins with the second dash.
        m.Type(text[..9]);
        m.Press(Key.Enter);
        Assert.Equal("A battle code has 12 letters and digits; this one has 8.", panel.GetComponent<CodePanel>()!._message!.Text);
        Assert.False(m.Field.Node.ActiveSelf);

        // Typing on clears the message; what no code holds is never kept; Backspace takes the last symbol back.
        m.Type("é!" + text[9..] + "Q");
        // The é and the ! are dropped, but Q is a usable symbol and stays as one too many. Had it
        // been refused, the Backspace below would cut the code itself and the comparison with text
        // would fail.
        Assert.Equal("", panel.GetComponent<CodePanel>()!._message!.Text);
        m.Press(Key.Backspace);
        Assert.Equal(text, panel.GetComponent<CodePanel>()!._field!.Text);
        m.Press(Key.Enter);

        Assert.False(panel.ActiveInHierarchy);
        Assert.True(m.Field.Node.ActiveInHierarchy);
        Assert.Equal(code, m.Field.StartCode);
        // Only the daily button ties a battle to a day; one started from a typed code has none.
        Assert.Null(m.Field.DailyDay);
        Assert.Equal(3 + 5, World.Active.Battle()._所有塔.Count);
        Assert.Equal(4, World.Active.Battle()._所有资源塔.Count);
        Assert.Empty(m.World.Exceptions);
    }

    [Fact]
    public void Today_s_challenge_is_played_counted_in_the_history_and_said_on_both_panels()
    {
        var day = new DateOnly(2027, 1, 4);
        var m = new Menus(_folder);
        Assert.Equal("Today's battle awaits", m.Status);

        m.Click("Button_daily");
        Assert.Equal(DailyChallenge.CodeOf(day), m.Field.StartCode);
        Assert.Equal(day, m.Field.DailyDay);
        m.Host.Step(60);
        m.EndBattle(victory: true);

        Assert.Equal($"Battle code {DailyChallenge.CodeOf(day)}", m.GameOverText("Battle_code"));
        // Left with every side still standing: no victory, so no best time yet.
        Assert.StartsWith("Daily challenge 2027-01-04 · best none", m.GameOverText("Daily_line"));
        Assert.EndsWith("· streak 1", m.GameOverText("Daily_line"));
        m.Host.ClickUi(m.Session.Scene.GameOverPanel.Descendants().First(n => n.Name == "Copy_code"));
        Assert.Equal(DailyChallenge.CodeOf(day).ToString(), Assert.IsType<MemoryClipboard>(m.World.Clipboard).Text);
        Assert.Equal("Copied", m.Session.Scene.GameOverPanel.Descendants().First(n => n.Name == "Copy_code").GetComponentInChildren<UiText>()!.Text);

        // A later run of the same day reads it from the history; the next day the streak stands and waits.
        m.Field.Node.GetComponent<战况记录>()!._历史!.Flush(TimeSpan.FromSeconds(5));
        // The recorder's history is flushed first, with up to five seconds allowed, so that the
        // finished game is in the file before it is read.
        var history = File.ReadAllText(Path.Combine(_folder, GameHistory.FileName));
        Assert.Contains("\"daily\":\"2027-01-04\"", history);
        // Each new Menus has fresh preferences, so the folder is the only thing that can carry the
        // played day over.
        Assert.Equal("Played today · streak 1", new Menus(_folder).Status);
        Assert.Equal("Today's battle awaits", new Menus(_folder, now: Noon.AddDays(1)).Status);
        Assert.Equal("今天已挑战 · 连续 1 天", new Menus(_folder, language: 0).Status);
    }

    [Fact]
    public void Only_a_day_s_first_game_counts_and_a_missed_day_ends_the_streak()
    {
        var d = new DateOnly(2027, 1, 10);
        var games = new[]
        {
            new DailyGame(d.AddDays(-5), "victory", 300),
            new DailyGame(d.AddDays(-3), "defeat", 100),
            new DailyGame(d.AddDays(-2), "victory", 500),
            new DailyGame(d.AddDays(-1), "defeat", 50),
            new DailyGame(d.AddDays(-1), "victory", 10), // a second game that day: played, not counted
        };
        var yesterday = DailyRecord.Of(games, d);
        Assert.False(yesterday.PlayedToday);
        // The three days before d were all played, and a defeat counts as much as a victory. The
        // missing day d - 4 cuts off the game of d - 5.
        Assert.Equal(3, yesterday.Streak);
        // The best time is the shortest victory among each day's first games, inside the streak or
        // not: 300 beats 500. The defeats of 100 and 50 seconds do not count, nor does the 10 of a
        // second game.
        Assert.Equal(300, yesterday.BestSeconds);
        var today = DailyRecord.Of([.. games, new DailyGame(d, "victory", 200)], d);
        Assert.True(today.PlayedToday);
        Assert.Equal(4, today.Streak);
        Assert.Equal(200, today.BestSeconds);
        // Seen from d + 2, the days d and d + 1 were both missed, so the streak is gone.
        Assert.Equal(0, DailyRecord.Of(games, d.AddDays(2)).Streak);
    }

    [Fact]
    public void A_new_start_while_a_battle_is_kept_asks_first_and_only_giving_it_up_starts()
    {
        var m = new Menus(history: null);
        // 754 seconds are 12 minutes and 34 seconds, the 12:34 of the label checked below.
        var kept = new ReplayFile
        {
            Start = new ReplayStart { Label = "custom", Factions = 3 },
            Frames = [0],
            FrameCount = 1,
            BattleSeconds = 754,
        };
        var continued = 0;
        var discarded = 0;
        // The two callbacks only count, so the test can tell whether the menu continued the kept
        // battle, gave it up, or did neither.
        m.Menu.Offer(kept, () => continued++, () => discarded++);
        m.Host.Step();
        Assert.True(m.Menu._continue!.Node.ActiveInHierarchy);
        Assert.Equal("Custom start · 3 sides · 12:34", m.Menu._continueInfo!.Text);

        var random = m.Session.Scene.StartPanel.Find("Button_最大开始")!;
        m.Host.ClickUi(random);
        Assert.True(m.Menu._dropKept!.ActiveInHierarchy);
        // The click brings up the question instead of a battle, and answering Keep must leave both
        // the field and the kept battle as they were.
        Assert.False(m.Field.Node.ActiveSelf);
        m.Click("Keep");
        Assert.False(m.Menu._dropKept.ActiveInHierarchy);
        Assert.False(m.Field.Node.ActiveSelf);
        Assert.Equal(0, discarded);

        // The daily start asks the same way; giving the kept battle up starts the start that was asked for.
        m.Click("Button_daily");
        Assert.True(m.Menu._dropKept.ActiveInHierarchy);
        m.Click("Start_new");
        Assert.Equal(1, discarded);
        Assert.Null(m.Menu.Kept);
        Assert.True(m.Field.Node.ActiveInHierarchy);
        // The question remembers which start was asked for: the daily battle follows, not the
        // random one refused earlier.
        Assert.Equal(DailyChallenge.CodeOf(new DateOnly(2027, 1, 4)), m.Field.StartCode);

        m.Host.ClickUi(m.Menu._continue.Node);
        // Once given up, the kept battle must not come back, so a click where its button was may
        // not call the continue callback.
        Assert.Equal(0, continued);
    }
}
