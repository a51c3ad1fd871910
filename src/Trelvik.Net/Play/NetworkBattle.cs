using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Play;

/// <summary>
/// The battle of a network game on one machine: laid out from the host's start exactly as on every other machine,
/// with the people's seats taken from the computers before the first frame, and played turn by turn from the
/// bundles. A turn is <see cref="Start.FramesPerTurn"/> frames of exactly <see cref="FrameSeconds"/> at the speed
/// the bundle names, so every machine feeds its world the same steps; its orders go through the battle's one door
/// before its frames, in seat order, and the seats a computer takes over are handed to computers first.
/// <para>A person's order passes the rules of the drag as well as the door's (the tower is the seat's, has a route
/// free, the target is within reach); an order that fails is refused alike on every machine and counted.</para>
/// </summary>
public sealed class NetworkBattle : ITurnBattle
{
    /// <summary>Real seconds of one frame of a network battle at speed 1.</summary>
    public const float FrameSeconds = 1f / 60f;

    readonly BattleDigest _digest = new();
    readonly 战场 _field;

    public NetworkBattle(Start start, int localSeat, GameSession? session = null)
    {
        Start = start;
        LocalSeat = localSeat;
        var s = start.Settings;
        ComputerRank = Ranks.Playable.Contains((Rank)s.ComputerRank) ? (Rank)s.ComputerRank : Ranks.Default;
        // The computers of the empty seats play at the host's rank: laid out at it as a stored rank is.
        Session = session ?? new GameSession(SceneFor(start), Steered(PreferenceStore.InMemory(), start), BattleClock(), new FixedNetwork(false), seed: s.Seed);
        World.Pointer.Connected = session is not null && World.Pointer.Connected;
        _field = Session.Scene.Battlefield.GetComponent<战场>()!;
        var people = new List<int>();
        for (var f = 1; f <= start.Names.Count; f++)
            if (start.Names[f - 1].Length > 0) people.Add(f);
        Battle.SeatPeople(people, localSeat, start.Names);
        // The battle as it was decided, the moment the field closed, as its replay has it too.
        _field.收场 += () => _closedDigest ??= _digest.Of(World);
    }

    ulong? _closedDigest;

    /// <summary>The rank of the computers in the seats nobody took and of those that take a seat over.</summary>
    public Rank ComputerRank { get; }

    BattleRecorder? _recorder;
    ReplayFile? _replay;

    /// <summary>
    /// Records the battle from here on, as any battle is recorded: every seat's orders as they took effect, who
    /// played which seat, and every seat taken over or given back at its turn. Called before the first turn.
    /// </summary>
    public void Record()
    {
        if (_recorder is not null) return;
        _recorder = new BattleRecorder(Session);
        _recorder.Recorded += f => _replay ??= f;
    }

    /// <summary>
    /// The battle's recording, ended now if it still runs (the battle stopped early, or out of step): it holds what
    /// this machine played. Null when the battle was not recorded.
    /// </summary>
    public ReplayFile? EndRecording()
    {
        _recorder?.Stop();
        return _replay;
    }

    /// <summary>How every machine lays the battle out from the host's start.</summary>
    public static SceneOptions SceneFor(Start start) => new()
    {
        StartRandomBattle = true,
        Factions = start.Names.Count,
        Neutrals = start.Settings.Neutrals,
        Obstacles = start.Settings.Obstacles < 0 ? null : start.Settings.Obstacles,
        GameSpeed = Math.Clamp(start.Settings.GameSpeed, 游戏速度.最低, 游戏速度.最高),
    };

    /// <summary>
    /// <paramref name="prefs"/> with every setting that steers a battle as the host's start has it, the same on every
    /// machine: the computers' rank from the start, the difficulty and the level thresholds at their defaults, the
    /// marks' lesson passed. The rest (language, volume, marks) stays the player's.
    /// </summary>
    public static PreferenceStore Steered(PreferenceStore prefs, Start start)
    {
        prefs.DeleteKey(File_d_x.Key游戏难度);
        for (var level = 1; level <= 4; level++) prefs.DeleteKey(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rank = (Rank)start.Settings.ComputerRank;
        File_d_x.写入电脑等级(prefs, Ranks.Playable.Contains(rank) ? rank : Ranks.Default);
        // The marks' lesson calls seat 1's star "you": between people each machine's person has a mark of their own.
        File_d_x.写入标记课(prefs);
        return prefs;
    }

    /// <summary>A fixed date: nothing in a battle depends on it, and every machine must run the same battle.</summary>
    public static ManualClock BattleClock() => new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));

    public Start Start { get; }
    public int LocalSeat { get; }
    public GameSession Session { get; }
    public World World => Session.World;
    public Battle Battle => World.Battle();

    /// <summary>Turns played.</summary>
    public long Turns { get; private set; }

    /// <summary>Orders the battle refused (all machines refuse the same ones).</summary>
    public int Refused { get; private set; }

    /// <summary>Told of each seat a computer takes over, at the turn it does.</summary>
    public event Action<int, long>? TookOver;

    /// <summary>Told of each seat its person takes back from a computer, at the turn they do.</summary>
    public event Action<int, long>? GaveBack;

    /// <summary>
    /// Called before each of a turn's frames: a window gives its world a pointer that holds still there, so what the
    /// person does reaches the battle between turns only, never in the middle of one.
    /// </summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after each turn's frames (the local bot decides here).</summary>
    public event Action<long>? TurnPlayed;

    public bool IsOver => !_field.Node.ActiveSelf || (Start.Settings.MaxGameSeconds > 0 && World.Time.Time >= Start.Settings.MaxGameSeconds);

    public double GameSeconds => World.Time.Time;

    /// <summary>The digest of the whole battle now; once the field has closed, as it stood when it closed.</summary>
    public ulong Digest() => _closedDigest ?? _digest.Of(World);

    public void Run(Bundle bundle)
    {
        World.Time.Speed = bundle.Speed;
        // Whatever a window's panels did to the time between turns, a turn's frames run as on every machine.
        World.Time.TimeScale = 1;
        for (var seat = 2; seat <= MessageCodec.MaxSeats; seat++)
        {
            if (SeatMask.Has(bundle.TakeOvers, seat) && Battle.TakeOver(seat, ComputerRank)) TookOver?.Invoke(seat, bundle.Turn);
            if (SeatMask.Has(bundle.TakeBacks, seat) && Battle.GiveBack(seat)) GaveBack?.Invoke(seat, bundle.Turn);
        }
        foreach (var s in bundle.Seats)
            foreach (var order in s.Orders)
                if (order.Faction != s.Seat || !PassesDrag(order) || !Battle.Issue(order, byPerson: true).IsAccepted) Refused++;
        for (var f = 0; f < Start.FramesPerTurn && !IsOver; f++)
        {
            BeforeFrame?.Invoke();
            Session.Frame(FrameSeconds);
        }
        Turns++;
        TurnPlayed?.Invoke(bundle.Turn);
    }

    /// <summary>A person's route must be one their drag could lay: from a tower with a route free, to a target within reach.</summary>
    bool PassesDrag(Order order)
    {
        if (order is not LayRoute r) return true;
        if (Battle.TowerOf(r.From) is not { } from || Battle.NodeOf(r.To) is not { } to) return false;
        return from.IsLuXian() && System.Numerics.Vector3.Distance(from.Node.Position, to.Position) <= Battle.两点最长距离;
    }
}
