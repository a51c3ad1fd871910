using System.Globalization;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Computer;

/// <summary>
/// The obstacles find the soldiers they eat, the towers their line of sight, through the physics' queries: whether
/// those read the broadphase grid or walk every collider, a battle plays out the same to the last soldier.
/// </summary>
public class GridQueryBattleTests
{
    static List<string> Play(int seed, bool grid)
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true, Obstacles = 12 }, seed: seed);
        var world = session.World;
        world.Pointer.Connected = false;
        world.Physics.QueriesReadGrid = grid;
        world.CreateNode(GameSimulator.StandInName, session.Scene.Battlefield).AddComponent<PersonStandIn>();
        var marks = new List<string>();
        for (var second = 1; second <= 150; second++)
        {
            for (var f = 0; f < 10; f++) session.Frame(0.1f);
            if (second % 10 != 0) continue;
            var sb = new StringBuilder();
            foreach (var n in world.FindAllWithTag("ta"))
            {
                var t = n.GetComponent<塔>()!;
                sb.Append(CultureInfo.InvariantCulture, $"{t.阵营}:{t.Level}:{t.Level_xu_数量} ");
            }
            foreach (var n in world.FindAllWithTag("xiaobing"))
                sb.Append(CultureInfo.InvariantCulture, $"{n.Position.X:R},{n.Position.Y:R} ");
            marks.Add(sb.ToString());
        }
        world.Clear();
        return marks;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_battle_plays_the_same_whether_the_queries_read_the_grid_or_walk_every_collider(int seed)
    {
        var walked = Play(seed, grid: false);
        var gridded = Play(seed, grid: true);
        Assert.Equal(walked.Count, gridded.Count);
        for (var i = 0; i < walked.Count; i++) Assert.True(walked[i] == gridded[i], $"the battles part at {(i + 1) * 10} s");
        Assert.NotEqual(walked[0], walked[^1]); // the battle moved on
    }
}
