using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Computers;

// The decision pass (internal so that tests can run single steps on a fixture). Every action of an opponent is the same act: it lays one route from one of its towers to a
// target tower, first deleting one of that tower's routes when the tower has no room for another. It deletes routes
// for no other reason and never touches routes of other factions.
public partial class Ai
{
    const string 塔标签 = "ta";

    // Copy of the support requests walked by step A (反击 may take entries out of the list itself meanwhile).
    readonly List<Node> _请求副本 = new();

    /// <summary>
    /// The decision pass, steps A to F in this order, every time; each step reads the lists as the previous steps
    /// left them: A help for attacked towers, B expansion from a lone tower, C support between own towers, D
    /// retargeting a lone tower, E busy towers set aside, F free room used.
    /// </summary>
    internal void 开始发展()
    {
        帮助受攻击的塔();
        孤塔扩张();
        己方互相支援();
        孤塔改换目标();
        搁置忙碌的塔();
        用上空闲路线();
    }

    // Step A. The counter counts calls of AI_攻击指定目标 over the whole step, not per request: every own tower that
    // sees a requesting tower is tried until two calls have been made; after that each further request gets a single
    // try, from the first own tower that sees it.
    internal void 帮助受攻击的塔()
    {
        if (_请求支援列表.Count < 1) return;
        var 支援计数 = 0;
        var 副本 = _请求副本;
        副本.Clear();
        副本.AddRange(_请求支援列表);
        var 射程 = 战场.Get_zuichangjuli(World);
        for (var i = 0; i < 副本.Count; i++)
        {
            var t = 副本[i];
            if (塔Of(t) is null) continue;
            反击(t);
            for (var j = 0; j < _己方塔列表.Count; j++)
            {
                var o = _己方塔列表[j];
                if (o == t || !看得见(o, t, 射程)) continue;
                if (!是否正在执行相同的指令(o, t))
                {
                    AI_攻击指定目标(o, t);
                    支援计数++;
                }
                if (支援计数 > 1) break;
            }
        }
        副本.Clear();
    }

    // Step B.
    internal void 孤塔扩张()
    {
        if (World.Battle()._中立塔列表.Count < 1 || _己方塔列表.Count > 1) return;
        for (var i = 0; i < _己方塔列表.Count; i++)
        {
            var o = _己方塔列表[i];
            if (!查看此塔有没有执行命令(o, AI_执行命令.正在攻击敌人, null)) AI_占领最近中立塔(o);
        }
    }

    // Step C.
    internal void 己方互相支援()
    {
        if (_己方塔列表.Count < 3) return;
        for (var i = 0; i < _己方塔列表.Count; i++)
        {
            var o = _己方塔列表[i];
            var t = 塔Of(o);
            if (t is null || t._is遭受攻击 || !t.IsLuXian()) continue;
            if (!查看此塔有没有执行命令(o, AI_执行命令.正在攻击敌人, null)) AI_支援最近的己方塔(o);
        }
    }

    // Step D.
    internal void 孤塔改换目标()
    {
        if (_己方塔列表.Count != 1) return;
        var o = _己方塔列表[0];
        var t = 塔Of(o);
        if (t is null || t._luxian_guolai_List.Count != 0 || t._level != 1) return;
        if (!首个命令不指向中立塔()) return;
        if (!AI_占领最近中立塔(o)) AI_攻击最近敌人(o);
    }

    /// <summary>
    /// Step D's test of the first command. An empty book counts as "not aimed at a neutral tower", so the lone
    /// tower is retargeted. An empty book while the tower still has a route means that route outlived its command
    /// (its target changed hands, which is what drops a command without deleting its route): the lone level-1
    /// tower is spending itself on a tower that is now somebody's, the very case the step exists for, and the
    /// player sees the computer turn back to the nearest free tower instead of bleeding out. With no route at all
    /// the step lays the same route that step F would.
    /// </summary>
    bool 首个命令不指向中立塔()
    {
        if (_AI正在执行的命令.Count == 0) return true;
        var 目标 = 塔Of(_AI正在执行的命令[0]._AI命令目标塔);
        return 目标 is not null && 目标.阵营 != 0;
    }

    // Step E. The towers so removed stay out of the own list until the rebuild that follows the pass.
    internal void 搁置忙碌的塔()
    {
        var book = _AI正在执行的命令;
        for (var k = 0; k < book.Count; k++)
        {
            var 执行塔 = book[k]._AI命令执行塔;
            for (var i = _己方塔列表.Count - 1; i >= 0; i--)
            {
                if (_己方塔列表[i] != 执行塔) continue;
                var t = 塔Of(执行塔);
                if (t is not null && !t.IsLuXian()) _己方塔列表.RemoveAt(i);
            }
        }
    }

    // Step F. Room is looked at as each tower is reached: an earlier tower's new route changes nothing for it.
    internal void 用上空闲路线()
    {
        for (var i = 0; i < _己方塔列表.Count; i++)
        {
            var o = _己方塔列表[i];
            var t = 塔Of(o);
            if (t is null || !t.IsLuXian()) continue;
            if (!AI_占领最近中立塔(o) && !AI_攻击最近敌人(o)) AI_支援最近的己方塔(o);
        }
    }

