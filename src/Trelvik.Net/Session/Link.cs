using System.Diagnostics;
using LiteNetLib;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Session;

/// <summary>
/// The transport of one machine: LiteNetLib's reliable ordered UDP, its events polled on the game's own thread, and
/// every message read through <see cref="MessageCodec"/> with its size checked before a byte is copied. What a peer
/// sends that cannot be read is dropped and counted, never thrown.
/// </summary>
internal sealed class Link : IDisposable
{
    readonly Stopwatch _clock = Stopwatch.StartNew();

    public Link(NetOptions options)
    {
        Listener = new EventBasedNetListener();
        Manager = new NetManager(Listener)
        {
            AutoRecycle = true,
            DisconnectTimeout = (int)(options.LostAfterSeconds * 1000),
            EnableStatistics = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            SimulateLatency = options.LatencyMs > 0,
            SimulationMinLatency = options.LatencyMs,
            SimulationMaxLatency = options.LatencyMs,
            SimulatePacketLoss = options.LossPercent > 0,
            SimulationPacketLossChance = options.LossPercent,
        };
    }

    public EventBasedNetListener Listener { get; }
    public NetManager Manager { get; }

    /// <summary>Seconds since the link was made (a steady clock).</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Messages dropped because they could not be read, and why the last one was.</summary>
    public int Dropped { get; private set; }
    public string? LastDropped { get; private set; }

    /// <summary>Reads one received message, or counts it dropped (null).</summary>
    public Message? Read(NetPacketReader reader)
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
}
