/*
 * Plays battles headlessly, keeps their recordings part way and checks what can be made of them
 * afterwards. The main test compares two continuations of one battle: the session that was
 * recorded, and one that ReplayPlayer rebuilds from the kept file, GoLive opens to new input and a
 * second BattleRecorder goes on recording. The daily challenge takes the shorter way through
 * BattleResume. The last test puts entries that cannot be continued where KeptBattle looks, and
 * follows Read through the returned null, the log and the folder.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// A battle left in the middle comes back exactly where it stood: its recording so far, kept in a file, plays again
/// to the same state, goes live, and from there plays on as the battle would have; a kept battle that cannot be
/// read is set aside.
/// </summary>
[Collection(LogCollection.Name)]
public sealed class KeptBattleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case finds a battle that another one
    /// kept.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("trelvik-kept-").FullName;

    /// <summary>
    /// Recursive, because entries that were set aside may still lie in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 5)]
    public void A_kept_battle_comes_back_with_its_digest_and_plays_on_as_the_battle_would_have(bool fromMenus, int seed)
    {
        var prefs = ReplayDriver.Settings(seed % 2);
        var session = fromMenus
            ? new GameSession(new SceneOptions(), prefs, seed: seed)
            : new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 4, Neutrals = 8 }, prefs, seed: seed);
        var driver = new ReplayDriver(session, seed);
        if (fromMenus)
        {
            driver.Host.Step(10);
            driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_最大开始")!);
        }
        Assert.True(driver.Recorder.Recording);
        // Random input for a while, then the quit: the recording so far is kept, through its file.
        var until = session.World.Time.Time + 40;
        // The loop waits for 40 seconds of game time; the frame limit ends it should that time
        // stop advancing.
        var frames = 0;
        while (session.World.Time.Time < until && frames++ < 20_000) driver.Host.Step();
        var kept = new KeptBattle(_folder);
        Assert.True(kept.Write(driver.Recorder.Snapshot()!));
        // Taken before PlayOn moves this same session further; afterwards the state at the quit
        // could no longer be read from it.
        var atQuit = new BattleDigest().Of(session.World);
        var secondsAtQuit = driver.Recorder.Snapshot()!.Seconds.Count;

        // What would have followed: a drag from the player's tower, then nothing for ten seconds.
        static void PlayOn(HeadlessHost host)
        {
            // Sets frame time and pointer alike for both hosts, whatever the random input left
            // behind, since the two continuations can only match on equal frames. 600 frames of
            // 1/60 s make the ten seconds.
            host.FrameTime = 1f / 60f;
            host.World.Pointer.Connected = true;
            var towers = host.World.FindAllWithTag("ta");
            // When the player holds no tower any more, the first one stands in, so the same drag
            // is made in both worlds.
            var mine = towers.FirstOrDefault(t => t.GetComponent<塔>()?.阵营 == 1) ?? towers[0];
            host.PressAtWorld(mine.Position);
            host.DragToWorld(towers[^1].Position, 4);
            host.Release();
            host.Step(600);
        }
        PlayOn(driver.Host);
        var after = new BattleDigest().Of(session.World);
        var secondsAfter = driver.Recorder.Snapshot()!.Seconds;

        var read = kept.Read(DateTime.Now)!;
        var player = new ReplayPlayer(read);
        // The recording has to be played to its last frame before the session can go live from
        // that point.
        while (player.Step()) { }
        Assert.Equal(read.FinalDigest, player.EndDigest);
        // The digest above comes from the file; this one was taken from the live world, so a wrong
        // digest in the file cannot hide a difference.
        Assert.Equal(atQuit, player.EndDigest);

        player.GoLive(PreferenceStore.InMemory(), new ManualClock(), new FixedNetwork(false), new NullAudioBackend(), new AdvertSettings());
        var resumed = new BattleRecorder(player.Session);
        // Hands the new recorder what was kept so far, so its snapshot covers the battle from its
        // start and not just the part after the return.
        resumed.Continue(read, player.StartTime);
        Assert.Equal(read.Frames, resumed.Snapshot()!.Frames);
        Assert.Equal(secondsAtQuit, resumed.Snapshot()!.Seconds.Count);

        PlayOn(new HeadlessHost(1f / 60f, player.Session.World));
        Assert.Equal(after, new BattleDigest().Of(player.Session.World));
        // Compares the digests second by second over the whole battle, across the point where it
        // was kept and resumed.
        Assert.Equal(secondsAfter, resumed.Snapshot()!.Seconds);
    }

    [Fact]
    public void A_daily_challenge_brought_back_is_still_that_day_s_challenge_with_its_code()
    {
        var day = new DateOnly(2026, 1, 1);
        var session = new GameSession(new SceneOptions(), ReplayDriver.Settings(1), seed: 9);
        var driver = new ReplayDriver(session, 9);
        driver.Host.Step(5);
        driver.Host.ClickUi(session.Scene.StartPanel.Find("Button_daily")!);
        driver.Host.Step(300);
        var kept = ReplayFile.Parse(driver.Recorder.Snapshot()!.ToBytes());
        Assert.Equal(DailyChallenge.CodeOf(day), kept.Start.Code);
        Assert.Equal(day, kept.Start.DailyDay);

        var resume = new BattleResume(kept);
        // Advance works in portions and returns true once the resume is done; only then are
        // SameAsKept and the session looked at.
        while (!resume.Advance(500)) { }
        Assert.True(resume.SameAsKept);
        var field = resume.Session.Scene.Battlefield.GetComponent<战场>()!;
        Assert.Equal(DailyChallenge.CodeOf(day), field.StartCode);
        Assert.Equal(day, field.DailyDay);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("finished")]
    [InlineData("folder")]
    [InlineData("network")]
    public void A_kept_battle_that_cannot_be_continued_is_set_aside_in_one_line(string kind)
    {
        var kept = new KeptBattle(_folder);
        switch (kind)
        {
            case "empty": File.WriteAllBytes(kept.FilePath, []); break;
            case "garbage": File.WriteAllBytes(kept.FilePath, "not a battle at all"u8.ToArray()); break;
            // A directory at the file's own path: the entry exists but cannot be read as a file.
            case "folder": Directory.CreateDirectory(kept.FilePath); break;
            case "finished":
            {
                var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 2, Neutrals = 0 }, seed: 2);
                var driver = new ReplayDriver(session, 2);
                driver.Host.Step(30);
                // Start and frames come from a real recording, so Finished is what rules this one
                // out.
                kept.Write(new ReplayFile
                {
                    Start = driver.Recorder.Snapshot()!.Start,
                    Frames = driver.Recorder.Snapshot()!.Frames,
                    FrameCount = driver.Recorder.Snapshot()!.FrameCount,
                    Finished = true,
                });
                break;
            }
            case "network":
            {
                // A network battle is never kept (its people play it together), and one found there is set aside.
                var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 2, Neutrals = 0 }, seed: 2);
                session.World.Battle().SeatPeople([1, 2], 1, ["host", "alice"]);
                var driver = new ReplayDriver(session, 2);
                driver.Host.Step(30);
                var battle = driver.Recorder.Snapshot()!;
                Assert.True(battle.Start.BetweenPeople);
                Assert.False(kept.Write(battle));
                Assert.False(File.Exists(kept.FilePath));
                // Write refused and left no file, so the bytes are put there directly to test Read
                // as well.
                File.WriteAllBytes(kept.FilePath, battle.ToBytes());
                break;
            }
        }
        // Drops what starting the sessions above may have logged, so that the lines checked come
        // from Read.
        DebugLog.ClearRecent();
        // The time passed in becomes the suffix of the new name: 4 January 2027, 08:00:00 gives
        // 20270104-080000.
        Assert.Null(kept.Read(new DateTime(2027, 1, 4, 8, 0, 0)));
        var line = Assert.Single(DebugLog.Recent, l => l.Contains("kept battle"));
        Assert.Contains("set aside as kept-battle.trelvik-replay.unreadable-20270104-080000", line);
        // File.Exists is false for a directory, so the folder case needs the second check.
        Assert.False(File.Exists(kept.FilePath) || Directory.Exists(kept.FilePath));
        // Nothing kept: nothing said.
        DebugLog.ClearRecent();
        Assert.Null(kept.Read(DateTime.Now));
        Assert.Empty(DebugLog.Recent);
    }
}
