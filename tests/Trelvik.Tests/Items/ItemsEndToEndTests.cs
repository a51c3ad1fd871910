using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Rendering;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Items;

/// <summary>
/// The items in the real program and window: in a seeded battle, the item button plays the day's video (this
/// machine is online), a second click opens the menu, and the speed-up item dragged onto the player's tower
/// puts up its countdown while the count of uses drops. Windows go to artifacts/screenshots/items-e2e.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ItemsEndToEndTests
{
    const int Seed = 8;
    static readonly string Shots = SourceTree.Screenshots("items-e2e");

    static Capture Shot(GameProcess game, string name)
    {
        Directory.CreateDirectory(Shots);
        game.SaveWindow(Path.Combine(Shots, name + ".png"));
        return game.Capture();
    }

    /// <summary>Where the item button and its slid-out menu put their parts (fixed layouts, read headless).</summary>
    static (Vector2 Button, Vector2 SpeedUp, Vector2 Count, Vector2 Card) MenuLayout()
    {
        var session = new GameSession(new SceneOptions { StartEntrance = false });
        var host = new HeadlessHost(world: session.World);
        var button = session.Scene.ItemButton;
        button.SetActive(true);
        var item = button.GetComponent<物>()!;
        item.tanchujutifangfa();
        Assert.True(host.RunUntil(() => item._is弹出完成, 2));
        static Vector2 Centre(Node n)
        {
            var (min, size) = n.Rect!.ScreenRect;
            return min + size / 2;
        }
        var menu = button.Find("物品菜单(Clone)")!;
        return (Centre(button), Centre(menu.Find("加速出兵")!), Centre(menu.Find("text_剩余次数")!), Centre(menu) + new Vector2(0, 60));
    }

    static float Luma((int R, int G, int B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    static bool Dark(Capture c, Letterbox box) => new[] { new Vector2(100, 540), new Vector2(1820, 540), new Vector2(960, 60) }
        .All(p => Luma(c.At(box.ScreenToWindow(p))) < 45);

    static int Changed(Capture a, Capture b, Letterbox box, Vector2 centre, float half)
    {
        var n = 0;
        for (var y = centre.Y - half; y <= centre.Y + half; y += 3)
            for (var x = centre.X - half; x <= centre.X + half; x += 3)
            {
                var p = box.ScreenToWindow(new Vector2(x, y));
                if (Capture.Differ(a.At(p), b.At(p), 60)) n++;
            }
        return n;
    }

    [Fact]
    public void The_day_s_video_opens_the_item_menu_and_the_speed_up_on_the_player_s_tower_counts_down()
    {
        var online = new SystemNetwork().IsReachable;
        var layout = BattleLayout.Of(Seed);
        var (button, speedUp, count, card) = MenuLayout();
        using var game = GameProcess.Start(Seed);
        var box = GameProcess.Box(game.Capture());
        Vector2 W(Vector2 s) => box.ScreenToWindow(s);
        Thread.Sleep(1500); // the advertising service answers its start
        Shot(game, "1-battle");

        if (!online)
        {
            // Without a network the button stays locked and says why; no menu opens.
            game.Click(W(button));
            Thread.Sleep(1500);
            var still = Shot(game, "2-offline");
            Assert.False(still.At(W(card)) is var p && p.R > 230 && p.G > 220 && p.B > 200, "a menu opened without adverts");
            return;
        }

        game.Click(W(button));
        game.WaitUntil(c => Dark(c, box), 10, "the video");
        Thread.Sleep(800);
        Shot(game, "2-video");
        game.WaitUntil(c => !Dark(c, box), 15, "the end of the video");

        for (var i = 0; i < 3; i++)
        {
            game.Click(W(button));
            try
            {
                game.WaitUntil(c => c.At(W(card)) is var p && p.R > 230 && p.G > 220 && p.B > 200, 5, "the item menu");
                break;
            }
            catch (TimeoutException) when (i < 2)
            {
            }
        }
        Thread.Sleep(500);
        var before = Shot(game, "3-menu");

        game.Drag(W(speedUp), W(layout.Player.Screen));
        Thread.Sleep(1000);
        var after = Shot(game, "4-countdown");
        // The countdown label stands on the player's tower, and the count of uses has been rewritten.
        Assert.True(Changed(before, after, box, layout.Player.Screen, 30) > 15, "no countdown on the player's tower");
        Assert.True(Changed(before, after, box, count, 24) > 5, "the count of uses did not change");
        Assert.Equal(0, game.Close());
    }
}
