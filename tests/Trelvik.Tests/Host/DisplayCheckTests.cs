/*
 * Runs DisplayCheck.Problem with an invented environment and an invented answer to whether the X
 * display can be reached, so the machine's own display and variables play no part, and expects
 * either null or a one-line explanation.
 */
using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Blank values count as unset, and a Wayland display alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "  ", false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", false, "XWayland")]
    [InlineData(":93", null, false, "cannot reach the X display ':93'")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", true, null)]
    public void Says_what_is_missing_before_any_window_is_tried(string? display, string? wayland, bool answers, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var problem = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            _ => answers);
        if (expected is null) Assert.Null(problem);
        else
        {
            Assert.Contains(expected, problem);
            Assert.Contains("Xvfb", problem);
            Assert.DoesNotContain('\n', problem!);
        }
    }
}
