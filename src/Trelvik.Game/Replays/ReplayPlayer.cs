using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>
/// Plays a recorded battle again in a fresh session: the same start, then each recorded frame's time step, pointer
/// and keys given to the world in place of any device, so nothing from outside reaches the battle. What did reach
/// the recorded battle from outside comes from the recording instead, at the same frames: the advert state it began
/// in, the advertising service's answers (the scene's service is a replayed one that decides nothing) and the
/// network's answers (<see cref="ReplayedNetwork"/>). It computes the digest at the same moments the recorder did,
/// to tell whether the battle went the same way.
/// </summary>
public sealed class ReplayPlayer
{
    readonly ReplayFile _file;
    readonly ReplayFrameWriter.Reader _frames;
    readonly BattleDigest _digest = new();
    double _startTime;
    readonly 战场 _field;
    int _lastSecond;
    int _secondIndex;
    bool _ended;
    readonly ManualClock _clock;
    readonly ReplayedNetwork _network = new();
    readonly AdService? _adverts;
    static readonly AdvertSettings s_replayedAdverts = new() { Replayed = true };

    public ReplayPlayer(ReplayFile file, ITextMeasure? textMeasure = null, IAudioBackend? audio = null)
    {
        _file = file;
        _frames = new ReplayFrameWriter.Reader(file.Frames);
        var s = file.Start;
        var prefs = PreferenceStore.InMemory();
        prefs.Import(s.Settings);
        var clock = _clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        if (s.Kind == BattleStartKind.AtBuild)
        {
            Session = new GameSession(new SceneOptions
            {
                StartRandomBattle = true,
                Factions = s.Factions,
                Neutrals = s.Neutrals,
                Obstacles = s.ObstaclesOption,
                GameSpeed = s.GameSpeed,
                Adverts = s_replayedAdverts,
            }, prefs, clock, _network, audio, textMeasure, seed: s.Seed);
            _field = Session.Scene.Battlefield.GetComponent<战场>()!;
            _startTime = 0;
            Seat(s);
        }
        else
        {
            Session = new GameSession(new SceneOptions { Adverts = s_replayedAdverts }, prefs, clock, _network, audio, textMeasure, seed: s.Seed);
            var world = Session.World;
            var scene = Session.Scene;
            _field = scene.Battlefield.GetComponent<战场>()!;
            // As the start button's click left the screens: the menus away, the battle's own buttons shown.
            world.Session()._游戏难度选择 = s.Label == "random" ? 1 : 0;
            scene.CustomPanel.SetActive(false);
            scene.StartPanel.GetComponent<Panel_star_game>()?.显示按钮();
            if (_field.Node.GetComponent<游戏速度>() is { } speed) speed.速度 = s.GameSpeed;
            if (s.Skin >= 0 && s.Skin < GameArt.SoldierSkins.Length) _field._小兵图片 = GameArt.SoldierSkins[s.Skin];
            world.Time.Restore(s.Clock);
            world.ReplaceNextPointerPhase(() =>
            {
                world.Random.State = s.RandomState;
                _field.Node.SetActive(true);
                _field.CarryStart(s.Code, s.DailyDay);
                _field.CarryComputerRanks(s.ComputerRanks);
                _field.开始游戏刷塔(s.Factions, s.Neutrals, s.Obstacles, 6);
                Seat(s);
                _startTime = world.Time.Time;
            });
        }
        _adverts = AdService.Of(Session.World);
        HideControls();
        // Nobody points at a battle played again: what the player's pointer did comes back as the orders it gave.
        Session.World.Pointer.Connected = false;
        Session.World.Observer = new Inputs(this);
        if (s.StandIn && Session.World.Battle()._所有塔.Exists(n => n.GetComponent<塔>() is { 阵营: 1 }))
        {
            var standIn = Session.World.CreateNode(GameSimulator.StandInName, Session.Scene.Battlefield).AddComponent<PersonStandIn>();
            foreach (var b in s.Brains)
                if (b.Seat == 1) standIn.Brain = RankBrain.For(b.Rank, b.Seed);
        }
        _field.收场 += () =>
        {
            if (_ended) return;
            _ended = true;
            EndDigest = _digest.Of(Session.World);
        };
    }

    public GameSession Session { get; }

