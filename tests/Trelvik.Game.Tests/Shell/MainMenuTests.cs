/*
 * Pins the main menu's ball and walls and the scaling of pictures to the view. The walls are
 * placed from the camera's view, a tap pushes the ball away from the finger, and both live on a
 * physics layer of their own. Expected positions are worked out through the fixture's camera, so
 * they follow the screen size. Walls and taps take effect while frames run, so those tests advance
 * the game before they measure.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The main menu's ball and walls, and the fitting of pictures to the view.</summary>
public class MainMenuTests
{
    [Fact]
    public void The_walls_frame_the_screen_above_the_start_buttons()
    {
        var f = new ShellFixture();
        f.Frames(1);
        var walls = f.Scene.MainMenu.GetComponent<主界面>()!;
        var cam = f.World.Camera;
        // Screen y grows upwards here, so Screen.Height is the top edge.
        var top = cam.ScreenToWorld(new Vector3(0, Screen.Height, 0)).Y;
        var right = cam.ScreenToWorld(new Vector3(Screen.Width, 0, 0)).X;
        Assert.Equal(top, walls._ding!.Node.Position.Y, 3);
        var button = cam.ScreenToWorld(walls._UI按钮!.Position).Y;
        Assert.Equal(button + 0.5f, walls._di!.Node.Position.Y, 3);
        foreach (var side in new[] { walls._zuo!, walls._you! })
        {
            // From the top of the screen down to the bottom wall.
            var s = side.GetWorldShape();
            Assert.Equal(top, s.Max.Y, 2);
            Assert.Equal(walls._di.Node.Position.Y, s.Min.Y, 1);
            // The view is centred on x = 0, so one expected value serves the left and the right
            // wall.
            Assert.Equal(right, MathF.Abs(s.Center.X), 3);
        }
    }

    [Fact]
    public void A_tap_pushes_the_ball_away_from_the_finger_and_it_stays_inside_the_walls()
    {
        var f = new ShellFixture();
        var ball = f.Scene.MainMenuBall;
        var body = ball.GetComponent<Rigidbody2D>()!;
        f.Frames(2);
        // The ball is stopped first, so the velocity measured below comes from the tap.
        body.Velocity = Vector2.Zero;
        var c = ball.Position;
        var r = ball.GetComponent<CircleCollider>()!.GetWorldShape().Radius;
        // 0.8 of the radius left of the centre is still on the ball; the push then points right,
        // with next to nothing upwards.
        f.Host.ClickWorld(c + new Vector3(-r * 0.8f, 0, 0));
        Assert.True(body.Velocity.X > 3, $"velocity {body.Velocity}");
        Assert.Equal(0, body.Velocity.Y, 1);
        Assert.Contains(f.Audio.Played, p => p.Clip == GameSounds.Click.Name);

        var walls = f.Scene.MainMenu.GetComponent<主界面>()!;
        var floor = walls._di!.Node.Position.Y;
        var halfWidth = f.World.Camera.ScreenToWorld(new Vector3(Screen.Width, 0, 0)).X;
        for (var i = 0; i < 600; i++)
        {
            f.Frames(1);
            Assert.InRange(ball.Position.X, -halfWidth, halfWidth);
            Assert.InRange(ball.Position.Y, floor, 7.5f);
        }
    }

    [Fact]
    public void A_tap_at_the_centre_applies_no_force()
    {
        var f = new ShellFixture();
        var ball = f.Scene.MainMenuBall;
        var body = ball.GetComponent<Rigidbody2D>()!;
        var push = ball.GetComponent<小球球>()!;
        body.Velocity = Vector2.Zero;
        // Without drag even a slight push would still show in the velocity.
        body.Drag = 0;
        // The pointer rests on the centre for one frame before it is pressed, and the centre is
        // read again for the press because the ball may have moved.
        f.World.Pointer.Set(f.Host.ToScreen(new Vector3(push._xiaoqiuqiu碰撞体!.GetWorldShape().Center, 0)), false);
        f.Frames(1);
        f.World.Pointer.Set(f.Host.ToScreen(new Vector3(push._xiaoqiuqiu碰撞体.GetWorldShape().Center, 0)), true);
        f.Frames(1);
        Assert.True(body.Velocity.Length() < 0.05f, $"velocity {body.Velocity}");
    }

    /// <summary>
    /// With view height v the 16:9 view is 1.78v wide. Fitted to the height, the picture is 1.33v
    /// wide and wholly visible, as ShowAll wants; fitted to the width, it is 1.33v high and covers
    /// the view, as Full wants.
    /// </summary>
    [Theory]
    [InlineData(EFillModel.ShowAll, false)]
    [InlineData(EFillModel.Full, true)]
    [InlineData(EFillModel.WithHeight, false)]
    [InlineData(EFillModel.WithWidth, true)]
    public void A_4_by_3_picture_in_the_16_by_9_view_fits_the_height_or_the_width(EFillModel model, bool width)
    {
        var f = new ShellFixture();
        var n = f.World.CreateNode("pic");
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("4x3", 40, 30, new byte[40 * 30 * 4], 10);
        var adapter = new SpriteAdapter { Members = [new SpriteInfo { Value = sr, Model = model }] };
        f.World.CreateNode("cam").AddComponent(adapter);
        // OrthographicSize is half the height of the view, hence the doubling.
        var v = 2 * f.World.Camera.OrthographicSize;
        var u = v * f.World.Camera.Aspect;
        Assert.Equal(width ? u : v, width ? sr.BoundsSize.X : sr.BoundsSize.Y, 3);
        var scale = n.LocalScale;
        // Fitting an already fitted picture must not scale it again.
        adapter.UpdateAll();
        Assert.Equal(scale, n.LocalScale);
    }

    [Fact]
    public void The_ball_and_walls_never_meet_the_battle()
    {
        var f = new ShellFixture();
        var layer = ShellPart.LayerZhujiemian;
        Assert.False(f.World.Physics.GetLayerCollision(layer, BattlePart.LayerXiaobing));
        Assert.False(f.World.Physics.GetLayerCollision(layer, BattlePart.LayerTa));
        Assert.False(f.World.Physics.GetLayerCollision(layer, 0));
        // Ball and walls share this layer, so it must collide with itself or the ball would leave
        // the screen.
        Assert.True(f.World.Physics.GetLayerCollision(layer, layer));
    }
}
