using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The battlefield at "背景/战场": it owns one game. It lays out a fresh field, keeps the registry through which
/// every object finds the towers, the computer opponents, the obstacles and the neutral towers, judges victory
/// and defeat when a tower changes owner, runs the game clock, and tears everything down when it is disabled.
/// <para>The registry lives in static fields shared by the whole program; the lists are created once and only
/// ever emptied.</para>
/// </summary>
public sealed class 战场 : Component
{
    // ---------------------------------------------------------------- scene data

    /// <summary>Background pictures; one is chosen at every game start.</summary>
    public Sprite[] _背景图 = Array.Empty<Sprite>();

    /// <summary>Template of the level label placed over each tower (a UI text).</summary>
    public Template? _text_bao;

    /// <summary>Kept for the scene; no operation reads it.</summary>
    public Vector3[] _位置List = Array.Empty<Vector3>();

    public Template? _预制体_塔;
    public Template? _预制体_障碍物;

    /// <summary>Template of a computer opponent (carries <see cref="Ai"/>).</summary>
    public Template? _AI;

    /// <summary>Look of the player's soldiers (the chosen skin); see <see cref="小兵图片"/>.</summary>
    public Sprite? _小兵图片;

    /// <summary>The game-over panel, carrying <see cref="游戏结束"/>.</summary>
    public Node? _游戏结束;

    /// <summary>Marker shown above the player's tower for 4 s at game start.</summary>
    public Template? _选中提示;

    // ---------------------------------------------------------------- registry

    static int s_本局游戏道具数量 = 4;

    /// <summary>Every tower of the running game, whatever its faction.</summary>
    public static readonly PList<Node> _所有塔 = new();

    /// <summary>Every computer opponent still playing.</summary>
    public static readonly PList<Node> _所有Ai = new();

    /// <summary>Every obstacle still standing; removing one destroys it.</summary>
    public static readonly PList<Node> _所有资源塔 = new();

    /// <summary>The label showing the items left, while the item menu shows it.</summary>
    public static UiText? _本局道具数量显示的Text;

    /// <summary>The screen's diagonal in world units divided by 2.5, stored at game start.</summary>
    public static float 两点最长距离;

    /// <summary>The towers still neutral; removing one refreshes every opponent.</summary>
    public static readonly PList<Node> _中立塔列表 = new();

    /// <summary>Spawn-speed offset every tower adds; nothing changes it.</summary>
    public static int _所有塔出兵速度;

    /// <summary>Declared for the scene; nothing reads it.</summary>
    public static bool _is正在创建路线;

    /// <summary>Faction colours 0..6: neutral, player, then the five computers in creation order.</summary>
    public static readonly Color[] 阵营颜色 =
    {
        new(1, 1, 1, 1),
        new(0, 1, 0, 1),
        new(1, 0.9f, 0, 1),
        new(1, 0, 0, 1),
        new(1, 0, 1, 1),
        new(0, 0, 1, 1),
        new(0, 0.88f, 1, 1),
    };

    /// <summary>Most tries at drawing positions of one kind; the kind gets fewer when they run out.</summary>
    public const int 最多抽取次数 = 10001;

    Routine? _计时;

    /// <summary>Items the player may still use in this game; writing refreshes the label if one is shown.</summary>
    public static int 本局游戏道具数量
    {
        get => s_本局游戏道具数量;
        set
        {
            s_本局游戏道具数量 = value;
            显示道具数量剩余方法(_本局道具数量显示的Text, value);
        }
    }

    /// <summary>Puts the registry back as a fresh start of the program has it (no entries, no handlers).</summary>
    internal static void ResetStatics()
    {
        s_本局游戏道具数量 = 4;
        foreach (var list in new[] { _所有塔, _所有Ai, _所有资源塔, _中立塔列表 })
        {
            list.Clear();
            list.ClearHandlers();
        }
        _本局道具数量显示的Text = null;
        两点最长距离 = 0;
        _所有塔出兵速度 = 0;
        _is正在创建路线 = false;
    }