    /// <summary>
    /// The seats as the recorded battle had them right after its layout: the people of a battle between people in
    /// their seats (their computers gone), and the computers given ranks of their own with their seeds.
    /// </summary>
    void Seat(ReplayStart s)
    {
        var battle = Session.World.Battle();
        if (s.BetweenPeople)
        {
            var people = new List<int>();
            for (var f = 1; f <= s.People.Count; f++)
                if (s.People[f - 1].Length > 0) people.Add(f);
            battle.SeatPeople(people, s.LocalSeat, s.People);
        }
        foreach (var b in s.Brains)
            foreach (var n in battle._所有Ai)
                if (n.GetComponent<Ai>() is { } ai && ai.阵营 == b.Seat) ai.Brain = RankBrain.For(b.Rank, b.Seed);
    }

    /// <summary>
    /// The battle's own buttons, which no one can press in a battle watched again (the bar's speeds stand for the
    /// speed button): left out of the drawing. They stay where they are and take the recorded pointer as they did,
    /// so the battle goes the same way.
    /// </summary>
    public IReadOnlyList<Node> HiddenControls { get; private set; } = [];

    void HideControls()
    {
        var scene = Session.Scene;
        HiddenControls = [scene.ItemButton, scene.SkinButton, scene.SettingsButton, scene.SpeedButton];
        foreach (var n in HiddenControls) Session.World.Ui.Undrawn.Add(n);
    }

    /// <summary>The world time at which the recorded battle began.</summary>
    public double StartTime => _startTime;

    /// <summary>
    /// Hands the battle, played to its last recorded frame, to a player to go on with: its controls are drawn and
    /// pressed again, and the world takes the live services in place of the recording's (settings, clock, network,
    /// sound, the advertising service's own decisions). Nothing of the battle itself changes.
    /// </summary>
    public void GoLive(PreferenceStore prefs, IClock clock, INetwork network, IAudioBackend audio, AdvertSettings adverts)
    {
        var world = Session.World;
        foreach (var n in HiddenControls) world.Ui.Undrawn.Remove(n);
        HiddenControls = [];
        world.Prefs = prefs;
        world.Clock = clock;
        world.Network = network;
        world.Audio.Backend = audio;
        if (_adverts is { } service) service.Settings = adverts;
        // The player's pointer takes over from the recording, which gave none.
        world.Pointer.Connected = true;
        if (world.Observer is Inputs) world.Observer = null;
    }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    public int FrameCount => _file.FrameCount;

    public bool AtEnd => Played >= _file.FrameCount;

    /// <summary>Seconds of battle time played.</summary>
    public double BattleSeconds => Played == 0 ? 0 : Session.World.Time.Time - _startTime;

    /// <summary>The digest as the battle ended, once it has (or once the last frame is played).</summary>
    public ulong? EndDigest { get; private set; }

    /// <summary>The first whole second whose digest differs from the recording's, if any so far.</summary>
    public int? MismatchAt { get; private set; }

    /// <summary>The time step of the frame played last.</summary>
    public float LastDt { get; private set; }

    /// <summary>Plays the next recorded frame; false at the end.</summary>
    /// <summary>
    /// After the last recorded frame: one more frame of <paramref name="dt"/> with nobody at the controls (the pointer
    /// where it last was, no button, no key), so what followed the battle's end — the game-over panel growing open,
    /// its chart — shows as it did. It changes nothing that was recorded or verified; nothing before the end.
    /// </summary>
    public void RunOn(float dt, Action? draw = null)
    {
        if (!AtEnd) return;
        var world = Session.World;
        world.Pointer.GiveNextFrame(_lastPosition, false, false, false, 0);
        world.Frame(dt, draw);
    }

    System.Numerics.Vector2 _lastPosition;

    public bool Step(Action? draw = null)
    {
        if (AtEnd) return false;
        var f = _frames.Next();
        _lastPosition = f.Position;
        var world = Session.World;
        _network.Answers.Clear();
        _inputs.Clear();
        if (f.Outside is { } outside) Feed(outside);
        // What came between the frame before and this one, before it begins.
        for (var i = 0; i < _inputs.Count; i++)
            if (_inputs[i].Input!.BeforeFrame)
            {
                Apply(world, _inputs[i].Input!);
                _inputs.RemoveAt(i--);
            }
        world.Frame(f.Dt, draw);
        _inputs.Clear();
        LastDt = f.Dt;
        Played++;
        Check();
        if (AtEnd && EndDigest is null) EndDigest = _digest.Of(world);
        return true;
    }

    // This frame's recorded orders and controls, each given back at the end of the part of the slice it came in.
    readonly List<OutsideAnswer> _inputs = new();

