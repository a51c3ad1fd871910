/*
 * Plays the tutorial in-process: a Run joins a game session, built with a manual clock and a
 * recording audio backend, to a headless host that steps the world and feeds it input, while
 * GameShots takes pictures of that same world. The test learns which lesson is open from the
 * tutorial component's own flags, acts, waits for the next number, then checks the picture. The
 * order of steps is fixed, since each input answers the lesson open at that moment. The closing
 * relaunch gets only the folder from the first Run, so what it knows of the finished tutorial
 * comes from the stored preferences.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Tests.Items;
using Trelvik.Tests.Window;

namespace Trelvik.Tests.Tutorial;

/// <summary>
/// A newcomer's first run drawn by the real renderer with the real fonts: a fresh configuration folder, the entry
/// panel, consent, the nine lessons played with synthetic input, the completion panel, the main screens; then a
/// second launch from the same folder opens on the main screens. Every lesson's screen is written to
/// artifacts/screenshots/tutorial and checked: its hand and its text are really on screen.
/// </summary>
[Collection("window"), Trait("Category", "Window")]
public sealed class TutorialWindowTests(GlThread gl)
{
    /// <summary>
    /// Not readonly: the test replaces it before the first picture, so that each language writes to
    /// its own folder.
    /// </summary>
    GameShots _shots = new(gl, "tutorial");

    sealed class Run
    {
        public Run(GlThread gl, string folder, int language = 0)
        {
            Prefs = PreferenceStore.Open(folder);
            // Only a non-zero language is written, and before the session is built on the store;
            // the relaunch passes none and so keeps what the folder holds.
            if (language != 0) Prefs.SetInt("yuyan", language);
            Session = new GameSession(new SceneOptions(), Prefs, new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)), new FixedNetwork(false), new RecordingAudioBackend(), gl.Fonts);
            Host = new HeadlessHost(world: Session.World);
            Host.Step(2);
        }

        public PreferenceStore Prefs { get; }
        public GameSession Session { get; }
        public HeadlessHost Host { get; }
        public GameScene Scene => Session.Scene;
        public World World => Session.World;
    }

    Picture Shot(Run r, string name) => _shots.Take(r.World, name);

    int Visible(Run r, Node node, Vector2 centre, float half) => _shots.Visible(r.World, node, centre, half);

    /// <summary>
    /// A node with a Rect already stands in screen coordinates; any other is in the world and goes
    /// through the host's conversion.
    /// </summary>
    static Vector2 ScreenOf(Run r, Node n) => n.Rect is not null ? new Vector2(n.Position.X, n.Position.Y) : r.Host.ToScreen(n.Position);

    void Lesson(Run r, 新手教程 t, int n)
    {
        Shot(r, $"lesson{n}");
        var text = t._新手教程文字显示!;
        Assert.True(Visible(r, text.Node, ScreenOf(r, text.Node), 60) > 10, $"lesson {n}: its text is not on screen");
        // The hand is checked only while it exists. The area is centred off its position, so with
        // a half size of 50 it spans x from -10 to +90 and y from -90 to +10 around it.
        if (t._shoushi.Exists())
            Assert.True(Visible(r, t._shoushi!, ScreenOf(r, t._shoushi!) + new Vector2(40, -40), 50) > 10, $"lesson {n}: the hand is not on screen");
    }

    static Node Tower(新手教程 t, string name) => t._ta.First(n => n.Name == name);

    /// <summary>
    /// The step after the release lets the world run once before the caller looks at the result.
    /// </summary>
    static void Drag(Run r, 新手教程 t, string from, string to)
    {
        r.Host.PressAtWorld(Tower(t, from).Position);
        r.Host.DragToWorld(Tower(t, to).Position, 12);
        r.Host.Release();
        r.Host.Step();
    }

    /// <summary>
    /// The array stands in lesson order, and the first flag set wins: with only _is拉线演示2 set the
    /// index is 3, so lesson 4. With none set FindIndex gives -1, so the result is 0.
    /// </summary>
    static int LessonOf(新手教程 l)
    {
        var flags = new[] { l._is演示1, l._is道具弹出, l._is道具演示, l._is拉线演示2, l._is拉线演示3, l._is拉线演示4, l._is拉线演示5, l._is拉线演示6, l._is拉线演示7 };
        return Array.FindIndex(flags, f => f) + 1;
    }

    [Theory]
    [InlineData(0)] // Chinese: screens in artifacts/screenshots/tutorial
    [InlineData(1)] // English: screens in artifacts/screenshots/tutorial-en
    public void A_newcomer_plays_the_whole_tutorial_and_the_next_launch_opens_on_the_main_screens(int language)
    {
        _shots = new GameShots(gl, language == 0 ? "tutorial" : "tutorial-en");
        var folder = Path.Combine(Path.GetTempPath(), "trelvik-tutorial-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = new Run(gl, folder, language);
            var entry = r.Scene.TutorialEntry!;
            var t = r.Scene.TutorialBattle!.GetComponent<新手教程>()!;
            Assert.True(entry.ActiveInHierarchy);
            Shot(r, "0-entry");
            // The language choice along the top, its list open.
            var choice = entry.Descendants().First(n => n.Name == "Dropdown_语言").GetComponent<UiDropdown>()!;
            choice.Show();
            r.Host.Step();
            Shot(r, "0-entry-language");
            choice.Hide();

            var toggle = entry.Descendants().First(n => n.Name == "Toggle_同意");
            var start = entry.Descendants().First(n => n.Name == "新手教程开始");
            r.Host.ClickUi(toggle);
            r.Host.ClickUi(start);
            r.Host.Step(30);
            Assert.Equal(1, LessonOf(t));
            Lesson(r, t, 1);

            Drag(r, t, "玩家塔", "塔1");
            // Lesson 2 takes no input: the route brings the item menu out by itself, so the wait
            // goes straight to 3.
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 3, 5));
            r.Host.Step(20);
            Lesson(r, t, 3);

            var item = r.World.Find("Canvas/物/物品菜单(Clone)/加速出兵")!;
            var (min, size) = item.Rect!.ScreenRect;
            // The press is in screen coordinates, at the item's middle, but the drag ends at a
            // world position, because the item is dropped on a tower.
            r.Host.PressAt(min + size / 2);
            r.Host.Step();
            r.Host.DragToWorld(Tower(t, "玩家塔").Position, 12);
            Shot(r, "3-dragging");
            r.Host.Release();
            // Each lesson's text stays its reading time before the next lesson opens.
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 4, 5));
            Lesson(r, t, 4);

            Assert.True(r.Host.RunUntil(() => Tower(t, "塔1").GetComponent<塔>()!._阵营 == 1, 120), "tower 1 was never taken");
            // Taken, the lesson waits for the player: a click on open ground.
            r.Host.Run(t.最短显示);
            Shot(r, "4-waits-for-a-click");
            r.Host.ClickWorld(new Vector3(-7, 0, 0));
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 5, 5));
            r.Host.Step(20);
            Lesson(r, t, 5);

            Drag(r, t, "塔1", "塔3");
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 6, 5));
            r.Host.Step(20);
            Lesson(r, t, 6);

            // A second route from tower 1 is refused below level 2, so the drag to 塔2 depends on
            // this wait.
            Assert.True(r.Host.RunUntil(() => Tower(t, "塔1").GetComponent<塔>()!._level >= 2, 120), "tower 1 never reached level 2");
            r.Host.Run(t.最短显示);
            r.Host.ClickWorld(new Vector3(-7, 0, 0));
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 7, 5));
            r.Host.Step(20);
            Lesson(r, t, 7);

            Drag(r, t, "塔1", "塔2");
            // Lesson 8 passes in its first frame, as the hand sweeps the route once.
            Assert.True(r.Host.RunUntil(() => LessonOf(t) == 9, 5));
            r.Host.Step(20);
            Lesson(r, t, 9);

            var route = Tower(t, "塔1").GetComponent<塔>()!._luxian_List[0];
            // The collider's centre gives a point on the route itself to click.
            var centre = route.GetComponent<Collider>()!.GetWorldShape().Center;
            r.Host.ClickWorld(new Vector3(centre, 0));
            var completion = entry.Descendants().First(n => n.Name == "完成新手教程");
            Assert.True(r.Host.RunUntil(() => completion.ActiveInHierarchy, 5));
            Shot(r, "10-completion");

            r.Host.ClickUi(completion.Descendants().First(n => n.Name.Contains("新手教程完成进入游戏按钮")));
            r.Host.Step(30);
            Assert.False(entry.ActiveInHierarchy);
            Assert.True(r.Scene.StartPanel.ActiveInHierarchy);
            Shot(r, "11-main-screens");

            var again = new Run(gl, folder);
            // This store was opened anew from the folder, so a 1 here shows that the first run
            // wrote the flag to disk.
            Assert.Equal(1, again.Prefs.GetInt("新手教程"));
            Assert.False(again.Scene.TutorialEntry!.ActiveInHierarchy);
            Assert.True(again.Scene.StartPanel.ActiveInHierarchy);
            Shot(again, "12-relaunch");
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