    public static void 显示道具数量剩余方法(UiText? _xianshiText, int num)
    {
        if (_xianshiText.Exists()) _xianshiText!.Text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The player's soldier look; writing it gives every player tower and its routes the new look.</summary>
    public Sprite? 小兵图片
    {
        get => _小兵图片;
        set
        {
            _小兵图片 = value;
            更换玩家所有小兵图片();
        }
    }

    /// <summary>Soldiers already under way keep their look; towers and routes of the player take the new one.</summary>
    public void 更换玩家所有小兵图片()
    {
        foreach (var node in _所有塔)
        {
            var t = node.GetComponent<塔>();
            if (t is null || t.阵营 != 1) continue;
            t._小兵图片 = _小兵图片;
            foreach (var route in t._luxian_List)
                if (route.Exists() && route.GetComponent<箭头>() is { } r) r._小兵图片 = _小兵图片;
        }
    }

    // ---------------------------------------------------------------- registry fill

    /// <summary>Appends every active tower ("ta") to <see cref="_所有塔"/>, then every obstacle ("ZhangAiWu") to <see cref="_所有资源塔"/>.</summary>
    public void 搜寻游戏中所有的塔()
    {
        foreach (var n in World.FindAllWithTag("ta")) _所有塔.Add(n);
        foreach (var n in World.FindAllWithTag("ZhangAiWu")) _所有资源塔.Add(n);
    }

    /// <summary>Refills <see cref="_中立塔列表"/> with the towers of faction 0, in registry order (the clear raises nothing).</summary>
    public void Get_Kongta()
    {
        _中立塔列表.Clear();
        foreach (var n in _所有塔)
            if (n.GetComponent<塔>() is { 阵营: 0 }) _中立塔列表.Add(n);
    }

    /// <summary>
    /// Attaches the two delete handlers. Attaching twice would run every refresh once per game played, so a
    /// handler already attached is taken off first.
    /// </summary>
    public void 列表_事件添加()
    {
        _中立塔列表.OnDelete -= 中立塔列表_OnDelete;
        _中立塔列表.OnDelete += 中立塔列表_OnDelete;
        _所有资源塔.OnDelete -= _所有资源塔_OnDelete;
        _所有资源塔.OnDelete += _所有资源塔_OnDelete;
    }

    void 中立塔列表_OnDelete(object? sender, NListEventArgs<Node> e) => Up_AI的列表();

    void _所有资源塔_OnDelete(object? sender, NListEventArgs<Node> e)
    {
        if (e.Item.Exists()) e.Item.World.Destroy(e.Item);
    }

    /// <summary>Asks every registered computer opponent to rebuild its tower lists.</summary>
    public static void Up_AI的列表()
    {
        // A snapshot: an opponent that owns no tower any more leaves the list during its own rebuild.
        foreach (var n in _所有Ai.ToArray())
            if (n.Exists() && n.GetComponent<Ai>() is { } ai) ai.Jianshi_监视_所有塔列表_然后重置();
    }

    // ---------------------------------------------------------------- rules

    /// <summary>
    /// Victory and defeat, judged right after faction <paramref name="_阵营"/> took a tower. The player loses as
    /// soon as they own no tower; the player wins when every tower is theirs or neutral. Opening the game-over
    /// panel disables the battlefield, so the teardown has run when this returns true.
    /// </summary>
    public bool Is_胜利(int _阵营)
    {
        var others = 0;
        var player = 0;
        foreach (var n in _所有塔)
        {
            var f = n.GetComponent<塔>()?.阵营 ?? 0;
            if (f != _阵营 && f != 0) others++;
            if (f == 1) player++;
        }
        if (player == 0)
        {
            打开游戏结束(false);
            return true;
        }
        if (others > 0) return false;
        if (_阵营 == 1)
        {
            打开游戏结束(true);
            return true;
        }
        return true;
    }

    void 打开游戏结束(bool victory)
    {
        if (_游戏结束 is null)
        {
            DebugLog.Warn("战场: no game-over panel is set; the game ends without one.");
            Node.SetActive(false);
            return;
        }
        _游戏结束.SetActive(true);
        var panel = _游戏结束.GetComponent<游戏结束>();
        if (victory) panel?.胜利外部调用();
        else panel?.失败外部调用();
    }

    /// <summary>Colours the sprite renderer on <paramref name="tr"/> by faction 0..6; other factions leave it as it is.</summary>
    public static void Shezhi_Color(int 阵营, Node? tr)
    {
        if (阵营 < 0 || 阵营 >= 阵营颜色.Length) return;
        try
        {
            if (!tr.Exists()) throw new InvalidOperationException("the node is missing");
            var sr = tr!.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"'{tr.Name}' has no sprite renderer");
            sr.Color = 阵营颜色[阵营];
        }
        catch (InvalidOperationException e)
        {
            DebugLog.Log($"Shezhi_Color({阵营}): {e.Message}");
        }
    }

    /// <summary>The screen's diagonal in world units divided by 2.5.</summary>
    public static float Get_zuichangjuli()
    {
        var cam = World.Active.Camera;
        var a = cam.ScreenToWorld(new Vector3(0, 0, 0));
        var b = cam.ScreenToWorld(new Vector3(Screen.Width, Screen.Height, 0));
        return Vector3.Distance(a, b) / 2.5f;
    }

