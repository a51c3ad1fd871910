using System.Runtime.InteropServices;

namespace Trelvik.Hosting;

/// <summary>
/// Opening a window with no display to open it on kills the process inside the native library (even when the
/// display is named but not there), so the host asks first and explains what is missing instead.
/// </summary>
public static partial class DisplayCheck
{
    const string VirtualDisplayHint = "apt-get install xvfb; Xvfb :99 -screen 0 1920x1080x24 & DISPLAY=:99 Trelvik";

    /// <summary>
    /// The one-line explanation when no display can be reached, or null when there is one. The window library
    /// speaks X11 only, so a Wayland desktop is reached through its X server (XWayland), which sets DISPLAY.
    /// </summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> canConnect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = env("DISPLAY");
        var wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x))
        {
            return string.IsNullOrWhiteSpace(wayland)
                ? $"Trelvik needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set: run it from a desktop session, or start a virtual display first ({VirtualDisplayHint})."
                : $"Trelvik draws through X11, but only WAYLAND_DISPLAY is set: enable XWayland so DISPLAY is set, or start a virtual display ({VirtualDisplayHint}).";
        }
        if (!canConnect(x))
            return $"Trelvik cannot reach the X display '{x}' named by DISPLAY: start its server, or point DISPLAY at a running one ({VirtualDisplayHint}).";
        return null;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, CanConnect);

    /// <summary>Said when the display answers but the window still could not be opened there.</summary>
    public static string CouldNotOpen(Func<string, string?> env)
        => $"Trelvik could not open a window on the display '{env("DISPLAY")}': it needs OpenGL 3.3 (apt-get install libgl1-mesa-dri libglx-mesa0).";

    /// <summary>True when an X server answers at the display name.</summary>
    static bool CanConnect(string display)
    {
        try
        {
            // The window library makes Xlib thread-safe first thing; asking before it must not undo that.
            XInitThreads();
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X client library the window library cannot start either; let it report what it can.
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
