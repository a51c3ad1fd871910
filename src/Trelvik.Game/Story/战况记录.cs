using Trelvik.Engine;

namespace Trelvik.Game.Story;

/// <summary>
/// Records the battle's story (<see cref="BattleStory"/>) on the battlefield: a sample when the towers are laid out
/// and one for every second of game time after, and a last one when the battlefield closes (game over, or the
/// player leaving for the menu). The finished story is <see cref="上一局"/>, which the game-over chart shows, and
/// goes to the history file when the run keeps one. The tutorial's battlefield records nothing.
/// </summary>
public sealed class 战况记录 : Component
{
    /// <summary>The history file, or none (tests, the simulator, a run without a data folder).</summary>
    public GameHistory? _历史;

    /// <summary>The first battle was started past the menus (a random start).</summary>
    public bool _直接开局;

    readonly List<(Node Node, 塔 Tower)> _塔 = new();
    int[] _towers = Array.Empty<int>(), _soldiers = Array.Empty<int>();
    double _开始;

    /// <summary>The battle being recorded, or none before the first sample.</summary>
    public BattleStory? 战况 { get; private set; }

    /// <summary>The last battle that ended, and how: "victory", "defeat" or "left".</summary>
    public BattleStory? 上一局 { get; private set; }

    public string? 上一局结果 { get; private set; }

    /// <summary>The summary of the last battle, as it went to the history.</summary>
    public GameSummary? 上一局摘要 { get; private set; }

    protected override void OnEnable()
    {
        战况 = null;
        _塔.Clear();
    }

    // Sampled after the frame's updates, so the second's sample sees the towers laid out in it.
    protected override void LateUpdate()
    {
        if (战况 is null)
        {
            if (World.Battle()._所有塔.Count == 0) return;
            开始();
        }
        // Towers laid by hand after the start (tests, a later layout) are counted from then on.
        if (_塔.Count != World.Battle()._所有塔.Count) 收集();
        var due = (int)Math.Floor(World.Time.Time - _开始 + 1e-6) + 1;
        while (战况!.Seconds < due) 采样();
    }

    void 收集()
    {
        _塔.Clear();
        foreach (var n in World.Battle()._所有塔)
            if (n.GetComponent<塔>() is { } t) _塔.Add((n, t));
    }

    void 开始()
    {
        收集();
        var factions = 2;
        foreach (var (_, t) in _塔) factions = Math.Max(factions, t.阵营 + 1);
        factions = Math.Max(factions, 2 + World.Battle()._所有Ai.Count);
        _towers = new int[factions];
        _soldiers = new int[factions];
        _开始 = World.Time.Time;
        战况 = new BattleStory(factions);
    }

    void 采样()
    {
        Array.Clear(_towers);
        Array.Clear(_soldiers);
        foreach (var (node, t) in _塔)
        {
            if (node.IsDestroyed) continue;
            var f = t.阵营;
            if ((uint)f >= (uint)_towers.Length) continue;
            _towers[f]++;
            _soldiers[f] += Math.Max(0, t._level_xu_数量);
        }
        foreach (var n in World.TaggedNodes("xiaobing"))
        {
            if (n.IsDestroying || n.IsDestroyed) continue;
            var f = n.GetComponent<小兵>()?._阵营 ?? -1;
            if ((uint)f < (uint)_soldiers.Length) _soldiers[f]++;
        }
        战况!.Add(_towers, _soldiers);
    }

    protected override void OnDisable()
    {
        if (战况 is not { } story) return;
        // The last sample: the towers and soldiers are still there until the end of this frame.
        采样();
        // The side played here: the player's in a battle alone, this machine's seat in a network game.
        var battle = World.Battle();
        var here = battle.BetweenPeople ? battle.LocalSeat : 1;
        var player = story.Towers(story.Seconds - 1, here);
        var computers = 0;
        for (var f = 1; f < story.Factions; f++)
            if (f != here) computers += story.Towers(story.Seconds - 1, f);
        上一局 = story;
        上一局结果 = player == 0 ? "defeat" : computers == 0 ? "victory" : "left";
        var start = battle.BetweenPeople ? "network" : _直接开局 || World.Session()._游戏难度选择 == 1 ? "random" : "custom";
        _直接开局 = false;
        var field = Node.GetComponent<战场>();
        上一局摘要 = new GameSummary(World.Clock.LocalNow, start, story.Factions - 1, 上一局结果, battle._开局时间, story,
            field?.StartCode?.ToString(), field?.DailyDay, battle.BetweenPeople ? battle.SeatNames : null, here);
        if (battle.BetweenPeople) DebugLog.Log($"A network game ended ({上一局结果}): {上一局摘要.PlayersLine()}");
        _历史?.Add(上一局摘要);
        战况 = null;
        _塔.Clear();
    }
}
