/*
 * Plays one seeded battle from the advert banner to the skin menu, checking game state and drawn
 * pixels side by side. HeadlessHost advances the world and feeds it clicks and drags, while
 * GameShots draws that same world through the GlThread renderer. The steps build on each other:
 * the finished video unlocks the item menu, the menu supplies the dragged item, and the tower that
 * received it is checked again for the chosen look.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Items;

/// <summary>
/// The items in a battle drawn by the real renderer: the house banner, the daily video, the item menu, and the
/// speed-up item dragged onto the player's tower, whose countdown label appears while the count drops.
/// Screens go to artifacts/screenshots/items.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ItemsWindowTests(GlThread gl)
{
    readonly GameShots _shots = new(gl, "items");

    [Fact]
    public void The_video_unlocks_the_menu_and_the_speed_up_dragged_onto_the_player_s_tower_shows_its_countdown()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        // The short advert times fit well inside the RunUntil limits below, such as 5 for a video
        // of 2 seconds.
        var options = new SceneOptions
        {
            StartRandomBattle = true,
            Adverts = new AdvertSettings { ResponseSeconds = 0.2f, VideoSeconds = 2f },
        };
        // Preferences, clock, network and seed are all fixed here, so the run does not depend on
        // the machine's date, connection or saved settings.
        var session = new GameSession(options, prefs, new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)), new FixedNetwork(true), new RecordingAudioBackend(), gl.Fonts, seed: 5);
        var host = new HeadlessHost(world: session.World);
        var world = session.World;
        var scene = session.Scene;
        var service = AdService.Of(world)!;
        var button = scene.ItemButton;

        Assert.True(host.RunUntil(() => service.BannerVisible, 5), "the banner never showed");
        host.Step(10);
        _shots.Take(world, "1-battle-with-banner");
        var (bannerMin, bannerSize) = service.Banner.Rect!.ScreenRect;
        // Visible draws the world with and without the node and counts the sample points that
        // differ. A half size of 24 in steps of 4 gives 13 × 13 = 169 points, of which more than 5
        // must change.
        Assert.True(_shots.Visible(world, service.Banner, bannerMin + bannerSize / 2, 24) > 5, "the banner is not on screen");

        host.ClickUi(button);
        Assert.True(host.RunUntil(() => service.Showing is not null, 3), "the video never started");
        host.Step(10);
        _shots.Take(world, "2-video");
        var skip = service.SkipButton.Node;
        var (skipMin, skipSize) = skip.Rect!.ScreenRect;
        Assert.True(_shots.Visible(world, skip, skipMin + skipSize / 2, 30) > 5, "the skip button is not on screen");
        Assert.True(host.RunUntil(() => service.Showing is null, 5), "the video never ended");
        // Lets the service's EndShieldSeconds pass after the video before the flag is read and the
        // same button is clicked again.
        host.Run(AdService.EndShieldSeconds);
        Assert.True(world.Session()._is看完广告);

        host.ClickUi(button);
        Assert.True(host.RunUntil(() => button.GetComponent<物>()!._is弹出完成, 2), "the menu never slid out");
        host.Step(5);
        _shots.Take(world, "3-menu");
        var menu = button.Find("物品菜单(Clone)")!;
        var count = menu.Find("text_剩余次数")!.GetComponent<UiText>()!;
        // The starting count, against which the 3 after the drop proves that one use was spent.
        Assert.Equal("4", count.Text);

        var mine = world.Battle()._所有塔.First(n => n.GetComponent<塔>()!._阵营 == 1).GetComponent<塔>()!;
        var entry = menu.Find("加速出兵")!;
        var (min, size) = entry.Rect!.ScreenRect;
        // The press takes a screen point, the centre of the entry's rectangle, while the drag
        // below is aimed at the tower's world position. The button stays held through the
        // screenshot, and only Release drops the item.
        host.PressAt(min + size / 2);
        host.Step();
        host.DragToWorld(mine.Node.Position, 12);
        _shots.Take(world, "4-dragging");
        host.Release();
        host.Step(3);

        _shots.Take(world, "5-countdown");
        Assert.Equal("3", count.Text);
        var label = mine._text_信息显示linshi!;
        Assert.True(label.Exists(), "no countdown label on the player's tower");
        Assert.Equal("30", label.Text);
        // The label's node position serves directly as the screen point to sample, where the
        // banner and buttons use the middle of their ScreenRect.
        var at = new Vector2(label.Node.Position.X, label.Node.Position.Y);
        Assert.True(_shots.Visible(world, label.Node, at, 30) > 5, "the countdown label is not on screen");
        // Slightly over two seconds carries the label past its second change, from 30 to 28, but
        // not to a third.
        host.Run(2.1f);
        Assert.Equal("28", label.Text);
    
        // The skin menu slides in from the right; a look chosen there dresses the player's routes.
        host.ClickUi(scene.SkinButton);
        // Until the menu exists the ?. chain gives null, which == true counts as not yet slid out,
        // so the wait simply goes on.
        Assert.True(host.RunUntil(() => scene.SkinButton.Find("靓菜单(Clone)")?.GetComponent<靓菜单>()?._弹出完成 == true, 2), "the skin menu never slid out");
        // The looks share one node name, so they are told apart by their order among the
        // descendants; index 2 is the third.
        var looks = scene.SkinButton.Find("靓菜单(Clone)")!.Descendants().Where(n => n.Name == "外观").ToList();
        host.ClickUi(looks[2]);
        host.Step(5);
        _shots.Take(world, "6-skins");
        var (lookMin, lookSize) = looks[2].Rect!.ScreenRect;
        Assert.True(_shots.Visible(world, looks[2], lookMin + lookSize / 2, 30) > 5, "the soldier looks are not on screen");
        // Same compares references: the tower must hold the very sprite object shown on the
        // clicked look, not just a similar picture.
        Assert.Same(looks[2].GetComponent<UiImage>()!.Sprite, mine._小兵图片);
    }
}
