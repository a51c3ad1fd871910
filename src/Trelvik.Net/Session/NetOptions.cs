using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>What a machine of a network game is asked to do, hosting or joining.</summary>
public sealed record NetOptions
{
    public const int DefaultPort = 47_320;

    /// <summary>The host's port (hosting: the one it listens on; joining: the one it calls).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Joining: the host's address.</summary>
    public string HostAddress { get; init; } = "127.0.0.1";

    /// <summary>Hosting: the seats of the battle, 2 to 6.</summary>
    public int Seats { get; init; } = 2;

    /// <summary>The player's name.</summary>
    public string Name { get; init; } = "host";

    /// <summary>Hosting: the battle's start.</summary>
    public BattleSettings Battle { get; init; } = new(1, 15, -1, 1, 0);

    /// <summary>The rank of the bot that plays this machine's seat headless (1 to <see cref="SeatBot.MaxRank"/>).</summary>
    public int BotRank { get; init; } = 1;

    /// <summary>The battle is recorded on this machine (<see cref="NetworkBattle.EndRecording"/> gives the recording).</summary>
    public bool Record { get; init; }

    /// <summary>Hosting: seconds the lobby waits for the seats to fill before computers take the empty ones.</summary>
    public double LobbySeconds { get; init; } = 60;

    /// <summary>LiteNetLib's simulated latency, in milliseconds (0: none).</summary>
    public int LatencyMs { get; init; }

    /// <summary>LiteNetLib's simulated packet loss, in per cent (0: none).</summary>
    public int LossPercent { get; init; }

    /// <summary>Seconds without word from a peer after which it counts as lost.</summary>
    public double LostAfterSeconds { get; init; } = 3;

    /// <summary>The game version this machine speaks (the build's own; a test may pose as another).</summary>
    public string GameVersion { get; init; } = ReplayFile.CurrentGameVersion;

    /// <summary>Game frames of one lockstep turn.</summary>
    public int FramesPerTurn { get; init; } = 3;
}
