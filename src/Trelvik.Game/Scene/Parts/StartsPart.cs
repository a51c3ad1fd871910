using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The daily challenge and battle codes: a row of two buttons under the start panel's consent block (with the
/// daily status beneath), the panel for typing a code, and on the game-over panel the battle's code with its copy
/// button and the daily line. Runs after the shell and the story, whose panels it adds to.
/// </summary>
public sealed class StartsPart : IScenePart
{
    /// <summary>The row's centre on the start panel (its origin the screen's centre, y up) and each button's size.</summary>
    public static readonly Vector2 DailyAt = new(-250, -452), CodeAt = new(250, -452), RowButton = new(380, 76);

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        var panel = scene.StartPanel;
        var menu = new StartsMenu();
        menu._daily = ShellButton(w, panel, "Button_daily", DailyAt, RowButton, 34, out var dailyLabel).GetComponent<UiButton>();
        menu._dailyLabel = dailyLabel;
        menu._code = ShellButton(w, panel, "Button_code", CodeAt, RowButton, 34, out var codeLabel).GetComponent<UiButton>();
        menu._codeLabel = codeLabel;
        menu._dailyStatus = ScreenLine(w, panel, "Daily_status", DailyAt + new Vector2(0, -62), new Vector2(520, 44), 28);
        menu._codePanel = BuildCodePanel(scene, menu);
        BuildContinue(scene, menu);
        panel.AddComponent(menu);

