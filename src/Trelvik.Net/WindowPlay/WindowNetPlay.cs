using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Discovery;
using Trelvik.Net.Play;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik.Net.WindowPlay;

/// <summary>How the window's network play is set up (the command line's and the tests' switches).</summary>
public sealed record WindowNetOptions
{
    /// <summary>The port a host listens on, and the one the join list looks for games at.</summary>
    public int Port { get; init; } = NetOptions.DefaultPort;

    /// <summary>Where the join list sends its probes; empty: the local network's broadcast address.</summary>
    public IReadOnlyList<IPEndPoint> ProbeTargets { get; init; } = [];

    /// <summary>The game version this machine speaks.</summary>
    public string GameVersion { get; init; } = ReplayFile.CurrentGameVersion;

    /// <summary>Hosting: the seed of the battle's start (null: a new one each game).</summary>
    public int? Seed { get; init; }

    /// <summary>Hosting: the speed the battle starts at, and the game seconds after which it ends undecided (0: never).</summary>
    public int GameSpeed { get; init; } = 1;

    public int MaxGameSeconds { get; init; }

    /// <summary>The test switches: simulated latency and loss.</summary>
    public int LatencyMs { get; init; }

    public int LossPercent { get; init; }

    /// <summary>
    /// Game frames of one turn when this window hosts: one, so that the battle moves on every frame of a window at 60
    /// frames a second (a turn of three frames would move it in steps of 50 ms); the messages are as many more, which
    /// a local network carries easily.
    /// </summary>
    public int FramesPerTurn { get; init; } = 1;

    /// <summary>Every network battle is recorded (<see cref="WindowNetPlay.Recorded"/> hands each recording on).</summary>
    public bool Record { get; init; }
}

/// <summary>
/// The window's network play: the join list's search, hosting and joining a game, its lobby, and once the battle has
/// begun the battle itself, played turn by turn in the window. It speaks the player's language (every line it
/// gives is from the game's texts) and writes what happens to standard error as the headless game does.
/// <para>In the battle each window frame is a frame for the person first, with the battle's time standing still
/// (their presses, drags, panels and keys take effect there; what they order goes to the lockstep), then the turns
/// that are due, each of whose frames sees a pointer that holds still, so nothing the person does falls inside a turn
/// and every machine runs the same frames.</para>
/// </summary>
public sealed class WindowNetPlay : INetworkPlay, IDisposable
{
    readonly Func<PreferenceStore> _prefs;
    readonly WindowNetOptions _o;
    readonly Func<Start, int, GameSession> _battleSession;
    readonly TextWriter _log;
    LanFinder? _finder;
    HostGame? _host;
    JoinGame? _join;
    HostSetup? _setup;
    string? _problem;
    string _joinedAt = "";
    NetworkOverlay? _overlay;
    bool _over;

    /// <param name="prefs">The player's settings of the moment (for the language, and the name last used).</param>
    /// <param name="battleSession">Makes the window's session for a battle from its start and this machine's seat.</param>
    public WindowNetPlay(Func<PreferenceStore> prefs, WindowNetOptions options, Func<Start, int, GameSession> battleSession, TextWriter log)
    {
        _prefs = prefs;
        _o = options;
        _battleSession = battleSession;
        _log = log;
    }

    /// <summary>The setting that keeps the name the player last played under.</summary>
    public const string NameKey = "NetworkName";

    string T(词条 key) => 语言.取(_prefs(), key);

