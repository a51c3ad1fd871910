using Trelvik.Engine;

namespace Trelvik.Game.Tests.Simulation;

public sealed class CrowdKeeperTests
{
    [Fact]
    public void A_random_battle_keeps_about_the_crowd_it_is_asked_for()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, prefs, seed: 3);
        var world = session.World;
        var crowd = new CrowdKeeper(session.Scene, 2000);
        var counts = new List<int>();
        for (var i = 0; i < 600; i++)
        {
            crowd.TopUp();
            world.Frame(1 / 60f);
            if (i % 60 == 59) counts.Add(world.FindAllWithTag("xiaobing").Count);
        }
        // Clashes and the monsters take some between two top-ups; never most of them.
        Assert.True(counts.All(n => n is >= 1800 and <= 2300), string.Join(",", counts));
        // The crowd takes nothing: no tower changed hands in ten seconds of a battle that just began.
        Assert.Equal(6, World.Active.Battle()._所有塔.Count(n => n.GetComponent<塔>()!._阵营 > 0));
    }
}
