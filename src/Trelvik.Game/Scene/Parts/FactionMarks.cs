using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.SceneBuilder;
using static Trelvik.Game.ShellWidgets;

namespace Trelvik.Game;

/// <summary>
/// What lets a player read a battle at a glance: the faction marks on buns and routes (for the battle's templates)
/// and their switch in the settings (for the shell).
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

    /// <summary>The settings' row for the faction marks: a caption and a switch, under the language row.</summary>
    internal static void MarksSettingsRow(World w, Node content, 设置 s)
    {
        s._阵营标记_string = ShellText(w, content, "阵营标记_标题", new Vector2(-220, -150), new Vector2(320, 80), 40, s_壳字);
        s._阵营标记_string.Alignment = TextAlign.MiddleRight;
        var toggleNode = CreateUi(w, "Toggle_阵营标记", content);
        PlaceCentred(toggleNode, new Vector2(70, -150), new Vector2(84, 84));
        toggleNode.AddComponent<UiImage>().Color = Color.Clear; // takes the pointer; the window draws the switch
        s._阵营标记 = toggleNode.AddComponent<UiToggle>();
    }
}
