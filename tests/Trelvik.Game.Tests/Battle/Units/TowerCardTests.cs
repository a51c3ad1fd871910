/*
 * Checks the card in three steps that build on each other: 卡片内容 turns a tower or monster into a
 * title and rows, 塔卡片.位置 computes a place from plain screen numbers, and scene tests move a
 * pointer and step frames to see the card choose, fill and hide. Expected texts come from the same
 * language table and preferences as the card, so the tests do not depend on the chosen language.
 * Rows are often checked by index, so inserting or reordering one affects several tests. The last
 * test covers the health bar drawn on a monster.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Battle.Units;

/// <summary>The card a pointed bun or monster shows: what it says in each state, where it stands, when it hides.</summary>
public sealed class TowerCardTests
{
    /// <summary>
    /// Builds the content anew at each call, so a changed level or route shows up in the next call
    /// without a frame.
    /// </summary>
    static string[] Lines(塔 t) => [.. 卡片内容.塔(t).行];

    /// <summary>
    /// Formats with the invariant culture, so "2.0" has a decimal point on any machine. The
    /// preferences come from World.Active, hence the tests using it create their fixture first.
    /// </summary>
    static string F(词条 key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, 语言.取(World.Active.Prefs, key), args);

    [Fact]
    public void A_neutral_bun_names_itself_and_says_it_grows_once_captured()
    {
        var f = new BattleFixture();
        var t = f.Tower(0, 0, 0);
        var c = 卡片内容.塔(t);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片中立), c.标题);
        // Reads as level 1 with 15, then 15 of the 30 needed for level 2. A neutral tower has no
        // rows for routes or soldiers.
        Assert.Equal(
            [F(词条.卡片等级血量, 1, 15), F(词条.卡片经验, 15, 30, 2), 语言.取(World.Active.Prefs, 词条.卡片中立不生长)],
            c.行);
    }

    [Fact]
    public void A_player_bun_tells_level_health_experience_routes_growth_and_soldiers()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var b = f.Tower(0, 4, 0);
        var c = 卡片内容.塔(t);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片玩家), c.标题);
        // The route row gives used and available slots, here 0 of 1.
        Assert.Equal(
            [F(词条.卡片等级血量, 1, 15), F(词条.卡片经验, 15, 30, 2), F(词条.卡片路线, 0, 1), 语言.取(World.Active.Prefs, 词条.卡片正在生长), 语言.取(World.Active.Prefs, 词条.卡片没有路线)],
            c.行);

        // One route at level 1: every route in use, so no growth; one soldier every 2 s.
        f.Route(t, b);
        // The seconds per soldier are 2 divided by the spawn rate: 2 / 1.0 is written as "2.0".
        Assert.Equal(
            [F(词条.卡片等级血量, 1, 15), F(词条.卡片经验, 15, 30, 2), F(词条.卡片路线, 1, 1), 语言.取(World.Active.Prefs, 词条.卡片不生长路线满), F(词条.卡片出兵, "2.0")],
            Lines(t));

        // Level 2 with that one route: a second slot, growing again.
        t._level = 2;
        t._level_xu_数量 = 7;
        // Level 2 with one route has a rate of 1.3, so 2 / 1.3 = 1.54 appears as "1.5". The next
        // threshold is 50 experience, for level 3.
        Assert.Equal(
            [F(词条.卡片等级血量, 2, 7), F(词条.卡片经验, 7, 50, 3), F(词条.卡片路线, 1, 2), 语言.取(World.Active.Prefs, 词条.卡片正在生长), F(词条.卡片出兵, (2 / 1.3f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))],
            Lines(t));

        // Top level: no experience to gain, full.
        t._level = 4;
        // Row 1 is the experience row and row 3 the growth row; both keep their place at the top
        // level, with other words.
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片最高等级), Lines(t)[1]);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片满级不再生长), Lines(t)[3]);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(6, 5)]
    public void A_computer_bun_is_named_by_its_number(int faction, int number)
    {
        var f = new BattleFixture();
        var t = f.Tower(faction, 0, 0);
        var c = 卡片内容.塔(t);
        // The player holds faction 1, so a computer's number is its faction less one: 2 is shown
        // as 1, and 6 as 5.
        Assert.Equal(F(词条.卡片电脑, number), c.标题);
        Assert.Equal(faction, c.阵营);
    }

    [Fact]
    public void A_computer_bun_names_its_rank_and_the_forecast_line_says_whose_it_will_be()
    {
        var f = new BattleFixture();
        var t = f.Tower(3, 0, 0);
        Assert.Equal(F(词条.电脑水平, Ranks.Name(World.Active.Prefs, Rank.Standard)), 卡片内容.塔(t).行[^1]);
        // The last row changes from the rank to the forecast once a fate is passed in. Its third
        // value is the coming owner and its fourth the seconds, which are rounded up: 11.6 gives
        // "12", and 0.2 gives "1" and not 0. An owner of −1 with infinite time means the tower
        // holds.
        Assert.Equal(F(词条.预测失守, 语言.取(World.Active.Prefs, 词条.预测你), "12"), 卡片内容.塔(t, new TowerFate(3, 15, 1, 11.6f, 1, 1, 15)).行[^1]);
        Assert.Equal(F(词条.预测失守, F(词条.预测电脑, 4), "1"), 卡片内容.塔(t, new TowerFate(3, 15, 5, 0.2f, 5, 1, 15)).行[^1]);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.预测守住), 卡片内容.塔(t, new TowerFate(3, 15, -1, float.PositiveInfinity, 3, 1, 15)).行[^1]);
    }

    [Fact]
    public void An_item_on_a_bun_shows_its_seconds_left_and_a_stop_says_it_sends_no_soldiers()
    {
        var f = new BattleFixture();
        var t = f.Tower(1, 0, 0);
        var b = f.Tower(0, 4, 0);
        f.Route(t, b);
        Assert.True(t.停止刷兵(10));
        f.Host.Step();
        // The stop text takes the place of the spawn interval at index 4, and the item's countdown
        // is added behind it as a sixth row.
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片停止出兵), Lines(t)[4]);
        Assert.Equal(F(词条.卡片道具停止, "10"), Lines(t)[5]);
        f.Run(3.01f);
        Assert.Equal(F(词条.卡片道具停止, "7"), Lines(t)[5]);
        // Together with the 3.01 s above this passes the 10 s of the stop, and the card falls back
        // to its five usual rows.
        f.Run(8);
        Assert.Equal(5, Lines(t).Length); // over: no item line

        var other = f.Tower(1, 0, 4);
        Assert.True(other.出兵速度更改(30, 1.5f));
        f.Host.Step();
        Assert.Equal(F(词条.卡片道具加速, "30"), Lines(other)[^1]);
    }

    [Fact]
    public void A_monster_tells_its_kind_hit_points_and_the_soldiers_it_ate()
    {
        var f = new BattleFixture();
        var o = f.Obstacle(0, 0);
        var c = 卡片内容.怪物(o);
        Assert.True(c.是怪物);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片怪物), c.标题);
        Assert.Equal([语言.取(World.Active.Prefs, 词条.卡片怪物吃兵), F(词条.卡片怪物生命, 500, 500), F(词条.卡片怪物吃掉, 0)], c.行);

        var a = f.Tower(2, -6, 0.3f);
        var b = f.Tower(0, 6, 0.3f);
        o._gongji_jiange = 2; // a long quiet spell: the first soldier in reach is eaten at once
        var soldier = f.Soldier(a, b.Node, new Vector3(-0.8f, 0.3f, 0));
        soldier._阵营 = 2;
        // The counter must agree with the position set above. It runs to the square of the leg's
        // length, so 5.2 travelled on a leg of 12 is 62.4 of 144, the same share as 5.2 of 12.
        soldier.飞行的距离 = 5.2f * 12; // on the leg, just before the monster
        f.Host.Step(2);
        Assert.False(soldier.Node.Exists());
        // Damage and eating are separate figures: 500 − 120 = 380 health, while the soldier
        // swallowed before makes the count 1.
        o.计算血量(120, a.Node);
        Assert.Equal([语言.取(World.Active.Prefs, 词条.卡片怪物吃兵), F(词条.卡片怪物生命, 380, 500), F(词条.卡片怪物吃掉, 1)], 卡片内容.怪物(o).行);

        // Next to an owned bun a monster never attacks: passive.
        var quiet = f.Obstacle(-5, 1.2f);
        Assert.Equal(语言.取(World.Active.Prefs, 词条.卡片怪物安静), 卡片内容.怪物(quiet).行[0]);
    }

    // ---------------------------------------------------------------- placement

    public static TheoryData<float, float> Spots => new()
    {
        { 960, 540 }, { 40, 540 }, { 1880, 540 }, { 960, 30 }, { 960, 1050 }, { 20, 20 }, { 1900, 1060 },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void The_card_stands_beside_the_bun_never_over_it_and_inside_the_screen(float x, float y)
    {
        var screen = new Vector2(1920, 1080);
        var size = new Vector2(420, 230);
        const float r = 70;
        var at = 塔卡片.位置(new Vector2(x, y), r, size, screen);
        // The position is the card's lower corner in both axes, so x may run to 1920 − 420 = 1500
        // and y to 1080 − 230 = 850.
        Assert.InRange(at.X, 0, screen.X - size.X);
        Assert.InRange(at.Y, 0, screen.Y - size.Y);
        // The nearest point of the card to the bun's centre lies outside the bun.
        var nx = Math.Clamp(x, at.X, at.X + size.X);
        var ny = Math.Clamp(y, at.Y, at.Y + size.Y);
        Assert.True(Vector2.Distance(new Vector2(nx, ny), new Vector2(x, y)) > r, $"card at {at} covers the bun at ({x}, {y})");
    }

    [Fact]
    public void A_card_too_wide_for_either_side_goes_above_or_below()
    {
        // Either side of the bun leaves 960 − 70 = 890, too little for a width of 1000. At y 200
        // only 130 is free towards zero, so the card of height 200 has to start at 270 or beyond.
        var at = 塔卡片.位置(new Vector2(960, 200), 70, new Vector2(1000, 200), new Vector2(1920, 1080));
        Assert.True(at.Y >= 200 + 70);
        // Mirrored case: 1080 − 1070 leaves 10 on the far side, so the card must end at 930 or
        // before.
        at = 塔卡片.位置(new Vector2(960, 1000), 70, new Vector2(1000, 200), new Vector2(1920, 1080));
        Assert.True(at.Y + 200 <= 1000 - 70);
    }

    // ---------------------------------------------------------------- in the scene

    [Fact]
    public void Pointing_at_a_bun_shows_its_card_beside_it_and_a_held_pointer_hides_it()
    {
        var f = new BattleFixture();
        var t = f.Tower(2, 0, 0);
        var o = f.Obstacle(-4, 2);
        var card = 塔卡片.Of(f.World)!;
        // The pointer works in screen coordinates, and the card follows it only when a frame runs,
        // so each move is followed by a step.
        f.Host.MoveTo(f.Host.ToScreen(t.Node.Position));
        f.Host.Step();
        Assert.Same(t.Node, card.目标);
        Assert.True(card._卡!.ActiveInHierarchy);
        // In the scene the card adds a forecast row to what 卡片内容.塔 gives for the tower alone.
        Assert.Equal([.. 卡片内容.塔(t).行, 语言.取(World.Active.Prefs, 词条.预测守住)], card.内容!.行); // a lone bun: nothing comes at it
        var rect = card._卡.Rect!;
        var centre = f.Host.ToScreen(t.Node.Position);
        // The card lies wholly to one side of the bun's centre, whichever side was chosen.
        Assert.True(card._卡.Position.X > centre.X || card._卡.Position.X + rect.Width < centre.X);

        f.Host.MoveTo(f.Host.ToScreen(o.Node.Position));
        f.Host.Step();
        Assert.Same(o.Node, card.目标);
        Assert.True(card.内容!.是怪物);

        f.Host.MoveTo(f.Host.ToScreen(new Vector3(4, -3, 0)));
        f.Host.Step();
        Assert.Null(card.目标);
        Assert.False(card._卡.ActiveSelf);

        // Held (a drag of a route or an item): hidden even over a bun.
        f.Host.PressAt(f.Host.ToScreen(t.Node.Position));
        f.Host.Step();
        Assert.False(card._卡.ActiveSelf);
        f.Host.Release();
        f.Host.Step();
        // The card comes back after the release though the pointer has not moved, so hiding under
        // a press is not tied to leaving the bun.
        Assert.True(card._卡.ActiveSelf);

        // Paused: hidden.
        f.World.Time.TimeScale = 0;
        // Frames still run at time scale 0, which is what lets the card notice the pause and hide.
        f.Host.Step();
        Assert.False(card._卡.ActiveSelf);
    }

    [Fact]
    public void A_pointer_that_leaves_the_window_takes_the_card_with_it_unless_a_drag_holds_it()
    {
        var f = new BattleFixture();
        var t = f.Tower(2, 0, 0);
        var card = 塔卡片.Of(f.World)!;
        var at = f.Host.ToScreen(t.Node.Position);
        f.Host.MoveTo(at);
        f.Host.Step();
        Assert.True(card._卡!.ActiveSelf);

        // The window reports the pointer gone (it would otherwise keep its last place inside, over the bun).
        f.Host.Pointer.Leave();
        f.Host.Step();
        Assert.False(card._卡.ActiveSelf);
        Assert.Null(card.目标);
        // With no button held, leaving replaces the last position by the Outside value, so nothing
        // on the field can be under the pointer.
        Assert.Equal(Pointer.Outside, f.Host.Pointer.Position);

        f.Host.MoveTo(at);
        f.Host.Step();
        Assert.True(card._卡.ActiveSelf);

        // A drag that runs off the window keeps its last place.
        f.Host.PressAt(at);
        // The button is down at this moment, and that alone makes the result differ from the first
        // Leave.
        f.Host.Pointer.Leave();
        f.Host.Step();
        Assert.Equal(at, f.Host.Pointer.Position);
        f.Host.Release();
    }

    [Fact]
    public void A_monster_shows_a_hit_point_bar_only_once_hurt_level_above_it_and_as_long_as_its_health()
    {
        var f = new BattleFixture();
        var o = f.Obstacle(0, 0);
        var a = f.Tower(1, -4, 0);
        var bar = o.GetComponent<怪物血条>()!;
        f.Host.Step();
        Assert.False(bar._底!.ActiveSelf);
        Assert.False(bar._血!.ActiveSelf);

        // 500 − 125 = 375 left, and 375 / 500 is the 0.75 expected below.
        o.计算血量(125, a.Node);
        f.Host.Step();
        Assert.True(bar._血.ActiveSelf);
        Assert.Equal(0.75f, bar.比例, 3);
        var track = bar._底.GetComponent<SpriteRenderer>()!;
        var fill = bar._血.GetComponent<SpriteRenderer>()!;
        float Width(SpriteRenderer sr) => sr.Sprite!.WorldSize.X * sr.Node.LossyScale.X;
        // Dividing by the field's scale brings the measured world width back to the units of
        // 怪物血条.宽.
        Assert.Equal(0.75f * 怪物血条.宽, Width(fill) / (f.Field.LossyScale.X), 2);
        // Level and upright although the monster is turned; above it; the fill's left end on the track's.
        Assert.NotEqual(0, o.Node.Rotation);
        Assert.Equal(0, bar._血.Rotation, 3);
        Assert.True(bar._底.Position.Y > o.Node.Position.Y + 0.4f);
        // Left edges are centre minus half the width. The fill starts 0.02 field units inside the
        // track, so a loss of health shortens it from the right.
        Assert.Equal(bar._底.Position.X - Width(track) / 2 + 0.02f * f.Field.LossyScale.X, bar._血.Position.X - Width(fill) / 2, 2);
        Assert.True(fill.SortingOrder > track.SortingOrder);
    }
}
