/*
 * Drives TurnRunner with a battle that only counts and with clock times passed in by hand, so
 * pace, waiting and sending are checked without real time. Receive queues bundles in strict turn
 * order, Tick(now) runs those that are due and returns how many ran, and Give queues orders of the
 * runner's own seat. What goes out is caught by the callback given last to the constructor. Before
 * it come the seat, the delay in turns, the pace in seconds and the battle; tests that are not
 * about the pace pass 0 for it.
 */
using Trelvik.Game;
using Trelvik.Net.Lockstep;
using Trelvik.Net.Wire;

namespace Trelvik.Net.Tests.Lockstep;

public class TurnRunnerTests
{
    /// <summary>A battle that only counts: a turn is a tenth of a game second.</summary>
    sealed class CountingBattle : ITurnBattle
    {
        public readonly List<Bundle> Ran = new();
        /// <summary>
        /// The default keeps the battle from ending; a test that needs an end sets it lower.
        /// </summary>
        public int OverAfter = int.MaxValue;
        public Action? DuringTurn;
        public void Run(Bundle bundle)
        {
            Ran.Add(bundle);
            // Called after the bundle was added, so Ran.Count already includes the running turn: a
            // count of 5 means turn 4.
            DuringTurn?.Invoke();
        }
        public bool IsOver => Ran.Count >= OverAfter;
        public double GameSeconds => Ran.Count / 10.0;
        /// <summary>
        /// Changes with each turn run, so digests taken at different turns differ.
        /// </summary>
        public ulong Digest() => (ulong)Ran.Count;
    }

    static Bundle Empty(long turn) => new(turn, 1, 0, []);

    [Fact]
    public void The_first_turns_are_sent_empty_and_a_turn_waits_for_its_bundle()
    {
        var battle = new CountingBattle();
        var sent = new List<Message>();
        var runner = new TurnRunner(2, 3, 0.05, battle, sent.Add);
        runner.Begin();
        // With a delay of 3, the earliest turn an order can be meant for is 3. Turns 0 to 2 need
        // lists all the same, or the host would wait for them without end.
        Assert.Equal([new TurnOrders(0, []), new TurnOrders(1, []), new TurnOrders(2, [])], sent);
        Assert.Equal(0, runner.Tick(0));
        Assert.Equal(0, runner.Tick(1)); // long due, and no bundle: it waits, it never guesses
        // The wait is dated from the tick that found the turn due without a bundle, 1.0, and not
        // from the first tick at 0.
        Assert.Equal(1.0, runner.WaitingSince);
        Assert.Empty(battle.Ran);
        runner.Receive(Empty(0));
        Assert.Equal(1, runner.Tick(1.01));
        Assert.Equal(1.01, runner.WaitingSince); // more turns are due: it waits anew for the next bundle
    }

    [Fact]
    public void Turns_keep_the_clocks_pace_and_catch_up_a_little_after_a_wait()
    {
        var battle = new CountingBattle();
        var runner = new TurnRunner(1, 2, 0.05, battle, _ => { });
        // Forty bundles stay under the limit on queued turns and are more than the ticks below can
        // play.
        for (var t = 0; t < 40; t++) runner.Receive(Empty(t));
        runner.Tick(0);
        // Ten seconds at 0.05 a turn make 200 turns due, but one tick plays no more than
        // MaxCatchUp of them.
        Assert.Equal(TurnRunner.MaxCatchUp, runner.Tick(10)); // the backlog of ten seconds is not played at once
        var before = battle.Ran.Count;
        runner.Tick(10.05);
        Assert.InRange(battle.Ran.Count - before, 1, TurnRunner.MaxCatchUp);
    }

    [Fact]
    public void An_order_given_during_turn_T_is_sent_for_turn_T_plus_the_delay()
    {
        var battle = new CountingBattle();
        var sent = new List<Message>();
        // The callback below needs the runner and the runner needs the battle, so the variable is
        // declared first and assigned before any tick can run the callback.
        TurnRunner runner = null!;
        battle.DuringTurn = () =>
        {
            if (battle.Ran.Count == 5) Assert.Null(runner.Give(new LayRoute(2, 1, 3)));
        };
        runner = new TurnRunner(2, 4, 0, battle, sent.Add);
        for (var t = 0; t < 6; t++) runner.Receive(Empty(t));
        runner.Tick(0);
        runner.Tick(1);
        // The empty lists sent for other turns are passed over; Single also shows that the order
        // went out once.
        var orders = sent.OfType<TurnOrders>().Single(o => o.Orders.Count > 0);
        Assert.Equal(4 + 4, orders.Turn); // turn 4 was the fifth one run
    }

