using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>
/// Records every battle of a session (not the tutorial, which has a battlefield of its own): the start as the
/// battlefield begins its layout, then each frame's time step, pointer and keys as the world took them, the digest
/// at every whole second of battle time and at the end. What reaches the battle from outside is kept with the
/// frame it came in: the advert state the battle began in, every answer of the advertising service and every
/// answer the network gave when the game asked. A finished recording goes to <see cref="Recorded"/>. It only reads
/// the world (the network it hears through passes every question on unchanged): a battle plays the same whether or
/// not it is recorded.
/// </summary>
public sealed class BattleRecorder : IFrameObserver
{
    readonly GameSession _session;
    readonly 战场 _field;
    readonly BattleDigest _digest = new();
    ClockState _frameStart;
    // The frame whose input was taken last: a battle begun by a click begins in it.
    float _dt;

    ReplayFrameWriter? _frames;
    ReplayStart? _start;
    double _startTime;
    int _lastSecond;
    List<(int, ulong)> _seconds = new();

    /// <summary>Watches the session's world; a battle laid out as the scene was built is recorded from here on.</summary>
    /// <param name="brains">The seats given ranks of their own after that battle's layout (the simulator's), kept with its start.</param>
    public BattleRecorder(GameSession session, bool standIn = false, IReadOnlyList<SeatBrain>? brains = null)
    {
        _session = session;
        _field = session.Scene.Battlefield.GetComponent<战场>()!;
        StandIn = standIn;
        session.World.Observer = this;
        if (AdService.Of(session.World) is { } adverts)
        {
            _adverts = adverts;
            adverts.Answered += OnAdvertAnswer;
        }
        session.World.Network = new HeardNetwork(session.World.Network, this);
        var battle = session.World.Battle();
        battle.PersonOrdered += OnOrder;
        battle.SeatChanged += OnSeatChanged;
        // Made a battle between people after its recording began: its start says who played.
        battle.Seated += () =>
        {
            if (_start is not null) _start = _start with { People = People(_start.Factions), LocalSeat = LocalSeat(_start.Factions) };
        };
        _field.开局 += OnStart;
        _field.收场 += () =>
        {
            // Where it closed: a battle left for the menus closes there again when it is played again.
            var world = _session.World;
            Keep(new OutsideAnswer(OutsideKind.Control, world.Time.Slice, Input: new RecordedInput(world.Phase, Control: ControlKind.End)));
            Finish(true);
        };
        if (_field.Node.ActiveSelf && session.World.Battle()._所有塔.Count > 0 && session.Scene.Options.StartRandomBattle)
        {
            var o = session.Scene.Options;
            Begin(new ReplayStart
            {
                Kind = BattleStartKind.AtBuild,
                Label = standIn ? "simulate" : battle.BetweenPeople ? "network" : "direct",
                Seed = session.Seed,
                Factions = o.Factions,
                Neutrals = o.Neutrals,
                Obstacles = session.World.Battle()._所有资源塔.Count,
                ObstaclesOption = o.Obstacles,
                GameSpeed = o.GameSpeed,
                Brains = brains ?? [],
            }, 0);
        }
    }

    readonly AdService? _adverts;

    void OnAdvertAnswer(AdEvent e) => _frames?.AddOutside(new OutsideAnswer(OutsideKind.Advert, _session.World.Time.Slice, e));

    /// <summary>The network as the game asks it; every answer given during a battle is kept.</summary>
    sealed class HeardNetwork(INetwork inner, BattleRecorder recorder) : INetwork
    {
        public bool IsReachable
        {
            get
            {
                var reachable = inner.IsReachable;
                recorder._frames?.AddOutside(new OutsideAnswer(OutsideKind.Network, recorder._session.World.Time.Slice, Reachable: reachable));
                return reachable;
            }
        }
    }

    /// <summary>
    /// Frames a recording holds at most (<see cref="ReplayFile.MaxFrames"/>, which is all a replay may hold): a longer
    /// battle keeps its first this many, unfinished, and is recorded no further.
    /// </summary>
    public int FrameLimit { get; init; } = ReplayFile.MaxFrames;

    /// <summary>The player's faction is played by the simulator's stand-in.</summary>
    public bool StandIn { get; }

    /// <summary>Called with each battle's recording as it ends.</summary>
    public event Action<ReplayFile>? Recorded;

    /// <summary>True while a battle is being recorded.</summary>
    public bool Recording => _frames is not null;

    void OnStart(int factions, int neutrals, int obstacles)
    {
        var world = _session.World;
        if (!world.InFrame) return; // laid out as the scene was built: the constructor saw it
        Finish(false);
        Begin(new ReplayStart
        {
            Kind = BattleStartKind.OnClick,
            Label = world.Session()._游戏难度选择 == 1 ? "random" : "custom",
            Seed = _session.Seed,
            Factions = factions,
            Neutrals = neutrals,
            Obstacles = obstacles,
            RandomState = world.Random.State,
            Clock = _frameStart,
            GameSpeed = _field.Node.GetComponent<游戏速度>()?.速度 ?? 1,
        }, world.Time.Time);
        // This frame's input came before the click that began the battle: it is the recording's first frame.
        AddFrame(_dt);
    }

