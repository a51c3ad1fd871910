using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.SceneBuilder;
using static Trelvik.Game.ShellWidgets;

namespace Trelvik.Game;

/// <summary>
/// The tutorial: its own small battlefield with the lesson towers, the hand and the lesson text, and the entry
/// panel under "Canvas" (consent, start, completion). Both start hidden: a first run shows the entry panel, whose
/// start button opens the lesson field.
/// </summary>
public sealed class TutorialPart : IScenePart
{
    /// <summary>Where the lesson towers stand (world units). The distances give each lesson's looping hand a pace
    /// that can be followed, keep tower 3 in sight of tower 1 past the monster, and leave tower 2 clear for the
    /// second route.</summary>
    public static readonly Vector2 TutorialPlayer = new(-3.6f, 5.2f);
    public static readonly Vector2 TutorialTower1 = new(0.5f, 2.5f);
    public static readonly Vector2 TutorialTower2 = new(4.5f, -1.5f);
    public static readonly Vector2 TutorialTower3 = new(6.5f, 4.6f);
    public static readonly Vector2 TutorialComputer = new(11.2f, -1.4f);
    public static readonly Vector2 TutorialMonster = new(3.3f, 5.4f);

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        var hand = new Template("手势", HandTemplate);
        scene.Templates[hand.Name] = hand;

        var entry = BuildTutorialEntry(scene, out var completion, out var start, out var howToWin);

        // The lesson field: its own background picture, battlefield and tutorial object, all hidden until started.
        var root = w.CreateNode("新手教程背景");
        root.LocalPosition = new Vector3(0, 0, 10);
        root.AddComponent<SpriteRenderer>().SortingOrder = -1000;
        root.SetActive(false);
        var fieldNode = w.CreateNode("战场", root);
        fieldNode.LocalPosition = new Vector3(0, 0, -10);
        var field = fieldNode.AddComponent<战场>();
        field._背景图 = GameArt.Backgrounds;
        field._小兵图片 = GameArt.SoldierSkins[0];
        // The battle part, earlier in the list, made the label, tower and monster templates the lessons use.
        var label = scene.Templates["text_bao"];
        field._text_bao = label;

        var lessonsNode = w.CreateNode("新手教程", fieldNode);
        lessonsNode.SetActive(false);
        var lessons = new 新手教程
        {
            _手势 = hand,
            _text_bao = label,
            _ta_xinxi = scene.TowerLabels,
            _完成新手教程 = completion,
            _UI新手教程 = entry,
            _获胜说明 = howToWin,
            _物按钮 = scene.ItemButton,
            _靓按钮 = scene.SkinButton,
        };
        lessonsNode.AddComponent(lessons);

        LessonTower(scene, lessonsNode, "玩家塔", TutorialPlayer, 1);
        LessonTower(scene, lessonsNode, "塔1", TutorialTower1, 0);
        LessonTower(scene, lessonsNode, "塔2", TutorialTower2, 0);
        LessonTower(scene, lessonsNode, "塔3", TutorialTower3, 0);
        // A computer tower far from the lessons (and above the lesson line): without one, taking tower 1 would
        // already win the game.
        LessonTower(scene, lessonsNode, "电脑塔", TutorialComputer, 2);
        w.Instantiate(scene.Templates["障碍物"], new Vector3(TutorialMonster, 0), 0, lessonsNode).Name = "红色怪";

