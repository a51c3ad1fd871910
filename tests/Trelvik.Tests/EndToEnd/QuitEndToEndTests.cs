using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using static Trelvik.Tests.Shell.ShellLayout;

namespace Trelvik.Tests.EndToEnd;

/// <summary>
/// The real program quit while its settings panel is open, by each way a desktop quits a program: the window's
/// close button and the signals TERM, INT and HUP, also several at once. Each keeps the volume the player has just
/// dragged and ends with status 0.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class QuitEndToEndTests
{
    const string Stored = """{"version":1,"values":{"新手教程":{"int":1},"协议同意":{"int":1},"声音大小":{"float":0.6}}}""";


    /// <summary>
    /// Where the settings button and the volume slider stand on the virtual screen, from the game's own layout, and
    /// a point of the open panel's card so near its left edge that the card covers it only once fully grown.
    /// </summary>
    static (Vector2 Button, Vector2 SliderMin, Vector2 SliderSize, Vector2 CardEdge) Layout()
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
        var (pMin, pSize) = session.Scene.SettingsPanel.Rect!.ScreenRect;
        return (bMin + bSize / 2, sMin, sSize, new Vector2(pMin.X + 20, pMin.Y + pSize.Y / 2));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("TERM TERM")]
    [InlineData("TERM HUP INT")]
    public void Quitting_with_the_settings_open_keeps_the_dragged_volume_and_ends_cleanly(string how)
    {
        var (button, sliderMin, sliderSize, cardEdge) = Layout();
        var config = Directory.CreateTempSubdirectory("trelvik-quit-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(config, "preferences.json"), Stored);
            using var game = GameProcess.StartKeeping(config, ["--seed", "3"]);
            var menu = game.WaitUntil(_ => true, 1, "a frame");
            var box = GameProcess.Box(menu);
            var low = box.ScreenToWindow(new Vector2(sliderMin.X + sliderSize.X * 0.2f, sliderMin.Y + sliderSize.Y / 2));
            var mid = box.ScreenToWindow(sliderMin + sliderSize / 2);
            var edge = box.ScreenToWindow(cardEdge);

            // The panel grows open over some twenty frames with everything on it, so until it has finished the slider is
            // smaller and elsewhere and a click at its final place misses it: wait for the card's cream at its full edge
            // (a busy machine draws a frame in a good part of a second).
            Capture? open = null;
            for (var attempt = 0; open is null; attempt++)
            {
                game.Click(box.ScreenToWindow(button));
                try
                {
                    open = game.WaitUntil(c => Capture.Differ(c.At(mid), menu.At(mid)) && Near(c.At(edge), Cream), 30,
                        "the settings panel, grown open");
                }
                catch (TimeoutException) when (attempt < 2)
                {
                }
            }
            game.Click(low);
            game.WaitUntil(c => Capture.Differ(c.At(low), open.At(low)), 30, "the slider's handle at a fifth");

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