    /// <summary>The battle's settings: the stored ones, and the language it is played in even when none is stored
    /// (a first run speaks the desktop's), so that it replays in that language on any desktop.</summary>
    static List<KeyValuePair<string, object>> 设置(World world)
    {
        var settings = world.Prefs.Export();
        if (world.Prefs.HasKey(File_d_x.Key语言)) return settings;
        settings.Add(new(File_d_x.Key语言, (long)File_d_x.语言读(world.Prefs)));
        settings.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return settings;
    }

    /// <summary>
    /// The people of a battle between people, by faction from 1, for the start: a name for every faction, each one
    /// the replay reads back (a name it would refuse becomes the seat's own); none in a battle alone.
    /// </summary>
    List<string> People(int factions)
    {
        var battle = _session.World.Battle();
        if (!battle.BetweenPeople) return [];
        var people = new List<string>(factions);
        for (var f = 1; f <= factions; f++)
        {
            var name = f <= battle.SeatNames.Count ? battle.SeatNames[f - 1] : "";
            if (name.Length > 0 && PersonName.Problem(name) is not null) name = "seat " + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (name.Length == 0 && f == LocalSeat(factions)) name = "seat " + f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            people.Add(name);
        }
        return people;
    }

    int LocalSeat(int factions)
    {
        var battle = _session.World.Battle();
        return battle.BetweenPeople && battle.LocalSeat >= 1 && battle.LocalSeat <= factions ? battle.LocalSeat : 1;
    }

    void Begin(ReplayStart start, double startTime)
    {
        var world = _session.World;
        var skin = _field._小兵图片 is { } s ? Array.IndexOf(GameArt.SoldierSkins, s) : -1;
        _start = start with
        {
            Skin = skin,
            Difficulty = File_d_x.读取游戏难度(world.Prefs),
            PointerConnected = world.Pointer.Connected,
            StandIn = StandIn,
            Code = _field.StartCode,
            DailyDay = _field.DailyDay,
            Settings = 设置(world),
            People = People(start.Factions),
            LocalSeat = LocalSeat(start.Factions),
            ComputerRanks = [.. _field.ComputerRanks.Take(Math.Max(0, start.Factions - 1))],
        };
        _frames = new ReplayFrameWriter();
        _early.Clear();
        // The advert state the battle begins in goes with its first frame; a run without adverts keeps nothing.
        if (_adverts?.CaptureState() is { } advert)
        {
            advert = advert with { Ready = world.Session()._广告是否初始化完成, Watched = world.Session()._is看完广告, LocalNow = world.Clock.LocalNow };
            if (!advert.IsNone) _frames.AddOutside(new OutsideAnswer(OutsideKind.AdvertState, world.Time.Slice, State: advert));
        }
        _seconds = new List<(int, ulong)>();
        _startTime = startTime;
        _lastSecond = 0;
        NoteControls();
    }

    /// <summary>
    /// The battle recorded so far as if it ended now, unfinished, while the recording goes on: what is kept to carry
    /// the battle on later (<see cref="KeptBattle"/>). Null while no battle is recorded. Called between frames.
    /// </summary>
    public ReplayFile? Snapshot()
    {
        if (_frames is null || _start is null) return null;
        var world = _session.World;
        return new ReplayFile
        {
            Start = _start,
            FrameCount = _frames.Count,
            Frames = _frames.ToArray(),
            Seconds = _seconds.ToList(),
            FinalDigest = _digest.Of(world),
            BattleSeconds = world.Time.Time - _startTime,
            Finished = false,
        };
    }

    /// <summary>
    /// Goes on recording a battle brought back from <paramref name="kept"/> (its frames played again in this session,
    /// the battle having begun at world time <paramref name="startTime"/>): the recording holds the kept frames and
    /// seconds, and what is played from now on after them.
    /// </summary>
    public void Continue(ReplayFile kept, double startTime)
    {
        var frames = new ReplayFrameWriter();
        var reader = new ReplayFrameWriter.Reader(kept.Frames);
        while (!reader.AtEnd)
        {
            var f = reader.Next();
            frames.Add(f.Dt, new RecordedPointer(f.Position, f.Held, f.Pressed, f.Released, f.Wheel), f.Keys ?? []);
            if (f.Outside is { } outside)
                foreach (var a in outside) frames.AddOutside(a);
        }
        _start = kept.Start;
        _frames = frames;
        _seconds = kept.Seconds.ToList();
        _startTime = startTime;
        _lastSecond = _seconds.Count > 0 ? _seconds[^1].Item1 : 0;
    }

    /// <summary>Ends the recording of a battle still running (the game closes): what was played is kept, unfinished.</summary>
    public void Stop() => Finish(false);

