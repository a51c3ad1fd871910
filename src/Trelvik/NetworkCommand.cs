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

    /// <summary>True when --name was given (else the window takes the name the player last used, or the machine's user name).</summary>
    public bool NameGiven { get; init; }

    /// <summary>What the window is asked besides (its folder, size, a screenshot, where the join list looks).</summary>
    public LaunchOptions Window { get; init; } = new();

    /// <summary>Hosting rather than joining.</summary>
    public bool Hosting { get; init; }

    /// <summary>The rank of the computers in the seats nobody takes (hosting; default: the one the start panel keeps).</summary>
    public Rank? Rank { get; init; }

    /// <summary>Headless: the file this machine's battle is recorded into (null: not recorded).</summary>
    public string? RecordTo { get; init; }

    /// <summary>Reads HOST[:PORT] (the port defaults to <see cref="NetOptions.DefaultPort"/>).</summary>
    public static bool TryParseHost(string text, out (string Host, int Port) value) => HostAddress.TryParse(text, out value);
}

/// <summary>
/// <c>Trelvik host</c> and <c>Trelvik join</c>: a network game. In the window they open straight into the lobby
/// (the host's own, or the one of the game joined). Headless, each machine's own seat is played by a
/// bot and the game ends with one line, <c>network game over seat=K turns=T digest=HEX</c> (exit 0) or
/// <c>network out of step at game_seconds=S</c> (exit 1); notices go to standard error.
/// </summary>
public static class NetworkCommand
{
    public static int Host(NetworkSettings settings)
    {
        if (!settings.Headless) return CommandLine.GameCommandLine.RunWindow(settings.Window with { Network = settings with { Hosting = true } });
        using var host = new HostGame(settings.Net with { Record = settings.RecordTo is not null }, Console.Error);
        if (!host.Open()) return 1;
        Console.Error.WriteLine($"network: hosting on port {host.Port} with {settings.Net.Seats} seats");
        var outcome = Quiet(() => host.Run());
        Console.WriteLine(outcome.Line);
        return Recorded(settings, host.Battle) ? outcome.ExitCode : 1;
    }

    public static int Join(NetworkSettings settings)
    {
        if (!NetworkSettings.TryParseHost(settings.HostAndPort ?? "", out var at)) return 2;
        if (!settings.Headless) return CommandLine.GameCommandLine.RunWindow(settings.Window with { Network = settings });
        using var join = new JoinGame(settings.Net with { HostAddress = at.Host, Port = at.Port, Record = settings.RecordTo is not null }, Console.Error);
        var outcome = Quiet(() => join.Run());
        Console.WriteLine(outcome.Line);
        return Recorded(settings, join.Battle) ? outcome.ExitCode : 1;
    }

    /// <summary>Writes this machine's recording when one was asked for; false (said on standard error) when it could not be.</summary>
    static bool Recorded(NetworkSettings settings, Net.Play.NetworkBattle? battle)
    {
        if (settings.RecordTo is not { } path) return true;
        if (battle?.EndRecording() is not { } file)
        {
            Console.Error.WriteLine("network: no battle was played, so none was recorded");
            return true;
        }
        try
        {
            Engine.CheckedFile.WriteAllBytesWhole(path, file.ToBytes(), path + ".new");
            Console.Error.WriteLine($"network: the battle is recorded in {Engine.SafeText.Of(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"network: the battle could not be recorded in {Engine.SafeText.Of(path)}: {Engine.SafeText.Of(e.Message)}");
            return false;
        }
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
}
