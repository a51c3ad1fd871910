/*
 * Lays routes between towers in a test battle and checks how the towers, soldier spawning and the
 * computer opponent respond. BattleFixture.Route returns null on refusal; an accepted route is
 * listed in the creator's _luxian_List and, when it leads to a tower, in that target's
 * _luxian_guolai_List. Removal needs a frame to finish, so the tests call Host.Step between
 * deleting a route and checking nodes or the far end's list. Timed behaviour is checked by running
 * just short of a moment and then just past it. The second class covers what a tower or route
 * leaves behind when it is disabled or destroyed.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class RouteTests
{
    [Fact]
    public void A_second_route_to_the_same_tower_is_refused_and_gone_after_the_frame()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(0, 3, 0);
        // Level 2 gives two slots, so the second call is refused for its duplicate target and not
        // for lack of room.
        a._level = 2;
        Assert.NotNull(f.Route(a, b));
        Assert.Null(f.Route(a, b));
        // The refused route still stands in the creator's list until the frame ends: 2 entries
        // here, 1 after the step. Code that counts routes within the same frame sees the higher
        // number.
        Assert.Equal(2, a._luxian_List.Count);
        f.Host.Step();
        Assert.Single(a._luxian_List);
        Assert.Single(b._luxian_guolai_List);
        Assert.Single(f.World.FindAllWithTag("luxian"));
    }

    [Fact]
    public void Own_towers_cannot_support_each_other_both_ways()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var c = f.Tower(1, 3, 0);
        Assert.NotNull(f.Route(a, c));
        // Tower c has its own slot free, so only the existing route from a to c can cause this
        // refusal.
        Assert.Null(f.Route(c, a));
        f.Host.Step();
        Assert.Empty(c._luxian_List);
        Assert.Empty(a._luxian_guolai_List);
    }

    [Fact]
    public void Opposite_routes_of_two_factions_meet_halfway_and_the_survivor_extends_again()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        var ab = f.Route(a, b)!;
        Assert.Equal(6, ab.Length, 4);
        var ba = f.Route(b, a)!;
        f.Host.Step();
        // Each route gives way to half the distance plus one: 6 / 2 + 1 = 4. Together they cover 8
        // on a line of 6, hence an overlap of 2.
        Assert.Equal(4, ab.Length, 4);
        Assert.Equal(4, ba.Length, 4);

        a.Del_luxian_List(ab.Node);
        f.Host.Step();
        Assert.False(ab.Node.Exists());
        Assert.Equal(6, ba.Length, 4);
    }

    [Fact]
    public void A_route_points_its_x_axis_back_at_the_creator_and_reaches_the_target()
    {
        var f = new BattleFixture();
        // The towers are 4 apart in x and 3 in y, which makes the distance of 5 checked at the
        // end.
        var a = f.Tower(1, -2, -1);
        var b = f.Tower(0, 2, 2);
        var r = f.Route(a, b)!;
        var bar = r.Node.GetChild(0);
        // The far end of the bar (local x −1 of the route) lies on the target.
        var end = r.Node.TransformPoint(new Vector3(-1, 0, 0));
        Assert.Equal(2, end.X, 3);
        Assert.Equal(2, end.Y, 3);
        Assert.Equal(new Color(0, 1, 0, 1), bar.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(r._isStar);
        Assert.Equal(5, r._两个点之间的距离, 4);
    }

    [Fact]
    public void Two_routes_to_one_obstacle_are_both_accepted_and_not_registered_with_it()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        a._level = 2;
        var o = f.Obstacle(3, 0);
        Assert.NotNull(f.Route(a, o.Node));
        Assert.NotNull(f.Route(a, o.Node));
        f.Host.Step();
        // Two routes to one obstacle both outlive the frame, whereas a second route to one tower
        // is dropped from the list by then.
        Assert.Equal(2, a._luxian_List.Count);
    }

    [Fact]
    public void A_level_1_route_spawns_every_2_s_and_counts_player_soldiers_only()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -6, 0);
        var b = f.Tower(2, 6, 0);
        var enemy = f.Route(b, f.Tower(0, 6, 5))!;
        f.Route(a, b);
        // A level 1 tower with one route spawns at 2 s and 4 s. The checks fall at 1.9, 2.1 and
        // 4.1 s, on either side of those moments.
        f.Run(1.9f);
        Assert.Equal(0, World.Active.Battle()._生成小兵数量);
        f.Run(0.2f);
        Assert.Equal(1, World.Active.Battle()._生成小兵数量);
        Assert.Equal(1, f.SoldierCount(1));
        // Both factions have a soldier on the field by now while the counter above reads 1, so the
        // computer's spawn was left out of it.
        Assert.Equal(1, f.SoldierCount(2));
        f.Run(2f);
        Assert.Equal(2, World.Active.Battle()._生成小兵数量);
        Assert.True(enemy._isStar);
    }

    [Fact]
    public void A_press_on_a_player_route_deletes_it_with_a_sound_and_a_computer_route_ignores_it()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(2, 4, 3);
        var c = f.Tower(0, 4, -3);
        var mine = f.Route(a, c)!;
        var theirs = f.Route(b, f.Tower(0, 4, 0))!;
        f.Host.Step();

        f.Host.ClickWorld(new Vector3(4, 1.5f, 0)); // middle of the computer's route
        Assert.True(theirs.Node.Exists());
        Assert.Equal(0, f.Played(GameSounds.RouteDeleted.Name));

        f.Host.ClickWorld(new Vector3(0, -1.5f, 0)); // middle of the player's route
        // The click alone is enough here: node, both list entries and sound are checked without a
        // further step.
        Assert.False(mine.Node.Exists());
        Assert.Empty(a._luxian_List);
        Assert.Empty(c._luxian_guolai_List);
        Assert.Equal(1, f.Played(GameSounds.RouteDeleted.Name));
    }

    /// <summary>An own route and a computer's on the same line: the middle where they overlap, and the own route's
    /// mark (halfway along its full length), whichever of the two was laid last.</summary>
    [Theory]
    [InlineData(false, 0f)] // the computer's route laid last, a press where the two overlap
    [InlineData(true, 0f)]
    [InlineData(false, -0.5f)] // on the own route's mark
    [InlineData(false, 0.5f)] // on the computer's half, still on the own route's bar
    public void A_press_on_an_own_route_deletes_it_whatever_lies_on_the_same_line(bool theirsFirst, float x)
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        箭头 mine, theirs;
        if (theirsFirst)
        {
            theirs = f.Route(b, a)!;
            mine = f.Route(a, b)!;
        }
        else
        {
            mine = f.Route(a, b)!;
            theirs = f.Route(b, a)!;
        }
        f.Host.Step();
        Assert.Equal(4, mine.Length, 3); // both meet halfway and overlap by two in the middle

        // With length 4 the own route covers x from −3 to 1 and the computer's from −1 to 3. The
        // presses at −0.5, 0 and 0.5 therefore fall on both, and the player's route has to win
        // regardless of laying order.
        f.Host.ClickWorld(new Vector3(x, 0, 0));
        Assert.False(mine.Node.Exists());
        Assert.True(theirs.Node.Exists());
        Assert.Empty(a._luxian_List);
        Assert.Equal(1, f.Played(GameSounds.RouteDeleted.Name));
    }

    [Fact]
    public void A_foreign_route_into_a_computer_tower_raises_a_support_request_and_its_removal_drops_it()
    {
        var f = new BattleFixture();
        var ai = f.Opponent(2);
        var player = f.Tower(1, -4, 0);
        var tower = f.Tower(2, 4, 0);
        var friend = f.Tower(2, 4, 4);
        var attack = f.Route(player, tower)!;
        // Flag and request are set while the route is being laid, with no frame in between.
        Assert.True(tower._is遭受攻击);
        Assert.Equal(new[] { tower.Node }, ai._请求支援列表);
        f.Route(friend, tower); // support: no request
        Assert.Single(ai._请求支援列表);

        player.Del_luxian_List(attack.Node);
        f.Host.Step();
        Assert.Empty(ai._请求支援列表);
        Assert.False(tower._is遭受攻击); // the own support route is the last one left

        var again = f.Route(player, tower)!;
        // This tower laid a single route, so index 0 is its support route.
        friend.Del_luxian_List(friend._luxian_List[0]);
        player.Del_luxian_List(again.Node);
        f.Host.Step();
        // The flag was raised again by the second attack route. It fell earlier only because a
        // route from the tower's own faction remained to be judged; with an empty list nothing
        // resets it.
        Assert.True(tower._is遭受攻击); // no incoming route left: the flag keeps its value
    }

    [Fact]
    public void A_support_route_raises_neither_flag_nor_request()
    {
        var f = new BattleFixture();
        var ai = f.Opponent(2);
        var a = f.Tower(2, -4, 0);
        var b = f.Tower(2, 4, 0);
        f.Route(a, b);
        // Checked without a step, since an attack route would have raised the flag at once.
        Assert.False(b._is遭受攻击);
        Assert.Empty(ai._请求支援列表);
    }

    [Fact]
    public void Stop_item_halts_every_route_for_10_s_even_ones_laid_meanwhile()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, -4, 0);
        // Level 3 has room for two routes, and deleting one later frees the slot for the
        // replacement.
        t._level = 3;
        var r1 = f.Route(t, f.Tower(0, 4, 2))!;
        f.Route(t, f.Tower(0, 4, -2));
        Assert.True(t.停止刷兵(10));
        // The stop reaches the existing routes inside the call, before any frame runs.
        Assert.False(r1._isStar);
        var label = t._text_信息显示linshi!;
        // The label hangs on the canvas and not under the tower, so it does not vanish with the
        // tower's node and has to be removed separately.
        Assert.Same(f.Scene.Canvas, label.Node.Parent);
        f.Host.Step();
        Assert.Equal("10", label.Text);

        f.Run(3);
        Assert.Equal("7", label.Text);
        // The player deletes a route and lays a new one: it stops within a second.
        t.Del_luxian_List(r1.Node);
        var late = f.Route(t, f.Tower(0, 0, 5))!;
        // A new route starts out running; the countdown catches it at its next whole second, which
        // the following 1.05 s is sure to contain.
        Assert.True(late._isStar);
        f.Run(1.05f);
        Assert.False(late._isStar);

        var spawned = World.Active.Battle()._生成小兵数量;
        // About 4.05 s of the stop have passed, so this ends near 9.85 s, still inside the 10. The
        // 0.3 s further down carries it past the end.
        f.Run(5.8f);
        Assert.Equal(spawned, World.Active.Battle()._生成小兵数量);
        Assert.True(label.Node.Exists());
        f.Run(0.3f);
        Assert.True(late._isStar);
        Assert.False(label.Node.Exists());
        Assert.True(t.出兵速度更改(30, 1.5f)); // accepted at once after the countdown
    }

    [Fact]
    public void Speed_up_adds_its_bonus_for_30_s_and_a_second_item_meanwhile_is_refused_with_a_toast()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        Assert.True(t.出兵速度更改(30, 1.5f));
        // The bonus is added to the rate, not multiplied: 1.0 at level 1 plus 1.5 gives 2.5.
        Assert.Equal(2.5f, t.刷兵速度(), 4);
        // Stop and speed-up exclude each other: while either runs, both calls return false.
        Assert.False(t.停止刷兵(10));
        Assert.False(t.出兵速度更改(30, 1.5f));
        Assert.Equal("道具已在使用中", f.Scene.Globals.GetComponent<全局变量>()!._信息提示);
        // 29.9 s is just inside the 30, and the next 0.2 s crosses it.
        f.Run(29.9f);
        Assert.Equal(1.5f, t._出兵速度);
        f.Run(0.2f);
        Assert.Equal(0, t._出兵速度);
        f.Host.Step();
        Assert.True(t.停止刷兵(10));
    }
}

public sealed class TowerCleanUpTests
{
    [Fact]
    public void A_disabled_tower_drops_its_countdown_label_and_a_destroyed_one_takes_its_effects_along()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var other = f.Tower(1, 4, 0);
        Assert.True(t.停止刷兵(10));
        var label = t._text_信息显示linshi!.Node;
        // Switching the tower off is enough to remove the label; the tower is not destroyed here.
        t.Node.SetActive(false);
        f.Host.Step();
        Assert.False(label.Exists());

        other.Add_level_xu_数量(1, 1, null); // a heal effect under the tower
        var heal = other.Node.Children.Single(c => c.GetComponent<加血_粒子特效>() is not null);
        // The heal effect is a child of the tower, so destroying the tower's node takes it along.
        f.World.Destroy(other.Node);
        f.Host.Step();
        Assert.False(heal.Exists());
    }

    [Fact]
    public void Destroying_a_route_from_outside_unregisters_it_from_both_towers()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        var r = f.Route(a, b)!;
        // Goes round Del_luxian_List on purpose: the route's own removal has to clear its entry at
        // both ends.
        f.World.Destroy(r.Node);
        f.Host.Step();
        Assert.Empty(a._luxian_List);
        Assert.Empty(b._luxian_guolai_List);
    }
}