        BuildGameOverCode(scene, menu);
    }

    static Node BuildCodePanel(GameScene scene, StartsMenu menu)
    {
        var w = scene.World;
        var panel = Modal(w, scene.StartPanel, "Code_panel", new Vector2(1000, 560), out var card);
        var c = new CodePanel { _menu = menu };
        c._title = ShellText(w, card, "标题", new Vector2(0, 190), new Vector2(860, 90), 58, s_壳字, bold: true);
        FitOneLine(c._title);

        var box = CreateUi(w, "Field", card);
        PlaceCentred(box, new Vector2(0, 55), new Vector2(760, 110));
        var boxImage = box.AddComponent<UiImage>();
        boxImage.Color = Color.White;
        boxImage.CornerRadius = 24;
        boxImage.OutlineColor = s_壳淡字;
        boxImage.OutlineWidth = 3;
        var shown = ShellText(w, box, "Text", Vector2.Zero, new Vector2(700, 100), 54, s_壳字, bold: true);
        shown.Wrap = false;
        shown.RaycastTarget = false;
        var field = box.AddComponent<UiTextField>();
        field.Display = shown;
        field.TextColor = s_壳字;
        field.PlaceholderColor = s_壳淡字;
        field.MaxLength = 20;
        field.Accepts = CodePanel.CodeCharacter;
        c._field = field;

        c._message = ShellText(w, card, "Message", new Vector2(0, -45), new Vector2(900, 70), 32, GameSkin.CodeProblem);
        c._message.LineSpacing = 1.1f;

        (c._closeButton, c._closeLabel, c._startButton, c._startLabel) = ButtonPair(w, card, -190, "Close", "Start");

        panel.SetActive(false);
        panel.AddComponent(c);
        return panel;
    }

    /// <summary>
    /// The continue button's centre, along the top above the logo (the rank choice stands between the game's name
    /// and the starts), and its size: its label above, the battle's start, sides and time below.
    /// </summary>
    public static readonly Vector2 ContinueAt = new(0, 472), ContinueSize = new(760, 104);

    static void BuildContinue(GameScene scene, StartsMenu menu)
    {
        var w = scene.World;
        var panel = scene.StartPanel;
        var button = ButtonFace(w, panel, "Button_continue", ContinueAt, ContinueSize);
        menu._continue = button.GetComponent<UiButton>();
        var label = menu._continueLabel = ShellText(w, button, "Text", new Vector2(0, 18), new Vector2(ContinueSize.X - 60, 54), 40, Color.White, bold: true);
        label.OutlineColor = s_壳描边;
        label.RaycastTarget = false;
        FitOneLine(label);
        var info = menu._continueInfo = ScreenLine(w, button, "Continue_info", new Vector2(0, -26), new Vector2(ContinueSize.X - 60, 34), 26);
        button.SetActive(false);

        // Asked before a new start throws the kept battle away.
        var dialog = Modal(w, panel, "Drop_kept", new Vector2(1000, 460), out var card);
        var question = ShellText(w, card, "Question", new Vector2(0, 70), new Vector2(880, 200), 44, s_壳字, bold: true);
        question.LineSpacing = 1.2f;
        var (keep, keepLabel, drop, dropLabel) = ButtonPair(w, card, -140, "Keep", "Start_new");
        keep.Click += menu.KeepKept;
        drop.Click += menu.DropKeptAndStart;
        dialog.AddComponent<文本跟随>().Set(question, () => 语言.取(w.Prefs, 词条.DropKeptTitle));
        keepLabel.Node.AddComponent<文本跟随>().Set(keepLabel, () => 语言.取(w.Prefs, 词条.DropKeptKeep));
        dropLabel.Node.AddComponent<文本跟随>().Set(dropLabel, () => 语言.取(w.Prefs, 词条.DropKeptStartNew));
        dialog.SetActive(false);
        menu._dropKept = dialog;
    }

    static void BuildGameOverCode(GameScene scene, StartsMenu menu)
    {
        var w = scene.World;
        var content = scene.GameOverPanel.Descendants().First(n => n.Name == "胜利OR失败").Parent!;
        var g = new GameOverCode { _field = scene.Battlefield.GetComponent<战场>(), _story = scene.Battlefield.GetComponent<战况记录>(), _menu = menu };
        // Under the card, and the daily line above it: the card's own rows stay as they are.
        g._code = ScreenLine(w, content, "Battle_code", new Vector2(-95, -492), new Vector2(560, 56), 32, bold: true);
        g._copy = ShellButton(w, content, "Copy_code", new Vector2(275, -492), new Vector2(170, 64), 30, out var copyLabel);
        g._copyLabel = copyLabel;
        g._daily = ScreenLine(w, content, "Daily_line", new Vector2(0, 492), new Vector2(900, 50), 30, bold: true);
        // The chart page hides them, as it hides the statistics.
        content.AddComponent(g);
    }

    /// <summary>A white outlined line of one row over the screen (not on a card), which lets presses through.</summary>
    static UiText ScreenLine(World w, Node parent, string name, Vector2 at, Vector2 size, float fontSize, bool bold = false)
    {
        var text = ShellText(w, parent, name, at, size, fontSize, Color.White, bold);
        text.OutlineColor = s_壳描边;
        text.RaycastTarget = false;
        FitOneLine(text);
        return text;
    }

    /// <summary>A panel over the whole screen that dims it and takes every press, with a cream card in its middle.</summary>
    static Node Modal(World w, Node parent, string name, Vector2 cardSize, out Node card)
    {
        var panel = CreateUi(w, name, parent);
        Stretch(panel.Rect!);
        var dim = panel.AddComponent<UiImage>();
        dim.Color = s_壳遮罩; // catches taps, so nothing behind the panel reacts
        card = ShellCard(w, panel, "卡片", Vector2.Zero, cardSize);
        return panel;
    }

    /// <summary>The two buttons at the foot of a card: the one that gives up (in the secondary colour) and the one that goes on.</summary>
    static (UiButton Back, UiText BackLabel, UiButton On, UiText OnLabel) ButtonPair(World w, Node card, float y, string back, string on)
    {
        var left = ShellButton(w, card, back, new Vector2(-200, y), new Vector2(320, 100), 44, out var backLabel);
        left.GetComponent<UiImage>()!.Color = GameSkin.次要按钮;
        var right = ShellButton(w, card, on, new Vector2(200, y), new Vector2(320, 100), 44, out var onLabel);
        return (left.GetComponent<UiButton>()!, backLabel, right.GetComponent<UiButton>()!, onLabel);
    }

    void IScenePart.Wire(GameScene scene)
    {
        var menu = scene.StartPanel.GetComponent<StartsMenu>()!;
        menu._start = scene.StartPanel.GetComponent<Panel_star_game>();
        menu._history = scene.Battlefield.GetComponent<战况记录>()?._历史;
        // Esc closes the code panel rather than opening the settings over it.
        if (scene.SettingsButton.GetComponent<设置快捷键>() is { } keys) keys._挡住 = [.. keys._挡住, menu._codePanel!, menu._dropKept!];
    }
}
