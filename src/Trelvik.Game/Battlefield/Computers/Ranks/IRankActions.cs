namespace Trelvik.Game.Battlefield.Computers.Ranks;

/// <summary>What a route order came to.</summary>
public enum RouteAnswer
{
    Laid,
    Deleted,
    /// <summary>No tower under that id.</summary>
    NoTower,
    /// <summary>The start tower is not the side's own.</summary>
    NotOwn,
    /// <summary>The start tower has no free route slot.</summary>
    NoRoom,
    /// <summary>Something stands in the line of sight, or the target is out of reach.</summary>
    NotSeen,
    /// <summary>The start tower already has a route to the target.</summary>
    AlreadyThere,
    /// <summary>Two towers of one side cannot support each other both ways.</summary>
    Mutual,
    /// <summary>There is no such route to delete.</summary>
    NoSuchRoute,
}

/// <summary>
/// Everything a ranked computer may know and do: the field as a player sees it (every tower's owner, level and
/// experience, every route and every soldier on its way) and the player's own two orders, lay a route and delete
/// one, under the same rules of sight and route slots. Towers are named by their place in the battle's tower list,
/// which stays the same for a whole game.
/// </summary>
public interface IRankActions
{
    /// <summary>The side this computer plays.</summary>
    int Faction { get; }

    /// <summary>Seconds of game time since the battle began.</summary>
    float Now { get; }

    /// <summary>The battle's numbers, for the forecast.</summary>
    ForecastRules Rules { get; }

    /// <summary>The towers as of the last <see cref="Refresh"/>, by id.</summary>
    IReadOnlyList<ForecastTower> Towers { get; }

    /// <summary>The soldiers on their way as of the last <see cref="Refresh"/>.</summary>
    IReadOnlyList<ForecastSoldier> Soldiers { get; }

    /// <summary>The monsters on the field as of the last <see cref="Refresh"/>, and which of them bite (as a player sees them do).</summary>
    IReadOnlyList<ForecastMonster> Monsters => [];

    /// <summary>Tower <paramref name="from"/> sees monster <paramref name="monster"/>: a route could be laid at it.</summary>
    bool SeesMonster(int from, int monster) => false;

    /// <summary>The monster that stands first in the line of sight from tower <paramref name="from"/> to tower <paramref name="to"/>, or -1.</summary>
    int InTheWay(int from, int to) => -1;

    /// <summary>Lays a route from own tower <paramref name="from"/> at monster <paramref name="monster"/>, or says why not.</summary>
    RouteAnswer LayRouteAtMonster(int from, int monster) => RouteAnswer.NoTower;

    /// <summary>Reads the field afresh.</summary>
    void Refresh();

    /// <summary>Tower <paramref name="from"/> sees <paramref name="to"/>: a route could be laid between them.</summary>
    bool Sees(int from, int to);

    /// <summary>Tower <paramref name="from"/> has a free route slot now.</summary>
    bool HasRoom(int from);

    /// <summary>Lays a route from own tower <paramref name="from"/> to <paramref name="to"/>, or says why not.</summary>
    RouteAnswer LayRoute(int from, int to);

    /// <summary>
    /// Deletes own tower <paramref name="from"/>'s route to <paramref name="to"/> (a tower's id, a monster's target, or
    /// -1 for a route whose target is gone), or says why not.
    /// </summary>
    RouteAnswer DeleteRoute(int from, int to);
}