    /// <summary>Counter-attack from an own tower under attack: a route to each hostile attacker it has no route to yet.</summary>
    internal void 反击(Node 准备反击的塔)
    {
        var t = 塔Of(准备反击的塔);
        if (t is null) return;
        var 进来 = t._luxian_guolai_List;
        for (var j = 0; j < 进来.Count; j++)
        {
            var r = 箭头Of(进来[j]);
            if (r is null || r._阵营 == 阵营) continue;
            var c = r._shuiChuangjiande;
            var 攻击者 = 塔Of(c);
            if (攻击者 is null || !有没有到目标的路线(准备反击的塔, c)) continue;
            AI_攻击指定目标(准备反击的塔, c!);
            // Hitting back at a lone weaker attacker is help enough.
            if (攻击者._level < t._level && 进来.Count <= 1) _请求支援列表.Remove(准备反击的塔);
        }
    }

    /// <summary>
    /// Target search: the candidates that <paramref name="谁要检测"/> sees, nearest first (equal distances keep
    /// candidate order), without the towers it already has a route to. The asking tower never sees itself.
    /// </summary>
    internal PList<Node> 检测目标并排序(PList<Node> _liebiao, Node 谁要检测)
    {
        var 结果 = new PList<Node>();
        var 射程 = 战场.Get_zuichangjuli(World);
        for (var i = 0; i < _liebiao.Count; i++)
            if (看得见(谁要检测, _liebiao[i], 射程)) 结果.Add(_liebiao[i]);
        new BubbleSort().Bubble_sort(结果, 谁要检测, Get_TwoPoints);
        if (结果.Count > 0 && 结果[0].Tag == 塔标签)
            for (var i = 结果.Count - 1; i >= 0; i--)
                if (!有没有到目标的路线(谁要检测, 结果[i])) 结果.RemoveAt(i);
        return 结果;
    }

    /// <summary>Straight-line distance of two positions.</summary>
    float Get_TwoPoints(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    internal bool AI_占领最近中立塔(Node ta)
    {
        var 候选 = 检测目标并排序(World.Battle()._中立塔列表, ta);
        if (候选.Count == 0) return false;
        AI_进攻或发展路线(ta, 候选[0]);
        return true;
    }

    internal bool AI_攻击最近敌人(Node ta)
    {
        var 候选 = 检测目标并排序(_敌方塔列表, ta);
        if (候选.Count == 0) return false;
        AI_进攻或发展路线(ta, 候选[0]);
        return true;
    }

    internal bool AI_支援最近的己方塔(Node ta)
    {
        var 候选 = 检测目标并排序(_己方塔列表, ta);
        return 候选.Count > 0 && AI_进攻或发展路线(ta, 候选[0]);
    }

    internal void AI_攻击指定目标(Node ta, Node 目标)
    {
        if (有没有到目标的路线(ta, 目标)) AI_进攻或发展路线(ta, 目标);
    }

    /// <summary>
    /// Makes room if needed, then lays the route. A tower without room gives up one of its routes, never the
    /// newest: with one or two routes always the oldest.
    /// </summary>
    internal bool AI_进攻或发展路线(Node 起始, Node 目标)
    {
        if (!目标.Exists() || 目标.Tag != 塔标签) return false;
        var s = 塔Of(起始);
        if (s is null) return false;
        if (!s.IsLuXian())
        {
            var n = s._luxian_List.Count;
            if (n > 0)
            {
                var index = n - 1 == 0 ? 0 : World.Random.Range(0, n - 1);
                var luxian = s._luxian_List[index];
                var battle = World.Battle();
                battle.Issue(new DeleteRoute(阵营, battle.IdOf(s.Node), index));
                删除正在执行的命令(luxian);
            }
        }
        LuXian_ShengCheng(起始, 目标);
        return true;
    }

    /// <summary>
    /// Lays the route by an order to the battle and keeps its command record. The route may refuse itself (a
    /// duplicate link); it is listed and recorded anyway, and its end-of-frame destruction takes it out of the
    /// tower's list, after which the next prune drops the command.
    /// </summary>
    internal void LuXian_ShengCheng(Node 起始, Node 目标)
    {
        var s = 塔Of(起始);
        if (s is null) return;
        var battle = World.Battle();
        if (battle.Issue(new LayRoute(s.阵营, battle.IdOf(起始), battle.IdOf(目标))).Route is not { } node) return;
        if (目标.Tag != 塔标签) return;
        var t = 塔Of(目标);
        if (t is null) return;
        var 支援 = t.阵营 == s.阵营;
        _AI正在执行的命令.Add(new 塔_Ai执行命令(
            支援 ? AI_执行命令.正在为其他塔加血量 : AI_执行命令.正在攻击敌人,
            World.Clock.LocalNow, 起始, 目标, node, 支援 ? 0 : t._level + 1));
    }

    /// <summary>Sight: a ray from <paramref name="a"/>'s centre, no longer than the reach, meets <paramref name="b"/> first.</summary>
    static bool 看得见(Node a, Node b, float 射程)
    {
        if (a == b) return false;
        var t = 塔Of(a);
        return t is not null && t.发射射线查看路线上有没有碰撞体(a.Position, 射程, b);
    }
}
