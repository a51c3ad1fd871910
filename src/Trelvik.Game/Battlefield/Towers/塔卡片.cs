using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Towers;

/// <summary>
/// The card that a bun or a monster under the pointer shows ("Canvas/塔卡片"): what it is and how it stands
/// (<see cref="卡片内容"/>). It stands beside what it describes, never over it, stays inside the screen, and hides
/// while the pointer is held (a route or an item is being dragged), while the game is paused, and over the menus.
/// </summary>
public sealed class 塔卡片 : Component
{
    /// <summary>The card itself (background, mark, title, lines); shown only while something is pointed at.</summary>
    public Node? _卡;
    public UiText? _标题;
    public UiImage? _标记;
    public UiText? _内容;

    /// <summary>Inner margin, gap between the card and what it describes, and the screen margin, in canvas units.</summary>
    public const float 内边距 = 18, 间隔 = 26, 屏幕边距 = 12;

    /// <summary>Size of the mark before the title.</summary>
    public const float 标记尺寸 = 34;

    /// <summary>What the card describes now, or none.</summary>
    public Node? 目标 { get; private set; }

    /// <summary>What the card says now (null while hidden); tests read it.</summary>
    public 卡片内容? 内容 { get; private set; }

    int _mask;

    public static 塔卡片? Of(World world) => world.Find("Canvas/塔卡片")?.GetComponent<塔卡片>();

    protected override void Awake() => _mask = Layers.Mask("ta");

    protected override void LateUpdate()
    {
        var target = 指着的();
        if (target is null)
        {
            隐藏();
            return;
        }
        var content = target.GetComponent<塔>() is { } t ? 卡片内容.塔(t, 预测(target))
            : target.GetComponent<障碍物>() is { } o ? 卡片内容.怪物(o) : null;
        if (content is null)
        {
            隐藏();
            return;
        }
        显示(target, content);
    }

    // The look-ahead the stronger computers use, read afresh at most every half second of game time (and for each
    // new tower pointed at), so a card held over a tower costs nothing a frame.
    SceneRankActions? _field;
    Forecast? _forecast;
    Node? _预测塔;
    double _预测时刻 = double.NegativeInfinity;
    TowerFate? _预测;

    /// <summary>Seconds the card's forecast looks ahead.</summary>
    public const float 预测秒数 = 30;

    TowerFate? 预测(Node tower)
    {
        var now = World.Time.Time;
        if (tower == _预测塔 && now - _预测时刻 < 0.5 && now >= _预测时刻) return _预测;
        _预测塔 = tower;
        _预测时刻 = now;
        var id = World.Battle()._所有塔.IndexOf(tower);
        if (id < 0) return _预测 = null;
        _field ??= new SceneRankActions(World, 1);
        _field.Refresh();
        _forecast ??= new Forecast(_field.Rules);
        return _预测 = _forecast.Run(_field.Towers, _field.Soldiers, 预测秒数, _field.Monsters)[id];
    }

    Node? 指着的()
    {
        var p = World.Pointer;
        // Dragging a route or an item, paused under a panel, or over a menu: no card in the way.
        if (p.Held || World.Time.TimeScale == 0 || World.Ui.IsOverUi(p.Position)) return null;
        var hit = World.Physics.PickScreen(p.Position, _mask);
        return hit is null || hit.Node.IsDestroying ? null : hit.Node;
    }

    void 隐藏()
    {
        目标 = null;
        内容 = null;
        if (_卡 is { ActiveSelf: true }) _卡.SetActive(false);
    }

    void 显示(Node target, 卡片内容 content)
    {
        if (_卡 is null || _标题 is null || _内容 is null) return;
        目标 = target;
        内容 = content;
        if (!_卡.ActiveSelf) _卡.SetActive(true);
        _标题.Text = content.标题;
        _标题.Color = content.是怪物 ? GameSkin.TowerCardMonsterTitle : Paint.Hex(塔.标签颜色(content.阵营));
        var mark = !content.是怪物 && 阵营标记.开启(World) ? GameArt.FactionMark(content.阵营) : null;
        if (_标记 is not null)
        {
            _标记.Enabled = mark is not null;
            _标记.Sprite = mark;
        }
        _内容.Text = string.Join("\n", content.行);

        var markWidth = mark is null ? 0 : 标记尺寸 + 8;
        var titleH = _标题.FontSize * 1.3f;
        var bodyH = _内容.PreferredHeight;
        var width = MathF.Max(markWidth + _标题.PreferredWidth, _内容.PreferredWidth) + 2 * 内边距;
        var height = 2 * 内边距 + titleH + 6 + bodyH;
        var size = new Vector2(width, height);
        _卡.Rect!.SizeDelta = size;
        Place(_标记?.Node, new Vector2(内边距, height - 内边距 - titleH / 2 - 标记尺寸 / 2), new Vector2(标记尺寸, 标记尺寸));
        Place(_标题.Node, new Vector2(内边距 + markWidth, height - 内边距 - titleH), new Vector2(width - 2 * 内边距 - markWidth, titleH));
        Place(_内容.Node, new Vector2(内边距, 内边距), new Vector2(width - 2 * 内边距, bodyH));

        var (centre, radius) = 屏幕上的圆(target);
        var at = 位置(centre, radius, size, new Vector2(Screen.Width, Screen.Height));
        _卡.Position = new Vector3(at.X, at.Y, 0);
    }

    // A child placed by its bottom-left corner inside the card.
    static void Place(Node? n, Vector2 at, Vector2 size)
    {
        if (n?.Rect is not { } r) return;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.SizeDelta = size;
    }

    /// <summary>The screen circle that holds the picture of what the card describes.</summary>
    (Vector2 Centre, float Radius) 屏幕上的圆(Node target)
    {
        var c = World.Camera.WorldToScreen(target.Position);
        var r = 0.5f;
        if (target.GetComponent<SpriteRenderer>() is { } sr)
        {
            var (min, max) = sr.Bounds;
            r = MathF.Max(max.X - min.X, max.Y - min.Y) / 2;
        }
        return (new Vector2(c.X, c.Y), r * World.Camera.PixelsPerUnit);
    }

    /// <summary>
    /// Where the card's bottom-left corner goes for a target circle on the screen: to the right of it, else to its
    /// left, level with it and moved up or down only as far as the screen needs; when neither side has room,
    /// above it, else below. The card never overlaps the circle and stays inside the screen's margin.
    /// </summary>
    public static Vector2 位置(Vector2 centre, float radius, Vector2 size, Vector2 screen)
    {
        var m = 屏幕边距;
        var y = Math.Clamp(centre.Y - size.Y / 2, m, MathF.Max(m, screen.Y - m - size.Y));
        var right = centre.X + radius + 间隔;
        if (right + size.X <= screen.X - m) return new Vector2(right, y);
        var left = centre.X - radius - 间隔 - size.X;
        if (left >= m) return new Vector2(left, y);
        var x = Math.Clamp(centre.X - size.X / 2, m, MathF.Max(m, screen.X - m - size.X));
        var above = centre.Y + radius + 间隔;
        if (above + size.Y <= screen.Y - m) return new Vector2(x, above);
        return new Vector2(x, MathF.Max(m, centre.Y - radius - 间隔 - size.Y));
    }
}
