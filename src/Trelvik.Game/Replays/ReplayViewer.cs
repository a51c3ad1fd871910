using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Replays;

/// <summary>
/// Watching a recorded battle: the battle plays in a world of its own, fed only by the recording, and a bar at the
/// bottom, in a second world that takes the real pointer and keys, holds play/pause, ×1/×2/×4/×8, a progress
/// slider that seeks and the battle time. Seeking back plays the recording again from its start, headless and as
/// fast as it goes, up to the chosen frame; Esc asks to leave. A seek runs a slice at a time between the window's
/// frames, the bar saying how far it has come, so the window answers throughout (a seek across a long battle takes
/// seconds) and the player can seek elsewhere, pause or leave meanwhile.
/// </summary>
public sealed class ReplayViewer
{
    public static readonly ImmutableArray<int> Speeds = [1, 2, 4, 8];

    /// <summary>The bar's width: from the screen's left edge to a little short of a video's skip button.</summary>
    public const float BarWidth = Screen.Width - AdService.SkipMargin - AdService.SkipWidth - 20;

    readonly ReplayFile _file;
    readonly ITextMeasure? _measure;
    readonly List<(UiButton Button, UiImage Face, int Speed)> _speedButtons = new();
    readonly UiText _playLabel;
    readonly UiText _time;
    readonly UiSlider _progress;
    double _owed;
    int? _seekTarget;

    /// <summary>Recorded frames a seek plays in one window frame when the host gives it no time budget.</summary>
    public const int SeekFramesPerFrame = 600;

    /// <summary>Frames a seek plays in every window frame however short its budget, so it always comes on.</summary>
    const int SeekFramesAtLeast = 16;

    public ReplayViewer(ReplayFile file, PreferenceStore prefs, ITextMeasure? measure = null)
    {
        _file = file;
        _measure = measure;
        Player = new ReplayPlayer(file, measure);
        Overlay = new World { Prefs = BarSettings(prefs, Player.Session.World), TextMeasure = measure ?? EstimatedTextMeasure.Instance };
        var w = Overlay;
        var canvas = w.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        Stretch(canvas.AddComponent<RectTransform>());
        // The bar runs along the bottom from the left edge up to the corner where a replayed video puts its skip
        // button, which it leaves clear. Its pieces are placed by their left edges along it.
        var bar = CreateUi(w, "回放条", canvas);
        PlaceCentred(bar, new Vector2(BarWidth / 2 - Screen.Width / 2f, 50 - Screen.Height / 2f), new Vector2(BarWidth, 100));
        var plate = bar.AddComponent<UiImage>();
        plate.Color = GameSkin.ReplayBarPlate;
        plate.CornerRadius = 16;
        static Vector2 At(float left, float width) => new(left + width / 2 - BarWidth / 2, 0);

        var play = ShellButton(w, bar, "播放暂停", At(20, 190), new Vector2(190, 76), 34, out _playLabel);
        play.GetComponent<UiButton>()!.Click += () =>
        {
            // At the end, play starts the battle again from its beginning.
            if (Player.AtEnd)
            {
                SeekTo(0);
                Paused = false;
            }
            else Paused = !Paused;
        };
        for (var i = 0; i < Speeds.Length; i++)
        {
            var speed = Speeds[i];
            var face = ShellButton(w, bar, "速度" + speed.ToString(CultureInfo.InvariantCulture), At(230 + i * 120, 110), new Vector2(110, 76), 34, out var label);
            label.Text = "×" + speed.ToString(CultureInfo.InvariantCulture);
            var button = face.GetComponent<UiButton>()!;
            button.Click += () => Speed = speed;
            _speedButtons.Add((button, face.GetComponent<UiImage>()!, speed));
        }
        // The slider runs from clear of the ×8 button (its handle half over each end) to clear of the clock, which is
        // wide enough for "100:00 / 100:00" on one line.
        const float clockWidth = 260, clockLeft = BarWidth - 20 - clockWidth, sliderLeft = 230 + 3 * 120 + 110 + 55;
        _progress = ShellSlider(w, bar, "进度", At(sliderLeft, clockLeft - 40 - sliderLeft), clockLeft - 40 - sliderLeft, 0, 1, false);
        _progress.ValueChanged += v => SeekTo((int)MathF.Round(v * _file.FrameCount));
        _time = ShellText(w, bar, "时间", At(clockLeft, clockWidth), new Vector2(clockWidth, 76), 34, Color.White, bold: true);
        _time.OutlineColor = GameSkin.ReplayClockOutline;
        Show();
    }

