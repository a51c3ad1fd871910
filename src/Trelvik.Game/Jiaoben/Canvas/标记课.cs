using System.Collections.Immutable;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// One short lesson on the faction marks and the tower card ("Canvas/标记课"): it appears the first time a computer
/// bun is on screen (in the tutorial or in a battle) and stays until the player has rested the pointer on a computer
/// bun long enough to read its card; then it is learnt for good (stored) and never shown again. In the tutorial it
/// stands under the tutorial's own lesson line; in a battle along the top of the screen, or where it covers no bun
/// and no label when a bun stands there. It is hidden while the game is paused (a panel is open). With the marks
/// switched off it speaks only of the card.
/// </summary>
public sealed class 标记课 : Component
{
    /// <summary>How long a computer bun's card must be shown before the lesson counts as learnt, in seconds of play.</summary>
    public const float 看卡片秒数 = 1f;

    /// <summary>
    /// Height of the lesson's middle above the screen's bottom, as a share of the screen. In the tutorial: under its
    /// lesson line (which grows upwards when it takes two lines), between the two corner buttons. In a battle: along
    /// the top, under the corner buttons' row, where the layout keeps buns away (their field ends at 88 % of the
    /// screen).
    /// </summary>
    public const float 教程高度 = 0.12f, 战斗高度 = 0.925f;

    /// <summary>How far right of the middle the lesson stands in the tutorial, in canvas units.</summary>
    public const float 教程右移 = 250;

    /// <summary>Reads the screen rectangles of the battle's buttons and the banner, which the lesson never covers;
    /// set by the scene. (The menus they open draw over the lesson.)</summary>
    public Func<IEnumerable<(Vector2 Min, Vector2 Size)>>? _控件区域;

    UiText? _text;
    float _看了;

    UiText? Text => _text ??= GetComponent<UiText>();

    /// <summary>The lesson is on screen now.</summary>
    public bool 显示中 => Text is { Enabled: true };

    public static 标记课? Of(World world) => world.Find("Canvas/标记课")?.GetComponent<标记课>();

    protected override void LateUpdate()
    {
        if (Text is not { } t) return;
        var foe = File_d_x.读取标记课(World.Prefs) || World.Time.TimeScale == 0 ? null : 在屏幕上的电脑包子();
        if (foe is null)
        {
            t.Enabled = false;
            _看了 = 0;
            return;
        }
        // With the marks switched off there are none to speak of: only the card.
        t.Text = 语言.取(World.Prefs, 阵营标记.开启(World) ? 词条.标记课 : 词条.卡片课);
        t.Enabled = true;
        var inBattle = foe.Parent is { Name: "战场" } field && field.Parent?.Name == "背景";
        if (inBattle)
        {
            战斗位置(t);
        }
        else
        {
            // In the tutorial a little right of the middle: the item menu slides out at the bottom left there.
            设宽(宽度);
            Node.Position = new Vector3(Screen.Width / 2f + 教程右移, Screen.Height * 教程高度, 0);
        }
        var card = 塔卡片.Of(World);
        if (card?.目标?.GetComponent<塔>() is { _阵营: >= 2 }) _看了 += Time.DeltaTime;
        if (_看了 >= 看卡片秒数)
        {
            File_d_x.写入标记课(World.Prefs);
            t.Enabled = false;
        }
    }

    /// <summary>Width of the lesson's rectangle as the scene lays it out: its lines are wrapped at it.</summary>
    public const float 宽度 = 1700;

    /// <summary>Step of the search for a clear place, in canvas units.</summary>
    const float 寻位步长 = 12;

    /// <summary>Narrower wrappings tried, as shares of the text's width, when its two lines find no clear place.</summary>
    static readonly ImmutableArray<float> s_收窄 = [1f, 0.75f, 0.6f, 0.5f, 0.4f];

    (string Text, int Towers, Node? First) _位置依据;
    Vector3 _位置;
    float _宽;

    /// <summary>
    /// Places the lesson in a battle: along the top under the corner buttons' row when that is clear, else the
    /// place nearest to it (aside first, then lower) where it covers no bun at any level, no label and no monster;
    /// never a button, the banner or the balance bar. Where its two lines find no such place, it is wrapped
    /// narrower (more lines) until one does; a field too full for any gets the place that covers the least of them
    /// (a label counting more than a picture).
    /// Towers never move, so the place is found once per battle and text.
    /// </summary>
    void 战斗位置(UiText t)
    {
        var towers = World.Battle()._所有塔;
        var key = (t.Text, towers.Count, towers.Count > 0 ? towers[0] : null);
        if (key != _位置依据)
        {
            _位置依据 = key;
            (_位置, _宽) = 找位置(t);
        }
        设宽(_宽);
        Node.Position = _位置;
    }

