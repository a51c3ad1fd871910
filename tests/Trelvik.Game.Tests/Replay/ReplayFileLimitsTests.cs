using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// What a replay file may ask of the player's machine is bounded by what a real battle asks: a file claiming more
/// frames, time or speed than its frames can hold is refused as it is read, before anything plays it.
/// </summary>
public class ReplayFileLimitsTests
{
    static ReplayFile? s_sound;

    /// <summary>A short simulated game, through its bytes.</summary>
    static ReplayFile Sound()
    {
        if (s_sound is null)
        {
            ReplayFile? recorded = null;
            GameSimulator.Play(3, new SimulationOptions { Factions = 3, Neutrals = 4, MaxGameTime = 20 }, recorded: f => recorded = f);
            s_sound = ReplayFile.Parse(recorded!.ToBytes());
        }
        return s_sound;
    }

    static ReplayFile With(ReplayFile f, ReplayStart? start = null, int? frameCount = null, byte[]? frames = null,
        IReadOnlyList<(int, ulong)>? seconds = null, double? battleSeconds = null) => new()
    {
        GameVersion = f.GameVersion, Start = start ?? f.Start, FrameCount = frameCount ?? f.FrameCount, Frames = frames ?? f.Frames,
        Seconds = seconds ?? f.Seconds, FinalDigest = f.FinalDigest, BattleSeconds = battleSeconds ?? f.BattleSeconds, Finished = f.Finished,
    };

    /// <summary>Frames with nothing in them: a flag byte each, the first setting the time step.</summary>
    static byte[] EmptyFrames(int count, float dt)
    {
        var bytes = new byte[count + 4];
        bytes[0] = 64;
        BitConverter.TryWriteBytes(bytes.AsSpan(1), dt);
        return bytes;
    }

    public static TheoryData<string, string> Crafted => new()
    {
        { "20,000,000 empty frames", "a frame count of 20000000" },
        { "a million frames in no time", "frames in" },
        { "more frames than bytes", "frames in" },
        { "time scale 3e38", "time scale" },
        { "clock at infinity", "a clock at" },
        { "frame of ten seconds", "a frame out of range" },
        { "pointer far away", "a frame out of range" },
        { "frames running on", "run on past their count" },
        { "battle longer than its frames", "a battle of" },
        { "battle of NaN seconds", "a battle of" },
        { "digests out of order", "a digest at second" },
        { "digest past the battle", "a digest at second" },
        { "soldier look 99", "a soldier look numbered 99" },
        { "seven factions", "a battle of 7 factions" },
        { "a thousand neutral towers", "1000 neutral towers" },
    };

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_file_that_asks_more_than_its_frames_hold_is_refused_as_it_is_read(string kind, string says)
    {
        var f = Sound();
        var crafted = kind switch
        {
            "20,000,000 empty frames" => With(f, frameCount: 20_000_000, frames: EmptyFrames(20_000_000, 1f / 60f), seconds: [], battleSeconds: 0),
            "a million frames in no time" => With(f, frameCount: 1_000_000, frames: EmptyFrames(1_000_000, 0), seconds: [], battleSeconds: 0),
            "more frames than bytes" => With(f, frameCount: f.Frames.Length + 1),
            "time scale 3e38" => With(f, start: f.Start with { Clock = f.Start.Clock with { TimeScale = 3e38f } }),
            "clock at infinity" => With(f, start: f.Start with { Clock = f.Start.Clock with { Time = double.PositiveInfinity } }),
            "frame of ten seconds" => With(f, frameCount: 3, frames: EmptyFrames(3, 10f), seconds: [], battleSeconds: 0),
            "pointer far away" => With(f, frameCount: 1, frames: [8, .. BitConverter.GetBytes(1e30f), .. BitConverter.GetBytes(0f)], seconds: [], battleSeconds: 0),
            "frames running on" => With(f, frameCount: f.FrameCount - 1),
            "battle longer than its frames" => With(f, battleSeconds: f.FrameCount * 10.0),
            "battle of NaN seconds" => With(f, battleSeconds: double.NaN),
            "digests out of order" => With(f, seconds: [.. f.Seconds.Reverse()]),
            "digest past the battle" => With(f, seconds: [.. f.Seconds, (1_000_000, 0UL)]),
            "soldier look 99" => With(f, start: f.Start with { Skin = 99 }),
            "seven factions" => With(f, start: f.Start with { Factions = 7 }),
            "a thousand neutral towers" => With(f, start: f.Start with { Neutrals = 1000 }),
            _ => throw new ArgumentException(kind),
        };
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(crafted.ToBytes()));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_sound_recording_reads_and_verifies()
    {
        var f = Sound();
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(f.ToBytes())).Verify());
    }

    [Fact]
    public void Settings_that_would_not_print_still_record_a_replay_that_reads_and_plays_again()
    {
        var prefs = ReplayDriver.Settings();
        prefs.SetString("a\nname", "x");
        prefs.SetString("note", "line\u001b]0;title\u0007");
        prefs.SetString("long", new string('x', 70_000));
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 4 }, prefs, seed: 4);
        var recorded = new List<ReplayFile>();
        var recorder = new BattleRecorder(session);
        recorder.Recorded += recorded.Add;
        new HeadlessHost(1f / 60f, session.World).Step(200);
        recorder.Stop();
        var file = ReplayFile.Parse(Assert.Single(recorded).ToBytes());
        Assert.DoesNotContain(file.Start.Settings, e => e.Key == "a\nname");
        Assert.Equal(@"line\x1b]0;title\x07", file.Start.Settings.Single(e => e.Key == "note").Value);
        Assert.Null(new ReplayPlayer(file).Verify());
    }

    [Fact]
    public void A_battle_longer_than_a_recording_holds_keeps_its_first_frames_and_they_play_again_the_same_way()
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 4 }, ReplayDriver.Settings(), seed: 9);
        var recorded = new List<ReplayFile>();
        var recorder = new BattleRecorder(session) { FrameLimit = 400 };
        recorder.Recorded += recorded.Add;
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Step(900);
        var file = Assert.Single(recorded);
        Assert.False(recorder.Recording);
        Assert.Equal(400, file.FrameCount);
        Assert.False(file.Finished);
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(file.ToBytes())).Verify());
    }
}
