using Trelvik.Engine;
using static Trelvik.Game.Tests.Computer.ComputerField;

namespace Trelvik.Game.Tests.Computer;

public class DecisionRuleTests
{
    // Three own towers O1..O3 (level 4) look down on three own towers t1..t3 that the player's tower E attacks.
    // The support counter runs over the whole step: t1 draws two helpers, t2 and t3 one try each from O1, and a
    // try that finds O1 already commanded towards its tower is used up without help.
    [Theory]
    [InlineData(false, "O2>t1 O1>t2 O1>t3")] // O1's third route pushes out its oldest (to t1)
    [InlineData(true, "O1>t1 O2>t1 O1>t3")] // O1 already serves t2: t2 gets nothing; the old t2 route makes room for t3
    public void Help_for_attacked_towers_shares_one_counter_across_requests(bool o1AlreadyServesT2, string expectedSupport)
    {
        var f = new ComputerField();
        var o1 = f.Tower(2, -4, 2, "O1");
        var o2 = f.Tower(2, 0, 2, "O2");
        var o3 = f.Tower(2, 4, 2, "O3");
        var t1 = f.Tower(2, -4, -2, "t1");
        var t2 = f.Tower(2, 0, -2, "t2");
        var t3 = f.Tower(2, 4, -2, "t3");
        var e = f.Tower(1, 0, -6, "E");
        var ai = f.Computer(2);
        f.Settle();
        foreach (var o in new[] { o1, o2, o3 }) Level(o, 4);
        var reach = 战场.Get_zuichangjuli(World.Active);
        foreach (var o in new[] { o1, o2, o3 })
            foreach (var t in new[] { t1, t2, t3 })
                Assert.True(T(o).发射射线查看路线上有没有碰撞体(o.Position, reach, t), $"{o.Name} should see {t.Name}");
        if (o1AlreadyServesT2) ai.LuXian_ShengCheng(o1, t2);
        foreach (var t in new[] { t1, t2, t3 }) f.Route(e, t);
        ai.Jianshi_监视_所有塔列表_然后重置();
        Assert.Equal(new[] { t1, t2, t3 }, ai._请求支援列表);

        ai.帮助受攻击的塔();

        Assert.Equal(expectedSupport, Book(ai, AI_执行命令.正在为其他塔加血量));
        Assert.Equal("t1>E t2>E t3>E", Book(ai, AI_执行命令.正在攻击敌人)); // every attacked tower hits back
    }

    // A tower without room gives up its oldest route (destroyed, its command forgotten) before the new one is laid.
    [Theory]
    [InlineData(1, "N1", "NEW")]
    [InlineData(2, "N1", "N1 NEW")] // room for a second route: nothing is given up
    [InlineData(2, "N1 N2", "N2 NEW")]
    [InlineData(4, "N1 N2", "N2 NEW")]
    public void Making_room_drops_the_oldest_route(int level, string before, string after)
    {
        var f = new ComputerField();
        var s = f.Tower(2, 0, 0, "S");
        var targets = new Dictionary<string, Node>
        {
            ["N1"] = f.Tower(0, -4, 0, "N1"),
            ["N2"] = f.Tower(0, 0, 4, "N2"),
            ["NEW"] = f.Tower(0, 4, 0, "NEW"),
        };
        var ai = f.Computer(2);
        f.Settle();
        Level(s, level);
        foreach (var name in before.Split(' ')) ai.LuXian_ShengCheng(s, targets[name]);
        f.Settle();
        var oldRoutes = T(s)._luxian_List.ToList();

        Assert.True(ai.AI_进攻或发展路线(s, targets["NEW"]));
        f.Settle();

        Assert.Equal(after, Routes(s));
        Assert.Equal(string.Join(" ", after.Split(' ').Select(t => "S>" + t)), Book(ai));
        foreach (var r in oldRoutes)
            Assert.Equal(T(s)._luxian_List.Contains(r), r.Exists());
    }

    [Fact]
    public void Laying_towards_something_that_is_not_a_tower_changes_nothing()
    {
        var f = new ComputerField();
        var s = f.Tower(2, 0, 0, "S");
        var n1 = f.Tower(0, -4, 0, "N1");
        var ai = f.Computer(2);
        f.Settle();
        ai.LuXian_ShengCheng(s, n1);
        var notATower = f.World.CreateNode("障碍");

        Assert.False(ai.AI_进攻或发展路线(s, notATower));
        Assert.Equal("N1", Routes(s));
        Assert.Equal("S>N1", Book(ai));
    }

