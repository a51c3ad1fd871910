using System.Collections.Immutable;
using System.Numerics;

namespace Trelvik.Game.Story;

/// <summary>
/// What the game-over chart draws from a <see cref="BattleStory"/>, as fractions of its two plots (x from the left,
/// y from the bottom): per side, soldiers and towers over time, ending where the side lost its last tower; the
/// minute ticks of the time axis; and each computer's elimination. At most <see cref="MaxPoints"/> points a line:
/// longer battles take evenly spaced seconds, always the first and the last.
/// </summary>
public sealed class ChartData
{
    public const int MaxPoints = 360;

    /// <summary>Steps of the time axis in minutes: the smallest that gives at most six ticks after 0.</summary>
    static readonly ImmutableArray<int> s_steps = [1, 2, 5, 10, 15, 20, 30, 60, 120];

    public sealed record Line(int Faction, List<Vector2> Soldiers, List<Vector2> Towers);

    public List<Line> Lines { get; } = new();

    /// <summary>Minute ticks: the minute and its x.</summary>
    public List<(int Minute, float X)> Ticks { get; } = new();

    /// <summary>Computers that lost their last tower: the faction, the second and its x.</summary>
    public List<(int Faction, int Second, float X)> Eliminations { get; } = new();

    /// <summary>The soldiers and towers that reach the top of the plots.</summary>
    public int SoldiersTop { get; private set; }
    public int TowersTop { get; private set; }

    public static ChartData From(BattleStory story)
    {
        var data = new ChartData();
        var n = story.Seconds;
        if (n == 0) return data;
        var span = Math.Max(1, n - 1);
        float X(int second) => second / (float)span;
        data.SoldiersTop = Math.Max(10, (int)MathF.Ceiling(story.MaxSoldiers * 1.1f));
        data.TowersTop = Math.Max(1, story.MaxTowers);

        var count = Math.Min(n, MaxPoints);
        var seconds = new int[count];
        for (var i = 0; i < count; i++) seconds[i] = count == 1 ? 0 : (int)Math.Round(i * (double)(n - 1) / (count - 1));

        for (var f = 1; f < story.Factions; f++)
        {
            var end = story.EliminatedAt(f) >= 0 ? story.EliminatedAt(f) : n - 1;
            var soldiers = new List<Vector2>();
            var towers = new List<Vector2>();
            foreach (var s in seconds)
            {
                if (s > end) break;
                soldiers.Add(new Vector2(X(s), story.Soldiers(s, f) / (float)data.SoldiersTop));
                towers.Add(new Vector2(X(s), story.Towers(s, f) / (float)data.TowersTop));
            }
            // The line ends exactly where the side fell, between the spaced seconds if need be.
            if (soldiers.Count > 0 && soldiers[^1].X < X(end))
            {
                soldiers.Add(new Vector2(X(end), story.Soldiers(end, f) / (float)data.SoldiersTop));
                towers.Add(new Vector2(X(end), story.Towers(end, f) / (float)data.TowersTop));
            }
            if (soldiers.Count == 0 || story.MaxTowersOf(f) == 0) continue; // a side that never held a tower
            data.Lines.Add(new Line(f, soldiers, towers));
            if (f >= 2 && story.EliminatedAt(f) >= 0) data.Eliminations.Add((f, story.EliminatedAt(f), X(story.EliminatedAt(f))));
        }

        var minutes = (n - 1) / 60f;
        var step = s_steps.FirstOrDefault(st => minutes / st <= 6, s_steps[^1]);
        for (var m = 0; m <= minutes + 1e-4f; m += step) data.Ticks.Add((m, m * 60 / (float)span));
        return data;
    }
}