    void Finish(bool finished)
    {
        if (_frames is null || _start is null) return;
        var world = _session.World;
        // A battle that ends in a frame's fixed steps ends before that frame's input is taken: the frame is kept
        // with its time step (its input comes after the end and changes nothing).
        if (world.InFrame && !_inputTaken)
            AddFrame(world.Time.UnscaledDeltaTime);
        var file = new ReplayFile
        {
            Start = _start,
            FrameCount = _frames.Count,
            Frames = _frames.ToArray(),
            Seconds = _seconds,
            FinalDigest = _digest.Of(world),
            BattleSeconds = world.Time.Time - _startTime,
            Finished = finished,
        };
        _frames = null;
        _start = null;
        Recorded?.Invoke(file);
    }

    // A person's order is kept with the part of the frame it took effect in; the battle's own computers (and the
    // simulator's stand-in) give theirs again when the battle is played again.
    // An order given between two frames (a turn of a network game) is given back before the frame that followed it.
    void OnOrder(Order order)
    {
        if (_frames is null) return;
        var world = _session.World;
        Keep(new OutsideAnswer(OutsideKind.Order, world.Time.Slice, Input: new RecordedInput(world.Phase, order) { BeforeFrame = !world.InFrame }));
    }

    // A computer takes a person's seat over (or gives it back) at a turn, between two frames, on every machine alike.
    void OnSeatChanged(int faction, bool takenOver, Rank rank)
    {
        if (_frames is null) return;
        var world = _session.World;
        Keep(new OutsideAnswer(OutsideKind.Seat, world.Time.Slice,
            Input: new RecordedInput(world.Phase, Seat: new SeatChange(faction, takenOver, rank)) { BeforeFrame = !world.InFrame }));
    }

    // What a person or the session did before this frame's time step was taken (in its fixed steps) belongs to this
    // frame, whose bytes come only once the step is taken: it waits here until then.
    readonly List<OutsideAnswer> _early = new();

    void Keep(OutsideAnswer input)
    {
        if (_frames is null) return;
        // What came between two frames belongs to the next one, before it begins.
        if (input.Input is { BeforeFrame: true } || (_session.World.InFrame && !_inputTaken)) _early.Add(input);
        else _frames.AddOutside(input);
    }

    void AddFrame(float dt)
    {
        _frames!.Add(dt, default, []);
        foreach (var input in _early) _frames.AddOutside(input);
        _early.Clear();
    }

    // The controls as the recording last noted them: a part of a frame that leaves one changed is noted.
    float _timeScale, _speed, _difficulty;

    void NoteControls()
    {
        var world = _session.World;
        _timeScale = world.Time.TimeScale;
        _speed = world.Time.Speed;
        _difficulty = File_d_x.读取游戏难度(world.Prefs);
    }

    void IFrameObserver.PhaseEnded(World world, FramePhase phase) => NoteChanges(world, phase, beforeFrame: false);

    // The controls changed in a part of a frame, or between the frame before and this one (a network game's turn sets its speed so).
    void NoteChanges(World world, FramePhase phase, bool beforeFrame)
    {
        if (_frames is null) return;
        Note(ControlKind.TimeScale, ref _timeScale, world.Time.TimeScale);
        Note(ControlKind.Speed, ref _speed, world.Time.Speed);
        Note(ControlKind.Difficulty, ref _difficulty, File_d_x.读取游戏难度(world.Prefs));

        void Note(ControlKind control, ref float noted, float now)
        {
            if (BitConverter.SingleToInt32Bits(noted) == BitConverter.SingleToInt32Bits(now) || !RecordedInput.Holds(control, now)) return;
            noted = now;
            Keep(new OutsideAnswer(OutsideKind.Control, world.Time.Slice, Input: new RecordedInput(phase, Control: control, Value: now) { BeforeFrame = beforeFrame }));
        }
    }

    void IFrameObserver.FrameStarting(World world)
    {
        _frameStart = world.Time.Capture();
        _inputTaken = false;
        NoteChanges(world, FramePhase.Steps, beforeFrame: true);
    }

    bool _inputTaken;

    void IFrameObserver.InputTaken(World world)
    {
        // Only the frame's time step: what the pointer and keys did to the battle is kept as the orders and controls
        // it led to, so a recording plays again whatever the menus around the battle look like.
        _inputTaken = true;
        _dt = world.Time.UnscaledDeltaTime;
        if (_frames is not null) AddFrame(_dt);
    }

    void IFrameObserver.FrameEnded(World world)
    {
        if (_frames is null) return;
        var second = (int)Math.Floor(world.Time.Time - _startTime + 1e-9);
        if (second > _lastSecond)
        {
            _lastSecond = second;
            _seconds.Add((second, _digest.Of(world)));
        }
        if (_frames.Count >= FrameLimit) Finish(false);
    }
}

/// <summary>A frame's pointer as the world took it.</summary>
public readonly record struct RecordedPointer(System.Numerics.Vector2 Position, bool Held, bool Pressed, bool Released, float Wheel);
