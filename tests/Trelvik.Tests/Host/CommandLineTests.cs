/*
 * Pins down what the command line accepts, what it refuses and in which words. Most tests go
 * through `Parsed` or `Refused`, which stop at the result of parsing: either settings of the type
 * belonging to the command, or an error and no settings. The later tests go on to `Invoke` and
 * `Program.Main`, to check the help, the error report and the exit codes. Many messages are
 * compared in full, so a changed wording, range or default has to be changed here too.
 */
using Trelvik.Game;
using System.Globalization;
using Trelvik.CommandLine;

namespace Trelvik.Tests.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// Fails with the parser's own message if the arguments are refused. `IsType` wants the exact
    /// type, so it also proves which command was chosen: `LaunchOptions` for the window,
    /// `SimulateSettings` for `simulate`.
    /// </summary>
    static T Parsed<T>(params string[] args) where T : class
    {
        var parsed = GameCommandLine.Parse(args);
        Assert.True(parsed.Error is null, parsed.Error);
        return Assert.IsType<T>(parsed.Settings);
    }

    /// <summary>
    /// Requires both halves of a refusal, no settings and a message that is not blank, then returns
    /// the message so the caller can check its wording.
    /// </summary>
    static string Refused(params string[] args)
    {
        var parsed = GameCommandLine.Parse(args);
        Assert.Null(parsed.Settings);
        Assert.False(string.IsNullOrWhiteSpace(parsed.Error), $"'{string.Join(' ', args)}' was accepted");
        return parsed.Error!;
    }

    [Fact]
    public void No_arguments_open_the_default_window()
    {
        // Null here means the option was not given, which keeps a missing seed apart from a seed
        // of 0.
        var o = Parsed<LaunchOptions>();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.BenchFrames);
        Assert.False(o.RandomBattle);
        Assert.False(o.SoundCheck);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // `-42` starts with a dash and must still be taken as the value of `--seed`, not as
        // another option.
        var o = Parsed<LaunchOptions>("--seed", "-42", "--config-dir", "/tmp/x y", "--size", "800x450", "--screenshot", "out/a.png", "--after", "2.5", "--random-battle");
        Assert.Equal(-42, o.Seed);
        Assert.Equal("/tmp/x y", o.ConfigDir);
        Assert.Equal((800, 450), (o.Width, o.Height));
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAfter);
        Assert.True(o.RandomBattle);
        Assert.Equal(600, Parsed<LaunchOptions>("--bench-frames", "600").BenchFrames);
        Assert.Equal((600, (int?)6000), (Parsed<LaunchOptions>("--bench-frames", "600", "--crowd", "6000").BenchFrames, Parsed<LaunchOptions>("--bench-frames", "600", "--crowd", "6000").Crowd));

        var check = Parsed<LaunchOptions>("--sound-check", "--config-dir", "/tmp/c", "--plays", "3");
        Assert.Equal((true, "/tmp/c", 3), (check.SoundCheck, check.ConfigDir, check.SoundCheckPlays));
        Assert.Equal(1, Parsed<LaunchOptions>("--sound-check").SoundCheckPlays);
    }

    [Fact]
    public void The_advert_options_fill_the_advert_settings()
    {
        // Without advert options the settings equal a newly made `AdvertSettings`, so the defaults
        // live in that type and the command line adds none that differ.
        Assert.Equal(new Trelvik.Game.Adverts.AdvertSettings(), Parsed<LaunchOptions>().Adverts);
        var o = Parsed<LaunchOptions>("--ads-offline", "--ads-fail-init", "--ads-fail-load", "--ads-game-id", "house-7.a_b", "--ads-test-mode", "off");
        Assert.True(o.Adverts.Offline);
        Assert.True(o.Adverts.FailInit);
        Assert.True(o.Adverts.FailLoad);
        Assert.Equal("house-7.a_b", o.Adverts.GameId);
        Assert.False(o.Adverts.TestMode);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var o = Parsed<LaunchOptions>("--seed=7", "--bench-frames=600");
        Assert.Equal(7, o.Seed);
        Assert.Equal(600, o.BenchFrames);
    }

    [Fact]
    public void A_value_starting_with_an_at_sign_is_a_value_not_a_file_of_arguments()
    {
        Assert.Equal("@home/a.png", Parsed<LaunchOptions>("--screenshot", "@home/a.png").ScreenshotPath);
        Assert.Equal("Unexpected argument '@args'.", Refused("@args"));
    }

    /// <summary>
    /// The option that the message must name comes first in each row, even where the fault lies in
    /// a pairing, as with `--bench-frames 10 --screenshot a.png`. Keep that order when adding rows.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("stray")]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--seed", "1", "--seed", "2")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x0")]
    [InlineData("--size", "99999x100")]
    [InlineData("--size", "-800x450")]
    [InlineData("--screenshot", "a.jpg")]
    [InlineData("--screenshot", "--after", "1")]
    [InlineData("--after", "1")]                                  // without --screenshot
    [InlineData("--after", "-1", "--screenshot", "a.png")]
    [InlineData("--after", "NaN", "--screenshot", "a.png")]
    [InlineData("--after", "Infinity", "--screenshot", "a.png")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "10", "--screenshot", "a.png")]
    [InlineData("--config-dir", "")]
    [InlineData("--help=yes")]
    [InlineData("--ads-offline=yes")]
    [InlineData("--random-battle:yes")]
    [InlineData("--ads-game-id", "a b")]
    [InlineData("--ads-game-id", "x;rm -rf /")]
    [InlineData("--ads-game-id")]
    [InlineData("--ads-test-mode", "maybe")]
    [InlineData("--plays", "2")]                                  // without --sound-check
    [InlineData("--crowd", "6000")]                               // without --bench-frames
    [InlineData("--crowd", "0", "--bench-frames", "10")]
    [InlineData("--sound-check", "--screenshot", "a.png")]
    [InlineData("--seed", "3", "simulate")]                       // the program's options before a command
    public void Bad_input_is_refused_with_a_message_naming_it(params string[] args)
    {
        // Cuts the first argument at `=` or `:`, so `--random-battle:yes` is looked for in the
        // message as `--random-battle`.
        Assert.Contains(args[0].Split('=', ':')[0], Refused(args));
    }

    /// <summary>
    /// 0 and 17 lie just outside the range of 1 to 16. One play is the default, so falling back to
    /// it would hide the mistake.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("0")]
    [InlineData("17")]
    [InlineData("-1")]
    public void A_bad_number_of_sound_check_plays_is_refused_not_read_as_one(string plays)
    {
        Assert.Equal($"--plays needs a number of plays from 1 to 16, not '{plays}'.", Refused("--sound-check", "--plays", plays));
    }

    /// <summary>
    /// The seed rows follow last seed = seed + games - 1. For 2147483647 with 3 games that is
    /// 2147483649, two too many, so the latest start is 2147483645. The row with only a seed counts
    /// the default 10 games: 2147483640 + 9 = 2147483649.
    /// </summary>
    [Theory]
    [InlineData("--games 0", "--games needs a whole number of games from 1 to 1000000, not '0'.")]
    [InlineData("--games x", "--games needs a whole number of games from 1 to 1000000, not 'x'.")]
    [InlineData("--factions 7", "--factions needs a whole number from 1 to 6, not '7'.")]
    [InlineData("--neutrals -1", "--neutrals needs a whole number from 0 to 60, not '-1'.")]
    [InlineData("--obstacles 61", "--obstacles needs a whole number from 0 to 60, not '61'.")]
    [InlineData("--max-game-time 0", "--max-game-time needs a number of game seconds above 0, at most 10000000, not '0'.")]
    [InlineData("--max-game-time NaN", "--max-game-time needs a number of game seconds above 0, at most 10000000, not 'NaN'.")]
    [InlineData("--seed", "--seed needs a value.")]
    [InlineData("--jobs 0", "--jobs needs a whole number of jobs from 1 to 1024, not '0'.")]
    [InlineData("--speed 3", "Unknown option '--speed'.")]
    [InlineData("--size 800x600", "Unknown option '--size'.")]     // a window option is not the simulator's
    [InlineData("games", "Unexpected argument 'games'.")]
    // Game k plays seed S+k: a last seed past the largest whole number is refused, not wrapped to negative seeds.
    [InlineData("--seed 2147483647 --games 3", "--seed 2147483647 with 3 games would need seeds up to 2147483649, past the largest, 2147483647: start at 2147483645 at most, or play fewer games.")]
    [InlineData("--seed 2147483640", "--seed 2147483640 with 10 games would need seeds up to 2147483649, past the largest, 2147483647: start at 2147483638 at most, or play fewer games.")]
    [InlineData("--games 1000000 --seed 2146483649", "--seed 2146483649 with 1000000 games would need seeds up to 2147483648, past the largest, 2147483647: start at 2146483648 at most, or play fewer games.")]
    [InlineData("--rank 6", "--rank needs a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless), not '6'.")]
    [InlineData("--rank brutal", "--rank needs a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless), not 'brutal'.")]
    [InlineData("--seat-rank 7=1", "--seat-rank needs SEAT=RANK pairs such as 1=5 or 1=ruthless,2=gentle, seats 1 to 6, not '7=1'.")]
    [InlineData("--seat-rank 1=5,1=4", "--seat-rank needs SEAT=RANK pairs such as 1=5 or 1=ruthless,2=gentle, seats 1 to 6, not '1=5,1=4'.")]
    [InlineData("--seat-rank 1", "--seat-rank needs SEAT=RANK pairs such as 1=5 or 1=ruthless,2=gentle, seats 1 to 6, not '1'.")]
    [InlineData("--difficulty 1.1", "--difficulty needs a difficulty from 1.2 to 2, not '1.1'.")]
    public void Bad_simulate_options_are_refused_with_a_message(string line, string message)
    {
        // Each row is split at single spaces, so no value in these rows can contain a space.
        var parsed = GameCommandLine.Parse(["simulate", .. line.Split(' ')]);
        // The command is known even when its options are refused; the error report relies on this
        // to name the right `--help`.
        Assert.Equal("Trelvik simulate", parsed.CommandPath);
        Assert.Equal(message, parsed.Error);
    }

    /// <summary>
    /// The accepted side of the seed limit: 2147483645 with 3 games ends at exactly 2147483647, as
    /// does 2147483647 with 1. The smallest seed with the most games ends at -2146483649, far from
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData("2147483645", "3")]
    [InlineData("2147483647", "1")]
    [InlineData("-2147483648", "1000000")]
    public void A_simulate_run_whose_last_seed_is_the_largest_or_less_is_read(string seed, string games)
    {
        var s = Parsed<SimulateSettings>("simulate", "--seed", seed, "--games", games);
        Assert.Equal((int.Parse(seed, CultureInfo.InvariantCulture), int.Parse(games, CultureInfo.InvariantCulture)), (s.Seed, s.Games));
    }

    [Fact]
    public void Simulate_options_are_read_in_both_spellings()
    {
        var s = Parsed<SimulateSettings>("simulate", "--games", "3", "--seed=-5", "--factions", "2", "--neutrals=0", "--obstacles", "4", "--max-game-time", "90.5");
        Assert.Equal((3, -5, 2, 0, (int?)4, 90.5), (s.Games, s.Seed, s.Game.Factions, s.Game.Neutrals, s.Game.Obstacles, s.Game.MaxGameTime));
    }

    [Fact]
    public void Simulate_reads_ranks_by_number_or_name_per_seat_and_the_difficulty()
    {
        // Covers a rank by name and by number, and a name in other letter case than the error
        // message lists.
        var s = Parsed<SimulateSettings>("simulate", "--rank", "hard", "--seat-rank", "1=5,3=Gentle", "--difficulty", "1.5");
        Assert.Equal(Rank.Hard, s.Game.ComputerRank);
        Assert.Equal([(1, Rank.Ruthless), (3, Rank.Gentle)], s.Game.SeatRanks);
        Assert.Equal(1.5f, s.Game.Difficulty);
        Assert.Equal((Rank?)Rank.Ruthless, s.Game.RankOf(1));
        // Seat 2 has no pair of its own and falls back to `--rank`, while seat 1 above keeps the
        // rank from its pair.
        Assert.Equal((Rank?)Rank.Hard, s.Game.RankOf(2));
        Assert.Null(Parsed<SimulateSettings>("simulate").Game.RankOf(1)); // the stand-in
        Assert.True(Parsed<SimulateSettings>("simulate", "--ladder", "--games", "2").Ladder);
    }

    [Fact]
    public void Simulate_defaults_are_a_random_start_of_six_factions()
    {
        var s = Parsed<SimulateSettings>("simulate");
        // Obstacles stay null when not given, unlike the other counts, which get a number.
        Assert.Equal((10, 1, 6, 15, (int?)null), (s.Games, s.Seed, s.Game.Factions, s.Game.Neutrals, s.Game.Obstacles));
        Assert.Null(s.Jobs);
        Assert.Equal(4, Parsed<SimulateSettings>("simulate", "--jobs", "4").Jobs);
    }

    /// <summary>
    /// The empty string stands for the program itself, called with `--help` alone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("simulate")]
    public void The_help_lists_every_option_of_its_command(string command)
    {
        var words = command.Length == 0 ? new[] { "--help" } : [command, "--help"];
        var parsed = GameCommandLine.Parse(words);
        Assert.True(parsed.ShowsHelp);
        var help = new StringWriter();
        Assert.Equal(0, parsed.Invoke(help, TextWriter.Null));
        var options = GameCommandLine.OptionNames(parsed.CommandPath);
        // An empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(options);
        foreach (var option in options) Assert.Contains(option, help.ToString());
        if (command.Length == 0)
        {
            // The names above come from the parser itself, so an option dropped from it would go
            // unnoticed there; this fixed list catches that. `simulate` is in it as a command the
            // main help must mention.
            foreach (var option in new[] { "--random-battle", "--seed", "--config-dir", "--size", "--screenshot", "--after", "--bench-frames", "--sound-check", "--help", "simulate" })
                Assert.Contains(option, help.ToString());
        }
    }

    [Theory]
    [InlineData("--seed x")]
    [InlineData("simulate --games 0")]
    [InlineData("--frobnicate")]
    public void Every_command_reports_a_problem_in_the_same_two_lines(string line)
    {
        var parsed = GameCommandLine.Parse(line.Split(' '));
        var error = new StringWriter();
        Assert.Equal(2, parsed.Invoke(TextWriter.Null, error));
        // Line endings are made equal first, so the comparison holds on platforms that end lines
        // with a carriage return too.
        Assert.Equal($"{parsed.CommandPath}: {parsed.Error}\nRun '{parsed.CommandPath} --help' for the options.\n", error.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The value is the escape sequence that clears a terminal. The message must show its first
    /// character as the four visible characters `\x1b`, so printing the error cannot trigger it.
    /// </summary>
    [Fact]
    public void Control_characters_in_a_bad_value_never_reach_the_terminal()
    {
        Assert.Equal("--seed needs a whole number between -2147483648 and 2147483647, not '\\x1b[2J'.", Refused("--seed", "\u001b[2J"));
    }

    /// <summary>
    /// `Main` runs inside the test process, so the rows are limited to refusals (2) and help (0),
    /// which end without opening a window or playing a game.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, 2)]
    [InlineData(new[] { "--size", "huge" }, 2)]
    [InlineData(new[] { "simulate", "--games", "0" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "simulate", "--help" }, 0)]
    public void The_exit_code_says_how_the_command_line_went(string[] args, int code)
    {
        Assert.Equal(code, Program.Main(args));
    }
}
