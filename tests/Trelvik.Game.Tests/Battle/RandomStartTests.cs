/*
 * Starts seeded random battles on the real scene and reads the result back from the battle
 * registry of World.Active. Most checks run on the state the session constructor leaves, before
 * any frame, so they see the layout itself. The clock and marker tests then drive the same world
 * with a HeadlessHost at 0.1 s a step. Start must come first in each test, because the registry
 * belongs to the world it creates.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

/// <summary>A random start laid out on the real scene: registry, spacing, names, labels, opponents.</summary>
public class RandomStartTests
{
    /// <summary>
    /// Leaving obstacles null lets the layout choose their number, which the first test expects
    /// between 5 and 14; a test that needs exact names or an empty field passes a count.
    /// </summary>
    static GameSession Start(int seed, int factions = 6, int neutrals = 15, int? obstacles = null)
    {
        return new GameSession(new SceneOptions { StartRandomBattle = true, Factions = factions, Neutrals = neutrals, Obstacles = obstacles }, seed: seed);
    }

    /// <summary>
    /// 0 is neutral, 1 the player, and 2 upwards the computer sides.
    /// </summary>
    static int Faction(Node n) => n.GetComponent<塔>()!.阵营;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_start_fills_the_registry_and_keeps_every_spacing_rule(int seed)
    {
        var s = Start(seed);
        var field = s.Scene.Battlefield;

        var towers = World.Active.Battle()._所有塔;
        var factionTowers = towers.Where(t => Faction(t) != 0).ToList();
        var neutrals = towers.Where(t => Faction(t) == 0).ToList();
        var obstacles = World.Active.Battle()._所有资源塔;

        Assert.Equal(6, factionTowers.Count);
        Assert.Equal(15, neutrals.Count);
        Assert.InRange(obstacles.Count, 5, 14);
        // Sorting and comparing with 1 to 6 proves that no side is missing or doubled, which the
        // count of six alone would not.
        Assert.Equal(Enumerable.Range(1, 6), factionTowers.Select(Faction).OrderBy(f => f));
        // Compares order too: the neutral list must follow the order of the full registry.
        Assert.Equal(neutrals, World.Active.Battle()._中立塔列表);
        Assert.All(towers.Concat(obstacles), n => Assert.Same(field, n.Parent));

        // Starting j after i checks each pair once, 15 pairs for six towers. Exactly 6 is allowed
        // here, while the neutral and obstacle limits below are strict.
        for (var i = 0; i < factionTowers.Count; i++)
            for (var j = i + 1; j < factionTowers.Count; j++)
                Assert.True(Vector3.Distance(factionTowers[i].Position, factionTowers[j].Position) >= 6);
        for (var i = 0; i < neutrals.Count; i++)
        {
            foreach (var f in factionTowers) Assert.True(Vector3.Distance(neutrals[i].Position, f.Position) > 2);
            for (var j = i + 1; j < neutrals.Count; j++) Assert.True(Vector3.Distance(neutrals[i].Position, neutrals[j].Position) > 2);
        }
        for (var i = 0; i < obstacles.Count; i++)
        {
            foreach (var t in towers) Assert.True(Vector3.Distance(obstacles[i].Position, t.Position) > 1.5f);
            for (var j = i + 1; j < obstacles.Count; j++) Assert.True(Vector3.Distance(obstacles[i].Position, obstacles[j].Position) > 1.5f);
        }

        // Inside the field: 12 % of the screen kept free on every side.
        var corner = s.World.Camera.ScreenToWorld(new Vector3(Screen.Width * 0.88f, Screen.Height * 0.88f, 0));
        // One corner serves for both ends of the range because the field is symmetric about the
        // origin.
        Assert.All(towers.Concat(obstacles), n =>
        {
            Assert.InRange(n.Position.X, -corner.X, corner.X);
            Assert.InRange(n.Position.Y, -corner.Y, corner.Y);
            Assert.Equal(0, n.Position.Z);
        });
    }

    [Fact]
    public void Random_start_names_towers_opponents_and_obstacles()
    {
        // Nine obstacles are asked for so that their names can be listed exactly at the end.
        var s = Start(7, obstacles: 9);
        var towers = World.Active.Battle()._所有塔;
        var player = Assert.Single(towers, t => Faction(t) == 1);
        Assert.Equal("玩家", player.Name);
        for (var k = 1; k <= 5; k++)
        {
            // Computer names count from 1 but faction 1 is the player, so the number k goes with
            // faction k + 1: 电脑1 is faction 2 and 电脑5 is faction 6.
            var t = Assert.Single(towers, x => Faction(x) == k + 1);
            Assert.Equal("电脑" + k, t.Name);
        }
        Assert.All(towers.Where(t => Faction(t) == 0), t => Assert.Equal("塔(Clone)", t.Name));

        Assert.Equal(new[] { "Ai:1", "Ai:2", "Ai:3", "Ai:4", "Ai:5" }, World.Active.Battle()._所有Ai.Select(a => a.Name));
        var fieldPos = s.Scene.Battlefield.Position;
        for (var k = 1; k <= 5; k++)
        {
            var ai = World.Active.Battle()._所有Ai[k - 1];
            Assert.Equal(k + 1, ai.GetComponent<Ai>()!.阵营);
            Assert.Same(s.Scene.Battlefield, ai.Parent);
            // Opponents are set one unit apart below the field's own position; Ai:3 sits 3 units
            // down.
            Assert.Equal(fieldPos - new Vector3(0, k, 0), ai.Position);
        }

        // Obstacle names count from zero, 0资源 to 8资源, in registry order.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i + "资源"), World.Active.Battle()._所有资源塔.Select(o => o.Name));
    }

    [Fact]
    public void Every_tower_gets_a_label_on_the_top_edge_of_its_picture()
    {
        var s = Start(11);
        var labels = s.Scene.TowerLabels;
        // 21 is the default 6 faction towers plus 15 neutrals.
        Assert.Equal(21, labels.ChildCount);
        foreach (var t in World.Active.Battle()._所有塔)
        {
            var label = t.GetComponent<塔>()!._text_bao;
            Assert.NotNull(label);
            Assert.Same(labels, label!.Node.Parent);
            // Half the picture's height above the tower's centre gives its top edge in world
            // units; the label is placed in screen units, so the point is converted before
            // comparing.
            var top = t.Position + new Vector3(0, t.GetComponent<SpriteRenderer>()!.BoundsSize.Y / 2, 0);
            var screen = s.World.Camera.WorldToScreen(top);
            Assert.Equal(screen.X, label.Node.Position.X, 3);
            Assert.Equal(screen.Y, label.Node.Position.Y, 3);
        }
    }

    [Fact]
    public void Start_resets_the_game_state_and_runs_the_clock()
    {
        var s = Start(3);
        Assert.Equal(4, World.Active.Battle().本局游戏道具数量);
        Assert.Equal(0, World.Active.Battle()._开局时间);
        Assert.True(World.Active.Battle().两点最长距离 > 0);
        var host = new HeadlessHost(0.1f, s.World);
        // The extra 0.05 s keeps the third whole-second tick from being missed through rounding of
        // the 0.1 s steps.
        host.Run(3.05f);
        Assert.Equal(3, World.Active.Battle()._开局时间);

        // Passing false pauses and true resumes. Five paused seconds add nothing, and one second
        // after resuming moves the clock from 3 to 4.
        全局变量.暂停回复游戏(World.Active, false);
        host.Run(5f);
        Assert.Equal(3, World.Active.Battle()._开局时间);
        全局变量.暂停回复游戏(World.Active, true);
        host.Run(1f);
        Assert.Equal(4, World.Active.Battle()._开局时间);
    }

    [Fact]
    public void The_marker_over_the_player_tower_is_gone_after_four_seconds()
    {
        var s = Start(5);
        // The marker is a root node of the world, not a child of the tower, so it is looked up by
        // name among the roots, and before time runs because it is removed later.
        var marker = s.World.Roots.Single(r => r.Name == "选中提示(Clone)");
        var player = World.Active.Battle()._所有塔.Single(t => t.Name == "玩家");
        Assert.True(marker.Position.Y > player.Position.Y);
        var host = new HeadlessHost(0.1f, s.World);
        // 3.9 s and then 4.1 s bracket the removal, leaving a margin of one step on either side.
        host.Run(3.9f);
        Assert.True(marker.Exists());
        host.Run(0.2f);
        Assert.False(marker.Exists());
    }

    [Fact]
    public void One_faction_gives_only_the_player_and_no_opponent()
    {
        // The session is not kept since the registry is read through World.Active. One side leaves
        // no computers, and the zero counts must give empty lists.
        Start(9, factions: 1, neutrals: 0, obstacles: 0);
        var only = Assert.Single(World.Active.Battle()._所有塔);
        Assert.Equal("玩家", only.Name);
        Assert.Empty(World.Active.Battle()._所有Ai);
        Assert.Empty(World.Active.Battle()._所有资源塔);
        Assert.Empty(World.Active.Battle()._中立塔列表);
    }
}
