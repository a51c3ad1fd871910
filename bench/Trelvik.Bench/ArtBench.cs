using System.Diagnostics;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// Time to draw every picture of the game from nothing, as at start-up; with a folder, also writes every sprite and
/// the contact sheets there as PNG files.
/// </summary>
public static class ArtBench
{
    public static int Run(string[] args)
    {
        var before = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        var sprites = GameArt.All().ToList();
        sw.Stop();
        var bytes = sprites.Sum(s => (long)s.Pixels.Length);
        Console.WriteLine($"art: {sprites.Count} sprites drawn in {sw.Elapsed.TotalMilliseconds:F0} ms; " +
                          $"{bytes / 1024.0 / 1024:F1} MB of pixels; {(GC.GetTotalAllocatedBytes(true) - before) / 1024.0 / 1024:F0} MB allocated while drawing");
        foreach (var s in sprites.OrderBy(s => s.Name)) Console.WriteLine($"  {s.Name,-20} {s.Width}x{s.Height}");
        // Each picture again on a warm JIT, one by one, to see where the time goes.
        foreach (var (name, draw) in GameArt.Drawings())
        {
            var t = Stopwatch.StartNew();
            draw();
            Console.WriteLine($"  {name,-20} {t.Elapsed.TotalMilliseconds,6:F1} ms warm");
        }
        if (args.Length > 0)
        {
            var files = ArtSheets.WriteAll(args[0]);
            Console.WriteLine($"wrote {files.Count} files to {args[0]}");
        }
        return 0;
    }
}
