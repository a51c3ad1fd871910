using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// The host's setup: the seats of the battle (2 to 6), the rank of the computers that play the seats no person takes
/// (the start panel's own choice, kept as it is), the neutral towers and the obstacles, and the host's name; Host
/// opens the game and its lobby, Back closes the screen. A name that cannot be used is said under the fields.
/// </summary>
public sealed class HostPanel : Component
{
    public NetworkMenu? _menu;
    public UiText? _title;
    public UiText? _seatsCaption, _rankCaption, _neutralsCaption, _obstaclesCaption, _nameCaption;
    public UiSlider? _seats, _neutrals, _obstacles;
    public UiText? _seatsValue, _neutralsValue, _obstaclesValue;
    public UiDropdown? _rank;
    public UiTextField? _name;
    public UiText? _message;
    public UiButton? _back, _go;
    public UiText? _backLabel, _goLabel;

    /// <summary>Seats, neutral towers and obstacles: their ranges and where they start.</summary>
    public static readonly (int Min, int Max, int Start) SeatRange = (2, 6, 2), NeutralRange = (0, 30, 8), ObstacleRange = (0, 14, 4);

    protected override void Awake()
    {
        if (_back is not null) _back.Click += Close;
        if (_go is not null) _go.Click += Go;
        Follow(_seats, _seatsValue);
        Follow(_neutrals, _neutralsValue);
        Follow(_obstacles, _obstaclesValue);
        if (_rank is not null) _rank.ValueChanged += v => File_d_x.写入电脑等级(World.Prefs, Ranks.Playable[Math.Clamp(v, 0, Ranks.Playable.Length - 1)]);
        if (_name is not null)
        {
            _name.Changed += _ => Say("");
            _name.Submitted += _ => Go();
        }
    }

    static void Follow(UiSlider? slider, UiText? value)
    {
        if (slider is null || value is null) return;
        slider.ValueChanged += v => value.Text = ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable()
    {
        var p = World.Prefs;
        Set(_title, 词条.NetHostTitle);
        Set(_seatsCaption, 词条.NetSeats);
        Set(_rankCaption, 词条.开局电脑水平);
        Set(_neutralsCaption, 词条.NetNeutrals);
        Set(_obstaclesCaption, 词条.NetObstacles);
        Set(_nameCaption, 词条.NetName);
        Set(_backLabel, 词条.NetBack);
        Set(_goLabel, 词条.NetHostGo);
        if (_rank is not null)
        {
            _rank.Options.Clear();
            foreach (var r in Ranks.Playable) _rank.Options.Add(Ranks.Name(p, r));
            _rank.SetValueWithoutNotify(Ranks.Playable.IndexOf(File_d_x.读取电脑等级(p)));
        }
        if (_name is not null && _name.Text.Length == 0) _name.Text = _menu?.Play?.DefaultName ?? "";
        Say("");
    }

    void Set(UiText? text, 词条 key)
    {
        if (text is not null) text.Text = 语言.取(World.Prefs, key);
    }

    protected override void Update()
    {
        if (World.Keyboard.Pressed(Key.Escape)) Close();
    }

    void Say(string line)
    {
        if (_message is not null) _message.Text = line;
    }

    /// <summary>Host: the game opens with what was chosen, and the lobby shows; or the line says why not.</summary>
    public void Go()
    {
        if (_menu?.Play is not { } play) return;
        var name = _name?.Text.Trim() ?? "";
        if (play.NameProblem(name) is { } bad)
        {
            Say(bad);
            return;
        }
        var setup = new HostSetup(name, Whole(_seats, SeatRange.Start), File_d_x.读取电脑等级(World.Prefs), Whole(_neutrals, NeutralRange.Start), Whole(_obstacles, ObstacleRange.Start));
        if (play.Host(setup) is { } why)
        {
            Say(why);
            return;
        }
        _menu.OpenLobby();
    }

    static int Whole(UiSlider? s, int fallback) => s is null ? fallback : (int)MathF.Round(s.Value);

    void Close() => Node.SetActive(false);
}
