using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The whole scene opened on the menus, as the program starts, driven by a headless host.</summary>
sealed class ShellFixture
{
    public ShellFixture(int? tutorial = 1, int? language = null, PreferenceStore? prefs = null, int seed = 7)
    {
        prefs ??= PreferenceStore.InMemory();
        if (tutorial is { } t) prefs.SetInt("新手教程", t);
        if (language is { } l) prefs.SetInt("yuyan", l);
        // Audible, so that tests can hear what was played (a fresh install stores no volume: silence).
        if (!prefs.HasKey("声音大小")) prefs.SetFloat("声音大小", 1);
        Audio = new RecordingAudioBackend();
        Session = new GameSession(prefs: prefs, audio: Audio, seed: seed);
        Host = new HeadlessHost(1f / 60f, Session.World);
        Host.Step();
    }

    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public RecordingAudioBackend Audio { get; }
    public GameScene Scene => Session.Scene;
    public World World => Session.World;

    public Panel_star_game Start => Scene.StartPanel.GetComponent<Panel_star_game>()!;
    public 自定义 Custom => Scene.CustomPanel.GetComponent<自定义>()!;
    public 设置 Settings => Scene.SettingsPanel.GetComponent<设置>()!;
    public 游戏结束 GameOver => Scene.GameOverPanel.GetComponent<游戏结束>()!;
    public 全局变量 Globals => Scene.Globals.GetComponent<全局变量>()!;
    public 语言 Texts => Scene.Language.GetComponent<语言>()!;
    public UiToggle Consent => Scene.StartPanel.Find("隐私政策")!.GetComponentInChildren<UiToggle>(true)!;
    public Node RandomButton => Scene.StartPanel.Find("Button_最大开始")!;
    public Node CustomButton => Scene.StartPanel.Find("Button_自定义")!;

    /// <summary>Clicks a UI node where the player would: the centre of its rectangle on the screen.</summary>
    public void Click(Node ui) => Host.ClickUi(ui);

    /// <summary>Clicks the button called <paramref name="name"/> below <paramref name="root"/>.</summary>
    public void Click(Node root, string name)
    {
        var n = root.Descendants().FirstOrDefault(d => d.Name == name && d.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no active '{name}' below '{root.Name}'");
        Click(n);
    }

    public void Frames(int n) => Host.Step(n);

    /// <summary>Texts of the toasts now on screen.</summary>
    public List<string> Toasts() =>
        World.FindAll<信息提示>().Select(t => t.GetComponent<UiText>()!.Text).ToList();

    public List<Node> Towers() => World.FindAllWithTag("ta");

    public int Faction(Node tower) => tower.GetComponent<塔>()!.阵营;

    public int Obstacles() => World.FindAllWithTag("ZhangAiWu").Count;

    /// <summary>Drags a slider's handle to a value, as the player would.</summary>
    public void SetSlider(UiSlider slider, float value)
    {
        var (min, size) = slider.Node.Rect!.ScreenRect;
        var t = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        if (slider.Direction == SliderDirection.RightToLeft) t = 1 - t;
        Host.Click(new Vector2(min.X + size.X * t, min.Y + size.Y / 2));
    }

    /// <summary>Starts a random battle with the consent ticked.</summary>
    public void RandomStart()
    {
        if (!Consent.IsOn) Click(Consent.Node);
        Click(RandomButton);
    }

    /// <summary>Ends the battle the way the battlefield does: the game-over panel opens and is told the result.</summary>
    public void EndBattle(bool victory)
    {
        Scene.GameOverPanel.SetActive(true);
        if (victory) GameOver.胜利外部调用();
        else GameOver.失败外部调用();
    }
}
