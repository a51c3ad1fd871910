using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Field;

/// <summary>
/// The battlefield at "背景/战场": it owns one game. It lays out a fresh field, keeps the registry through which
/// every object finds the towers, the computer opponents, the obstacles and the neutral towers, judges victory
/// and defeat when a tower changes owner, runs the game clock, and tears everything down when it is disabled.
/// <para>The registry is the battle's (<see cref="Battle"/>), one per session; its lists are created once and only
/// ever emptied.</para>
/// </summary>
public sealed partial class 战场 : Component
{
    // ---------------------------------------------------------------- scene data

    /// <summary>Background pictures; one is chosen at every game start.</summary>
    public Sprite[] _背景图 = Array.Empty<Sprite>();

    /// <summary>Template of the level label placed over each tower (a UI text).</summary>
    public Template? _text_bao;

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

    /// <summary>The battle this field lays out and judges: it holds the registry, the items and the statistics.</summary>
    public Battle Battle => World.Battle();

    /// <summary>Faction colours 0..6: neutral, player, then the five computers in creation order.</summary>
    public static readonly ImmutableArray<Color> 阵营颜色 =
    [
        new(1, 1, 1, 1),
        new(0, 1, 0, 1),
        new(1, 0.9f, 0, 1),
        new(1, 0, 0, 1),
        new(1, 0, 1, 1),
        new(0, 0, 1, 1),
        new(0, 0.88f, 1, 1),
    ];

    /// <summary>Most tries at drawing positions of one kind; the kind gets fewer when they run out.</summary>
    public const int 最多抽取次数 = 10001;

    /// <summary>How often the faction towers are drawn again when a draw leaves a side without room.</summary>
    public const int 最多重抽次数 = 20;

