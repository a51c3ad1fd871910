using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;
using static Trelvik.Game.Scene.ShellWidgets;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// What lets a player read a battle at a glance: the faction marks on buns and routes (for the battle's templates)
/// and their switch in the settings (for the shell); the answer at a dragged route's end and the tower card (for the
/// battle's canvas).
/// </summary>
public static class FactionMarks
{
    /// <summary>Sorting order of a bun's mark: over the bun, under the soldiers.</summary>
    public const int MarkOrder = 2;

    /// <summary>Sorting order of a route's mark: over the bars, under the soldiers.</summary>
    public const int RouteMarkOrder = -8;

    /// <summary>The emblem on a bun: a child sized to <see cref="GameArt.MarkWorldSize"/> at level 1, growing with the bun.</summary>
    internal static void AddTowerMark(World w, Node tower)
    {
        var mark = w.CreateNode("阵营标记", tower);
        var s = tower.LocalScale.X == 0 ? 1 : 1 / tower.LocalScale.X;
        mark.LocalScale = new Vector3(s, s, 1);
        var sr = mark.AddComponent<SpriteRenderer>();
        sr.SortingOrder = MarkOrder;
        sr.Enabled = false;
        tower.AddComponent<阵营标记>()._标记 = mark;
    }

    /// <summary>The emblem halfway along a route's bar.</summary>
    internal static void AddRouteMark(World w, Node route)
    {
        var mark = w.CreateNode("阵营标记", route);
        mark.LocalPosition = new Vector3(-0.5f, 0, 0);
        var sr = mark.AddComponent<SpriteRenderer>();
        sr.SortingOrder = RouteMarkOrder;
        sr.Enabled = false;
        route.AddComponent<路线标记>()._标记 = mark;
    }

    /// <summary>A monster's hit-point bar: a dark track and a warm fill, over the monster and its tongues, under nothing.</summary>
    internal static void AddHealthBar(World w, Node monster)
    {
        var bar = monster.AddComponent<怪物血条>();
        bar._底 = Bar(w, monster, "血条底", GameSkin.MonsterHealthTrack, 7);
        bar._血 = Bar(w, monster, "血条", GameSkin.MonsterHealthFill, 8);

        static Node Bar(World w, Node parent, string name, Color colour, int order)
        {
            var n = w.CreateNode(name, parent);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.Sprite = GameArt.White;
            sr.Color = colour;
            sr.SortingOrder = order;
            n.SetActive(false);
            return n;
        }
    }

    /// <summary>The settings' row for the faction marks: a caption and a switch, under the language row.</summary>
    internal static void MarksSettingsRow(World w, Node content, 设置 s)
    {
        s._阵营标记_string = ShellText(w, content, "阵营标记_标题", new Vector2(-220, -150), new Vector2(320, 80), 40, s_壳字);
        s._阵营标记_string.Alignment = TextAlign.MiddleRight;
        var toggleNode = CreateUi(w, "Toggle_阵营标记", content);
        PlaceCentred(toggleNode, new Vector2(70, -150), new Vector2(84, 84));
        toggleNode.AddComponent<UiImage>().Color = Color.Clear; // takes the pointer; the window draws the switch
        s._阵营标记 = toggleNode.AddComponent<UiToggle>();
        s._阵营标记.Look = GameSkin.Toggle;
    }

    /// <summary>The battle's reading aids on the canvas, over the tower labels: the answer at a dragged route's end.</summary>
    internal static void BuildReadingAids(GameScene scene)
    {
        var w = scene.World;
        var n = CreateUi(w, "拖拽答复", scene.Canvas);
        // Pivot at the bottom middle: the words stand just above the point they are given.
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(600, 50));
        var t = n.AddComponent<UiText>();
        t.FontSize = 34;
        t.Bold = true;
        t.Wrap = false;
        t.Alignment = TextAlign.LowerCenter;
        t.OutlineColor = GameSkin.DragAnswerOutline;
        t.Enabled = false;
        n.AddComponent<拖拽答复显示>();
        BuildTowerCard(scene);
        BuildMarksLesson(scene);
    }

    /// <summary>The lesson on the marks and the card: two centred lines near the top of the screen.</summary>
    static void BuildMarksLesson(GameScene scene)
    {
        var n = CreateUi(scene.World, "标记课", scene.Canvas);
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(标记课.宽度, 90));
        var t = n.AddComponent<UiText>();
        t.FontSize = 34;
        t.Bold = true;
        t.Wrap = true;
        t.Alignment = TextAlign.MiddleCenter;
        t.OutlineColor = GameSkin.MarkLessonOutline;
        t.Enabled = false;
        n.AddComponent<标记课>();
    }

    /// <summary>The card beside a pointed bun or monster: a dark rounded card with a mark, a title and its lines.</summary>
    static void BuildTowerCard(GameScene scene)
    {
        var w = scene.World;
        var root = CreateUi(w, "塔卡片", scene.Canvas);
        Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var card = root.AddComponent<塔卡片>();

        var n = CreateUi(w, "卡", root);
        Place(n, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        var bg = n.AddComponent<UiImage>();
        bg.Color = GameSkin.TowerCardPlate;
        bg.CornerRadius = 18;
        bg.OutlineColor = GameSkin.TowerCardEdge;
        bg.OutlineWidth = 2;
        bg.RaycastTarget = false;
        card._卡 = n;

        var markNode = CreateUi(w, "标记", n);
        card._标记 = markNode.AddComponent<UiImage>();
        card._标记.PreserveAspect = true;
        card._标记.RaycastTarget = false;

        var titleNode = CreateUi(w, "标题", n);
        card._标题 = titleNode.AddComponent<UiText>();
        card._标题.FontSize = 32;
        card._标题.Bold = true;
        card._标题.Wrap = false;
        card._标题.Alignment = TextAlign.MiddleLeft;

        var bodyNode = CreateUi(w, "内容", n);
        card._内容 = bodyNode.AddComponent<UiText>();
        card._内容.FontSize = 26;
        card._内容.Wrap = false;
        card._内容.Alignment = TextAlign.UpperLeft;
        card._内容.Color = GameSkin.TowerCardBody;
        n.SetActive(false);
    }
}
