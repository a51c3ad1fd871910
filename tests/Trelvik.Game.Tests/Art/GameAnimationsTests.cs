/*
 * Runs the bun and obstacle animations frame by frame on a headless host and checks the scale,
 * rotation and offset the animator leaves on the sprite. Tower builds a world with one bun, runs a
 * first frame and hands back host, animator and sprite. The bun tests then play a state or change
 * the speed, step the host and read the sprite again. The obstacle test sets up its own node in
 * the same way.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Art;

public class GameAnimationsTests
{
    /// <summary>
    /// Speed and look are set before the first step, so the first frame already runs with them. The
    /// sprite is the first look whatever look is passed: that argument reaches the animator's
    /// parameter alone.
    /// </summary>
    static (HeadlessHost Host, Animator Anim, SpriteRenderer Sprite) Tower(float speed = 1, int look = 0)
    {
        var host = new HeadlessHost(1f / 60);
        host.World.RethrowExceptions = true;
        var n = host.World.CreateNode("塔");
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = GameArt.TowerLooks[0];
        var anim = n.AddComponent<Animator>();
        GameAnimations.SetupTower(anim);
        anim.Speed = speed;
        anim.SetInteger(GameAnimations.LookParameter, look);
        host.Step();
        return (host, anim, sr);
    }

    [Theory]
    [InlineData("ta_0_shouji", 1f)]
    [InlineData("ta_1_shouji", 1f)]
    [InlineData("ta_0_shouji", 0.3f)]
    [InlineData("ta_1_shouji", 1.5f)]
    public void A_hit_plays_for_its_length_in_animator_time_then_returns_to_the_idle(string state, float speed)
    {
        var (host, anim, sr) = Tower(speed);
        anim.Play(state);
        // The animator's clock runs at speed times the host's, so a hit takes HitLength / speed
        // seconds of host time: at 0.3 more than three times as long. The checks fall at 30%, 90%
        // and 110% of that.
        var lasts = GameAnimations.HitLength / speed;
        host.Run(lasts * 0.3f);
        Assert.Equal(state, anim.CurrentState);
        Assert.NotEqual(Vector2.One, sr.AnimScale);
        host.Run(lasts * 0.6f);
        Assert.Equal(state, anim.CurrentState);
        // The two extra frames absorb the rounding of the three runs to whole frames.
        host.Run(lasts * 0.2f + 2f / 60);
        Assert.Equal("ta_daiji", anim.CurrentState);
        // Back at rest apart from the gentle breathing of the idle.
        Assert.InRange(sr.AnimScale.X, 0.97f, 1.03f);
        Assert.InRange(sr.AnimRotation, -5f, 5f);
    }

    [Fact]
    public void The_frame_a_hit_ends_leaves_the_sprite_exactly_at_rest()
    {
        var (host, anim, sr) = Tower();
        anim.Play("ta_1_shouji");
        while (anim.CurrentState == "ta_1_shouji") host.Step();
        // Exact values, not ranges: the loop stops on the very frame the state changes, so
        // anything left over from the hit would show here.
        Assert.Equal(Vector2.One, sr.AnimScale);
        Assert.Equal(0f, sr.AnimRotation);
        Assert.Equal(Vector2.Zero, sr.AnimOffset);
    }

    // Soldiers arrive in streams, so a hit often restarts while the last one plays: it must start from rest.
    [Theory]
    [InlineData("ta_0_shouji")]
    [InlineData("ta_1_shouji")]
    public void A_hit_starts_from_rest_so_a_restart_never_jumps(string state)
    {
        var (host, anim, sr) = Tower();
        anim.Speed = 1;
        anim.Play(state);
        // A frame of one millisecond samples the pose right at the start of the hit, where it must
        // still be close to rest.
        host.FrameTime = 0.001f;
        host.Step();
        Assert.InRange(sr.AnimScale.X, 0.99f, 1.01f);
        Assert.InRange(sr.AnimRotation, -0.5f, 0.5f);
        host.FrameTime = 1f / 60;
        // About 67 milliseconds later one axis must be visibly squashed; otherwise a hit that
        // never moves would pass the checks above.
        host.Step(4);
        Assert.True(sr.AnimScale.X < 0.97f || sr.AnimScale.Y < 0.97f, "the hit shows");
    }

    [Fact]
    public void Speed_zero_holds_the_pose()
    {
        var (host, anim, sr) = Tower();
        anim.Play("ta_0_shouji");
        host.Step(3);
        anim.Speed = 0;
        host.Step();
        // Read after a frame at speed zero, then compared again two seconds later.
        var held = sr.AnimScale;
        host.Run(2);
        Assert.Equal(held, sr.AnimScale);
        Assert.Equal("ta_0_shouji", anim.CurrentState);
    }

    // The second look twists in its idle, the first only breathes; the default idle follows the look parameter,
    // so a hit does not turn a twisting bun into a breathing one.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_default_idle_follows_the_look_parameter(int look, bool twists)
    {
        var (host, anim, sr) = Tower(1, look);
        // The starting values lie on the far side of what is measured, so the first frame replaces
        // them. The 240 frames give the idle four seconds to show its extremes.
        var maxTurn = 0f;
        var minScale = 2f;
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            maxTurn = MathF.Max(maxTurn, MathF.Abs(sr.AnimRotation));
            minScale = MathF.Min(minScale, sr.AnimScale.X);
        }
        Assert.Equal("ta_daiji", anim.CurrentState);
        Assert.Equal(twists, maxTurn > 1);
        Assert.True(minScale < 0.99f, "the idle breathes");
    }

    [Fact]
    public void The_explicit_second_idle_loops()
    {
        var (host, anim, sr) = Tower();
        anim.Play("ta_daiji1");
        host.Run(10);
        Assert.Equal("ta_daiji1", anim.CurrentState);
        Assert.InRange(sr.AnimRotation, -4.01f, 4.01f);
    }

    [Fact]
    public void The_obstacle_hops_in_zhangaiwu_1_forever_and_stays_near_its_place()
    {
        var host = new HeadlessHost(1f / 60);
        var n = host.World.CreateNode("障碍物");
        var sr = n.AddComponent<SpriteRenderer>();
        var anim = n.AddComponent<Animator>();
        GameAnimations.SetupObstacle(anim);
        // At half speed the 600 frames below are ten seconds for the host and five for the
        // animation.
        anim.Speed = 0.5f;
        host.Step();
        Assert.Equal("zhangaiwu", anim.CurrentState);
        anim.Play("zhangaiwu-1");
        var maxLift = 0f;
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            maxLift = MathF.Max(maxLift, sr.AnimOffset.Y);
            Assert.InRange(sr.AnimScale.X, 0.85f, 1.15f);
            Assert.InRange(sr.AnimOffset.Y, 0f, 0.15f);
        }
        Assert.Equal("zhangaiwu-1", anim.CurrentState);
        // The ranges in the loop would also hold for an obstacle that stands still; this demands a
        // real hop.
        Assert.True(maxLift > 0.08f);
    }
}
