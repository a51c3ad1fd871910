namespace Trelvik.Game.Tests.Computer;

public class SimulatedGameTests
{
    // Nobody plays the player's faction: its one tower only grows. (Not every field ends: a computer whose free
    // towers see no target while the others are busy supporting can wait for ever; this one does not.)
    [Fact]
    public void A_computer_beats_a_passive_player_within_bounded_game_time()
    {
        var report = GameSimulator.Play(1, new SimulationOptions
        {
            Factions = 2,
            Neutrals = 4,
            Obstacles = 0,
            PlayerStandIn = false,
            MaxGameTime = 900,
        });

        Assert.Equal(GameOutcome.Defeat, report.Outcome);
        Assert.True(report.GameTime < 900);
        Assert.Equal(0, report.TowersPerFaction[1]);
        Assert.Equal(0, report.InvariantBreakCount);
        Assert.Equal(0, report.PlayerSoldiersSpawned); // nobody laid a route for the player
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var options = new SimulationOptions { MaxGameTime = 120 };
        var a = GameSimulator.Play(11, options);
        var b = GameSimulator.Play(11, options);

        Assert.Equal(0, a.InvariantBreakCount);
        Assert.Equal((a.Outcome, a.GameTime, a.TowersText, a.SoldiersSpawned, a.PlayerSoldiersSpawned),
            (b.Outcome, b.GameTime, b.TowersText, b.SoldiersSpawned, b.PlayerSoldiersSpawned));
        Assert.True(a.SoldiersSpawned > 0);
    }
}
