/*
 * Feeds argument lists to GameCommandLine.Parse and checks what comes back: settings for host,
 * join and the plain window, or one exact error message. Parsed is the way in for host and join
 * lines that must succeed; lines that must fail read Error straight from the parse result. Only
 * the help test goes on to invoke what was parsed, and it writes into a string. No test here opens
 * a window or a connection.
 */
using Trelvik.CommandLine;

namespace Trelvik.Tests.Host;

public class NetworkCommandLineTests
{
    /// <summary>
    /// Error is checked before the type, so a refused line fails the test with the parser's own
    /// message. IsType wants exactly NetworkSettings, so only host and join lines can come through
    /// here.
    /// </summary>
    static NetworkSettings Parsed(params string[] args)
    {
        var parsed = GameCommandLine.Parse(args);
        Assert.True(parsed.Error is null, parsed.Error);
        return Assert.IsType<NetworkSettings>(parsed.Settings);
    }

    [Fact]
    public void Host_reads_the_headless_test_mode_and_the_battles_start()
    {
        // The seed of -2 begins with a dash and must still be read as the value of --seed, not as
        // another option.
        var s = Parsed("host", "--headless", "--seats", "4", "--port", "5000", "--bot", "3", "--seed", "-2", "--neutrals", "9",
            "--obstacles", "0", "--game-speed", "2", "--max-game-time", "90", "--net-latency", "100", "--net-loss", "5", "--name", "小明");
        Assert.True(s.Headless);
        Assert.Equal((4, 5000, 3, 100, 5, "小明"), (s.Net.Seats, s.Net.Port, s.Net.BotRank, s.Net.LatencyMs, s.Net.LossPercent, s.Net.Name));
        // The values stand in the order seed, neutrals, obstacles, speed, longest time. The
        // settings are compared whole, so anything not passed here, such as the computers' rank,
        // must be left at its default.
        Assert.Equal(new Net.Wire.BattleSettings(-2, 9, 0, 2, 90), s.Net.Battle);
    }

    [Theory]
    [InlineData("5", Rank.Ruthless)]
    [InlineData("hard", Rank.Hard)]
    [InlineData("Gentle", Rank.Gentle)]
    public void The_bot_and_the_computers_take_the_ranks_by_number_or_name(string rank, Rank expected)
    {
        // One spelling goes to both --bot and --rank, so the two must accept the same forms;
        // "hard" and "Gentle" show that the case of the name does not matter.
        var s = Parsed("host", "--headless", "--bot", rank, "--rank", rank, "--record", "x.trelvik-replay");
        Assert.Equal(((int)expected, (int)expected), (s.Net.BotRank, s.Net.Battle.ComputerRank));
        // The relative path given to --record comes back as a full one, resolved against the
        // current folder.
        Assert.Equal(Path.GetFullPath("x.trelvik-replay"), s.RecordTo);
        Assert.Equal((int)expected, Parsed("join", "h", "--headless", "--bot", rank).Net.BotRank);
    }

    [Theory]
    [InlineData("203.0.113.5:6000", "203.0.113.5", 6000)]
    [InlineData("localhost", "localhost", Net.Session.NetOptions.DefaultPort)]
    [InlineData("game.example:1", "game.example", 1)]
    public void Join_reads_the_host_and_its_port(string where, string host, int port)
    {
        // The host stands between two options, so it must be recognised as the positional argument
        // wherever it comes.
        var s = Parsed("join", "--headless", where, "--bot", "2");
        // The settings keep the host as one text, and TryParseHost splits it: "localhost" has no
        // colon and gets the default port, "game.example:1" gets port 1.
        Assert.True(NetworkSettings.TryParseHost(s.HostAndPort!, out var at));
        Assert.Equal((host, port), at);
    }

    [Theory]
    [InlineData("host --seats 7", "--seats needs a number of seats from 2 to 6, not '7'.")]
    [InlineData("host --bot 6", "--bot needs a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless), not '6'.")]
    [InlineData("host --rank greedy", "--rank needs a rank from 1 to 5 or its name (gentle, easy, standard, hard, ruthless), not 'greedy'.")]
    [InlineData("host --net-loss 80", "--net-loss needs a share from 0 to 50 per cent, not '80'.")]
    [InlineData("join h:0", "'h:0' is not HOST or HOST:PORT (a port from 1 to 65535).")]
    [InlineData("join h:x", "'h:x' is not HOST or HOST:PORT (a port from 1 to 65535).")]
    public void Bad_network_options_are_refused_with_a_message(string line, string message)
    {
        // The line is cut at every single space, so a value with a space in it cannot be tested
        // this way.
        Assert.Equal(message, GameCommandLine.Parse(line.Split(' ')).Error);
    }

    [Fact]
    public void Host_and_join_in_the_window_take_the_windows_options_and_the_computers_rank()
    {
        var s = Parsed("host", "--rank", "hard", "--config-dir", "/tmp/x", "--size", "800x450", "--screenshot", "lobby.png", "--after", "2", "--seats", "3");
        Assert.False(s.Headless);
        Assert.Equal(Rank.Hard, s.Rank);
        Assert.False(s.NameGiven);
        Assert.Equal(("/tmp/x", 800, 450, "lobby.png", 2f), (s.Window.ConfigDir, s.Window.Width, s.Window.Height, s.Window.ScreenshotPath, s.Window.ScreenshotAfter));
        var j = Parsed("join", "127.0.0.1:5000", "--name", "Ana", "--size", "640x360");
        Assert.True(j.NameGiven);
        Assert.Equal(640, j.Window.Width);
        // With no command word the parser gives LaunchOptions rather than NetworkSettings, so
        // Parsed cannot be used for this line.
        var parsedWindow = GameCommandLine.Parse(["--lan-probe", "127.0.0.1:5000"]);
        Assert.True(parsedWindow.Error is null, parsedWindow.Error);
        var window = Assert.IsType<LaunchOptions>(parsedWindow.Settings);
        Assert.Equal(["127.0.0.1:5000"], window.LanProbe);
    }

    [Theory]
    [InlineData("host --headless --size 800x450", "--config-dir, --size and --screenshot are the window's: they cannot be combined with --headless.")]
    [InlineData("join h --after 3", "--after goes with --screenshot.")]
    [InlineData("--lan-probe h:0", "--lan-probe needs HOST or HOST:PORT (a port from 1 to 65535), not 'h:0'.")]
    public void Window_network_options_that_do_not_fit_are_refused_with_a_message(string line, string message)
    {
        Assert.Equal(message, GameCommandLine.Parse(line.Split(' ')).Error);
    }

    [Fact]
    public void A_name_that_cannot_be_shown_is_refused_on_the_command_line()
    {
        // The name holds an escape character between two letters. Only the refusal is checked, not
        // its wording.
        Assert.NotNull(GameCommandLine.Parse(["join", "h", "--name", "a\u001bb"]).Error);
    }

    [Theory]
    [InlineData("host")]
    [InlineData("join")]
    [InlineData("replay")] // it needs its files to run, not to show its help
    public void The_help_lists_every_option_of_its_command(string command)
    {
        // Invoking the parsed help must return 0 and write to the given writer. The expected names
        // come from the parser itself, so an option added there but absent from the help fails
        // this test.
        var parsed = GameCommandLine.Parse([command, "--help"]);
        var help = new StringWriter();
        Assert.Equal(0, parsed.Invoke(help, TextWriter.Null));
        foreach (var option in GameCommandLine.OptionNames(parsed.CommandPath)) Assert.Contains(option, help.ToString());
    }
}
