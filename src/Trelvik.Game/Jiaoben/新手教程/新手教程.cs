using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The tutorial on its own small battlefield: nine lessons in order, each shown by an animated hand and a line of
/// text, each advancing only when the player has really done it on the live field (a route to the right tower,
/// an item used, a capture, a level-up, a second route, a deleted route). Then the completion panel, whose button
/// stores the tutorial as done and hands over to the main screens.
/// <para>The towers are found by name: tower 1, 2 and 3 are the first of the lesson towers whose names contain
/// "1", "2" or "3", looked up anew each time; the player's tower is the one of faction 1.</para>
/// </summary>
public sealed class 新手教程 : Component
{
    public Template _手势 = null!;
    public Template _text_bao = null!;
    public Node _ta_xinxi = null!;
    public float 移动速度 = 50000f;
    public Node _完成新手教程 = null!;
    public readonly List<Node> _ta = new();
    public Node? _wanjia;
    public Node? _UI新手教程;

    /// <summary>The completion panel's line on how a battle is won, filled when the panel is shown.</summary>
    public UiText? _获胜说明;

    public bool _is演示1, _is道具弹出, _is道具演示, _is拉线演示2, _is拉线演示3, _is拉线演示4, _is拉线演示5, _is拉线演示6, _is拉线演示7;

    public Node? _shoushi;
    public float 飞行的距离;
    public UiText? _新手教程文字显示;
    public Node? _linshi;
    public int _本局游戏道具;

    /// <summary>The item and skin buttons; shown for the lessons, their clicks switched off while they run.</summary>
    public Node? _物按钮;
    public Node? _靓按钮;

    /// <summary>Scale of the lesson text: its font size is 140 units, this brings it to a readable line.</summary>
    public float 文字缩放 = 0.32f;

    /// <summary>How far below its line's place (world (0, −4)) the lesson text's foot stands, in canvas units.</summary>
    public const float 文字底边 = 60f;

    /// <summary>
    /// Seconds a lesson's text stays on screen before a step that shows the next text may be taken: a player who has
    /// already done what it asks (or a tower that already stands where the lesson waits for it) still gets to read it.
    /// They are the frames' own seconds, counted once a frame: at ×2 or ×3 a frame runs its game time two or three
    /// times over, and a text counted in game time went by that much sooner. A paused game (a panel over the
    /// lesson) does not count.
    /// </summary>
    public float 最短显示 = 3f;

    /// <summary>Seconds the current lesson's text has been readable on screen.</summary>
    public float _文字已显示;

    /// <summary>
    /// The player has pressed since the current text came up. A text gives way only after that too: a lesson that
    /// goes on by itself (a tower taken, a tower grown) waits for the player, and says so.
    /// </summary>
    public bool _已行动;

    bool _已开始;
    bool _走错;
    readonly Dictionary<Node, bool> _按钮原来显示 = new();
    string? _等级提示原文;
    // The current lesson's own text, and whether the line asking for a click stands under it.
    string _本课文字 = "";
    bool _请点击;

    // ---------------------------------------------------------------- activation

