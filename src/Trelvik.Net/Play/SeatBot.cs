using System.Numerics;
using Trelvik.Game;

namespace Trelvik.Net.Play;

/// <summary>
/// A stand-in for the person at a seat in a headless network game: it reads the battle as a strategy may
/// (<see cref="Battle.Towers"/>) and gives orders as a person would, through the lockstep (its sink), never into
/// the battle directly; its orders take effect turns later and pass the same checks as a person's. Ranks: 1 attacks
/// the nearest foreign tower every 4 game seconds; 2 the weakest within reach every 3 s and takes back routes that
/// lead into its own towers; 3 as 2 every 2 s, neutral towers first, and uses its items on its strongest tower.
/// </summary>
public sealed class SeatBot(int seat, int rank, Func<Order, string?> sink)
{
    public const int MaxRank = 3;

    readonly int _rank = Math.Clamp(rank, 1, MaxRank);
    double _next = 1;

    /// <summary>Orders given, and how many of them the sink refused.</summary>
    public int Given { get; private set; }
    public int RefusedBySink { get; private set; }

    /// <summary>Looks at the battle after a turn and gives the orders its rank calls for when it is time.</summary>
    public void Act(Battle battle)
    {
        var now = battle.World.Time.Time;
        if (now < _next) return;
        _next = now + _rank switch { 1 => 4, 2 => 3, _ => 2 };
        var towers = battle.Towers;
        var reach = battle.两点最长距离;
        foreach (var own in towers)
        {
            if (own.Owner != seat) continue;
            if (_rank >= 2)
                for (var slot = 0; slot < own.Routes.Count; slot++)
                    if (towers.FirstOrDefault(t => t.Id == own.Routes[slot]) is { } into && into.Owner == seat && into.Level >= own.Level)
                    {
                        Give(new DeleteRoute(seat, own.Id, slot));
                        break;
                    }
            if (!own.HasFreeRoute) continue;
            var target = Choose(own, towers, reach);
            if (target is not null) Give(new LayRoute(seat, own.Id, target.Id));
        }
        if (_rank == 3 && battle.ItemsLeft(seat) > 0 && now > 10)
        {
            var strongest = towers.Where(t => t.Owner == seat).OrderByDescending(t => t.Level).ThenBy(t => t.Id).FirstOrDefault();
            if (strongest is not null) Give(new UseItem(seat, strongest.Id, ItemKind.FasterSpawning));
        }
    }

    TowerView? Choose(TowerView own, IReadOnlyList<TowerView> towers, float reach)
    {
        var candidates = towers.Where(t => t.Owner != seat && !own.Routes.Contains(t.Id) && Vector3.Distance(t.Position, own.Position) <= reach);
        return _rank switch
        {
            1 => candidates.OrderBy(t => Vector3.Distance(t.Position, own.Position)).ThenBy(t => t.Id).FirstOrDefault(),
            2 => candidates.OrderBy(t => t.Level).ThenBy(t => t.Experience).ThenBy(t => t.Id).FirstOrDefault(),
            _ => candidates.OrderBy(t => t.Owner == 0 ? 0 : 1).ThenBy(t => t.Level).ThenBy(t => t.Experience).ThenBy(t => t.Id).FirstOrDefault(),
        };
    }

    void Give(Order order)
    {
        Given++;
        if (sink(order) is not null) RefusedBySink++;
    }
}
