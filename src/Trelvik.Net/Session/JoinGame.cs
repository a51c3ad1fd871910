using System.Globalization;
using LiteNetLib;
using LiteNetLib.Utils;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>
/// A joining machine of a network game: it calls the host (opening no port of its own to listen on), says hello,
/// takes the seat it is given, and plays the battle turn by turn from the host's bundles, its own seat's orders sent
/// to the host. What the host sends is checked like anything from the network.
/// </summary>
public sealed class JoinGame : IDisposable
{
    readonly NetOptions _o;
    readonly TextWriter _notices;
    readonly Link _link;
    NetPeer? _host;
    Welcome? _welcome;
    Start? _start;
    string? _refused;
    bool _hostGone;
    int? _outOfStep;
    TurnRunner? _runner;
    NetworkBattle? _battle;
    readonly Dictionary<long, double> _orderTimes = new();
    double _delaySum;
    int _delaySamples;
    string[] _names = [];
    long? _rejoinFrom;
    // Bundles that came before the battle was made here (a machine that came back is sent them all at once).
    readonly List<Bundle> _early = new();
    double _lastWaitNotice;

    public JoinGame(NetOptions options, TextWriter notices)
    {
        _o = options;
        _notices = notices;
        _link = new Link(options);
        _link.Received += OnReceive;
        _link.Gone += OnDisconnected;
    }

    /// <summary>The seat the host gave (0 before the welcome).</summary>
    public int Seat => _welcome?.Seat ?? 0;

    public NetworkBattle? Battle => _battle;

    /// <summary>The mean real time from a bot's order to the turn it takes effect at, in milliseconds (NaN: none measured).</summary>
    public double OrderDelayMs => _delaySamples > 0 ? 1000 * _delaySum / _delaySamples : double.NaN;

