/*
 * Tests the answers to a route drag at two levels. The tables call the pure decisions directly:
 * one gives the answer under the pointer, the other turns that answer into a refusal, or null, on
 * release. The scene tests then press, drag and release through the host and compare the words on
 * show, the toasts, the sounds and the routes laid. Words are read before the release, since
 * letting go clears them.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>
/// Every refused route drag answers: the words at the line's end say what a release would do there or why not,
/// and a release that lays nothing plays the soft refusal and says why in a toast.
/// </summary>
public sealed class RefusedDragTests
{
    /// <summary>
    /// The reach handed to the table below. A distance of 12 is still an attack and 13 is too far,
    /// so the limit itself belongs to the allowed range.
    /// </summary>
    const float Far = 12;

    // free, left, self, target, own, linked, distance, sight → answer
    [Theory]
    [InlineData(false, false, true, false, false, false, 0, true, 拖拽答复.没有空闲路线)]
    [InlineData(false, true, false, true, false, false, 3, true, 拖拽答复.没有空闲路线)] // a full tower refuses whatever it points at
    [InlineData(true, false, true, true, true, false, 0, true, 拖拽答复.无)] // still on the tower after the press
    [InlineData(true, true, true, true, true, false, 0, true, 拖拽答复.同一座塔)] // back on it after leaving
    [InlineData(true, true, false, false, false, false, 3, false, 拖拽答复.无)] // empty ground
    [InlineData(true, true, false, true, false, false, 13, false, 拖拽答复.太远)] // beyond reach the sight line falls short: too far, not blocked
    [InlineData(true, true, false, true, false, false, 13, true, 拖拽答复.太远)]
    [InlineData(true, true, false, true, false, false, 5, false, 拖拽答复.被挡住)]
    [InlineData(true, true, false, true, false, true, 5, false, 拖拽答复.被挡住)] // hidden first, linked second
    [InlineData(true, true, false, true, true, true, 5, true, 拖拽答复.已有路线)]
    [InlineData(true, true, false, true, false, false, 12, true, 拖拽答复.进攻)] // exactly at reach is allowed
    [InlineData(true, true, false, true, true, false, 5, true, 拖拽答复.支援)]
    public void The_answer_under_the_pointer(bool free, bool left, bool self, bool target, bool own, bool linked, float distance, bool sight, 拖拽答复 expected) =>
        Assert.Equal(expected, 拖拽判定.判断(free, left, self, target, own, linked, distance, Far, sight));

    /// <summary>
    /// Null means the release is not refused. Empty ground under the pointer has three outcomes:
    /// with a target chosen the route is laid, without one the drag is refused for having no
    /// target, and if the pointer never left the tower it was only a click.
    /// </summary>
    [Theory]
    [InlineData(拖拽答复.进攻, true, true, null)]
    [InlineData(拖拽答复.无, true, true, null)] // off the target again: the chosen one is laid
    [InlineData(拖拽答复.被挡住, true, true, 拖拽答复.被挡住)] // pointing at a hidden one now: refused as the words say
    [InlineData(拖拽答复.太远, true, true, 拖拽答复.太远)]
    [InlineData(拖拽答复.同一座塔, true, true, 拖拽答复.同一座塔)]
    [InlineData(拖拽答复.已有路线, true, true, null)] // the route itself refuses, after the drawing sound
    [InlineData(拖拽答复.无, false, true, 拖拽答复.没有目标)]
    [InlineData(拖拽答复.无, false, false, null)] // a click on the tower is no refused action
    [InlineData(拖拽答复.太远, false, true, 拖拽答复.太远)]
    [InlineData(拖拽答复.被挡住, false, true, 拖拽答复.被挡住)]
    [InlineData(拖拽答复.同一座塔, false, true, 拖拽答复.同一座塔)]
    [InlineData(拖拽答复.没有空闲路线, false, true, 拖拽答复.没有空闲路线)]
    [InlineData(拖拽答复.没有空闲路线, false, false, null)]
    public void The_answer_of_a_release(拖拽答复 now, bool chosen, bool left, 拖拽答复? expected) =>
        Assert.Equal(expected, 拖拽判定.松开时拒绝(now, chosen, left));

    [Fact]
    public void Every_answer_has_words_and_every_refusal_a_toast_in_both_languages()
    {
        var f = new BattleFixture();
        foreach (var lang in new[] { 0, 1 })
        {
            f.World.Prefs.SetInt("yuyan", lang);
            // Walks the enum itself, so an answer added without words in either language fails
            // here.
            foreach (var a in Enum.GetValues<拖拽答复>())
            {
                // This answer stands for having nothing to say, so it has no words to check.
                if (a == 拖拽答复.无) continue;
                Assert.NotEqual("", 拖拽判定.文字(World.Active.Prefs, a));
                // Only answers that forbid the route need a toast; attack and support lead to a
                // route instead.
                if (!拖拽判定.可以(a)) Assert.NotEqual("", 拖拽判定.提示(World.Active.Prefs, a));
            }
        }
    }

    // ---------------------------------------------------------------- in the scene

    static string Words(BattleFixture f) => 拖拽答复显示.Of(f.World)!.当前文字;

    /// <summary>
    /// Toasts that have already gone are skipped, so a test must read this soon after the release.
    /// </summary>
    static List<string> Toasts => World.Active.Session()._text信息列表.Where(t => t.Exists()).Select(t => t.Text).ToList();

    /// <summary>
    /// Counts since the fixture was made, so a test with two refused drags expects 2.
    /// </summary>
    static int Refusals(BattleFixture f) => f.Played(GameSounds.Refused.Name);

    [Fact]
    public void A_blocked_target_says_blocked_and_a_release_there_refuses_with_a_toast()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        f.Obstacle(0, 0);
        f.Tower(0, 4, 0);
        f.Host.PressAtWorld(a.Node.Position);
        // Round the monster, which the pointer would otherwise choose on the way.
        f.Host.DragToWorld(new Vector3(0, 3, 0), 8);
        // The tower at x = -4 and the target at x = 4 have the obstacle at 0 on the line between
        // them. The detour moves only the pointer; sight is still judged straight from the tower.
        f.Host.DragToWorld(new Vector3(4, 0, 0), 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复被挡住), Words(f));
        f.Host.Release();
        Assert.Empty(a._luxian_List);
        Assert.Equal(1, Refusals(f));
        // A blocked release is turned down before the drawing sound, unlike a second route to a
        // linked tower, which is refused after it.
        Assert.Equal(0, f.Played(GameSounds.RouteDrawn.Name));
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝被挡住), Toasts);
        Assert.Equal("", Words(f));
    }

    [Fact]
    public void A_drag_across_an_own_bun_to_a_monster_behind_it_says_blocked_and_lays_nothing()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(1, 0, 0);
        f.Obstacle(4, 0);
        f.Host.PressAtWorld(a.Node.Position);
        // Straight over the own bun (support, chosen) on to the monster it hides.
        f.Host.DragToWorld(b.Node.Position, 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复支援), Words(f));
        // The own bun was chosen on the way, yet the hidden monster under the pointer now decides:
        // a release refuses and does not fall back to the bun.
        f.Host.DragToWorld(new Vector3(4, 0, 0), 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复被挡住), Words(f));
        f.Host.Release();
        // One more step, so that a route laid late would show up in the lists at either end.
        f.Host.Step();
        Assert.Empty(a._luxian_List);
        Assert.Empty(b._luxian_guolai_List);
        Assert.Equal(0, f.Played(GameSounds.RouteDrawn.Name));
        Assert.Equal(1, Refusals(f));
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝被挡住), Toasts);
    }

    [Fact]
    public void Off_every_target_the_words_name_the_target_chosen_and_the_release_lays_it()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -4, 0);
        var b = f.Tower(2, 0, 0);
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(b.Node.Position, 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复进攻), Words(f));
        // On to empty ground: the chosen bun stays chosen, and the words still say what letting go does.
        f.Host.DragToWorld(new Vector3(0, 4, 0), 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复进攻), Words(f));
        f.Host.Release();
        Assert.Single(a._luxian_List);
        // The route goes to the bun chosen earlier, not to the empty ground where the pointer was
        // let go.
        Assert.Equal(b.Node, a._luxian_List[0].GetComponent<箭头>()!._pengDao_ta);
        Assert.Equal(0, Refusals(f));

        // Back over the tower itself after choosing: no target, as the words say.
        var c = f.Tower(0, -4, -4);
        // The tower already holds the route to b; without a second slot the press would be
        // answered with no free route, and c could never be chosen.
        a._level = 2;
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(c.Node.Position, 8);
        f.Host.DragToWorld(a.Node.Position, 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复同一座塔), Words(f));
        f.Host.Release();
        f.Host.Step();
        // Still the route to b alone: coming back to the tower cancelled c although it had been
        // chosen.
        Assert.Single(a._luxian_List);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝同一座塔), Toasts);
    }

    [Fact]
    public void A_target_beyond_reach_says_too_far()
    {
        var f = new BattleFixture();
        var reach = World.Active.Battle().两点最长距离;
        // Half the reach plus 0.5 on each side puts the two towers reach + 1 apart, just over the
        // limit whatever the battle's reach is.
        var a = f.Tower(1, -reach / 2 - 0.5f, 0);
        var b = f.Tower(0, reach / 2 + 0.5f, 0);
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(b.Node.Position, 12);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复太远), Words(f));
        f.Host.Release();
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝太远), Toasts);
        Assert.Equal(1, Refusals(f));
    }

    [Fact]
    public void A_full_tower_answers_no_free_route_at_once_and_after_a_drag_away()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(0, 3, 0);
        f.Tower(0, 0, 4);
        // One route fills a tower at level 1, so the press that follows finds no free slot.
        f.Route(a, b);
        f.Host.PressAtWorld(a.Node.Position);
        // No temporary route, as ever; the words say why.
        Assert.False(a.GetComponent<塔_自己>()!._luxian_zancun.Exists());
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复没有空闲路线), Words(f));
        // The refusal needs the pointer to have left the tower; letting go without moving away
        // would count as a click and stay silent.
        f.Host.DragToWorld(new Vector3(0, 4, 0), 12);
        f.Host.Release();
        Assert.Single(a._luxian_List);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝没有空闲路线), Toasts);
        Assert.Equal(1, Refusals(f));
    }

    [Fact]
    public void Back_on_its_own_tower_a_drag_says_same_bun_and_on_empty_ground_no_target()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        f.Host.PressAtWorld(a.Node.Position);
        Assert.Equal("", Words(f)); // just pressed: nothing to say yet
        f.Host.DragToWorld(new Vector3(0, 3, 0), 8);
        // Empty ground with nothing chosen shows no words, although a release there is refused.
        Assert.Equal("", Words(f));
        f.Host.DragToWorld(a.Node.Position, 8);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复同一座塔), Words(f));
        f.Host.Release();
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝同一座塔), Toasts);

        // A second drag on the same tower, this time let go on empty ground without having touched
        // any target. Together with the first it makes the two refusals counted at the end.
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(new Vector3(0, 3, 0), 8);
        f.Host.Release();
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝没有目标), Toasts);
        Assert.Equal(2, Refusals(f));
    }

    [Fact]
    public void A_valid_target_says_attack_or_support_and_its_release_lays_the_route_without_a_refusal()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        // Level 2, because both routes are to stand at the same time.
        a._level = 2;
        var own = f.Tower(1, 3, 0);
        var foe = f.Tower(2, 0, 4);
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(own.Node.Position, 12);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复支援), Words(f));
        f.Host.Release();
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(foe.Node.Position, 12);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复进攻), Words(f));
        f.Host.Release();
        Assert.Equal(2, a._luxian_List.Count);
        Assert.Equal(0, Refusals(f));
        Assert.Empty(Toasts);
        Assert.Equal(2, f.Played(GameSounds.RouteDrawn.Name));
    }

    [Fact]
    public void A_second_route_to_a_linked_tower_says_already_linked_and_its_refusal_follows_the_drawing_sound()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        // With a free second slot the press is accepted, so the refusal can only come from the
        // existing link and not from a full tower.
        a._level = 2;
        var b = f.Tower(0, 3, 0);
        f.Route(a, b);
        f.Host.PressAtWorld(a.Node.Position);
        f.Host.DragToWorld(b.Node.Position, 12);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.答复已有路线), Words(f));
        f.Host.Release();
        // The refusal is looked for after a step, since here it comes from laying the route and
        // not from the release decision.
        f.Host.Step();
        Assert.Single(a._luxian_List);
        Assert.Equal(1, f.Played(GameSounds.RouteDrawn.Name));
        Assert.Equal(1, Refusals(f));
        Assert.Contains(语言.取(World.Active.Prefs, 词条.拒绝已有路线), Toasts);
    }

    [Fact]
    public void A_click_on_an_own_tower_or_a_foreign_one_answers_nothing_and_a_deleted_route_says_so()
    {
        var f = new BattleFixture();
        var a = f.Tower(1, -3, 0);
        var b = f.Tower(2, 3, 0);
        // Press and release in the same place never leave the tower, so nothing is refused; the
        // foreign tower does not react to the press at all.
        f.Host.ClickWorld(a.Node.Position);
        f.Host.ClickWorld(b.Node.Position);
        Assert.Equal(0, Refusals(f));
        Assert.Empty(Toasts);

        var route = f.Route(a, b)!;
        f.Run(1);
        // The point is given in the route's own coordinates and turned into field coordinates, so
        // the click lands on the line whatever its place, turn and length.
        f.Host.ClickWorld(route.Node.TransformPoint(new Vector3(-0.5f, 0, 0)));
        Assert.Empty(a._luxian_List);
        Assert.Contains(语言.取(World.Active.Prefs, 词条.路线已删除), Toasts);
    }
}
