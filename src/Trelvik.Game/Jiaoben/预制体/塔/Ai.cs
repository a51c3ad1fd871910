using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>A computer opponent playing one faction; it keeps its own towers in a list it rebuilds on demand.</summary>
public sealed class Ai : Component
{
    public int 阵营;
    public readonly PList<Node> _己方塔列表 = new();

    /// <summary>Rebuilds the opponent's own-tower list from the battlefield registry.</summary>
    public void Jianshi_监视_所有塔列表_然后重置()
    {
        _己方塔列表.Clear();
        foreach (var t in 战场._所有塔)
            if (t.GetComponent<塔>() is { } ta && ta.阵营 == 阵营) _己方塔列表.Add(t);
    }
}
