using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// Plays a battle as a restless person would, from a seed of its own: frames of uneven length, drags from the
/// player's towers to any tower, taps anywhere, and presses on the battle's buttons and whatever they open (items,
/// skins, the settings panel, which pauses, the speed button) and the speed keys, with a recorder watching. Used to prove that what it recorded plays
/// again the same way.
/// </summary>
internal sealed class ReplayDriver
{
    public static PreferenceStore Settings(int language = 0)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        prefs.SetInt("yuyan", language);
        return prefs;
    }

    readonly Random _random;
    readonly GameSession _session;
    readonly HeadlessHost _host;
    public BattleRecorder Recorder { get; }
    public List<ReplayFile> Files { get; } = new();

    public ReplayDriver(GameSession session, int seed, bool standIn = false)
    {
        _random = new Random(seed);
        _session = session;
        _host = new HeadlessHost(1f / 60f, session.World);
        Recorder = new BattleRecorder(session, standIn);
        Recorder.Recorded += Files.Add;
    }

    public HeadlessHost Host => _host;

    void Frame()
    {
        _host.FrameTime = _random.Next(4) switch { 0 => 1f / 30f, 1 => 1f / 144f, _ => 1f / 60f + (float)_random.NextDouble() * 0.004f };
        _host.Step();
        Speeds.Add(_session.World.Time.Speed);
        Paused |= _session.World.Time.TimeScale == 0;
    }

    /// <summary>The game speeds the battle ran at, and whether it was paused at some point.</summary>
    public HashSet<int> Speeds { get; } = new();
    public bool Paused { get; private set; }

    /// <summary>Plays until the battle's recording ends or <paramref name="seconds"/> of frames have run; input on when asked.</summary>
    public ReplayFile Play(double seconds, bool input)
    {
        var files = Files.Count;
        var time = _session.World.Time;
        // Battle seconds: a pause stands still, so real time is bounded too.
        var until = time.Time + seconds;
        var latest = time.UnscaledTime + seconds * 4;
        while (Files.Count == files && time.Time < until && time.UnscaledTime < latest)
        {
            if (input && _random.Next(20) == 0) Act();
            else Frame();
        }
        if (Files.Count == files) Recorder.Stop();
        return Files[^1];
    }

    void Act()
    {
        var scene = _session.Scene;
        var towers = World.Active.Battle()._所有塔.Where(n => n.Exists()).ToList();
        switch (_random.Next(8))
        {
            case 7 when scene.SettingsButton.ActiveInHierarchy:
                // The settings panel pauses the battle; a later press on one of its buttons goes on.
                _host.ClickUi(scene.SettingsButton);
                break;
            case 6:
                // The game speed's keys, ×1 to ×3, in the middle of the battle.
                _host.PressKey(_random.Next(3) switch { 0 => Key.Digit1, 1 => Key.Digit2, _ => Key.Digit3 });
                break;
            case 0 or 1 when towers.Count > 1:
            {
                var mine = towers.Where(n => n.GetComponent<塔>()?.阵营 == 1).ToList();
                var from = mine.Count > 0 ? mine[_random.Next(mine.Count)] : towers[_random.Next(towers.Count)];
                var to = towers[_random.Next(towers.Count)];
                _host.PressAtWorld(from.Position);
                _host.DragToWorld(to.Position, 2 + _random.Next(6));
                _host.Release();
                break;
            }
            case 2:
                _host.Click(new Vector2(_random.Next(Screen.Width), _random.Next(Screen.Height)));
                break;
            default:
            {
                // A button of the battle's screens: what is open now, or one of the battle's own buttons.
                var buttons = scene.Canvas.Descendants()
                    .Where(n => n.ActiveInHierarchy && n.GetComponent<UiButton>() is { Interactable: true } && n.Rect is not null)
                    .Where(n => n.Name is not ("返回菜单" or "退出" or "Button_退出"))
                    .ToList();
                if (buttons.Count == 0) goto case 2;
                _host.ClickUi(buttons[_random.Next(buttons.Count)]);
                break;
            }
        }
        Paused |= _session.World.Time.TimeScale == 0;
        for (var i = _random.Next(3); i > 0; i--) Frame();
    }
}
