using Trelvik.Engine;
using static Trelvik.Game.Tests.Computer.ComputerField;

namespace Trelvik.Game.Tests.Computer;

public class CommandBookTests
{
    // Attackers of one computer tower B (level 2): "f:l" is an attacker of faction f at level l; "own" is a support
    // route from another tower of B's faction. Expected: how often B stands in the support requests.
    [Theory]
    [InlineData("1:2 3:2", 2)] // two hostile routes: once each
    [InlineData("1:1", 0)] // a lone hostile route from a weaker tower asks for nothing
    [InlineData("1:2", 1)] // ... from an equal tower once
    [InlineData("3:3", 1)] // ... from a stronger tower once
    [InlineData("1:1 3:1", 2)] // two weaker attackers: the lone-route exception no longer holds
    [InlineData("own 1:1", 1)] // the support route is skipped but still counts as an incoming route
    [InlineData("1:1 own", 1)]
    public void Support_requests_follow_the_attackers(string attackers, int expected)
    {
        var f = new ComputerField();
        var b = f.Tower(2, 0, 0, "B");
        var friend = f.Tower(2, 0, 3, "友");
        var ai = f.Computer(2);
        var i = 0;
        var made = new List<(Node from, int level)>();
        foreach (var a in attackers.Split(' '))
        {
            if (a == "own")
            {
                made.Add((friend, 1));
                continue;
            }
            var parts = a.Split(':');
            made.Add((f.Tower(int.Parse(parts[0]), -4 + 3 * i++, -4, "攻" + a), int.Parse(parts[1])));
        }
        f.Computer(3);
        f.Settle();
        Level(b, 2);
        foreach (var (from, level) in made)
        {
            Level(from, level);
            f.Route(from, b);
        }

        ai.Jianshi_监视_所有塔列表_然后重置();

        Assert.Equal(expected, ai._请求支援列表.Count(n => n == b));
    }

    [Fact]
    public void Neutral_towers_are_neither_own_nor_enemy()
    {
        var f = new ComputerField();
        var own = f.Tower(2, 0, 0, "己");
        var player = f.Tower(1, 5, 0, "玩家");
        var neutral = f.Tower(0, -5, 0, "空");
        var other = f.Tower(3, 0, 5, "电脑");
        var ai = f.Computer(2);
        f.Settle();

        Assert.Equal(new[] { own }, ai._己方塔列表);
        Assert.Equal(new[] { player, other }, ai._敌方塔列表);
        Assert.DoesNotContain(neutral, ai._己方塔列表.Concat(ai._敌方塔列表));
    }

    [Fact]
    public void Pruning_drops_vanished_routes_and_orders_survivors_by_tower_then_route()
    {
        var f = new ComputerField();
        var a = f.Tower(2, 0, 0, "A");
        var b = f.Tower(2, 0, 5, "B");
        var lost = f.Tower(3, 5, 5, "X"); // a tower the opponent has lost: its command stays where it was
        var n1 = f.Tower(0, -5, 0, "N1");
        var n2 = f.Tower(0, -5, 5, "N2");
        var n3 = f.Tower(0, 5, -5, "N3");
        var ai = f.Computer(2);
        f.Settle();
        var a1 = f.Route(a, n1);
        var a2 = f.Route(a, n2);
        var gone = f.Route(a, n3);
        var bx = f.Route(b, n2);
        var x1 = f.Route(lost, n1);
        var book = ai._AI正在执行的命令;
        塔_Ai执行命令 Cmd(Node from, Node to, Node route) => new(AI_执行命令.正在攻击敌人, default, from, to, route, 2);
        book.Add(Cmd(a, n2, a2));
        book.Add(Cmd(lost, n1, x1));
        book.Add(Cmd(b, n2, bx));
        book.Add(Cmd(a, n1, a1));
        book.Add(Cmd(a, n3, gone));
        T(a).Del_luxian_List(gone);

        ai.Up_mingling();

        Assert.Equal("X>N1 A>N1 A>N2 B>N2", Book(ai));
    }

    [Fact]
    public void An_opponent_without_towers_retires_at_its_next_pass_time_tick_and_not_before()
    {
        var f = new ComputerField();
        var own = f.Tower(2, 0, 0, "己");
        var ai = f.Computer(2);
        f.Session.Frame(0);
        var node = ai.Node;
        const float dt = 0.005f;
        // Wait for a pass: the tick counter falls back from 4 to 0.
        var last = ai._执行命令_所需时间;
        for (var i = 0; i < 2000 && !(last == 4 && ai._执行命令_所需时间 == 0); i++)
        {
            last = ai._执行命令_所需时间;
            f.Session.Frame(dt);
        }
        Assert.Equal(0, ai._执行命令_所需时间);
        var passAt = f.World.Time.Time;

        T(own).阵营 = 3;
        World.Active.Battle().Up_AI的列表();
        Assert.Empty(ai._己方塔列表);

        var ticksSeen = new HashSet<float>();
        while (World.Active.Battle()._所有Ai.Contains(node) && f.World.Time.Time < passAt + 10)
        {
            ticksSeen.Add(ai._执行命令_所需时间);
            f.Session.Frame(dt);
        }
        var retiredAt = f.World.Time.Time;
        Assert.DoesNotContain(node, World.Active.Battle()._所有Ai);
        Assert.Equal(new float[] { 0, 1, 2, 3, 4 }, ticksSeen.Order());
        // Each tick wakes on the first frame at or after its time, so five ticks may lag by up to a frame each.
        Assert.InRange(retiredAt - passAt, 5 * ai._执行命令_所间隔时间 - dt, 5 * ai._执行命令_所间隔时间 + 6 * dt);

        f.Session.Frame(0.2f);
        f.Session.Frame(0.2f);
        Assert.True(node.Exists());
        f.Session.Frame(0.11f);
        f.Session.Frame(0);
        Assert.False(node.Exists());
    }
}
