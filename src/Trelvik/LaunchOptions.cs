using System.Globalization;

namespace Trelvik;

/// <summary>What the command line asks of the window. <see cref="Parse"/> never throws: bad input gives an error text.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Whether the window opens straight on a random battle rather than on the entrance. True until the menus
    /// exist; the one switch to flip when they do.
    /// </summary>
    public static readonly bool OpenOnRandomBattle = false;

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinSide = 160;
    public const int MaxSide = 16384;

    public int? Seed { get; init; }
    public string? ConfigDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;
    public int? BenchFrames { get; init; }
    public bool Help { get; init; }

    /// <summary>Open straight on a random battle, past the menus (tests, screenshots, a quick game).</summary>
    public bool RandomBattle { get; init; }

    /// <summary>The advertising service: offline, failing start or loads, game identifier, test mode.</summary>
    public Trelvik.Game.AdvertSettings Adverts { get; init; } = new();

    public const string Usage = """
        Usage: Trelvik [options]
               Trelvik simulate [options]    run battles without a window (Trelvik simulate --help)

        Options:
          --seed N              seed the random generator (the same seed lays out the same battle)
          --config-dir DIR      keep preferences in DIR (default: $XDG_CONFIG_HOME/trelvik or ~/.config/trelvik)
          --size WxH            window size in pixels (default: 1280x720); the window can be resized
          --screenshot FILE     draw the running game for --after seconds, write the virtual screen
                                (1920x1080) to FILE as PNG, and exit
          --after SECONDS       how long to run before the screenshot (default: 1)
          --random-battle       open straight on a random battle (6 sides, 15 neutral towers, 5 to 14 obstacles)
          --bench-frames N      play a seeded random battle for N frames as fast as possible and print
                                frame-time percentiles and peak memory
          --ads-offline         adverts behave as on a machine without network (no start, no banner)
          --ads-fail-init       the advertising service refuses to start
          --ads-fail-load       every advert load fails (the rewarded video never plays)
          --ads-game-id ID      the game's identifier at the advertising service (letters, digits, - _ .)
          --ads-test-mode on|off  mark adverts as test adverts (default: on)
          --help                show this text

        In the window: F11 or Alt+Enter toggles fullscreen; closing the window saves and quits.
        """;

    /// <summary>Parses the arguments; on failure returns null and a message naming the bad argument.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var afterGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is > 2 and var eq)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // The option's value, inline or the next argument; null when there is none.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            string Missing() => $"{arg} needs a value.";

            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--seed":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return (null, $"--seed needs a whole number between {int.MinValue} and {int.MaxValue}, not '{v}'.");
                    o = o with { Seed = seed };
                    break;
                }
                case "--config-dir":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) return (null, "--config-dir needs a folder.");
                    o = o with { ConfigDir = v };
                    break;
                }
                case "--size":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (!TryParseSize(v, out var w, out var h))
                        return (null, $"--size needs WIDTHxHEIGHT in pixels, each {MinSide} to {MaxSide} (like 1280x720), not '{v}'.");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--screenshot":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0 || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return (null, $"--screenshot needs a file name ending in .png, not '{v}'.");
                    o = o with { ScreenshotPath = v };
                    break;
                }
                case "--after":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 3600)
                        return (null, $"--after needs a number of seconds from 0 to 3600, not '{v}'.");
                    o = o with { ScreenshotAfter = s };
                    afterGiven = true;
                    break;
                }
                case "--bench-frames":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 10_000_000)
                        return (null, $"--bench-frames needs a whole number of frames from 1 to 10000000, not '{v}'.");
                    o = o with { BenchFrames = n };
                    break;
                }
                case "--random-battle":
                    o = o with { RandomBattle = true };
                    break;
                case "--ads-offline":
                    o = o with { Adverts = o.Adverts with { Offline = true } };
                    break;
                case "--ads-fail-init":
                    o = o with { Adverts = o.Adverts with { FailInit = true } };
                    break;
                case "--ads-fail-load":
                    o = o with { Adverts = o.Adverts with { FailLoad = true } };
                    break;
                case "--ads-game-id":
                {
                    if (Value() is not { } v) return (null, Missing());
                    if (string.IsNullOrEmpty(v) || !Trelvik.Game.AdService.IsValidGameId(v))
                        return (null, "--ads-game-id needs letters, digits, '-', '_' or '.', at most 64 of them.");
                    o = o with { Adverts = o.Adverts with { GameId = v } };
                    break;
                }
                case "--ads-test-mode":
                {
                    if (Value() is not { } v) return (null, Missing());
                    bool? on = v.ToLowerInvariant() switch { "on" or "true" or "1" or "yes" => true, "off" or "false" or "0" or "no" => false, _ => null };
                    if (on is null) return (null, $"--ads-test-mode needs on or off, not '{v}'.");
                    o = o with { Adverts = o.Adverts with { TestMode = on.Value } };
                    break;
                }
                default:
                    return (null, arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.");
            }
            if (inline is not null && arg is "--help" or "--random-battle" or "--ads-offline" or "--ads-fail-init" or "--ads-fail-load") return (null, $"{arg} takes no value.");
        }
        if (afterGiven && o.ScreenshotPath is null) return (null, "--after goes with --screenshot.");
        if (o.ScreenshotPath is not null && o.BenchFrames is not null) return (null, "--screenshot and --bench-frames cannot be combined.");
        return (o, null);
    }

    static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        var parts = v.Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide;
    }
}
