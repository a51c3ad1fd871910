using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Discovery;

/// <summary>A game a host on the local network answered for.</summary>
/// <param name="Address">The host's address, as the answer came from it.</param>
/// <param name="Port">The port the host listens on.</param>
/// <param name="Answer">What the host said of its game (its name is the peer's: escape it when printed).</param>
/// <param name="SeenAt">When it last answered, in seconds of the finder's clock.</param>
public sealed record FoundHost(string Address, int Port, HostAnswer Answer, double SeenAt)
{
    /// <summary>
    /// True when this machine may ask to join: the same version, and a free seat or a battle begun (a person who left it
    /// less than a minute ago takes their seat back; anyone else is told it has begun).
    /// </summary>
    public bool Joinable(string gameVersion) => Answer.GameVersion == gameVersion && (Answer.FreeSeats > 0 || Answer.Started);
}

/// <summary>
/// Looks for games on the local network: a probe every second, to the broadcast address (or, for tests and for a
/// network without broadcast, to the addresses it is given), and the hosts that answer, listed by the time they
/// were last heard of. A host not heard of for <see cref="ForgetAfterSeconds"/> is dropped from the list.
/// <para>It opens no port to listen on: its socket is the system's choice, as a joiner's is. Answers are hostile:
/// read within the size limit, at most <see cref="MaxHosts"/> kept, names checked by the reader.</para>
/// </summary>
public sealed class LanFinder : IDisposable
{
    readonly EventBasedNetListener _listener = new();
    readonly NetManager _manager;
    readonly Dictionary<string, FoundHost> _found = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    readonly IReadOnlyList<IPEndPoint> _targets;
    readonly int _port;
    double _lastProbe = double.NegativeInfinity;

    /// <summary>Hosts kept in the list at most.</summary>
    public const int MaxHosts = 16;

    /// <summary>Seconds after which a host that stopped answering leaves the list.</summary>
    public const double ForgetAfterSeconds = 3.5;

    /// <summary>Seconds between probes.</summary>
    public const double ProbeEverySeconds = 1;

    /// <param name="port">The port hosts listen on (the game's default unless told otherwise).</param>
    /// <param name="targets">Where to send the probes; null or empty: the local network's broadcast address.</param>
    public LanFinder(int port = NetOptions.DefaultPort, IReadOnlyList<IPEndPoint>? targets = null)
    {
        _port = port;
        _targets = targets ?? [];
        _manager = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
        };
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, kind) =>
        {
            if (reader.AvailableBytes > MessageCodec.MaxMessageBytes) return;
            if (MessageCodec.TryRead(reader.GetRemainingBytesSpan(), out _) is not HostAnswer answer)
            {
                Dropped++;
                return;
            }
            var key = from.ToString();
            if (!_found.ContainsKey(key) && _found.Count >= MaxHosts) return;
            _found[key] = new FoundHost(from.Address.ToString(), from.Port, answer, Now);
        };
    }

    double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Answers that could not be read.</summary>
    public int Dropped { get; private set; }

    /// <summary>True while the finder looks.</summary>
    public bool Looking => _manager.IsRunning;

    /// <summary>Starts looking (false when no socket could be had).</summary>
    public bool Start() => _manager.IsRunning || _manager.Start();

    /// <summary>Stops looking; the list empties.</summary>
    public void Stop()
    {
        if (_manager.IsRunning) _manager.Stop();
        _found.Clear();
    }

    /// <summary>One pass: the answers that came, a probe when one is due, the hosts no longer heard of dropped.</summary>
    public void Step()
    {
        if (!_manager.IsRunning) return;
        _manager.PollEvents();
        var now = Now;
        if (now - _lastProbe >= ProbeEverySeconds)
        {
            _lastProbe = now;
            var probe = MessageCodec.ToBytes(new Probe(MessageCodec.FormatVersion));
            try
            {
                if (_targets.Count == 0) _manager.SendBroadcast(probe, _port);
                else
                    foreach (var t in _targets) _manager.SendUnconnectedMessage(probe, t);
            }
            catch (SocketException)
            {
                // A machine without a network to broadcast on finds nothing, and says so by its empty list.
            }
        }
        foreach (var key in _found.Where(f => now - f.Value.SeenAt > ForgetAfterSeconds).Select(f => f.Key).ToList()) _found.Remove(key);
    }

    /// <summary>The hosts heard of, by name and address.</summary>
    public IReadOnlyList<FoundHost> Found => _found.Values.OrderBy(f => f.Answer.HostName, StringComparer.OrdinalIgnoreCase).ThenBy(f => f.Address).ThenBy(f => f.Port).ToList();

    public void Dispose() => Stop();
}
