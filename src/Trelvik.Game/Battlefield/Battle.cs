using Trelvik.Engine;

namespace Trelvik.Game.Battlefield;

/// <summary>
/// One battle: the registry through which every object finds the towers, the computer opponents, the obstacles
/// and the neutral towers, the items left, the route reach, the game's statistics, the towers' ids and the log of
/// the orders it was given. There is one per session (per world), reached through the world
/// (<see cref="SessionState.Battle"/>), never through a static: two battles side by side share nothing.
/// <para>Everything from outside that changes a battle is an order through <see cref="Issue"/>.</para>
/// </summary>
public sealed partial class Battle
{
    internal Battle(World world) => World = world;

    /// <summary>The world the battle is played in.</summary>
    public World World { get; }

    // ---------------------------------------------------------------- registry

    /// <summary>Every tower of the running game, whatever its faction.</summary>
    public readonly PList<Node> _所有塔 = new();

    /// <summary>Every computer opponent still playing.</summary>
    public readonly PList<Node> _所有Ai = new();

    /// <summary>Every obstacle still standing; removing one destroys it.</summary>
    public readonly PList<Node> _所有资源塔 = new();

    /// <summary>The towers still neutral; removing one refreshes every opponent.</summary>
    public readonly PList<Node> _中立塔列表 = new();

    /// <summary>The label showing the items left, while the item menu shows it.</summary>
    public UiText? _本局道具数量显示的Text;

    /// <summary>The screen's diagonal in world units divided by 2.5, stored at game start: the reach of a route.</summary>
    public float 两点最长距离;

    /// <summary>Spawn-speed offset every tower adds; nothing changes it.</summary>
    public int _所有塔出兵速度;

    int _本局游戏道具数量 = 4;

    /// <summary>Items the player may still use in this game; writing refreshes the label if one is shown.</summary>
    public int 本局游戏道具数量
    {
        get => _本局游戏道具数量;
        set
        {
            _本局游戏道具数量 = value;
            战场.显示道具数量剩余方法(_本局道具数量显示的Text, value);
        }
    }

    int _taMask;
    Node? _战场节点;

    /// <summary>The mask of the layer "ta" (towers and obstacles), looked up once.</summary>
    internal int TaMask => _taMask != 0 ? _taMask : _taMask = Layers.Mask("ta");

    /// <summary>The battlefield's node ("背景/战场"), looked up once while it lives.</summary>
    internal Node? 战场节点
    {
        get
        {
            if (!_战场节点.Exists()) _战场节点 = World.Find("背景/战场");
            return _战场节点;
        }
    }

    // ---------------------------------------------------------------- statistics

    /// <summary>Seconds the running game has lasted.</summary>
    public int _开局时间;
    public int _升级;
    /// <summary>Player soldiers that reached a foreign tower in this game.</summary>
    public int _对塔造成伤害;
    /// <summary>Soldiers destroyed in clashes in this game.</summary>
    public int _消灭小兵数量;
    /// <summary>Soldiers the player's routes spawned in this game.</summary>
    public int _生成小兵数量;

    public int 升级
    {
        get => _升级;
        set => _升级 = value;
    }

    /// <summary>A game starts: 4 items (the label is not touched), every statistic at 0, a fresh order log.</summary>
    internal void 开局()
    {
        _本局游戏道具数量 = 4;
        _开局时间 = 0;
        _对塔造成伤害 = 0;
        _消灭小兵数量 = 0;
        _生成小兵数量 = 0;
        _firstStep = World.Time.FixedStepCount;
        _log.Clear();
        _seatItems = null; // a battle alone until SeatPeople says otherwise
        LocalSeat = 1;
        LocalOrders = null;
        SeatNames = [];
    }

    /// <summary>Asks every registered computer opponent to rebuild its tower lists.</summary>
    public void Up_AI的列表()
    {
        // A snapshot: an opponent that owns no tower any more leaves the list during its own rebuild.
        foreach (var n in _所有Ai.ToArray())
            if (n.Exists() && n.GetComponent<Ai>() is { } ai) ai.Jianshi_监视_所有塔列表_然后重置();
    }

    /// <summary>The battle closes: the plain clear of the registry (no delete events, so no opponent refresh).</summary>
    internal void 收场()
    {
        _所有塔.Clear();
        _所有Ai.Clear();
        _所有资源塔.Clear();
        _中立塔列表.Clear();
    }
}
