using System.Globalization;
using System.Text;

namespace Trelvik.Game;

/// <summary>
/// Today's battle: a random start drawn from the date (UTC), so that every player meets the same battle on the
/// same day, wherever they are.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The day a clock reading belongs to, in UTC.</summary>
    public static DateOnly DayOf(DateTime utc) => DateOnly.FromDateTime(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc);

    /// <summary>The seed of <paramref name="day"/>'s battle (FNV-1a of the day's text, the same on every machine).</summary>
    public static int SeedOf(DateOnly day)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.ASCII.GetBytes("trelvik daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)))
            hash = (hash ^ b) * 16777619u;
        return unchecked((int)hash);
    }

    public static BattleCode CodeOf(DateOnly day) => BattleCode.RandomStart(SeedOf(day));
}
