using Trelvik.Game;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Lockstep;

/// <summary>What the lockstep runs its turns on: a battle every machine plays alike.</summary>
public interface ITurnBattle
{
    /// <summary>Plays one turn: its speed, the seats a computer takes over, every person's orders, then its frames.</summary>
    void Run(Bundle bundle);

    /// <summary>True once the battle is over (decided, or its time is up): no more turns are run.</summary>
    bool IsOver { get; }

    /// <summary>Game seconds played.</summary>
    double GameSeconds { get; }

    /// <summary>The digest of the whole battle now.</summary>
    ulong Digest();
}

/// <summary>
/// Every machine's half of the lockstep (the host's too): runs the battle turn by turn at the pace of the clock it
/// is given, each turn only with its bundle, and never guesses: a machine without the next bundle waits. The
/// orders its own seat gives are sent for the turn <see cref="Delay"/> turns ahead of the one just run, so they
/// take effect at the same turn on every machine; the first <see cref="Delay"/> turns are sent empty at the start.
/// After every turn that completes a game second it reports its battle's digest, and once more when the battle ends.
/// <para>It holds at most <see cref="HostRelay.MaxTurnsAhead"/> bundles and <see cref="MaxWaitingOrders"/> orders of
/// its own; a bundle out of turn is dropped and counted.</para>
/// </summary>
public sealed class TurnRunner
{
    /// <summary>Orders of its own seat a machine keeps for later turns; more are refused.</summary>
    public const int MaxWaitingOrders = 64;

    /// <summary>After a wait a machine plays at most this many turns at once to catch up with the host.</summary>
    public const int MaxCatchUp = 8;

    /// <summary>A machine far behind (one that came back) plays at most this many turns in one call, then looks at the network again.</summary>
    public const int MaxReplayPerTick = 400;

    readonly ITurnBattle _battle;
    readonly Action<Message> _send;
    readonly Queue<Bundle> _bundles = new();
    readonly Queue<Order> _orders = new();
    double? _last;
    double _due;
    int _lastSecond;

    /// <param name="seat">The seat played at this machine.</param>
    /// <param name="delay">Turns from an order's turn to the turn it takes effect at (at least 1; 2 or more over a network).</param>
    /// <param name="turnSeconds">Real seconds a turn lasts (0: as fast as bundles come).</param>
    public TurnRunner(int seat, int delay, double turnSeconds, ITurnBattle battle, Action<Message> send)
    {
        if (delay < 1) throw new ArgumentOutOfRangeException(nameof(delay));
        Seat = seat;
        Delay = delay;
        TurnSeconds = turnSeconds;
        _battle = battle;
        _send = send;
    }

    public int Seat { get; }
    public int Delay { get; }
    public double TurnSeconds { get; }

    /// <summary>The next turn to run (= turns run).</summary>
    public long NextTurn { get; private set; }

    /// <summary>Bundles received and not yet run.</summary>
    public int Queued => _bundles.Count;

    /// <summary>Bundles dropped (out of turn, or too many ahead), and why the last one was.</summary>
    public int Dropped { get; private set; }

    public string? LastDropped { get; private set; }

    /// <summary>True while the host has the battle paused.</summary>
    public bool Paused { get; set; }

    /// <summary>The time since which the machine waits for the next bundle (null: it is not waiting).</summary>
    public double? WaitingSince { get; private set; }

    /// <summary>Bundles held at most (a machine that came back holds every turn played so far).</summary>
    public int MaxQueued { get; set; } = HostRelay.MaxTurnsAhead;

    /// <summary>The first turn this machine sends orders for (a machine that came back sends none for the turns it replays).</summary>
    public long SendFrom { get; set; }

    /// <summary>True once the battle has ended here (and the final digest was sent).</summary>
    public bool Over { get; private set; }

    /// <summary>Sends the empty order lists of the first <see cref="Delay"/> turns, which nobody could have given orders for.</summary>
    public void Begin()
    {
        for (var t = 0; t < Delay; t++) _send(new TurnOrders(t, []));
    }

    /// <summary>Takes the host's bundle for a coming turn; null, or why it was dropped.</summary>
    public string? Receive(Bundle bundle)
    {
        var expected = NextTurn + _bundles.Count;
        string? why = null;
        if (bundle.Turn != expected) why = $"a bundle for turn {bundle.Turn} where turn {expected} was next";
        else if (_bundles.Count >= MaxQueued) why = $"more than {MaxQueued} bundles ahead";
        if (why is not null)
        {
            Dropped++;
            LastDropped = why;
            return why;
        }
        _bundles.Enqueue(bundle);
        return null;
    }

    /// <summary>
    /// An order of this machine's seat, sent with the next turn's list: null, or why it is refused here (another
    /// faction's order, too many waiting).
    /// </summary>
    public string? Give(Order order)
    {
        if (order.Faction != Seat) return $"an order of faction {order.Faction} from seat {Seat}";
        if (_orders.Count >= MaxWaitingOrders) return $"{MaxWaitingOrders} orders already wait to be sent";
        _orders.Enqueue(order);
        return null;
    }

    /// <summary>
    /// Runs the turns that are due at <paramref name="now"/> (seconds of a steady clock) and that have their bundles;
    /// called often. The turns run.
    /// </summary>
    public int Tick(double now)
    {
        if (Over) return 0;
        var elapsed = _last is { } last ? Math.Max(0, now - last) : 0;
        _last = now;
        if (Paused)
        {
            WaitingSince = null;
            return 0;
        }
        _due = Math.Min(_due + elapsed, TurnSeconds * MaxCatchUp);
        var ran = 0;
        // Turns due by the clock, a few more to catch up after a wait, and many more when far behind.
        while (!Over && (ran < MaxCatchUp ? _due >= TurnSeconds - 1e-9 || _bundles.Count > Delay : ran < MaxReplayPerTick && _bundles.Count > 2 * MaxCatchUp))
        {
            if (_bundles.Count == 0)
            {
                WaitingSince ??= now;
                break;
            }
            WaitingSince = null;
            RunOne(_bundles.Dequeue());
            _due = Math.Max(0, _due - TurnSeconds);
            ran++;
        }
        return ran;
    }

    void RunOne(Bundle bundle)
    {
        _battle.Run(bundle);
        NextTurn++;
        var turn = bundle.Turn;
        if (_battle.IsOver)
        {
            Over = true;
            _send(new DigestReport(turn, (int)_battle.GameSeconds, _battle.Digest(), Final: true));
            return;
        }
        if (turn + Delay >= SendFrom)
        {
            var n = Math.Min(_orders.Count, MessageCodec.MaxOrdersPerTurn);
            var orders = new List<Order>(n);
            for (var i = 0; i < n; i++) orders.Add(_orders.Dequeue());
            _send(new TurnOrders(turn + Delay, orders));
        }
        else _orders.Clear(); // given while replaying turns long played: they would come too late
        var second = (int)_battle.GameSeconds;
        // A machine replaying turns long played says nothing of them: the others' digests of them are gone.
        if (second > _lastSecond)
        {
            _lastSecond = second;
            if (turn + Delay >= SendFrom) _send(new DigestReport(turn, second, _battle.Digest(), Final: false));
        }
    }
}
