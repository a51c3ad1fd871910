using System.Collections;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Computers;

/// <summary>
/// A computer opponent: plays one computer faction by laying routes on a timer. It keeps a command book (the
/// routes its rules laid and still regards as running) and three working lists of towers that it rebuilds on every
/// pass. Every fifth tick of its loop it runs the decision pass <c>开始发展</c> (Ai.开始发展.cs) and then rebuilds
/// its lists; it retires at the first pass-time tick that finds it without towers.
/// <para>The battlefield creates the object from its opponent template, sets <see cref="阵营"/> and registers the
/// node in <see cref="World.Battle()._所有Ai"/>; towers call back into it when owners change.</para>
/// </summary>
public partial class Ai : Component
{
    /// <summary>Ticks per decision pass.</summary>
    public const int 每轮节拍数 = 5;

    /// <summary>The computer faction this opponent plays (2 or higher). Set by the battlefield.</summary>
    public int 阵营;

    /// <summary>Own towers. Step E of a pass takes busy towers out of it until the rebuild right after the pass.</summary>
    public readonly PList<Node> _己方塔列表 = new();

    /// <summary>Towers of every other faction that is not neutral: the player and the other computers.</summary>
    public readonly PList<Node> _敌方塔列表 = new();

    /// <summary>Own towers under attack asking for help; a tower may stand here more than once. Towers add and remove entries too.</summary>
    public readonly PList<Node> _请求支援列表 = new();

    /// <summary>The command book, oldest first.</summary>
    public readonly PList<塔_Ai执行命令> _AI正在执行的命令 = new();

    /// <summary>Seconds between ticks: 1 until the opponent becomes active, then drawn once from [0.1, 1].</summary>
    public float _执行命令_所间隔时间 = 1.0f;

    /// <summary>Ticks since the last pass (0 to 4).</summary>
    public float _执行命令_所需时间;

    // Working lists of Up_mingling, kept between passes so that a pass does not allocate them.
    readonly List<塔_Ai执行命令> _取出的命令 = new();
    readonly List<塔_Ai执行命令> _保留的命令 = new();

    /// <summary>
    /// The rank that plays this side when it is not the standard rules (null: the rules of this class, untouched).
    /// Set before the opponent first becomes active.
    /// </summary>
    public RankBrain? Brain;

    /// <summary>The orders the rank gives, carried out on this battle.</summary>
    public IRankActions? Actions;

    /// <summary>True from activation until the opponent retires.</summary>
    public bool 在场 { get; private set; }

    protected override void Start()
    {
        注册列表事件方法();
        Jianshi_监视_所有塔列表_然后重置();
        _执行命令_所间隔时间 = World.Random.Range(0.1f, 1.0f);
        if (Brain is not null) _执行命令_所间隔时间 = Brain.TickSeconds(_执行命令_所间隔时间);
        在场 = true;
        StartCoroutine(执行命令());
    }

    public void 注册列表事件方法()
    {
        _AI正在执行的命令.OnInsert += AI正在执行的命令_OnInsert;
        _AI正在执行的命令.OnDelete += AI正在执行的命令_OnDelete;
    }

    public void AI正在执行的命令_OnInsert(object? sender, NListEventArgs<塔_Ai执行命令> e)
    {
    }

    public void AI正在执行的命令_OnDelete(object? sender, NListEventArgs<塔_Ai执行命令> e)
    {
    }

    /// <summary>One tick of the loop; each tick starts the next, until the opponent retires.</summary>
    public IEnumerator 执行命令()
    {
        yield return new WaitForSeconds(_执行命令_所间隔时间);
        var 继续 = true;
        try
        {
            _执行命令_所需时间 += 1;
            if (_执行命令_所需时间 >= 每轮节拍数)
            {
                _执行命令_所需时间 = 0;
                每轮之前();
                if (_己方塔列表.Count == 0)
                {
                    退场();
                    继续 = false;
                }
                else
                {
                    try
                    {
                        if (Brain is null) 开始发展();
                        else Brain.Pass(Actions ??= new SceneRankActions(this));
                    }
                    finally
                    {
                        // Step E took busy towers out of the own list; the rebuild puts them back even after a failure.
                        Jianshi_监视_所有塔列表_然后重置();
                    }
                    每轮之后();
                }
            }
        }
        finally
        {
            // Nothing that goes wrong inside a pass may end the loop: the failure is still reported by the routine
            // runner, but the next tick is already scheduled.
            if (继续) StartCoroutine(执行命令());
        }
    }

    /// <summary>Runs at every pass-time tick before the retirement test. Computers need nothing here.</summary>
    protected virtual void 每轮之前()
    {
    }

    /// <summary>Runs after each pass and the rebuild that follows it. Computers need nothing here.</summary>
    protected virtual void 每轮之后()
    {
    }

    /// <summary>Leaves the game: out of the registry at once, the object half a second later.</summary>
    void 退场()
    {
        在场 = false;
        World.Battle()._所有Ai.Remove(Node);
        World.Destroy(Node, 0.5f);
    }

