using System.Globalization;
using LiteNetLib;
using LiteNetLib.Utils;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>Where a joining machine is in its game.</summary>
public enum JoinPhase
{
    /// <summary>Calling the host, waiting for its welcome.</summary>
    Calling,
    /// <summary>Seated in the host's lobby.</summary>
    Lobby,
    /// <summary>The battle is on.</summary>
    Playing,
    /// <summary>The game is over here (see <see cref="JoinGame.Outcome"/>).</summary>
    Over,
}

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

    /// <summary>Where this machine is in the game.</summary>
    public JoinPhase Phase { get; private set; }

    /// <summary>Why the game ended here or never began (the one closing line), once it has.</summary>
    public NetOutcome? Outcome { get; private set; }

    /// <summary>The host's refusal, as it gave it (to be escaped when shown), when it turned this machine away.</summary>
    public string? Refusal => _refused;

    /// <summary>Who sits where in the lobby, as the host last said (empty before).</summary>
    public IReadOnlyList<SeatInfo> LobbySeats { get; private set; } = [];

    /// <summary>The host's welcome: the seat, the number of seats and the battle's start (null before).</summary>
    public Welcome? Welcome => _welcome;

    /// <summary>The names of the seats once the battle started (an empty name: a computer).</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The seat that paused the battle while it is paused (0: not paused).</summary>
    public int PausedBy { get; private set; }

    /// <summary>Says ready as soon as seated (a headless machine); a window waits for its person's toggle.</summary>
    public bool ReadyAtOnce { get; init; } = true;

    /// <summary>
    /// Makes the battle of this machine from the start (the window's, with its own services); by default a battle
    /// of its own headless session.
    /// </summary>
    public Func<Start, int, NetworkBattle> MakeBattle { get; init; } = static (start, seat) => new NetworkBattle(start, seat);

    /// <summary>Told of each battle as it is made, before its first turn (the headless bot takes its seat here).</summary>
    public event Action<NetworkBattle, TurnRunner>? BattleMade;

    /// <summary>Told of what happens that a person should see: who came and went, waits, pauses, the end.</summary>
    public event Action<NetNotice>? Noticed;

    /// <summary>The real time an order waits for the turn it takes effect at (the start's delay in turns), in milliseconds; 0 before the start.</summary>
    public double DelayMs => _start is { } s ? 1000.0 * s.Delay * s.FramesPerTurn / 60 : 0;

    public TurnRunner? Runner => _runner;

    double _giveUp;
    bool _caughtUp;

    /// <summary>True while a machine that came back plays the turns it missed (its share played so far: <see cref="CaughtUpShare"/>).</summary>
    public bool CatchingUp => Phase == JoinPhase.Playing && !_caughtUp;

    /// <summary>Of the turns a machine that came back has to play, the share played.</summary>
    public double CaughtUpShare => _runner is { } r && r.NextTurn + r.Queued > 0 ? (double)r.NextTurn / (r.NextTurn + r.Queued) : 1;
    double _catchUpStart;
    string _where = "";

    /// <summary>Plays the whole game headless; the outcome.</summary>
    public NetOutcome Run(CancellationToken stop = default)
    {
        BattleMade += (battle, runner) =>
        {
            var seat = battle.LocalSeat;
            var bot = new SeatBot(seat, _o.BotRank, order =>
            {
                var why = runner.Give(order);
                // Orders given while replaying turns long played are never sent, so they are not timed.
                if (why is null && runner.NextTurn + _start!.Delay >= runner.SendFrom) _orderTimes.TryAdd(runner.NextTurn + _start.Delay, _link.Now);
                return why;
            });
            battle.TurnPlayed += turn =>
            {
                if (_orderTimes.Remove(turn, out var given))
                {
                    _delaySum += _link.Now - given;
                    _delaySamples++;
                }
                bot.Act(battle.Battle);
            };
        };
        Call();
        while (Outcome is null)
        {
            if (stop.IsCancellationRequested) return Leave();
            Step();
            Thread.Sleep(1);
        }
        return Outcome;
    }

    /// <summary>Calls the host with this machine's hello; <see cref="Step"/> goes on from there.</summary>
    public void Call()
    {
        _link.Manager.Start();
        var hello = MessageCodec.ToBytes(new Hello(MessageCodec.FormatVersion, _o.GameVersion, _o.Name));
        var w = new NetDataWriter();
        w.Put(hello);
        _where = $"{PlayerName.Escape(_o.HostAddress)}:{_o.Port}";
        _host = _link.Manager.Connect(_o.HostAddress, _o.Port, w);
        _giveUp = _link.Now + 10;
        Phase = JoinPhase.Calling;
        if (_host is null) End(new NetOutcome($"network: {_where} cannot be called", 1, 0, 0));
    }

    /// <summary>Says whether this machine's person is ready for the battle (in the lobby).</summary>
    public void SetReady(bool ready)
    {
        if (Phase == JoinPhase.Lobby && _host is { } h) Link.Send(h, new Ready(ready));
    }

    /// <summary>Asks the host to pause the battle for everyone, or to let it go on.</summary>
    public void RequestPause(bool pause)
    {
        if (Phase == JoinPhase.Playing && _host is { } h) Link.Send(h, new PauseRequest(pause));
    }

    /// <summary>Leaves the game on purpose (the host is told); the outcome.</summary>
    public NetOutcome Leave()
    {
        if (Outcome is null) End(new NetOutcome("network: left the game", 1, _battle?.Turns ?? 0, _battle?.Digest() ?? 0));
        return Outcome!;
    }

    /// <summary>One pass: the network's events, then what the phase calls for (the battle's turns that are due).</summary>
    public void Step()
    {
        if (Outcome is not null) return;
        _link.Poll();
        switch (Phase)
        {
            case JoinPhase.Calling:
                if (_refused is not null) End(new NetOutcome($"network: the host refused: {PlayerName.Escape(_refused, 240)}", 1, 0, 0));
                else if (_welcome is not null)
                {
                    _notices.WriteLine($"network: seated at seat {_welcome.Seat} of {_welcome.Seats}");
                    Phase = JoinPhase.Lobby;
                    if (ReadyAtOnce) Link.Send(_host!, new Ready(true));
                }
                else if (_hostGone || _link.Now >= _giveUp) End(new NetOutcome($"network: no game answered at {_where}", 1, 0, 0));
                return;
            case JoinPhase.Lobby:
                if (_start is not null) BeginBattle();
                else if (_hostGone) End(new NetOutcome(_refused is { } why ? $"network: the host refused: {PlayerName.Escape(why, 240)}" : "network game ended: the host left before the battle", 1, 0, 0));
                return;
            case JoinPhase.Playing:
                PlayStep();
                return;
        }
    }

    void BeginBattle()
    {
        _names = _start!.Names.ToArray();
        var seat = _welcome!.Seat;
        _battle = MakeBattle(_start, seat);
        if (_o.Record) _battle.Record();
        _battle.TookOver += (s, turn) => _notices.WriteLine($"network: a computer plays seat {s} from turn {turn}");
        _runner = new TurnRunner(seat, _start.Delay, _start.FramesPerTurn / 60.0, _battle, m => Link.Send(_host!, m));
        _battle.Battle.LocalOrders = _runner.Give;
        _battle.GaveBack += (s, turn) => _notices.WriteLine($"network: seat {s} is its person's again from turn {turn}");
        BattleMade?.Invoke(_battle, _runner);
        _caughtUp = _rejoinFrom is null;
        _catchUpStart = _link.Now;
        if (_rejoinFrom is { } from)
        {
            // Back at its seat: it plays every turn so far from the host's bundles and gives orders from then on.
            _runner.SendFrom = from + _start.Delay;
            _runner.MaxQueued = HostGame.MaxHistory + HostRelay.MaxTurnsAhead;
            foreach (var b in _early) _runner.Receive(b);
            _early.Clear();
        }
        else _runner.Begin();
        Phase = JoinPhase.Playing;
    }

    void PlayStep()
    {
        var runner = _runner!;
        var battle = _battle!;
        if (!runner.Over && _outOfStep is null && !_hostGone)
        {
            runner.Tick(_link.Now);
            if (!_caughtUp && runner.NextTurn >= _rejoinFrom && runner.Queued <= _start!.Delay)
            {
                _caughtUp = true;
                _notices.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"network: caught up {runner.NextTurn} turns ({battle.GameSeconds:F0} game seconds) in {_link.Now - _catchUpStart:F2} s"));
            }
            // The host names whom it waits for; without word from it for a while, it is the host that is waited for.
            if (runner.WaitingSince is { } since && _link.Now - since > 3 && _link.Now - _lastWaitNotice > 3)
            {
                _lastWaitNotice = _link.Now;
                _notices.WriteLine($"network: waiting for {PlayerName.Escape(_names[0])} (the host)");
                Noticed?.Invoke(new NetNotice(NoticeKind.Waiting, 1, _names[0]));
            }
            return;
        }
        if (runner.Over && !_hostGone && _outOfStep is null)
        {
            // The last digest must reach the host before this machine hangs up.
            _flushUntil ??= _link.Now + 0.5;
            if (_link.Now < _flushUntil) return;
        }
        WriteStats();
        var digest = battle.Digest();
        if (_outOfStep is { } at) End(new NetOutcome($"network out of step at game_seconds={at}", 1, battle.Turns, digest));
        else if (!runner.Over) End(new NetOutcome("network game ended: the host left", 1, battle.Turns, digest));
        else End(new NetOutcome($"network game over seat={Seat} turns={battle.Turns} digest={digest:x16}", 0, battle.Turns, digest));
    }

    double? _flushUntil;

    /// <summary>
    /// A window keeps the game open after the battle (its game-over panel shows): the link stays until the person
    /// leaves, and the digests keep flowing to the host. Headless, the game ends with the battle.
    /// </summary>
    public bool StayAfterBattle { get; init; }

    void End(NetOutcome outcome)
    {
        if (StayAfterBattle && Phase == JoinPhase.Playing && _runner is { Over: true } && outcome.ExitCode == 0 && !_leaving)
        {
            // The line is kept for the person, the link stays up until they leave.
            Outcome = outcome;
            Phase = JoinPhase.Over;
            return;
        }
        Outcome = Close(outcome);
        Phase = JoinPhase.Over;
    }

    bool _leaving;

    /// <summary>Closes the link for good (the person left the game's last screen).</summary>
    public void Hang()
    {
        _leaving = true;
        if (_link.Manager.IsRunning) Close(Outcome ?? new NetOutcome("network: left the game", 1, 0, 0));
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
            case Lobby l when _start is null:
                LobbySeats = l.Seats;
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
            // Before the battle is made here the bundles wait; a machine that came back holds every turn so far first.
            case Bundle b when _start is not null && _early.Count < (_rejoinFrom is null ? HostRelay.MaxTurnsAhead : HostGame.MaxHistory + HostRelay.MaxTurnsAhead):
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
                Noticed?.Invoke(new NetNotice(NoticeKind.Back, back.Seat, NameOf(back.Seat), back.Turn));
                return;
            case PauseState p when _runner is not null:
                _runner.Paused = p.Paused;
                PausedBy = p.Paused ? p.BySeat : 0;
                _notices.WriteLine($"network: {PlayerName.Escape(NameOf(p.BySeat))} {(p.Paused ? "paused" : "resumed")} the battle");
                Noticed?.Invoke(new NetNotice(p.Paused ? NoticeKind.Paused : NoticeKind.Resumed, p.BySeat, NameOf(p.BySeat)));
                return;
            case Waiting wt:
                _lastWaitNotice = _link.Now;
                _notices.WriteLine($"network: waiting for {PlayerName.Escape(NameOf(wt.Seat))}");
                Noticed?.Invoke(new NetNotice(NoticeKind.Waiting, wt.Seat, NameOf(wt.Seat)));
                return;
            case SeatLeft l:
                _notices.WriteLine($"network: {PlayerName.Escape(NameOf(l.Seat))} left; a computer takes seat {l.Seat} at turn {l.Turn}");
                Noticed?.Invoke(new NetNotice(NoticeKind.Left, l.Seat, NameOf(l.Seat), l.Turn));
                return;
            case OutOfStep o:
                _outOfStep = o.GameSecond;
                Noticed?.Invoke(new NetNotice(NoticeKind.OutOfStep, 0, "", Second: o.GameSecond));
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
        if (Phase == JoinPhase.Playing && refused is null && _runner is { Over: false } && _outOfStep is null) Noticed?.Invoke(new NetNotice(NoticeKind.HostLeft, 1, NameOf(1)));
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
        if (!_link.Manager.IsRunning) return outcome;
        if (_host is { ConnectionState: ConnectionState.Connected } h && !_hostGone) Link.Send(h, new Leave());
        _link.Poll();
        _link.Manager.DisconnectAll();
        return outcome;
    }

    public void Dispose() => _link.Dispose();
}
