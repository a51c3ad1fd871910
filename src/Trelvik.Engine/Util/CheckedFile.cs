using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Trelvik.Engine;

/// <summary>
/// The one way the game reads a file of its own (fonts, preferences, anything it keeps between runs): only a regular
/// file, followed through links, and only up to a size limit. A named pipe, a device, a socket or a folder at the
/// path is refused before anything is read from it, so such a path can neither hang the game before its window opens
/// nor read until memory runs out.
/// </summary>
public static class CheckedFile
{
    /// <summary>
    /// The whole file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long. Throws
    /// <see cref="FileNotFoundException"/> when nothing is there, <see cref="RefusedFileException"/> (an
    /// <see cref="IOException"/> whose message is one plain line) when what is there is no regular file or is too
    /// long, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> as any read can.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OperatingSystem.IsLinux() ? OpenLinux(path, maxBytes) : OpenElsewhere(path, maxBytes);
        return ReadBounded(handle, path, maxBytes);
    }

    /// <summary>
    /// The file at <paramref name="path"/> opened for reading from its start, under the same checks as
    /// <see cref="ReadAllBytes"/> (a regular file no longer than <paramref name="maxBytes"/> when opened), for a
    /// reader that parses as it goes instead of holding the whole file.
    /// </summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var handle = OperatingSystem.IsLinux() ? OpenLinux(path, maxBytes) : OpenElsewhere(path, maxBytes);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 1 << 16);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> (its folder made if need be) through a file of its own
    /// moved into place, so a reader finds the old file or the new one whole, never half of one. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, having removed what it began.
    /// </summary>
    public static void WriteAllTextWhole(string path, string text) => WriteAllBytesWhole(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> as <see cref="WriteAllTextWhole"/> writes a text,
    /// through <paramref name="temporary"/> when given (else a name of this process's own beside the file). A write
    /// that fails (a full disk, a folder taken away) removes the temporary file it began before it throws.
    /// </summary>
    public static void WriteAllBytesWhole(string path, ReadOnlySpan<byte> bytes, string? temporary = null)
    {
        var temp = temporary ?? $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>
    /// A free name beside <paramref name="path"/> for the file as it was, before it is mended or replaced:
    /// <c>PATH.broken-yyyyMMdd-HHmmss</c>, with <c>-1</c>, <c>-2</c>, … after it while such a name is taken.
    /// </summary>
    public static string FreeAsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }

    /// <summary>
    /// Copies the file at <paramref name="path"/> whole to a free name beside it (see <see cref="FreeAsideName"/>);
    /// the copy's path. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, having removed
    /// what it began.
    /// </summary>
    public static string CopyAside(string path)
    {
        var aside = FreeAsideName(path);
        try
        {
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(aside);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    /// <summary>How a size limit reads in a message: "1 MiB", "64 KiB", "300 bytes".</summary>
    public static string SizeText(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{bytes >> 20} MiB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{bytes >> 10} KiB",
        _ => $"{bytes} bytes",
    };

    static byte[] ReadBounded(SafeFileHandle handle, string path, long maxBytes)
    {
        // The size was checked when the file was opened; it may still grow while it is read.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(4096, RandomAccess.GetLength(handle) + 1))];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L));
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
            if (total > maxBytes) throw TooLarge(path, maxBytes);
        }
        if (total != buffer.Length) Array.Resize(ref buffer, (int)total);
        return buffer;
    }

    static RefusedFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {SizeText(maxBytes)}, more than such a file ever holds");

    static RefusedFileException NotRegular(string path, string what) =>
        new(path, $"is {what}, not a regular file");

    // ---------------------------------------------------------------- Linux: open without waiting, then look

    const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int ENOENT = 2, EACCES = 13, ENOTDIR = 20, EPERM = 1;
    const ushort S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int SysOpen(byte[] path, int flags);

    // statx's record has one layout on every Linux architecture: the mode at byte 28, the size at byte 40.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int SysStatx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    static SafeFileHandle OpenLinux(string path, long maxBytes)
    {
        var name = Encoding.UTF8.GetBytes(path + "\0");
        // Without waiting: opening a named pipe for reading would otherwise wait for a writer for ever.
        var fd = SysOpen(name, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"{path} is missing.", path),
                EACCES or EPERM => new UnauthorizedAccessException($"{path} cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}."),
                _ => new IOException($"{path} cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}."),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var record = new byte[256];
            if (SysStatx(fd, [0], AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, record) != 0)
                throw new IOException($"{path} cannot be read: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}.");
            var type = (ushort)(MemoryMarshal.Read<ushort>(record.AsSpan(28)) & S_IFMT);
            if (type != S_IFREG)
            {
                throw NotRegular(path, type switch
                {
                    S_IFDIR => "a folder",
                    S_IFIFO => "a named pipe",
                    S_IFCHR or S_IFBLK => "a device",
                    S_IFSOCK => "a socket",
                    _ => "something else",
                });
            }
            var size = MemoryMarshal.Read<long>(record.AsSpan(40));
            if (size > maxBytes) throw TooLarge(path, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // ---------------------------------------------------------------- elsewhere: the runtime's own checks

    static SafeFileHandle OpenElsewhere(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw NotRegular(path, "a folder");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} is missing.", path);
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            if (RandomAccess.GetLength(handle) > maxBytes) throw TooLarge(path, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }
}
