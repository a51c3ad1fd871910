using System.Globalization;
using System.Net;
using LiteNetLib;
using Trelvik.Game;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>What a machine's network game came to.</summary>
/// <param name="Line">The one closing line (network game over …, network out of step …, or why the game ended).</param>
/// <param name="ExitCode">0 for a battle played to its end in step, 1 otherwise.</param>
public sealed record NetOutcome(string Line, int ExitCode, long Turns, ulong Digest);

/// <summary>
/// The hosting machine of a network game: it opens its port (the only machine that does), seats the joiners in a
/// lobby, starts the battle, relays every person's orders as one bundle per turn (<see cref="HostRelay"/>), plays
/// seat 1 itself, compares the machines' digests (<see cref="DigestBook"/>), hands a lost joiner's seat to a
/// computer at the same turn on every machine, and relays pause requests. When the host leaves, the game ends for
/// everybody: the joiners are told the host left.
/// </summary>
public sealed class HostGame : IDisposable
{
    readonly NetOptions _o;
    readonly TextWriter _notices;
    readonly Link _link;
    readonly NetPeer?[] _peers;
    readonly string[] _names;
    readonly bool[] _ready;
    readonly double[] _roundTrip; // the shortest round trip a lobby ping took, in seconds (0: none yet)
    readonly int[] _pongs;
    double _lastPing;

    /// <summary>Lobby pings each joiner answers before a headless host starts the battle.</summary>
    public const int PingsBeforeStart = 3;
    readonly DigestBook _digests = new();
    readonly Dictionary<int, ulong> _finals = new();
    // Every bundle so far, for a joiner that comes back, and who left when (their seat may be taken back for a minute).
    readonly List<Bundle> _history = new();
    readonly Dictionary<int, double> _leftAt = new();
    Start? _start;

    /// <summary>A connected joiner whose orders the battle has waited for this long is handed to a computer as if it were lost.</summary>
    public const double SilentSeconds = 10;

    /// <summary>Seconds after leaving within which a person may take their seat back.</summary>
    public const double RejoinSeconds = 60;

    /// <summary>Bundles kept for joiners that come back: six hours of turns; a longer battle takes nobody back.</summary>
    public const int MaxHistory = 6 * 3600 * 20;
    HostRelay? _relay;
    TurnRunner? _runner;
    NetworkBattle? _battle;
    bool _started;
    int? _outOfStep;
    double _lastWaitingNotice;

    public HostGame(NetOptions options, TextWriter notices)
    {
        if (options.Seats is < 2 or > MessageCodec.MaxSeats) throw new ArgumentOutOfRangeException(nameof(options), "2 to 6 seats");
        _o = options;
        _notices = notices;
        _peers = new NetPeer?[options.Seats + 1];
        _names = Enumerable.Repeat("", options.Seats + 1).ToArray();
        _ready = new bool[options.Seats + 1];
        _roundTrip = new double[options.Seats + 1];
        _pongs = new int[options.Seats + 1];
        _names[1] = options.Name;
        _ready[1] = true;
        _link = new Link(options, Answer);
        _link.Listener.ConnectionRequestEvent += OnRequest;
        _link.Received += OnReceive;
        _link.Gone += OnDisconnected;
    }

    /// <summary>What a machine looking for games on the local network is told of this one.</summary>
    HostAnswer Answer() => new(_o.GameVersion, _o.Name, _o.Seats, _started ? 0 : FreeSeats, _started);

    /// <summary>Seats no person has taken yet.</summary>
    public int FreeSeats
    {
        get
        {
            var free = 0;
            for (var s = 2; s <= _o.Seats; s++)
                if (_names[s].Length == 0) free++;
            return free;
        }
    }

    /// <summary>The battle's start as this host lays it out (seed, counts, the computers' rank).</summary>
    public BattleSettings Settings => _o.Battle;

    /// <summary>True once the battle has started.</summary>
    public bool Started => _started;

    /// <summary>
    /// Makes the battle of this machine from the start (the window's, with its own services); by default a battle
    /// of its own headless session.
    /// </summary>
    public Func<Start, int, NetworkBattle> MakeBattle { get; init; } = static (start, seat) => new NetworkBattle(start, seat);

    /// <summary>The game speed the host's person chose (the window's speed button); null: the battle's own.</summary>
    public int? Speed { get; set; }

    /// <summary>Told of what happens that a person should see: who came and went, waits, pauses, the end.</summary>
    public event Action<NetNotice>? Noticed;

    /// <summary>The seat that paused the battle while it is paused by someone (0: not paused).</summary>
    public int PausedBy { get; private set; }

