using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Rendering;
using Trelvik.Tests.EndToEnd;

namespace Trelvik.Tests.Tutorial;

/// <summary>
/// The real program in a real window, from a fresh configuration folder: the tutorial's entry panel, consent, the
/// nine lessons played with synthetic input, the completion panel and the main screens; then a second launch from
/// the same folder opens on the main screens. Every lesson's window goes to artifacts/screenshots/tutorial-e2e
/// and is checked for its lesson line.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class TutorialEndToEndTests
{
    static readonly string Shots = SourceTree.Screenshots("tutorial-e2e");

    /// <summary>Where the panels put their controls, read from the same scene built here (layouts are fixed).</summary>
    sealed class Layout
    {
        public Layout()
        {
            var session = new GameSession(new SceneOptions { StartEntrance = false });
            var s = session.Scene;
            static Vector2 Centre(Node n)
            {
                var (min, size) = n.Rect!.ScreenRect;
                return min + size / 2;
            }
            var entry = s.TutorialEntry!;
            Toggle = Centre(entry.Descendants().First(n => n.Name == "Toggle_同意"));
            Start = Centre(entry.Descendants().First(n => n.Name == "新手教程开始"));
            Enter = Centre(entry.Descendants().First(n => n.Name.Contains("新手教程完成进入游戏按钮")));
            // The item menu slid out, as lesson 2 opens it.
            var host = new HeadlessHost(world: session.World);
            s.ItemButton.SetActive(true);
            var item = s.ItemButton.GetComponent<物>()!;
            item.tanchujutifangfa();
            Assert.True(host.RunUntil(() => item._is弹出完成, 2));
            SpeedUp = Centre(s.ItemButton.Find("物品菜单(Clone)/加速出兵")!);
            MenuCard = Centre(s.ItemButton.Find("物品菜单(Clone)")!) + new Vector2(0, 60);
        }

        public Vector2 Toggle { get; }
        public Vector2 Start { get; }
        public Vector2 Enter { get; }
        public Vector2 SpeedUp { get; }
        public Vector2 MenuCard { get; }
    }

    static Vector2 World(Vector2 p) => new(Screen.Width / 2f + p.X * 72f, Screen.Height / 2f + p.Y * 72f);

    /// <summary>Bright pixels (the white lesson text) in the band where the lesson line stands.</summary>
    static int TextInk(Capture c, Letterbox box)
    {
        var ink = 0;
        for (var x = 300; x <= 1620; x += 6)
            for (var y = 200; y <= 310; y += 6)
            {
                var (r, g, b) = c.At(box.ScreenToWindow(new Vector2(x, y)));
                // White, not the cream of a card.
                if (r > 235 && g > 235 && b > 235 && Math.Abs(r - b) < 10) ink++;
            }
        return ink;
    }

    static Capture Shot(GameProcess game, string name)
    {
        Directory.CreateDirectory(Shots);
        game.SaveWindow(Path.Combine(Shots, name + ".png"));
        return game.Capture();
    }

    /// <summary>How long the window may take to show what an input brings: frames on a busy machine can be long.</summary>
    const float Answer = 30;

    /// <summary>
    /// How long the window may take for what needs some ten seconds of game time (a tower taken, a tower grown): a
    /// frame counts for at most a third of a second of game time, so on a busy machine the game runs slower than the
    /// clock.
    /// </summary>
    const float GameWhile = 240;

    /// <summary>
    /// A lesson line of two rows (lesson 9's): white ink in the upper part of the lesson band, which a line of one row
    /// (lesson 7's), pinned at its bottom edge, does not reach.
    /// </summary>
    static bool TwoLines(Capture c, Letterbox box)
    {
        var ink = 0;
        for (var x = 300; x <= 1620; x += 6)
            for (var y = 276; y <= 306; y += 3)
            {
                var (r, g, b) = c.At(box.ScreenToWindow(new Vector2(x, y)));
                if (r > 235 && g > 235 && b > 235 && Math.Abs(r - b) < 10) ink++;
            }
        return ink > 15;
    }

    static void Lesson(GameProcess game, string name, ref int previousInk)
    {
        Capture c;
        try
        {
            c = game.WaitUntil(c => TextInk(c, GameProcess.Box(c)) > 20, Answer, $"{name}'s lesson line");
        }
        catch (TimeoutException)
        {
            c = Shot(game, name);
            Assert.Fail($"{name}: no lesson line on screen ({TextInk(c, GameProcess.Box(c))})");
            throw;
        }
        Shot(game, name);
        previousInk = TextInk(c, GameProcess.Box(c));
    }

    /// <summary>
    /// Does something until the window shows the result, three tries of <see cref="Answer"/> seconds: an input is
    /// made again only when the window has long shown nothing of it.
    /// </summary>
    static void Retry(GameProcess game, Action act, Func<Capture, bool> shown, string what)
    {
        for (var i = 0; i < 3; i++)
        {
            act();
            try
            {
                game.WaitUntil(shown, Answer, what);
                return;
            }
            catch (TimeoutException) when (i < 2)
            {
            }
            catch (TimeoutException)
            {
                Shot(game, "failed-" + what.Replace(' ', '-'));
                throw;
            }
        }
    }

    /// <summary>The start buttons of the main screens: orange across the lower middle, and no lesson line.</summary>
    static bool MainScreens(Capture c)
    {
        var box = GameProcess.Box(c);
        var orange = 0;
        for (var x = 500; x <= 1420; x += 10)
            for (var y = 260; y <= 420; y += 10)
                if (IsButton(c.At(box.ScreenToWindow(new Vector2(x, y))))) orange++;
        return orange > 150 && TextInk(c, box) < 10;
    }

    static bool IsButton((int R, int G, int B) p) => p.R > 200 && p.B < 120;

    /// <summary>The item menu's cream card.</summary>
    bool MenuOut(Capture c) => c.At(GameProcess.Box(c).ScreenToWindow(_layout.MenuCard)) is var p && p.R > 230 && p.G > 220 && p.B > 200;

    readonly Layout _layout = new();

    static bool Greenish((int R, int G, int B) c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40;

    /// <summary>
    /// A tower in the player's green: its body around the middle, where the owner's mark (the player's black star)
    /// stands.
    /// </summary>
    static bool OwnGreen(Capture c, Func<Vector2, Vector2> window, Vector2 tower)
    {
        var ring = Enumerable.Range(0, 8).Select(i => tower + 24 * new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)));
        return ring.Count(p => Greenish(c.At(window(p)))) >= 6;
    }

    [Fact]
    public void A_newcomer_plays_the_tutorial_in_the_window_and_the_next_launch_opens_on_the_main_screens()
    {
        var layout = _layout;
        var config = Directory.CreateTempSubdirectory("trelvik-tutorial-").FullName;
        var player = World(TutorialPart.TutorialPlayer);
        var one = World(TutorialPart.TutorialTower1);
        var two = World(TutorialPart.TutorialTower2);
        var three = World(TutorialPart.TutorialTower3);
        try
        {
            using (var game = GameProcess.StartKeeping(config, []))
            {
                var box = GameProcess.Box(game.Capture());
                Vector2 W(Vector2 screen) => box.ScreenToWindow(screen);
                Shot(game, "0-entry");

                // The consent lights the start button up; the start takes the panel away and shows lesson 1's line.
                Retry(game, () => game.Click(W(layout.Toggle)), c => IsButton(c.At(W(layout.Start))), "the start button enabled by the consent");
                Retry(game, () => game.Click(W(layout.Start)), c => !IsButton(c.At(W(layout.Start))) && TextInk(c, box) > 20, "lesson 1's line");
                var ink = 0;
                Lesson(game, "lesson1", ref ink);

                // The item menu slides out by itself once the route stands: its cream card appears. A drag the window
                // missed on a busy machine is made again.
                Retry(game, () => game.Drag(W(player), W(one)), MenuOut, "the item menu");
                Lesson(game, "lesson3", ref ink);

                // The speed-up dropped on the player's tower is used, and the menu closes itself once the lesson's
                // line has been read. A drag made while the menu still slid out is not taken: it is made again.
                Retry(game, () => game.Drag(W(layout.SpeedUp), W(player)), c => !MenuOut(c), "the item menu to close after the speed-up");
                Lesson(game, "lesson4", ref ink);

                // Tower 1 turns green when the player's soldiers take it.
                game.WaitUntil(c => OwnGreen(c, W, one), GameWhile, "tower 1 taken");
                // Taken, the lesson waits for the player: a click on open ground.
                game.Click(W(World(new Vector2(-7, 0))));
                Lesson(game, "lesson5", ref ink);

                // The route to tower 3 (it counts once lesson 5's line has been read).
                var toThree = Enumerable.Range(0, 17).Select(i => W(Vector2.Lerp(one, three, 0.3f + i * 0.025f))).ToArray();
                Retry(game, () => game.Drag(W(one), W(three)), c => toThree.Count(p => Greenish(c.At(p))) >= 3, "the route to tower 3");
                Lesson(game, "lesson6", ref ink);

                // Lesson 7 opens when tower 1 reaches level 2; until then a second route is refused. Try every few seconds.
                var way = Enumerable.Range(0, 17).Select(i => W(Vector2.Lerp(one, two, 0.3f + i * 0.025f))).ToArray();
                var laid = false;
                var deadline = DateTime.UtcNow.AddSeconds(GameWhile);
                Shot(game, "lesson6-7");
                while (!laid && DateTime.UtcNow < deadline)
                {
                    game.Drag(W(one), W(two));
                    try
                    {
                        game.WaitUntil(c => way.Count(p => Greenish(c.At(p))) >= 3, Answer, "the second route from tower 1");
                        laid = true;
                    }
                    catch (TimeoutException)
                    {
                    }
                }
                Assert.True(laid, "the second route from tower 1 never appeared");
                // The drag that laid it may be the press that opened lesson 7's line: that line then waits for a press of
                // its own before lesson 9's two lines follow, and a click on a route before then would take the route
                // away and leave the tutorial waiting for it. Presses on open ground until lesson 9 stands.
                Shot(game, "lesson7");
                var lesson9 = DateTime.UtcNow.AddSeconds(GameWhile);
                while (true)
                {
                    game.Click(W(World(new Vector2(-7, 0))));
                    try
                    {
                        game.WaitUntil(c => TwoLines(c, GameProcess.Box(c)), 6, "lesson 9's two lines");
                        break;
                    }
                    catch (TimeoutException) when (DateTime.UtcNow < lesson9)
                    {
                    }
                }
                Lesson(game, "lesson9", ref ink);

                Retry(game, () => game.Click(W(Vector2.Lerp(one, three, 0.5f))), c => IsButton(c.At(W(layout.Enter))), "the completion panel");
                Shot(game, "10-completion");
                Retry(game, () => game.Click(W(layout.Enter)), MainScreens, "the main screens");
                Shot(game, "11-main-screens");
                Assert.Equal(0, game.Close());
            }
            var stored = PreferenceStore.Open(config);
            Assert.True(stored.GetInt("新手教程") == 1, "the tutorial flag was not stored: " + File.ReadAllText(Path.Combine(config, "preferences.json")));

            using (var again = GameProcess.StartKeeping(config, []))
            {
                var box = GameProcess.Box(again.Capture());
                again.WaitUntil(MainScreens, Answer, "the main screens on the second launch");
                Shot(again, "12-relaunch");
                Assert.Equal(0, again.Close());
            }
        }
        finally
        {
            try { Directory.Delete(config, true); } catch (IOException) { }
        }
    }
}
