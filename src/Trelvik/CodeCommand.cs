using System.Globalization;
using Trelvik.Game;

namespace Trelvik;

/// <summary>What <c>Trelvik code</c> is asked to print.</summary>
public sealed record CodeSettings
{
    public int? Seed { get; init; }
    public int? Factions { get; init; }
    public int? Neutrals { get; init; }
    public int? Obstacles { get; init; }

    /// <summary>The daily challenge's code instead of a seed's.</summary>
    public bool Daily { get; init; }

    /// <summary>With <see cref="Daily"/>: the day (UTC) whose challenge to print; null: today.</summary>
    public DateOnly? Date { get; init; }
}

/// <summary>
/// <c>Trelvik code</c>: prints the battle code of a start. With a seed alone, the random start of that seed (the
/// battle <c>--random-battle --seed S</c> plays); with any of the counts, a custom start laid out from the seed;
/// with <c>--daily</c>, the day's challenge.
/// </summary>
public static class CodeCommand
{
    public static int Run(CodeSettings settings) => Print(settings, DateTime.UtcNow, Console.Out);

    public static int Print(CodeSettings s, DateTime utcNow, TextWriter output)
    {
        BattleCode code;
        if (s.Daily)
        {
            var day = s.Date ?? DateOnly.FromDateTime(utcNow);
            code = DailyChallenge.CodeOf(day);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"daily {day:yyyy-MM-dd} code={code}"));
            return 0;
        }
        var seed = s.Seed ?? 1;
        code = s.Factions is null && s.Neutrals is null && s.Obstacles is null
            ? BattleCode.RandomStart(seed)
            : BattleCode.CustomStart(seed, s.Factions ?? 6, s.Neutrals ?? 15, s.Obstacles ?? 10);
        output.WriteLine(code.ToString());
        return 0;
    }
}
