using System.Globalization;

namespace Trelvik;

/// <summary>What the command line asks of the window (read by <see cref="CommandLine.GameCommandLine"/>).</summary>
public sealed record LaunchOptions
{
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

    /// <summary>With <see cref="BenchFrames"/>: keep about this many soldiers on the battlefield all along.</summary>
    public int? Crowd { get; init; }

    /// <summary>The speed battles start at (1 to 3).</summary>
    public int GameSpeed { get; init; } = 1;

    /// <summary>The battle code asked for (<c>--battle</c>): its seed is <see cref="Seed"/>, its counts the battle's.</summary>
    public Trelvik.Game.Starts.BattleCode? Start { get; init; }

    /// <summary>Bring back the battle kept from the last run at once (else open the menus).</summary>
    public bool Continue { get; init; }

    /// <summary>Open straight on a random battle, past the menus (tests, screenshots, a quick game).</summary>
    public bool RandomBattle { get; init; }

    /// <summary>The advertising service: offline, failing start or loads, game identifier, test mode.</summary>
    public Trelvik.Game.Adverts.AdvertSettings Adverts { get; init; } = new();

    /// <summary>Check the sound chain on the device instead of opening the window (<see cref="Audio.SoundCheck"/>).</summary>
    public bool SoundCheck { get; init; }

    /// <summary>A recorded battle to watch instead of the menus.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Every battle played is recorded into the data folder's replays (off: none is).</summary>
    public bool RecordReplays { get; init; } = true;

    /// <summary>How many times the sound check plays the route sound at once.</summary>
    public int SoundCheckPlays { get; init; } = 1;

    /// <summary>Open straight into a network game's lobby, hosting or joining (<c>Trelvik host</c>, <c>Trelvik join</c> without --headless).</summary>
    public NetworkSettings? Network { get; init; }

    /// <summary>The join list asks these addresses (HOST[:PORT]) for games instead of the local network's broadcast address.</summary>
    public IReadOnlyList<string> LanProbe { get; init; } = [];

    /// <summary>Reads WIDTHxHEIGHT, each side from <see cref="MinSide"/> to <see cref="MaxSide"/>.</summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
            return false;
        size = (w, h);
        return true;
    }
}
