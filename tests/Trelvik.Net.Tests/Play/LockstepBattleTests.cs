using Trelvik.Game;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Play;

/// <summary>
/// Whole battles in lockstep without sockets: a host relay and one machine per seat, each with its own battle and
/// bot, their messages carried in order with a random delay of their own per link, as the network would.
/// </summary>
public class LockstepBattleTests
{
    static readonly Start Start3 = new(new BattleSettings(11, 8, 3, 3, 20), 2, 3, ["host", "alice", "bob"]);

    // Each seat's bot plays a rank of its own: seat 1 ruthless, seat 2 hard, seat 3 the standard habits.
    static readonly int[] BotRanks = [0, 5, 4, 3];

    internal sealed class Machine
    {
        public required NetworkBattle Battle;
        public required TurnRunner Runner;
        public readonly List<(int Seat, long Turn)> TakeOvers = new();
        public ulong? Final;
        public bool Cut;
    }

    /// <summary>A link that keeps the order of what it carries and delays each message by 0 to <paramref name="maxDelay"/> ticks.</summary>
    sealed class Wire(Random random, int maxDelay)
    {
        readonly Queue<(int Due, Message M)> _q = new();
        int _last;
        public void Send(int now, Message m)
        {
            _last = Math.Max(_last, now + random.Next(maxDelay + 1));
            _q.Enqueue((_last, m));
        }
        public IEnumerable<Message> Due(int now)
        {
            while (_q.Count > 0 && _q.Peek().Due <= now) yield return _q.Dequeue().M;
        }
    }

    internal static List<Machine> Play(Start start, int seed, int maxDelay, int cutSeatAtTick = -1, int cutSeat = 3, bool record = false)
    {
        var random = new Random(seed);
        var seats = start.Names.Count;
        var relay = new HostRelay(seats, 0b1110);
        var digests = new DigestBook();
        var up = new Wire?[seats + 1];
        var down = new Wire?[seats + 1];
        var machines = new List<Machine>();
        var now = 0;
        for (var seat = 1; seat <= seats; seat++)
        {
            var s = seat;
            var battle = new NetworkBattle(start, s);
            if (record) battle.Record();
            Machine m = null!;
            up[s] = new Wire(random, s == 1 ? 0 : maxDelay);
            down[s] = new Wire(random, s == 1 ? 0 : maxDelay);
            var runner = new TurnRunner(s, start.Delay, 0, battle, msg =>
            {
                if (msg is DigestReport { Final: true } d) m.Final = d.Value;
                up[s]!.Send(now, msg);
            });
            m = new Machine { Battle = battle, Runner = runner };
            battle.TookOver += (who, turn) => m.TakeOvers.Add((who, turn));
            var bot = new SeatBot(s, BotRanks[s], runner.Give);
            battle.TurnPlayed += _ => bot.Act(battle.Battle);
            machines.Add(m);
        }
        foreach (var m in machines) m.Runner.Begin();
        for (; now < 20_000 && machines.Any(m => !m.Cut && !m.Runner.Over); now++)
        {
            if (now == cutSeatAtTick)
            {
                machines[cutSeat - 1].Cut = true;
                relay.SeatLost(cutSeat);
            }
            for (var s = 1; s <= seats; s++)
            {
                foreach (var msg in up[s]!.Due(now))
                {
                    if (machines[s - 1].Cut) continue;
                    if (msg is TurnOrders t) Assert.Null(relay.Submit(s, t));
                    else if (msg is DigestReport d) Assert.False(digests.Note(d), $"seat {s} went out of step at {d.GameSecond}");
                }
            }
            while (relay.TryBundle(3) is { } b)
                for (var s = 1; s <= seats; s++) down[s]!.Send(now, b);
            for (var s = 1; s <= seats; s++)
            {
                if (machines[s - 1].Cut) continue;
                foreach (var msg in down[s]!.Due(now)) Assert.Null(machines[s - 1].Runner.Receive((Bundle)msg));
                machines[s - 1].Runner.Tick(now);
            }
        }
        Assert.True(digests.Compared > 0);
        return machines;
    }