    string T(词条 key, params object[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);

    // ---------------------------------------------------------------- the menus

    public string DefaultName
    {
        get
        {
            var kept = _prefs().GetString(NameKey);
            if (PlayerName.Problem(kept) is null) return kept;
            var user = Environment.UserName.Trim();
            if (user.Length > PlayerName.MaxLength) user = user[..PlayerName.MaxLength];
            return PlayerName.Problem(user) is null ? user : "player";
        }
    }

    public string? NameProblem(string name)
    {
        if (PlayerName.Problem(name) is null) return null;
        if (string.IsNullOrWhiteSpace(name)) return T(词条.NetNameEmpty);
        if (name.Trim() != name) return T(词条.NetNameSpaces);
        if (new StringInfo(name).LengthInTextElements > PlayerName.MaxLength || System.Text.Encoding.UTF8.GetByteCount(name) > PlayerName.MaxBytes) return T(词条.NetNameLong);
        return T(词条.NetNameSign);
    }

    public void Look(bool on)
    {
        if (on)
        {
            _finder ??= new LanFinder(_o.Port, _o.ProbeTargets);
            _finder.Start();
        }
        else _finder?.Stop();
    }

    public IReadOnlyList<FoundGame> Found
    {
        get
        {
            if (_finder is not { Looking: true } f) return [];
            var list = new List<FoundGame>();
            foreach (var h in f.Found)
            {
                var a = h.Answer;
                string line;
                if (a.GameVersion != _o.GameVersion) line = T(词条.NetFoundOtherVersion, a.HostName, PlayerName.Escape(a.GameVersion, 24));
                else if (a.Started) line = T(词条.NetFoundStarted, a.HostName);
                else if (a.FreeSeats == 0) line = T(词条.NetFoundFull, a.HostName);
                else line = T(词条.NetFoundGame, a.HostName, a.FreeSeats, a.Seats);
                list.Add(new FoundGame(h.Address, h.Port, line, h.Joinable(_o.GameVersion)));
            }
            return list;
        }
    }

    public string? Host(HostSetup setup)
    {
        Leave();
        _problem = null;
        var net = Options(setup.Name) with
        {
            Port = _o.Port,
            FramesPerTurn = Math.Clamp(_o.FramesPerTurn, 1, 60),
            Seats = Math.Clamp(setup.Seats, 2, MessageCodec.MaxSeats),
            Battle = new BattleSettings(_o.Seed ?? Random.Shared.Next(), Math.Clamp(setup.Neutrals, 0, BattleSettings.MaxTowers),
                setup.Obstacles < 0 ? -1 : Math.Clamp(setup.Obstacles, 0, BattleSettings.MaxTowers), Math.Clamp(_o.GameSpeed, 1, GameTime.MaxSpeed), _o.MaxGameSeconds)
            { ComputerRank = (int)setup.Rank },
        };
        var host = new HostGame(net, _log) { MakeBattle = MakeBattle };
        if (!host.Open())
        {
            host.Dispose();
            return T(词条.NetPortBusy, _o.Port);
        }
        _host = host;
        _setup = setup;
        host.Noticed += Notice;
        _prefs().SetString(NameKey, setup.Name);
        _log.WriteLine($"network: hosting on port {host.Port} with {net.Seats} seats");
        return null;
    }

    public string? Join(string address, string name)
    {
        if (!HostAddress.TryParse(address, out var at)) return T(词条.NetBadAddress);
        Leave();
        _problem = null;
        var join = new JoinGame(Options(name) with { HostAddress = at.Host, Port = at.Port }, _log)
        {
            ReadyAtOnce = false,
            StayAfterBattle = true,
            MakeBattle = MakeBattle,
        };
        join.Noticed += Notice;
        _join = join;
        _joinedAt = $"{PlayerName.Escape(at.Host, 64)}:{at.Port}";
        _prefs().SetString(NameKey, name);
        join.Call();
        return null;
    }

    NetOptions Options(string name) => new()
    {
        Name = name,
        GameVersion = _o.GameVersion,
        LatencyMs = _o.LatencyMs,
        LossPercent = _o.LossPercent,
        LobbySeconds = double.PositiveInfinity,
        Record = _o.Record,
    };

    /// <summary>Told of each network battle's recording once it ends here: played out, or left before its end.</summary>
    public event Action<ReplayFile>? Recorded;

    bool _recordingHanded;

    void HandRecording(NetworkBattle battle)
    {
        if (_recordingHanded) return;
        _recordingHanded = true;
        if (battle.EndRecording() is { } file) Recorded?.Invoke(file);
    }

    NetworkBattle MakeBattle(Start start, int seat) => new(start, seat, _battleSession(start, seat));

    public LobbyView? Lobby
    {
        get
        {
            if (_host is { Started: false } h)
            {
                var seats = h.Seats.Select((s, i) => new LobbySeat(i + 1, s.Name, s.Ready)).ToList();
                var ready = h.PeopleReady();
                return new LobbyView(seats, 1, true, ready, Ranks.FromStored(h.Settings.ComputerRank), T(词条.NetLobbyWhere, HereName(), h.Port),
                    News() ?? T(ready ? 词条.NetAllReady : 词条.NetWaitingReady));
            }
            if (_join is { Phase: JoinPhase.Lobby, Welcome: { } w } j)
            {
                var seats = j.LobbySeats.Count == w.Seats
                    ? j.LobbySeats.Select((s, i) => new LobbySeat(i + 1, s.Name, s.Ready)).ToList()
                    : Enumerable.Range(1, w.Seats).Select(s => new LobbySeat(s, s == w.Seat ? _prefs().GetString(NameKey) : "", false)).ToList();
                return new LobbyView(seats, w.Seat, false, false, Ranks.FromStored(w.Start.ComputerRank), T(词条.NetLobbyJoined, _joinedAt), T(词条.NetWaitingReady));
            }
            return null;
        }
    }

    /// <summary>This machine as others can call it: its first address on a local network, else its name.</summary>
    static string HereName()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork) return a.Address.ToString();
            }
        }
        catch (NetworkInformationException)
        {
        }
        return PlayerName.Escape(Environment.MachineName, 40);
    }

    public string? Problem => _problem;

    public void SetReady(bool ready) => _join?.SetReady(ready);

    /// <summary>The host's Start: the battle begins at the next <see cref="Step"/>, outside any frame of the menus' world.</summary>
    public void StartBattle()
    {
        if (_host is { Started: false } h && h.PeopleReady()) _startAsked = true;
    }

    bool _startAsked;

    public void Leave()
    {
        _finder?.Stop();
        if (Battle is { } left) HandRecording(left);
        _recordingHanded = false;
        if (_host is { } h)
        {
            h.Quit();
            h.Dispose();
            _host = null;
        }
        if (_join is { } j)
        {
            j.Leave();
            j.Hang();
            j.Dispose();
            _join = null;
        }
        _overlay = null;
        _over = false;
        _startAsked = false;
        _waitingFor = 0;
        _routes = 0;
        _hostLeft = false;
    }

    // ---------------------------------------------------------------- every window frame

    /// <summary>The battle once it has begun on this machine (the window plays it from then on).</summary>
    public NetworkBattle? Battle => _host?.Battle ?? (_join is { Phase: JoinPhase.Playing or JoinPhase.Over } j ? j.Battle : null);

    /// <summary>The menus' part of a window frame: the search, the lobby, the joiner's calls and their outcome.</summary>
    public void Step()
    {
        _finder?.Step();
        if (_host is { Started: false } h)
        {
            h.LobbyStep();
            if (_startAsked && h.PeopleReady())
            {
                _finder?.Stop();
                h.StartBattle();
            }
            _startAsked = false;
        }
        if (_join is { } j && j.Phase is JoinPhase.Calling or JoinPhase.Lobby)
        {
            j.Step();
            if (j.Phase == JoinPhase.Over && j.Battle is null)
            {
                _problem = Describe(j);
                _log.WriteLine(j.Outcome!.Line);
                j.Dispose();
                _join = null;
            }
        }
    }

    /// <summary>Why a join ended before its battle, in one line of the player's language.</summary>
    string Describe(JoinGame j)
    {
        if (j.Refusal is { } why)
        {
            if (why == "every seat is taken") return T(词条.NetFull);
            if (why == "the battle has already started") return T(词条.NetAlreadyStarted);
            var version = Regex.Match(why, @"^this game is version (.{0,80}?) \(message form \d+\); yours is version (.{0,80}?) \(message form \d+\)$", RegexOptions.None, TimeSpan.FromMilliseconds(50));
            if (version.Success) return T(词条.NetOtherVersion, version.Groups[1].Value, version.Groups[2].Value);
            var taken = Regex.Match(why, "^the name \"(.{0,80})\" is taken in this game$", RegexOptions.None, TimeSpan.FromMilliseconds(50));
            if (taken.Success) return T(词条.NetNameTaken, taken.Groups[1].Value);
            return T(词条.NetRefused, PlayerName.Escape(why, 160));
        }
        if (j.Welcome is not null) return T(词条.NetHostLeftLobby);
        return T(词条.NetNoAnswer, _joinedAt);
    }

    /// <summary>
    /// A window frame of the battle: the turns that are due, each frame of which takes the person's input as it comes
    /// (what they order goes to the lockstep; what would change the battle's time or speed on one machine only, the
    /// settings' pause and a joiner's speed, does nothing between people), then the notices. Between turns the battle's
    /// frames stand still, in a pause and a wait too: the window answers the pause button itself. Once the battle is over
    /// (or the game ended under it) the window's frames are ordinary ones, so its panels work.
    /// </summary>
    public void PlayFrame(float dt)
    {
        if (Battle is not { } battle) return;
        var world = battle.World;
        var scene = battle.Session.Scene;
        if (_overlay is null) Prepare(battle);
        if (_over || RunnerOver)
        {
            // A battle that ran out of time stands as it ended on every machine; a decided one has left the field.
            var timeUp = scene.Battlefield.ActiveSelf;
            Finish(battle);
            if (timeUp) world.Time.TimeScale = 0;
            world.Frame(dt);
            if (timeUp) OpenAtOnce(scene.GameOverPanel);
            return;
        }
        if (Ended)
        {
            // The host left or the battles went apart: the battle stands, the menus can still be reached.
            world.Time.TimeScale = 0;
            world.Frame(dt);
            OpenAtOnce(scene.SettingsPanel);
            ShowState(battle);
            return;
        }
        if (_host is { } h && scene.Battlefield.GetComponent<游戏速度>() is { } s) h.Speed = s.速度;
        if (_host is { } host) host.Step();
        else _join?.Step();
        OpenAtOnce(scene.SettingsPanel);
        ShowState(battle);
    }

    /// <summary>The game has ended under the battle (the host left, the battles went apart): nothing more is played.</summary>
    bool Ended => _host?.OutOfStepAt is not null || _join is { Phase: JoinPhase.Over, Outcome.ExitCode: not 0 };

    /// <summary>A panel that would grow open in game time opens at once: between people the time may stand still.</summary>
    static void OpenAtOnce(Node panel)
    {
        if (panel.ActiveSelf && panel.Rect is { } rect && rect.SizeDelta != 设置.打开尺寸) rect.SetSize(设置.打开尺寸);
    }

    /// <summary>A press of the window at <paramref name="screen"/> (a point of the virtual screen): true when the pause button took it.</summary>
    public bool Press(System.Numerics.Vector2 screen)
    {
        if (_overlay is null || Battle is null || _over || RunnerOver || Ended || !_overlay.OnPause(screen)) return false;
        var paused = (_host?.PausedBy ?? _join?.PausedBy ?? 0) != 0;
        if (_host is { } h) h.RequestPause(!paused);
        else _join?.RequestPause(!paused);
        return true;
    }

    bool RunnerOver => (_host?.Runner ?? _join?.Runner) is { Over: true };

    /// <summary>The battle is set up for the window: the overlay, the host-only controls, a pointer that holds still in turns.</summary>
    void Prepare(NetworkBattle battle)
    {
        var scene = battle.Session.Scene;
        _overlay = NetworkOverlay.AddTo(scene);
        _overlay.ShowDelay(T(词条.NetDelay, (int)Math.Round(_host?.DelayMs ?? _join!.DelayMs)));
        // Whatever a panel did to the time, a turn's frames run as on every machine.
        battle.BeforeFrame = () => battle.World.Time.TimeScale = 1;
        // Speed follows the host: only its speed button and keys are there (a joiner's pause button takes the speed button's place).
        if (_host is null)
        {
            scene.SpeedButton.SetActive(false);
            if (scene.Battlefield.GetComponent<游戏速度>() is { } speed) speed.Enabled = false;
            _overlay.PauseInPlaceOfSpeed();
        }
        // Items are each person's four, by the same rules on every machine: no advert stands before them.
        var state = battle.World.Session();
        state.广告是否初始化完成 = true;
        state.is看完广告 = true;
        // The difficulty steers the battle: in a network game it is the same for everyone, not the player's.
        if (scene.SettingsPanel.GetComponent<设置>()?._难度 is { } difficulty) difficulty.Interactable = false;
        if (scene.GameOverPanel.GetComponent<游戏结束>() is { } over)
        {
            over._再来一局?.Node.SetActive(false);
            over._观看回放?.Node.SetActive(false);
            // The main menu alone, in the middle of the card.
            if (over._返回菜单?.Node.Rect is { } menu) menu.AnchoredPosition = new System.Numerics.Vector2(0, menu.AnchoredPosition.Y);
        }
        var names = battle.Start.Names;
        _log.WriteLine($"network battle seat={battle.LocalSeat} seats={names.Count} delay_ms={(int)Math.Round(_host?.DelayMs ?? _join!.DelayMs)}");
    }

    string NameOf(NetworkBattle battle, int seat) =>
        seat >= 1 && seat <= battle.Start.Names.Count && battle.Start.Names[seat - 1].Length > 0 ? battle.Start.Names[seat - 1] : seat.ToString(CultureInfo.InvariantCulture);

    void ShowState(NetworkBattle battle)
    {
        if (_overlay is null) return;
        var routes = 0;
        foreach (var t in battle.Battle.Towers)
            if (t.Owner == battle.LocalSeat) routes += t.Routes.Count;
        if (routes > _routes) _log.WriteLine($"network: seat {battle.LocalSeat} has {routes} routes at turn {battle.Turns}");
        _routes = routes;
        var runner = _host?.Runner ?? _join?.Runner;
        var pausedBy = _host?.PausedBy ?? _join?.PausedBy ?? 0;
        if (_join is { Outcome: { ExitCode: not 0 } } j && j.Phase == JoinPhase.Over)
        {
            // The host left, or the battles went apart: the line stays, the battle stands.
            _overlay.Hold(_hostLeft ? T(词条.NetHostLeft) : T(词条.NetOutOfStep, _outOfStepAt));
            return;
        }
        _overlay.ShowPaused(pausedBy > 0, T(pausedBy > 0 ? 词条.NetResume : 词条.NetPause));
        if (_host?.OutOfStepAt is { } second) _overlay.Hold(T(词条.NetOutOfStep, second));
        else if (_join is { CatchingUp: true } back) _overlay.Hold(T(词条.NetCatchingUp, (int)(100 * back.CaughtUpShare)));
        else if (pausedBy > 0) _overlay.Hold(T(词条.NetPausedBy, NameOf(battle, pausedBy)));
        else if (runner?.WaitingSince is not null && _waitingFor > 0) _overlay.Hold(T(词条.NetWaitingFor, NameOf(battle, _waitingFor)));
        else _overlay.Hold(null);
        if (runner?.WaitingSince is null) _waitingFor = 0;
    }

    int _waitingFor;
    int _routes;
    bool _hostLeft;
    int _outOfStepAt;

    // Who came to the host's lobby or left it last, and when: said in the lobby's line for a few seconds.
    string? _news;
    long _newsAt;

    string? News() => _news is not null && Environment.TickCount64 - _newsAt < 5000 ? _news : null;

    void Notice(NetNotice n)
    {
        var name = n.Name.Length > 0 ? n.Name : n.Seat.ToString(CultureInfo.InvariantCulture);
        if (n.Kind is NoticeKind.Seated or NoticeKind.LeftLobby)
        {
            _news = T(n.Kind == NoticeKind.Seated ? 词条.NetSeated : 词条.NetLeftLobby, name);
            _newsAt = Environment.TickCount64;
            return;
        }
        if (_overlay is null && n.Kind is not (NoticeKind.HostLeft or NoticeKind.OutOfStep)) return;
        switch (n.Kind)
        {
            case NoticeKind.Waiting:
                _waitingFor = n.Seat;
                break;
            case NoticeKind.Left:
                _overlay!.Tell(T(词条.NetLeftTaken, name, n.Seat));
                break;
            case NoticeKind.Back:
                _overlay!.Tell(T(词条.NetCameBack, name, n.Seat));
                break;
            case NoticeKind.Resumed:
                _overlay!.Tell(T(词条.NetResumedBy, name));
                break;
            case NoticeKind.HostLeft:
                _hostLeft = true;
                break;
            case NoticeKind.OutOfStep:
                _outOfStepAt = n.Second;
                break;
        }
    }

    /// <summary>After the battle: the result every machine shows alike, said once on the panel and on standard output.</summary>
    void Finish(NetworkBattle battle)
    {
        if (_over) return;
        _over = true;
        FinalDigest = battle.Digest();
        HandRecording(battle);
        var winner = Winner(battle);
        var line = T(词条.NetTimeUp);
        if (winner > 0)
        {
            var person = winner <= battle.Start.Names.Count && battle.Start.Names[winner - 1].Length > 0;
            line = T(词条.NetWinner, person ? battle.Start.Names[winner - 1] : T(词条.NetComputerSeat, Ranks.Name(_prefs(), Ranks.FromStored(battle.Start.Settings.ComputerRank))));
        }
        if (winner == 0 && battle.Session.Scene.GameOverPanel is { } panel && panel.GetComponent<游戏结束>() is { } over)
        {
            // Time is up: the game-over panel opens on every machine alike, with no winner.
            panel.SetActive(true);
            over.失败外部调用();
            if (over._结果标题 is not null) over._结果标题.Text = T(词条.NetTimeUp);
            over.结算();
        }
        _overlay?.Hold(null);
        _overlay?.ShowResult(line);
        _overlay?.BattleOver();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"network game over seat={battle.LocalSeat} turns={battle.Turns} digest={FinalDigest:x16} winner={winner}"));
    }

    /// <summary>The battle's digest as it ended here (null before): the same on every machine.</summary>
    public ulong? FinalDigest { get; private set; }

    /// <summary>The faction that holds every tower that is not neutral (0: none, the battle ended by its time).</summary>
    static int Winner(NetworkBattle battle)
    {
        var owner = 0;
        foreach (var t in battle.Battle.Towers)
        {
            if (t.Owner == 0) continue;
            if (owner != 0 && t.Owner != owner) return 0;
            owner = t.Owner;
        }
        return owner;
    }

    public void Dispose()
    {
        Leave();
        _finder?.Dispose();
    }
}
