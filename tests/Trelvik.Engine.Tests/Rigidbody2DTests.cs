/*
 * Drives a circle body through a headless world in frames of 0.02 s and checks where it ends up
 * and how fast it moves. Ball builds a new host with the body in it, Wall adds a box to that same
 * world, and host.Step then advances the simulation. Nothing is shared between tests, and mass,
 * bounce or layer settings are made before the steps they should affect.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class Rigidbody2DTests
{
    static (HeadlessHost host, Node ball, Rigidbody2D body) Ball(Vector2 at, float radius = 0.5f)
    {
        var host = new HeadlessHost(0.02f);
        host.World.RethrowExceptions = true;
        var ball = host.World.CreateNode("ball", new Vector3(at, 0));
        ball.AddComponent<CircleCollider>().Radius = radius;
        var body = ball.AddComponent<Rigidbody2D>();
        return (host, ball, body);
    }

    static Node Wall(World w, Vector2 at, Vector2 size, float rotation = 0)
    {
        var n = w.CreateNode("wall", new Vector3(at, 0));
        n.Rotation = rotation;
        n.AddComponent<BoxCollider>().Size = size;
        return n;
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_and_the_body_keeps_moving()
    {
        var (host, ball, body) = Ball(Vector2.Zero);
        body.Mass = 2;
        body.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // Impulse over mass gives the velocity, 4 / 2 = 2, and it is read before a step has run.
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        host.Step(50); // one second of fixed steps
        Assert.Equal(2f, ball.Position.X, 3);
        Assert.Equal(0f, ball.Position.Y, 3);
    }

    [Fact]
    public void A_relative_force_follows_the_node_s_rotation()
    {
        var (_, ball, body) = Ball(Vector2.Zero);
        ball.Rotation = 90;
        body.AddRelativeForce(new Vector2(1, 0), ForceMode2D.Impulse);
        Assert.Equal(0f, body.Velocity.X, 5);
        Assert.Equal(1f, body.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]     // straight into a wall on the right
    [InlineData(40f, 0f, 0f)]     // fast enough to cross the thin wall in one step without sub-steps
    [InlineData(10f, 0f, 30f)]    // the wall turned: still pushed out, never through
    public void A_body_bounces_off_a_box_and_never_passes_it(float speed, float vy, float wallRotation)
    {
        var (host, ball, body) = Ball(Vector2.Zero);
        // Unturned, the near face is at x = 2.9. At speed 40 the ball covers 0.8 in a step, so one
        // plain move could take it from 2.4 to 3.2, past the wall's middle.
        Wall(host.World, new Vector2(3, 0), new Vector2(0.2f, 20), wallRotation);
        body.Bounciness = 1;
        body.Velocity = new Vector2(speed, vy);
        var maxX = float.MinValue;
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            maxX = MathF.Max(maxX, ball.Position.X);
        }
        Assert.True(maxX < 3, $"the ball reached x = {maxX}");
        // This holds for the turned wall too: mirrored at 30 degrees, (10, 0) becomes about (-5,
        // -8.7), still 10 long.
        Assert.True(body.Velocity.X < 0, "the ball comes back");
        Assert.Equal(speed, body.Velocity.Length(), 1);
    }

    [Fact]
    public void Under_gravity_a_body_comes_to_rest_on_a_floor()
    {
        var (host, ball, body) = Ball(new Vector2(0, 3));
        // The floor's top is at y = -0.25 + 0.25 = 0, so a ball of radius 0.5 rests with its
        // centre at 0.5.
        Wall(host.World, new Vector2(0, -0.25f), new Vector2(20, 0.5f));
        body.GravityScale = 1;
        body.Bounciness = 0.5f;
        host.Step(500);
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.True(MathF.Abs(body.Velocity.Y) < 0.3f);
    }

    [Fact]
    public void Layers_that_do_not_collide_let_the_body_through_and_a_disabled_body_stands_still()
    {
        var (host, ball, body) = Ball(Vector2.Zero);
        var wall = Wall(host.World, new Vector2(2, 0), new Vector2(0.5f, 5));
        wall.Layer = 9;
        host.World.Physics.SetLayerCollision(0, 9, false);
        body.Velocity = new Vector2(10, 0);
        // Half a second at speed 10 leads to x = 5, well beyond the wall, which spans 1.75 to
        // 2.25.
        host.Step(25);
        Assert.True(ball.Position.X > 4);
        body.Enabled = false;
        var x = ball.Position.X;
        host.Step(10);
        Assert.Equal(x, ball.Position.X);
    }
}