        start.Click += () =>
        {
            start.Node.SetActive(false);
            root.SetActive(true);
            lessonsNode.SetActive(true);
        };
        scene.TutorialBattle = lessonsNode;
        // A game screen: the menus hide it, and hiding it tears the lesson field down.
        scene.GameScreens.Add(root);
    }

    /// <summary>Hands the tutorial to the settings, whose main-menu button skips it.</summary>
    void IScenePart.Wire(GameScene scene)
    {
        var settings = scene.SettingsPanel.GetComponent<设置>()!;
        settings._UI新手教程 = scene.TutorialEntry;
        settings._新手教程 = scene.TutorialBattle;
        scene.TutorialEntry.GetComponent<UI新手教程>()!._设置语言 = settings._dropdown_语言;
        scene.TutorialEntry.SetActive(false);
    }

    static void LessonTower(GameScene scene, Node parent, string name, Vector2 at, int faction)
    {
        var n = scene.World.Instantiate(scene.Templates["塔"], new Vector3(at, 0), 0, parent);
        n.Name = name;
        n.GetComponent<塔>()!.阵营 = faction;
    }

    static Node HandTemplate(World w)
    {
        var n = w.CreateNode("手势");
        // The picture's fingertip is near its top-left corner: that is the point the hand shows.
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.16f, 0.84f), Vector2.Zero, new Vector2(150, 150));
        var img = n.AddComponent<UiImage>();
        img.Sprite = GameArt.Hand;
        img.PreserveAspect = true;
        img.RaycastTarget = false; // the player drags right through it
        return n;
    }

    /// <summary>The entry panel: title, consent block with toggle, start button, and the hidden completion panel.
    /// It sits in a holder under "Canvas" (the entrance shows the holder, then the panel).</summary>
    static Node BuildTutorialEntry(GameScene scene, out Node completion, out UiButton start, out UiText howToWin)
    {
        var w = scene.World;
        var holder = CreateUi(w, "新手教程界面", scene.Canvas);
        Stretch(holder.Rect!);
        var panel = CreateUi(w, "UI新手教程", holder);
        panel.SetActive(false);
        Stretch(panel.Rect!);
        panel.AddComponent<UiImage>().Color = GameSkin.教程遮罩; // dims and blocks the field behind
        var ui = new UI新手教程 { _用户协议 = scene.AgreementDialog };

        var logo = CreateUi(w, "标题图", panel);
        PlaceCentred(logo, new Vector2(0, 300), new Vector2(480, 250));
        var logoImage = logo.AddComponent<UiImage>();
        logoImage.Sprite = GameArt.Logo;
        logoImage.PreserveAspect = true;
        logoImage.RaycastTarget = false;

        var card = ShellCard(w, panel, "卡片", new Vector2(0, -120), new Vector2(900, 500));
        ui._新手教程_开始_string = ShellText(w, card, "标题", new Vector2(0, 160), new Vector2(800, 100), 64, ItemsPart.s_深字, bold: true);

        var consent = ConsentBlock(w, card, new Vector2(0, 10), out var heading, out var agreement, out var toggleLabel, out var headingButton);
        ui._隐私政策tr = consent;
        ui._隐私政策 = consent.GetComponentInChildren<UiToggle>(true)!;
        ui._隐私政策.ValueChanged += _ => ui.隐私政策xuanze();
        ui._隐私政策_labe_string = heading;
        ui._隐私政策_string = agreement;
        ui._隐私政策_button_string = toggleLabel;
        headingButton.Click += ui.打开用户协议;

        var startNode = ButtonFace(w, card, "新手教程开始", new Vector2(0, -150), new Vector2(420, 120));
        start = startNode.GetComponent<UiButton>()!;
        ui._开始按钮文字 = ShellText(w, startNode, "文字", Vector2.Zero, new Vector2(400, 100), 50, Color.White, bold: true);

        // The completion panel is the entry panel's own child (the tutorial shows "its parent, then it"), a card of
        // its own laid over the entry card.
        completion = ShellCard(w, panel, "完成新手教程", new Vector2(0, -120), new Vector2(900, 500));
        ui._新手教程_结束_string = ShellText(w, completion, "文字", new Vector2(0, 140), new Vector2(820, 110), 64, GameSkin.教程完成字, bold: true);
        FitOneLine(ui._新手教程_结束_string); // "Complete beginner tutorial" is wider than the card at full size
        // What the lessons do not show: how a battle is won and lost.
        howToWin = ShellText(w, completion, "获胜说明", new Vector2(0, 12), new Vector2(820, 84), 34, ItemsPart.s_深字);
        var enter = ButtonFace(w, completion, "新手教程完成进入游戏按钮", new Vector2(0, -110), new Vector2(420, 120));
        ui._进入游戏_string = ShellText(w, enter, "文字", Vector2.Zero, new Vector2(400, 100), 50, Color.White, bold: true);
        completion.SetActive(false);

        // Along the top, left of the settings gear, room below for the list to open: the language, captioned as in
        // the settings.
        ui._语言标题 = ShellText(w, panel, "语言_标题", new Vector2(220, 448), new Vector2(320, 80), 40, Color.White);
        ui._语言标题.Alignment = TextAlign.MiddleRight;
        ui._语言 = ShellDropdown(w, panel, "Dropdown_语言", new Vector2(560, 448), new Vector2(320, 84), [语言.取(w.Prefs, 词条.语言中文), 语言.取(w.Prefs, 词条.语言英文)]);
        ui._语言.ValueChanged += _ => ui.选择语言();

        panel.AddComponent(ui);
        var texts = scene.Language.GetComponent<语言>()!;
        texts._text_新手教程_开始_string_string ??= ui._新手教程_开始_string;
        texts._text_新手教程_结束_string_string ??= ui._新手教程_结束_string;
        texts._text_进入游戏_string ??= ui._进入游戏_string;
        scene.TutorialEntry = panel;
        // Over the battle and the lessons, under the shell's modal panels.
        scene.TopPanels.Add(holder);
        return panel;
    }
}
