using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// The real program quit while its settings panel is open, by each way a desktop quits a program: the window's
/// close button and the signals TERM, INT and HUP. Each keeps the volume the player has just dragged and ends with
/// status 0.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class QuitEndToEndTests
{
    const string Stored = """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"声音大小":{"float":0.6}}}""";

    /// <summary>Where the settings button and the volume slider stand on the virtual screen, from the game's own layout.</summary>
    static (Vector2 Button, Vector2 SliderMin, Vector2 SliderSize) Layout()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("新手教程", 1);
        prefs.SetInt("协议同意", 1);
        var session = new GameSession(new SceneOptions { Adverts = new AdvertSettings { Offline = true } }, prefs);
        var host = new HeadlessHost(world: session.World);
        host.Step(2);
        var (bMin, bSize) = session.Scene.SettingsButton.Rect!.ScreenRect;
        host.ClickUi(session.Scene.SettingsButton);
        host.Step(40);
        var (sMin, sSize) = session.Scene.SettingsPanel.GetComponent<设置>()!._声音大小!.Node.Rect!.ScreenRect;
        return (bMin + bSize / 2, sMin, sSize);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void Quitting_with_the_settings_open_keeps_the_dragged_volume_and_ends_cleanly(string how)
    {
        var (button, sliderMin, sliderSize) = Layout();
        var config = Directory.CreateTempSubdirectory("trelvik-quit-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "preferences.json"), Stored);
            using var game = GameProcess.StartKeeping(config, ["--seed", "3"]);
            var menu = game.WaitUntil(_ => true, 1, "a frame");
            var box = GameProcess.Box(menu);
            var low = box.ScreenToWindow(new Vector2(sliderMin.X + sliderSize.X * 0.2f, sliderMin.Y + sliderSize.Y / 2));
            var mid = box.ScreenToWindow(sliderMin + sliderSize / 2);

            // The panel is open once the slider's middle shows something else than the menu did there.
            Capture? open = null;
            for (var attempt = 0; open is null; attempt++)
            {
                game.Click(box.ScreenToWindow(button));
                try
                {
                    open = game.WaitUntil(c => Capture.Differ(c.At(mid), menu.At(mid)), 5, "the settings panel");
                }
                catch (TimeoutException) when (attempt < 2)
                {
                }
            }
            // Fully grown: the paused panel shows the same at the slider for most of a second (on a loaded machine
            // the growth can take longer than any fixed wait).
            Capture? still = null;
            var since = DateTime.UtcNow;
            open = game.WaitUntil(c =>
            {
                if (still is null || Capture.Differ(c.At(low), still.At(low)) || Capture.Differ(c.At(mid), still.At(mid)))
                {
                    (still, since) = (c, DateTime.UtcNow);
                    return false;
                }
                return DateTime.UtcNow - since >= TimeSpan.FromSeconds(0.8);
            }, 15, "the settings panel at rest");
            game.Click(low);
            game.WaitUntil(c => Capture.Differ(c.At(low), open.At(low)), 5, "the slider's handle at a fifth");
            Thread.Sleep(300);

            var code = how == "close" ? game.Close() : game.Signal(how);

            Assert.True(code == 0, $"exit {code}: {game.StandardError}");
            var volume = PreferenceStore.Open(config).GetFloat("声音大小");
            Assert.InRange(volume, 0.1f, 0.3f);
        }
        finally
        {
            Directory.Delete(config, true);
        }
    }
}
