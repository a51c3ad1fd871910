using System.Globalization;
using System.Text.RegularExpressions;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// The player's recorded battles in the data folder's <c>replays</c>: each battle one file named by when it
/// ended, the last <see cref="Kept"/> kept. Files are written whole under a temporary name and then renamed, so a
/// reader never sees half of one.
/// <para>Only files the game named itself (<c>yyyyMMdd-HHmmss[-N].trelvik-replay</c>) count towards the cap and
/// are ever removed; anything else a player puts there (a friend's replay, a link) is left alone, and the replay
/// just written is never the one removed, however the clock stood when the others were named.</para>
/// </summary>
public sealed partial class ReplayLibrary(string folder)
{
    public const int Kept = 50;

    public string Folder { get; } = folder;

    /// <summary>The library of the data folder, or none when the game has no data folder.</summary>
    public static ReplayLibrary? Of(UserFolders folders) => folders.Data is { } data ? new ReplayLibrary(Path.Combine(data, "replays")) : null;

    /// <summary>Saves a recording; the path written, or null (said in the log) when it could not be.</summary>
    public string? Save(ReplayFile file, DateTime ended)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var stem = ended.ToString(StemFormat, CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, stem + ReplayFile.Extension);
            for (var n = 2; File.Exists(path) || IsLink(path); n++) path = Path.Combine(Folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            WriteFile(path, file);
            Prune(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The battle's replay could not be saved in {SafeText.Of(Folder)}: {SafeText.Of(e.Message)}");
            return null;
        }
    }

    const string StemFormat = "yyyyMMdd-HHmmss";

    [GeneratedRegex(@"^(\d{8}-\d{6})(?:-([1-9]\d{0,8}))?\.trelvik-replay$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnName();

    /// <summary>
    /// When a file of the game's own naming says its battle ended, and its number among those that ended in the same
    /// second (1 for the first); null for any other name.
    /// </summary>
    public static (DateTime Ended, int Number)? RecordedTime(string fileName)
    {
        var m = OwnName().Match(fileName);
        if (!m.Success) return null;
        if (!DateTime.TryParseExact(m.Groups[1].Value, StemFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var ended)) return null;
        var number = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1;
        return (ended, number);
    }

    /// <summary>The replays the game recorded here (regular files of its own naming, no links), oldest first by when they ended.</summary>
    public List<string> List()
    {
        if (!Directory.Exists(Folder)) return new();
        var own = new List<(string Path, DateTime Ended, int Number)>();
        foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension))
        {
            if (RecordedTime(Path.GetFileName(path)) is not { } time || IsLink(path)) continue;
            own.Add((path, time.Ended, time.Number));
        }
        own.Sort((a, b) => a.Ended != b.Ended ? a.Ended.CompareTo(b.Ended) : a.Number.CompareTo(b.Number));
        return own.ConvertAll(o => o.Path);
    }

    static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What cannot be looked at is not ours to remove.
            return true;
        }
    }

    /// <summary>
    /// Removes the oldest of the game's own replays beyond <see cref="Kept"/>, never <paramref name="justWritten"/>.
    /// One named as ending after it was named by a clock that was wrong then or is wrong now: either way the battles
    /// played since are the ones to keep, so such replays go first.
    /// </summary>
    void Prune(string justWritten)
    {
        var files = List();
        files.Remove(justWritten);
        if (RecordedTime(Path.GetFileName(justWritten)) is { } now)
        {
            var later = files.FindAll(f => RecordedTime(Path.GetFileName(f)) is { } t && (t.Ended, t.Number).CompareTo((now.Ended, now.Number)) > 0);
            files.RemoveAll(later.Contains);
            files.InsertRange(0, later);
        }
        for (var i = 0; i < files.Count - (Kept - 1); i++)
        {
            try
            {
                File.Delete(files[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warn($"The old replay {SafeText.Of(files[i])} could not be removed: {SafeText.Of(e.Message)}");
            }
        }
    }

    /// <summary>
    /// Writes a recording to <paramref name="path"/> under a temporary name first, then renames it; a write that fails
    /// (a full disk) leaves no part of the file behind.
    /// </summary>
    public static void WriteFile(string path, ReplayFile file) => CheckedFile.WriteAllBytesWhole(path, file.ToBytes(), path + ".part");
}
