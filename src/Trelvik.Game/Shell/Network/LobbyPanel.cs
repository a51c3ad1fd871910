using System.Globalization;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// The lobby: every seat of the battle in a row, with its faction's colour and mark, the person's name or the
/// computer that will play it (with its rank), and for each person a ready toggle (only this machine's own can be
/// changed; the host's row says it hosts); the line under the rows says what the lobby waits for or what went wrong.
/// The host's Start is enabled once every person is ready; Leave leaves the game.
/// </summary>
public sealed class LobbyPanel : Component
{
    public NetworkMenu? _menu;
    public UiText? _title, _where, _line, _leaveLabel, _startLabel;
    public UiButton? _leave, _start;
    /// <summary>One row per seat (1 to 6): the row, its disc and mark, its name, its ready toggle and label, its host tag.</summary>
    public Row[] _rows = [];

    public sealed class Row
    {
        public Node? Node;
        public UiImage? Disc, Mark;
        public UiText? Name, ReadyLabel, HostTag;
        public UiToggle? Ready;
    }

    string _shown = "";

    protected override void Awake()
    {
        if (_leave is not null) _leave.Click += Leave;
        if (_start is not null) _start.Click += () => _menu?.Play?.StartBattle();
        foreach (var row in _rows)
            if (row.Ready is { } toggle) toggle.ValueChanged += on => _menu?.Play?.SetReady(on);
    }

    protected override void OnEnable()
    {
        Set(_title, 词条.NetLobbyTitle);
        Set(_leaveLabel, 词条.NetLeave);
        Set(_startLabel, 词条.NetStart);
        foreach (var row in _rows) Set(row.ReadyLabel, 词条.NetReady);
        foreach (var row in _rows) Set(row.HostTag, 词条.NetHostTag);
        _shown = "";
        Refresh();
    }

    void Set(UiText? text, 词条 key)
    {
        if (text is not null) text.Text = 语言.取(World.Prefs, key);
    }

    protected override void Update()
    {
        if (World.Keyboard.Pressed(Engine.Key.Escape))
        {
            Leave();
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        var play = _menu?.Play;
        if (play?.Lobby is not { } lobby)
        {
            // Out of the lobby without a battle: the host left, or this machine was turned away. The join list (or the
            // host's setup) says why.
            if (play?.Problem is not null)
            {
                Node.SetActive(false);
                if (_menu?._joinPanel is { } join && _joined) join.Node.SetActive(true);
                else if (_menu?._hostPanel is { } host) host.Node.SetActive(true);
            }
            return;
        }
        _joined = !lobby.IsHost;
        var key = Signature(lobby);
        if (key == _shown) return;
        _shown = key;
        if (_where is not null) _where.Text = lobby.Where;
        if (_line is not null) _line.Text = lobby.Line;
        _start?.Node.SetActive(lobby.IsHost);
        if (_start is not null) _start.Interactable = lobby.CanStart;
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            var seat = i < lobby.Seats.Count ? lobby.Seats[i] : null;
            row.Node?.SetActive(seat is not null);
            if (seat is null) continue;
            var f = seat.Seat;
            if (row.Disc is not null) row.Disc.Color = f < 战场.阵营颜色.Length ? 战场.阵营颜色[f] : Color.White;
            if (row.Mark is not null) row.Mark.Sprite = GameArt.FactionMark(f);
            if (row.Name is not null)
            {
                var name = seat.Person ? seat.Name : string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.NetComputerSeat), Ranks.Name(World.Prefs, lobby.Rank));
                if (seat.Seat == lobby.LocalSeat) name = string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.NetYou), name);
                row.Name.Text = name;
                row.Name.Color = seat.Person ? GameSkin.壳字 : GameSkin.壳淡字;
            }
            var host = f == 1;
            row.HostTag?.Node.SetActive(host);
            row.Ready?.Node.SetActive(seat.Person && !host);
            if (row.Ready is { } toggle)
            {
                toggle.SetIsOnWithoutNotify(seat.Ready);
                toggle.Interactable = seat.Seat == lobby.LocalSeat;
            }
        }
    }

    bool _joined;

    static string Signature(LobbyView lobby)
    {
        var b = new StringBuilder();
        b.Append(lobby.LocalSeat).Append('|').Append(lobby.IsHost).Append('|').Append(lobby.CanStart).Append('|').Append(lobby.Rank).Append('|').Append(lobby.Where).Append('|').Append(lobby.Line);
        foreach (var s in lobby.Seats) b.Append('|').Append(s.Seat).Append(':').Append(s.Name).Append(':').Append(s.Ready);
        return b.ToString();
    }

    void Leave()
    {
        _menu?.Play?.Leave();
        Node.SetActive(false);
    }
}
