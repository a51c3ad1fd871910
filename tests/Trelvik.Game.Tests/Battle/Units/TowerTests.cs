/*
 * Checks a tower's own rules: growth, label, experience and levels, capture, forwarding of
 * soldiers, spawn rate, route slots and line of sight. Most tests set _level and _level_xu_数量
 * directly and then call Add_level_xu_数量 with an amount, a faction and perhaps a soldier node, the
 * call through which arrivals act. The same faction adds experience or, at level 4, forwards the
 * soldier; another faction subtracts, which demotes the tower or, at level 1, captures it. Fields
 * set by hand do not redraw the label or resize the tower, so tests call 显示信息 or Shezhidaxiao
 * where that matters.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class TowerTests
{
    [Fact]
    public void A_neutral_tower_shows_1_15_in_white_and_never_grows()
    {
        var f = new BattleFixture();
        var t = f.Tower(0, 0, 0);
        f.Labelled(t);
        Assert.Equal("<color=#FFFFFF>1<color=#FFFFFF>:</color>15</color>", f.Label(t));
        // 30 s would hold three growth steps of a level 1 player tower, so an unchanged 15 is
        // telling.
        f.Run(30);
        Assert.Equal((1, 15), (t._level, t._level_xu_数量));
    }

    [Fact]
    public void A_level_1_player_tower_grows_one_every_8_s_and_idles_while_it_has_a_route()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, -3, 0);
        var far = f.Tower(0, 3, 0);
        // Growth comes at 8 s; the checks at 7.8 and 8.2 s lie on either side of it.
        f.Run(7.8f);
        Assert.Equal(15, t._level_xu_数量);
        f.Run(0.4f);
        Assert.Equal(16, t._level_xu_数量);
        f.Route(t, far);
        // One route fills the only slot of a level 1 tower and halts growth, though 20 s would
        // otherwise bring at least two steps.
        f.Run(20);
        Assert.Equal(16, t._level_xu_数量);
    }

    [Fact]
    public void The_label_shows_level_and_experience_in_the_faction_colour()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        f.Labelled(t);
        t._level = 2;
        t._level_xu_数量 = 7;
        t.显示信息();
        Assert.Equal("<color=#94FFB1>2<color=#94FFB1>:</color>7</color>", f.Label(t));
        Assert.True(t._text_bao!.Bold);
        Assert.Equal(t.字体大小, t._text_bao.FontSize);
        // Each computer's label in a light shade of its own colour, never another faction's.
        var shades = new[] { "#FFFFFF", "#94FFB1", "#FFE94D", "#FF6B6B", "#FF7AFF", "#8CA0FF", "#66E8FF" };
        // The index is the faction, with 0 for neutral and 1 for the player.
        for (var faction = 0; faction <= 6; faction++)
        {
            t._阵营 = faction;
            t.显示信息();
            var c = shades[faction];
            Assert.Equal($"<color={c}>2<color={c}>:</color>7</color>", f.Label(t));
        }
        Assert.Equal(7, shades.Distinct().Count());
        // Faction 7 has no shade of its own and falls back to plain red.
        t._阵营 = 7;
        t.显示信息();
        Assert.Equal("<color=#FF0000>2<color=#FF0000>:</color>7</color>", f.Label(t));
    }

    [Theory]
    [InlineData(1, 15, 15, 2, 0, 1.1f)] // 30 reached: level 2 with 0
    [InlineData(1, 15, 14, 1, 29, 1.0f)] // just short
    [InlineData(2, 40, 10, 3, 0, 1.2f)] // 50 reached
    [InlineData(3, 79, 1, 4, 0, 1.3f)] // 80 reached
    [InlineData(4, 0, 5, 4, 0, 1.3f)] // level 4 no longer gains
    public void Own_arrivals_raise_experience_and_level_at_the_thresholds(int level, int exp, int add, int level2, int exp2, float scale)
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var initial = t.Node.LocalScale;
        t._level = level;
        // Brings the size in line with the starting level, so the rows without a level-up expect
        // the scale of that level and not 1.0. The scale is measured against the size taken before
        // this call and grows by 0.1 per level.
        t.Shezhidaxiao(level);
        t._level_xu_数量 = exp;
        // The null stands for the soldier node: only amount and faction act here, and nothing can
        // be forwarded.
        t.Add_level_xu_数量(add, 1, null);
        Assert.Equal((level2, exp2), (t._level, t._level_xu_数量));
        Assert.Equal(initial.X * scale, t.Node.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(2, 10, 10, 1, 30)] // exactly 0 left: down to level 1 with count[0]
    [InlineData(2, 10, 9, 2, 1)] // 1 left: nothing more
    [InlineData(3, 5, 6, 2, 50)]
    [InlineData(4, 3, 3, 3, 80)]
    public void Foreign_arrivals_that_use_up_the_experience_demote_with_the_lower_level_full(int level, int exp, int hit, int level2, int exp2)
    {
        var f = new BattleFixture();
        // Keeps a player tower on the field, since a player without towers has lost.
        f.Tower(1, 6, 6);
        var t = f.Tower(2, 0, 0);
        t._level = level;
        t._level_xu_数量 = exp;
        t.Add_level_xu_数量(hit, 1, null);
        // The lower level starts at its own threshold of 30, 50 or 80. Excess damage is not
        // carried over: 5 − 6 at level 3 still gives level 2 with 50. Demotion leaves the owner
        // unchanged.
        Assert.Equal((level2, exp2, 2), (t._level, t._level_xu_数量, t._阵营));
        Assert.Equal(1, World.Active.Battle()._对塔造成伤害); // one per player soldier, whatever it takes
        // The tower has two sets of animations, and the animator's integer tells which hit state
        // to expect.
        var hitState = t._塔动画!.GetInteger("istadonghua") != 0 ? "ta_1_shouji" : "ta_0_shouji";
        Assert.Equal(hitState, t._塔动画.CurrentState);
    }

    [Fact]
    public void Capture_of_a_computer_tower_by_another_computer_does_all_the_bookkeeping()
    {
        var f = new BattleFixture();
        f.Tower(1, -9, 5); // the player still plays
        var ai2 = f.Opponent(2);
        var ai3 = f.Opponent(3);
        var t = f.Tower(2, 0, 0);
        var other = f.Tower(2, 4, 0);
        var enemy = f.Tower(3, -4, 0);
        f.Labelled(t);
        var own = f.Route(t, other)!;
        // Requests and commands as the opponent would keep them.
        ai2._请求支援列表.Add(t.Node);
        ai2._请求支援列表.Add(other.Node);
        var byT = new 塔_Ai执行命令 { _AI命令执行塔 = t.Node, _AI命令目标塔 = other.Node };
        var byOther = new 塔_Ai执行命令 { _AI命令执行塔 = other.Node, _AI命令目标塔 = enemy.Node };
        ai2._AI正在执行的命令.Add(byT);
        ai2._AI正在执行的命令.Add(byOther);
        // The old owner's bookkeeping first, on its own: the capture below ends with every opponent rescanning.
        t.设置攻占前的列表(3);
        Assert.DoesNotContain(t.Node, ai2._请求支援列表);
        Assert.Contains(other.Node, ai2._请求支援列表);
        Assert.Equal(new[] { byOther }, ai2._AI正在执行的命令);
        // Puts the request back, so that the capture below has to clear it by itself.
        ai2._请求支援列表.Add(t.Node);

        t._level_xu_数量 = 1;
        // One experience at level 1 less one hit leaves nothing and no lower level, so the tower
        // passes to faction 3 and restarts at level 1 with 15.
        t.Add_level_xu_数量(1, 3, null);

        Assert.Equal((3, 1, 15), (t._阵营, t._level, t._level_xu_数量));
        Assert.Equal("<color=#FF6B6B>1<color=#FF6B6B>:</color>15</color>", f.Label(t));
        Assert.Equal(new Color(1, 0, 0, 1), t.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(t._塔最初大小, t.Node.LocalScale);
        // The captured tower's list is empty at once, while the route's node and the target's
        // incoming entry go only with the next step.
        Assert.Empty(t._luxian_List);
        Assert.DoesNotContain(t.Node, ai2._请求支援列表);
        Assert.DoesNotContain(ai2._AI正在执行的命令, c => c._AI命令执行塔 == t.Node);
        Assert.DoesNotContain(t.Node, ai3._请求支援列表);
        f.Host.Step();
        Assert.False(own.Node.Exists());
        Assert.DoesNotContain(own.Node, other._luxian_guolai_List);
    }

    [Fact]
    public void Capture_of_a_neutral_tower_leaves_the_neutral_list_and_starts_growth()
    {
        var f = new BattleFixture();
        // Leaves a computer tower on the field, so the capture does not remove the last opponent.
        f.Tower(2, 9, 5);
        var t = f.Tower(0, 0, 0);
        t._level_xu_数量 = 1;
        t.Add_level_xu_数量(1, 1, null);
        Assert.Equal(1, t._阵营);
        Assert.DoesNotContain(t.Node, World.Active.Battle()._中立塔列表);
        // The new owner's soldier picture comes from the battlefield component.
        Assert.Same(f.Field.GetComponent<战场>()!._小兵图片, t._小兵图片);
        f.Run(8.2f);
        // 15 from the capture plus one growth step at 8 s.
        Assert.Equal(16, t._level_xu_数量);
    }

    [Fact]
    public void Capture_of_the_players_last_tower_is_a_defeat()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        f.Tower(2, 5, 0);
        var panel = f.Field.GetComponent<战场>()!._游戏结束!;
        t._level_xu_数量 = 1;
        t.Add_level_xu_数量(1, 2, null);
        // The panel opens within the capture call, before any frame; a result of false is the
        // defeat.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(false, panel.GetComponent<游戏结束>()!._结果);
    }

    [Fact]
    public void An_exhausted_level_2_tower_keeps_only_its_newer_route()
    {
        var f = new BattleFixture();
        f.Tower(1, 9, 5);
        var t = f.Tower(2, 0, 0);
        var a = f.Tower(0, 4, 0);
        var b = f.Tower(0, -4, 0);
        t._level = 2;
        f.Labelled(t);
        var older = f.Route(t, a)!;
        var newer = f.Route(t, b)!;
        // 2 − 2 = 0 drops the tower to level 1 with 30, where one slot remains. The older route
        // has to give way: it leaves the list at once and its node and incoming entry with the
        // next step.
        t._level_xu_数量 = 2;
        t.Add_level_xu_数量(2, 1, null);
        Assert.Equal(new[] { newer.Node }, t._luxian_List);
        Assert.Equal("<color=#FFE94D>1<color=#FFE94D>:</color>30</color>", f.Label(t));
        f.Host.Step();
        Assert.False(older.Node.Exists());
        Assert.Empty(a._luxian_guolai_List);
    }

    [Fact]
    public void A_level_4_tower_forwards_own_soldiers_to_its_routes_in_turn()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var a = f.Tower(0, 4, 0);
        var b = f.Tower(0, -4, 0);
        t._level = 4;
        t._level_xu_数量 = 0;
        f.Route(t, a);
        var toB = f.Route(t, b)!;
        var targets = new List<Node>();
        for (var i = 0; i < 4; i++)
        {
            var s = f.Soldier(t, t.Node);
            // Any value but zero would do: it makes the reset to 0 below visible, without which
            // the soldier would begin its new leg part of the way along.
            s.飞行的距离 = 3;
            // Passing the soldier's node is what allows forwarding; the tower changes its start
            // and target in place.
            t.Add_level_xu_数量(1, 1, s.Node);
            targets.Add(s._jingongF!);
            Assert.Same(t.Node, s._shengchengF);
            Assert.Equal(0, s.飞行的距离);
        }
        Assert.Equal(new[] { a.Node, b.Node, a.Node, b.Node }, targets);
        // Forwarded soldiers add nothing to the tower.
        Assert.Equal(0, t._level_xu_数量);

        // After the player deletes a route, the next soldier goes to the first remaining one.
        t.Del_luxian_List(toB.Node);
        var next = f.Soldier(t, t.Node);
        t.Add_level_xu_数量(1, 1, next.Node);
        Assert.Same(a.Node, next._jingongF);
    }

    [Fact]
    public void A_level_4_tower_without_routes_consumes_own_soldiers_and_shows_the_heal_effect()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        t._level = 4;
        t._level_xu_数量 = 12;
        t.Add_level_xu_数量(1, 1, null);
        Assert.Equal(12, t._level_xu_数量);
        var heal = t.Node.Children.Single(c => c.GetComponent<加血_粒子特效>() is not null);
        Assert.Equal(new Color(0, 1, 0, 1), heal.GetComponent<加血_粒子特效>()!._liziyanse);
        Assert.Equal(-1, heal.Position.Z - t.Node.Position.Z, 4);
        // The effect holds its colour at once, but the particle system takes it over and emits
        // only when a frame runs.
        f.Host.Step();
        Assert.Equal(new Color(0, 1, 0, 1), heal.GetComponent<ParticleSystem>()!.StartColor);
        Assert.True(heal.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        // The burst is over within 0.6 s, yet the emitter stays under the tower for the next
        // arrival.
        f.Run(0.6f);
        Assert.Equal(0, heal.GetComponent<ParticleSystem>()!.ParticleCount);

        // The next arrival bursts from the same emitter: one per tower, not one per soldier.
        t.Add_level_xu_数量(1, 1, null);
        Assert.Same(heal, t.Node.Children.Single(c => c.GetComponent<加血_粒子特效>() is not null));
        Assert.True(heal.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Theory]
    [InlineData(1, 1, 1, 2f, 1.0f)]
    [InlineData(1, 4, 1, 2f, 2.2f)]
    [InlineData(1, 2, 2, 2f, 1.3f / 2)] // two routes: divided by the difficulty
    [InlineData(1, 3, 3, 2f, 1.7f / 3)]
    [InlineData(2, 3, 2, 1.5f, (1.7f + 0.17f) / 1.5f)]
    [InlineData(2, 1, 1, 1.6f, 1.0f + 0.12f)] // the mended band: 1.6 closes (1.5, 1.6]
    [InlineData(2, 1, 1, 1.7f, 1.0f + 0.08f)]
    [InlineData(2, 1, 1, 2f, 1.0f)]
    [InlineData(2, 2, 0, 1.2f, 1.3f + 0.3f)]
    public void Spawn_rate_by_level_routes_and_difficulty(int faction, int level, int routes, float difficulty, float expected)
    {
        var f = new BattleFixture();
        // The difficulty is stored before the tower is created, so the tower sees it from the
        // start.
        f.World.Prefs.SetFloat("游戏难度", difficulty);
        var t = f.Tower(faction, 0, 0);
        t._level = level;
        var targets = new[] { f.Tower(0, 4, 0), f.Tower(0, -4, 0), f.Tower(0, 0, 4) };
        // Bare nodes do, as only the number of entries counts for the rate. Filling the list
        // directly also allows three routes without regard to slots.
        for (var i = 0; i < routes; i++) t._luxian_List.Add(f.World.CreateNode("r" + i));
        // The base is 1.0, 1.3, 1.7 or 2.2 by level, and a computer adds the difficulty bonus
        // before the division. Level 3 with two routes at 1.5 gives (1.7 + 0.17) / 1.5 = 1.247; up
        // to one route leaves the rate undivided.
        Assert.Equal(expected, t.刷兵速度(), 4);
        Assert.NotNull(targets);
    }

    /// <summary>
    /// An upper bound belongs to its own band: 1.75 and 1.8 both give 0.05, while 1.7 already gives
    /// 0.08. Beyond the bands the bonus is 0, as at 1.19, 1.95 and 2.1.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0f)]
    [InlineData(1.95f, 0f)]
    [InlineData(1.9f, 0.03f)]
    [InlineData(1.8f, 0.05f)]
    [InlineData(1.75f, 0.05f)]
    [InlineData(1.7f, 0.08f)]
    [InlineData(1.6f, 0.12f)]
    [InlineData(1.5f, 0.17f)]
    [InlineData(1.4f, 0.2f)]
    [InlineData(1.3f, 0.25f)]
    [InlineData(1.2f, 0.3f)]
    [InlineData(1.19f, 0f)]
    [InlineData(2.1f, 0f)]
    public void Difficulty_bonus_bands_close_at_their_upper_bound(float d, float bonus)
        => Assert.Equal(bonus, 塔.难度加成(d));

    [Fact]
    public void Capacity_is_one_route_at_level_1_and_two_from_level_2()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var a = f.Tower(0, 4, 0);
        var b = f.Tower(0, -4, 0);
        Assert.True(t.IsLuXian());
        f.Route(t, a);
        Assert.False(t.IsLuXian());
        // The extra slot is there as soon as the level changes, with no frame or other call.
        t._level = 2;
        Assert.True(t.IsLuXian(t.Node));
        f.Route(t, b);
        Assert.False(t.IsLuXian());
    }

    [Fact]
    public void Line_of_sight_sees_the_target_unless_something_on_layer_ta_stands_between_or_it_is_too_far()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, -4, 0);
        var behind = f.Tower(0, 4, 0);
        var clear = f.Tower(0, -4, 4);
        f.Obstacle(0, 0);
        var from = t.Node.Position;
        // The obstacle at the origin stands halfway along the 8 units to this target, well within
        // the reach of 20.
        Assert.False(t.发射射线查看路线上有没有碰撞体(from, 20, behind.Node));
        // Also shows that the tower's own body, where the ray starts, does not block it.
        Assert.True(t.发射射线查看路线上有没有碰撞体(from, 20, clear.Node));
        // The same free line fails with a reach of 3, because the target is 4 away.
        Assert.False(t.发射射线查看路线上有没有碰撞体(from, 3, clear.Node));
    }
}
