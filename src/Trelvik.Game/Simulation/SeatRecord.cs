namespace Trelvik.Game.Simulation;

/// <summary>How one seat (side) of a simulated game played and fared.</summary>
public sealed class SeatRecord
{
    public SeatRecord(int seat, Rank? rank)
    {
        Seat = seat;
        Rank = rank;
    }

    public int Seat { get; }

    /// <summary>The rank that played it; null for the player's seat played by the stand-in (the standard rules).</summary>
    public Rank? Rank { get; }

    /// <summary>Game time at which the seat last lost its last tower; null while it holds one.</summary>
    public double? OutAt { get; set; }

    /// <summary>Routes the seat laid, by what the target was at the time.</summary>
    public int RoutesToNeutral { get; set; }
    public int RoutesToEnemy { get; set; }
    public int RoutesToOwn { get; set; }

    /// <summary>Game time of the first route the seat laid at another side's tower; null when it never did.</summary>
    public double? FirstAttackAt { get; set; }

    /// <summary>Towers and the soldiers in them (their health) at the end.</summary>
    public int Towers { get; set; }
    public int Strength { get; set; }

    public int RoutesLaid => RoutesToNeutral + RoutesToEnemy + RoutesToOwn;
}
