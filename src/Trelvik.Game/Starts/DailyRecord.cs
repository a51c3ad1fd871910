namespace Trelvik.Game;

/// <summary>One daily challenge as the history keeps it: its day (UTC), its result and how long it took.</summary>
public readonly record struct DailyGame(DateOnly Day, string Result, int DurationSeconds)
{
    public bool Won => Result == "victory";
}

/// <summary>
/// What the history says of the daily challenges: only the first game of each day counts (later games of that day
/// are played and kept, but are not that day's attempt). The best is the quickest counted victory; the streak is the
/// run of days, up to today, each with a counted game (a streak still stands on a day not yet played).
/// </summary>
public sealed record DailyRecord(bool PlayedToday, int? BestSeconds, int Streak, DailyGame? Today)
{
    public static DailyRecord Of(IEnumerable<DailyGame> games, DateOnly today)
    {
        var counted = new SortedDictionary<DateOnly, DailyGame>();
        foreach (var g in games) counted.TryAdd(g.Day, g);
        int? best = null;
        foreach (var g in counted.Values)
            if (g.Won && (best is null || g.DurationSeconds < best)) best = g.DurationSeconds;
        var day = counted.ContainsKey(today) ? today : today.AddDays(-1);
        var streak = 0;
        while (counted.ContainsKey(day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        return new DailyRecord(counted.ContainsKey(today), best, streak, counted.TryGetValue(today, out var t) ? t : null);
    }
}
