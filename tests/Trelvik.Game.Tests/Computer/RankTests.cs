/*
 * Covers the computers' ranks from text and stored preference to play: parsing, the orders a
 * ranked brain gives, the rank every computer takes at a random start, the choice on the start
 * panel, and a recorded ruthless game. Ranks are stored as numbers from 1 to 5, and rank 3, the
 * standard one, runs without a brain. Preferences are therefore written before the session that
 * reads them is created.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Computer;

public class RankTests
{
    [Theory]
    [InlineData("1", Rank.Gentle)]
    [InlineData("3", Rank.Standard)]
    [InlineData("5", Rank.Ruthless)]
    [InlineData("ruthless", Rank.Ruthless)]
    [InlineData(" Hard ", Rank.Hard)]
    [InlineData("greedy", Rank.Greedy)]
    public void Ranks_are_read_by_number_or_name(string text, Rank rank)
    {
        // A number is read as the rank's stored value; a name is read whatever its case and the
        // spaces around it.
        Assert.True(Ranks.TryParse(text, out var r));
        Assert.Equal(rank, r);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("6")]
    [InlineData("9")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData("brutal")]
    [InlineData("1.5")]
    public void Anything_else_is_no_rank(string text) => Assert.False(Ranks.TryParse(text, out _));

    [Fact]
    public void The_standard_rank_is_the_rules_of_today_and_has_no_brain() => Assert.Null(RankBrain.For(Rank.Standard, 1));

    [Fact]
    public void Orders_keep_the_rules_of_sight_and_route_slots()
    {
        var f = new ComputerField();
        var a = f.Tower(2, 0, 0, "a");
        var b = f.Tower(0, 3, 0, "b");
        var c = f.Tower(2, 0, 3, "c");
        var hidden = f.Tower(0, 6, 0, "hidden"); // behind b
        var ai = f.Computer(2);
        f.Settle();
        var orders = new SceneRankActions(ai);
        // Refresh comes after the field has settled and before the first order, so that the orders
        // work on the towers and sight lines as they are.
        orders.Refresh();
        // Orders name a tower by its index in the battle's list of all towers, not by its node.
        int Id(Node n) => f.World.Battle()._所有塔.IndexOf(n);

        Assert.Equal(RouteAnswer.NotSeen, orders.LayRoute(Id(a), Id(hidden)));
        Assert.Equal(RouteAnswer.NotOwn, orders.LayRoute(Id(b), Id(a)));
        Assert.Equal(RouteAnswer.Laid, orders.LayRoute(Id(a), Id(b)));
        Assert.Equal(RouteAnswer.NoRoom, orders.LayRoute(Id(a), Id(c))); // level 1: one route
        Assert.Equal(RouteAnswer.Laid, orders.LayRoute(Id(c), Id(a)));
        Assert.Equal(RouteAnswer.NoSuchRoute, orders.DeleteRoute(Id(a), Id(c)));
        Assert.Equal(RouteAnswer.Deleted, orders.DeleteRoute(Id(a), Id(b)));
        // Tower a's single slot is free again after the deletion, so NoRoom no longer applies.
        // What stops the order now is c's route to a, laid above; without either step the answer
        // would be another.
        Assert.Equal(RouteAnswer.Mutual, orders.LayRoute(Id(a), Id(c)));
        f.Settle();
        Assert.Equal("", ComputerField.Routes(a));
        Assert.Equal("a", ComputerField.Routes(c));
        Assert.Equal("c>a", ComputerField.Book(ai)); // the deleted route's command went with it
    }
}

public class StoredRankTests
{
    [Theory]
    [InlineData(0, null)]
    [InlineData(3, null)]
    [InlineData(7, null)]
    [InlineData(1, Rank.Gentle)]
    [InlineData(5, Rank.Ruthless)]
    public void The_stored_rank_plays_every_computer_of_a_random_start(int stored, Rank? rank)
    {
        var prefs = PreferenceStore.InMemory();
        // A stored 0 stands for no entry at all: the key is left unwritten.
        if (stored != 0) prefs.SetInt(File_d_x.Key电脑等级, stored);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 3);

        Assert.NotEmpty(session.World.Battle()._所有Ai);
        // Null means no brain. That is the outcome for a missing entry, for 3 (the standard rank)
        // and for 7, which is no rank.
        Assert.All(session.World.Battle()._所有Ai, n => Assert.Equal(rank, n.GetComponent<Ai>()!.Brain?.Rank));
    }
}

public class RankChoiceTests
{
    [Fact]
    public void The_start_panel_shows_the_stored_rank_and_keeps_a_new_choice()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(File_d_x.Key电脑等级, 2);
        var session = new GameSession(new SceneOptions { StartEntrance = false }, prefs, seed: 3);
        var choice = session.Scene.StartPanel.GetComponent<RankChoice>()!;
        // Hiding and showing the panel opens it afresh, and the frame of length zero lets it set
        // itself up without any game time passing.
        session.Scene.StartPanel.SetActive(false);
        session.Scene.StartPanel.SetActive(true);
        session.Frame(0);

        Assert.Equal(Ranks.Playable.Select(r => Ranks.Name(prefs, r)), choice._dropdown!.Options);
        // The dropdown counts from 0 and the preference from 1: stored 2 shows as 1, and picking 4
        // below stores 5.
        Assert.Equal(1, choice._dropdown.Value); // Easy
        choice._dropdown.Value = 4;
        Assert.Equal(5, prefs.GetInt(File_d_x.Key电脑等级));
        Assert.Equal(Rank.Ruthless, File_d_x.读取电脑等级(prefs));
    }
}

public class RankedReplayTests
{
    [Fact]
    public void A_simulated_game_against_ruthless_computers_plays_again_the_same_way_from_its_recording()
    {
        ReplayFile? recorded = null;
        // The recording is handed out through the callback, and the check below depends on it
        // having been called.
        var report = GameSimulator.Play(4, new SimulationOptions { Factions = 3, Neutrals = 4, MaxGameTime = 60, ComputerRank = Rank.Ruthless }, recorded: f => recorded = f);
        Assert.Equal(0, report.InvariantBreakCount);
        // Verify returns null when the replay matches the recording.
        Assert.Null(new ReplayPlayer(recorded!).Verify());
    }
}
