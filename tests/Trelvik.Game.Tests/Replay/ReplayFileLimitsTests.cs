/*
 * Builds one short, sound recording, spoils copies of it, and expects ReplayFile.Parse to refuse
 * each copy with a message naming what was wrong. Sound makes the recording once and caches it,
 * With copies it with chosen fields replaced, and EmptyFrames and FramesWithSeat build the frame
 * bytes that some cases need. Crafted pairs each kind of spoiled file with words from the expected
 * refusal, and the theory turns the kind into a file. The facts after it cover the other side: a
 * sound file, one with awkward settings and one cut off at its frame limit must all parse and
 * verify.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// What a replay file may ask of the player's machine is bounded by what a real battle asks: a file claiming more
/// frames, time or speed than its frames can hold is refused as it is read, before anything plays it.
/// </summary>
public class ReplayFileLimitsTests
{
    /// <summary>
    /// Filled by the first call to Sound and shared by the tests after it. Cases must build changed
    /// copies through With and leave this object and its arrays alone, or a later case would start
    /// from a spoiled recording.
    /// </summary>
    static ReplayFile? s_sound;

    /// <summary>A short simulated game, through its bytes.</summary>
    static ReplayFile Sound()
    {
        if (s_sound is null)
        {
            // Set by the callback while Play runs, so it is read only after Play has returned.
            // MaxGameTime keeps the battle to 20 game seconds at most.
            ReplayFile? recorded = null;
            GameSimulator.Play(3, new SimulationOptions { Factions = 3, Neutrals = 4, MaxGameTime = 20 }, recorded: f => recorded = f);
            // Going through bytes gives the cases a file that has already passed Parse once, so a
            // later refusal comes from what the case changed.
            s_sound = ReplayFile.Parse(recorded!.ToBytes());
        }
        return s_sound;
    }

    /// <summary>
    /// A null argument keeps the recording's own value. An empty list is not null: passing [] for
    /// seconds really removes the digests, which cases with made-up frames need because the
    /// recorded digests do not belong to those frames. FinalDigest and Finished are carried over in
    /// every case.
    /// </summary>
    static ReplayFile With(ReplayFile f, ReplayStart? start = null, int? frameCount = null, byte[]? frames = null,
        IReadOnlyList<(int, ulong)>? seconds = null, double? battleSeconds = null) => new()
    {
        GameVersion = f.GameVersion, Start = start ?? f.Start, FrameCount = frameCount ?? f.FrameCount, Frames = frames ?? f.Frames,
        Seconds = seconds ?? f.Seconds, FinalDigest = f.FinalDigest, BattleSeconds = battleSeconds ?? f.BattleSeconds, Finished = f.Finished,
    };

    /// <summary>Frames with nothing in them: a flag byte each, the first setting the time step.</summary>
    static byte[] EmptyFrames(int count, float dt)
    {
        // One flag byte per frame plus four bytes for the single float. EmptyFrames(3, 10f) is 7
        // bytes: the first flag, the four bytes of 10f, then two zero flags.
        var bytes = new byte[count + 4];
        bytes[0] = 64;
        BitConverter.TryWriteBytes(bytes.AsSpan(1), dt);
        return bytes;
    }

    /// <summary>
    /// The first string must match an arm of the switch in the theory exactly, or that row fails
    /// with an ArgumentException. The second is only a part of the refusal's message, so the rest
    /// of the wording may change freely.
    /// </summary>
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
        { "a player's name that writes an escape", "its player's name holds characters that do not print" },
        { "a player's name of 17 characters", "is longer than 16 characters" },
        { "a player's name of spaces", "seat 2: the name is empty" },
        { "names for two seats of three", "names for 2 seats of 3" },
        { "played here at a computer's seat", "played at seat 2, which no person of it played" },
        { "a battle alone played at seat 3", "played at seat 3" },
        { "a seat at rank 7", "rank 7, which is no rank of the game" },
        { "a rank for seat 9", "a rank for seat 9 of 3" },
        { "two ranks for one seat", "a rank for seat 2 of 3" },
        { "a seat taken over at rank 7", "taken over at rank 7" },
        { "the player's seat taken over", "a seat 1 changing hands" },
        { "a seat taken over in a battle alone", "a seat changing hands in a battle played alone" },
        { "a seat past the battle's taken over", "a seat 4 changing hands" },
    };

    /// <summary>The recording's frames with one more answer in its first: a seat changing hands there.</summary>
    static byte[] FramesWithSeat(ReplayFile f, SeatChange seat)
    {
        // Frames are packed bytes of varying length, so an answer cannot simply be patched in; the
        // whole recording is read and written again. The number of frames stays the same, so the
        // file's FrameCount still fits.
        var writer = new ReplayFrameWriter();
        var reader = new ReplayFrameWriter.Reader(f.Frames);
        var first = true;
        while (!reader.AtEnd)
        {
            var frame = reader.Next();
            // Keys and Outside may be null when a frame has none, so both fall back to an empty
            // list.
            writer.Add(frame.Dt, new RecordedPointer(frame.Position, frame.Held, frame.Pressed, frame.Released, frame.Wheel), frame.Keys ?? []);
            foreach (var a in frame.Outside ?? []) writer.AddOutside(a);
            // Added after the first frame's own answers and before the next Add, which keeps it
            // with the first frame.
            if (first) writer.AddOutside(new OutsideAnswer(OutsideKind.Seat, 0, Input: new RecordedInput(FramePhase.Steps, Seat: seat) { BeforeFrame = true }));
            first = false;
        }
        return writer.ToArray();
    }

    [Theory]
    [MemberData(nameof(Crafted))]
    public void A_file_that_asks_more_than_its_frames_hold_is_refused_as_it_is_read(string kind, string says)
    {
        // The values are chosen to get past neighbouring checks. Twenty million empty frames
        // really bring their 20,000,004 bytes, so the count itself is what is refused.
        // Frames.Length + 1 is one more than the bytes can hold at a flag byte each. FrameCount -
        // 1 leaves the last frame's bytes over. The digest at second 1,000,000 is appended last,
        // so the order still rises and only its distance is wrong.
        var f = Sound();
        // Seats count from 1 while People is indexed from 0: the name of spaces at index 1 is
        // reported as seat 2. The recording has three factions, so seats 4 and 9 do not exist.
        // Only the matching arm is evaluated, so the largest arrays are built just for their own
        // rows.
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
            "a player's name that writes an escape" => With(f, start: f.Start with { People = ["host", "x\u001b]0;owned\u0007", ""], LocalSeat = 1 }),
            "a player's name of 17 characters" => With(f, start: f.Start with { People = ["host", new string('名', 17), ""], LocalSeat = 1 }),
            "a player's name of spaces" => With(f, start: f.Start with { People = ["host", "   ", ""], LocalSeat = 1 }),
            "names for two seats of three" => With(f, start: f.Start with { People = ["host", "alice"], LocalSeat = 1 }),
            "played here at a computer's seat" => With(f, start: f.Start with { People = ["host", "", "bob"], LocalSeat = 2 }),
            "a battle alone played at seat 3" => With(f, start: f.Start with { LocalSeat = 3 }),
            "a seat at rank 7" => With(f, start: f.Start with { Brains = [new SeatBrain(2, (Rank)7, 1)] }),
            "a rank for seat 9" => With(f, start: f.Start with { Brains = [new SeatBrain(9, Rank.Hard, 1)] }),
            "two ranks for one seat" => With(f, start: f.Start with { Brains = [new SeatBrain(2, Rank.Hard, 1), new SeatBrain(2, Rank.Easy, 2)] }),
            "a seat taken over at rank 7" => With(f, frames: FramesWithSeat(f, new SeatChange(2, true, (Rank)7))),
            "the player's seat taken over" => With(f, frames: FramesWithSeat(f, new SeatChange(1, true, Rank.Hard))),
            "a seat taken over in a battle alone" => With(f, frames: FramesWithSeat(f, new SeatChange(2, true, Rank.Hard))),
            "a seat past the battle's taken over" => With(f, start: f.Start with { People = ["host", "alice", ""], LocalSeat = 1 },
                frames: FramesWithSeat(f, new SeatChange(4, true, Rank.Hard))),
            _ => throw new ArgumentException(kind),
        };
        // Assert.Throws accepts this exact type only, so an overflow or end-of-data exception from
        // the parser fails the test.
        var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(crafted.ToBytes()));
        // The message shows which check refused the file. Three seat changes use the same battle
        // played alone and differ only in seat and rank, yet each expects its own text: rank 7 and
        // seat 1 must be reported ahead of the battle being played alone.
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// The counterpart to the refusals: limits tightened so far that a real recording no longer
    /// parses would fail here. Verify returns null when the replay matched.
    /// </summary>
    [Fact]
    public void A_sound_recording_reads_and_verifies()
    {
        var f = Sound();
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(f.ToBytes())).Verify());
    }

    [Fact]
    public void Settings_that_would_not_print_still_record_a_replay_that_reads_and_plays_again()
    {
        // Three awkward settings: a name with a line break, a value with control characters, and a
        // value of 70,000 characters. They must be set before the recorder is made, since the
        // recording's Start carries them.
        var prefs = ReplayDriver.Settings();
        prefs.SetString("a\nname", "x");
        prefs.SetString("note", "line\u001b]0;title\u0007");
        prefs.SetString("long", new string('x', 70_000));
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 4 }, prefs, seed: 4);
        var recorded = new List<ReplayFile>();
        // Attached before the host takes its first step, so the recording covers the battle from
        // its beginning. Stop then ends it after 200 frames, and Recorded hands over the file.
        var recorder = new BattleRecorder(session);
        recorder.Recorded += recorded.Add;
        new HeadlessHost(1f / 60f, session.World).Step(200);
        recorder.Stop();
        var file = ReplayFile.Parse(Assert.Single(recorded).ToBytes());
        // A name that does not print costs the whole entry, while a value that does not print is
        // kept with its control characters spelled out. The expected string is verbatim, so \x1b
        // is four ordinary characters.
        Assert.DoesNotContain(file.Start.Settings, e => e.Key == "a\nname");
        Assert.Equal(@"line\x1b]0;title\x07", file.Start.Settings.Single(e => e.Key == "note").Value);
        Assert.Null(new ReplayPlayer(file).Verify());
    }

    [Fact]
    public void A_battle_longer_than_a_recording_holds_keeps_its_first_frames_and_they_play_again_the_same_way()
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 4 }, ReplayDriver.Settings(), seed: 9);
        var recorded = new List<ReplayFile>();
        // The limit is lowered to 400 so that a run of 900 frames passes it; the last 500 are
        // played without being recorded.
        var recorder = new BattleRecorder(session) { FrameLimit = 400 };
        recorder.Recorded += recorded.Add;
        var host = new HeadlessHost(1f / 60f, session.World);
        host.Step(900);
        // Nothing calls Stop here, so reaching the limit must itself have raised Recorded, and
        // exactly once.
        var file = Assert.Single(recorded);
        Assert.False(recorder.Recording);
        Assert.Equal(400, file.FrameCount);
        // The recording ended before the battle did, so it must not claim an outcome, yet its 400
        // frames still have to verify.
        Assert.False(file.Finished);
        Assert.Null(new ReplayPlayer(ReplayFile.Parse(file.ToBytes())).Verify());
    }
}
