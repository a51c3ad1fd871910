using Trelvik.Engine;

namespace Trelvik.Game.Tests.Computer;

public class SimulatedGameTests
{
    /// <summary>A world beside the game that draws from its own generator every frame.</summary>
    sealed class Drawer : Component
    {
        public long Draws;

        protected override void Update()
        {
            _ = World.Random.Value;
            _ = World.Active.Random.Value;
            Draws += 2;
        }
    }

    static HeadlessHost WorldBeside(int seed)
    {
        var host = new HeadlessHost(1f / 60f, new World(seed));
        host.World.CreateNode("drawer").AddComponent<Drawer>();
        return host;
    }

    static object Outcome(GameReport r) => (r.Outcome, r.GameTime, r.Frames, r.TowersText, r.SoldiersSpawned, r.PlayerSoldiersSpawned);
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

    [Fact]
    public void A_seeded_game_plays_the_same_whether_or_not_another_world_draws_beside_it()
    {
        var options = new SimulationOptions { MaxGameTime = 90 };
        var alone = GameSimulator.Play(23, options);

        // Beside it in the same thread: the other world runs frames whenever the game reports progress.
        var same = WorldBeside(23);
        var inTurns = GameSimulator.Play(23, options, progress: _ => same.Step(30));
        Assert.True(same.World.FindFirst<Drawer>()!.Draws > 0);

        // Beside it on another thread, drawing all the while.
        var stop = false;
        long drawnThere = 0;
        var other = new Thread(() =>
        {
            var host = WorldBeside(23);
            while (!Volatile.Read(ref stop)) host.Step();
            drawnThere = host.World.FindFirst<Drawer>()!.Draws;
        });
        other.Start();
        GameReport inParallel;
        try
        {
            inParallel = GameSimulator.Play(23, options);
        }
        finally
        {
            Volatile.Write(ref stop, true);
            other.Join();
        }

        Assert.True(drawnThere > 0);
        Assert.Equal(0, alone.InvariantBreakCount);
        Assert.Equal(Outcome(alone), Outcome(inTurns));
        Assert.Equal(Outcome(alone), Outcome(inParallel));
    }

    [Fact]
    public void Games_of_different_seeds_differ()
    {
        var options = new SimulationOptions { MaxGameTime = 60 };
        Assert.NotEqual(Outcome(GameSimulator.Play(23, options)), Outcome(GameSimulator.Play(24, options)));
    }
}
