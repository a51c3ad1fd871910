using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trelvik.Hosting;

/// <summary>
/// The raylib window as a <see cref="IFrameDisplay"/>: what raylib's own end of a frame does (the batch drawn, the
/// buffers swapped, the frame rate kept, the devices read), in steps the pacer can run apart. Handing a frame over
/// asks the graphics library to start drawing it (a flush); where that function cannot be found the frame is still
/// drawn in full, but only when it is shown, and <see cref="CanOverlap"/> is false.
/// </summary>
internal sealed unsafe partial class WindowDisplay : IFrameDisplay
{
    /// <summary>
    /// Asks the graphics library, before the window opens, to take the window's drawing calls on a thread of its own
    /// (the Mesa drivers' option; other drivers ignore it), so that its work on each frame's batches runs beside the
    /// game's instead of inside it. A choice the player made in the environment stands. Call it before other threads
    /// start, as it changes the process's environment.
    /// </summary>
    public static void AskForDrawingThread()
    {
        if (Environment.GetEnvironmentVariable(DrawingThreadOption) is not null) return;
        SetEnv(DrawingThreadOption, "true", 0);
        // The library would say on standard error, at every start, that the option was set from the environment;
        // this quiets that (and nothing else in a released driver), unless the player asked the driver for its debug output.
        SetEnv("MESA_DEBUG", "silent", 0);
    }

    const string DrawingThreadOption = "mesa_glthread";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    static readonly delegate* unmanaged[Cdecl]<void> s_flush = FindFlush();

    /// <summary>True when a handed-over frame is drawn while the game goes on.</summary>
    public static bool CanOverlap => s_flush != null;

    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_flush != null) s_flush();
    }

    public void Show() => Raylib.SwapScreenBuffer();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);

    public void TakeInput() => Raylib.PollInputEvents();

    // The window's OpenGL library, already loaded by the window: its flush starts the drawing of what was sent.
    static delegate* unmanaged[Cdecl]<void> FindFlush()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
                return (delegate* unmanaged[Cdecl]<void>)flush;
        }
        return null;
    }
}
