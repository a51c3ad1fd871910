/*
 * Runs the simulate and replay commands and checks their exit codes, printed lines and the files
 * they leave. Run starts the game as a separate process for the round trip and for the bad files;
 * the test of failed recordings starts its own, because it expects text on standard error. Bad
 * files are made by spoiling a short recording from Sound, either in its bytes or by parsing it
 * and building a changed ReplayFile. The last test calls ReplayCommand in this process.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using Trelvik.Game;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Host;

/// <summary>
/// <c>simulate --record</c> and <c>replay --verify</c> as separate processes: games recorded in the simulator's
/// workers play again the same way in another process, and every kind of file that is not a sound replay gets its
/// one line and exit 1, without hanging.
/// </summary>
public sealed class ReplayCommandTests
{
    /// <summary>
    /// Gives the exit code and the non-empty lines of standard output. It fails if anything was
    /// written to standard error, so it suits only commands expected to report on standard output.
    /// </summary>
    internal static async Task<(int Code, string[] Lines)> Run(params string[] args)
    {
        var psi = GameProcess.StartInfo(args);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start: a child that fills a pipe nobody drains would
        // block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A command that hangs fails the test after two minutes, because the wait then throws.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(cancel.Token);
        Assert.Equal("", await error);
        return (p.ExitCode, (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public async Task Simulated_games_recorded_in_workers_verify_in_another_process()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-replays-").FullName;
        try
        {
            var (simulated, _) = await Run("simulate", "--games", "3", "--seed", "4", "--factions", "3", "--max-game-time", "200", "--jobs", "2", "--record", dir);
            Assert.Equal(0, simulated);
            // Three games from seed 4 take the seeds 4, 5 and 6, and each file is named after its
            // seed.
            var files = Enumerable.Range(4, 3).Select(s => Path.Combine(dir, $"seed-{s}.trelvik-replay")).ToArray();
            Assert.All(files, f => Assert.True(File.Exists(f), f));

            var (code, lines) = await Run(["replay", "--verify", .. files]);
            Assert.Equal(0, code);
            // The lines must come in the order the files were given. The path is escaped because
            // its dots would otherwise match any character; the doubled braces leave {16} in the
            // pattern, for sixteen hex digits.
            for (var i = 0; i < files.Length; i++) Assert.Matches($"^replay {System.Text.RegularExpressions.Regex.Escape(files[i])} ok digest=[0-9a-f]{{16}}$", lines[i]);
            Assert.Equal("replays verified=3 mismatches=0", lines[^1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Recordings that cannot be written (a disk with no room for one of them, a folder that cannot be made) are each
    /// said in their game's line, the run exits 1 saying how many, and nothing half written is left behind; in one
    /// process and in workers alike.
    /// </summary>
    [Theory]
    [InlineData("full", "1")]
    [InlineData("full", "2")]
    [InlineData("no folder", "2")]
    public async Task Recordings_that_cannot_be_written_fail_the_run_and_leave_nothing_behind(string how, string jobs)
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-replays-").FullName;
        try
        {
            var folder = dir;
            // For "full", the name the recording of seed 4 is first written under already links to
            // /dev/full, where every write fails for lack of space, and seed 5 is untouched.
            // Otherwise folder itself is moved to a path that a plain file occupies, so no
            // recording can be made.
            if (how == "full") File.CreateSymbolicLink(Path.Combine(dir, "seed-4.trelvik-replay.part"), "/dev/full");
            else File.WriteAllText(folder = Path.Combine(dir, "taken"), "a file where the folder belongs");
            var psi = GameProcess.StartInfo(["simulate", "--games", "2", "--seed", "4", "--factions", "2", "--max-game-time", "20", "--jobs", jobs, "--record", folder]);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            using (var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await p.WaitForExitAsync(cancel.Token);
            var printed = await output;
            var said = await error;
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {said}");
            // The full disk costs one game of the two, the missing folder both.
            var failed = how == "full" ? 1 : 2;
            Assert.Equal(failed, printed.Split('\n').Count(l => l.StartsWith("record failed seed=", StringComparison.Ordinal)));
            Assert.Equal($"simulate: {failed} of 2 games could not be recorded into {folder}.\n", said);
            if (how == "full")
            {
                Assert.Contains("record failed seed=4:", printed);
                // Only the recording of seed 5 may remain: the planted .part link must be gone
                // too, and no finished file for seed 4 may appear.
                Assert.Equal(["seed-5.trelvik-replay"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A small sound recording to spoil: a short simulated game.</summary>
    static byte[] Sound()
    {
        // Play hands the recording to the callback, so this stays null unless a game was recorded.
        // The three factions matter below, where names are given for three seats and seat 2 is
        // spoiled.
        ReplayFile? recorded = null;
        GameSimulator.Play(3, new SimulationOptions { Factions = 3, Neutrals = 4, MaxGameTime = 20 }, recorded: f => recorded = f);
        return recorded!.ToBytes();
    }

    /// <summary>
    /// Puts a new CRC-32 of everything before the last four bytes into those four, little-endian:
    /// of 100 bytes, 0 to 95 are summed and 96 to 99 written. It changes the array it is given and
    /// returns the same one.
    /// </summary>
    static byte[] WithChecksum(byte[] bytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// Each row pairs a kind, which names the file and picks how it is made, with words its line
    /// must contain. A new kind needs a case in the switch below; without one no file is made, and
    /// the command reports a missing file.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "is empty" },
        { "truncated", "is damaged or cut short" },
        { "corrupted", "is damaged or cut short" },
        { "huge", "larger than" },
        { "foreign", "is not a Trelvik replay" },
        { "newer", "newer than this game reads" },
        { "other-version", "was recorded by Trelvik 0.0.1-elsewhere" },
        { "forged-version", "its game version holds characters that do not print" },
        { "forged-label", "its start's label holds characters that do not print" },
        { "forged-player", "its player's name holds characters that do not print" },
        { "long-player", "seat 2: the name \"" },
        { "unknown-rank", "seat 2 played at rank 8, which is no rank of the game" },
        { "folder", "not a regular file" },
        { "missing", "cannot be read" },
        { "pipe", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_file_that_is_not_a_sound_replay_gets_one_line_and_exit_1(string kind, string says)
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-bad-replay-").FullName;
        try
        {
            var path = Path.Combine(dir, kind + ".trelvik-replay");
            var sound = Sound();
            switch (kind)
            {
                case "empty": File.WriteAllBytes(path, []); break;
                // Cutting off the last third takes the checksum at the end with it.
                case "truncated": File.WriteAllBytes(path, sound[..(sound.Length * 2 / 3)]); break;
                // One bit is flipped in the middle and the old checksum kept, so the two no longer
                // agree.
                case "corrupted": sound[sound.Length / 2] ^= 0x40; File.WriteAllBytes(path, sound); break;
                case "huge":
                    // Only the length is set, one byte over the limit; no content has to be
                    // written.
                    using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
                    break;
                case "foreign": File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10]); break;
                case "newer":
                {
                    // The format version is a 16-bit number right after the 15 bytes of this
                    // opening text.
                    var at = "TRELVIK\u001aREPLAY\n"u8.Length;
                    BinaryPrimitives.WriteUInt16LittleEndian(sound.AsSpan(at), ReplayFile.FormatVersion + 1);
                    // The checksum is made anew, or the file would be reported as damaged before
                    // its version mattered.
                    File.WriteAllBytes(path, WithChecksum(sound));
                    break;
                }
                case "other-version":
                {
                    var file = ReplayFile.Parse(sound);
                    // Everything but the game version is copied, so the version is the one thing
                    // to refuse. ToBytes writes a well-formed file, which a change in the raw
                    // bytes would not leave.
                    var other = new ReplayFile
                    {
                        GameVersion = "0.0.1-elsewhere", Start = file.Start, FrameCount = file.FrameCount, Frames = file.Frames,
                        Seconds = file.Seconds, FinalDigest = file.FinalDigest, BattleSeconds = file.BattleSeconds,
                    };
                    File.WriteAllBytes(path, other.ToBytes());
                    break;
                }
                case "forged-version" or "forged-label":
                {
                    // A text that would write a forged verdict and retitle the terminal.
                    const string forged = "x\nreplay other.trelvik-replay ok digest=0123456789abcdef\nreplays verified=1 mismatches=0\u001b]0;owned\u0007";
                    var file = ReplayFile.Parse(sound);
                    // Only one of the two texts is forged at a time, so each is shown to be
                    // checked by itself. The label is cut to 30 characters and still holds the
                    // line break at index 1.
                    var other = new ReplayFile
                    {
                        GameVersion = kind == "forged-version" ? forged : file.GameVersion,
                        Start = kind == "forged-label" ? file.Start with { Label = forged[..30] } : file.Start,
                        FrameCount = file.FrameCount, Frames = file.Frames,
                        Seconds = file.Seconds, FinalDigest = file.FinalDigest, BattleSeconds = file.BattleSeconds,
                    };
                    File.WriteAllBytes(path, other.ToBytes());
                    break;
                }
                case "forged-player" or "long-player" or "unknown-rank":
                {
                    // A network battle's player named to forge a verdict, one too long to be a name, a seat at no rank.
                    var file = ReplayFile.Parse(sound);
                    // People go by seat, so the second entry is seat 2, and 17 letters are too
                    // many for a name. The cast to Rank compiles for any number, which is how a
                    // seat gets a rank that does not exist.
                    var start = kind switch
                    {
                        "forged-player" => file.Start with { People = ["host", "x\nreplays verified=9 mismatches=0\u001b]0;owned\u0007", ""] },
                        "long-player" => file.Start with { People = ["host", new string('w', 17), ""] },
                        _ => file.Start with { Brains = [new SeatBrain(2, (Rank)8, 1)] },
                    };
                    var other = new ReplayFile
                    {
                        Start = start, FrameCount = file.FrameCount, Frames = file.Frames,
                        Seconds = file.Seconds, FinalDigest = file.FinalDigest, BattleSeconds = file.BattleSeconds,
                    };
                    File.WriteAllBytes(path, other.ToBytes());
                    break;
                }
                case "folder": Directory.CreateDirectory(path); break;
                case "missing": break;
                case "pipe":
                    // A plain open of a pipe for reading waits for a writer, and none ever comes
                    // here. If the command did that, the time limit in Run would end the test.
                    Process.Start("mkfifo", [path])!.WaitForExit();
                    break;
            }
            var (code, lines) = await Run("replay", "--verify", path);
            Assert.Equal(1, code);
            // A line break let through from a forged text would add a line and break this count.
            Assert.Equal(2, lines.Length);
            Assert.StartsWith($"replay {path} cannot be played: it ", lines[0]);
            Assert.Contains(says, lines[0]);
            // The unreadable count stands apart from the mismatches: a file that cannot be played
            // is not one that played differently.
            Assert.Equal("replays verified=0 mismatches=0 unreadable=1", lines[1]);
            // Catches the escape and bell characters of the forged texts, which would not change
            // the number of lines.
            Assert.DoesNotContain(lines, l => l.Any(char.IsControl));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_file_name_that_would_break_the_line_or_write_an_escape_is_printed_escaped()
    {
        var dir = Directory.CreateTempSubdirectory("trelvik-named-replay-").FullName;
        try
        {
            // The name holds a line break, an escape, a bell and U+202E, which turns the direction
            // of the text. The last is a format character, not a control one, so a check by
            // char.IsControl alone would miss it.
            var name = "a\nreplays verified=9 mismatches=0\u001b]0;owned\u0007\u202e.trelvik-replay";
            var path = Path.Combine(dir, name);
            // An empty file is enough, since only the printing of its name is tested.
            File.WriteAllBytes(path, []);
            var output = new StringWriter();
            Assert.Equal(1, ReplayCommand.Verify([path], output));
            var lines = output.ToString().ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.Equal($"replay {dir}/a\\nreplays verified=9 mismatches=0\\x1b]0;owned\\x07\\u202e.trelvik-replay cannot be played: it is empty.", lines[0]);
            Assert.Equal("replays verified=0 mismatches=0 unreadable=1", lines[1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
