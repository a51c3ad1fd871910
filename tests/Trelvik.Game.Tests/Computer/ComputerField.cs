using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Computer;

/// <summary>
/// A small battlefield built by hand: towers placed where a test wants them, registered as a layout would, and
/// computer opponents whose tick loop is stopped so that a test runs their rules one step at a time.
/// </summary>
sealed class ComputerField
{
    public ComputerField(int seed = 7)
    {
        Session = new GameSession(new SceneOptions { StartEntrance = false }, seed: seed);
        Field = Session.Scene.Battlefield.GetComponent<战场>()!;
    }

    public GameSession Session { get; }
    public World World => Session.World;
    public 战场 Field { get; }

    /// <summary>A tower of a faction at a point, registered in the tower list (and the neutral list when neutral).</summary>
    public Node Tower(int faction, float x, float y, string? name = null)
    {
        var n = World.Instantiate(Field._预制体_塔!, new Vector3(x, y, 0), 0, Session.Scene.Battlefield);
        n.GetComponent<塔>()!.阵营 = faction;
        if (name is not null) n.Name = name;
        World.Active.Battle()._所有塔.Add(n);
        if (faction == 0) World.Active.Battle()._中立塔列表.Add(n);
        return n;
    }

    /// <summary>An opponent for a faction, registered; after <see cref="Settle"/> its lists are built and its loop is stopped.</summary>
    public Ai Computer(int faction)
    {
        var n = World.Instantiate(Field._AI!, Session.Scene.Battlefield.Position, 0, Session.Scene.Battlefield);
        var ai = n.GetComponent<Ai>()!;
        ai.阵营 = faction;
        n.Name = "Ai:" + faction;
        World.Active.Battle()._所有Ai.Add(n);
        _computers.Add(ai);
        return ai;
    }

    readonly List<Ai> _computers = new();

    /// <summary>Runs a zero-length frame: new objects start, destroyed ones go; computers created so far stop ticking.</summary>
    public void Settle()
    {
        Session.Frame(0);
        foreach (var ai in _computers) ai.StopAllCoroutines();
    }

    /// <summary>Lays a route the way a layout-independent caller does: create, fill, <c>Create_路线</c>, list it.</summary>
    public Node Route(Node from, Node to)
    {
        var t = from.GetComponent<塔>()!;
        var r = World.Instantiate(t._预制_路线!, from.Position, 0, from.Parent);
        var 箭 = r.GetComponent<箭头>()!;
        箭._shuiChuangjiande = from;
        箭._阵营 = t.阵营;
        箭.Create_路线(to);
        t._luxian_List.Add(r);
        return r;
    }

    public static 塔 T(Node n) => n.GetComponent<塔>()!;

    public static void Level(Node n, int level) => n.GetComponent<塔>()!._level = level;

    /// <summary>"from>to" for each command of the book, in book order (optionally one kind only).</summary>
    public static string Book(Ai ai, AI_执行命令? kind = null) => string.Join(" ", ai._AI正在执行的命令
        .Where(c => kind is null || c._AI正在做什么 == kind)
        .Select(c => $"{c._AI命令执行塔!.Name}>{c._AI命令目标塔!.Name}"));

    /// <summary>Targets of a tower's outgoing routes, in list order.</summary>
    public static string Routes(Node tower) => string.Join(" ", T(tower)._luxian_List.Select(r => r.GetComponent<箭头>()!._pengDao_ta!.Name));
}
