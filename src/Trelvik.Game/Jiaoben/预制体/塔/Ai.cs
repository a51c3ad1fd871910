using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>A computer opponent playing one faction; it keeps its own towers in a list it rebuilds on demand.</summary>
public sealed class Ai : Component
{
    public int 阵营;
    public readonly PList<Node> _己方塔列表 = new();

    /// <summary>Own towers under attack that ask for help; a tower may stand in it more than once.</summary>
    public readonly PList<Node> _请求支援列表 = new();

    /// <summary>The command book, oldest first.</summary>
    public readonly PList<塔_Ai执行命令> _AI正在执行的命令 = new();

    /// <summary>Rebuilds the opponent's own-tower list from the battlefield registry.</summary>
    public void Jianshi_监视_所有塔列表_然后重置()
    {
        _己方塔列表.Clear();
        foreach (var t in 战场._所有塔)
            if (t.GetComponent<塔>() is { } ta && ta.阵营 == 阵营) _己方塔列表.Add(t);
    }

    /// <summary>Drops every command of the executing tower against the target.</summary>
    public void 路线删除后回调(Node? 起始, Node? 目标, int 更换后阵营)
    {
        for (var i = _AI正在执行的命令.Count - 1; i >= 0; i--)
        {
            var c = _AI正在执行的命令[i];
            if (c._AI命令执行塔 == 起始 && c._AI命令目标塔 == 目标) _AI正在执行的命令.RemoveAt(i);
        }
    }
}
