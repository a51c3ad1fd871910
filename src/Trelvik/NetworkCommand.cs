using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik;

/// <summary>What <c>Trelvik host</c> or <c>Trelvik join</c> is asked to do.</summary>
public sealed record NetworkSettings
{
    /// <summary>Play without a window, the machine's own seat played by a bot.</summary>
    public bool Headless { get; init; }

    /// <summary>Joining: the host as written (HOST or HOST:PORT).</summary>
    public string? HostAndPort { get; init; }

    public NetOptions Net { get; init; } = new();

    /// <summary>Reads HOST[:PORT] (the port defaults to <see cref="NetOptions.DefaultPort"/>).</summary>
    public static bool TryParseHost(string text, out (string Host, int Port) value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 255) return false;
        var host = text;
        var port = NetOptions.DefaultPort;
        var colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            if (!int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
                || port is < 1 or > 65535) return false;
            host = text[..colon];
        }
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return false;
        value = (host, port);
        return true;
    }
}

/// <summary>
/// <c>Trelvik host</c> and <c>Trelvik join</c>: a network game. Headless, each machine's own seat is played by a
/// bot and the game ends with one line, <c>network game over seat=K turns=T digest=HEX</c> (exit 0) or
/// <c>network out of step at game_seconds=S</c> (exit 1); notices go to standard error.
/// </summary>
public static class NetworkCommand
{
    public static int Host(NetworkSettings settings)
    {
        if (!settings.Headless) return NoWindow();
        using var host = new HostGame(settings.Net, Console.Error);
        if (!host.Open()) return 1;
        Console.Error.WriteLine($"network: hosting on port {host.Port} with {settings.Net.Seats} seats");
        var outcome = Quiet(() => host.Run());
        Console.WriteLine(outcome.Line);
        return outcome.ExitCode;
    }

    public static int Join(NetworkSettings settings)
    {
        if (!settings.Headless) return NoWindow();
        if (!NetworkSettings.TryParseHost(settings.HostAndPort ?? "", out var at)) return 2;
        using var join = new JoinGame(settings.Net with { HostAddress = at.Host, Port = at.Port }, Console.Error);
        var outcome = Quiet(() => join.Run());
        Console.WriteLine(outcome.Line);
        return outcome.ExitCode;
    }

    static NetOutcome Quiet(Func<NetOutcome> run)
    {
        var echo = Engine.DebugLog.Echo;
        Engine.DebugLog.Echo = false; // the battle's own log lines would bury the notices
        try
        {
            return run();
        }
        finally
        {
            Engine.DebugLog.Echo = echo;
        }
    }

    static int NoWindow()
    {
        Console.Error.WriteLine("Network play in the window is not there yet: add --headless (each machine's seat is then played by a bot).");
        return 2;
    }
}