    void 设宽(float width)
    {
        if (Node.Rect is { } rect && rect.SizeDelta.X != width) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    (Vector3 Place, float Width) 找位置(UiText t)
    {
        var (field, controls) = 占用区域();
        设宽(宽度);
        var natural = MathF.Min(t.PreferredWidth, 宽度);
        var best = (Place: new Vector3(Screen.Width / 2f, Screen.Height * 战斗高度, 0), Width: 宽度);
        var least = float.PositiveInfinity;
        foreach (var share in s_收窄)
        {
            // The rectangle a little wider than the widest line, so that the wrapping at it is the one measured.
            var width = MathF.Ceiling(natural * share) + 2;
            设宽(width);
            var size = new Vector2(MathF.Min(t.PreferredWidth, width), t.PreferredHeight);
            var (place, covered) = 找位置(size, field, controls, least);
            if (covered < least)
            {
                least = covered;
                best = (place, width);
            }
            if (covered == 0) break;
        }
        return best;
    }

    /// <summary>The first place (from the top, the middle first) for a rectangle of <paramref name="size"/> that
    /// covers no control and as little of <paramref name="field"/> as can be, less than <paramref name="least"/>;
    /// infinitely much covered when there is none.</summary>
    static (Vector3 Place, float Covered) 找位置(Vector2 size, List<(Vector2 Min, Vector2 Size, float Weight)> field,
        List<(Vector2 Min, Vector2 Size, float Weight)> controls, float least)
    {
        var half = size / 2;
        var margin = new Vector2(战场.让开间距);
        var outer = size + 2 * margin;
        var best = (Place: Vector3.Zero, Covered: least);
        for (var y = Screen.Height * 战斗高度; y - half.Y >= 0; y -= 寻位步长)
            for (var dx = 0f; dx <= Screen.Width / 2f - half.X; dx += 寻位步长)
                for (var side = dx == 0 ? 1 : -1; side <= 1; side += 2)
                {
                    var x = Screen.Width / 2f + side * dx;
                    var min = new Vector2(x, y) - half - margin;
                    if (盖住(min, outer, controls, float.Epsilon) > 0) continue;
                    var covered = 盖住(min, outer, field, best.Covered);
                    if (covered >= best.Covered) continue;
                    best = (new Vector3(x, y, 0), covered);
                    if (covered == 0) return best;
                }
        return best.Covered < least ? best : (Vector3.Zero, float.PositiveInfinity);
    }

    /// <summary>Weight of a covered label against a covered picture: a label under the lesson reads as part of it.</summary>
    const float 标签权重 = 4;

    /// <summary>What the lesson should not cover: every bun's picture at level 4 and its label, and every monster;
    /// and what it never covers: the battle's buttons, the banner and the balance bar.</summary>
    (List<(Vector2 Min, Vector2 Size, float Weight)> Field, List<(Vector2 Min, Vector2 Size, float Weight)> Controls) 占用区域()
    {
        var field = new List<(Vector2 Min, Vector2 Size, float Weight)>();
        foreach (var n in World.Battle()._所有塔)
        {
            if (!n.Exists()) continue;
            var r = 战场.塔的屏幕范围(World, n.Position);
            field.Add((r[0].Min, r[0].Size, 1));
            field.Add((r[1].Min, r[1].Size, 标签权重));
        }
        foreach (var n in World.Battle()._所有资源塔)
            if (n.Exists()) field.Add((战场.障碍物的屏幕范围(World, n.Position).Min, 战场.障碍物的屏幕范围(World, n.Position).Size, 1));
        var controls = new List<(Vector2 Min, Vector2 Size, float Weight)>();
        if (_控件区域 is not null)
            foreach (var (min, size) in _控件区域()) controls.Add((min, size, 1));
        if (World.Find("Canvas/兵力对比")?.Rect is { } bar) controls.Add((bar.ScreenRect.Min, bar.ScreenRect.Size, 1));
        return (field, controls);
    }

    /// <summary>How much of <paramref name="rects"/> the rectangle covers (overlapping area times weight), summed
    /// until it reaches <paramref name="enough"/>.</summary>
    static float 盖住(Vector2 min, Vector2 size, List<(Vector2 Min, Vector2 Size, float Weight)> rects, float enough)
    {
        var sum = 0f;
        foreach (var (cMin, cSize, weight) in rects)
        {
            var w = MathF.Min(min.X + size.X, cMin.X + cSize.X) - MathF.Max(min.X, cMin.X);
            var h = MathF.Min(min.Y + size.Y, cMin.Y + cSize.Y) - MathF.Max(min.Y, cMin.Y);
            if (w <= 0 || h <= 0) continue;
            sum += w * h * weight;
            if (sum >= enough) break;
        }
        return sum;
    }

    Node? 在屏幕上的电脑包子()
    {
        var list = World.Battle()._所有塔;
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (!n.Exists() || !n.ActiveInHierarchy || n.GetComponent<塔>() is not { _阵营: >= 2 }) continue;
            var s = World.Camera.WorldToScreen(n.Position);
            if (s.X >= 0 && s.X <= Screen.Width && s.Y >= 0 && s.Y <= Screen.Height) return n;
        }
        return null;
    }
}