    /// <summary>The host's own person pauses the battle for everyone, or lets it go on.</summary>
    public void RequestPause(bool pause)
    {
        if (_runner is null || _runner.Over || _runner.Paused == pause) return;
        Pause(pause, 1);
    }

    void Pause(bool pause, int seat)
    {
        _runner!.Paused = pause;
        PausedBy = pause ? seat : 0;
        Broadcast(new PauseState(pause, seat));
        _notices.WriteLine($"network: {PlayerName.Escape(_names[seat])} {(pause ? "paused" : "resumed")} the battle");
        Noticed?.Invoke(new NetNotice(pause ? NoticeKind.Paused : NoticeKind.Resumed, seat, _names[seat]));
    }

    /// <summary>The real time an order waits for the turn it takes effect at (the start's delay in turns), in milliseconds; 0 before the start.</summary>
    public double DelayMs => _start is { } s ? 1000.0 * s.Delay * s.FramesPerTurn / 60 : 0;

    /// <summary>The port the host listens on (the one asked for, or the one the system gave for 0).</summary>
    public int Port => _link.Manager.LocalPort;

    /// <summary>The battle once it has started.</summary>
    public NetworkBattle? Battle => _battle;

    /// <summary>True while the battle is paused (anyone may ask; the host pauses everyone).</summary>
    public bool Paused => _runner?.Paused ?? false;

    /// <summary>Messages from peers that were dropped (unreadable, out of turn, not the seat's).</summary>
    public int Dropped => _link.Dropped + (_relay?.Dropped ?? 0);

    /// <summary>Opens the host's port; false (with the reason written) when it cannot be had.</summary>
    public bool Open()
    {
        if (_link.Manager.Start(IPAddress.Any, IPAddress.IPv6Any, _o.Port)) return true;
        _notices.WriteLine($"network: port {_o.Port} cannot be opened (is another game using it?)");
        return false;
    }

    /// <summary>Seats taken by people, from seat 1.</summary>
    public IReadOnlyList<SeatInfo> Seats => Enumerable.Range(1, _o.Seats).Select(s => new SeatInfo(_names[s], _ready[s])).ToList();

    /// <summary>The host's person leaves the game (the window's Leave or main menu): every joiner is told the host left.</summary>
    public void Quit()
    {
        if (_link.Manager.IsRunning) Close();
    }

    /// <summary>Who is out of step, once the battles went apart (null: in step).</summary>
    public int? OutOfStepAt => _outOfStep;

    /// <summary>The turn runner of the battle once it has started (the window steps the host through <see cref="Step"/>).</summary>
    public TurnRunner? Runner => _runner;

    /// <summary>Plays the whole game headless: the lobby, then the battle with seat 1 played by a bot; the outcome.</summary>
    public NetOutcome Run(CancellationToken stop = default)
    {
        if (!_link.Manager.IsRunning && !Open()) return new NetOutcome($"network: port {_o.Port} cannot be opened", 1, 0, 0);
        var lobbyEnd = _link.Now + _o.LobbySeconds;
        while (!stop.IsCancellationRequested && _link.Now < lobbyEnd && !AllReady())
        {
            LobbyStep();
            Thread.Sleep(2);
        }
        StartBattle();
        var bot = new SeatBot(1, _o.BotRank, o => _runner!.Give(o));
        _battle!.TurnPlayed += _ => bot.Act(_battle.Battle);
        return Play(stop);
    }

    /// <summary>
    /// True when every person seated in the lobby is ready and has answered the lobby's pings: the window's host may
    /// start, computers taking the seats still empty.
    /// </summary>
    public bool PeopleReady()
    {
        for (var s = 2; s <= _o.Seats; s++)
            if (_names[s].Length > 0 && (!_ready[s] || _pongs[s] < PingsBeforeStart)) return false;
        return true;
    }

    /// <summary>True when every seat has a person, ready and answering the lobby's pings: a headless host starts at once.</summary>
    public bool AllReady()
    {
        for (var s = 1; s <= _o.Seats; s++)
            if (_names[s].Length == 0 || !_ready[s] || (s >= 2 && _pongs[s] < PingsBeforeStart)) return false;
        return true;
    }

    /// <summary>One pass of the lobby: the network's events, and a ping to every joiner five times a second.</summary>
    public void LobbyStep()
    {
        _link.Poll();
        if (_link.Now - _lastPing < 0.2) return;
        _lastPing = _link.Now;
        Broadcast(new Ping((long)(_link.Now * 1000) & uint.MaxValue));
    }

