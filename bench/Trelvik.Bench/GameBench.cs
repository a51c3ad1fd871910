using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// Plays a fixed-seed random start (6 factions, 15 neutral towers, the random obstacles) headless to its end, the
/// player's faction played by the stand-in, and reports simulated seconds per wall-clock second.
/// <c>game [seed=S] [max=SECONDS]</c> prints <c>game seed=S sim_seconds=X wall_seconds=Y speedup=Z</c>.
/// </summary>
public static class GameBench
{
    public static int Run(string[] args)
    {
        var seed = 1;
        var max = 3600.0;
        foreach (var a in args)
        {
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], CultureInfo.InvariantCulture, out var s)) seed = s;
            else if (a.StartsWith("max=", StringComparison.Ordinal) && double.TryParse(a[4..], CultureInfo.InvariantCulture, out var m) && m > 0) max = m;
            else
            {
                Console.Error.WriteLine($"game: unknown argument '{a}' (seed=S, max=SECONDS)");
                return 2;
            }
        }
        DebugLog.Echo = false;
        var options = new SimulationOptions { MaxGameTime = max, CheckInvariants = false };
        // Play the game once unmeasured: the JIT has then compiled every path at full optimisation, and since the
        // same seed plays the same game, the measured run does exactly the same work.
        GameSimulator.Play(seed, options);
        var wall = Stopwatch.StartNew();
        var report = GameSimulator.Play(seed, options);
        var seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game seed={seed} sim_seconds={report.GameTime:F1} wall_seconds={seconds:F3} speedup={report.GameTime / seconds:F0}"));
        Console.Error.WriteLine($"game result={report.ResultText} soldiers={report.SoldiersSpawned} frames={report.Frames}");
        return 0;
    }
}