    /// <summary>
    /// The player's settings for the bar, in the language the battle is played in: the recording's, as the battle
    /// keeps every setting it was recorded with (its texts take the room they took), so bar and battle read alike.
    /// </summary>
    static PreferenceStore BarSettings(PreferenceStore player, World battle)
    {
        var language = File_d_x.语言读(battle.Prefs);
        var store = PreferenceStore.InMemory();
        store.Import(player.Export());
        store.SetInt(File_d_x.Key语言, language);
        return store;
    }

    /// <summary>The battle being watched (a new one after every seek back).</summary>
    public ReplayPlayer Player { get; private set; }

    /// <summary>The bar's world: give it the real pointer and keys, and draw it over the battle.</summary>
    public World Overlay { get; }

    public bool Paused { get; set; }

    /// <summary>Recorded frames' time played per real second: 1, 2, 4 or 8.</summary>
    public int Speed { get; set; } = 1;

    /// <summary>Esc was pressed: the host leaves to the menu.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>A seek is under way (see <see cref="SeekTo"/>).</summary>
    public bool Seeking => _seekTarget is not null;

    /// <summary>
    /// One window frame of <paramref name="dt"/> real seconds: the bar, then as much of the battle as is owed, or the
    /// next slice of a seek: frames while <paramref name="timeLeft"/> says this window frame has time for more (at
    /// least a few), or <see cref="SeekFramesPerFrame"/> of them without it.
    /// </summary>
    public void Frame(float dt, Func<bool>? timeLeft = null)
    {
        Overlay.Frame(dt);
        if (Overlay.Keyboard.Pressed(Key.Escape)) LeaveRequested = true;
        if (_seekTarget is { } target)
        {
            for (var n = 0; Player.Played < target && ((timeLeft is null ? n < SeekFramesPerFrame : timeLeft()) || n < SeekFramesAtLeast); n++)
                Player.Step();
            if (Player.Played >= target || Player.AtEnd) _seekTarget = null;
            _owed = 0;
            Show();
            return;
        }
        if (!Paused && !Player.AtEnd)
        {
            // Real time times the speed buys recorded time; a slow machine drops the debt rather than run behind for ever.
            _owed = Math.Min(_owed + dt * Speed, 0.5 * Speed);
            var steps = 0;
            while (_owed > 0 && !Player.AtEnd && steps++ < 64)
            {
                Player.Step();
                _owed -= Math.Max(Player.LastDt, 1e-4f);
            }
        }
        if (Player.AtEnd)
        {
            _owed = 0;
            // The battle is over; it runs on untouched, so its game-over panel and chart open as they did.
            if (!Paused) Player.RunOn(dt);
        }
        Show();
    }

    /// <summary>
    /// Goes to recorded frame <paramref name="frame"/>: onwards from here, or again from the start for one already
    /// passed. The frames in between are played over the next window frames (<see cref="Frame"/>); a new seek replaces
    /// one under way.
    /// </summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, _file.FrameCount);
        if (frame < Player.Played)
        {
            Player.Session.World.Clear();
            Player = new ReplayPlayer(_file, _measure);
        }
        _seekTarget = frame > Player.Played ? frame : null;
        _owed = 0;
        Show();
    }

    /// <summary>Plays a seek under way to its end now (for a caller that has no window to keep answering).</summary>
    public void FinishSeek()
    {
        if (_seekTarget is { } target)
            while (Player.Played < target && Player.Step()) { }
        _seekTarget = null;
        Show();
    }

    void Show()
    {
        // The bar's own texts, in the battle's language (the overlay's store holds it).
        _playLabel.Text = 语言.取(Overlay.Prefs, Paused || Player.AtEnd ? 词条.回放播放 : 词条.回放暂停);
        foreach (var (_, face, speed) in _speedButtons)
            face.Color = speed == Speed ? Color.White : GameSkin.ReplaySpeedOff;
        // During a seek the handle stays where the player put it, and the clock says how far the seek has come.
        _progress.SetValueWithoutNotify(_file.FrameCount == 0 ? 1 : (_seekTarget ?? Player.Played) / (float)_file.FrameCount);
        _time.Text = _seekTarget is { } target
            ? string.Format(CultureInfo.InvariantCulture, 语言.取(Overlay.Prefs, 词条.回放跳转), Math.Min(99, Player.Played * 100L / Math.Max(1, target)))
            : Clock(Math.Min(Player.BattleSeconds, _file.BattleSeconds)) + " / " + Clock(_file.BattleSeconds);
    }

    static string Clock(double seconds)
    {
        var s = (int)Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
