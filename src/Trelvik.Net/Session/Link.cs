using System.Diagnostics;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>
/// The transport of one machine: LiteNetLib's reliable ordered UDP, its events polled on the game's own thread, and
/// every message read through <see cref="MessageCodec"/> with its size checked before a byte is copied. What a peer
/// sends that cannot be read is dropped and counted, never thrown.
/// <para>The test switches: LiteNetLib's own latency and loss simulation is compiled out of its released package,
/// so a simulated loss drops that share of the datagrams that arrive, in a packet layer under LiteNetLib (whose
/// reliable channel then sends them again), and a simulated latency holds every message and departure that arrives
/// for that long before the game reads it (so a round trip takes twice as long).</para>
/// </summary>
internal sealed class Link : IDisposable
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly double _hold;
    readonly Queue<Arrival> _held = new();

    readonly record struct Arrival(double Due, NetPeer Peer, Message? Message, DisconnectReason Reason, Refused? Refused);

    /// <param name="answer">Hosting: what a probe from a machine looking for games is answered (null: probes go unanswered).</param>
    public Link(NetOptions options, Func<HostAnswer?>? answer = null)
    {
        _hold = options.LatencyMs / 1000.0;
        Listener = new EventBasedNetListener();
        Manager = new NetManager(Listener, options.LossPercent > 0 ? new LossLayer(options.LossPercent) : null)
        {
            AutoRecycle = true,
            DisconnectTimeout = (int)(options.LostAfterSeconds * 1000),
            EnableStatistics = true,
            IPv6Enabled = false,
            // Only a host hears a probe, and only while it hosts (the joiner's manager takes the answers in a LanFinder).
            UnconnectedMessagesEnabled = answer is not null,
            BroadcastReceiveEnabled = answer is not null,
            // No message of ours needs more than two datagrams: LiteNetLib gathers no larger one from a peer.
            MaxFragmentsCount = 4,
        };
        Listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            if (Read(reader) is { } m) Arrive(new Arrival(Now + _hold, peer, m, default, null));
        };
        if (answer is not null)
            Listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => AnswerProbe(from, reader, answer);
        Listener.PeerDisconnectedEvent += (peer, info) =>
        {
            Refused? refused = null;
            if (info.AdditionalData is { AvailableBytes: > 0 and <= MessageCodec.MaxMessageBytes } data)
                refused = MessageCodec.TryRead(data.GetRemainingBytesSpan(), out _) as Refused;
            Arrive(new Arrival(Now + _hold, peer, null, info.Reason, refused));
        };
    }

    public EventBasedNetListener Listener { get; }
    public NetManager Manager { get; }

    /// <summary>A readable message from a peer.</summary>
    public event Action<NetPeer, Message>? Received;

    /// <summary>A peer is gone: why, and the host's refusal when it turned this machine away.</summary>
    public event Action<NetPeer, DisconnectReason, Refused?>? Gone;

    /// <summary>Seconds since the link was made (a steady clock).</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Messages dropped because they could not be read, and why the last one was.</summary>
    public int Dropped { get; private set; }
    public string? LastDropped { get; private set; }

    /// <summary>Takes in what the network brought and hands on what is due.</summary>
    public void Poll()
    {
        Manager.PollEvents();
        Release();
    }

    void Arrive(Arrival a)
    {
        if (_hold <= 0) Hand(a);
        else _held.Enqueue(a);
    }

    void Release()
    {
        var now = Now;
        while (_held.Count > 0 && _held.Peek().Due <= now) Hand(_held.Dequeue());
    }

    void Hand(Arrival a)
    {
        if (a.Message is { } m) Received?.Invoke(a.Peer, m);
        else Gone?.Invoke(a.Peer, a.Reason, a.Refused);
    }

    Message? Read(NetPacketReader reader)
    {
        if (reader.AvailableBytes > MessageCodec.MaxMessageBytes)
        {
            Drop($"a message of {reader.AvailableBytes} bytes (at most {MessageCodec.MaxMessageBytes})");
            return null;
        }
        var m = MessageCodec.TryRead(reader.GetRemainingBytesSpan(), out var problem);
        if (m is null) Drop(problem ?? "unreadable");
        return m;
    }

    // Answers given in the current second: a flood of probes is not answered beyond this (no amplifier for anyone).
    int _answers;
    long _answerSecond;

    /// <summary>Probes answered at most in one second.</summary>
    public const int MaxAnswersPerSecond = 20;

    void AnswerProbe(IPEndPoint from, NetPacketReader reader, Func<HostAnswer?> answer)
    {
        if (reader.AvailableBytes > 16 || MessageCodec.TryRead(reader.GetRemainingBytesSpan(), out _) is not Probe)
        {
            Drop("an unconnected message that is no probe");
            return;
        }
        var second = (long)Now;
        if (second != _answerSecond)
        {
            _answerSecond = second;
            _answers = 0;
        }
        if (++_answers > MaxAnswersPerSecond || answer() is not { } a) return;
        Manager.SendUnconnectedMessage(MessageCodec.ToBytes(a), from);
    }

    public void Drop(string why)
    {
        Dropped++;
        LastDropped = why;
    }

    public static void Send(NetPeer peer, Message m) => peer.Send(MessageCodec.ToBytes(m), DeliveryMethod.ReliableOrdered);

    public void Dispose()
    {
        if (Manager.IsRunning) Manager.Stop(true);
    }

    /// <summary>Drops the given share of the datagrams that arrive (a test switch).</summary>
    sealed class LossLayer(int percent) : PacketLayerBase(0)
    {
        readonly Random _random = new();

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            if (_random.Next(100) < percent) length = 0;
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
        {
        }
    }
}