    void GiveBack(World world, FramePhase phase)
    {
        for (var i = 0; i < _inputs.Count; i++)
        {
            var a = _inputs[i];
            if (a.Slice != world.Time.Slice || a.Input!.Phase != phase) continue;
            _inputs.RemoveAt(i--);
            Apply(world, a.Input);
        }
    }

    void Apply(World world, RecordedInput input)
    {
        if (input.Order is { } order)
        {
            // Refused again if it was refused then: a refused route stands until the end of the frame all the same.
            world.Battle().Issue(order, byPerson: true);
            return;
        }
        if (input.Seat is { } seat)
        {
            if (seat.TakenOver) world.Battle().TakeOver(seat.Faction, seat.Rank);
            else world.Battle().GiveBack(seat.Faction);
            return;
        }
        switch (input.Control)
        {
            case ControlKind.TimeScale: world.Time.TimeScale = input.Value; break;
            case ControlKind.Speed:
                if (_field.Node.GetComponent<游戏速度>() is { IsActiveAndEnabled: true } speed) speed.速度 = (int)input.Value;
                else world.Time.Speed = (int)input.Value;
                break;
            case ControlKind.Difficulty: File_d_x.写入游戏难度(world.Prefs, input.Value); break;
            // A battle that ended by its own rules has ended already; one that was left is closed here.
            case ControlKind.End when !_ended: _field.Node.SetActive(false); break;
        }
    }

    /// <summary>Hears the parts of each frame, to give back what the recording kept of them.</summary>
    sealed class Inputs(ReplayPlayer player) : IFrameObserver
    {
        public void FrameStarting(World world) { }
        public void InputTaken(World world) { }
        public void PhaseEnded(World world, FramePhase phase) => player.GiveBack(world, phase);
        public void FrameEnded(World world) { }
    }

    void Feed(List<OutsideAnswer> outside)
    {
        foreach (var a in outside)
            switch (a.Kind)
            {
                case OutsideKind.Order or OutsideKind.Control or OutsideKind.Seat: _inputs.Add(a); break;
                case OutsideKind.AdvertState: Restore(a.State!); break;
                case OutsideKind.Network: _network.Answers.Enqueue(a.Reachable); break;
                case OutsideKind.Advert: _adverts?.Feed(a.Advert, a.Slice); break;
            }
    }

    /// <summary>The advert state the recorded battle began in, taken up before its first frame.</summary>
    void Restore(AdvertState state)
    {
        _clock.LocalNow = state.LocalNow;
        _adverts?.RestoreState(state);
        Session.World.Session()._广告是否初始化完成 = state.Ready;
        Session.World.Session()._is看完广告 = state.Watched;
        // Adverts that became ready before the battle had put up the banner's loader, which hears the banner's answers.
        if (state.Ready && Session.Scene.Adverts is { } adverts && adverts.GetComponent<AdsBanner>() is null) adverts.AddComponent<AdsBanner>();
        // As the battle's buttons came up at its start: the item button open when adverts were ready.
        if (Session.Scene.ItemButton.GetComponent<UiButton>() is { } item) item.Interactable = state.Ready;
    }

    void Check()
    {
        if (_ended && EndDigest is not null && _secondIndex >= _file.Seconds.Count) return;
        var second = (int)Math.Floor(Session.World.Time.Time - _startTime + 1e-9);
        if (second <= _lastSecond || _ended) return;
        _lastSecond = second;
        var seconds = _file.Seconds;
        var digest = _digest.Of(Session.World);
        if (MismatchAt is not null) return;
        if (_secondIndex >= seconds.Count || seconds[_secondIndex].Second != second || seconds[_secondIndex].Digest != digest)
            MismatchAt = second;
        _secondIndex++;
    }

    /// <summary>Plays the whole recording headless and compares; the first second that differs, or null when all agree.</summary>
    public int? Verify()
    {
        while (Step()) { }
        if (MismatchAt is { } at) return at;
        if (_secondIndex != _file.Seconds.Count) return _secondIndex < _file.Seconds.Count ? _file.Seconds[_secondIndex].Second : _lastSecond;
        if (EndDigest != _file.FinalDigest) return (int)Math.Floor(BattleSeconds);
        return null;
    }
}

/// <summary>The network of a battle watched again: the answers the recorded battle got, in order, for this frame; no network otherwise.</summary>
public sealed class ReplayedNetwork : INetwork
{
    internal Queue<bool> Answers { get; } = new();

    public bool IsReachable => Answers.TryDequeue(out var reachable) && reachable;
}