    /// <summary>Rebuilds the own, enemy and support-request lists from the registry, then prunes the command book.</summary>
    public void Jianshi_监视_所有塔列表_然后重置()
    {
        _敌方塔列表.Clear();
        _己方塔列表.Clear();
        _请求支援列表.Clear();

        var 所有塔 = World.Battle()._所有塔;
        for (var i = 0; i < 所有塔.Count; i++)
        {
            var t = 塔Of(所有塔[i]);
            if (t is null) continue;
            if (t.阵营 == 阵营 && t.阵营 != 0) _己方塔列表.Add(所有塔[i]);
            else if (t.阵营 != 0) _敌方塔列表.Add(所有塔[i]);
        }

        for (var i = 0; i < _己方塔列表.Count; i++)
        {
            var node = _己方塔列表[i];
            var t = 塔Of(node)!;
            var 进来 = t._luxian_guolai_List;
            for (var j = 0; j < 进来.Count; j++)
            {
                var r = 箭头Of(进来[j]);
                if (r is null || r._阵营 == 阵营) continue;
                // A lone hostile route from a weaker tower is no threat worth asking help for.
                var c = 塔Of(r._shuiChuangjiande);
                if (c is not null && c._level < t._level && 进来.Count <= 1) break;
                _请求支援列表.Add(node);
            }
        }

        Up_mingling();
    }

    /// <summary>
    /// Prunes the command book: commands of own towers survive only while their route is still one of the executing
    /// tower's outgoing routes, and move behind the commands of towers the opponent no longer owns, ordered by the
    /// own-tower list, then by the tower's route order.
    /// </summary>
    public void Up_mingling()
    {
        var book = _AI正在执行的命令;
        var 取出 = _取出的命令;
        var 保留 = _保留的命令;
        取出.Clear();
        保留.Clear();
        for (var i = 0; i < _己方塔列表.Count; i++)
        {
            var t = _己方塔列表[i];
            for (var k = book.Count - 1; k >= 0; k--)
            {
                if (book[k]._AI命令执行塔 != t) continue;
                取出.Add(book[k]);
                book.RemoveAt(k);
            }
            var 出去 = 塔Of(t)?._luxian_List;
            if (出去 is null) continue;
            for (var j = 0; j < 出去.Count; j++)
                for (var k = 取出.Count - 1; k >= 0; k--)
                    if (取出[k]._AI命令路线 == 出去[j]) 保留.Add(取出[k]);
        }
        for (var k = 0; k < 保留.Count; k++) book.Add(保留[k]);
        取出.Clear();
        保留.Clear();
    }

    /// <summary>Forgets every command from <paramref name="起始"/> to <paramref name="目标"/>, newest first.</summary>
    public void 删除正在执行的命令(Node? 起始, Node? 目标)
    {
        var book = _AI正在执行的命令;
        for (var k = book.Count - 1; k >= 0; k--)
            if (book[k]._AI命令执行塔 == 起始 && book[k]._AI命令目标塔 == 目标) book.RemoveAt(k);
    }

    /// <summary>Forgets every command whose route is <paramref name="luxian"/>, newest first.</summary>
    public void 删除正在执行的命令(Node luxian)
    {
        var book = _AI正在执行的命令;
        for (var k = book.Count - 1; k >= 0; k--)
            if (book[k]._AI命令路线 == luxian) book.RemoveAt(k);
    }

    /// <summary>A route from 起始 into 目标 no longer serves this opponent (目标 changed hands); the new faction is not needed.</summary>
    public void 路线删除后回调(Node? 起始, Node? 目标, int 更换后阵营) => 删除正在执行的命令(起始, 目标);

    /// <summary>True when some command of <paramref name="ta"/> is of kind <paramref name="mingl"/>; the target plays no part.</summary>
    public bool 查看此塔有没有执行命令(Node ta, AI_执行命令 mingl, Node? 目标)
    {
        var book = _AI正在执行的命令;
        for (var k = 0; k < book.Count; k++)
            if (book[k]._AI命令执行塔 == ta && book[k]._AI正在做什么 == mingl) return true;
        return false;
    }

    /// <summary>True when some command runs from <paramref name="起始"/> to <paramref name="目标"/>.</summary>
    public bool 是否正在执行相同的指令(Node 起始, Node 目标)
    {
        var book = _AI正在执行的命令;
        for (var k = 0; k < book.Count; k++)
            if (book[k]._AI命令执行塔 == 起始 && book[k]._AI命令目标塔 == 目标) return true;
        return false;
    }

    /// <summary>True when <paramref name="起始"/> has NO route of its own to <paramref name="目标"/> yet.</summary>
    public bool 有没有到目标的路线(Node 起始, Node? 目标)
    {
        var 出去 = 塔Of(起始)?._luxian_List;
        if (出去 is null) return true;
        for (var j = 0; j < 出去.Count; j++)
        {
            var r = 箭头Of(出去[j]);
            if (r is not null && r._shuiChuangjiande == 起始 && r._pengDao_ta == 目标) return false;
        }
        return true;
    }

    // A registry entry whose object went away counts as no tower.
    static 塔? 塔Of(Node? n) => 塔.Of(n);

    static 箭头? 箭头Of(Node? n) => n.Exists() ? n!.GetComponent<箭头>() : null;
}
