namespace Trelvik.Engine;

/// <summary>
/// A lock on one of the game's folders, held while this object lives and never past the process (the system drops
/// it when the process ends, however it ends). A second copy of the game asking for the same folder learns that the
/// folder is in use. The lock is a file in the folder held open exclusively.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "trelvik.lock";

    FileStream? _file;

    FolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    public enum Outcome { Taken, InUse, Failed }

    /// <summary>
    /// Creates the folder if needed (for this user only) and takes its lock. <see cref="Outcome.InUse"/> when another
    /// copy holds it; <see cref="Outcome.Failed"/> with the reason when the folder cannot be made or locked at all.
    /// </summary>
    public static Outcome TryTake(string folder, out FolderLock? taken, out string? failure)
    {
        taken = null;
        failure = null;
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UserWriteExecute);
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new FolderLock(folder, file);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = e.Message;
            return Outcome.Failed;
        }
    }

    const UnixFileMode UserWriteExecute = UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    // The runtime reports a file held exclusively elsewhere as "would block" (11) on Linux and as a sharing violation
    // (0x80070020) on Windows.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
