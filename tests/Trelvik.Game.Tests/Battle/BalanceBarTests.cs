/*
 * Drives the bar through whole battle and shell fixtures and reads both its numbers and its nodes.
 * Tests set the soldier counts of towers directly, step the host, then compare the target shares,
 * the gliding shown shares and the label. The last test uses the full shell instead, because it
 * concerns when the bar is visible and what it must not overlap.
 */
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Game.Tests.Battle.Units;
using Trelvik.Game.Tests.Shell;

namespace Trelvik.Game.Tests.Battle;

/// <summary>The balance-of-power bar: shares of the soldiers in the sides' towers, gliding, labelled, in its place.</summary>
public sealed class BalanceBarTests
{
    [Fact]
    public void Shares_are_the_soldiers_in_each_side_s_towers_and_the_bar_glides_to_them()
    {
        var f = new BattleFixture();
        var player = f.Tower(1, -6, 0, activate: false);
        var computer = f.Tower(2, 6, 0, activate: false);
        var second = f.Tower(2, 0, 6, activate: false);
        f.Tower(0, 0, -6, activate: false); // neutral towers are not a side
        f.Host.Step();
        var bar = f.Field.GetComponent<兵力对比>()!;
        player._level_xu_数量 = 30;
        computer._level_xu_数量 = 50;
        second._level_xu_数量 = 40;
        f.Host.Step();
        // The sides hold 30 + 50 + 40 = 120 soldiers: side 1 has 30 / 120 = 0.25 and side 2, with
        // both its towers, 90 / 120 = 0.75. The neutral tower adds nothing to the total.
        Assert.Equal(0.25f, bar.目标占比[1], 3);
        Assert.Equal(0.75f, bar.目标占比[2], 3);
        Assert.Equal(0f, bar.目标占比[0]);
        var label = f.Scene.Canvas.Find("兵力对比/内/百分比")!.GetComponent<UiText>()!;
        Assert.Equal("25%", label.Text);

        // A change glides over about a third of a second, not at once.
        player._level_xu_数量 = 120;
        f.Host.Step();
        var early = bar.显示占比[1];
        // One step after the change the shown share has left 0.25 but is still well short of its
        // new target, 120 / 210 = 0.571.
        Assert.InRange(early, 0.26f, 0.45f);
        f.Run(0.5f);
        Assert.Equal(0.571f, bar.显示占比[1], 2);
        Assert.Equal("57%", label.Text);
    }

    [Fact]
    public void Between_people_the_bar_puts_this_machines_seat_first_and_labels_its_share()
    {
        var f = new BattleFixture();
        var player = f.Tower(1, -6, 0, activate: false);
        var mine = f.Tower(2, 6, 0, activate: false);
        f.Host.Step();
        f.World.Battle().SeatPeople([1, 2], localSeat: 2);
        player._level_xu_数量 = 30;
        mine._level_xu_数量 = 90;
        f.Run(1f);
        var label = f.Scene.Canvas.Find("兵力对比/内/百分比")!.GetComponent<UiText>()!;
        Assert.Equal("75%", label.Text);
        var bar = f.Field.GetComponent<兵力对比>()!;
        var seat2 = bar._段[2]!.Node.Rect!;
        // Seat 2 holds 90 of 120 soldiers, so its segment runs from the left edge, 0, to 0.75,
        // although side 1 has the lower number.
        Assert.Equal(0f, seat2.AnchorMin.X, 3);
        Assert.Equal(0.75f, seat2.AnchorMax.X, 2);
    }

    [Fact]
    public void The_glide_takes_the_same_game_time_at_x1_and_x3()
    {
        float After(int speed)
        {
            var f = new BattleFixture();
            var player = f.Tower(1, -6, 0, activate: false);
            f.Tower(2, 6, 0, activate: false);
            f.Host.Step();
            f.Field.GetComponent<游戏速度>()!.速度 = speed;
            player._level_xu_数量 = 45;
            // Six steps at speed 1 and two at speed 3 cover the same game time, so a glide driven
            // by real time or by step count would give different shares.
            f.Host.Step(6 / speed); // a tenth of a second of game time
            return f.Field.GetComponent<兵力对比>()!.显示占比[1];
        }
        Assert.Equal(After(1), After(3), 4);
    }

    [Fact]
    public void The_bar_shows_in_battle_only_clear_of_the_banner_and_the_buttons()
    {
        var f = new ShellFixture();
        var bar = f.Scene.Canvas.Find("兵力对比")!;
        Assert.False(bar.ActiveSelf); // not on the menus
        f.RandomStart();
        f.Frames(3);
        Assert.True(bar.ActiveInHierarchy);
        // The bar has to fit between the banner on its left and the speed button on its right;
        // touching edges already fail the strict comparisons.
        var (min, size) = bar.Rect!.ScreenRect;
        var (speedMin, _) = f.Scene.SpeedButton.Rect!.ScreenRect;
        Assert.True(min.X + size.X < speedMin.X, "the bar runs under the speed button");
        var (bannerMin, bannerSize) = AdService.Of(f.World)!.Banner.Rect!.ScreenRect;
        Assert.True(min.X > bannerMin.X + bannerSize.X, "the bar runs under the banner");
        Assert.True(min.Y + size.Y <= Screen.Height - 4 && size.Y <= 32, "the bar is not a thin strip along the top");
        f.EndBattle(victory: false);
        f.Frames(2);
        Assert.False(bar.ActiveSelf);
    }
}