    protected override void OnEnable()
    {
        _UI新手教程?.SetActive(false);
        加载文本();
        if (_已开始) return;
        _已开始 = true;
        拉线教程1();
        foreach (var b in 两个按钮())
        {
            _按钮原来显示[b.Node] = b.Node.ActiveSelf;
            b.Node.SetActive(true);
            if (b.Node.GetComponent<UiImage>() is { } img) img.Color = Color.White;
            b.Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        foreach (var n in _ta_xinxi.Children.ToArray()) World.Destroy(n);
        if (_shoushi.Exists()) World.Destroy(_shoushi);
        if (_linshi.Exists()) World.Destroy(_linshi);
        if (_物按钮.Exists())
            foreach (var n in _物按钮!.Children.ToArray())
                if (n.ActiveInHierarchy) World.Destroy(n);
        foreach (var b in 两个按钮())
        {
            b.Enabled = true;
            // Shown for the lessons only: hidden again if they were hidden before (the menus show them for battles).
            if (_按钮原来显示.TryGetValue(b.Node, out var shown) && !shown) b.Node.SetActive(false);
        }
    }

    IEnumerable<UiButton> 两个按钮()
    {
        foreach (var n in new[] { _靓按钮, _物按钮 })
            if (n.Exists() && n!.GetComponent<UiButton>() is { } b) yield return b;
    }

    // Every frame, so without the list 两个按钮 builds.
    static void 关掉(Node? button)
    {
        if (button.Exists() && button!.GetComponent<UiButton>() is { Enabled: true } b) b.Enabled = false;
    }

    /// <summary>Labels every lesson tower, lists the towers, finds the player's, and starts the field's game.</summary>
    public void 加载文本()
    {
        foreach (var n in Node.Descendants())
        {
            if (!n.ActiveInHierarchy || n.Tag != "ta" || n.GetComponent<塔>() is not { } ta) continue;
            var height = n.GetComponent<SpriteRenderer>()?.BoundsSize.Y ?? 0;
            var top = World.Camera.WorldToScreen(n.Position + new Vector3(0, height / 2, 0));
            var label = World.Instantiate(_text_bao, new Vector3(top.X, top.Y, 0), 0, _ta_xinxi);
            ta._text_bao = label.GetComponent<UiText>();
            _ta.Add(n);
            if (ta._阵营 == 1) _wanjia = n;
        }
        Node.Parent?.GetComponent<战场>()?.加载();
    }

    // ---------------------------------------------------------------- lessons

    protected override void Update()
    {
        // The lessons' own buttons stay switched off even after the item menu closes (which re-enables its button).
        关掉(_靓按钮);
        关掉(_物按钮);
        // Once a frame (later slices of a frame at a higher speed have no time of their own), not while paused.
        if (Time.TimeScale > 0) _文字已显示 += Time.UnscaledDeltaTime;
        if (World.Pointer.Pressed) _已行动 = true;

        if (_is演示1)
        {
            var first = 第几条路线目标(_wanjia, 0);
            if (first is not null && first == 塔号("1") && 读完了()) 拉线教程2();
            else 第一课(first is not null);
        }
        if (_is道具弹出 && 物按钮()?._is弹出完成 == true)
        {
            var entry = 物品菜单节点()?.Find("加速出兵");
            var world = World.Camera.ScreenToWorld(屏幕点(entry));
            _linshi = World.CreateNode("道具位置", new Vector3(world.X, world.Y, 0));
            新手势(_linshi);
            _本局游戏道具 = World.Battle().本局游戏道具数量;
            _is道具弹出 = false;
            _is道具演示 = true;
        }
        if (_is道具演示)
        {
            向目标移动(_linshi, _wanjia, _shoushi, 移动速度 * 12);
            if (World.Battle().本局游戏道具数量 < _本局游戏道具 && 读完了())
            {
                新课文字(语言.新手教程1_string(World.Prefs));
                if (_linshi.Exists()) World.Destroy(_linshi);
                _linshi = null;
                销毁手势();
                物品菜单节点()?.GetComponent<物品菜单>()?.关闭自己();
                _is道具演示 = false;
                _is拉线演示2 = true;
            }
        }
        if (_is拉线演示2) 拉线教程3();
        if (_is拉线演示3)
        {
            向目标移动(塔号("1"), 塔号("3"), _shoushi, 移动速度 * 3);
            if (第几条路线目标(塔号("1"), 0) is { } t && t == 塔号("3") && 读完了())
            {
                _is拉线演示3 = false;
                销毁手势();
                _is拉线演示4 = true;
                _等级提示原文 = null;
                新课文字(""); // lesson 6's text follows, built just below
            }
        }
        if (_is拉线演示4)
        {
            等级提示();
            if (等玩家(塔.Of(塔号("1")) is { _level: >= 2 })) 拉线教程4();
        }
        if (_is拉线演示5)
        {
            向目标移动(塔号("1"), 塔号("2"), _shoushi, 移动速度 * 2);
            if (第几条路线目标(塔号("1"), 1) is { } t && t == 塔号("2") && 读完了())
            {
                _is拉线演示5 = false;
                销毁手势();
                _is拉线演示6 = true;
                // Both routes are now in use: the lesson that deletes one says why a full tower stops growing.
                新课文字(语言.新手教程3_string(World.Prefs) + "\n" + 语言.取(World.Prefs, 词条.路线满不生长));
                新手势(塔号("1"));
            }
        }
        if (_is拉线演示6) 删除路线教程();
        if (_is拉线演示7)
        {
            指向路线中心(塔号("1"));
            if (塔.Of(塔号("1")) is { } one && one._luxian_List.Count == 1 && 读完了())
            {
                销毁手势();
                _is拉线演示7 = false;
                结束新手教程();
            }
        }
    }

    /// <summary>Lesson 1: the hand shows the drag from the player's tower to tower 1.</summary>
    public void 拉线教程1()
    {
        新手势(_wanjia);
        if (!_shoushi.Exists()) return;
        _is演示1 = true;
        var at = World.Camera.WorldToScreen(new Vector3(0, -4, 0));
        var text = World.Instantiate(_text_bao, new Vector3(at.X, at.Y, 0), 0, _ta_xinxi);
        text.Name = "新手教程文字";
        text.LocalScale = new Vector3(文字缩放, 文字缩放, 1);
        // Held by its foot, where a two-line text ends: a longer text grows upwards, clear of the marks lesson below.
        if (text.Rect is { } r) r.Pivot = new Vector2(0.5f, 0f);
        text.Position = new Vector3(at.X, at.Y - 文字底边, 0);
        _新手教程文字显示 = text.GetComponent<UiText>();
        if (_新手教程文字显示 is not null)
        {
            _新手教程文字显示.Wrap = true;
            _新手教程文字显示.Alignment = TextAlign.MiddleCenter;
        }
        新课文字(语言.新手教程4_string(World.Prefs));
    }

    // A first route to another tower cannot advance lesson 1, and a level-1 tower lays no second route: until that
    // route is deleted the lesson shows how to delete it, then shows the drag to tower 1 again.
    void 第一课(bool 走错)
    {
        if (走错 != _走错 && 读完了())
        {
            _走错 = 走错;
            新课文字(走错 ? 语言.新手教程3_string(World.Prefs) : 语言.新手教程4_string(World.Prefs));
            飞行的距离 = 0;
            if (_shoushi.Exists()) _shoushi!.LocalScale = Vector3.One;
        }
        // The hand shows what the text on screen says.
        if (_走错) 指向路线中心(_wanjia);
        else 向目标移动(_wanjia, 塔号("1"), _shoushi, 移动速度);
    }

    /// <summary>Lesson 2 begins: the item menu opens by itself (the player cannot open it during the tutorial).</summary>
    public void 拉线教程2()
    {
        _is演示1 = false;
        销毁手势();
        飞行的距离 = 0;
        新课文字(语言.新手教程5_string(World.Prefs));
        使用道具();
    }

    public void 使用道具()
    {
        物按钮()?.tanchujutifangfa();
        _is道具弹出 = true;
    }

    /// <summary>Lesson 4: waits for tower 1 to become the player's.</summary>
    public void 拉线教程3()
    {
        飞行的距离 = 0;
        if (!等玩家(塔.Of(塔号("1")) is { _阵营: 1 })) return;
        新手势(塔号("1"));
        _is拉线演示2 = false;
        新课文字(语言.新手教程6_string(World.Prefs));
        _is拉线演示3 = true;
    }

    /// <summary>Lesson 7 begins: tower 1 has reached level 2 and may lay a second route.</summary>
    public void 拉线教程4()
    {
        飞行的距离 = 0;
        新手势(塔号("1"));
        _is拉线演示4 = false;
        新课文字(语言.新手教程7_string(World.Prefs));
        _is拉线演示5 = true;
    }

    /// <summary>Lesson 8: the hand sweeps along tower 1's first route once, then lesson 9 waits for a deletion.</summary>
    public void 删除路线教程()
    {
        向目标移动(塔号("1"), 塔号("3"), _shoushi, 移动速度 * 30);
        var one = 塔号("1");
        var three = 塔号("3");
        if (one is null || three is null || 飞行的距离 >= Vector3.Distance(one.Position, three.Position))
        {
            _is拉线演示6 = false;
            _is拉线演示7 = true;
        }
    }

    // Lesson 6's text follows the player's tower label, rebuilt only when that label changes. Under it: a level-up
    // spends the numbers after the colon (1:29 and one more makes 2:0, not 2:30).
    void 等级提示()
    {
        var label = 塔.Of(_wanjia)?._text_bao?.Text ?? "";
        if (label == _等级提示原文) return;
        _等级提示原文 = label;
        _本课文字 = 等级课文字(World.Prefs, label);
        显示本课();
    }

    /// <summary>Lesson 6's text for the player's tower label <paramref name="label"/>.</summary>
    public static string 等级课文字(PreferenceStore prefs, string label)
    {
        var first = File_d_x.Duqu_Level_jingyan(prefs)[0];
        return 语言.新手教程2_1_string(prefs) + label + 语言.新手教程2_2_string(prefs) + "\n" +
            string.Format(System.Globalization.CultureInfo.InvariantCulture, 语言.取(prefs, 词条.升级用掉血量), first - 1, first);
    }

    // The lesson says "click the centre of a route": the hand taps there, on the tower's first route.
    void 指向路线中心(Node? tower)
    {
        if (!_shoushi.Exists() || 塔.Of(tower) is not { } ta || ta._luxian_List.Count == 0) return;
        var route = ta._luxian_List[0];
        if (!route.Exists()) return;
        var centre = route.GetComponent<Collider>() is { } c ? c.GetWorldShape().Center : new Vector2(route.Position.X, route.Position.Y);
        var screen = World.Camera.WorldToScreen(new Vector3(centre, 0));
        _shoushi!.Position = new Vector3(screen.X, screen.Y, 0);
        var pulse = 1f + 0.15f * MathF.Abs(MathF.Sin((float)Time.UnscaledTime * 5f));
        _shoushi.LocalScale = new Vector3(pulse, pulse, 1);
    }

    // ---------------------------------------------------------------- the last two steps

    public void 结束新手教程()
    {
        _完成新手教程.Parent?.SetActive(true);
        _完成新手教程.SetActive(true);
        if (_获胜说明 is not null) _获胜说明.Text = 语言.取(World.Prefs, 词条.如何获胜);
        foreach (var b in _完成新手教程.GetComponentsInChildren<UiButton>())
        {
            if (!b.Node.Name.Contains("新手教程完成进入游戏按钮")) continue;
            b.Click -= 关闭新手教程;
            b.Click += 关闭新手教程;
            break;
        }
        Node.SetActive(false);
        入口.Of(World)?.GuangbiYouxiChangjing();
    }

    /// <summary>The completion button: stores the tutorial as done and shows the main screens.</summary>
    public void 关闭新手教程()
    {
        _完成新手教程.SetActive(false);
        File_d_x.写入新手教程(World.Prefs);
        if (_新手教程文字显示.Exists()) World.Destroy(_新手教程文字显示!.Node);
        // The entry panel was shown again around the completion panel; it must not stay over the main screens.
        _UI新手教程?.SetActive(false);
        入口.Of(World)?.加载界面();
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Moves <paramref name="移动物体"/> one frame's worth from the screen point of <paramref name="起始"/>
    /// toward that of <paramref name="目标"/>, offset by the accumulator divided by the distance; back to the start
    /// on arrival, so the gesture loops.</summary>
    public void 向目标移动(Node? 起始, Node? 目标, Node? 移动物体, float seedp)
    {
        if (!移动物体.Exists() || !起始.Exists() || !目标.Exists()) return;
        飞行的距离 += Time.DeltaTime * seedp;
        var a = 屏幕点(起始);
        var b = 屏幕点(目标);
        var d = Vector3.Distance(a, b);
        var t = d > 0 ? 飞行的距离 / d : 0;
        var p = t >= d || d == 0 ? b : a + (b - a) / d * t;
        移动物体!.Position = new Vector3(p.X, p.Y, 0);
        if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), new Vector2(b.X, b.Y)) < 1e-10f)
        {
            移动物体.Position = new Vector3(a.X, a.Y, 0);
            飞行的距离 = 0;
        }
    }

    bool 读完了() => _文字已显示 >= 最短显示 && _已行动;

    /// <summary>
    /// For a lesson that goes on by itself once <paramref name="ready"/>: true when the text has also been read and the
    /// player has pressed since it came up; ready and read but not pressed, a line under the text asks for a click.
    /// </summary>
    bool 等玩家(bool ready)
    {
        if (ready && _文字已显示 >= 最短显示 && !_已行动 && !_请点击)
        {
            _请点击 = true;
            显示本课();
        }
        return ready && 读完了();
    }

    // A lesson's own text: from now on it counts its time on screen and waits for the player anew.
    void 新课文字(string str)
    {
        _文字已显示 = 0;
        _已行动 = false;
        _请点击 = false;
        _本课文字 = str;
        显示本课();
    }

    void 显示本课() => 文字显示方法(_请点击 ? _本课文字 + "\n" + 语言.取(World.Prefs, 词条.点击继续) : _本课文字);

    /// <summary>Shows a lesson line; a line wider than a tenth of the screen is laid out over 90 % of it.</summary>
    public void 文字显示方法(string str)
    {
        var t = _新手教程文字显示;
        if (!t.Exists()) return;
        t!.Text = str;
        t.FontSize = 140;
        var r = t.Node.Rect!;
        var sx = t.Node.LocalScale.X;
        var width = t.PreferredWidth + 10;
        if (width * sx > 0.1f * Screen.Width) width = (Screen.Width - 0.1f * Screen.Width) / sx;
        r.SizeDelta = new Vector2(width, r.SizeDelta.Y);
        // Tall enough for the lines the width gives.
        r.SizeDelta = new Vector2(width, t.PreferredHeight + 20);
    }

    /// <summary>The screen point of a node: a UI node's position is already one, a battlefield node goes through the camera.</summary>
    Vector3 屏幕点(Node? n)
    {
        if (!n.Exists()) return Vector3.Zero;
        return n!.Rect is not null ? n.Position with { Z = 0 } : World.Camera.WorldToScreen(n.Position);
    }

    void 新手势(Node? at)
    {
        销毁手势();
        if (!at.Exists() || World.Find("Canvas") is not { } canvas) return;
        var p = 屏幕点(at);
        _shoushi = World.Instantiate(_手势, new Vector3(p.X, p.Y, 0), 0, canvas);
    }

    void 销毁手势()
    {
        if (_shoushi.Exists()) World.Destroy(_shoushi);
        _shoushi = null;
        飞行的距离 = 0;
    }

    /// <summary>The first lesson tower whose name contains <paramref name="号"/>.</summary>
    Node? 塔号(string 号)
    {
        foreach (var n in _ta)
            if (n.Exists() && n.Name.Contains(号)) return n;
        return null;
    }

    static Node? 第几条路线目标(Node? tower, int i)
    {
        if (塔.Of(tower) is not { } ta || ta._luxian_List.Count <= i) return null;
        return ta._luxian_List[i].GetComponent<箭头>()?._pengDao_ta;
    }

    物? 物按钮() => _物按钮.Exists() ? _物按钮!.GetComponent<物>() : null;

    /// <summary>The item menu the item button has slid out, while it is there.</summary>
    Node? 物品菜单节点() => 物按钮()?._caidan is { } menu && menu.Exists() ? menu : null;
}
