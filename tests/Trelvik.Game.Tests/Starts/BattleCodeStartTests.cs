using Trelvik.Engine;

namespace Trelvik.Game.Tests.Starts;

/// <summary>A code lays out the same battle wherever it is played: at the start of a run or from the menus.</summary>
public sealed class BattleCodeStartTests
{
    /// <summary>What a player sees of a layout: every tower's place and side, every obstacle's place, the backdrop.</summary>
    static string Layout(GameSession s)
    {
        var towers = World.Active.Battle()._所有塔.Select(t => $"{t.Position.X:0.###},{t.Position.Y:0.###}:{t.GetComponent<塔>()!.阵营}");
        var obstacles = World.Active.Battle()._所有资源塔.Select(o => $"{o.Position.X:0.###},{o.Position.Y:0.###}");
        var backdrop = s.Scene.Battlefield.Parent?.GetComponent<SpriteRenderer>()?.Sprite?.Name;
        return string.Join(' ', towers) + " | " + string.Join(' ', obstacles) + " | " + backdrop;
    }

    static string FromMenus(BattleCode code, int worldSeed)
    {
        var s = new GameSession(new SceneOptions { StartEntrance = false }, seed: worldSeed);
        // Whatever the menus drew before, the code's seed decides.
        for (var i = 0; i < 17; i++) s.World.Random.Range(0, 100);
        s.Scene.Battlefield.SetActive(true);
        var field = s.Scene.Battlefield.GetComponent<战场>()!;
        field.StartFrom(code);
        Assert.Equal(code, field.StartCode);
        return Layout(s);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(-123456)]
    public void A_random_code_lays_out_what_the_random_battle_of_its_seed_lays_out(int seed)
    {
        var direct = new GameSession(new SceneOptions { StartRandomBattle = true }, seed: seed);
        Assert.Equal(BattleCode.RandomStart(seed), direct.Scene.Battlefield.GetComponent<战场>()!.StartCode);
        var layout = Layout(direct);
        Assert.Equal(layout, FromMenus(BattleCode.RandomStart(seed), worldSeed: 1));
        Assert.NotEqual(layout, FromMenus(BattleCode.RandomStart(seed + 1), worldSeed: 1));
    }

    [Fact]
    public void A_custom_code_lays_out_its_counts_from_its_seed()
    {
        var code = BattleCode.CustomStart(77, 3, 4, 2);
        var direct = new GameSession(new SceneOptions { StartRandomBattle = true, Factions = 3, Neutrals = 4, Obstacles = 2 }, seed: 77);
        Assert.Equal(code, direct.Scene.Battlefield.GetComponent<战场>()!.StartCode);
        Assert.Equal(Layout(direct), FromMenus(code, worldSeed: 9));
        Assert.Equal(3 + 4, World.Active.Battle()._所有塔.Count);
        Assert.Equal(2, World.Active.Battle()._所有资源塔.Count);
    }
}
