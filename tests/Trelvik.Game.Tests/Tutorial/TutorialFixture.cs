using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Tutorial;

/// <summary>A first run: a fresh preference store, the scene built, the entrance showing the tutorial's entry panel.</summary>
internal sealed class TutorialFixture
{
    public TutorialFixture(PreferenceStore? prefs = null)
    {
        DebugLog.ClearRecent();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Session = new GameSession(null, Prefs, new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)), new FixedNetwork(false), Audio, seed: 11);
        Host = new HeadlessHost(world: Session.World);
        World.RethrowExceptions = true;
        if (Scene.Canvas.GetComponent<开始播放音效>() is null) Scene.Canvas.AddComponent<开始播放音效>();
        Lessons = Scene.TutorialBattle!.GetComponent<新手教程>()!;
        Field = Scene.TutorialBattle.Parent!.Parent!;
        Entry = Scene.TutorialEntry!;
        Entrance = Scene.Entrance.GetComponent<入口>()!;
        Host.Step();
    }

    public GameSession Session { get; }
    public GameScene Scene => Session.Scene;
    public World World => Session.World;
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs { get; }
    public 入口 Entrance { get; }

    /// <summary>The lesson field (its background, battlefield and towers) and the entry panel.</summary>
    public Node Field { get; }
    public Node Entry { get; }
    public RecordingAudioBackend Audio { get; } = new();

    /// <summary>The tutorial component (kept: its object is destroyed when the lesson field is torn down).</summary>
    public 新手教程 Lessons { get; }
    public UI新手教程 EntryPanel => Entry.GetComponent<UI新手教程>()!;
    public Node StartButton => Entry.Descendants().First(n => n.Name == "新手教程开始");
    public Node Consent => Entry.Descendants().First(n => n.Name == "Toggle_同意");
    public Node Completion => Entry.Descendants().First(n => n.Name == "完成新手教程");
    public Node EnterButton => Completion.Descendants().First(n => n.Name.Contains("新手教程完成进入游戏按钮"));

    public Node Tower(string name) => Lessons._ta.First(n => n.Name == name);
    public 塔 Ta(string name) => Tower(name).GetComponent<塔>()!;
    public string LessonText => Lessons._新手教程文字显示?.Text ?? "";

    /// <summary>Ticks the consent and presses the start button.</summary>
    public void Start()
    {
        Host.ClickUi(Consent);
        Host.ClickUi(StartButton);
        Host.Step(2);
    }

    /// <summary>Drags from one tower to another as a player lays a route.</summary>
    public void Drag(string from, string to)
    {
        Host.PressAtWorld(Tower(from).Position);
        Host.DragToWorld(Tower(to).Position, 10);
        Host.Release();
        Host.Step();
    }

    /// <summary>Lesson 3: the speed-up item from the open menu onto a tower.</summary>
    public void UseSpeedUpOn(string tower)
    {
        var entry = World.Find("Canvas/物/物品菜单(Clone)/加速出兵")!;
        var (min, size) = entry.Rect!.ScreenRect;
        Host.PressAt(min + size / 2);
        Host.Step();
        Host.DragToWorld(Tower(tower).Position, 10);
        Host.Release();
        Host.Step();
    }

    /// <summary>A click on open ground, clear of towers, the monster and the menus: the player acts.</summary>
    public void ClickGround()
    {
        Host.ClickWorld(new Vector3(-7, 0, 0));
        Host.Step();
    }

    /// <summary>Runs until <paramref name="ready"/> holds, then clicks open ground (a lesson that goes on by itself
    /// waits for the player) and runs until lesson <paramref name="lesson"/> is on.</summary>
    public bool ActUntil(Func<bool> ready, int lesson, float seconds = 120)
    {
        if (!RunUntil(ready, seconds)) return false;
        ClickGround();
        return RunUntil(() => Lesson == lesson, 5);
    }

    /// <summary>Presses the centre of a tower's route, which deletes it.</summary>
    public void DeleteRoute(string tower, int index)
    {
        var route = Ta(tower)._luxian_List[index];
        var centre = route.GetComponent<Collider>()!.GetWorldShape().Center;
        Host.ClickWorld(new Vector3(centre, 0));
        Host.Step();
    }

    public bool RunUntil(Func<bool> condition, float seconds = 120) => Host.RunUntil(condition, seconds);

    /// <summary>Which lesson is on (1 to 9), or 0.</summary>
    public int Lesson
    {
        get
        {
            var l = Lessons;
            var flags = new[] { l._is演示1, l._is道具弹出, l._is道具演示, l._is拉线演示2, l._is拉线演示3, l._is拉线演示4, l._is拉线演示5, l._is拉线演示6, l._is拉线演示7 };
            var on = Array.FindIndex(flags, f => f);
            return on + 1;
        }
    }
}