    /// <summary>Ends the lobby: computers take the empty seats, the turn delay is chosen from the round trips, and every machine is told the start.</summary>
    public void StartBattle()
    {
        _started = true;
        var turnMs = 1000.0 * _o.FramesPerTurn / 60;
        var rtt = 0.0;
        var people = 0;
        for (var s = 1; s <= _o.Seats; s++)
        {
            if (s >= 2 && (_peers[s] is null || !_ready[s]))
            {
                if (_peers[s] is { } unready) _link.Manager.DisconnectPeer(unready, MessageCodec.ToBytes(new Refused("the battle started without you (you were not ready)")));
                _peers[s] = null;
                _names[s] = "";
            }
            if (_names[s].Length > 0) people |= 1 << s;
            if (_peers[s] is { } p) rtt = Math.Max(rtt, Math.Max(p.RoundTripTime, 1000 * _roundTrip[s]));
        }
        // An order waits out the slowest round trip and one turn more, at least two turns.
        var delay = Math.Clamp((int)Math.Ceiling(rtt / turnMs) + 1, 2, 60);
        var start = new Start(_o.Battle, delay, _o.FramesPerTurn, _names[1..]);
        _start = start;
        Broadcast(start);
        _relay = new HostRelay(_o.Seats, people);
        _battle = MakeBattle(start, 1);
        if (_o.Record) _battle.Record();
        _battle.TookOver += (seat, turn) => _notices.WriteLine($"network: a computer plays seat {seat} from turn {turn}");
        _battle.GaveBack += (seat, turn) => Noticed?.Invoke(new NetNotice(NoticeKind.Back, seat, _names[seat], turn));
        _runner = new TurnRunner(1, delay, _o.FramesPerTurn / 60.0, _battle, Own);
        _battle.Battle.LocalOrders = _runner.Give;
        _notices.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"network: the battle starts with {Bits(people)} people in {_o.Seats} seats, orders take effect {delay} turns ({delay * turnMs:F0} ms) later"));
        _runner.Begin();
    }

    static int Bits(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    NetOutcome Play(CancellationToken stop)
    {
        var runner = _runner!;
        var battle = _battle!;
        while (!stop.IsCancellationRequested && !runner.Over && _outOfStep is null)
        {
            Step();
            Thread.Sleep(1);
        }
        if (_outOfStep is null && runner.Over)
        {
            // The joiners finish the last turns from the bundles already sent; their last digests are compared.
            var until = _link.Now + 10;
            while (_link.Now < until && _outOfStep is null && !AllFinalsIn())
            {
                _link.Poll();
                Thread.Sleep(2);
            }
        }
        var digest = battle.Digest();
        NetOutcome outcome;
        if (_outOfStep is { } at) outcome = new NetOutcome($"network out of step at game_seconds={at}", 1, battle.Turns, digest);
        else if (!runner.Over) outcome = new NetOutcome("network game ended: the host left", 1, battle.Turns, digest);
        else outcome = new NetOutcome($"network game over seat=1 turns={battle.Turns} digest={digest:x16}", 0, battle.Turns, digest);
        WriteStats(battle);
        Close();
        return outcome;
    }

    bool AllFinalsIn()
    {
        for (var s = 2; s <= _o.Seats; s++)
            if (_relay!.People is var p && SeatMask.Has(p, s) && !_finals.ContainsKey(s)) return false;
        return true;
    }

    /// <summary>One pass of the host's loop: the network's events, the turns due, the bundles now complete, the waiting notices.</summary>
    public void Step()
    {
        _link.Poll();
        var now = _link.Now;
        _runner!.Tick(now);
        while (_relay!.TryBundle(Speed ?? (_battle!.World.Time.Speed is var sp && sp >= 1 ? sp : 1)) is { } bundle)
        {
            if (_history.Count < MaxHistory) _history.Add(bundle);
            Broadcast(bundle);
            _runner.Receive(bundle);
        }
        if (_runner.WaitingSince is { } since && now - since >= 1 && now - _lastWaitingNotice >= 1)
        {
            _lastWaitingNotice = now;
            foreach (var seat in _relay.Missing().ToList())
            {
                if (seat == 1) continue;
                if (now - since >= SilentSeconds && _peers[seat] is { } silent)
                {
                    // Connected, but it sends nothing the battle can go on with: the others are not kept waiting.
                    _link.Manager.DisconnectPeer(silent, MessageCodec.ToBytes(new Refused($"no orders came from you for {SilentSeconds:F0} s")));
                    SeatGone(seat, $"sent no orders for {SilentSeconds:F0} s");
                    continue;
                }
                Broadcast(new Waiting(seat, (int)(now - since)));
                _notices.WriteLine($"network: waiting for {PlayerName.Escape(_names[seat])}");
                Noticed?.Invoke(new NetNotice(NoticeKind.Waiting, seat, _names[seat]));
            }
        }
    }

    /// <summary>The host's own messages go straight to its relay and its digest book.</summary>
    void Own(Message m)
    {
        switch (m)
        {
            case TurnOrders t:
                _relay!.Submit(1, t);
                break;
            case DigestReport d:
                NoteDigest(1, d);
                break;
        }
    }

    void NoteDigest(int seat, DigestReport d)
    {
        if (d.Final && seat >= 2) _finals[seat] = d.Value;
        if (_digests.Note(d) && _outOfStep is null)
        {
            _outOfStep = _digests.OutOfStepAt;
            Broadcast(new OutOfStep(_outOfStep ?? d.GameSecond));
            Noticed?.Invoke(new NetNotice(NoticeKind.OutOfStep, seat, _names[seat], Second: _outOfStep ?? d.GameSecond));
            _notices.WriteLine($"network: the battles went apart at game second {_outOfStep} (seat {seat}'s digest differs)");
        }
    }

    void OnRequest(ConnectionRequest request)
    {
        var bytes = request.Data.GetRemainingBytesSpan();
        var hello = bytes.Length <= MessageCodec.MaxMessageBytes ? MessageCodec.TryRead(bytes, out _) as Hello : null;
        string? refusal;
        if (hello is null)
        {
            _link.Drop("a connection without a readable hello");
            request.Reject(MessageCodec.ToBytes(new Refused("this is a Trelvik game: the hello could not be read")));
            return;
        }
        if (_started && Handshake.Refusal(hello, _o.GameVersion, []) is null && Returning(hello.Name) is { } back)
        {
            TakeBack(request.Accept(), back);
            return;
        }
        refusal = Handshake.Refusal(hello, _o.GameVersion, _names.Where(n => n.Length > 0));
        var seat = 0;
        if (refusal is null && _started) refusal = "the battle has already started";
        if (refusal is null)
        {
            for (var s = 2; s <= _o.Seats && seat == 0; s++)
                if (_names[s].Length == 0) seat = s;
            if (seat == 0) refusal = "every seat is taken";
        }
        if (refusal is not null)
        {
            _notices.WriteLine($"network: refused a joiner: {refusal}");
            request.Reject(MessageCodec.ToBytes(new Refused(refusal)));
            return;
        }
        var peer = request.Accept();
        peer.Tag = seat;
        _peers[seat] = peer;
        _names[seat] = hello.Name;
        _ready[seat] = false;
        Link.Send(peer, new Welcome(seat, _o.Seats, _o.Battle));
        _roundTrip[seat] = 0;
        _pongs[seat] = 0;
        _notices.WriteLine($"network: {PlayerName.Escape(hello.Name)} sits at seat {seat}");
        Broadcast(new Lobby(Seats));
        Noticed?.Invoke(new NetNotice(NoticeKind.Seated, seat, hello.Name));
    }

    /// <summary>The seat of a person of this name who left less than a minute ago, while the battle goes on and every turn is kept.</summary>
    int? Returning(string name)
    {
        if (_runner is null || _runner.Over || _history.Count >= MaxHistory) return null;
        foreach (var (seat, at) in _leftAt)
            if (_link.Now - at <= RejoinSeconds && string.Equals(_names[seat], name, StringComparison.OrdinalIgnoreCase)) return seat;
        // Back before its old connection was found lost (a machine restarted at once): the old one is let go now.
        for (var seat = 2; seat <= _o.Seats; seat++)
        {
            if (_peers[seat] is not { } old || !string.Equals(_names[seat], name, StringComparison.OrdinalIgnoreCase)) continue;
            _link.Manager.DisconnectPeer(old);
            SeatGone(seat, "came back on a new connection");
            return _leftAt.ContainsKey(seat) ? seat : null;
        }
        return null;
    }

    /// <summary>
    /// A person comes back to their seat: the computer keeps it until the next bundle, which gives it back; the
    /// machine is sent the start and every bundle so far, plays them as fast as it can, and its orders count from
    /// the delay after that turn on.
    /// </summary>
    void TakeBack(NetPeer peer, int seat)
    {
        _leftAt.Remove(seat);
        var from = _relay!.SeatBack(seat, _start!.Delay);
        peer.Tag = seat;
        _peers[seat] = peer;
        _finals.Remove(seat);
        Link.Send(peer, new Welcome(seat, _o.Seats, _o.Battle));
        Link.Send(peer, new Rejoin(from));
        Link.Send(peer, _start);
        foreach (var run in Runs(_history)) Link.Send(peer, run);
        Broadcast(new SeatBack(seat, from));
        _notices.WriteLine($"network: {PlayerName.Escape(_names[seat])} came back and takes seat {seat} back at turn {from} ({_history.Count} turns to catch up)");
    }

    /// <summary>The bundles in order, as few runs as fit the messages' size.</summary>
    public static IEnumerable<BundleRun> Runs(IEnumerable<Bundle> bundles)
    {
        var run = new List<Bundle>();
        var bytes = 2; // the kind and the count
        foreach (var b in bundles)
        {
            var n = MessageCodec.BodyLength(b);
            if (run.Count == byte.MaxValue || bytes + n > MessageCodec.MaxMessageBytes)
            {
                yield return new BundleRun(run);
                run = new List<Bundle>();
                bytes = 2;
            }
            run.Add(b);
            bytes += n;
        }
        if (run.Count > 0) yield return new BundleRun(run);
    }

    void OnReceive(NetPeer peer, Message m)
    {
        if (peer.Tag is not int seat || _peers[seat] != peer)
        {
            _link.Drop("a message from a peer without a seat");
            return;
        }
        switch (m)
        {
            case Ready r when !_started:
                if (_ready[seat] != r.IsReady) _notices.WriteLine($"network: {PlayerName.Escape(_names[seat])} is {(r.IsReady ? "ready" : "not ready")}");
                _ready[seat] = r.IsReady;
                Broadcast(new Lobby(Seats));
                return;
            case TurnOrders t when _started:
                _relay!.Submit(seat, t);
                return;
            case DigestReport d when _started:
                NoteDigest(seat, d);
                return;
            case PauseRequest p when _started:
                if (!_runner!.Over && _runner.Paused != p.Pause) Pause(p.Pause, seat);
                return;
            case Pong when _started:
                return; // a late answer to a lobby ping
            case Ready when _started:
                return; // a joiner that came back says it is ready, as every joiner does
            case Pong p:
                var took = _link.Now - p.Stamp / 1000.0;
                if (took >= 0 && took < 10)
                {
                    _roundTrip[seat] = _roundTrip[seat] == 0 ? took : Math.Min(_roundTrip[seat], took);
                    _pongs[seat]++;
                }
                return;
            case Leave:
                _link.Manager.DisconnectPeer(peer);
                SeatGone(seat, "left");
                return;
            default:
                _link.Drop($"a {m.Kind} message from seat {seat} out of turn");
                return;
        }
    }

    void OnDisconnected(NetPeer peer, DisconnectReason reason, Refused? _)
    {
        if (peer.Tag is int seat && _peers[seat] == peer) SeatGone(seat, reason == DisconnectReason.Timeout ? "was lost" : "left");
    }

    void SeatGone(int seat, string how)
    {
        if (_peers[seat] is null) return;
        _peers[seat] = null;
        var name = PlayerName.Escape(_names[seat]);
        if (!_started)
        {
            _names[seat] = "";
            _ready[seat] = false;
            Broadcast(new Lobby(Seats));
            _notices.WriteLine($"network: {name} {how} the lobby");
            Noticed?.Invoke(new NetNotice(NoticeKind.LeftLobby, seat, name));
            return;
        }
        if (_runner!.Over || !_relay!.SeatLost(seat)) return;
        _leftAt[seat] = _link.Now;
        Broadcast(new SeatLeft(seat, _relay.NextTurn));
        _notices.WriteLine($"network: {name} {how}; a computer takes seat {seat} at turn {_relay.NextTurn}");
        Noticed?.Invoke(new NetNotice(NoticeKind.Left, seat, _names[seat], _relay.NextTurn));
    }

    void Broadcast(Message m)
    {
        var bytes = MessageCodec.ToBytes(m);
        foreach (var p in _peers)
            p?.Send(bytes, DeliveryMethod.ReliableOrdered);
    }

    void WriteStats(NetworkBattle battle)
    {
        var s = _link.Manager.Statistics;
        var seconds = Math.Max(_link.Now, 1e-3);
        _notices.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"network stats: seat=1 game_seconds={battle.GameSeconds:F1} turns={battle.Turns} bytes_sent={s.BytesSent} bytes_received={s.BytesReceived} " +
            $"seconds={seconds:F1} refused_orders={battle.Refused} dropped={Dropped}{(Dropped > 0 ? $" last_dropped=\"{PlayerName.Escape(_relay?.LastDropped ?? _link.LastDropped)}\"" : "")}"));
    }

    void Close()
    {
        // Every joiner hears the game end with the host; a pending send is flushed by the disconnect.
        _link.Manager.DisconnectAll();
        _link.Poll();
    }

    public void Dispose() => _link.Dispose();
}
