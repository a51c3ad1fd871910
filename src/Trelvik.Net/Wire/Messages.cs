using Trelvik.Game;

namespace Trelvik.Net.Wire;

/// <summary>The kinds of message of a network game; the first byte of every message.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    Welcome = 2,
    Refused = 3,
    Lobby = 4,
    Ready = 5,
    Start = 6,
    TurnOrders = 7,
    Bundle = 8,
    Digest = 9,
    PauseRequest = 10,
    PauseState = 11,
    Waiting = 12,
    SeatLeft = 13,
    OutOfStep = 14,
    Leave = 15,
    Ping = 16,
    Pong = 17,
    Rejoin = 18,
    BundleRun = 19,
    SeatBack = 20,
    Probe = 21,
    HostAnswer = 22,
}

/// <summary>One message between the machines of a network game (<see cref="MessageCodec"/> gives its bytes).</summary>
public abstract record Message
{
    public abstract MessageKind Kind { get; }
}

/// <summary>How the host lays out the battle: every machine lays out the same one from this.</summary>
/// <param name="Seed">The seed of the battle's random start.</param>
/// <param name="Neutrals">Neutral towers, 0 to 60.</param>
/// <param name="Obstacles">Obstacles, 0 to 60, or -1 for the random start's 5 to 14.</param>
/// <param name="GameSpeed">The speed the battle starts at, 1 to <see cref="Engine.GameTime.MaxSpeed"/>.</param>
/// <param name="MaxGameSeconds">Game seconds after which the battle ends undecided (0: never).</param>
public sealed record BattleSettings(int Seed, int Neutrals, int Obstacles, int GameSpeed, int MaxGameSeconds)
{
    public const int MaxTowers = 60;

    /// <summary>The rank (1 to 5) of the computers in the seats nobody takes and of those that take a seat over.</summary>
    public int ComputerRank { get; init; } = (int)Ranks.Default;
}

/// <summary>A joining machine's first words: which game and form it speaks, and its player's name.</summary>
public sealed record Hello(int FormatVersion, string GameVersion, string Name) : Message
{
    public override MessageKind Kind => MessageKind.Hello;
}

/// <summary>The host takes a joiner: its seat (faction), the number of seats and the battle's start.</summary>
public sealed record Welcome(int Seat, int Seats, BattleSettings Start) : Message
{
    public override MessageKind Kind => MessageKind.Welcome;
}

/// <summary>The host turns a joiner away, saying why (the joiner is disconnected with it).</summary>
public sealed record Refused(string Reason) : Message
{
    public override MessageKind Kind => MessageKind.Refused;
}

/// <summary>One seat of the lobby: the person's name (empty: a computer will play it) and whether they are ready.</summary>
public sealed record SeatInfo(string Name, bool Ready)
{
    public bool Taken => Name.Length > 0;
}

/// <summary>Who sits where, from seat 1 (the host) on.</summary>
public sealed record Lobby(IReadOnlyList<SeatInfo> Seats) : Message
{
    public override MessageKind Kind => MessageKind.Lobby;
    public bool Equals(Lobby? other) => other is not null && Seats.SequenceEqual(other.Seats);
    public override int GetHashCode() => Seats.Count;
}

/// <summary>A joiner says it is ready (or no longer).</summary>
public sealed record Ready(bool IsReady) : Message
{
    public override MessageKind Kind => MessageKind.Ready;
}

/// <summary>
/// The host starts the battle: its start, the turns an order waits (<paramref name="Delay"/>), the frames of a
/// turn, and who sits where (an empty name: a computer plays the seat).
/// </summary>
public sealed record Start(BattleSettings Settings, int Delay, int FramesPerTurn, IReadOnlyList<string> Names) : Message
{
    public override MessageKind Kind => MessageKind.Start;
    public bool Equals(Start? other) => other is not null && Settings == other.Settings && Delay == other.Delay
        && FramesPerTurn == other.FramesPerTurn && Names.SequenceEqual(other.Names);
    public override int GetHashCode() => HashCode.Combine(Settings, Delay, FramesPerTurn);
}

/// <summary>A machine's orders for one turn (an empty list counts: it says the machine has none).</summary>
public sealed record TurnOrders(long Turn, IReadOnlyList<Order> Orders) : Message
{
    public override MessageKind Kind => MessageKind.TurnOrders;
    public bool Equals(TurnOrders? other) => other is not null && Turn == other.Turn && Orders.SequenceEqual(other.Orders);
    public override int GetHashCode() => Turn.GetHashCode();
}

/// <summary>One seat's orders in a bundle.</summary>
public sealed record SeatOrders(int Seat, IReadOnlyList<Order> Orders)
{
    public bool Equals(SeatOrders? other) => other is not null && Seat == other.Seat && Orders.SequenceEqual(other.Orders);
    public override int GetHashCode() => Seat;
}

