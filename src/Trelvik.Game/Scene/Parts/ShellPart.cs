using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.Parts.FactionMarks;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The shell: the language object, the start panel with its custom game, the settings, the game-over panel's
/// contents, the user agreement, and the main menu's ball and walls. Every panel is laid out here on the
/// 1920 × 1080 canvas; the widgets and their look are in <see cref="ShellWidgets"/>.
/// </summary>
public sealed class ShellPart : IScenePart
{
    /// <summary>Ranges and first values of the custom game's sliders: computers, obstacles, neutral towers.</summary>
    public static readonly (int Min, int Max, int Start) 电脑范围 = (1, 5, 3), 障碍物范围 = (0, 14, 6), 空塔范围 = (0, 20, 8);

    /// <summary>The difficulty slider's range: the span in which the computers' bonus grows as the value falls.</summary>
    public const float 难度最小 = 1.2f, 难度最大 = 2.0f;

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        scene.World.Session().隐私政策地址 = scene.Options.PrivacyPolicyUrl;
        var lang = w.CreateNode("语言");
        var texts = lang.AddComponent<语言>();
        scene.Language = lang;

        BuildBackgroundFit(scene);
        BuildAgreementDialog(scene);
        BuildMainMenu(scene);
        BuildStartPanel(scene, texts);
        BuildSettings(scene, texts);
        BuildGameOver(scene, texts);
    }

    // ---------------------------------------------------------------- background and main menu

    static void BuildBackgroundFit(GameScene scene)
    {
        var cam = scene.World.CreateNode("Main Camera");
        var adapter = new SpriteAdapter
        {
            TickType = EUpdateType.UpdateOnViewportChanged,
            Members = [new SpriteInfo { Value = scene.Background.GetComponent<SpriteRenderer>(), Model = EFillModel.Full }],
        };
        cam.AddComponent(adapter);
    }

    /// <summary>The layer of the main menu's ball and walls: they meet only each other, never the battle.</summary>
    public static int LayerZhujiemian => Layers.Get("zhujiemian");

    static void BuildMainMenu(GameScene scene)
    {
        var w = scene.World;
        var layer = LayerZhujiemian;
        for (var other = 0; other < 32; other++) w.Physics.SetLayerCollision(layer, other, other == layer);
        var menu = w.CreateNode("主界面");
        var walls = menu.AddComponent<主界面>();
        walls._ding = Wall(w, "ding", menu);
        walls._di = Wall(w, "di", menu);
        walls._zuo = Wall(w, "zuo", menu);
        walls._you = Wall(w, "you", menu);
        scene.MainMenu = menu;

        var ball = w.CreateNode("小球球", new Vector3(5.5f, 0.5f, -1));
        ball.Layer = layer;
        ball.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var sr = ball.AddComponent<SpriteRenderer>();
        sr.Sprite = GameArt.Ball;
        sr.SortingOrder = 50;
        var col = ball.AddComponent<CircleCollider>();
        col.Radius = GameArt.Ball.WorldSize.X * 0.5f;
        var body = ball.AddComponent<Rigidbody2D>();
        body.Bounciness = 0.9f;
        body.Drag = 0.08f;
        body.Velocity = new Vector2(-2.2f, 1.6f);
        var b = ball.AddComponent<小球球>();
        b._xiaoqoiqoiRigi = body;
        b._xiaoqiuqiu碰撞体 = col;
        b.力 = 14f;
        scene.MainMenuBall = ball;
    }

    static BoxCollider Wall(World w, string name, Node parent)
    {
        var n = w.CreateNode(name, parent);
        n.Layer = LayerZhujiemian;
        var c = n.AddComponent<BoxCollider>();
        c.Pickable = false;
        return c;
    }

    // ---------------------------------------------------------------- start panel and custom game

    static void BuildStartPanel(GameScene scene, 语言 texts)
    {
        var w = scene.World;
        var panel = CreateUi(w, "Panel_star_game", scene.Canvas);
        Stretch(panel.Rect!);
        var start = new Panel_star_game();
        scene.StartPanel = panel;

        var logo = CreateUi(w, "标题", panel);
        PlaceCentred(logo, new Vector2(0, 275), new Vector2(620, 320));
        var logoImage = logo.AddComponent<UiImage>();
        logoImage.Sprite = GameArt.Logo;
        logoImage.PreserveAspect = true;
        logoImage.RaycastTarget = false; // the ball flies behind it and must stay tappable
        var name = ShellText(w, panel, "Trelvik", new Vector2(0, 50), new Vector2(700, 110), 96, Color.White, bold: true);
        name.Text = 语言.取(w.Prefs, 词条.游戏名);
        name.OutlineColor = s_壳描边;

        // Custom first, random second: the random start is the button wired last, the one the consent toggle disables.
        ShellButton(w, panel, "Button_自定义", new Vector2(-250, -200), new Vector2(440, 130), 52, out var customLabel);
        ShellButton(w, panel, "Button_最大开始", new Vector2(250, -200), new Vector2(440, 130), 52, out var randomLabel);
        start._Button_自定义_string = customLabel;
        start._最大开始_string = randomLabel;
        texts._text_Button_自定义_string = customLabel;
        texts._text_Button_最大开始_string = randomLabel;

        // The computers' rank, between the name and the start buttons.
        var rankTitle = ShellText(w, panel, "电脑水平_标题", new Vector2(-190, -70), new Vector2(300, 64), 36, Color.White, bold: true);
        rankTitle.Alignment = TextAlign.MiddleRight;
        rankTitle.OutlineColor = s_壳描边;
        var rankChoice = new RankChoice
        {
            _标题 = rankTitle,
            _dropdown = ShellDropdown(w, panel, "Dropdown_电脑水平", new Vector2(150, -70), new Vector2(340, 64), [.. Ranks.Playable.Select(r => r.ToString())]),
        };

        var consent = ConsentBlock(w, panel, new Vector2(0, -345), out var heading, out var agreement, out var toggleLabel, out var headingButton);
        start._隐私政策 = consent;
        start._隐私政策_labe_string = heading;
        start._隐私政策_string = agreement;
        start._隐私政策_button_string = toggleLabel;
        texts._text_隐私政策_labe_string = heading;
        texts._text_隐私政策_string = agreement;
        texts._text_button_隐私政策_string = toggleLabel;
        headingButton.Click += start.打开用户协议;

        start._用户协议 = scene.AgreementDialog;
        start._主界面小球球 = scene.MainMenuBall;
        start._战场加载 = [scene.Battlefield];
        BuildCustomPanel(scene, panel, texts);
        panel.AddComponent(start);
        panel.AddComponent(rankChoice);
        panel.AddComponent<文本跟随>().Set(rankTitle, () => 语言.取(w.Prefs, 词条.开局电脑水平));
    }

    static void BuildCustomPanel(GameScene scene, Node startPanel, 语言 texts)
    {
        var w = scene.World;
        var panel = CreateUi(w, "自定义", startPanel);
        Stretch(panel.Rect!);
        var dim = panel.AddComponent<UiImage>();
        dim.Color = s_壳遮罩; // also catches taps, so nothing behind the panel reacts
        var c = new 自定义();
        scene.CustomPanel = panel;

        var card = ShellCard(w, panel, "卡片", Vector2.Zero, new Vector2(1100, 800));
        var title = ShellText(w, card, "标题", new Vector2(0, 300), new Vector2(800, 90), 60, s_壳字, bold: true);
        title.Text = 语言.Button_自定义_string(w.Prefs);

        (c._电脑数量_string, c._电脑_Slider, c._电脑数量) = SliderRow(w, card, "电脑", 150, 电脑范围);
        (c._障碍物数量_string, c._障碍物_Slider, c._障碍物数量) = SliderRow(w, card, "障碍物", 30, 障碍物范围);
        (c._空塔数量_string, c._空塔_Slider, c._空塔数量) = SliderRow(w, card, "空塔", -90, 空塔范围);
        c._电脑_Slider.ValueChanged += _ => c.电脑数量改变();
        c._障碍物_Slider.ValueChanged += _ => c.障碍物数量改变();
        c._空塔_Slider.ValueChanged += _ => c.空塔数量改变();
        texts._text_电脑数量_string = c._电脑数量_string;
        texts._text_障碍物数量_string = c._障碍物数量_string;
        texts._text_空塔数量_string = c._空塔数量_string;

        // Each computer's rank, computer 1 first, between the sliders and the buttons: a dropdown each, underlined in
        // the colour of the side it plays; only as many shown as the computers the slider asks for.
        c._每台电脑_string = ShellText(w, card, "每台电脑_标题", new Vector2(-430, -182), new Vector2(190, 56), 34, s_壳字);
        c._每台电脑_string.Alignment = TextAlign.MiddleRight;
        FitOneLine(c._每台电脑_string);
        var perComputer = new UiDropdown[File_d_x.最多电脑];
        for (var k = 1; k <= perComputer.Length; k++)
        {
            var d = ShellDropdown(w, card, "Dropdown_电脑" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-214 + (k - 1) * 166, -182),
                new Vector2(156, 56), [.. Ranks.Playable.Select(r => r.ToString())]);
            var line = CreateUi(w, "阵营色", d.Node);
            PlaceCentred(line, new Vector2(0, -34), new Vector2(96, 6));
            var lineImage = line.AddComponent<UiImage>();
            lineImage.Color = 战场.阵营颜色[k + 1];
            lineImage.RaycastTarget = false;
            var computer = k;
            d.ValueChanged += v => c.等级改变(computer, v);
            perComputer[k - 1] = d;
        }
        c._每台电脑等级 = perComputer;

        ShellButton(w, card, "退出", new Vector2(-190, -295), new Vector2(320, 110), 46, out var exitLabel).GetComponent<UiButton>()!.Click += c.退出;
        ShellButton(w, card, "开始", new Vector2(190, -295), new Vector2(320, 110), 46, out var startLabel).GetComponent<UiButton>()!.Click += c.开始游戏;
        texts._text_自定义_退出_string = exitLabel;
        texts._text_自定义_开始_string = startLabel;

        panel.SetActive(false);
        panel.AddComponent(c);

        // The title reads its text when the panel opens, like the captions.
        panel.AddComponent<文本跟随>().Set(title, () => 语言.Button_自定义_string(w.Prefs));
    }

    static (UiText Caption, UiSlider Slider, UiText Value) SliderRow(World w, Node card, string name, float y, (int Min, int Max, int Start) range)
    {
        var caption = ShellText(w, card, name + "_标题", new Vector2(-260, y), new Vector2(380, 80), 42, s_壳字);
        caption.Alignment = TextAlign.MiddleRight;
        FitOneLine(caption);
        var slider = ShellSlider(w, card, name + "_Slider", new Vector2(175, y), 360, range.Min, range.Max, true);
        slider.SetValueWithoutNotify(range.Start);
        var value = ShellText(w, card, name + "_数量", new Vector2(420, y), new Vector2(110, 80), 54, s_壳字, bold: true);
        value.Text = range.Start.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return (caption, slider, value);
    }

    // ---------------------------------------------------------------- settings

    static void BuildSettings(GameScene scene, 语言 texts)
    {
        var w = scene.World;
        var button = CreateUi(w, "Button_设置", scene.Canvas);
        Place(button, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-92, -92), new Vector2(124, 124));
        var icon = button.AddComponent<UiImage>();
        icon.Sprite = GameArt.IconSettings;
        icon.PreserveAspect = true;
        var open = button.AddComponent<UiButton>();
        scene.SettingsButton = button;

        var panel = GrowingPanel(w, scene.Canvas, "设置", out var content);
        var s = new 设置();
        scene.SettingsPanel = panel;

        s._设置text_string = ShellText(w, content, "标题", new Vector2(0, 360), new Vector2(700, 100), 66, s_壳字, bold: true);

        s._音量_string = ShellText(w, content, "音量_标题", new Vector2(-220, 220), new Vector2(320, 80), 40, s_壳字);
        s._音量_string.Alignment = TextAlign.MiddleRight;
        s._声音大小 = ShellSlider(w, content, "音量_Slider", new Vector2(185, 220), 320, 0, 1, false);

        s._游戏难度_string = ShellText(w, content, "难度_标题", new Vector2(-220, 100), new Vector2(320, 80), 40, s_壳字);
        s._游戏难度_string.Alignment = TextAlign.MiddleRight;
        s._难度 = ShellSlider(w, content, "难度_Slider", new Vector2(185, 100), 320, 难度最小, 难度最大, false);
        // Stored as a pace where 1.2 is the hardest and 2.0 the easiest; shown the way players expect, harder
        // to the right, with the two ends named underneath.
        s._难度.Direction = SliderDirection.RightToLeft;
        s._难度.ValueChanged += _ => s.设置难度();
        s._难度简单_string = ShellText(w, content, "难度_简单", new Vector2(25, 46), new Vector2(160, 40), 28, s_壳字);
        s._难度困难_string = ShellText(w, content, "难度_困难", new Vector2(345, 46), new Vector2(160, 40), 28, s_壳字);

        var langCaption = ShellText(w, content, "语言_标题", new Vector2(-220, -30), new Vector2(320, 80), 40, s_壳字);
        langCaption.Alignment = TextAlign.MiddleRight;
        s._dropdown_语言 = ShellDropdown(w, content, "Dropdown_语言", new Vector2(185, -30), new Vector2(320, 84), [语言.取(w.Prefs, 词条.语言中文), 语言.取(w.Prefs, 词条.语言英文)]);
        s._dropdown_语言.ValueChanged += _ => s.设置语言();
        MarksSettingsRow(w, content, s);

        // Side by side: main menu on the left, resume on the right. Without resume (opened from a menu) the
        // main-menu button moves to anchored x = 160, which its anchor puts at the middle of the card.
        var menuButton = ShellButton(w, content, "返回菜单", Vector2.Zero, new Vector2(300, 110), 44, out var menuLabel);
        var menuRect = menuButton.Rect!;
        menuRect.Anchor(new Vector2(0.3f, 0.5f));
        menuRect.AnchoredPosition = new Vector2(0, -300);
        var resume = ShellButton(w, content, "回到游戏", new Vector2(160, -300), new Vector2(300, 110), 44, out var resumeLabel);
        s._UI返回菜单 = menuRect;
        s._UI回到游戏 = resume;
        s._返回菜单text_string = menuLabel;
        s._回到游戏text_string = resumeLabel;
        menuButton.GetComponent<UiButton>()!.Click += s.返回主界面;
        resume.GetComponent<UiButton>()!.Click += s.回到游戏;

        s._Panel_star_game = scene.StartPanel;
        open.Click += s.打开设置;
        var keys = button.AddComponent<设置快捷键>();
        keys._设置 = s;

        texts._text_设置text_string = s._设置text_string;
        texts._text_回到游戏text_string = resumeLabel;
        texts._text_返回菜单text_string = menuLabel;
        texts._text_游戏难度_string = s._游戏难度_string;
        texts._text_设置_语言选择_string = langCaption;

        // Added while hidden: the panel's first activation is the player's first opening.
        panel.SetActive(false);
        panel.AddComponent(s);
    }

    // ---------------------------------------------------------------- game over

    static void BuildGameOver(GameScene scene, 语言 texts)
    {
        var w = scene.World;
        // The battle part made the panel's object and handed it to the battlefield; it gets its contents here.
        var panel = scene.GameOverPanel;
        panel.SetActive(false);
        foreach (var old in panel.Children.ToArray()) w.Destroy(old);
        // No dimming here: the battle is gone, and a victory's firework shines over the whole screen.
        GrowingPanel(w, panel, 0, out var content);
        var g = panel.GetComponent<游戏结束>()!;

        // The picture above, then the title that says what happened, then the statistics.
        var result = CreateUi(w, "胜利OR失败", content);
        PlaceCentred(result, new Vector2(0, 282), new Vector2(560, 236));
        g._结果标题 = ShellText(w, content, "结果标题", new Vector2(0, 118), new Vector2(700, 76), 62, s_壳字, bold: true);
        g._胜利OR失败 = result.AddComponent<UiImage>();
        g._胜利OR失败.PreserveAspect = true;
        g._胜利OR失败.RaycastTarget = false;
        g._胜利or失败Image = [GameArt.Victory, GameArt.Defeat];

        (g._text_游戏结束_游戏用时_stirng, g._游戏用时_text) = StatRow(w, content, "游戏用时", 40);
        (g._text_游戏结束_造成伤害_stirng, g._造成伤害_text) = StatRow(w, content, "造成伤害", -45);
        (g._text_游戏结束_秒灭的兵_string, g._秒灭的兵_text) = StatRow(w, content, "消灭的兵", -130);
        (g._text_游戏结束_生成的兵_string, g._生成的兵_text) = StatRow(w, content, "生成的兵", -215);

        var menu = ShellButton(w, content, "返回菜单", new Vector2(-170, -345), new Vector2(310, 110), 44, out var menuLabel);
        var again = ShellButton(w, content, "再来一局", new Vector2(170, -345), new Vector2(310, 110), 44, out var againLabel);
        g._返回菜单 = menu.GetComponent<UiButton>();
        g._再来一局 = again.GetComponent<UiButton>();
        g._text_游戏结束_返回菜单_string = menuLabel;
        g._text_游戏结束_再来一局_string = againLabel;
        // Top left, across from the chart's page button.
        var watch = ShellButton(w, content, "观看回放", new Vector2(-255, 385), new Vector2(220, 76), 34, out var watchLabel);
        g._观看回放 = watch.GetComponent<UiButton>();
        g._text_游戏结束_观看回放 = watchLabel;
        watch.SetActive(false);

        g._主菜单 = scene.StartPanel;
        g._设置 = scene.SettingsButton;
        g._yanhua = new Template("烟花", FireworkTemplate);
        scene.Templates["烟花"] = g._yanhua;

        texts._text_游戏结束_游戏用时_stirng = g._text_游戏结束_游戏用时_stirng;
        texts._text_游戏结束_造成伤害_stirng = g._text_游戏结束_造成伤害_stirng;
        texts._text_游戏结束_秒灭的兵_string = g._text_游戏结束_秒灭的兵_string;
        texts._text_游戏结束_生成的兵_string = g._text_游戏结束_生成的兵_string;
        texts._text_游戏结束_返回菜单_string = menuLabel;
        texts._text_游戏结束_再来一局_string = againLabel;
        texts._text_游戏结束_观看回放 = watchLabel;
    }

    static (UiText Caption, UiText Value) StatRow(World w, Node content, string name, float y)
    {
        var strip = CreateUi(w, name + "_条", content);
        PlaceCentred(strip, new Vector2(0, y), new Vector2(640, 72));
        var bg = strip.AddComponent<UiImage>();
        bg.Color = s_壳条;
        bg.CornerRadius = 36;
        bg.RaycastTarget = false;
        var caption = ShellText(w, strip, "标题", new Vector2(-95, 0), new Vector2(390, 72), 38, s_壳淡字);
        caption.Alignment = TextAlign.MiddleLeft;
        var value = ShellText(w, strip, "值", new Vector2(180, 0), new Vector2(220, 72), 46, s_壳字, bold: true);
        value.Alignment = TextAlign.MiddleRight;
        return (caption, value);
    }

    /// <summary>The victory firework: rockets rising on both sides of the panel, each bursting into a shower of sparks.</summary>
    static Node FireworkTemplate(World w)
    {
        var root = w.CreateNode("烟花");
        var left = Launcher(w, root, "升起", new Vector3(-9.5f, -8.5f, 0), GameSkin.FireworkLeftRocket);
        var right = Launcher(w, root, "升起2", new Vector3(9.5f, -8.5f, 0), GameSkin.FireworkRightRocket);

        var burstNode = w.CreateNode("爆开", root);
        var burst = burstNode.AddComponent<ParticleSystem>();
        burst.PlayOnAwake = false;
        burst.Sprite = GameArt.FireworkSpark;
        burst.Additive = true;
        burst.Burst = 0;
        burst.Duration = 0;
        burst.StartSpeed = 7f;
        burst.StartLifetime = 1.6f;
        burst.StartSize = 0.36f;
        burst.EndSizeFactor = 0.45f;
        burst.Gravity = new Vector2(0, -3f);
        burst.StartColor = GameSkin.FireworkSparkStart;
        burst.EndColor = GameSkin.FireworkSparkEnd;
        burst.MaxParticles = 1200;
        burst.SortingOrder = 501;

        var firework = root.AddComponent<烟花>();
        firework._fulizi = left;
        firework._zilizi = burst;
        var timeline = root.AddComponent<烟花时间线>();
        timeline._发射器 = [right];
        return root;
    }

    static ParticleSystem Launcher(World w, Node root, string name, Vector3 at, Color color)
    {
        var n = w.CreateNode(name, root);
        n.LocalPosition = at;
        var rocket = n.AddComponent<ParticleSystem>();
        rocket.PlayOnAwake = false; // the panel (and the timeline) start them
        rocket.Sprite = GameArt.FireworkRocket;
        rocket.Additive = true;
        rocket.Burst = 3;
        rocket.Duration = 0.05f;
        rocket.StartSpeed = 17f;
        rocket.SpreadDegrees = 14f;
        rocket.StartLifetime = 2.2f;
        rocket.StartSize = 0.34f;
        rocket.EndSizeFactor = 0.8f;
        rocket.Gravity = new Vector2(0, -7f);
        rocket.StartColor = color;
        rocket.SortingOrder = 500;
        return rocket;
    }

    /// <summary>
    /// Ties the shell's panels to each other, keeps the modal panels over everything else on the canvas, and shows
    /// the texts in the stored language and the language list on it. (The start panel ticks its consent box itself
    /// for a player who agreed.)
    /// </summary>
    void IScenePart.Wire(GameScene scene)
    {
        var texts = scene.Language.GetComponent<语言>()!;
        var settings = scene.SettingsPanel.GetComponent<设置>()!;
        scene.StartPanel.GetComponent<Panel_star_game>()!._设置 = scene.SettingsButton;
        scene.SettingsButton.GetComponent<设置快捷键>()!._挡住 = [scene.AgreementDialog, scene.GameOverPanel];
        scene.MainMenu.GetComponent<主界面>()!._UI按钮 = scene.StartPanel.Find("Button_最大开始");

        // The modal panels draw over every other part's buttons and over what the battle and the tutorial put on
        // the canvas later, the agreement dialog over everything; other parts' top panels go below them.
        var onTop = new List<Node>(scene.TopPanels);
        onTop.AddRange([scene.SettingsButton, scene.GameOverPanel, scene.SettingsPanel, scene.AgreementDialog]);
        scene.Canvas.AddComponent(new 面板置顶 { _面板 = onTop.ToArray() });

        texts.全部填写();
        var language = File_d_x.语言读(scene.World.Prefs);
        settings._dropdown_语言?.SetValueWithoutNotify(language == 0 ? 0 : 1);
    }

    // ---------------------------------------------------------------- user agreement

    static void BuildAgreementDialog(GameScene scene)
    {
        var w = scene.World;
        var dialog = CreateUi(w, "User_xieyi", scene.Canvas);
        Stretch(dialog.Rect!);
        var dim = dialog.AddComponent<UiImage>();
        dim.Color = s_壳遮罩;
        var d = new User_xieyi();
        scene.AgreementDialog = dialog;

        var card = ShellCard(w, dialog, "卡片", Vector2.Zero, new Vector2(1500, 960));
        var textNode = CreateUi(w, "协议", card);
        PlaceCentred(textNode, new Vector2(0, 60), new Vector2(1380, 760));
        var text = textNode.AddComponent<UiText>();
        text.FontSize = 36;
        text.Color = s_壳字;
        text.Alignment = TextAlign.UpperLeft;
        text.LineSpacing = 1.3f;
        text.RaycastTarget = true; // its privacy-policy link takes clicks
        d._text_yonghuxieyi = text;
        textNode.AddComponent<文字适应>();

        var refuse = ShellButton(w, card, "拒绝", new Vector2(-210, -390), new Vector2(340, 110), 44, out var refuseLabel);
        refuse.GetComponent<UiImage>()!.Color = GameSkin.次要按钮;
        var agree = ShellButton(w, card, "同意", new Vector2(210, -390), new Vector2(340, 110), 44, out var agreeLabel);
        d._button_jujue = refuse.GetComponent<UiButton>();
        d._button_tongyi = agree.GetComponent<UiButton>();
        d._text_jujue = refuseLabel;
        d._text_tongyi = agreeLabel;

        dialog.SetActive(false);
        dialog.AddComponent(d);
    }
}
