using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

/// <summary>
/// The code-driven animations of the scene's animators: tower idle ("ta_daiji1" and the default), tower hit
/// ("ta_0_shouji", "ta_1_shouji"), obstacle "zhangaiwu-1". Templates call these to fill their animators.
/// </summary>
/// <remarks>
/// Clips move only the sprite renderer's animation offset, scale and rotation, never its colour: the battle owns
/// the colour (faction tints, an attacking monster's grey). Clip time is the animator's, so its speed stretches or
/// squeezes every clip, and a clip that ends leaves the renderer exactly at rest. Buns are round and turned to a
/// random angle, so their motions are breathing and twisting, which look right at any angle.
/// </remarks>
public static partial class GameAnimations
{
    /// <summary>Name of the animator integer that marks a tower showing its second look (1) rather than its first (0).</summary>
    public const string LookParameter = "istadonghua";

    /// <summary>Length of a tower's hit animation in clip seconds.</summary>
    public const float HitLength = 0.36f;

    /// <summary>Fills a tower's animator with its states; the default state is the idle one.</summary>
    public static void SetupTower(Animator animator)
    {
        // The default idle follows the look parameter, so a tower with the second look keeps its own idle after a hit
        // has returned it to the default state.
        animator.AddState("ta_daiji", static (a, t) => a.GetInteger(LookParameter) != 0 ? IdleTwist(a, t) : IdleBreathe(a, t));
        animator.AddState("ta_daiji1", IdleTwist);
        animator.AddState("ta_0_shouji", HitBounce);
        animator.AddState("ta_1_shouji", HitWobble);
        animator.DefaultState = "ta_daiji";
    }

    /// <summary>Fills an obstacle monster's animator with its states.</summary>
    public static void SetupObstacle(Animator animator)
    {
        animator.AddState("zhangaiwu", MonsterIdle);
        animator.AddState("zhangaiwu-1", MonsterHop);
        animator.DefaultState = "zhangaiwu";
    }

    static SpriteRenderer? Renderer(Animator a) => a.Node.GetComponent<SpriteRenderer>();

    static void Pose(Animator a, Vector2 offset, Vector2 scale, float rotation)
    {
        var r = Renderer(a);
        if (r is null) return;
        r.AnimOffset = offset;
        r.AnimScale = scale;
        r.AnimRotation = rotation;
    }

    static void Rest(Animator a) => Pose(a, Vector2.Zero, Vector2.One, 0);

    static float Wave(float t, float period) => MathF.Sin(t * MathF.Tau / period);

    // The dough rises and settles like a slow breath.
    static bool IdleBreathe(Animator a, float t)
    {
        var s = 1 + 0.025f * Wave(t, 1.8f);
        Pose(a, Vector2.Zero, new Vector2(s, s), 0);
        return true;
    }

    // The second look breathes and turns a little to and fro, as if settling in the steamer.
    static bool IdleTwist(Animator a, float t)
    {
        var s = 1 + 0.02f * Wave(t, 2.2f);
        Pose(a, Vector2.Zero, new Vector2(s, s), 4f * Wave(t, 3.1f));
        return true;
    }

    // Struck: the bun squashes down and springs back with a damped bounce.
    static bool HitBounce(Animator a, float t)
    {
        if (t >= HitLength)
        {
            Rest(a);
            return false;
        }
        // Starts from rest (a hit that restarts the clip never makes the bun jump) and dips at once.
        var s = 1 - 0.2f * Decay(t) * MathF.Sin(t * 26f);
        Pose(a, Vector2.Zero, new Vector2(s, s), 0);
        return true;
    }

    // Struck, second look: a jelly wobble with a quick twist.
    static bool HitWobble(Animator a, float t)
    {
        if (t >= HitLength)
        {
            Rest(a);
            return false;
        }
        var d = Decay(t);
        var q = 0.16f * d * MathF.Sin(t * 30f);
        Pose(a, Vector2.Zero, new Vector2(1 + q, 1 - q), 9f * d * MathF.Sin(t * 26f));
        return true;
    }

    // 1 at the start of a hit, close to 0 at its end, so the last frame before rest is already nearly still.
    static float Decay(float t) => MathF.Exp(-t * 9f) * (1 - t / HitLength);

    // A passive monster wobbles gently on the spot.
    static bool MonsterIdle(Animator a, float t)
    {
        var w = Wave(t, 0.9f);
        Pose(a, Vector2.Zero, new Vector2(1 + 0.035f * w, 1 - 0.03f * w), 0);
        return true;
    }

    // "zhangaiwu-1": the monster hops in place, stretching in the air and squashing as it lands.
    static bool MonsterHop(Animator a, float t)
    {
        const float period = 0.7f;
        var phase = t / period % 1f;
        var air = MathF.Sin(phase * MathF.PI); // 0 on the ground, 1 at the top
        var land = MathF.Max(0, 1 - phase * 6) + MathF.Max(0, phase * 6 - 5); // squash around touch-down
        var sx = 1 + 0.1f * land - 0.05f * air;
        var sy = 1 - 0.1f * land + 0.07f * air;
        Pose(a, new Vector2(0, 0.12f * air), new Vector2(sx, sy), 3f * MathF.Sin(t * MathF.Tau / (2 * period)));
        return true;
    }
}
