using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The code-driven animations of the scene's animators: tower idle ("ta_daiji1" and the default), tower hit
/// ("ta_0_shouji", "ta_1_shouji"), obstacle "zhangaiwu-1". Templates call these to fill their animators.
/// </summary>
public static partial class GameAnimations
{
    /// <summary>Fills a tower's animator with its states; the default state is the idle one.</summary>
    public static void SetupTower(Animator animator)
    {
        animator.AddState("ta_daiji", static (_, _) => true);
        animator.AddState("ta_daiji1", static (_, _) => true);
        animator.AddState("ta_0_shouji", static (_, t) => t < 0.3f);
        animator.AddState("ta_1_shouji", static (_, t) => t < 0.3f);
        animator.DefaultState = "ta_daiji";
    }

    /// <summary>Fills an obstacle monster's animator with its states.</summary>
    public static void SetupObstacle(Animator animator)
    {
        animator.AddState("zhangaiwu", static (_, _) => true);
        animator.AddState("zhangaiwu-1", static (_, t) => t < 0.5f);
        animator.DefaultState = "zhangaiwu";
    }
}