/// <summary>
/// Everything that turn <paramref name="Turn"/> brings, the same for every machine: the game speed its frames
/// run at, the seats a computer takes over from this turn on (a bit per seat), and every person's orders.
/// </summary>
public sealed record Bundle(long Turn, int Speed, int TakeOvers, IReadOnlyList<SeatOrders> Seats) : Message
{
    public override MessageKind Kind => MessageKind.Bundle;

    /// <summary>The seats whose people take them back from the computers at this turn (a bit per seat).</summary>
    public int TakeBacks { get; init; }

    public bool Equals(Bundle? other) => other is not null && Turn == other.Turn && Speed == other.Speed
        && TakeOvers == other.TakeOvers && TakeBacks == other.TakeBacks && Seats.SequenceEqual(other.Seats);
    public override int GetHashCode() => Turn.GetHashCode();
}

/// <summary>A machine's battle digest after turn <paramref name="Turn"/> (the last one of the battle when <paramref name="Final"/>).</summary>
public sealed record DigestReport(long Turn, int GameSecond, ulong Value, bool Final) : Message
{
    public override MessageKind Kind => MessageKind.Digest;
}

/// <summary>A machine asks the host to pause the battle, or to go on.</summary>
public sealed record PauseRequest(bool Pause) : Message
{
    public override MessageKind Kind => MessageKind.PauseRequest;
}

/// <summary>The host pauses every machine (or lets them go on); <paramref name="BySeat"/> asked for it.</summary>
public sealed record PauseState(bool Paused, int BySeat) : Message
{
    public override MessageKind Kind => MessageKind.PauseState;
}

/// <summary>The host has waited <paramref name="Seconds"/> s for seat <paramref name="Seat"/>'s orders.</summary>
public sealed record Waiting(int Seat, int Seconds) : Message
{
    public override MessageKind Kind => MessageKind.Waiting;
}

/// <summary>Seat <paramref name="Seat"/>'s person left; a computer plays it from turn <paramref name="Turn"/> on.</summary>
public sealed record SeatLeft(int Seat, long Turn) : Message
{
    public override MessageKind Kind => MessageKind.SeatLeft;
}

/// <summary>Seat <paramref name="Seat"/>'s person came back; they play it again from turn <paramref name="Turn"/> on.</summary>
public sealed record SeatBack(int Seat, long Turn) : Message
{
    public override MessageKind Kind => MessageKind.SeatBack;
}

/// <summary>The machines' battles went apart at <paramref name="GameSecond"/>; the battle stops everywhere.</summary>
public sealed record OutOfStep(int GameSecond) : Message
{
    public override MessageKind Kind => MessageKind.OutOfStep;
}

/// <summary>
/// A joiner comes back to its seat: the bundles of every turn so far follow, the seat is its person's again at turn
/// <paramref name="FromTurn"/>, and its orders count from <paramref name="FromTurn"/> + the delay on.
/// </summary>
public sealed record Rejoin(long FromTurn) : Message
{
    public override MessageKind Kind => MessageKind.Rejoin;
}

/// <summary>The bundles of turns already played, in order, for a joiner that came back (as many as fit one message).</summary>
public sealed record BundleRun(IReadOnlyList<Bundle> Bundles) : Message
{
    public override MessageKind Kind => MessageKind.BundleRun;
    public bool Equals(BundleRun? other) => other is not null && Bundles.SequenceEqual(other.Bundles);
    public override int GetHashCode() => Bundles.Count;
}

/// <summary>A joiner leaves the game on purpose.</summary>
public sealed record Leave : Message
{
    public override MessageKind Kind => MessageKind.Leave;
}

/// <summary>The host measures the round trip to a joiner in the lobby: the joiner answers with the same stamp.</summary>
public sealed record Ping(long Stamp) : Message
{
    public override MessageKind Kind => MessageKind.Ping;
}

/// <summary>A joiner's answer to a <see cref="Ping"/>.</summary>
public sealed record Pong(long Stamp) : Message
{
    public override MessageKind Kind => MessageKind.Pong;
}

/// <summary>
/// A machine looking for games on the local network asks who hosts (sent unconnected, to the broadcast address or
/// to one address); only a host answers.
/// </summary>
public sealed record Probe(int FormatVersion) : Message
{
    public override MessageKind Kind => MessageKind.Probe;
}

/// <summary>
/// A host's answer to a <see cref="Probe"/>: its game version, its player's name, the seats of its battle and how many
/// are free, and whether its battle has begun. The port it listens on is the one the answer came from.
/// </summary>
public sealed record HostAnswer(string GameVersion, string HostName, int Seats, int FreeSeats, bool Started) : Message
{
    public override MessageKind Kind => MessageKind.HostAnswer;
}
