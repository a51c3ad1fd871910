using LiteNetLib;
using Trelvik.Net.Session;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Headless;

/// <summary>A machine that comes back, before its battle is made, with a host in this process that it does not know is a stand-in.</summary>
public class RejoinArrivalTests
{
    [Fact]
    public void A_machine_that_came_back_keeps_the_turns_that_come_after_its_catch_up_before_its_battle_is_made()
    {
        var listener = new EventBasedNetListener();
        var server = new NetManager(listener) { AutoRecycle = true };
        NetPeer? joiner = null;
        listener.ConnectionRequestEvent += r => joiner = r.Accept();
        Assert.True(server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0));
        try
        {
            var settings = new BattleSettings(3, 2, 0, 1, 0);
            using var join = new JoinGame(new NetOptions { Port = server.LocalPort, Name = "Ana", GameVersion = "1" }, TextWriter.Null) { ReadyAtOnce = false };
            join.Call();
            var end = DateTime.UtcNow.AddSeconds(40);
            while (joiner is null)
            {
                Assert.True(DateTime.UtcNow < end);
                server.PollEvents();
                join.Step();
                Thread.Sleep(2);
            }
            // Everything a host sends a machine that comes back, and two turns more, all before the machine steps again.
            var turns = 100;
            var bundles = Enumerable.Range(0, turns).Select(t => new Bundle(t, 1, 0, [])).ToList();
            foreach (var m in new Message[] { new Welcome(2, 2, settings), new Rejoin(turns - 10), new Start(settings, 2, 3, ["Mei", "Ana"]) }
                .Concat(HostGame.Runs(bundles)).Append(new Bundle(turns, 1, 0, [])).Append(new Bundle(turns + 1, 1, 0, [])))
                joiner.Send(MessageCodec.ToBytes(m), DeliveryMethod.ReliableOrdered);
            Thread.Sleep(300); // they are all there when the machine next looks: the race is the point of this test
            while (join.Phase != JoinPhase.Playing || join.Runner!.NextTurn + join.Runner.Queued < turns + 2)
            {
                Assert.True(DateTime.UtcNow < end, $"phase {join.Phase}, turns {join.Runner?.NextTurn} + {join.Runner?.Queued}");
                server.PollEvents();
                join.Step();
                Thread.Sleep(2);
            }
        }
        finally
        {
            server.Stop();
        }
    }
}