    Routine? _计时;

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
        foreach (var node in Battle._所有塔)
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
        var battle = Battle;
        foreach (var n in World.FindAllWithTag("ta")) battle._所有塔.Add(n);
        foreach (var n in World.FindAllWithTag("ZhangAiWu")) battle._所有资源塔.Add(n);
    }

    /// <summary>Refills <see cref="_中立塔列表"/> with the towers of faction 0, in registry order (the clear raises nothing).</summary>
    public void Get_Kongta()
    {
        var battle = Battle;
        battle._中立塔列表.Clear();
        foreach (var n in battle._所有塔)
            if (n.GetComponent<塔>() is { 阵营: 0 }) battle._中立塔列表.Add(n);
    }

    /// <summary>
    /// Attaches the two delete handlers. Attaching twice would run every refresh once per game played, so a
    /// handler already attached is taken off first.
    /// </summary>
    public void 列表_事件添加()
    {
        var battle = Battle;
        battle._中立塔列表.OnDelete -= 中立塔列表_OnDelete;
        battle._中立塔列表.OnDelete += 中立塔列表_OnDelete;
        battle._所有资源塔.OnDelete -= _所有资源塔_OnDelete;
        battle._所有资源塔.OnDelete += _所有资源塔_OnDelete;
    }

    void 中立塔列表_OnDelete(object? sender, NListEventArgs<Node> e) => Battle.Up_AI的列表();

    void _所有资源塔_OnDelete(object? sender, NListEventArgs<Node> e)
    {
        if (e.Item.Exists()) e.Item.World.Destroy(e.Item);
    }

    // ---------------------------------------------------------------- rules

    /// <summary>
    /// Victory and defeat, judged right after faction <paramref name="_阵营"/> took a tower. The player loses as
    /// soon as they own no tower; the player wins when every tower is theirs or neutral. Opening the game-over
    /// panel disables the battlefield, so the teardown has run when this returns true.
    /// </summary>
    public bool Is_胜利(int _阵营)
    {
        if (Battle.BetweenPeople) return 人人之战胜负(_阵营);
        var others = 0;
        var player = 0;
        foreach (var n in Battle._所有塔)
        {
            var f = n.GetComponent<塔>()?.阵营 ?? 0;
            if (f != _阵营 && f != 0) others++;
            if (f == 1) player++;
        }
        if (player == 0) PlayerOutAt ??= World.Time.Time;
        if (player == 0 && (!PlaysOnAfterPlayer || others == 0))
        {
            打开游戏结束(false);
            return true;
        }
        if (player == 0) return false;
        if (others > 0) return false;
        if (_阵营 == 1)
        {
            打开游戏结束(true);
            return true;
        }
        return true;
    }

    /// <summary>
    /// For games played out headless: the battle goes on after the player owns no tower, until one side is left.
    /// A real game ends at the player's defeat.
    /// </summary>
    public bool PlaysOnAfterPlayer;

    /// <summary>Game time at which the player lost their last tower, when the battle played on after it.</summary>
    public double? PlayerOutAt;

    /// <summary>
    /// Between people the battle goes on while two factions hold towers (a person without towers watches); it is
    /// over when faction <paramref name="_阵营"/> holds every tower that is not neutral, a victory for the machine
    /// whose seat that is and a defeat for the others.
    /// </summary>
    bool 人人之战胜负(int _阵营)
    {
        foreach (var n in Battle._所有塔)
        {
            var f = n.GetComponent<塔>()?.阵营 ?? 0;
            if (f != _阵营 && f != 0) return false;
        }
        打开游戏结束(_阵营 == Battle.LocalSeat);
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
    public static float Get_zuichangjuli(World world)
    {
        var cam = world.Camera;
        var a = cam.ScreenToWorld(new Vector3(0, 0, 0));
        var b = cam.ScreenToWorld(new Vector3(Screen.Width, Screen.Height, 0));
        return Vector3.Distance(a, b) / 2.5f;
    }

    public float Get_TwoPoints(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>The game clock: one second of game time per tick, standing still while paused.</summary>
    public IEnumerator 计时()
    {
        yield return new WaitForSeconds(1);
        Battle._开局时间++;
        _计时 = StartCoroutine(计时());
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Lays out a fresh field (<see cref="随机刷塔1"/>) and starts the game (<see cref="加载"/>).</summary>
    public void 开始游戏刷塔(int 电脑和玩家数量, int 空塔数量, int 障碍物数量, int 距离)
    {
        TakeStart();
        开局?.Invoke(电脑和玩家数量, 空塔数量, 障碍物数量);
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
        _让开区域.Clear();
        if (_控件区域 is not null) _让开区域.AddRange(_控件区域());
        var labels = World.Find("Canvas/ta_xinxi");

        var p = 电脑生成位置(World, 电脑和玩家数量, 6, 塔可放);
        // Kept clear of the controls, the first towers drawn sometimes leave no room 6 from all of them for the last
        // side, though a field laid out otherwise holds every side. Such a draw is drawn again (a layout that had
        // every side at once is drawn exactly as before); the fullest draw is kept should every one fall short.
        for (var again = 0; p.Count < 电脑和玩家数量 && again < 最多重抽次数; again++)
        {
            var q = 电脑生成位置(World, 电脑和玩家数量, 6, 塔可放);
            if (q.Count > p.Count) p = q;
        }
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
                var ai = aiNode.GetComponent<Ai>()!;
                ai.阵营 = tower.阵营;
                // The rank its start chose for it, else the stored one. The standard rules (the default) have no brain
                // and draw nothing here, so their games stay as they were; another rank's choices are seeded from the
                // battle's own generator.
                var rank = k <= ComputerRanks.Count ? ComputerRanks[k - 1] : File_d_x.读取电脑等级(World.Prefs);
                if (rank != Ranks.Default) ai.Brain = RankBrain.For(rank, World.Random.Range(0, int.MaxValue));
                aiNode.Name = "Ai:" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Battle._所有Ai.Add(aiNode);
            }
            加标签(tower, p[k], height, labels);
        }

        var n = 空塔生成位置(World, 空塔数量, p, 塔可放);
        foreach (var pos in n)
        {
            var towerNode = World.Instantiate(Need(_预制体_塔, nameof(_预制体_塔)), pos, 0, field);
            var tower = towerNode.GetComponent<塔>()!;
            tower.阵营 = 0;
            加标签(tower, pos, 塔图高度(towerNode), labels);
        }

        var o = 障碍物生成位置(World, 障碍物数量, p, n, 障碍物可放);
        for (var i = 0; i < o.Count; i++)
        {
            var ob = World.Instantiate(Need(_预制体_障碍物, nameof(_预制体_障碍物)), o[i], 0, field);
            ob.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "资源";
        }
    }

    static Template Need(Template? t, string field) =>
        t ?? throw new InvalidOperationException($"战场.{field} is not set in the scene.");

    // ---------------------------------------------------------------- room for the battle's own controls

    /// <summary>
    /// Reads the screen rectangles of the battle's own controls (the banner, the settings button, the item and skin
    /// buttons and the menus they open); set by the scene, read at every layout. No tower is laid out where its
    /// picture at any level or its label would reach into one, nor an obstacle where its picture would; elsewhere
    /// the field keeps its margins.
    /// </summary>
    public Func<IEnumerable<(Vector2 Min, Vector2 Size)>>? _控件区域;

    /// <summary>The controls' rectangles that the last layout kept clear of.</summary>
    public readonly List<(Vector2 Min, Vector2 Size)> _让开区域 = new();

    /// <summary>Room kept between a tower's or an obstacle's rectangles and a control's, in screen pixels.</summary>
    public const float 让开间距 = 8f;

    /// <summary>
    /// The screen rectangles a tower at <paramref name="p"/> can cover during a battle: its picture at level 4 (the
    /// largest; a turned bun stays within it, its turned corners being clear) and its level label with the mark
    /// beside it, created on the level-1 picture's top edge.
    /// </summary>
    public static (Vector2 Min, Vector2 Size)[] 塔的屏幕范围(World world, Vector3 p)
    {
        var cam = world.Camera;
        var picture = 塔图尺寸() * 1.3f * cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(p);
        var top = cam.WorldToScreen(p + new Vector3(0, 塔图尺寸().Y / 2, 0));
        var label = BattleValues.LabelSize;
        return
        [
            (new Vector2(centre.X - picture.X / 2, centre.Y - picture.Y / 2), picture),
            (new Vector2(top.X - label.X / 2, top.Y - label.Y * BattleValues.LabelPivotY), label),
        ];
    }

    /// <summary>The screen rectangle of an obstacle's picture at <paramref name="p"/>.</summary>
    public static (Vector2 Min, Vector2 Size) 障碍物的屏幕范围(World world, Vector3 p)
    {
        var cam = world.Camera;
        var look = GameArt.Obstacle.WorldSize;
        var size = new Vector2(BattleValues.ObstacleSize, BattleValues.ObstacleSize * look.Y / look.X) * cam.PixelsPerUnit;
        var centre = cam.WorldToScreen(p);
        return (new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2), size);
    }

    /// <summary>World size of a tower's picture at level 1.</summary>
    static Vector2 塔图尺寸()
    {
        var look = GameArt.TowerLooks[0].WorldSize;
        return new Vector2(BattleValues.TowerScale, BattleValues.TowerScale * look.Y / look.X);
    }

    /// <summary>True when none of <paramref name="rects"/> comes within <see cref="让开间距"/> of a control.</summary>
    bool 让开(ReadOnlySpan<(Vector2 Min, Vector2 Size)> rects)
    {
        foreach (var (min, size) in rects)
            foreach (var (cMin, cSize) in _让开区域)
            {
                var apart = min.X + size.X + 让开间距 <= cMin.X || cMin.X + cSize.X + 让开间距 <= min.X
                    || min.Y + size.Y + 让开间距 <= cMin.Y || cMin.Y + cSize.Y + 让开间距 <= min.Y;
                if (!apart) return false;
            }
        return true;
    }

    bool 塔可放(Vector3 p) => _让开区域.Count == 0 || 让开(塔的屏幕范围(World, p));

    bool 障碍物可放(Vector3 p) => _让开区域.Count == 0 || 让开([障碍物的屏幕范围(World, p)]);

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
        Battle.开局();
        搜寻游戏中所有的塔();
        Battle.编号();
        Get_Kongta();
        列表_事件添加();
        Battle.两点最长距离 = Get_zuichangjuli(World);
        // One clock per game: a second start of the same battlefield must not count each second twice.
        PlayerOutAt = null;
        _计时?.Stop();
        _计时 = StartCoroutine(计时());
    }

    /// <summary>The field's corners: (C.x, C.y, 0) then (−C.x, −C.y, 0), C being the screen's 88 % point in the world.</summary>
    public static PList<Vector3> 战场位置(World world)
    {
        var (cx, cy) = 场地半宽高(world);
        return new PList<Vector3> { new(cx, cy, 0), new(-cx, -cy, 0) };
    }

    static (float X, float Y) 场地半宽高(World world)
    {
        var c = world.Camera.ScreenToWorld(new Vector3(Screen.Width - 0.12f * Screen.Width, Screen.Height - 0.12f * Screen.Height, 0));
        return (c.X, c.Y);
    }

    /// <summary>Positions for faction towers, pairwise at least <paramref name="距离"/> apart (and where
    /// <paramref name="可放"/> allows, when given).</summary>
    public static PList<Vector3> 电脑生成位置(World world, int 电脑数量, int 距离, Func<Vector3, bool>? 可放 = null)
    {
        var (cx, cy) = 场地半宽高(world);
        return 抽取位置(电脑数量, 随机点(world, cx, cy), d => 阵营塔间距(d, 距离), 可放);
    }

    /// <summary>Positions for neutral towers, more than 2 from every faction tower and from each other.</summary>
    public static PList<Vector3> 空塔生成位置(World world, int 数量, PList<Vector3> 玩家和电脑位置, Func<Vector3, bool>? 可放 = null)
    {
        var (cx, cy) = 场地半宽高(world);
        return 抽取位置(数量, 随机点(world, cx, cy), 空塔间距, 可放, 玩家和电脑位置);
    }

    /// <summary>Positions for obstacles, more than 1.5 from every tower and from each other.</summary>
    public static PList<Vector3> 障碍物生成位置(World world, int 数量, PList<Vector3> 玩家和电脑位置, PList<Vector3> 空塔位置, Func<Vector3, bool>? 可放 = null)
    {
        var (cx, cy) = 场地半宽高(world);
        return 抽取位置(数量, 随机点(world, cx, cy), 障碍物间距, 可放, 玩家和电脑位置, 空塔位置);
    }

    /// <summary>Faction towers keep at least <paramref name="距离"/> (6 in every layout) from each other; 6 itself is allowed.</summary>
    public static bool 阵营塔间距(float d, int 距离) => d >= 距离;

    /// <summary>Neutral towers keep more than 2 from every tower.</summary>
    public static bool 空塔间距(float d) => d > 2;

    /// <summary>Obstacles keep more than 1.5 from every tower and every other obstacle.</summary>
    public static bool 障碍物间距(float d) => d > 1.5f;

    /// <summary>Uniform candidates in the field of half size (<paramref name="cx"/>, <paramref name="cy"/>): x first, then y.</summary>
    static Func<Vector3> 随机点(World world, float cx, float cy) => () =>
    {
        var random = world.Random;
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
    public static PList<Vector3> 抽取位置(int 数量, Func<Vector3> 抽取, Func<float, bool> rule, params PList<Vector3>[] others) =>
        抽取位置(数量, 抽取, rule, null, others);

    /// <summary>As above; a candidate where <paramref name="可放"/> (when given) says no is dropped like one too
    /// close to another, and counts as drawn.</summary>
    public static PList<Vector3> 抽取位置(int 数量, Func<Vector3> 抽取, Func<float, bool> rule, Func<Vector3, bool>? 可放, params PList<Vector3>[] others)
    {
        var result = new PList<Vector3>();
        var drawn = 0;
        while (result.Count < 数量 && drawn < 最多抽取次数)
        {
            drawn++;
            var candidate = 抽取();
            result.Add(candidate);
            var keep = 可放?.Invoke(candidate) ?? true;
            foreach (var list in others)
            {
                if (!keep) break;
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

    /// <summary>
    /// Told as a battle begins to be laid out (factions, neutral towers, obstacles), before anything of it is drawn
    /// from the generator: the battle recorder notes the start here.
    /// </summary>
    public event Action<int, int, int>? 开局;

    /// <summary>Told as the battlefield closes (game over or leaving), before the teardown: the recorder ends here.</summary>
    public event Action? 收场;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnDisable()
    {
        收场?.Invoke();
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
        Battle.收场();
    }
}