    // Neutral towers around S: A and B both 3 away (A listed first), C 5 away, D hidden behind C, F out of reach.
    [Theory]
    [InlineData("", "A B C")]
    [InlineData("A", "B C")] // a tower is never offered a target it already has a route to
    [InlineData("C", "A B")]
    [InlineData("A B", "C")]
    public void The_target_search_sees_sorts_and_skips_targets_already_served(string routed, string expected)
    {
        var f = new ComputerField();
        var s = f.Tower(2, 0, 0, "S");
        var towers = new Dictionary<string, Node>
        {
            ["A"] = f.Tower(0, 3, 0, "A"),
            ["B"] = f.Tower(0, 0, 3, "B"),
            ["C"] = f.Tower(0, -5, 0, "C"),
            ["D"] = f.Tower(0, -9, 0, "D"),
            ["F"] = f.Tower(0, 0, -13, "F"),
        };
        var ai = f.Computer(2);
        f.Settle();
        Level(s, 4);
        foreach (var name in routed.Split(' ', StringSplitOptions.RemoveEmptyEntries)) f.Route(s, towers[name]);

        var found = ai.检测目标并排序(World.Active.Battle()._中立塔列表, s);

        Assert.Equal(expected, string.Join(" ", found.Select(n => n.Name)));
    }

    [Fact]
    public void The_free_room_step_takes_the_nearest_neutral_not_yet_served()
    {
        var f = new ComputerField();
        var s = f.Tower(2, 0, 0, "S");
        var near = f.Tower(0, 3, 0, "近");
        f.Tower(0, -5, 0, "远");
        f.Tower(1, 0, 6, "玩家");
        var ai = f.Computer(2);
        f.Settle();
        Level(s, 2);
        ai.LuXian_ShengCheng(s, near);

        ai.用上空闲路线();

        Assert.Equal("近 远", Routes(s));
    }

    // A lone level-1 tower S with a neutral N nearby, another neutral N2 and an enemy E. Step D turns it to the
    // nearest neutral when the book's first command aims at a tower somebody owns, and also when the book is empty.
    [Theory]
    [InlineData("empty", "N")]
    [InlineData("aims at an enemy", "N")] // the only route gives way to the new one
    [InlineData("aims at a neutral", "N2")]
    [InlineData("under attack", "")]
    [InlineData("level 2", "")]
    public void Step_D_retargets_a_lone_level_1_tower(string situation, string routesAfter)
    {
        var f = new ComputerField();
        var s = f.Tower(2, 0, 0, "S");
        f.Tower(0, 4, 0, "N");
        var n2 = f.Tower(0, 0, 6, "N2");
        var e = f.Tower(3, -5, 0, "E");
        var ai = f.Computer(2);
        f.Settle();
        switch (situation)
        {
            case "aims at an enemy": ai.LuXian_ShengCheng(s, e); break;
            case "aims at a neutral": ai.LuXian_ShengCheng(s, n2); break;
            case "under attack": f.Route(e, s); break;
            case "level 2": Level(s, 2); break;
        }
        f.Settle();
        ai.Jianshi_监视_所有塔列表_然后重置();

        ai.孤塔改换目标();
        f.Settle();

        Assert.Equal(routesAfter, Routes(s));
    }

    [Fact]
    public void An_opponent_with_two_towers_only_helps_and_uses_free_room()
    {
        var f = new ComputerField();
        var a = f.Tower(2, 0, 0, "A");
        var b = f.Tower(2, 0, 4, "B");
        f.Tower(0, 4, 0, "N");
        var ai = f.Computer(2);
        f.Settle();
        ai.LuXian_ShengCheng(a, b); // A is busy supporting; B has room

        ai.孤塔扩张();
        ai.己方互相支援();
        ai.孤塔改换目标();
        Assert.Equal("B", Routes(a));
        Assert.Equal("", Routes(b)); // steps B, C and D leave two towers alone

        ai.开始发展();
        Assert.Equal("B", Routes(a));
        Assert.Equal("N", Routes(b)); // step F: B takes the neutral it sees
    }
}
