/*
 * Builds the network screens in two passes over the scene. Build puts two buttons and three hidden
 * modal panels on the start panel, so StartPanel must already exist, and gathers them in one
 * NetworkMenu component on that same panel. The host, join and lobby components are each given
 * that NetworkMenu, which ties the screens together. Wire then links the menu to the start panel's
 * game component and to the settings shortcut. Only controls, positions and references are set up
 * here; no click handlers are attached.
 */
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// Network play on the start panel: "Host a network game" and "Join" at the two ends of the row under the consent
/// block (the daily challenge and the code between them), and their screens, each a card over the dimmed menu: the
/// host's setup, the join list and the lobby. Runs after the starts part, whose row it completes.
/// </summary>
public sealed class NetworkPart : IScenePart
{
    /// <summary>The two buttons' centres on the start panel and their size (the row's buttons' size).</summary>
    public static readonly Vector2 HostAt = new(-720, -452), JoinAt = new(720, -452);

    /// <summary>The lobby's rows: the first one's centre height and the step down to the next.</summary>
    public const float FirstRowY = 215, RowStep = 92;

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        var panel = scene.StartPanel;
        // Created before the panels because each of them stores it, but attached to the start
        // panel only at the end, when its buttons and panels are filled in.
        var menu = new NetworkMenu();
        menu._hostButton = ShellButton(w, panel, "Button_host", HostAt, StartsPart.RowButton, 34, out menu._hostLabel);
        menu._joinButton = ShellButton(w, panel, "Button_join", JoinAt, StartsPart.RowButton, 34, out menu._joinLabel);
        menu._hostPanel = BuildHost(scene, menu);
        menu._joinPanel = BuildJoin(scene, menu);
        menu._lobbyPanel = BuildLobby(scene, menu);
        panel.AddComponent(menu);
    }

    /// <summary>
    /// Must run after the shell part's Wire: that one assigns the shortcut's _挡住 list afresh, while
    /// this one appends three panels to whatever the list holds, so in the opposite order the three
    /// would be lost.
    /// </summary>
    void IScenePart.Wire(GameScene scene)
    {
        var menu = scene.StartPanel.GetComponent<NetworkMenu>()!;
        menu._start = scene.StartPanel.GetComponent<Panel_star_game>();
        // Esc closes a network screen rather than opening the settings over it.
        if (scene.SettingsButton.GetComponent<设置快捷键>() is { } keys)
            keys._挡住 = [.. keys._挡住, menu._hostPanel!.Node, menu._joinPanel!.Node, menu._lobbyPanel!.Node];
    }

    /// <summary>
    /// Lays the card out from top to bottom in steps of 110 between the five setting rows (225 down
    /// to -215). The card is 860 high, so its lower edge is at -430; the 100-high buttons centred
    /// on -370 end at -420, which leaves 10 units to spare.
    /// </summary>
    static HostPanel BuildHost(GameScene scene, NetworkMenu menu)
    {
        var w = scene.World;
        var panel = Modal(w, scene.StartPanel, "Host_panel", new Vector2(1100, 860), out var card);
        var h = new HostPanel { _menu = menu };
        h._title = Title(w, card, 350);
        (h._seatsCaption, h._seats, h._seatsValue) = SliderRow(w, card, "Seats", 225, HostPanel.SeatRange);
        h._rankCaption = Caption(w, card, "Rank", 115);
        // The options follow the order of Ranks.Playable, so a chosen index is an index into that
        // list, not a rank value.
        h._rank = ShellDropdown(w, card, "Rank_dropdown", new Vector2(175, 115), new Vector2(420, 72), [.. Ranks.Playable.Select(r => r.ToString())]);
        (h._neutralsCaption, h._neutrals, h._neutralsValue) = SliderRow(w, card, "Neutrals", 5, HostPanel.NeutralRange);
        (h._obstaclesCaption, h._obstacles, h._obstaclesValue) = SliderRow(w, card, "Obstacles", -105, HostPanel.ObstacleRange);
        h._nameCaption = Caption(w, card, "Name", -215);
        h._name = Field(w, card, "Name_field", new Vector2(175, -215), new Vector2(420, 84), 16, out var press);
        var fields = panel.AddComponent<TextFields>();
        // _fields and _presses are filled in the same order, so that a press and its text box
        // share an index; the join panel does this with two of each.
        fields._fields = [h._name];
        fields._presses = [press];
        h._message = Message(w, card, -300);
        (h._back, h._backLabel, h._go, h._goLabel) = ButtonPair(w, card, -370, "Back", "Host");
        panel.AddComponent(h);
        panel.SetActive(false);
        return h;
    }

    /// <summary>Rows of the join list at most.</summary>
    public const int ListRows = 4;

    static JoinPanel BuildJoin(GameScene scene, NetworkMenu menu)
    {
        var w = scene.World;
        var panel = Modal(w, scene.StartPanel, "Join_panel", new Vector2(1200, 900), out var card);
        var j = new JoinPanel { _menu = menu };
        j._title = Title(w, card, 370);
        j._nameCaption = Caption(w, card, "Name", 265);
        j._name = Field(w, card, "Name_field", new Vector2(175, 265), new Vector2(420, 84), 16, out var namePress);

        var rows = new List<UiButton>();
        var labels = new List<UiText>();
        // A fixed set of rows is made once, to be shown and filled later. Centres are 150, 58, -34
        // and -126; the last 80-high row ends at -166, just above the address box, whose top is at
        // -183. A fifth row at -218 would cover that box, so raising ListRows means moving what
        // lies below.
        for (var i = 0; i < ListRows; i++)
        {
            var row = ButtonFace(w, card, "Found_" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0, 150 - 92 * i), new Vector2(960, 80));
            row.GetComponent<UiImage>()!.Color = GameSkin.次要按钮;
            var label = ShellText(w, row, "Text", Vector2.Zero, new Vector2(900, 70), 34, Color.White, bold: true);
            label.OutlineColor = s_壳描边;
            // The label covers nearly the whole row; with its raycast off, the press reaches the
            // row's button.
            label.RaycastTarget = false;
            label.RichText = false;
            label.Wrap = false;
            FitOneLine(label);
            rows.Add(row.GetComponent<UiButton>()!);
            labels.Add(label);
            // Hidden from the start, so an empty list shows no blank rows.
            row.SetActive(false);
        }
        j._rows = [.. rows];
        j._rowLabels = [.. labels];
        // Stands in the space of the second row (58), so it and that row can't be readable at the
        // same time.
        j._searching = ShellText(w, card, "Searching", new Vector2(0, 60), new Vector2(960, 70), 36, s_壳淡字);
        FitOneLine(j._searching);

        j._address = Field(w, card, "Address_field", new Vector2(-140, -225), new Vector2(640, 84), 64, out var addressPress);
        // Lets through '!' to '~', the visible ASCII characters: a space, a control character or a
        // letter such as 'é' is refused. The name field gets no such filter.
        j._address.Accepts = c => c is > ' ' and < '\u007f';
        j._join = ShellButton(w, card, "Join", new Vector2(355, -225), new Vector2(280, 90), 42, out var joinLabel).GetComponent<UiButton>()!;
        j._joinLabel = joinLabel;
        var fields = panel.AddComponent<TextFields>();
        fields._fields = [j._name, j._address];
        fields._presses = [namePress, addressPress];
        j._message = Message(w, card, -310);
        var back = ShellButton(w, card, "Back", new Vector2(0, -385), new Vector2(320, 100), 44, out var backLabel);
        back.GetComponent<UiImage>()!.Color = GameSkin.次要按钮;
        j._back = back.GetComponent<UiButton>();
        j._backLabel = backLabel;
        panel.AddComponent(j);
        panel.SetActive(false);
        return j;
    }

    static LobbyPanel BuildLobby(GameScene scene, NetworkMenu menu)
    {
        var w = scene.World;
        var panel = Modal(w, scene.StartPanel, "Lobby_panel", new Vector2(1200, 940), out var card);
        var l = new LobbyPanel { _menu = menu };
        l._title = Title(w, card, 385);
        l._where = ShellText(w, card, "Where", new Vector2(0, 310), new Vector2(1000, 50), 32, s_壳淡字);
        l._where.RichText = false;
        FitOneLine(l._where);
        var rows = new List<LobbyPanel.Row>();
        // Seats count from 1, while _rows counts from 0: seat 1 is _rows[0] at height 215, seat 6
        // is _rows[5] at 215 - 92 * 5 = -245. Unlike the join list's rows, these are left active;
        // only the panel around them is hidden.
        for (var seat = 1; seat <= 6; seat++)
        {
            var y = FirstRowY - RowStep * (seat - 1);
            var node = CreateUi(w, "Seat_" + seat.ToString(CultureInfo.InvariantCulture), card);
            PlaceCentred(node, new Vector2(0, y), new Vector2(1040, 84));
            var strip = node.AddComponent<UiImage>();
            strip.Color = GameSkin.同意底;
            strip.CornerRadius = 30;
            strip.RaycastTarget = false;
            var row = new LobbyPanel.Row { Node = node };

            var disc = CreateUi(w, "Disc", node);
            PlaceCentred(disc, new Vector2(-470, 0), new Vector2(68, 68));
            row.Disc = disc.AddComponent<UiImage>();
            // Half of the disc's size of 68, which makes the square a circle; change the two
            // together.
            row.Disc.CornerRadius = 34;
            row.Disc.RaycastTarget = false;
            var mark = CreateUi(w, "Mark", disc);
            PlaceCentred(mark, Vector2.Zero, new Vector2(44, 44));
            row.Mark = mark.AddComponent<UiImage>();
            row.Mark.PreserveAspect = true;
            row.Mark.RaycastTarget = false;

            row.Name = ShellText(w, node, "Name", new Vector2(-70, 0), new Vector2(660, 70), 38, s_壳字, bold: true);
            row.Name.Alignment = TextAlign.MiddleLeft;
            row.Name.RichText = false;
            row.Name.Wrap = false;
            FitOneLine(row.Name);

            var toggleNode = CreateUi(w, "Ready", node);
            PlaceCentred(toggleNode, new Vector2(300, 0), new Vector2(64, 64));
            toggleNode.AddComponent<UiImage>().Color = Color.Clear; // takes the pointer; the window draws the switch
            row.Ready = toggleNode.AddComponent<UiToggle>();
            row.Ready.Look = GameSkin.Toggle;
            // The label is the toggle's child, so a press on the word ticks it too.
            var labelNode = CreateUi(w, "Label", toggleNode);
            // Pivoted on its left edge, the label starts 44 from the toggle's centre, 12 past the
            // box's edge. In the row that is 344 to 514, just inside the strip's end at 520.
            Place(labelNode, new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44, 0), new Vector2(170, 64));
            row.ReadyLabel = labelNode.AddComponent<UiText>();
            row.ReadyLabel.FontSize = 34;
            row.ReadyLabel.Color = s_壳字;
            row.ReadyLabel.Alignment = TextAlign.MiddleLeft;
            FitOneLine(row.ReadyLabel);

            // Spans 280 to 500, the same room as the ready toggle and its label, so a row can show
            // only one of the two clearly.
            row.HostTag = ShellText(w, node, "Host", new Vector2(390, 0), new Vector2(220, 64), 34, s_壳链接, bold: true);
            FitOneLine(row.HostTag);
            rows.Add(row);
        }
        l._rows = [.. rows];
        // The 6 is the number of seats in the loop above. It gives 215 - 552 + 22 = -315, so the
        // 60-high line ends at -345, exactly where the buttons centred on -395 begin.
        l._line = Message(w, card, FirstRowY - RowStep * 6 + 22);
        l._line.Color = s_壳淡字;
        (l._leave, l._leaveLabel, l._start, l._startLabel) = ButtonPair(w, card, -395, "Leave", "Start");
        panel.AddComponent(l);
        panel.SetActive(false);
        return l;
    }

    static UiText Title(World w, Node card, float y)
    {
        var t = ShellText(w, card, "标题", new Vector2(0, y), new Vector2(900, 90), 58, s_壳字, bold: true);
        FitOneLine(t);
        return t;
    }

    /// <summary>
    /// The right-aligned text ends at -250 + 190 = -60. The sliders, the dropdown and the name
    /// fields beside it begin at -35, so a change of width or centre has to keep that gap of 25.
    /// </summary>
    static UiText Caption(World w, Node card, string name, float y)
    {
        var caption = ShellText(w, card, name + "_标题", new Vector2(-250, y), new Vector2(380, 80), 42, s_壳字);
        caption.Alignment = TextAlign.MiddleRight;
        FitOneLine(caption);
        return caption;
    }

    static (UiText Caption, UiSlider Slider, UiText Value) SliderRow(World w, Node card, string name, float y, (int Min, int Max, int Start) range)
    {
        var caption = Caption(w, card, name, y);
        var slider = ShellSlider(w, card, name + "_Slider", new Vector2(140, y), 350, range.Min, range.Max, true);
        // Sets the start value without raising ValueChanged, so the number beside the slider is
        // written separately below, from the same range.Start. Nothing here keeps the two in step
        // afterwards.
        slider.SetValueWithoutNotify(range.Start);
        var value = ShellText(w, card, name + "_数量", new Vector2(390, y), new Vector2(110, 80), 54, s_壳字, bold: true);
        value.Text = range.Start.ToString(CultureInfo.InvariantCulture);
        return (caption, slider, value);
    }

    /// <summary>A white outlined box that takes what is typed while it has the keys, and a press that gives them to it.</summary>
    static UiTextField Field(World w, Node card, string name, Vector2 at, Vector2 size, int maxLength, out UiButton press)
    {
        var box = CreateUi(w, name, card);
        PlaceCentred(box, at, size);
        var boxImage = box.AddComponent<UiImage>();
        boxImage.Color = Color.White;
        boxImage.CornerRadius = 24;
        boxImage.OutlineColor = s_壳淡字;
        boxImage.OutlineWidth = 3;
        // Leaves a margin of 20 at the sides and 5 above and below: a 420 by 84 box gets a 380 by
        // 74 text. The text takes no raycast, so presses land on the box, which carries both the
        // field and the button.
        var shown = ShellText(w, box, "Text", Vector2.Zero, size - new Vector2(40, 10), 40, s_壳字, bold: true);
        shown.Wrap = false;
        shown.RaycastTarget = false;
        shown.RichText = false;
        FitOneLine(shown);
        var field = box.AddComponent<UiTextField>();
        field.Display = shown;
        field.TextColor = s_壳字;
        field.PlaceholderColor = s_壳淡字;
        field.MaxLength = maxLength;
        // A field without the keys looks the same, only without its caret.
        field.DisabledColor = Color.White;
        press = box.AddComponent<UiButton>();
        // The button shares the box's image with the field, so it too needs white here, or
        // disabling it could tint the box.
        press.DisabledColor = Color.White;
        return field;
    }

    /// <summary>
    /// Starts in the colour for problems; the lobby recolours its own line because it uses it for
    /// ordinary notices.
    /// </summary>
    static UiText Message(World w, Node card, float y)
    {
        var m = ShellText(w, card, "Message", new Vector2(0, y), new Vector2(1040, 60), 32, GameSkin.CodeProblem);
        m.RichText = false;
        FitOneLine(m);
        return m;
    }

    /// <summary>A panel over the whole screen that dims it and takes every press, with a cream card in its middle.</summary>
    static Node Modal(World w, Node parent, string name, Vector2 cardSize, out Node card)
    {
        var panel = CreateUi(w, name, parent);
        // Stretched over its parent, the start panel, and being its child it also disappears
        // whenever that panel is hidden.
        Stretch(panel.Rect!);
        var dim = panel.AddComponent<UiImage>();
        dim.Color = s_壳遮罩;
        card = ShellCard(w, panel, "卡片", Vector2.Zero, cardSize);
        return panel;
    }

    /// <summary>
    /// The left button gets the secondary colour and the right one keeps the standard look. With
    /// centres at ±200 and a width of 320, there are 80 units between them.
    /// </summary>
    static (UiButton Back, UiText BackLabel, UiButton On, UiText OnLabel) ButtonPair(World w, Node card, float y, string back, string on)
    {
        var left = ShellButton(w, card, back, new Vector2(-200, y), new Vector2(320, 100), 44, out var backLabel);
        left.GetComponent<UiImage>()!.Color = GameSkin.次要按钮;
        var right = ShellButton(w, card, on, new Vector2(200, y), new Vector2(320, 100), 44, out var onLabel);
        return (left.GetComponent<UiButton>()!, backLabel, right.GetComponent<UiButton>()!, onLabel);
    }
}
