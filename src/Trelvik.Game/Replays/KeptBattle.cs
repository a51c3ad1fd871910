using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Replays;

/// <summary>
/// The battle a player left unfinished, kept in the data folder as a recording of it so far, so that the next start
/// can bring it back where it stood. It is written as the battle goes (every few seconds, and at any quit), each time
/// whole and atomically (a temporary file, flushed, then moved over the last one), so that a process killed at any
/// moment leaves the last complete copy. A kept battle that cannot be read, or that another version of the game
/// kept, is set aside under a new name with one line in the log and never stops a start.
/// </summary>
public sealed class KeptBattle(string folder)
{
    public const string FileName = "kept-battle" + ReplayFile.Extension;

    public string Folder { get; } = folder;
    public string FilePath => Path.Combine(Folder, FileName);

    readonly object _lock = new();

    /// <summary>
    /// Keeps <paramref name="battle"/> in place of any battle kept before; false (said once in the log) when it cannot
    /// be written. A network battle is not kept: its other seats' people are not there to carry it on alone (false).
    /// </summary>
    public bool Write(ReplayFile battle)
    {
        if (battle.Start.BetweenPeople) return false;
        var bytes = battle.ToBytes();
        lock (_lock)
        {
            var temporary = $"{FilePath}.{Environment.ProcessId}.part";
            try
            {
                Directory.CreateDirectory(Folder);
                using (var fs = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                File.Move(temporary, FilePath, overwrite: true);
                _failed = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(temporary); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { /* the folder is unusable: nothing more to do */ }
                if (!_failed) DebugLog.Warn($"The unfinished battle could not be kept in {SafeText.Of(FilePath)}: {SafeText.Of(e.Message)}");
                _failed = true;
                return false;
            }
        }
    }

    bool _failed;

    /// <summary>Forgets the kept battle (it was finished, continued or given up for a new one).</summary>
    public void Discard()
    {
        lock (_lock)
        {
            try { File.Delete(FilePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DebugLog.Warn($"The kept battle {SafeText.Of(FilePath)} could not be removed: {SafeText.Of(e.Message)}");
            }
        }
    }

    /// <summary>
    /// The kept battle, or null when there is none. One that cannot be read (damaged, not a recording, too large, of
    /// another format or game version, no regular file) is moved aside with one log line saying why, and null comes back.
    /// </summary>
    public ReplayFile? Read(DateTime now)
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return null;
        try
        {
            var battle = ReplayFile.Read(FilePath);
            if (battle.Start.BetweenPeople) SetAside(now, "it is a network battle, which its people play together");
            else if (!battle.Finished && battle.FrameCount > 0) return battle;
            else SetAside(now, "it holds no unfinished battle");
        }
        catch (ReplayRefusedException e)
        {
            SetAside(now, $"it {e.Message}");
        }
        return null;
    }

    /// <summary>Moves the kept battle aside under a new name, saying why in one log line.</summary>
    public void SetAside(DateTime now, string why)
    {
        var aside = $"{FilePath}.unreadable-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath, aside);
            else File.Move(FilePath, aside, overwrite: true);
            DebugLog.Warn($"The kept battle cannot be continued ({SafeText.Of(why)}); it is set aside as {SafeText.Of(Path.GetFileName(aside))}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Warn($"The kept battle cannot be continued ({SafeText.Of(why)}), nor set aside: {SafeText.Of(e.Message)}");
        }
    }
}
