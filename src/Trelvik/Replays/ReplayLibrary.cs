using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik;

/// <summary>
/// The player's recorded battles in the data folder's <c>replays</c>: each battle one file named by when it
/// ended, the last <see cref="Kept"/> kept. Files are written whole under a temporary name and then renamed, so a
/// reader never sees half of one.
/// </summary>
public sealed class ReplayLibrary(string folder)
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
            var stem = ended.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, stem + ReplayFile.Extension);
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
            WriteFile(path, file);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The battle's replay could not be saved in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The replays kept, oldest first.</summary>
    public List<string> List()
    {
        if (!Directory.Exists(Folder)) return new();
        var files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    void Prune()
    {
        var files = List();
        for (var i = 0; i < files.Count - Kept; i++) File.Delete(files[i]);
    }

    /// <summary>
    /// Writes a recording to <paramref name="path"/> under a temporary name first, then renames it; a write that fails
    /// (a full disk) leaves no part of the file behind.
    /// </summary>
    public static void WriteFile(string path, ReplayFile file) => CheckedFile.WriteAllBytesWhole(path, file.ToBytes(), path + ".part");
}