    [Fact]
    public void Three_machines_with_different_bots_and_uneven_delays_end_with_the_same_battle()
    {
        var machines = Play(Start3, seed: 1, maxDelay: 4);
        Assert.All(machines, m => Assert.True(m.Runner.Over));
        Assert.Single(machines.Select(m => m.Final).Distinct());
        Assert.Single(machines.Select(m => m.Battle.Turns).Distinct());
        // The bots' orders really reached every battle: each machine refused and took the same ones.
        Assert.Single(machines.Select(m => m.Battle.Refused).Distinct());
        Assert.True(machines[0].Battle.Battle.Log.Select(l => l.Order.Faction).Distinct().Count() == 3, "every seat's orders took effect");
        Assert.Single(machines.Select(m => string.Join(";", m.Battle.Battle.Log)).Distinct());
    }

    [Fact]
    public void The_same_orders_arriving_at_other_moments_give_the_same_battle_on_every_machine()
    {
        // The order log (what took effect, at which step) is the same on all machines whatever the delays were.
        var a = Play(Start3, seed: 2, maxDelay: 0);
        var b = Play(Start3, seed: 3, maxDelay: 9);
        Assert.Single(a.Select(m => m.Final).Distinct());
        Assert.Single(b.Select(m => m.Final).Distinct());
    }

    [Fact]
    public void A_seat_cut_off_mid_battle_is_taken_by_a_computer_at_the_same_turn_everywhere()
    {
        var machines = Play(Start3, seed: 4, maxDelay: 3, cutSeatAtTick: 120);
        var rest = machines.Take(2).ToList();
        Assert.All(rest, m => Assert.True(m.Runner.Over));
        Assert.Single(rest.Select(m => m.Final).Distinct());
        var taken = Assert.Single(rest[0].TakeOvers);
        Assert.Equal(3, taken.Seat);
        Assert.Equal(rest[0].TakeOvers, rest[1].TakeOvers);
        Assert.Contains(rest[0].Battle.Battle._所有Ai, n => n.GetComponent<Ai>()!.阵营 == 3);
    }
}

/// <summary>
/// A network battle is recorded on every machine like any other battle, and each machine's replay plays back and
/// verifies alone: every seat's orders, who sat where, and the seats a computer took over at their turns.
/// </summary>
public class NetworkReplayTests
{
    static class LockstepBattleTestsAccess
    {
        public static List<LockstepBattleTests.Machine> Play(Start start, int seed, int maxDelay, int cutSeatAtTick = -1) =>
            LockstepBattleTests.Play(start, seed, maxDelay, cutSeatAtTick, record: true);
    }

    static ReplayFile Replayed(NetworkBattle battle) => ReplayFile.Parse(Assert.IsType<ReplayFile>(battle.EndRecording()).ToBytes());

    [Fact]
    public void Every_machine_s_replay_of_a_network_battle_verifies_alone_to_the_same_digest()
    {
        var machines = LockstepBattleTestsAccess.Play(new Start(new BattleSettings(11, 8, 3, 3, 20), 2, 3, ["host", "alice", "bob"]), seed: 5, maxDelay: 3);
        var digests = new List<ulong>();
        foreach (var m in machines)
        {
            var file = Replayed(m.Battle);
            Assert.Equal(["host", "alice", "bob"], file.Start.People);
            Assert.Equal(m.Battle.LocalSeat, file.Start.LocalSeat);
            Assert.Equal("network", file.Start.Label);
            var player = new ReplayPlayer(file);
            Assert.Null(player.Verify());
            Assert.Equal(m.Final, player.EndDigest);
            digests.Add(player.EndDigest!.Value);
            // Every seat's orders are in it, the bots' of the other machines too.
            Assert.Equal([1, 2, 3], player.Session.World.Battle().Log.Select(l => l.Order.Faction).Distinct().Order());
        }
        Assert.Single(digests.Distinct());
    }

    [Fact]
    public void A_battle_decided_on_the_field_ends_with_the_digest_its_replays_end_with()
    {
        // No time limit: two bots play until one side holds every tower that is not neutral.
        var machines = LockstepBattleTestsAccess.Play(new Start(new BattleSettings(5, 3, 2, 3, 0), 2, 3, ["host", "alice"]), seed: 6, maxDelay: 2);
        Assert.All(machines, m => Assert.False(m.Battle.Session.Scene.Battlefield.ActiveSelf, "the field closed"));
        foreach (var m in machines)
        {
            var player = new ReplayPlayer(Replayed(m.Battle));
            Assert.Null(player.Verify());
            Assert.Equal(m.Final, player.EndDigest);
            Assert.Equal(m.Battle.Digest(), player.EndDigest);
        }
    }

