using System.Diagnostics;

namespace Trelvik.Engine;

/// <summary>
/// Hands an http or https address to the desktop's opener (xdg-open, open on macOS, explorer on Windows) as one
/// argument of its own, never through a shell, so nothing in the address can run as a command. Anything but an
/// absolute http or https address is refused.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public static readonly SystemUrlOpener Instance = new();

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Open(string url)
    {
        if (!IsWebAddress(url)) return;
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DebugLog.Warn($"The browser could not be started for {SafeText.Of(url)}: {SafeText.Of(e.Message)}");
        }
    }
}
