using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// The join list: the player's name, the games found on the local network (each line a button: the host's name and
/// the free seats, or why it cannot be joined), refreshed while the screen is open, and a field for an address and
/// port typed in with its own Join. Once the host seats this machine the lobby opens; a refusal is said in one line.
/// </summary>
public sealed class JoinPanel : Component
{
    public NetworkMenu? _menu;
    public UiText? _title, _nameCaption, _searching, _message, _backLabel, _joinLabel;
    public UiTextField? _name, _address;
    public UiButton? _back, _join;
    /// <summary>The list's rows: a button each, with its line.</summary>
    public UiButton[] _rows = [];
    public UiText[] _rowLabels = [];

    readonly List<FoundGame> _shown = new();
    string? _problemShown;
    bool _calling;

    protected override void Awake()
    {
        if (_back is not null) _back.Click += Close;
        if (_join is not null) _join.Click += JoinTyped;
        if (_address is not null) _address.Submitted += _ => JoinTyped();
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = i;
            _rows[i].Click += () =>
            {
                if (row < _shown.Count && _shown[row].Joinable) JoinAt(_shown[row].Address + ":" + _shown[row].Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            };
        }
    }

    protected override void OnEnable()
    {
        Set(_title, 词条.NetJoinTitle);
        Set(_nameCaption, 词条.NetName);
        Set(_searching, 词条.NetSearching);
        Set(_backLabel, 词条.NetBack);
        Set(_joinLabel, 词条.NetJoinButton);
        if (_address is not null) _address.Placeholder = 语言.取(World.Prefs, 词条.NetAddressPlaceholder);
        if (_name is not null && _name.Text.Length == 0) _name.Text = _menu?.Play?.DefaultName ?? "";
        Say("");
        _problemShown = _menu?.Play?.Problem;
        _calling = false;
        _menu?.Play?.Look(true);
        Refresh();
    }

    protected override void OnDisable() => _menu?.Play?.Look(false);

    void Set(UiText? text, 词条 key)
    {
        if (text is not null) text.Text = 语言.取(World.Prefs, key);
    }

    protected override void Update()
    {
        if (World.Keyboard.Pressed(Key.Escape))
        {
            Close();
            return;
        }
        var play = _menu?.Play;
        if (play is null) return;
        if (play.Lobby is not null)
        {
            _menu!.OpenLobby();
            return;
        }
        if (play.Problem != _problemShown)
        {
            _problemShown = play.Problem;
            _calling = false;
            if (_problemShown is not null) Say(_problemShown);
        }
        Refresh();
    }

    void Refresh()
    {
        var found = _menu?.Play?.Found ?? [];
        _shown.Clear();
        _shown.AddRange(found.Take(_rows.Length));
        for (var i = 0; i < _rows.Length; i++)
        {
            var on = i < _shown.Count;
            if (_rows[i].Node.ActiveSelf != on) _rows[i].Node.SetActive(on);
            if (!on) continue;
            _rows[i].Interactable = _shown[i].Joinable && !_calling;
            if (i < _rowLabels.Length) _rowLabels[i].Text = _shown[i].Line;
        }
        if (_searching is not null && _searching.Node.ActiveSelf != (_shown.Count == 0)) _searching.Node.SetActive(_shown.Count == 0);
    }

    void JoinTyped() => JoinAt(_address?.Text.Trim() ?? "");

    /// <summary>Joins the game at <paramref name="address"/> (HOST or HOST:PORT), under <paramref name="asName"/> or the name typed.</summary>
    public void JoinAt(string address, string? asName = null)
    {
        if (_menu?.Play is not { } play || _calling) return;
        if (asName is not null && _name is not null) _name.Text = asName;
        var name = _name?.Text.Trim() ?? "";
        if (play.NameProblem(name) is { } bad)
        {
            Say(bad);
            return;
        }
        if (play.Join(address, name) is { } why)
        {
            Say(why);
            return;
        }
        _calling = true;
        _problemShown = null;
        Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.NetCalling), address));
    }

    void Say(string line)
    {
        if (_message is not null) _message.Text = line;
    }

    void Close()
    {
        if (_calling) _menu?.Play?.Leave();
        Node.SetActive(false);
    }
}
