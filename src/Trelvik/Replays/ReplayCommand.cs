using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Text;

namespace Trelvik;

/// <summary>
/// <c>Trelvik replay --verify FILE...</c>: plays each recorded battle again headless and says whether it went the
/// same way, one line per file, then the totals. A file that cannot be played says why in its one line.
/// </summary>
public static class ReplayCommand
{
    public static int Run(ReplaySettings settings) => Verify(settings.Verify, Console.Out);

    public static int Verify(IReadOnlyList<string> paths, TextWriter output)
    {
        DebugLog.Echo = false;
        // The battle's scene asks for its pictures even here: read them from the cache rather than draw them.
        if (UserFolders.Cache() is { } cache) GameArt.WarmUp(cache);
        var measure = Fonts();
        int verified = 0, mismatches = 0, refused = 0;
        foreach (var path in paths)
        {
            try
            {
                var file = ReplayFile.Read(path);
                var player = new ReplayPlayer(file, measure);
                var at = player.Verify();
                player.Session.World.Clear();
                if (at is { } second)
                {
                    mismatches++;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay {SafeText.Of(path)} MISMATCH at game_seconds={second}"));
                }
                else
                {
                    verified++;
                    output.WriteLine($"replay {SafeText.Of(path)} ok digest={file.FinalDigest:x16}");
                }
            }
            catch (ReplayRefusedException e)
            {
                refused++;
                output.WriteLine($"replay {SafeText.Of(path)} cannot be played: it {SafeText.Of(e.Message)}.");
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replays verified={verified} mismatches={mismatches}{(refused > 0 ? $" unreadable={refused}" : "")}"));
        return mismatches + refused > 0 ? 1 : 0;
    }

    /// <summary>The game's own fonts measure the texts, as in the window; without them the estimate does.</summary>
    static ITextMeasure Fonts()
    {
        try
        {
            return GameFonts.Load();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return EstimatedTextMeasure.Instance;
        }
    }
}
