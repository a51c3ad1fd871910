using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Play;
using Trelvik.Net.Wire;

namespace Trelvik.Bench;

/// <summary>
/// How long a machine would take to catch up with a network battle by playing its turns again from the bundles:
/// plays a six-seat battle (three seats played by bots through the lockstep, three by computers) for M game
/// minutes with no network between, keeps every bundle, then times a fresh machine that plays them all as fast as
/// it can, and checks it reaches the same digest. <c>net-catchup [seed=S] [minutes=M]</c> prints
/// <c>net-catchup seed=S game_seconds=X turns=N bundle_bytes=B play_seconds=P catchup_seconds=C same_digest=true</c>.
/// </summary>
public static class NetCatchUpBench
{
    public static int Run(string[] args)
    {
        var seed = 3;
        var minutes = 10.0;
        foreach (var a in args)
        {
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], CultureInfo.InvariantCulture, out var s)) seed = s;
            else if (a.StartsWith("minutes=", StringComparison.Ordinal) && double.TryParse(a[8..], CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else
            {
                Console.Error.WriteLine($"net-catchup: unknown argument '{a}' (seed=S, minutes=M)");
                return 2;
            }
        }
        DebugLog.Echo = false;
        var start = new Start(new BattleSettings(seed, 40, 8, 1, (int)(minutes * 60)), 2, 3, ["a", "b", "", "c", "", ""]);
        var bundles = new List<Bundle>();
        var played = Stopwatch.StartNew();
        var (first, digest) = Play(start, bundles);
        played.Stop();
        var bytes = bundles.Sum(b => (long)MessageCodec.ToBytes(b).Length);

        var again = new NetworkBattle(start, 2);
        var caught = Stopwatch.StartNew();
        foreach (var b in bundles)
        {
            if (again.IsOver) break;
            again.Run(b);
        }
        caught.Stop();
        var same = again.Digest() == digest;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"net-catchup seed={seed} game_seconds={first.GameSeconds:F0} turns={first.Turns} bundle_bytes={bytes} play_seconds={played.Elapsed.TotalSeconds:F1} catchup_seconds={caught.Elapsed.TotalSeconds:F1} same_digest={(same ? "true" : "false")}"));
        return same ? 0 : 1;
    }

    static (NetworkBattle, ulong) Play(Start start, List<Bundle> bundles)
    {
        var seats = start.Names.Count;
        var people = 0;
        for (var s = 1; s <= seats; s++)
            if (start.Names[s - 1].Length > 0) people |= 1 << s;
        var relay = new HostRelay(seats, people);
        var battles = new List<(NetworkBattle Battle, TurnRunner Runner)>();
        for (var s = 1; s <= seats; s++)
        {
            if (!SeatMask.Has(people, s)) continue;
            var seat = s;
            var battle = new NetworkBattle(start, seat);
            var runner = new TurnRunner(seat, start.Delay, 0, battle, m =>
            {
                if (m is TurnOrders t) relay.Submit(seat, t);
            });
            var bot = new SeatBot(seat, 1 + seat % SeatBot.MaxRank, runner.Give);
            battle.TurnPlayed += _ => bot.Act(battle.Battle);
            battles.Add((battle, runner));
        }
        foreach (var (_, r) in battles) r.Begin();
        while (!battles[0].Runner.Over)
        {
            while (relay.TryBundle(1) is { } b)
            {
                bundles.Add(b);
                foreach (var (_, r) in battles) r.Receive(b);
            }
            foreach (var (_, r) in battles) r.Tick(0);
        }
        return (battles[0].Battle, battles[0].Battle.Digest());
    }
}
