namespace Trelvik.Game.Shell.Network;

/// <summary>A game found on the local network, as the join list shows it.</summary>
/// <param name="Address">The host's address; with <paramref name="Port"/> what joining it calls.</param>
/// <param name="Line">The list's line for it, in the player's language (name, free seats, or why it cannot be joined).</param>
/// <param name="Joinable">False for a game of another version, a full one or one already begun.</param>
public sealed record FoundGame(string Address, int Port, string Line, bool Joinable);

/// <summary>What the host chose for its network game.</summary>
public sealed record HostSetup(string Name, int Seats, Rank Rank, int Neutrals, int Obstacles);

/// <summary>One seat of the lobby.</summary>
/// <param name="Seat">The seat, which is the faction (1 the host's).</param>
/// <param name="Name">The person's name (empty: a computer plays the seat), as it came (drawn as text, never markup).</param>
public sealed record LobbySeat(int Seat, string Name, bool Ready)
{
    public bool Person => Name.Length > 0;
}

/// <summary>The lobby as this machine sees it.</summary>
/// <param name="Where">The line that says where the game is hosted (the address and port others can type).</param>
/// <param name="Line">What the lobby waits for, or what went wrong, in the player's language.</param>
public sealed record LobbyView(IReadOnlyList<LobbySeat> Seats, int LocalSeat, bool IsHost, bool CanStart, Rank Rank, string Where, string Line);

/// <summary>
/// The window's network play, as the start panel's network screens use it: finding games, hosting one, joining one,
/// its lobby. The window plugs one in (a scene built without one shows no network buttons); every text it gives is
/// already in the player's language, and every name in it came from the network.
/// </summary>
public interface INetworkPlay
{
    /// <summary>The player's name to begin with: the last one used, else the machine's user name.</summary>
    string DefaultName { get; }

    /// <summary>What is wrong with <paramref name="name"/> as a player's name, in the player's language; null when it may be used.</summary>
    string? NameProblem(string name);

    /// <summary>Looks for games on the local network while on (only while the join screen is open).</summary>
    void Look(bool on);

    /// <summary>The games found so far.</summary>
    IReadOnlyList<FoundGame> Found { get; }

    /// <summary>Hosts a game: opens the port and the lobby. Null, or why not in one line.</summary>
    string? Host(HostSetup setup);

    /// <summary>Joins the game at <paramref name="address"/> (HOST or HOST:PORT) as <paramref name="name"/>: null, or why not at once.</summary>
    string? Join(string address, string name);

    /// <summary>The lobby this machine is in (null: none, or the battle has begun).</summary>
    LobbyView? Lobby { get; }

    /// <summary>The line that says why the last attempt to host or join ended (null: none), in the player's language.</summary>
    string? Problem { get; }

    /// <summary>This machine's person is ready (or no longer).</summary>
    void SetReady(bool ready);

    /// <summary>The host starts the battle (once every person is ready).</summary>
    void StartBattle();

    /// <summary>Leaves the lobby or the game.</summary>
    void Leave();
}