    /// <summary>Plays the whole game headless; the outcome.</summary>
    public NetOutcome Run(CancellationToken stop = default)
    {
        _link.Manager.Start();
        var hello = MessageCodec.ToBytes(new Hello(MessageCodec.FormatVersion, _o.GameVersion, _o.Name));
        var w = new NetDataWriter();
        w.Put(hello);
        _host = _link.Manager.Connect(_o.HostAddress, _o.Port, w);
        var where = $"{PlayerName.Escape(_o.HostAddress)}:{_o.Port}";
        if (_host is null) return Close(new NetOutcome($"network: {where} cannot be called", 1, 0, 0));

        var giveUp = _link.Now + 10;
        while (!stop.IsCancellationRequested && _welcome is null && _refused is null && !_hostGone && _link.Now < giveUp) Poll();
        if (_refused is not null) return Close(new NetOutcome($"network: the host refused: {PlayerName.Escape(_refused, 240)}", 1, 0, 0));
        if (_welcome is null) return Close(new NetOutcome($"network: no game answered at {where}", 1, 0, 0));
        _notices.WriteLine($"network: seated at seat {_welcome.Seat} of {_welcome.Seats}");
        Link.Send(_host, new Ready(true));

        while (!stop.IsCancellationRequested && _start is null && !_hostGone) Poll();
        if (_start is null) return Close(new NetOutcome("network game ended: the host left before the battle", 1, 0, 0));

        _names = _start.Names.ToArray();
        var seat = _welcome.Seat;
        _battle = new NetworkBattle(_start, seat);
        if (_o.Record) _battle.Record();
        _battle.TookOver += (s, turn) => _notices.WriteLine($"network: a computer plays seat {s} from turn {turn}");
        _runner = new TurnRunner(seat, _start.Delay, _start.FramesPerTurn / 60.0, _battle, m => Link.Send(_host, m));
        _battle.Battle.LocalOrders = _runner.Give;
        _battle.GaveBack += (s, turn) => _notices.WriteLine($"network: seat {s} is its person's again from turn {turn}");
        var bot = new SeatBot(seat, _o.BotRank, order =>
        {
            var why = _runner.Give(order);
            // Orders given while replaying turns long played are never sent, so they are not timed.
            if (why is null && _runner.NextTurn + _start.Delay >= _runner.SendFrom) _orderTimes.TryAdd(_runner.NextTurn + _start.Delay, _link.Now);
            return why;
        });
        _battle.TurnPlayed += turn =>
        {
            if (_orderTimes.Remove(turn, out var given))
            {
                _delaySum += _link.Now - given;
                _delaySamples++;
            }
            bot.Act(_battle.Battle);
        };
        var caughtUp = _rejoinFrom is null;
        var catchUpStart = _link.Now;
        if (_rejoinFrom is { } from)
        {
            // Back at its seat: it plays every turn so far from the host's bundles and gives orders from then on.
            _runner.SendFrom = from + _start.Delay;
            _runner.MaxQueued = HostGame.MaxHistory + HostRelay.MaxTurnsAhead;
            foreach (var b in _early) _runner.Receive(b);
            _early.Clear();
        }
        else _runner.Begin();
        while (!stop.IsCancellationRequested && !_runner.Over && _outOfStep is null && !_hostGone)
        {
            Poll();
            _runner.Tick(_link.Now);
            if (!caughtUp && _runner.NextTurn >= _rejoinFrom && _runner.Queued <= _start.Delay)
            {
                caughtUp = true;
                _notices.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"network: caught up {_runner.NextTurn} turns ({_battle.GameSeconds:F0} game seconds) in {_link.Now - catchUpStart:F2} s"));
            }
            // The host names whom it waits for; without word from it for a while, it is the host that is waited for.
            if (_runner.WaitingSince is { } since && _link.Now - since > 3 && _link.Now - _lastWaitNotice > 3)
            {
                _lastWaitNotice = _link.Now;
                _notices.WriteLine($"network: waiting for {PlayerName.Escape(_names[0])} (the host)");
            }
        }
        // The last digest must reach the host before this machine hangs up.
        var flush = _link.Now + 0.5;
        while (_runner.Over && _link.Now < flush && !_hostGone) Poll();
        WriteStats();
        var digest = _battle.Digest();
        if (_outOfStep is { } at) return Close(new NetOutcome($"network out of step at game_seconds={at}", 1, _battle.Turns, digest));
        if (!_runner.Over) return Close(new NetOutcome("network game ended: the host left", 1, _battle.Turns, digest));
        return Close(new NetOutcome($"network game over seat={seat} turns={_battle.Turns} digest={digest:x16}", 0, _battle.Turns, digest));
    }

    void Poll()
    {
        _link.Poll();
        Thread.Sleep(1);
    }

    void OnReceive(NetPeer peer, Message m)
    {
        if (peer != _host)
        {
            _link.Drop("a message from a peer other than the host");
            return;
        }
        switch (m)
        {
            case Welcome w when _welcome is null:
                _welcome = w;
                return;
            case Lobby when _start is null:
                return;
            case Ping p when _start is null:
                Link.Send(peer, new Pong(p.Stamp));
                return;
            case Start s when _welcome is not null && _start is null && s.Names.Count == _welcome.Seats && s.Names[_welcome.Seat - 1].Length > 0:
                _start = s;
                return;
            case Rejoin j when _welcome is not null && _start is null:
                _rejoinFrom = j.FromTurn;
                return;
            case Bundle b when _runner is not null:
                if (_runner.Receive(b) is { } why) _link.Drop(why);
                return;
            case Bundle b when _start is not null && _early.Count < HostRelay.MaxTurnsAhead:
                _early.Add(b);
                return;
            case BundleRun run when _start is not null && _rejoinFrom is not null && _early.Count + run.Bundles.Count <= HostGame.MaxHistory:
                if (_runner is not null)
                {
                    foreach (var b in run.Bundles)
                        if (_runner.Receive(b) is { } refused) _link.Drop(refused);
                }
                else _early.AddRange(run.Bundles);
                return;
            case SeatBack back:
                _notices.WriteLine($"network: {PlayerName.Escape(NameOf(back.Seat))} came back to seat {back.Seat} at turn {back.Turn}");
                return;
            case PauseState p when _runner is not null:
                _runner.Paused = p.Paused;
                _notices.WriteLine($"network: {PlayerName.Escape(NameOf(p.BySeat))} {(p.Paused ? "paused" : "resumed")} the battle");
                return;
            case Waiting wt:
                _lastWaitNotice = _link.Now;
                _notices.WriteLine($"network: waiting for {PlayerName.Escape(NameOf(wt.Seat))}");
                return;
            case SeatLeft l:
                _notices.WriteLine($"network: {PlayerName.Escape(NameOf(l.Seat))} left; a computer takes seat {l.Seat} at turn {l.Turn}");
                return;
            case OutOfStep o:
                _outOfStep = o.GameSecond;
                return;
            default:
                _link.Drop($"a {m.Kind} message out of turn");
                return;
        }
    }

    string NameOf(int seat) => seat >= 1 && seat <= _names.Length && _names[seat - 1].Length > 0 ? _names[seat - 1] : $"seat {seat}";

    void OnDisconnected(NetPeer peer, DisconnectReason reason, Refused? refused)
    {
        if (peer != _host) return;
        if (refused is not null) _refused = refused.Reason;
        _hostGone = true;
    }

    void WriteStats()
    {
        var s = _link.Manager.Statistics;
        _notices.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"network stats: seat={Seat} game_seconds={_battle?.GameSeconds ?? 0:F1} turns={_battle?.Turns ?? 0} bytes_sent={s.BytesSent} bytes_received={s.BytesReceived} " +
            $"seconds={_link.Now:F1} order_delay_ms={OrderDelayMs:F0} rtt_ms={_host?.RoundTripTime ?? 0} refused_orders={_battle?.Refused ?? 0} dropped={_link.Dropped + (_runner?.Dropped ?? 0)}"));
    }

    NetOutcome Close(NetOutcome outcome)
    {
        if (_host is { ConnectionState: ConnectionState.Connected } h && !_hostGone) Link.Send(h, new Leave());
        _link.Poll();
        _link.Manager.DisconnectAll();
        return outcome;
    }

    public void Dispose() => _link.Dispose();
}