    [Fact]
    public void A_seat_taken_over_by_a_computer_of_the_game_s_rank_replays_with_the_takeover_at_its_turn()
    {
        var start = new Start(new BattleSettings(11, 8, 3, 3, 20) { ComputerRank = (int)Rank.Hard }, 2, 3, ["host", "alice", "bob"]);
        var machines = LockstepBattleTestsAccess.Play(start, seed: 4, maxDelay: 3, cutSeatAtTick: 120);
        foreach (var m in machines.Take(2))
        {
            var taker = Assert.Single(m.Battle.Battle._所有Ai, n => n.GetComponent<Ai>()!.阵营 == 3).GetComponent<Ai>()!;
            Assert.Equal(Rank.Hard, taker.Brain?.Rank);
            var player = new ReplayPlayer(Replayed(m.Battle));
            Assert.Null(player.Verify());
            Assert.Equal(m.Final, player.EndDigest);
            var replayed = Assert.Single(player.Session.World.Battle()._所有Ai, n => n.GetComponent<Ai>()!.阵营 == 3).GetComponent<Ai>()!;
            Assert.Equal(Rank.Hard, replayed.Brain?.Rank);
        }
        // The machine cut off keeps what it played until then, which verifies too.
        var cut = new ReplayPlayer(Replayed(machines[2].Battle));
        Assert.Null(cut.Verify());
        Assert.DoesNotContain(cut.Session.World.Battle()._所有Ai, n => n.GetComponent<Ai>()!.阵营 == 3);
    }

    [Fact]
    public void Two_machines_gone_out_of_step_each_keep_a_replay_of_their_own_battle_and_the_two_can_be_compared()
    {
        var start = new Start(new BattleSettings(11, 8, 3, 1, 0), 2, 3, ["host", "alice"]);
        var a = new NetworkBattle(start, 1);
        var b = new NetworkBattle(start, 2);
        a.Record();
        b.Record();
        for (var turn = 0; turn < 160; turn++)
        {
            if (turn == 60)
            {
                // Something reaches one machine's battle that no bundle brought: the two go apart from here.
                var own = b.Battle.Towers.First(t => t.Owner == 2);
                var target = b.Battle.Towers.Where(t => t.Owner == 0).OrderBy(t => System.Numerics.Vector3.Distance(t.Position, own.Position)).First();
                Assert.True(b.Battle.Issue(new LayRoute(2, own.Id, target.Id), byPerson: true).IsAccepted);
            }
            a.Run(new Bundle(turn, 1, 0, []));
            b.Run(new Bundle(turn, 1, 0, []));
        }
        Assert.NotEqual(a.Digest(), b.Digest());
        var fa = Replayed(a);
        var fb = Replayed(b);
        foreach (var (battle, file) in new[] { (a, fa), (b, fb) })
        {
            var player = new ReplayPlayer(file);
            Assert.Null(player.Verify());
            Assert.Equal(battle.Digest(), player.EndDigest);
        }
        // Their digests agree until the second the battles went apart, and differ from then on.
        var first = fa.Seconds.Zip(fb.Seconds).First(p => p.First.Digest != p.Second.Digest).First.Second;
        Assert.InRange(first, 3, 4);
    }

    [Fact]
    public void A_replay_whose_takeover_was_lost_goes_another_way()
    {
        // What the recorded takeover is for: without it the computer never comes and the battle differs.
        var machines = LockstepBattleTestsAccess.Play(new Start(new BattleSettings(11, 8, 3, 3, 20) { ComputerRank = (int)Rank.Ruthless }, 2, 3, ["host", "alice", "bob"]),
            seed: 4, maxDelay: 3, cutSeatAtTick: 120);
        var file = Replayed(machines[0].Battle);
        var frames = new ReplayFrameWriter();
        var reader = new ReplayFrameWriter.Reader(file.Frames);
        var dropped = 0;
        while (!reader.AtEnd)
        {
            var f = reader.Next();
            frames.Add(f.Dt, default, []);
            foreach (var a in f.Outside ?? [])
                if (a.Kind == OutsideKind.Seat) dropped++;
                else frames.AddOutside(a);
        }
        Assert.Equal(1, dropped);
        var lost = new ReplayFile
        {
            Start = file.Start, FrameCount = file.FrameCount, Frames = frames.ToArray(), Seconds = file.Seconds,
            FinalDigest = file.FinalDigest, BattleSeconds = file.BattleSeconds, Finished = file.Finished,
        };
        Assert.NotNull(new ReplayPlayer(ReplayFile.Parse(lost.ToBytes())).Verify());
    }
}
