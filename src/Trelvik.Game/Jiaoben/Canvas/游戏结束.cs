using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The game-over panel: when it opens it clears the battle screen by disabling the battlefield, and it takes the
/// result from the battlefield's victory rule.
/// </summary>
public sealed class 游戏结束 : Component
{
    /// <summary>True after a victory, false after a defeat, null while undecided.</summary>
    public bool? _结果;

    protected override void OnEnable()
    {
        World.Find("背景/战场")?.SetActive(false);
    }

    public void 胜利外部调用()
    {
        _结果 = true;
        DebugLog.Log("游戏结束: 胜利");
    }

    public void 失败外部调用()
    {
        _结果 = false;
        DebugLog.Log("游戏结束: 失败");
    }
}