    [Fact]
    public void A_seat_cannot_give_another_factions_order_and_its_waiting_orders_are_bounded()
    {
        var runner = new TurnRunner(2, 2, 0, new CountingBattle(), _ => { });
        Assert.Contains("faction 3", runner.Give(new LayRoute(3, 1, 2)));
        // No turn runs in this test, so nothing drains the queue and the order after the last
        // permitted one is refused.
        for (var i = 0; i < TurnRunner.MaxWaitingOrders; i++) Assert.Null(runner.Give(new LayRoute(2, 1, 2)));
        Assert.NotNull(runner.Give(new LayRoute(2, 1, 2)));
    }

    [Fact]
    public void A_turn_sends_at_most_the_orders_one_turn_may_carry_and_the_rest_follow()
    {
        var battle = new CountingBattle();
        var sent = new List<TurnOrders>();
        // Begin is not called, so no opening empty lists mix with the two that are counted below.
        var runner = new TurnRunner(2, 2, 0, battle, m => { if (m is TurnOrders t) sent.Add(t); });
        for (var i = 0; i < 20; i++) runner.Give(new LayRoute(2, 1, 2));
        runner.Receive(Empty(0));
        runner.Receive(Empty(1));
        runner.Tick(0);
        runner.Tick(1);
        // The 20 orders leave as 16 and 4, one list after each turn run. The 4 rests on
        // MaxOrdersPerTurn being 16 and has to change with it.
        Assert.Equal([MessageCodec.MaxOrdersPerTurn, 4], sent.Select(t => t.Orders.Count));
    }

    [Fact]
    public void A_bundle_out_of_turn_is_dropped_and_counted()
    {
        var runner = new TurnRunner(1, 2, 0, new CountingBattle(), _ => { });
        Assert.Null(runner.Receive(Empty(0)));
        Assert.Contains("turn 1 was next", runner.Receive(Empty(2)));
        // Turn 0 was taken above, so a repeat is refused just as a gap is.
        Assert.Contains("turn 1 was next", runner.Receive(Empty(0)));
        Assert.Equal(2, runner.Dropped);
        // No tick runs, so turns 0 to 63 stay queued and turn 64 is the first that finds no room.
        for (var t = 1; t < HostRelay.MaxTurnsAhead; t++) runner.Receive(Empty(t));
        Assert.Contains("bundles ahead", runner.Receive(Empty(HostRelay.MaxTurnsAhead)));
    }

    [Fact]
    public void While_paused_no_turn_runs_and_nobody_counts_as_waited_for()
    {
        var battle = new CountingBattle();
        var runner = new TurnRunner(1, 2, 0.05, battle, _ => { });
        runner.Receive(Empty(0));
        runner.Paused = true;
        runner.Tick(0);
        runner.Tick(5);
        Assert.Empty(battle.Ran);
        // Five seconds passed with a bundle ready, but a pause is nobody's delay.
        Assert.Null(runner.WaitingSince);
        runner.Paused = false;
        runner.Tick(5.06);
        Assert.Single(battle.Ran);
    }

    [Fact]
    public void A_digest_goes_out_after_every_game_second_and_a_final_one_when_the_battle_ends()
    {
        // The battle ends with its 25th turn, number 24; the five bundles after it are there to
        // show that they are not played.
        var battle = new CountingBattle { OverAfter = 25 };
        var sent = new List<Message>();
        var runner = new TurnRunner(1, 2, 0, battle, sent.Add);
        for (var t = 0; t < 30; t++) runner.Receive(Empty(t));
        for (var i = 0; i < 10; i++) runner.Tick(i);
        Assert.True(runner.Over);
        var digests = sent.OfType<DigestReport>().ToList();
        // Turn 9 is the tenth run and completes game second 1; turn 19 completes second 2. The
        // battle stops at 2.5 seconds, so the final digest names second 2 again and is told apart
        // by its flag.
        Assert.Equal([(9L, 1, false), (19L, 2, false), (24L, 2, true)], digests.Select(d => (d.Turn, d.GameSecond, d.Final)));
        // Bundles are still queued, but a finished battle runs no more turns.
        Assert.Equal(0, runner.Tick(20));
    }
}
