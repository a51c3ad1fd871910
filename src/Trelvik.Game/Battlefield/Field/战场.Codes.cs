namespace Trelvik.Game.Battlefield.Field;

public sealed partial class 战场
{
    /// <summary>The code of the battle being played, or null for a start no code can name (a simulated start
    /// with drawn obstacles among chosen counts).</summary>
    public BattleCode? StartCode { get; private set; }

    /// <summary>The day whose daily challenge is being played, or null for any other battle.</summary>
    public DateOnly? DailyDay { get; private set; }

    /// <summary>
    /// Lays out the battle <paramref name="code"/> names: the world's generator starts again from the code's seed,
    /// a random start draws its obstacles (5 to 14) from it, and the field is laid out as every start lays it out.
    /// The same code gives the same battle wherever it is played: from the command line, the start panel or a
    /// shared text.
    /// </summary>
    public void StartFrom(BattleCode code, DateOnly? daily = null)
    {
        World.Random.Seed(code.Seed);
        var obstacles = code.Obstacles ?? World.Random.Range(5, 15);
        _next = (code, daily);
        开始游戏刷塔(code.Factions, code.Neutrals, obstacles, 6);
    }

    (BattleCode? Code, DateOnly? Daily) _next;

    /// <summary>The code and daily day the next layout belongs to, for a layout made again from a recording.</summary>
    public void CarryStart(BattleCode? code, DateOnly? daily) => _next = (code, daily);

    // Every layout takes what the start that asked for it left here: a layout begun otherwise (a replay, the
    // tutorial's field) has no code.
    void TakeStart()
    {
        (StartCode, DailyDay) = _next;
        _next = default;
        ComputerRanks = _nextRanks;
        _nextRanks = [];
    }

    IReadOnlyList<Rank> _nextRanks = [];

    /// <summary>
    /// The rank of each computer of the battle being played, computer 1 first, when its start chose one per computer
    /// (the custom start); empty when every computer plays the stored rank.
    /// </summary>
    public IReadOnlyList<Rank> ComputerRanks { get; private set; } = [];

    /// <summary>The ranks of the next layout's computers, computer 1 first (the custom start's choice, or a recording's).</summary>
    public void CarryComputerRanks(IReadOnlyList<Rank> ranks) => _nextRanks = [.. ranks];

    /// <summary>A start from the menus: a fresh seed drawn from the world's generator, then that seed's battle.</summary>
    public void StartFresh(Func<int, BattleCode> start) => StartFrom(start(World.Random.Range(int.MinValue, int.MaxValue)));
}
