/*
 * Checks how a picked soldier skin spreads and how the skin menu opens and closes. OpenSkinMenu
 * clicks the real button and waits for the slide to end, since the tests then click and measure
 * the menu where it comes to rest. Sprites are compared by reference with the one shown on the
 * clicked entry.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Items;

/// <summary>The soldier-skin menu: the choice reaches every player tower and route at once.</summary>
public sealed class SkinMenuTests
{
    static Node OpenSkinMenu(ItemsFixture f)
    {
        f.Host.ClickUi(f.Scene.SkinButton);
        // Until the menu node exists the null-conditional chain gives null, which is not true, so
        // the wait simply goes on.
        Assert.True(f.Host.RunUntil(() => f.SkinMenu?.GetComponent<靓菜单>()?._弹出完成 == true, 2));
        return f.SkinMenu!;
    }

    [Fact]
    public void A_choice_reaches_every_player_tower_and_route_and_no_other()
    {
        var f = new ItemsFixture();
        var skins = GameArt.SoldierSkins;
        var p1 = f.AddTower("p1", new Vector2(-4, 2), 1);
        var p2 = f.AddTower("p2", new Vector2(-4, -2), 1);
        var e1 = f.AddTower("e1", new Vector2(4, 2), 2);
        var e2 = f.AddTower("e2", new Vector2(4, -2), 3);
        var routes = new[] { f.Route(p1, e1), f.Route(p2, e1) };
        var enemyRoute = f.Route(e2, p1);

        var menu = OpenSkinMenu(f);
        // The list is fetched once and used for both choices, which works because a choice leaves
        // the menu open.
        var looks = menu.Descendants().Where(n => n.Name == "外观").ToList();
        Assert.True(looks.Count >= 4);
        f.Host.ClickUi(looks[3]);

        var chosen = looks[3].GetComponent<UiImage>()!.Sprite;
        Assert.Same(chosen, f.Scene.Battlefield.GetComponent<战场>()!._小兵图片);
        Assert.Same(chosen, p1._小兵图片);
        Assert.Same(chosen, p2._小兵图片);
        Assert.All(routes, r => Assert.Same(chosen, r._小兵图片));
        Assert.Same(skins[0], e1._小兵图片);
        Assert.Same(skins[0], e2._小兵图片);
        // A computer's route has no look of its own (its soldiers wear the template's), and the choice gives it none.
        Assert.Null(enemyRoute._小兵图片);
        Assert.NotNull(f.SkinMenu); // stays open for another choice

        f.Host.ClickUi(looks[1]);
        Assert.Same(looks[1].GetComponent<UiImage>()!.Sprite, p2._小兵图片);
    }

    [Fact]
    public void The_menu_slides_in_from_the_right_and_closing_restores_the_button()
    {
        var f = new ItemsFixture();
        var menu = OpenSkinMenu(f);
        var (mMin, mSize) = menu.Rect!.ScreenRect;
        var (bMin, bSize) = f.Scene.SkinButton.Rect!.ScreenRect;
        // Compares right edges, left plus width on both sides, because this menu lines up with its
        // button on the right.
        Assert.Equal(bMin.X + bSize.X, mMin.X + mSize.X, 1);
        Assert.False(f.Scene.SkinButton.GetComponent<UiButton>()!.Enabled);

        var clicks = f.Clicks;
        // The button is disabled by now, so the opener is called directly: it may sound the click
        // but must not add a second menu.
        f.Scene.SkinButton.GetComponent<靓>()!.弹出小兵样子菜单();
        Assert.Equal(clicks + 1, f.Clicks);
        Assert.Single(f.Scene.SkinButton.Children, n => n.Name == "靓菜单(Clone)");

        f.Host.ClickUi(menu.Find("关闭")!);
        Assert.True(f.Host.RunUntil(() => !menu.Exists(), 2));
        Assert.Equal(Color.White, f.Scene.SkinButton.GetComponent<UiImage>()!.Color);
        Assert.True(f.Scene.SkinButton.GetComponent<UiButton>()!.Enabled);
    }
}
