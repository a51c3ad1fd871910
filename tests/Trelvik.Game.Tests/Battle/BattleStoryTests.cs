/*
 * Follows a battle's record from sampling to storage. The first tests play battles in a fixture
 * and read the recorder, which holds a running story and, once the battle ends, the finished one
 * with its result and summary. The chart tests build a BattleStory from a formula and check the
 * points, eliminations and ticks ChartData derives from it. The history tests write summaries to a
 * temporary folder and call Flush before they read the file. Several count lines in the
 * process-wide debug log, so they clear it first and the class runs in the log collection.
 */
using System.Text.Json;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Game.Tests.Battle.Units;
using Trelvik.Game.Tests.Shell;

namespace Trelvik.Game.Tests.Battle;

/// <summary>The battle's story: its samples, the chart drawn from them, and the history file.</summary>
[Collection(LogCollection.Name)]
public sealed class BattleStoryTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_recorder_samples_towers_and_soldiers_once_a_game_second_at_every_speed(int speed)
    {
        var f = new BattleFixture();
        // Laid out in one frame, as a start does.
        var player = f.Tower(1, -3, 0, activate: false);
        var neutral = f.Tower(0, 3, 0, activate: false);
        f.Tower(2, 0, 6, activate: false);
        f.Field.GetComponent<游戏速度>()!.速度 = speed;
        var recorder = f.Field.GetComponent<战况记录>()!;
        f.Host.Step();
        var start = f.World.Time.Time;
        f.Route(player, neutral);
        // The wait is on game time, not on frames, so both speeds record the same span. Samples at
        // seconds 0 to 10 make 11, and one more may fall in before the loop stops.
        f.Host.RunUntil(() => f.World.Time.Time - start >= 10, 20);
        var story = recorder.战况!;
        Assert.Equal(3, story.Factions);
        Assert.InRange(story.Seconds, 11, 12);
        for (var s = 0; s < story.Seconds; s++)
        {
            Assert.Equal(1, story.Towers(s, 1));
            Assert.Equal(1, story.Towers(s, 0));
            Assert.Equal(1, story.Towers(s, 2));
        }
        // The neutral tower's 15 and the player's soldiers: those on the way count for the player.
        var last = story.Seconds - 1;
        // The neutral tower started with 15 soldiers, so what is left is 15 less the damage dealt
        // to towers. The player's figure adds the soldiers walking the route to those in the
        // tower; counting the tower alone would lose them on the way.
        Assert.Equal(15 - World.Active.Battle()._对塔造成伤害, story.Soldiers(last, 0));
        Assert.Equal(player._level_xu_数量 + f.SoldierCount(1), story.Soldiers(last, 1));
    }

    [Fact]
    public void A_closed_battlefield_hands_over_the_story_with_its_result()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Host.Run(3);
        f.EndBattle(victory: true);
        var recorder = f.Scene.Battlefield.GetComponent<战况记录>()!;
        // Ending the battle moves the story: the running one becomes null and the finished one is
        // found under the last game.
        Assert.Null(recorder.战况);
        var story = recorder.上一局!;
        Assert.Equal(7, story.Factions); // neutral and six sides
        // Three seconds of play give samples at 0, 1, 2 and 3, hence at least four.
        Assert.InRange(story.Seconds, 4, 5);
        Assert.Equal("left", recorder.上一局结果); // every side still holds its towers: the player left
        Assert.Equal("random", recorder.上一局摘要!.Start);
    }

    [Fact]
    public void A_network_game_goes_to_the_history_as_one_with_its_players_names_escaped_when_printed()
    {
        var f = new ShellFixture();
        f.RandomStart();
        f.Host.Run(3);
        // Seats 2 and 4 are people, this machine plays seat 2; a name that would write an escape to a terminal.
        const string mallory = "m\u001b]0;owned\u0007";
        // The name at index i belongs to seat i + 1, so "alice" sits at seat 2 and the hostile
        // name at seat 4. Empty names stand for seats the computer plays.
        f.Scene.World.Battle().SeatPeople([2, 4], 2, ["", "alice", "", mallory, "", ""]);
        f.Host.Run(2);
        f.EndBattle(victory: false);
        var summary = f.Scene.Battlefield.GetComponent<战况记录>()!.上一局摘要!;
        Assert.Equal("network", summary.Start);
        Assert.Equal(["", "alice", "", mallory, "", ""], summary.Players);
        Assert.Equal(2, summary.Seat);
        Assert.Equal("left", summary.Result); // judged by seat 2's towers, which it still holds
        var line = GameHistory.ToJson(summary);
        Assert.True(GameHistory.IsGame(line));
        // The stored line must hold no raw control character, yet parsing it has to give back the
        // exact name. Empty names come back as null.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        using (var doc = System.Text.Json.JsonDocument.Parse(line))
        {
            Assert.Equal([null, "alice", null, mallory, null, null], doc.RootElement.GetProperty("players").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(2, doc.RootElement.GetProperty("seat").GetInt32());
        }
        var said = summary.PlayersLine();
        // The printed form differs from the JSON: empty names read "computer", the local seat is
        // marked "(here)", and control characters are spelled out as visible code points.
        Assert.Equal(@"computer, alice (here), computer, m\u{001B}]0;owned\u{0007}, computer, computer", said);
        Assert.True(DebugLog.Contains("A network game ended (left): " + said));
        // A game alone keeps its line as it was.
        Assert.DoesNotContain("players", GameHistory.ToJson(Game(1)));
    }

    [Fact]
    public void The_flip_button_shows_the_chart_alone_with_the_buttons_and_every_opening_starts_on_the_statistics()
    {
        var f = new ShellFixture(language: 1);
        f.RandomStart();
        f.Host.Run(2);
        f.EndBattle(victory: false);
        f.Frames(30);
        var content = f.Scene.GameOverPanel.Descendants().First(n => n.Name == "胜利OR失败").Parent!;
        var chart = content.GetComponent<战况图>()!;
        var flip = content.Find("翻页")!;
        Assert.Equal("Chart", flip.GetComponentInChildren<UiText>()!.Text);
        // The list is taken while the statistics page is showing and leaves out nodes with a
        // button, since those stay on both pages. The same nodes are then checked after each flip.
        var statistics = content.Children.Where(n => n.ActiveSelf && n.GetComponent<UiButton>() is null).ToList();
        Assert.Contains(statistics, n => n.Name == "游戏用时_条");

        f.Click(flip);
        Assert.True(chart.显示图);
        Assert.Equal("Statistics", flip.GetComponentInChildren<UiText>()!.Text);
        Assert.All(statistics, n => Assert.False(n.ActiveSelf, $"{n.Name} shows on the chart page"));
        Assert.True(content.Find("战况")!.ActiveSelf);
        Assert.True(chart.数据!.Lines.Count >= 2);
        Assert.Equal("Soldiers", chart._士兵标题!.Text);

        f.Click(flip);
        Assert.All(statistics, n => Assert.True(n.ActiveSelf, $"{n.Name} is gone from the statistics page"));
        // This third click leaves the panel on the chart, so the next opening has to put it back
        // on the statistics by itself.
        f.Click(flip);
        f.Click(f.Scene.GameOverPanel, "再来一局");
        f.Frames(2);
        f.EndBattle(victory: true);
        f.Frames(30);
        Assert.False(chart.显示图);
        Assert.All(statistics, n => Assert.True(n.ActiveSelf));
    }

    /// <summary>
    /// Builds a story by asking the formula for each side's towers and soldiers at each second. The
    /// two arrays are refilled for every sample, so Add has to take their values during the call.
    /// </summary>
    static BattleStory Story(int seconds, int factions, Func<int, int, (int Towers, int Soldiers)> at)
    {
        var story = new BattleStory(factions);
        var t = new int[factions];
        var s = new int[factions];
        for (var second = 0; second < seconds; second++)
        {
            for (var f = 0; f < factions; f++) (t[f], s[f]) = at(second, f);
            story.Add(t, s);
        }
        return story;
    }

    [Fact]
    public void An_hour_of_seven_sides_keeps_well_under_a_few_hundred_kilobytes()
    {
        var story = Story(3601, 7, (s, f) => (f + 1, s % 300 + f));
        Assert.Equal(3601, story.Seconds);
        // 3601 samples of 7 sides with 2 numbers each are 50,414 numbers. The limit of 204,800
        // bytes leaves barely four bytes for each, so wider storage would fail.
        Assert.True(story.Bytes <= 200 * 1024, $"{story.Bytes} bytes");
    }

    [Fact]
    public void The_chart_spaces_its_points_ends_a_fallen_side_where_it_fell_and_ticks_whole_minutes()
    {
        // 14 minutes; side 2 falls at 5:00, side 3 never has a tower after 0 (it starts with none: no line).
        var story = Story(841, 5, (s, f) => f switch
        {
            1 => (2, 10 + s / 10),
            2 => (s < 300 ? 1 : 0, s < 300 ? 30 : 0),
            3 => (0, 0),
            _ => (4, 50),
        });
        // 841 samples span 840 seconds, and a point's X is its second divided by 840. Side 0 gets
        // no line although it holds towers, and side 3 gets none because it never held one.
        var data = ChartData.From(story);
        Assert.Equal([1, 2, 4], data.Lines.Select(l => l.Faction));
        Assert.All(data.Lines, l => Assert.InRange(l.Soldiers.Count, 2, ChartData.MaxPoints + 1));
        var fallen = data.Lines.Single(l => l.Faction == 2);
        // The fallen side's line ends at 300 / 840 = 0.357 with a last point at zero, rather than
        // running flat to the right edge.
        Assert.Equal(300 / 840f, fallen.Soldiers[^1].X, 4);
        Assert.Equal(0, fallen.Soldiers[^1].Y);
        // Side 2 is the only elimination: side 3 had no tower to lose, so it doesn't count as
        // fallen.
        Assert.Equal((2, 300), (data.Eliminations.Single().Faction, data.Eliminations.Single().Second));
        Assert.Equal([0, 5, 10], data.Ticks.Select(t => t.Minute));
        Assert.Equal(10 * 60 / 840f, data.Ticks[^1].X, 4);
        Assert.All(data.Lines.SelectMany(l => l.Soldiers), p => Assert.InRange(p.Y, 0, 1));
        // Side 4's four towers are the highest count among the lines, so its points lie at the top
        // of the scale.
        Assert.Equal(1f, data.Lines.Single(l => l.Faction == 4).Towers[0].Y);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(61, 1)]
    [InlineData(3601, 10)]
    public void Short_and_long_battles_get_a_sensible_time_axis(int seconds, int step)
    {
        // A single sample spans no time at all and must still give a tick at 0; its step of 0 only
        // skips the check of a second tick. An hour with a step of 10 has ticks from 0 to 60,
        // which is the permitted seven.
        var data = ChartData.From(Story(seconds, 2, (s, f) => (1, 5)));
        var ticks = data.Ticks.Select(t => t.Minute).ToList();
        Assert.Equal(0, ticks[0]);
        Assert.InRange(ticks.Count, 1, 7);
        if (step > 0) Assert.Equal(step, ticks[1]);
    }

    sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("trelvik-history-").FullName;
        public void Dispose() => Directory.Delete(Path, true);
    }

    /// <summary>
    /// The number n shifts both the date and the duration, so a game can be recognised in the file:
    /// Game(5) lasts 105 seconds.
    /// </summary>
    static GameSummary Game(int n) => new(new DateTime(2026, 12, 24, 20, 0, 0).AddMinutes(n), "random", 6, "victory", 100 + n,
        Story(3, 3, (s, f) => (1, s + f)));

    [Fact]
    public void The_history_keeps_one_line_a_game_the_last_200_and_leaves_out_a_broken_line_with_one_log_line()
    {
        using var dir = new TempFolder();
        var history = new GameHistory(Path.Combine(dir.Path, "data"));
        history.Add(Game(0));
        // The file is read only after Flush has returned true; reading straight after Add could
        // come too early.
        Assert.True(history.Flush(TimeSpan.FromSeconds(10)));
        var first = File.ReadAllLines(history.FilePath);
        using (var doc = JsonDocument.Parse(Assert.Single(first)))
        {
            var root = doc.RootElement;
            Assert.Equal("2026-12-24T20:00:00", root.GetProperty("date").GetString());
            Assert.Equal("random", root.GetProperty("start").GetString());
            Assert.Equal(6, root.GetProperty("factions").GetInt32());
            Assert.Equal("victory", root.GetProperty("result").GetString());
            Assert.Equal(100, root.GetProperty("duration").GetInt32());
            var series = root.GetProperty("series");
            Assert.Equal(3, series.GetProperty("seconds").GetInt32());
            // The series is indexed by side first and by second next: side 0 has s + 0 soldiers,
            // so 0, 1, 2. It has three rows because the story has three sides, while "factions"
            // above is the 6 passed to the summary.
            Assert.Equal([0, 1, 2], series.GetProperty("soldiers")[0].EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(3, series.GetProperty("towers").GetArrayLength());
        }

        // Adds a broken line and an empty one. Only the broken one may be reported, and only once,
        // however many games are added afterwards.
        File.AppendAllText(history.FilePath, "{\"date\": broken\n\n");
        DebugLog.ClearRecent();
        for (var i = 1; i <= 204; i++) history.Add(Game(i));
        Assert.True(history.Flush(TimeSpan.FromSeconds(30)));
        var lines = File.ReadAllLines(history.FilePath);
        // Games 0 to 204 are 205 in all and 200 are kept, so games 0 to 4 go and the durations run
        // from 105 to 304.
        Assert.Equal(GameHistory.Keep, lines.Length);
        Assert.All(lines, l => Assert.True(GameHistory.IsGame(l)));
        Assert.Contains("\"duration\":105", lines[0]); // the oldest five are gone
        Assert.Contains("\"duration\":304", lines[^1]);
        Assert.Single(DebugLog.Recent, l => l.Contains("is not a game", StringComparison.Ordinal));
        Assert.False(File.Exists(history.FilePath + ".new"));
        // The broken line is gone from the file for good: the file as it was, broken line and all, is kept beside it,
        // once.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(history.FilePath)!, GameHistory.FileName + ".broken-*"));
        // The copy holds the file as it stood before the new games: the first game, the broken
        // line and the empty line.
        Assert.Equal([.. first, "{\"date\": broken", ""], File.ReadAllLines(aside));
    }

    [Fact]
    public void A_long_history_is_read_line_by_line_keeping_the_last_games_and_leaving_out_a_line_too_long_to_be_one()
    {
        using var dir = new TempFolder();
        var history = new GameHistory(Path.Combine(dir.Path, "data"));
        Directory.CreateDirectory(history.Folder);
        using (var w = new StreamWriter(history.FilePath))
        {
            // Windows line ends, a line longer than any game's in the middle, and more games than are kept.
            for (var i = 0; i < 150; i++) w.Write(GameHistory.ToJson(Game(i)) + "\r\n");
            w.Write(new string('x', GameHistory.MaxLineBytes + 10) + "\n");
            for (var i = 150; i < 500; i++) w.Write(GameHistory.ToJson(Game(i)) + "\r\n");
            // The last line without its line end.
            w.Write(GameHistory.ToJson(Game(500)));
        }
        DebugLog.ClearRecent();
        history.Add(Game(501));
        Assert.True(history.Flush(TimeSpan.FromSeconds(30)));
        var lines = File.ReadAllLines(history.FilePath);
        Assert.Equal(GameHistory.Keep, lines.Length);
        // Games 0 to 501 are 502, so the last 200 begin at 302. The comparison with fresh JSON
        // also shows that the carriage returns are gone and that game 500, which had no line end,
        // wasn't joined to game 501.
        Assert.Equal(Enumerable.Range(302, GameHistory.Keep).Select(i => GameHistory.ToJson(Game(i))), lines);
        Assert.Single(DebugLog.Recent, l => l.Contains("Line 151 of", StringComparison.Ordinal) && l.Contains("longer than 8 MiB", StringComparison.Ordinal));
    }

    [Fact]
    public void A_history_that_finds_the_disk_full_leaves_the_file_as_it_was_and_nothing_of_its_own()
    {
        using var dir = new TempFolder();
        var history = new GameHistory(Path.Combine(dir.Path, "data"));
        history.Add(Game(1));
        Assert.True(history.Flush(TimeSpan.FromSeconds(10)));
        var before = File.ReadAllBytes(history.FilePath);
        // The temporary file writes to a device that is always full, as a disk with no room left is.
        File.CreateSymbolicLink(history.FilePath + ".new", "/dev/full");
        DebugLog.ClearRecent();
        history.Add(Game(2));
        // Flush returns true although the write failed: it tells that the pending work is done,
        // not that it succeeded. The failure is found in the log.
        Assert.True(history.Flush(TimeSpan.FromSeconds(10)));
        Assert.Single(DebugLog.Recent, l => l.Contains("could not be written", StringComparison.Ordinal) && l.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(history.FilePath));
        // The link at the temporary path must be gone as well, leaving the history file as the
        // folder's only entry.
        Assert.Equal([GameHistory.FileName], Directory.GetFileSystemEntries(history.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Every_session_of_a_run_adds_to_the_one_history_of_its_folder()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "data");
        // A trailing slash doesn't make another folder: both spellings must give the same
        // instance, or two histories would write to one file.
        Assert.Same(GameHistory.For(folder), GameHistory.For(folder + "/"));
        var first = new GameSession(new SceneOptions { HistoryFolder = folder }, seed: 1);
        var second = new GameSession(new SceneOptions { HistoryFolder = folder }, seed: 2);
        Assert.Same(first.Scene.Battlefield.GetComponent<战况记录>()!._历史, second.Scene.Battlefield.GetComponent<战况记录>()!._历史);
        // A session without a history folder has no history at all, so nothing is written for it.
        Assert.Null(new GameSession(seed: 3).Scene.Battlefield.GetComponent<战况记录>()!._历史);
    }

    [Fact]
    public void A_history_that_cannot_be_written_or_read_is_told_once_and_never_stops_the_game()
    {
        using var dir = new TempFolder();
        // A plain file stands where the history's folder should be, so the folder can't be
        // created. Flush must still finish, with one log line and the file untouched.
        var blocker = Path.Combine(dir.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        DebugLog.ClearRecent();
        var history = new GameHistory(blocker);
        history.Add(Game(1));
        Assert.True(history.Flush(TimeSpan.FromSeconds(10)));
        Assert.Single(DebugLog.Recent, l => l.Contains("history", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(blocker));

        // A folder where the file should be: the read is refused, the folder is left alone.
        var other = new GameHistory(Path.Combine(dir.Path, "d"));
        // This creates the folder "d" too, so here the history's folder exists and only its file
        // path is taken by a directory.
        Directory.CreateDirectory(other.FilePath);
        DebugLog.ClearRecent();
        other.Add(Game(2));
        Assert.True(other.Flush(TimeSpan.FromSeconds(10)));
        Assert.Single(DebugLog.Recent, l => l.Contains("history", StringComparison.Ordinal));
        Assert.True(Directory.Exists(other.FilePath));
    }
}
