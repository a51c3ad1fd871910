/*
 * Checks how a command line becomes options. LaunchOptions.Parse returns a pair: on success the
 * options with a null error, on bad input null options with a message. The tests cover the
 * defaults, both ways of writing a value, the refusals and the help text, and the last one goes
 * through Program.Main to see the exit code.
 */
namespace Trelvik.Tests.Host;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void No_arguments_open_the_default_window()
    {
        var (o, error) = LaunchOptions.Parse([]);
        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.Null(o.Seed);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.BenchFrames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // A value may start with a dash, as -42 does here, yet an option name in a value's place
        // is refused below.
        var (o, error) = LaunchOptions.Parse(["--seed", "-42", "--config-dir", "/tmp/x y", "--size", "800x450", "--screenshot", "out/a.png", "--after", "2.5"]);
        Assert.Null(error);
        Assert.Equal(-42, o!.Seed);
        Assert.Equal("/tmp/x y", o.ConfigDir);
        Assert.Equal((800, 450), (o.Width, o.Height));
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAfter);
    }

    [Fact]
    public void The_advert_options_fill_the_advert_settings()
    {
        var (plain, _) = LaunchOptions.Parse([]);
        // Compared with a freshly built object, so AdvertSettings has to keep equality by value.
        Assert.Equal(new Trelvik.Game.AdvertSettings(), plain!.Adverts);
        var (o, error) = LaunchOptions.Parse(["--ads-offline", "--ads-fail-init", "--ads-fail-load", "--ads-game-id", "house-7.a_b", "--ads-test-mode", "off"]);
        Assert.Null(error);
        Assert.True(o!.Adverts.Offline);
        Assert.True(o.Adverts.FailInit);
        Assert.True(o.Adverts.FailLoad);
        Assert.Equal("house-7.a_b", o.Adverts.GameId);
        Assert.False(o.Adverts.TestMode);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var (o, _) = LaunchOptions.Parse(["--seed=7", "--bench-frames=600"]);
        Assert.Equal(7, o!.Seed);
        Assert.Equal(600, o.BenchFrames);
    }

    /// <summary>
    /// Besides malformed values, these cover numbers out of range (99999999999 does not fit 32
    /// bits), values given to plain flags, and combinations: --after needs --screenshot, and
    /// --bench-frames excludes it.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("stray")]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "99999999999")]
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
    [InlineData("--ads-game-id", "a b")]
    [InlineData("--ads-game-id", "x;rm -rf /")]
    [InlineData("--ads-game-id")]
    [InlineData("--ads-test-mode", "maybe")]
    public void Bad_input_is_refused_with_a_message_naming_it(params string[] args)
    {
        var (o, error) = LaunchOptions.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // The message must name the first argument without its value, so --help=yes is looked for
        // as --help. Put the option at fault first when adding a case.
        Assert.Contains(args[0].Split('=')[0], error);
    }

    [Fact]
    public void The_help_lists_every_option()
    {
        // This list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--random-battle", "--seed", "--config-dir", "--size", "--screenshot", "--after", "--bench-frames", "--help" })
            Assert.Contains(option, LaunchOptions.Usage);
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, 2)]
    [InlineData(new[] { "--size", "huge" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void The_exit_code_says_how_the_command_line_went(string[] args, int code)
    {
        // The real entry point runs inside the test process, so only command lines that end before
        // a window opens belong here.
        Assert.Equal(code, Program.Main(args));
    }
}
