/*
 * Draws the ladder's rating table into an in-memory image and exports it as a picture file. One
 * pass does it all: image and font are set up, the rating chart goes on the left, the win-rate
 * grid on the right, and the export comes last. The table's arrays are read by position, so the
 * ranks must come in the order the table was built with. A folder or export failure comes back as
 * a message for the caller to print, and the finally block releases the image and font either way.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Trelvik.Game;
using Trelvik.Text;

namespace Trelvik;

/// <summary>
/// The ladder's picture, drawn on the processor (no window needed): on the left each rank's rating with its 95 %
/// interval, on the right the 1-against-1 win rate of each row's rank against each column's.
/// </summary>
internal static class LadderPlot
{
    const int Width = 1400, Height = 640;

    static readonly Color Back = new(250, 248, 242, 255);
    static readonly Color Ink = new(40, 40, 48, 255);
    static readonly Color Grid = new(210, 206, 198, 255);
    static readonly Color Bar = new(64, 112, 196, 255);

    /// <summary>Writes the plot to <paramref name="path"/>; null when it went well, else why not.</summary>
    public static string? Write(string path, Rank[] ranks, LadderCommand.Table table)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // the library's loading notes would bury the table
        var image = Raylib.GenImageColor(Width, Height, Back);
        Font? font = null;
        var fontFile = Path.Combine(GameFonts.DefaultFolder, GameFonts.RegularFile);
        if (File.Exists(fontFile)) font = Raylib.LoadFontEx(fontFile, 22, null!, 0);
        try
        {
            void Text(string s, float x, float y, Color c)
            {
                // Without a font file, or with a font that has no glyphs, labels are skipped and
                // the shapes are still drawn.
                if (font is { } f && f.GlyphCount > 0) Raylib.ImageDrawTextEx(ref image, f, s, new Vector2(x, y), 22, 1, c);
            }

            // Ratings with intervals.
            int left = 90, top = 70, w = 560, h = 480;
            // The margin of 50 on both ends keeps hi - lo at 100 or more, so Y never divides by
            // zero, even when all values are equal.
            var lo = Math.Min(table.Low.Min(), table.Rating.Min()) - 50;
            var hi = Math.Max(table.High.Max(), table.Rating.Max()) + 50;
            // Image rows count downwards, so a higher rating gives a smaller y: lo maps to 550 and
            // hi to 70.
            int Y(double v) => top + h - (int)((v - lo) / (hi - lo) * h);
            Text("Rating (Elo scale, Standard = 1500) with 95% interval", left - 40, 20, Ink);
            // Grid lines sit on round hundreds inside the range: with lo = 1230 the first is 1300.
            for (var v = Math.Ceiling(lo / 100) * 100; v <= hi; v += 100)
            {
                Raylib.ImageDrawLine(ref image, left, Y(v), left + w, Y(v), Grid);
                Text(v.ToString("F0", CultureInfo.InvariantCulture), left - 70, Y(v) - 11, Ink);
            }
            var step = w / ranks.Length;
            for (var k = 0; k < ranks.Length; k++)
            {
                var x = left + step * k + step / 2;
                // The high end has the smaller y, so the bar starts there; the minimum height of 1
                // keeps a collapsed interval visible.
                Raylib.ImageDrawRectangle(ref image, x - 3, Y(table.High[k]), 6, Math.Max(1, Y(table.Low[k]) - Y(table.High[k])), Bar);
                Raylib.ImageDrawRectangle(ref image, x - 14, Y(table.Low[k]) - 1, 28, 3, Bar);
                Raylib.ImageDrawRectangle(ref image, x - 14, Y(table.High[k]) - 1, 28, 3, Bar);
                Raylib.ImageDrawCircle(ref image, x, Y(table.Rating[k]), 8, Ink);
                Text(ranks[k].ToString(), x - 40, top + h + 14, Ink);
                Text(table.Rating[k].ToString("F0", CultureInfo.InvariantCulture), x + 12, Y(table.Rating[k]) - 11, Ink);
            }

            // Win rate by pair.
            int gx = 800, gy = 110, cell = 100;
            Text("1-against-1 win rate of the row against the column", gx - 60, 20, Ink);
            for (var a = 0; a < ranks.Length; a++)
            {
                Text(ranks[a].ToString(), gx - 110, gy + cell * a + cell / 2 - 11, Ink);
                Text(ranks[a].ToString(), gx + cell * a + 8, gy - 30, Ink);
                for (var b = 0; b < ranks.Length; b++)
                {
                    var v = table.PairWinRate[a, b];
                    // NaN marks a pair without games, as on the diagonal. Otherwise the colour
                    // blends from (230, 120, 110) at 0 to (80, 220, 150) at 1.
                    var c = double.IsNaN(v) ? Grid : new Color((int)(230 - 150 * v), (int)(120 + 100 * v), (int)(110 + 40 * v), 255);
                    Raylib.ImageDrawRectangle(ref image, gx + cell * b + 2, gy + cell * a + 2, cell - 4, cell - 4, c);
                    if (!double.IsNaN(v)) Text($"{100 * v:F0}%", gx + cell * b + 28, gy + cell * a + cell / 2 - 11, Ink);
                }
            }
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // ExportImage reports failure through its result, not an exception, so it needs its
            // own message beside the catch.
            return Raylib.ExportImage(image, full) ? null : $"the plot could not be written to {full}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the plot could not be written: {e.Message}";
        }
        finally
        {
            if (font is { } f) Raylib.UnloadFont(f);
            Raylib.UnloadImage(image);
        }
    }
}
