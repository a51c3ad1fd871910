/*
 * Opens its own connection to the X display, builds a WM_PROTOCOLS client message byte by byte,
 * sends it to the given window and closes the connection again, throwing if the display cannot be
 * opened or the send fails.
 */
using System.Runtime.InteropServices;

namespace Trelvik.Tests.EndToEnd;

/// <summary>Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client message.</summary>
internal static partial class X11Close
{
    const int ClientMessage = 33;
    /// <summary>
    /// Xlib pads its XEvent union to 24 longs, 24 × 8 = 192 bytes on 64-bit, so the native side may
    /// read past the fields filled in here; a shorter array could be overrun.
    /// </summary>
    const int XEventSize = 192;

    public static void Send(string display, long window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the display {display}.");
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            var ev = new byte[XEventSize];
            // XClientMessageEvent on 64-bit Linux: type, serial, send_event, display, window, message_type, format, data.l[5].
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);
            BitConverter.TryWriteBytes(ev.AsSpan(24), (long)d);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)protocols);
            // Format 32 marks the payload as 32-bit items, yet Xlib keeps each in an 8-byte long,
            // so data.l[0] starts at 56, after padding.
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)delete);
            // With no propagation and an empty event mask, X delivers the event to the client that
            // created the window.
            if (XSendEvent(d, (nuint)window, 0, 0, ev) == 0) throw new InvalidOperationException("XSendEvent failed.");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, long mask, byte[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
