/*
 * Follows a drawn route from press to release. A press on an own tower with a free slot creates a
 * temporary route, dragging over a visible tower within reach stores it as the target, and
 * releasing lays the route to that stored target. The tests read the temporary route in mid-drag
 * and the tower's route list afterwards. Some results, such as the temporary route's removal, are
 * checked only after one more step.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

public sealed class RouteDrawingTests
{
    /// <summary>
    /// Null or destroyed when the press was not accepted, hence the Exists() checks.
    /// </summary>
    static Node? Temp(塔 t) => t.GetComponent<塔_自己>()!._luxian_zancun;

    /// <summary>
    /// Presses and visits the points in order but does not release, so a test can look at the
    /// temporary route or change the tower first.
    /// </summary>
    static void Drag(BattleFixture f, 塔 from, params Vector3[] via)
    {
        f.Host.PressAtWorld(from.Node.Position);
        foreach (var p in via) f.Host.DragToWorld(p, 12);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_press_on_a_tower_that_is_not_the_players_shows_nothing(int faction)
    {
        var f = new BattleFixture();
        var t = f.Tower(faction, 0, 0);
        f.Host.PressAtWorld(t.Node.Position);
        Assert.False(Temp(t).Exists());
        Assert.False(t.GetComponent<塔_自己>()!._is按住鼠标左键了);
        f.Host.Release();
    }

    [Fact]
    public void A_drag_over_an_own_tower_turns_green_and_lays_a_support_route()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(1, 3, 0);
        Drag(f, a, new Vector3(3, 0, 0));
        var temp = Temp(a)!;
        // Green marks an own tower under the pointer; off a target the line is white again, even
        // with one still chosen.
        Assert.Equal(new Color(0, 1, 0, 1), temp.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        Assert.Same(b.Node, temp.GetComponent<线路父>()!._点到的目标);
        // The temporary route points from the pointer back to the tower and reaches it.
        f.Host.Step(30);
        // Local x = -1 is the end at the pointer, which rests on b at x = 3.
        var end = temp.TransformPoint(new Vector3(-1, 0, 0));
        Assert.Equal(3, end.X, 1);
        Assert.Equal(0, end.Y, 1);
        f.Host.Release();
        var route = a._luxian_List.Single().GetComponent<箭头>()!;
        Assert.Same(b.Node, route._pengDao_ta);
        Assert.Equal(1, f.Played(GameSounds.RouteDrawn.Name));
        f.Host.Step();
        Assert.False(temp.Exists());
        Assert.Contains(route.Node, b._luxian_guolai_List);
    }

    [Fact]
    public void A_drag_from_A_over_B_then_off_to_empty_ground_still_lays_A_to_B()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(0, 3, 0);
        Drag(f, a, new Vector3(3, 0, 0), new Vector3(3, 5, 0));
        Assert.Equal(Color.White, Temp(a)!.GetChild(0).GetComponent<SpriteRenderer>()!.Color);
        f.Host.Release();
        // The choice outlives leaving the tower: empty ground does not clear it.
        Assert.Same(b.Node, a._luxian_List.Single().GetComponent<箭头>()!._pengDao_ta);
    }

    [Fact]
    public void A_target_hidden_behind_an_obstacle_is_never_chosen_and_nothing_plays()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        f.Obstacle(0, 0);
        var hidden = f.Tower(0, 4, 0);
        // Around the obstacle, so that the pointer never touches it, then onto the hidden tower.
        Drag(f, a, new Vector3(-4, 3, 0), new Vector3(4, 3, 0), hidden.Node.Position);
        Assert.Null(Temp(a)!.GetComponent<线路父>()!._点到的目标);
        f.Host.Release();
        Assert.Empty(a._luxian_List);
        Assert.Equal(0, f.Played(GameSounds.RouteDrawn.Name));
        Assert.NotNull(hidden);
    }

    [Fact]
    public void The_tower_itself_and_towers_beyond_reach_are_never_targets_and_the_route_stays_within_reach()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -12, 0);
        var far = f.Tower(0, 12, 0); // 24 units: beyond the longest route allowed
        Drag(f, a, new Vector3(-12, 0.1f, 0), new Vector3(12, 0, 0));
        f.Host.Step(30);
        // The line is one unit long before scaling, so its world scale in x is its length; the
        // small margin allows for rounding.
        Assert.True(Temp(a)!.LossyScale.X <= World.Active.Battle().两点最长距离 + 1e-3f);
        f.Host.Release();
        Assert.Empty(a._luxian_List);
        Assert.NotNull(far);
    }

    [Fact]
    public void A_full_tower_does_not_react_and_gets_a_second_slot_at_level_2()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(0, 3, 0);
        var c = f.Tower(0, -3, 4);
        f.Route(a, b);
        f.Host.PressAtWorld(a.Node.Position);
        Assert.False(Temp(a).Exists());
        f.Host.Release();

        // The same tower that ignored the press now accepts it, as its second slot is free.
        a._level = 2;
        Drag(f, a, c.Node.Position);
        f.Host.Release();
        Assert.Equal(2, a._luxian_List.Count);
    }

    [Fact]
    public void Releasing_on_a_tower_that_already_gets_our_route_plays_the_sound_and_keeps_one_route()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        a._level = 2;
        var b = f.Tower(0, 3, 0);
        f.Route(a, b);
        Drag(f, a, b.Node.Position);
        f.Host.Release();
        // The sound belongs to the release and plays even though no second route comes of it.
        Assert.Equal(1, f.Played(GameSounds.RouteDrawn.Name));
        f.Host.Step();
        Assert.Single(a._luxian_List);
    }

    [Fact]
    public void A_tower_demoted_during_the_drag_still_gets_its_route_on_release()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        a._level = 2;
        var b = f.Tower(0, 3, 0);
        var c = f.Tower(0, -3, 4);
        f.Route(a, b);
        Drag(f, a, c.Node.Position);
        // The free slot is judged at the press. Dropping to level 1 in mid-drag leaves room for
        // one route, yet the release lays the second and the tower holds two.
        a._level = 1;
        f.Host.Release();
        Assert.Equal(2, a._luxian_List.Count);
    }
}
