using System.Globalization;
using System.Text;
using Trelvik.Engine;

namespace Trelvik.Text;

/// <summary>
/// The glyph atlases the first frame of a start made, kept from one start to the next in the cache folder
/// (<c>first-atlases.txt</c>), one line per kind of start (window size and first screen), so that the next start of
/// that kind rasterises them while its window opens:
/// <code>
/// trelvik-first-atlases 1
/// 1280x720 battle B29 B33 B35 B23
/// </code>
/// Only a guess: an atlas it names that the frame does not ask for costs some work on another core, one it misses is
/// made when asked for, as without the file. A file that is missing, no regular file, too long or not in this format
/// is left unread (and written anew); a line that does not read is left out.
/// </summary>
internal static class FirstAtlases
{
    public const string FileName = "first-atlases.txt";
    const string Mark = "trelvik-first-atlases 1";
    const long MaxFileBytes = 16 << 10;
    /// <summary>Kinds of start kept (the most recent), and atlases kept per kind.</summary>
    internal const int MaxKinds = 8, MaxAtlases = 24;

    /// <summary>The kind of start a line is kept for: its window size and its first screen ("battle", "menus", "replay").</summary>
    public static string Kind(int width, int height, string screen) => string.Create(CultureInfo.InvariantCulture, $"{width}x{height} {screen}");

    /// <summary>The atlases the last start of <paramref name="kind"/> made in its first frame; none when nothing is kept.</summary>
    public static List<(bool Bold, int Px)> Read(string? folder, string kind)
    {
        foreach (var (k, atlases) in ReadAll(folder))
            if (k == kind) return atlases;
        return new();
    }

    /// <summary>Keeps <paramref name="atlases"/> for <paramref name="kind"/>; a folder that cannot be written keeps nothing.</summary>
    public static void Write(string? folder, string kind, IReadOnlyList<(bool Bold, int Px)> atlases)
    {
        if (folder is null) return;
        var kinds = ReadAll(folder);
        kinds.RemoveAll(k => k.Kind == kind);
        kinds.Add((kind, atlases.Take(MaxAtlases).ToList()));
        if (kinds.Count > MaxKinds) kinds.RemoveRange(0, kinds.Count - MaxKinds);
        var text = new StringBuilder(Mark).Append('\n');
        foreach (var (k, list) in kinds)
        {
            text.Append(k);
            foreach (var (bold, px) in list) text.Append(' ').Append(bold ? 'B' : 'R').Append(px.ToString(CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        try
        {
            CheckedFile.WriteAllTextWhole(Path.Combine(folder, FileName), text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a start a little slower next time.
        }
    }

    static List<(string Kind, List<(bool Bold, int Px)> Atlases)> ReadAll(string? folder)
    {
        var kinds = new List<(string, List<(bool, int)>)>();
        if (folder is null) return kinds;
        string text;
        try
        {
            text = Encoding.UTF8.GetString(CheckedFile.ReadAllBytes(Path.Combine(folder, FileName), MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return kinds;
        }
        var lines = text.Split('\n');
        if (lines[0] != Mark) return kinds;
        foreach (var line in lines.Skip(1))
        {
            var words = line.Split(' ');
            if (words.Length < 2 || words[0].Length == 0 || words[1].Length == 0 || kinds.Count == MaxKinds) continue;
            var atlases = new List<(bool, int)>();
            var sound = true;
            foreach (var word in words.Skip(2))
            {
                sound = word.Length > 1 && (word[0] is 'B' or 'R') && atlases.Count < MaxAtlases
                    && int.TryParse(word.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var px)
                    && px is >= FontAtlases.MinPixelSize and <= FontAtlases.MaxPixelSize;
                if (!sound) break;
                atlases.Add((word[0] == 'B', int.Parse(word.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture)));
            }
            if (sound) kinds.Add(($"{words[0]} {words[1]}", atlases));
        }
        return kinds;
    }
}
