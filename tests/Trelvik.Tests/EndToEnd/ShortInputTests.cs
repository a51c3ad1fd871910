using System.Numerics;
using static Trelvik.Tests.Shell.ShellLayout;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// Input shorter than a frame, in a real window: a press and release sent together (a touchpad tap, a tapped key)
/// reaches the game every time.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class ShortInputTests
{
    // The settings gear in the top-right corner, and a point of the settings card once it is open (screen, y up).
    static readonly Vector2 Gear = new(1920 - 92, 1080 - 92);

    static bool SettingsOpen(Capture c) => Shows(c, PanelCardMargin, Cream);

    [Fact]
    public void A_tap_on_the_gear_opens_the_settings_every_time_and_a_tapped_escape_closes_them()
    {
        using var game = GameProcess.Start(seed: 21);
        var opened = 0;
        var closed = 0;
        for (var i = 0; i < 10; i++)
        {
            game.Tap(GameProcess.Box(game.Capture()).ScreenToWindow(Gear));
            try
            {
                game.WaitUntil(SettingsOpen, 4, "the settings panel, grown open");
            }
            catch (TimeoutException)
            {
                continue;
            }
            opened++;
            game.TapKey("Escape");
            game.WaitUntil(c => !SettingsOpen(c), 6, "the settings to close after a tapped Escape");
            closed++;
        }
        Assert.Equal((10, 10), (opened, closed));
    }
}
