using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Computers;

/// <summary>
/// One entry of a computer opponent's command book: a route that its rules laid and that it still regards as
/// running. Held by reference, so the same record can stand in the book and in a working list at once.
/// <see cref="_AI命令开始时间"/> and <see cref="_level"/> record how the command began; no rule reads them back.
/// </summary>
public sealed class 塔_Ai执行命令
{
    public AI_执行命令 _AI正在做什么;

    /// <summary>Local time at which the route was laid.</summary>
    public DateTime _AI命令开始时间;

    /// <summary>The route's start: the tower whose outgoing list holds the route.</summary>
    public Node? _AI命令执行塔;

    public Node? _AI命令目标塔;

    public Node? _AI命令路线;

    /// <summary>For an attack, the target's level when the route was laid plus 1; for support, 0.</summary>
    public int _level;

    public 塔_Ai执行命令()
    {
    }

    public 塔_Ai执行命令(AI_执行命令 正在做什么, DateTime 开始时间, Node 执行塔, Node 目标塔, Node 路线, int level)
    {
        _AI正在做什么 = 正在做什么;
        _AI命令开始时间 = 开始时间;
        _AI命令执行塔 = 执行塔;
        _AI命令目标塔 = 目标塔;
        _AI命令路线 = 路线;
        _level = level;
    }

    public override string ToString() => $"{_AI正在做什么} {_AI命令执行塔?.Name} -> {_AI命令目标塔?.Name}";
}
