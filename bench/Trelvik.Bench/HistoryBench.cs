using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// Adds one game to a long history file of good lines, as the end of a battle does. <c>history [mb=M]</c> writes
/// M MB (default 200) of ten-minute games to a temporary folder, then prints <c>history file_mb=F lines_kept=K
/// seconds=S peak_working_set_mb=P allocated_mb=A</c> for the one addition.
/// </summary>
public static class HistoryBench
{
    public static int Run(string[] args)
    {
        var mb = 200;
        foreach (var a in args)
        {
            if (a.StartsWith("mb=", StringComparison.Ordinal) && int.TryParse(a[3..], CultureInfo.InvariantCulture, out var m) && m > 0) mb = m;
            else
            {
                Console.Error.WriteLine($"history: unknown argument '{a}' (mb=M)");
                return 2;
            }
        }
        DebugLog.Echo = false;
        var folder = Directory.CreateTempSubdirectory("trelvik-history-bench-").FullName;
        try
        {
            var history = new GameHistory(folder);
            var line = GameHistory.ToJson(Game(600));
            using (var w = new StreamWriter(history.FilePath))
                for (long written = 0; written < (long)mb << 20; written += line.Length + 1) w.Write(line + "\n");
            var fileMb = new FileInfo(history.FilePath).Length / 1048576.0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            using var self = Process.GetCurrentProcess();
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var wall = Stopwatch.StartNew();
            history.Add(Game(60));
            if (!history.Flush(TimeSpan.FromMinutes(5))) return 1;
            var seconds = wall.Elapsed.TotalSeconds;
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            self.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"history file_mb={fileMb:F0} lines_kept={File.ReadLines(history.FilePath).Count()} seconds={seconds:F2} peak_working_set_mb={self.PeakWorkingSet64 / 1048576.0:F0} allocated_mb={allocated / 1048576.0:F0}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A game of six sides that lasted <paramref name="seconds"/>, with its per-second series.</summary>
    static GameSummary Game(int seconds)
    {
        var story = new BattleStory(6);
        var towers = new int[6];
        var soldiers = new int[6];
        for (var s = 0; s < seconds; s++)
        {
            for (var f = 0; f < 6; f++)
            {
                towers[f] = f + 1;
                soldiers[f] = s * 3 + f;
            }
            story.Add(towers, soldiers);
        }
        return new GameSummary(new DateTime(2026, 12, 24, 20, 0, 0), "random", 6, "victory", seconds, story);
    }
}
