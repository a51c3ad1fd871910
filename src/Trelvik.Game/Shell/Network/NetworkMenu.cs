using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// The start panel's network play: the "Host a network game" and "Join" buttons (both, like the other starts, only
/// with the consent ticked), and the three screens they lead to: the host's setup, the join list and the lobby.
/// Without a network play plugged in (<see cref="Play"/>: a scene built for a test, a replay) the buttons are hidden.
/// </summary>
public sealed class NetworkMenu : Component
{
    public Panel_star_game? _start;
    public Node? _hostButton;
    public Node? _joinButton;
    public UiText? _hostLabel;
    public UiText? _joinLabel;
    public HostPanel? _hostPanel;
    public JoinPanel? _joinPanel;
    public LobbyPanel? _lobbyPanel;

    INetworkPlay? _play;

    /// <summary>The window's network play; null hides the network buttons.</summary>
    public INetworkPlay? Play
    {
        get => _play;
        set
        {
            _play = value;
            ShowButtons();
        }
    }

    protected override void Awake()
    {
        if (_hostButton?.GetComponent<UiButton>() is { } host) host.Click += OpenHost;
        if (_joinButton?.GetComponent<UiButton>() is { } join) join.Click += OpenJoin;
    }

    protected override void OnEnable()
    {
        if (_hostLabel is not null) _hostLabel.Text = 语言.取(World.Prefs, 词条.NetHostButton);
        if (_joinLabel is not null) _joinLabel.Text = 语言.取(World.Prefs, 词条.NetJoinButton);
        ShowButtons();
    }

    void ShowButtons()
    {
        _hostButton?.SetActive(_play is not null);
        _joinButton?.SetActive(_play is not null);
    }

    /// <summary>"Host a network game": with consent, the host's setup.</summary>
    public void OpenHost()
    {
        if (_play is null || _start?.已同意() == false) return;
        _hostPanel?.Node.SetActive(true);
    }

    /// <summary>"Join": with consent, the join list (which looks for games while it is open).</summary>
    public void OpenJoin()
    {
        if (_play is null || _start?.已同意() == false) return;
        _joinPanel?.Node.SetActive(true);
    }

    /// <summary>Opens the lobby over the start panel (hosting began, or a join was answered; the command line's host and join too).</summary>
    public void OpenLobby()
    {
        _hostPanel?.Node.SetActive(false);
        _joinPanel?.Node.SetActive(false);
        _lobbyPanel?.Node.SetActive(true);
    }

    /// <summary>True while one of the network screens is open (Esc closes it rather than opening the settings).</summary>
    public bool AnyOpen => (_hostPanel?.Node.ActiveSelf ?? false) || (_joinPanel?.Node.ActiveSelf ?? false) || (_lobbyPanel?.Node.ActiveSelf ?? false);
}
