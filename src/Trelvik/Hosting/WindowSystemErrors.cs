using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trelvik.Engine;

namespace Trelvik.Hosting;

/// <summary>
/// The X window system's errors, taken by the game instead of by Xlib's own handler, which prints the error and
/// ends the process with status 1 on the spot: a window destroyed under the game (another client's XDestroyWindow,
/// a crashed window manager taking its frame along) would otherwise lose the battle's replay and the settings. An
/// error about a window or a drawable that no longer exists says that the window is gone: the game then quits the
/// way its close button quits it. Any other error is said once in the log and the game goes on, as a normal run
/// never meets one (Xlib would have ended it). The window library sets its own handler only around its own calls
/// and puts back the one it found.
/// </summary>
internal static unsafe class WindowSystemErrors
{
    const byte BadWindow = 3, BadDrawable = 9;

    static volatile bool s_windowGone;
    static int s_reportedGone, s_reportedOther;

    /// <summary>True once an error said that the window no longer exists.</summary>
    public static bool WindowGone => s_windowGone;

    /// <summary>Takes the X errors of this process from now on; false where there is no X (Wayland alone, elsewhere).</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Xlib's error callback: <c>int (*)(Display*, XErrorEvent*)</c>. It may come on any thread that reads the display.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, IntPtr error)
    {
        // XErrorEvent on 64-bit Linux: type, display, resource id, serial, then the error, request and minor codes.
        var code = Marshal.ReadByte(error, 32);
        var request = Marshal.ReadByte(error, 33);
        var gone = code is BadWindow or BadDrawable;
        if (gone)
        {
            s_windowGone = true;
            if (Interlocked.Exchange(ref s_reportedGone, 1) == 0)
                DebugLog.Warn($"The game's window was destroyed under it (X error {code}, request {request}); the game saves what it keeps and quits.");
        }
        // Once the window is gone, drawing into it fails in more ways than one: that is no news.
        else if (!s_windowGone && Interlocked.Exchange(ref s_reportedOther, 1) == 0)
        {
            DebugLog.Warn($"The window system reported an error (X error {code}, request {request}); the game goes on.");
        }
        return 0;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
