using System.Runtime.InteropServices;

namespace Trelvik.Audio;

/// <summary>
/// Sends the process's standard output and error to nowhere while it lives. Opening the audio device on a machine
/// without one makes the native sound libraries print dozens of lines of their own; the game says it once in plain
/// words instead.
/// Does nothing where it cannot (Windows, or when the C library is not found).
/// </summary>
internal sealed class QuietOutput : IDisposable
{
    const int WriteOnly = 1;
    readonly int[] _saved = { -1, -1, -1 };

    public QuietOutput()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            var devNull = open("/dev/null", WriteOnly);
            if (devNull < 0) return;
            for (var fd = 1; fd <= 2; fd++)
            {
                var saved = dup(fd);
                if (saved < 0) continue;
                if (dup2(devNull, fd) < 0) close(saved);
                else _saved[fd] = saved;
            }
            close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public void Dispose()
    {
        for (var fd = 1; fd <= 2; fd++)
        {
            if (_saved[fd] < 0) continue;
            dup2(_saved[fd], fd);
            close(_saved[fd]);
            _saved[fd] = -1;
        }
    }

    const string Libc = "libc";

    [DllImport(Libc)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport(Libc)] static extern int dup(int fd);
    [DllImport(Libc)] static extern int dup2(int from, int to);
    [DllImport(Libc)] static extern int close(int fd);
}
