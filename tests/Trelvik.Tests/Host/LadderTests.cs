/*
 * Checks how the ladder turns a matrix of wins, where row beats column, into Elo ratings that
 * average zero, and how it reads a printed game line back into values.
 */
namespace Trelvik.Tests.Host;

public sealed class LadderTests
{
    [Fact]
    public void Bradley_Terry_puts_the_stronger_rank_ahead_by_the_Elo_gap_its_win_rate_means()
    {
        // 75 % wins against 25 %: an Elo gap of 400·log10(3) ≈ 191 (a little less with the half win each way).
        var wins = new double[2, 2];
        // With the half win each way the gap is 400·log10(75.5/25.5) ≈ 189, inside the range
        // asserted below.
        wins[0, 1] = 75;
        wins[1, 0] = 25;
        var e = LadderCommand.Fit(wins, 2);
        Assert.InRange(e[0] - e[1], 180, 191);
        Assert.Equal(0, e.Average(), 6);
    }

    [Fact]
    public void A_rank_that_wins_every_game_still_gets_a_finite_rating()
    {
        // Rank 2 wins nothing and rank 0 loses nothing, which would push an unsmoothed fit towards
        // infinite ratings.
        var wins = new double[3, 3];
        wins[0, 1] = wins[0, 2] = wins[1, 2] = 20;
        var e = LadderCommand.Fit(wins, 3);
        Assert.All(e, x => Assert.True(double.IsFinite(x)));
        Assert.True(e[0] > e[1] && e[1] > e[2]);
    }

    [Fact]
    public void A_game_line_gives_back_its_places_seats_and_end()
    {
        var f = LadderCommand.ParseGame("game seed=3 result=defeat time=10.0 towers=0:0,1:0,2:3 soldiers=5 player_soldiers=1 invariant_breaks=0 end=99.5 places=2,1 seats=1:5:10.0:3/1/0:4.5;2:3:-:2/0/1:-")!;
        Assert.Equal([2, 1], f.Places);
        Assert.Equal(99.5, f.End);
        Assert.Equal(new LadderCommand.SeatLine(1, 10.0, 3, 1, 0, 4.5), f.Seats[0]);
        // A dash in a seat's fields is read as null, not as zero.
        Assert.Equal(new LadderCommand.SeatLine(2, null, 2, 0, 1, null), f.Seats[1]);
    }
}
