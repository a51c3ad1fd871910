/*
 * Drives the item menu end to end, from opening it through a press, a drag and a release to the
 * effect on a tower and the count of uses. Setup builds the fixture, places three towers, sets the
 * uses and waits until the menu has slid out, because DragItem looks the pressed entry up in the
 * open menu. Each test then reads three kinds of result: the towers, the battle's count with its
 * label, and the toasts. The later tests leave the dragging aside and follow the menu itself as it
 * is opened, closed, kept into a next game or destroyed.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>Dragging the two items from the menu onto towers: aiming, uses, refusals that cost nothing.</summary>
public sealed class ItemDragTests
{
    // Two towers side by side whose circles overlap (radius 0.45), so the pointer can pass from one straight onto
    // the other, and a third one apart. All away from the menu in the bottom-left corner.
    static readonly Vector2 A = new(0, 2), B = new(0.8f, 2), C = new(-6, 3), Empty = new(4, -3);

    /// <summary>
    /// The uses are set before the menu opens, so the label is first seen with the count the test
    /// asked for. A is 0.8 from B, less than the two radii together (0.9), which leaves no gap
    /// between them.
    /// </summary>
    static (ItemsFixture f, 塔 a, 塔 b, 塔 c) Setup(int uses = 4)
    {
        var f = new ItemsFixture();
        var a = f.AddTower("塔A", A, 1);
        var b = f.AddTower("塔B", B, 2);
        var c = f.AddTower("塔C", C, 3);
        World.Active.Battle().本局游戏道具数量 = uses;
        f.OpenItemMenu();
        f.Host.Step();
        return (f, a, b, c);
    }

    /// <summary>
    /// Looks at the tower's info text, which both items bring up, so one check serves either item.
    /// </summary>
    static bool Affected(塔 t) => t._text_信息显示linshi.Exists();

    [Fact]
    public void The_menu_shows_the_uses_left_and_slides_out_to_take_the_button_s_place()
    {
        var (f, _, _, _) = Setup(uses: 3);
        Assert.Equal("3", f.CountText);
        var (menuMin, _) = f.ItemMenu!.Rect!.ScreenRect;
        var (buttonMin, _) = f.Scene.ItemButton.Rect!.ScreenRect;
        Assert.Equal(buttonMin.X, menuMin.X, 1);
        Assert.Equal(0, f.Scene.ItemButton.GetComponent<UiImage>()!.Color.A);
        Assert.False(f.ItemUiButton.Enabled);
    }

    [Fact]
    public void Stop_item_dragged_from_A_straight_onto_B_applies_to_A()
    {
        var (f, a, b, _) = Setup();
        // The pointer is released over B, yet A takes the item: the stop item keeps the first
        // tower it meets for as long as the pointer goes straight from tower to tower.
        f.DragItem("禁止出兵", A, B);
        Assert.True(Affected(a));
        Assert.False(Affected(b));
        Assert.Equal(3, World.Active.Battle().本局游戏道具数量);
        Assert.Equal("3", f.CountText);
        Assert.Contains("成功使用道具[停止出兵]", f.Toasts);
    }

    [Fact]
    public void Stop_item_crossing_empty_ground_between_towers_applies_to_the_last_one()
    {
        var (f, a, _, c) = Setup();
        // Over the empty point the stop item lets go of A, so the next tower met, C, becomes its
        // target.
        f.DragItem("禁止出兵", A, Empty, C);
        Assert.True(Affected(c));
        Assert.False(Affected(a));
    }

    [Theory]
    [InlineData(false)] // dragged across A onto B
    [InlineData(true)]  // dragged across A, over empty ground, back onto B
    public void Speed_up_counts_only_the_tower_under_the_pointer_at_release(bool viaEmpty)
    {
        var (f, a, b, _) = Setup();
        // The way back from Empty to B passes about 0.67 from A's centre, outside its 0.45 radius,
        // so A is touched only at the start of the drag.
        if (viaEmpty) f.DragItem("加速出兵", A, Empty, B);
        else f.DragItem("加速出兵", A, B);
        Assert.True(Affected(b));
        Assert.False(Affected(a));
        Assert.Equal(1.5f, b._出兵速度);
        Assert.Contains("成功使用道具[出兵加速]", f.Toasts);
    }

    [Theory]
    [InlineData("禁止出兵")]
    [InlineData("加速出兵")]
    public void A_release_over_no_tower_costs_nothing_and_removes_the_item(string entry)
    {
        var (f, a, _, _) = Setup();
        // Having crossed A earlier is not enough for either item, because the pointer is over no
        // tower when it is released.
        f.DragItem(entry, A, Empty);
        Assert.False(Affected(a));
        Assert.Equal(4, World.Active.Battle().本局游戏道具数量);
        Assert.DoesNotContain(f.Scene.Canvas.Children, n => n.Name.StartsWith("物品_"));
        // Nothing was spent, and the player is told why.
        Assert.Contains(语言.取(World.Active.Prefs, 词条.道具没有放在包子上), f.Toasts);
    }

    [Theory]
    [InlineData("禁止出兵", "禁止出兵")]
    [InlineData("禁止出兵", "加速出兵")]
    [InlineData("加速出兵", "禁止出兵")]
    public void A_second_item_on_a_tower_still_under_an_item_is_refused_and_costs_nothing(string first, string second)
    {
        var (f, _, b, _) = Setup();
        // Coming in by way of Empty keeps A out of the path. A stop item that met A first would
        // hold on to it and never reach B. The first drag takes the count from 4 to 3, and the
        // refused second one must leave it there.
        f.DragItem(first, Empty, B);
        Assert.Equal(3, World.Active.Battle().本局游戏道具数量);
        f.DragItem(second, Empty, B);
        Assert.Equal(3, World.Active.Battle().本局游戏道具数量);
        Assert.Equal("3", f.CountText);
        Assert.Contains("道具已在使用中", f.Toasts);
    }

    [Fact]
    public void The_last_use_sets_the_count_to_zero_and_then_the_entries_give_nothing()
    {
        var (f, a, _, c) = Setup(uses: 1);
        f.DragItem("加速出兵", A);
        Assert.Equal(0, World.Active.Battle().本局游戏道具数量);
        Assert.Equal("0", f.CountText);
        f.Host.Step();
        Assert.All(f.ItemMenu!.GetComponentsInChildren<按下按钮>(), e => Assert.False(e.Interactable));
        // Calls the selection handler directly, going round the disabled buttons, so the handler
        // itself has to refuse at zero uses. The press that follows tries the ordinary way in, and
        // the canvas check covers both attempts.
        f.ItemMenu!.GetComponent<物品菜单>()!.选中方法(f.ItemMenu!.Find("加速出兵")!);

        f.Host.PressAt(f.ScreenCentre(f.ItemMenu!.Find("禁止出兵")!));
        f.Host.Step();
        Assert.DoesNotContain(f.Scene.Canvas.Children, n => n.Name.StartsWith("物品_"));
        f.Host.DragTo(f.ScreenOf(C));
        f.Host.Release();
        Assert.False(Affected(c));
        Assert.NotNull(f.ItemMenu); // the menu stays open when the uses run out
    }

    [Fact]
    public void Items_work_on_computer_towers_and_soldiers_in_front_do_not_block_the_aim()
    {
        var (f, _, b, _) = Setup();
        // A soldier-sized body on the soldiers' layer and a route bar over tower B, both nearer the view.
        foreach (var layer in new[] { "xiaobing", "luxian" })
        {
            // Each blocker is centred on B with radius 1.5, so it covers the whole tower and has a
            // high pick priority as well. The drag can reach B only if the aim goes by layer and
            // not by whatever collider is foremost. B belongs to faction 2, which covers the
            // computer's tower.
            var blocker = f.World.CreateNode(layer, f.Scene.Battlefield);
            blocker.Layer = Layers.Get(layer);
            blocker.Position = new Vector3(B, -1);
            var col = blocker.AddComponent<CircleCollider>();
            col.Radius = 1.5f;
            col.PickPriority = 100;
        }
        f.DragItem("禁止出兵", Empty, B);
        Assert.True(Affected(b));
    }

    [Fact]
    public void The_item_follows_the_pointer_at_half_size_while_it_is_dragged()
    {
        var (f, _, _, _) = Setup();
        f.Host.PressAt(f.ScreenCentre(f.ItemMenu!.Find("加速出兵")!));
        f.Host.Step();
        f.Host.DragTo(new Vector2(900, 600));
        // On the canvas the item's position is in the same screen units as the pointer, so the two
        // compare directly with no conversion from the world.
        var item = f.Scene.Canvas.Find("物品_加快出兵速度(Clone)")!;
        Assert.Equal(new Vector3(900, 600, 0), item.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), item.LocalScale);
        f.Host.Release();
        f.Host.Step();
        Assert.False(item.Exists());
    }

    [Fact]
    public void Opening_the_menu_again_while_it_is_open_changes_nothing_but_the_click_sound()
    {
        var (f, _, _, _) = Setup();
        var menu = f.ItemMenu;
        var at = menu!.Rect!.AnchoredPosition;
        var clicks = f.Clicks;
        f.ItemButton.tanchujutifangfa();
        // Gives a wrongly started second slide 20 steps to move the menu before its position is
        // compared.
        f.Host.Step(20);
        Assert.Same(menu, f.ItemMenu);
        Assert.Equal(at, menu.Rect!.AnchoredPosition);
        Assert.Single(f.Scene.ItemButton.Children, n => n.Name == "物品菜单(Clone)");
        Assert.Equal(clicks + 1, f.Clicks);
    }

    [Fact]
    public void Closing_slides_the_menu_back_restores_the_button_and_unregisters_the_count()
    {
        var (f, _, _, _) = Setup();
        var menu = f.ItemMenu!;
        f.Host.ClickUi(menu.Find("关闭")!);
        f.Host.ClickUi(menu.Find("关闭")!); // a second press during the slide is ignored
        Assert.True(f.Host.RunUntil(() => !menu.Exists(), 2));
        Assert.Equal(Color.White, f.Scene.ItemButton.GetComponent<UiImage>()!.Color);
        Assert.True(f.ItemUiButton.Enabled);
        // The battle holds a reference to the label so that a change of the count can rewrite it.
        // Closing has to clear that reference, or the assignment below would go to a text that was
        // destroyed with the menu.
        Assert.Null(World.Active.Battle()._本局道具数量显示的Text);
        World.Active.Battle().本局游戏道具数量 = 2; // no label left to rewrite: nothing fails

        f.ItemButton.tanchujutifangfa();
        Assert.True(f.Host.RunUntil(() => f.ItemButton._is弹出完成, 2));
        // The count was changed while no menu was open, so the new label must have read it on
        // opening.
        Assert.Equal("2", f.CountText);
    }

    [Fact]
    public void A_menu_left_open_when_a_game_ends_counts_the_next_game_s_uses()
    {
        var (f, _, _, _) = Setup(uses: 1);
        f.DragItem("加速出兵", A);
        Assert.Equal("0", f.CountText);
        // The menu is a child of the button, so it is hidden and shown again with it and never
        // closed. Showing it has to refresh the label from 0 to 4 and also wake the entries that
        // were disabled at zero, or the drag below would spend nothing.
        f.Scene.ItemButton.SetActive(false);           // back to the menu screens
        f.Scene.Battlefield.GetComponent<战场>()!.加载(); // the next game: 4 uses, the label not rewritten
        f.Scene.ItemButton.SetActive(true);
        f.Host.Step();
        Assert.Equal("4", f.CountText);
        f.DragItem("禁止出兵", Empty, C);
        Assert.Equal("3", f.CountText);
    }

    [Fact]
    public void A_menu_cleared_away_by_another_panel_gives_the_button_back()
    {
        var (f, _, _, _) = Setup();
        // Destroys the menu without its close button, so none of the closing steps run. The button
        // has to notice the loss by itself within one step and be ready to open a new menu.
        f.World.Destroy(f.ItemMenu);
        f.Host.Step();
        Assert.Null(f.ItemMenu);
        Assert.Equal(Color.White, f.Scene.ItemButton.GetComponent<UiImage>()!.Color);
        Assert.True(f.ItemUiButton.Enabled);
        f.ItemButton.tanchujutifangfa();
        Assert.True(f.Host.RunUntil(() => f.ItemButton._is弹出完成, 2));
    }
}
