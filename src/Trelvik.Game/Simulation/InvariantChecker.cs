using Trelvik.Engine;

namespace Trelvik.Game.Simulation;

/// <summary>
/// Checks, after a frame, what must hold whatever the rules decided: every route is in its creator's outgoing list
/// (or gone by the end of the frame), the registry agrees with the towers' factions, the tower list keeps its size,
/// and no failure escaped a callback.
/// </summary>
public sealed class InvariantChecker
{
    readonly World _world;
    readonly int _towerCount;
    readonly List<Node> _expected = new();
    int _exceptionsSeen;

    public InvariantChecker(World world)
    {
        _world = world;
        _towerCount = world.Battle()._所有塔.Count;
        _exceptionsSeen = world.Exceptions.Count;
    }

    /// <summary>Failures caught from callbacks since the last check; they count whether or not the battle still runs.</summary>
    public void CheckExceptions(Action<string> report)
    {
        var list = _world.Exceptions;
        for (; _exceptionsSeen < list.Count; _exceptionsSeen++)
        {
            var e = list[_exceptionsSeen];
            report($"a callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The battle's own invariants; only meaningful while the battlefield is running.</summary>
    public void CheckBattle(Action<string> report)
    {
        var routes = _world.TaggedNodes("luxian");
        for (var i = 0; i < routes.Count; i++)
        {
            var r = routes[i];
            if (!r.ActiveInHierarchy) continue;
            var 路线 = r.GetComponent<箭头>();
            if (路线 is null) continue;
            var 起始 = 路线._shuiChuangjiande;
            var 出去 = 起始.Exists() ? 起始!.GetComponent<塔>()?._luxian_List : null;
            if (出去 is null || !出去.Contains(r))
                report($"route '{r.Name}' (faction {路线._阵营}) is not in its creator's outgoing list");
        }

        var 所有塔 = _world.Battle()._所有塔;
        if (所有塔.Count != _towerCount) report($"the tower list holds {所有塔.Count} towers, {_towerCount} at the start");

        _expected.Clear();
        foreach (var n in 所有塔)
            if (n.GetComponent<塔>() is { 阵营: 0 }) _expected.Add(n);
        if (!SameOrder(_expected, _world.Battle()._中立塔列表))
            report($"the neutral list holds {_world.Battle()._中立塔列表.Count} towers, {_expected.Count} towers are neutral");

        foreach (var aiNode in _world.Battle()._所有Ai)
        {
            var ai = aiNode.GetComponent<Ai>();
            if (ai is null || !ai.在场) continue;
            _expected.Clear();
            foreach (var n in 所有塔)
                if (n.GetComponent<塔>() is { } t && t.阵营 == ai.阵营) _expected.Add(n);
            if (!SameOrder(_expected, ai._己方塔列表))
                report($"computer {ai.阵营} lists {ai._己方塔列表.Count} own towers, owns {_expected.Count}");
        }
        _expected.Clear();
    }

    static bool SameOrder(List<Node> a, List<Node> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
