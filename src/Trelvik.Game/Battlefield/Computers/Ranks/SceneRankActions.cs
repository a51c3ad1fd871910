/*
 * Turns the live battle into numbered snapshots for a ranked computer and turns its choices back
 * into routes. Refresh copies towers, obstacles, soldiers and routes into lists, and a position in
 * those lists is the id that every other method takes. Refresh therefore has to run first, and
 * again whenever the registry may have changed; before it, no id resolves and the orders answer
 * NoTower. The queries resolve ids to nodes and cast rays, while the orders check the live tower
 * components, act through the opponent or the battle, and then patch the snapshot so that it
 * agrees until the next Refresh.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>
/// A ranked computer's orders carried out on the running battle: the field read from the battlefield's registry,
/// routes laid through the opponent's own route-laying (so they enter its command book as its rules' routes do) and
/// deleted as the opponent deletes them.
/// </summary>
public sealed class SceneRankActions : IRankActions
{
    readonly Ai? _ai;
    readonly World _world;
    readonly int _faction;
    readonly List<ForecastTower> _towers = new();
    readonly List<ForecastSoldier> _soldiers = new();
    readonly List<ForecastMonster> _monsters = new();
    /// <summary>
    /// Runs parallel to _monsters: the same index gives an obstacle's node here and its forecast
    /// data there, so both must be filled together.
    /// </summary>
    readonly List<Node> _monsterNodes = new();
    readonly Dictionary<Node, int> _monsterIds = new();
    readonly Dictionary<Node, int> _ids = new();
    readonly List<Node> _nodes = new();
    // Sight between two towers as of the last refresh: 0 unknown, 1 yes, 2 no.
    byte[] _sight = [];
    float _reach;

    public SceneRankActions(Ai ai) : this(ai.World, ai.阵营, ai)
    {
    }

    /// <summary>A reader of the field for <paramref name="faction"/>; without an opponent it gives no orders (the tower card's forecast).</summary>
    public SceneRankActions(World world, int faction, Ai? ai = null)
    {
        _world = world;
        _faction = faction;
        _ai = ai;
        Rules = new ForecastRules { Difficulty = File_d_x.读取游戏难度(world.Prefs), Thresholds = File_d_x.Duqu_Level_jingyan(world.Prefs) };
    }

    /// <summary>
    /// Read from the opponent on each call, because the field layout assigns its faction only after
    /// creating it; _faction serves only a reader without one.
    /// </summary>
    public int Faction => _ai?.阵营 ?? _faction;

    public float Now => (float)_world.Time.Time;

    public ForecastRules Rules { get; }

    public IReadOnlyList<ForecastTower> Towers => _towers;

    public IReadOnlyList<ForecastSoldier> Soldiers => _soldiers;

    public IReadOnlyList<ForecastMonster> Monsters => _monsters;

    public void Refresh()
    {
        // Ids are positions in the registry's tower list. Both id maps are rebuilt before the
        // towers and soldiers are read, since their targets are translated through them.
        var all = _world.Battle()._所有塔;
        _ids.Clear();
        _nodes.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            _ids[all[i]] = i;
            _nodes.Add(all[i]);
        }
        _monsters.Clear();
        _monsterNodes.Clear();
        _monsterIds.Clear();
        foreach (var n in _world.Battle()._所有资源塔)
            if (n.Exists() && n.ActiveInHierarchy && !n.IsDestroying && n.GetComponent<障碍物>() is { } m)
            {
                _monsterIds[n] = _monsters.Count;
                _monsterNodes.Add(n);
                // An obstacle that does not attack is recorded with speed 0, whatever its own
                // speed field holds.
                _monsters.Add(new ForecastMonster(new Vector2(n.Position.X, n.Position.Y), m._is攻击 ? m.速度 : 0, m._血量));
            }
        while (_towers.Count < all.Count) _towers.Add(new ForecastTower());
        // The ForecastTower objects are reused from one refresh to the next, so a caller that kept
        // one sees its contents overwritten.
        if (_towers.Count > all.Count) _towers.RemoveRange(all.Count, _towers.Count - all.Count);
        for (var i = 0; i < all.Count; i++)
        {
            var f = _towers[i];
            f.Routes.Clear();
            var t = 塔.Of(all[i]);
            if (t is null)
            {
                // An entry without a tower component still takes its slot as a neutral level 1
                // tower; skipping it would shift every later id.
                f.Owner = 0;
                f.Level = 1;
                f.Experience = 15;
                continue;
            }
            f.Position = new Vector2(all[i].Position.X, all[i].Position.Y);
            f.Owner = t.阵营;
            f.Level = t._level;
            f.Experience = t._level_xu_数量;
            f.ItemBonus = t._出兵速度;
            f.StoppedFor = 0;
            foreach (var r in t._luxian_List)
            {
                var route = r.Exists() ? r.GetComponent<箭头>() : null;
                if (route is null) continue;
                // One route that is not started is enough to mark the whole tower as stopped.
                if (!route._isStar) f.StoppedFor = 1;
                // The target becomes a tower id, an obstacle id in its encoded form, or -1 when
                // the route has no existing target or one that neither map knows.
                var to = route._pengDao_ta is { } target && target.Exists()
                    ? _ids.TryGetValue(target, out var id) ? id : _monsterIds.TryGetValue(target, out var mid) ? ForecastMonster.AsTarget(mid) : -1
                    : -1;
                f.Routes.Add((to, route._refreshInterval));
            }
        }
        _soldiers.Clear();
        var soldiers = _world.TaggedNodes("xiaobing");
        for (var i = 0; i < soldiers.Count; i++)
        {
            var n = soldiers[i];
            if (!n.ActiveInHierarchy || n.GetComponent<小兵>() is not { } s) continue;
            // Only soldiers bound for a registered tower are kept; one heading for an obstacle is
            // left out.
            if (s._jingongF is not { } to || !_ids.TryGetValue(to, out var toId)) continue;
            var from = s._shengchengF is { } a && _ids.TryGetValue(a, out var fromId) ? fromId : -1;
            var d = s._shengchengF.Exists() ? Vector3.Distance(s._shengchengF!.Position, to.Position) : 0;
            // Travel is subtracted from the squared distance: 3 apart, 4 travelled and speed 2
            // give (9 - 4) / 2 = 2.5. A missing origin makes d 0, and the result never drops below
            // 0.
            var left = s._speed > 0 ? MathF.Max(0, (d * d - s.飞行的距离) / s._speed) : 0;
            _soldiers.Add(new ForecastSoldier(s._阵营, from, toId, left));
        }
        var cells = all.Count * all.Count;
        // Either branch leaves every cell at 0, so sight is worked out again after each refresh,
        // as obstacles may have moved or gone.
        if (_sight.Length != cells) _sight = new byte[cells];
        else Array.Clear(_sight);
        _reach = 战场.Get_zuichangjuli(_world);
    }

    /// <summary>
    /// The lists may be older than the field, so a node destroyed since the refresh counts as
    /// absent, like an id out of range.
    /// </summary>
    Node? NodeOf(int id) => id >= 0 && id < _nodes.Count && _nodes[id].Exists() ? _nodes[id] : null;

    public bool Sees(int from, int to)
    {
        if (from == to || NodeOf(from) is not { } a || NodeOf(to) is not { } b) return false;
        // Each direction has its own cell: with 5 towers, 2 to 3 is cell 13 and 3 to 2 is cell 17.
        var cell = from * _nodes.Count + to;
        if (_sight[cell] == 0)
        {
            var seen = 塔.Of(a)?.发射射线查看路线上有没有碰撞体(a.Position, _reach, b) ?? false;
            _sight[cell] = seen ? (byte)1 : (byte)2;
        }
        return _sight[cell] == 1;
    }

    /// <summary>
    /// Cast anew on every call, unlike sight between towers.
    /// </summary>
    public bool SeesMonster(int from, int monster) =>
        NodeOf(from) is { } a && monster >= 0 && monster < _monsterNodes.Count && _monsterNodes[monster].Exists()
        && (塔.Of(a)?.发射射线查看路线上有没有碰撞体(a.Position, _reach, _monsterNodes[monster]) ?? false);

    public int InTheWay(int from, int to)
    {
        if (NodeOf(from) is not { } a || NodeOf(to) is not { } b || from == to) return -1;
        if (!_world.Physics.Raycast(a.Position, b.Position - a.Position, _reach, _world.Battle().TaMask, out var hit)) return -1;
        // Gives an obstacle's id only when the ray's hit is one known from the last refresh; a
        // tower hit gives -1, as does no hit.
        return _monsterIds.TryGetValue(hit.Node, out var m) ? m : -1;
    }

    public RouteAnswer LayRouteAtMonster(int from, int monster)
    {
        if (NodeOf(from) is not { } a || 塔.Of(a) is not { } s || monster < 0 || monster >= _monsterNodes.Count || !_monsterNodes[monster].Exists()) return RouteAnswer.NoTower;
        // A reader without an opponent gets NotOwn even for a tower of its own faction.
        if (s.阵营 != Faction || _ai is null) return RouteAnswer.NotOwn;
        if (!s.IsLuXian()) return RouteAnswer.NoRoom;
        if (!SeesMonster(from, monster)) return RouteAnswer.NotSeen;
        var target = ForecastMonster.AsTarget(monster);
        foreach (var (t, _) in _towers[from].Routes)
            if (t == target) return RouteAnswer.AlreadyThere;
        _ai.LuXian_ShengCheng(a, _monsterNodes[monster]);
        // Duplicates are looked for in the snapshot, so without this entry a second order before
        // the next Refresh would lay the route again.
        _towers[from].Routes.Add((target, 0));
        return RouteAnswer.Laid;
    }

    public bool HasRoom(int from) => 塔.Of(NodeOf(from)) is { } t && t.阵营 == Faction && t.IsLuXian();

    public RouteAnswer LayRoute(int from, int to)
    {
        if (NodeOf(from) is not { } a || NodeOf(to) is not { } b || 塔.Of(a) is not { } s || 塔.Of(b) is not { } t) return RouteAnswer.NoTower;
        if (s.阵营 != Faction || _ai is null) return RouteAnswer.NotOwn;
        if (!s.IsLuXian()) return RouteAnswer.NoRoom;
        if (!Sees(from, to)) return RouteAnswer.NotSeen;
        if (s.HasRouteTo(b)) return RouteAnswer.AlreadyThere;
        // Two towers of one faction may not feed each other; against another faction's tower,
        // opposing routes are allowed.
        if (t.阵营 == s.阵营 && t.HasRouteTo(a)) return RouteAnswer.Mutual;
        _ai.LuXian_ShengCheng(a, b);
        var f = _towers[from];
        f.Routes.Add((to, 0));
        return RouteAnswer.Laid;
    }

    public RouteAnswer DeleteRoute(int from, int to)
    {
        var monster = ForecastMonster.FromTarget(to);
        // Undoes the encoding used in Refresh. A target of -1 leaves b null on purpose, and the
        // loop then takes the first route whose target does not exist.
        var b = monster >= 0 ? monster < _monsterNodes.Count ? _monsterNodes[monster] : null : to == -1 ? null : NodeOf(to);
        if (NodeOf(from) is not { } a || (b is null && to != -1) || 塔.Of(a) is not { } s) return RouteAnswer.NoTower;
        if (s.阵营 != Faction || _ai is null) return RouteAnswer.NotOwn;
        foreach (var r in s._luxian_List)
        {
            var at = r.GetComponent<箭头>()?._pengDao_ta;
            if (b is null ? at.Exists() : at != b) continue;
            var battle = _world.Battle();
            // The battle must accept the deletion before the command book is touched; if it
            // refuses, book and snapshot keep the route. The list index is taken at this moment
            // because deletions shift it.
            if (!battle.Issue(new DeleteRoute(Faction, battle.IdOf(a), s._luxian_List.IndexOf(r))).IsAccepted) return RouteAnswer.NoSuchRoute;
            _ai.删除正在执行的命令(r);
            _towers[from].Routes.RemoveAll(x => x.Target == to);
            // Returning at once also ends the loop over the route list that the deletion may just
            // have changed.
            return RouteAnswer.Deleted;
        }
        return RouteAnswer.NoSuchRoute;
    }
}
