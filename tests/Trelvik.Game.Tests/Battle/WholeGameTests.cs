using Trelvik.Engine;

namespace Trelvik.Game.Tests.Battle;

/// <summary>A whole battle with live towers, soldiers and computers, from the random start to the teardown.</summary>
public class WholeGameTests
{
    [Fact]
    public void A_lost_battle_opens_the_game_over_panel_and_leaves_nothing_behind()
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false, StartRandomBattle = true, Factions = 2, Neutrals = 4, Obstacles = 0 }, seed: 1);
        var host = new HeadlessHost(0.1f, s.World);
        var field = s.Scene.Battlefield;
        var panel = field.GetComponent<战场>()!._游戏结束!;
        Assert.Equal(6, World.Active.Battle()._所有塔.Count);

        // Nobody plays the player's side: its one tower only grows until the computer takes it.
        Assert.True(host.RunUntil(() => !field.ActiveSelf, 900));
        var clock = World.Active.Battle()._开局时间;
        Assert.InRange(clock, (int)s.World.Time.Time - 1, (int)s.World.Time.Time);
        Assert.True(panel.ActiveSelf);
        Assert.Empty(World.Active.Battle()._所有塔);
        Assert.Empty(World.Active.Battle()._所有Ai);
        Assert.Empty(World.Active.Battle()._中立塔列表);
        Assert.Empty(World.Active.Battle()._所有资源塔);

        host.Step(3);
        Assert.Equal(0, field.ChildCount);
        Assert.Equal(0, s.Scene.TowerLabels.ChildCount);
        Assert.Empty(s.World.FindAllWithTag("xiaobing"));
        Assert.Empty(s.World.FindAllWithTag("luxian"));
        Assert.Empty(s.World.Exceptions);
        // The clock stopped with the battlefield.
        host.Run(5);
        Assert.Equal(clock, World.Active.Battle()._开局时间);
    }
}
