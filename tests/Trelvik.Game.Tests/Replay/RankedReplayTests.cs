namespace Trelvik.Game.Tests.Replay;

/// <summary>
/// A simulated game whose seats play ranks of their own (the player's seat by a rank instead of the stand-in, single
/// computers at other ranks than the rest, a rank no player stores) plays again exactly from its recording: the
/// seats' ranks and the seeds of their choices go with its start.
/// </summary>
public class RankedReplayTests
{
    public static TheoryData<string, Rank, (int, Rank)[]> Games => new()
    {
        { "the player's seat ruthless, one computer gentle, the rest hard", Rank.Hard, [(1, Rank.Ruthless), (2, Rank.Gentle)] },
        { "one computer at the standard rules among easy ones", Rank.Easy, [(3, Rank.Standard)] },
        { "every computer the greedy test opponent", Rank.Greedy, [] },
        { "the player's seat at the standard rules", Rank.Standard, [(1, Rank.Standard), (2, Rank.Hard)] },
    };

    static ReplayFile Record(Rank computers, (int, Rank)[] seats, int seed = 5)
    {
        ReplayFile? recorded = null;
        GameSimulator.Play(seed, new SimulationOptions { Factions = 4, Neutrals = 6, MaxGameTime = 120, ComputerRank = computers, SeatRanks = seats },
            recorded: f => recorded = f);
        return ReplayFile.Parse(recorded!.ToBytes());
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_game_of_seats_at_their_own_ranks_replays_to_the_same_digest(string game, Rank computers, (int, Rank)[] seats)
    {
        var file = Record(computers, seats);
        var player = new ReplayPlayer(file);
        Assert.True(player.Verify() is null, game);
        Assert.Equal(file.FinalDigest, player.EndDigest);
        foreach (var (seat, rank) in seats) Assert.Contains(new SeatBrain(seat, rank, GameSimulator.BrainSeed(5, seat)), file.Start.Brains);
    }

    [Fact]
    public void Without_its_seats_ranks_the_same_recording_goes_another_way()
    {
        // What the ranks kept with the start are for: a recording that lost them no longer plays its game again.
        var file = Record(Rank.Hard, [(1, Rank.Ruthless), (2, Rank.Gentle)]);
        var stripped = new ReplayFile
        {
            Start = file.Start with { Brains = [] }, FrameCount = file.FrameCount, Frames = file.Frames, Seconds = file.Seconds,
            FinalDigest = file.FinalDigest, BattleSeconds = file.BattleSeconds, Finished = file.Finished,
        };
        Assert.NotNull(new ReplayPlayer(ReplayFile.Parse(stripped.ToBytes())).Verify());
    }
}
