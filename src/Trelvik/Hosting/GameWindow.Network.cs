using System.Net;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Net.Play;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;
using Trelvik.Net.WindowPlay;

namespace Trelvik.Hosting;

/// <summary>
/// The window's network play: the start panel's network screens are given it, and once a battle has begun the window
/// plays that battle's own session (laid out from the host's start as on every other machine) until the person goes
/// back to the menus, which leaves the game and opens a new run of the menus.
/// </summary>
internal sealed unsafe partial class GameWindow
{
    /// <summary>The settings a network battle's session gives back to the player's when the person leaves it.</summary>
    static readonly string[] s_keptFromBattle = [File_d_x.Key语言, File_d_x.Key声音大小, File_d_x.Key阵营标记, WindowNetPlay.NameKey];

    WindowNetPlay NewNetPlay()
    {
        var asked = _options.Network;
        var battle = asked?.Net.Battle;
        var options = new WindowNetOptions
        {
            Port = asked?.Net.Port ?? NetOptions.DefaultPort,
            ProbeTargets = [.. _options.LanProbe.Select(ProbeTarget).OfType<IPEndPoint>()],
            Seed = asked?.Hosting == true ? battle!.Seed : null,
            GameSpeed = battle?.GameSpeed ?? 1,
            MaxGameSeconds = battle?.MaxGameSeconds ?? 0,
            LatencyMs = asked?.Net.LatencyMs ?? 0,
            LossPercent = asked?.Net.LossPercent ?? 0,
            Record = _options.RecordReplays && _replays is not null,
        };
        var net = new WindowNetPlay(() => _session?.World.Prefs ?? _prefs, options, NetworkSession, Console.Error);
        // A network battle is kept with the others (not a second copy's, which keeps none).
        if (_replays is { } library) net.Recorded += file => _saving.Add(Task.Run(() => library.Save(file, DateTime.Now)));
        return net;
    }

    /// <summary>A probe address as given (HOST[:PORT], the host a literal address or a name of this machine's).</summary>
    static IPEndPoint? ProbeTarget(string text)
    {
        if (!NetworkSettings.TryParseHost(text, out var at)) return null;
        if (IPAddress.TryParse(at.Host, out var ip)) return new IPEndPoint(ip, at.Port);
        try
        {
            return Dns.GetHostAddresses(at.Host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) is { } a ? new IPEndPoint(a, at.Port) : null;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null;
        }
    }

    /// <summary>
    /// The window's session of a network battle: laid out from the host's start, with the player's own settings but for
    /// those that steer a battle (the same on every machine), and the window's sound, fonts and links.
    /// </summary>
    GameSession NetworkSession(Start start, int seat)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.Import((_session?.World.Prefs ?? _prefs).Export());
        NetworkBattle.Steered(prefs, start);
        var session = new GameSession(NetworkBattle.SceneFor(start), prefs, NetworkBattle.BattleClock(), new FixedNetwork(false), _audioBackend, _fonts,
            SystemUrlOpener.Instance, start.Settings.Seed, SystemLocale.FromEnvironment());
        // The history notes it as a network game, with the players' names.
        if (_historyFolder is { } folder && session.Scene.Battlefield.GetComponent<战况记录>() is { } story) story._历史 = GameHistory.For(folder);
        return session;
    }

    /// <summary>What the command line asked: hosting opens the lobby at once, joining calls the host (the lobby opens once it answers).</summary>
    void OpenNetworkAsked()
    {
        if (_net is null || _options.Network is not { } asked || _session?.Scene.StartPanel.GetComponent<NetworkMenu>() is not { } menu) return;
        var name = asked.NameGiven ? asked.Net.Name : _net.DefaultName;
        // The start panel shows behind the network screens, as when they are opened from it.
        if (asked.Hosting)
        {
            var rank = asked.Rank ?? File_d_x.读取电脑等级(_prefs);
            var b = asked.Net.Battle;
            if (_net.Host(new HostSetup(name, asked.Net.Seats, rank, b.Neutrals, b.Obstacles)) is not null)
            {
                Console.Error.WriteLine($"network: port {asked.Net.Port} cannot be opened (is another game using it?)");
                menu._hostPanel?.Node.SetActive(true);
                return;
            }
            menu.OpenLobby();
            return;
        }
        menu._joinPanel?.Node.SetActive(true);
        menu._joinPanel?.JoinAt(asked.HostAndPort ?? "", name);
    }

    /// <summary>
    /// A window frame of network play: the menus' part every frame (the search, the lobby), and once the battle has
    /// begun the battle's frame in place of the ordinary one. False when the ordinary frame is to run.
    /// </summary>
    bool NetworkFrame(float dt, Action? draw)
    {
        if (_net is null) return false;
        _net.Step();
        if (_net.Battle is not { } battle) return false;
        if (battle.Session != _session) Enter(battle);
        var world = battle.World;
        if (_session!.Scene.StartPanel.ActiveSelf)
        {
            // The menus were asked for (the settings' or the game-over panel's main menu): the game is left.
            LeaveNetworkBattle();
            return false;
        }
        // A press on the pause button is the window's to answer: in a pause the battle's frames stand still.
        if (Raylib_cs.Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left)) _net.Press(_box.WindowToScreen(Raylib_cs.Raylib.GetMousePosition()));
        FeedInput(world, _box);
        _net.PlayFrame(dt);
        if (draw is not null) draw();
        else Present(world, _box);
        _renderer!.BetweenFrames();
        return true;
    }

    /// <summary>The battle's session becomes the one the window plays; the menus' run ends.</summary>
    void Enter(NetworkBattle battle)
    {
        _recorder?.Stop();
        _recorder = null;
        _session?.World.NotifyQuitting();
        _session?.World.Clear();
        // The name just used and whatever else changed on the menus is kept now: the battle's settings are its own.
        _prefs.Save();
        _session = battle.Session;
        _session.World.Clipboard = new WindowClipboard();
        World.Current = _session.World;
    }

    /// <summary>The window closes during a network battle: the game is left and the player's settings saved; null otherwise.</summary>
    bool? QuitNetworkBattle()
    {
        if (_net?.Battle is not { } battle || battle.Session != _session) return null;
        _session.Quit();
        KeepSettingsFromBattle();
        _net.Leave();
        return _prefs.Save();
    }

    void KeepSettingsFromBattle() => _prefs.Import(_session!.World.Prefs.Export().Where(kv => s_keptFromBattle.Contains(kv.Key)).ToList());

    void LeaveNetworkBattle()
    {
        KeepSettingsFromBattle();
        _net!.Leave();
        _session!.World.NotifyQuitting();
        _session.World.Clear();
        _session = NewSession(false);
        World.Current = _session.World;
    }
}
