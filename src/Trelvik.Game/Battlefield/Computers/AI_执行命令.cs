namespace Trelvik.Game.Battlefield.Computers;

/// <summary>What a computer opponent's command is doing with its route.</summary>
public enum AI_执行命令
{
    /// <summary>No command: the zero value of a record made with the empty constructor.</summary>
    no = 0,

    /// <summary>Supporting: the target had the executing tower's faction when the route was laid.</summary>
    正在为其他塔加血量 = 1,

    /// <summary>Attacking: the target had another faction when the route was laid, neutral included.</summary>
    正在攻击敌人 = 2,
}