    public float Get_TwoPoints(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The game clock: one second of game time per tick, standing still while paused.</summary>
    public IEnumerator 计时()
    {
        yield return new WaitForSeconds(1);
        全局变量._开局时间++;
        _计时 = StartCoroutine(计时());
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Lays out a fresh field (<see cref="随机刷塔1"/>) and starts the game (<see cref="加载"/>).</summary>
    public void 开始游戏刷塔(int 电脑和玩家数量, int 空塔数量, int 障碍物数量, int 距离)
    {
        随机刷塔1(电脑和玩家数量, 空塔数量, 障碍物数量, 距离);
        加载();
    }

    /// <summary>
    /// Places the player's tower and the computer towers (at least 6 apart), then the neutral towers, then the
    /// obstacles, each created as a child of the battlefield. The first kept position is the player's ("玩家"),
    /// the k-th after it is computer k ("电脑k", faction k + 1) with its opponent "Ai:k" placed k units below the
    /// battlefield; obstacle i is named "i资源". Every tower gets a label under "Canvas/ta_xinxi".
    /// <paramref name="距离"/> is accepted and not used. Nothing of an earlier game is removed: the teardown did that.
    /// </summary>
    public void 随机刷塔1(int 电脑和玩家数量, int 空塔数量, int 障碍物数量, int 距离)
    {
        _ = 距离;
        var field = Node;
        var labels = World.Find("Canvas/ta_xinxi");

        var p = 电脑生成位置(电脑和玩家数量, 6);
        for (var k = 0; k < p.Count; k++)
        {
            var towerNode = World.Instantiate(Need(_预制体_塔, nameof(_预制体_塔)), p[k], 0, field);
            var tower = towerNode.GetComponent<塔>()!;
            tower.阵营 = k + 1;
            var height = 塔图高度(towerNode);
            if (tower.阵营 == 1)
            {
                towerNode.Name = "玩家";
                if (_选中提示 is not null)
                {
                    var marker = World.Instantiate(_选中提示, p[k] + new Vector3(0, height, 0));
                    World.Destroy(marker, 4f);
                }
            }
            else
            {
                towerNode.Name = "电脑" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var aiNode = World.Instantiate(Need(_AI, nameof(_AI)), field.Position - new Vector3(0, k, 0), 0, field);
                aiNode.GetComponent<Ai>()!.阵营 = tower.阵营;
                aiNode.Name = "Ai:" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _所有Ai.Add(aiNode);
            }
            加标签(tower, p[k], height, labels);
        }

        var n = 空塔生成位置(空塔数量, p);
        foreach (var pos in n)
        {
            var towerNode = World.Instantiate(Need(_预制体_塔, nameof(_预制体_塔)), pos, 0, field);
            var tower = towerNode.GetComponent<塔>()!;
            tower.阵营 = 0;
            加标签(tower, pos, 塔图高度(towerNode), labels);
        }

        var o = 障碍物生成位置(障碍物数量, p, n);
        for (var i = 0; i < o.Count; i++)
        {
            var ob = World.Instantiate(Need(_预制体_障碍物, nameof(_预制体_障碍物)), o[i], 0, field);
            ob.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "资源";
        }
    }

    static Template Need(Template? t, string field) =>
        t ?? throw new InvalidOperationException($"战场.{field} is not set in the scene.");

    /// <summary>Height of the tower picture's world bounding box (0 without a picture).</summary>
    static float 塔图高度(Node tower) => tower.GetComponent<SpriteRenderer>()?.BoundsSize.Y ?? 0;

    /// <summary>Creates a tower's label at the screen point of the top edge of its picture.</summary>
    void 加标签(塔 tower, Vector3 position, float height, Node? labels)
    {
        if (_text_bao is null || labels is null) return;
        var screen = World.Camera.WorldToScreen(position + new Vector3(0, height / 2, 0));
        var label = World.Instantiate(_text_bao, new Vector3(screen.X, screen.Y, 0), 0, labels);
        tower._text_bao = label.GetComponent<UiText>();
    }

    /// <summary>
    /// The start-of-game sequence: a random background, 4 items, statistics at 0, the registry filled from the
    /// scene's tags, the neutral list, the delete handlers, the longest distance, and the game clock.
    /// </summary>
    public void 加载()
    {
        if (_背景图.Length > 0 && Node.Parent?.GetComponent<SpriteRenderer>() is { } bg)
            bg.Sprite = _背景图[World.Random.Range(0, _背景图.Length)];
        s_本局游戏道具数量 = 4;
        全局变量._开局时间 = 0;
        全局变量._对塔造成伤害 = 0;
        全局变量._消灭小兵数量 = 0;
        全局变量._生成小兵数量 = 0;
        搜寻游戏中所有的塔();
        Get_Kongta();
        列表_事件添加();
        两点最长距离 = Get_zuichangjuli();
        // One clock per game: a second start of the same battlefield must not count each second twice.
        _计时?.Stop();
        _计时 = StartCoroutine(计时());
    }

    /// <summary>The field's corners: (C.x, C.y, 0) then (−C.x, −C.y, 0), C being the screen's 88 % point in the world.</summary>
    public static PList<Vector3> 战场位置()
    {
        var (cx, cy) = 场地半宽高();
        return new PList<Vector3> { new(cx, cy, 0), new(-cx, -cy, 0) };
    }

    static (float X, float Y) 场地半宽高()
    {
        var c = World.Active.Camera.ScreenToWorld(new Vector3(Screen.Width - 0.12f * Screen.Width, Screen.Height - 0.12f * Screen.Height, 0));
        return (c.X, c.Y);
    }

    /// <summary>Positions for faction towers, pairwise at least <paramref name="距离"/> apart.</summary>
    public static PList<Vector3> 电脑生成位置(int 电脑数量, int 距离)
    {
        var (cx, cy) = 场地半宽高();
        return 抽取位置(电脑数量, 随机点(cx, cy), d => 阵营塔间距(d, 距离));
    }

    /// <summary>Positions for neutral towers, more than 2 from every faction tower and from each other.</summary>
    public static PList<Vector3> 空塔生成位置(int 数量, PList<Vector3> 玩家和电脑位置)
    {
        var (cx, cy) = 场地半宽高();
        return 抽取位置(数量, 随机点(cx, cy), 空塔间距, 玩家和电脑位置);
    }

    /// <summary>Positions for obstacles, more than 1.5 from every tower and from each other.</summary>
    public static PList<Vector3> 障碍物生成位置(int 数量, PList<Vector3> 玩家和电脑位置, PList<Vector3> 空塔位置)
    {
        var (cx, cy) = 场地半宽高();
        return 抽取位置(数量, 随机点(cx, cy), 障碍物间距, 玩家和电脑位置, 空塔位置);
    }

    /// <summary>Faction towers keep at least <paramref name="距离"/> (6 in every layout) from each other; 6 itself is allowed.</summary>
    public static bool 阵营塔间距(float d, int 距离) => d >= 距离;

    /// <summary>Neutral towers keep more than 2 from every tower.</summary>
    public static bool 空塔间距(float d) => d > 2;

    /// <summary>Obstacles keep more than 1.5 from every tower and every other obstacle.</summary>
    public static bool 障碍物间距(float d) => d > 1.5f;

    /// <summary>Uniform candidates in the field of half size (<paramref name="cx"/>, <paramref name="cy"/>): x first, then y.</summary>
    static Func<Vector3> 随机点(float cx, float cy) => () =>
    {
        var random = World.Active.Random;
        var x = random.Range(cx, -cx);
        var y = random.Range(-cy, cy);
        return new Vector3(x, y, 0);
    };

    /// <summary>
    /// Draws candidates from <paramref name="抽取"/> until <paramref name="数量"/> are kept or
    /// <see cref="最多抽取次数"/> were drawn. A candidate is kept when <paramref name="rule"/> holds for its distance
    /// to every position of <paramref name="others"/> and to every other kept one; the result is in the order of
    /// keeping.
    /// </summary>
    public static PList<Vector3> 抽取位置(int 数量, Func<Vector3> 抽取, Func<float, bool> rule, params PList<Vector3>[] others)
    {
        var result = new PList<Vector3>();
        var drawn = 0;
        while (result.Count < 数量 && drawn < 最多抽取次数)
        {
            drawn++;
            var candidate = 抽取();
            result.Add(candidate);
            var keep = true;
            foreach (var list in others)
            {
                foreach (var q in list)
                    if (!rule(Vector3.Distance(candidate, q))) { keep = false; break; }
                if (!keep) break;
            }
            // The candidate is compared with every kept one but itself, which is the last entry. (Recognising
            // itself by equal position would let a candidate drawn exactly onto a kept one through.)
            for (var k = 0; keep && k < result.Count - 1; k++)
                if (!rule(Vector3.Distance(candidate, result[k]))) keep = false;
            if (!keep) result.RemoveAt(result.Count - 1);
        }
        return result;
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnDisable()
    {
        // Last found first, so children go before the parents that were found before them.
        var below = Node.Descendants().ToList();
        for (var i = below.Count - 1; i >= 0; i--) World.Destroy(below[i]);
        var labels = World.Find("Canvas/ta_xinxi");
        if (labels is not null)
        {
            var list = labels.Descendants().ToList();
            for (var i = list.Count - 1; i >= 0; i--) World.Destroy(list[i]);
        }
        // The plain clear: no delete events, so no opponent refresh and no handler-driven destruction.
        _所有塔.Clear();
        _所有Ai.Clear();
        _所有资源塔.Clear();
        _中立塔列表.Clear();
    }
}
