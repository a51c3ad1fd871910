/*
 * Pins down the command-line parsing of SimulateCommand.TryParse, which hands back a game count, a
 * seed, scene options and an error text. Refused lines must return false with a message, accepted
 * ones true with the values read.
 */
namespace Trelvik.Tests;

public class SimulateCommandTests
{
    [Theory]
    [InlineData("--games 0", "--games does not take '0'")]
    [InlineData("--games x", "--games does not take 'x'")]
    [InlineData("--factions 7", "--factions does not take '7' (1 to 6)")]
    [InlineData("--neutrals -1", "--neutrals does not take '-1'")]
    [InlineData("--max-game-time 0", "--max-game-time does not take '0'")]
    [InlineData("--max-game-time NaN", "--max-game-time does not take 'NaN'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--speed 3", "unknown option '--speed'")]
    [InlineData("games", "unknown argument 'games'")]
    public void Bad_options_are_refused_with_a_message(string line, string message)
    {
        // Splitting on spaces gives the argument array a shell would: "--games 0" becomes two
        // elements, while "--seed" stays one, so no value follows it.
        Assert.False(SimulateCommand.TryParse(line.Split(' '), out _, out _, out _, out var error));
        Assert.NotNull(error);
        // Only the beginning is compared, so a message may go on after the expected text.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Options_are_read_in_both_spellings()
    {
        Assert.True(SimulateCommand.TryParse(
            ["--games", "3", "--seed=-5", "--factions", "2", "--neutrals=0", "--obstacles", "4", "--max-game-time", "90.5"],
            out var games, out var seed, out var o, out var error));
        Assert.Null(error);
        Assert.Equal((3, -5, 2, 0, (int?)4, 90.5), (games, seed, o.Factions, o.Neutrals, o.Obstacles, o.MaxGameTime));
    }

    [Fact]
    public void Defaults_are_a_random_start_of_six_factions()
    {
        Assert.True(SimulateCommand.TryParse([], out var games, out var seed, out var o, out _));
        // Obstacles stays null when the option is absent, which keeps "not given" apart from a
        // count of 0.
        Assert.Equal((10, 1, 6, 15, (int?)null), (games, seed, o.Factions, o.Neutrals, o.Obstacles));
    }
}
