using System.Collections;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// A tower (a bun): faction, level 1 to 4, experience that is also its health, self-growth while owned, the spawn
/// rate of the routes that leave it, demotion and capture. Route bookkeeping, item effects and clean-up are in
/// 塔.Routes.cs.
/// </summary>
public sealed partial class 塔 : Component
{
    // ---------------------------------------------------------------- scene data

    /// <summary>The tower's looks; the first and the last are used.</summary>
    public Sprite[] _ta图 = Array.Empty<Sprite>();

    /// <summary>Template of the countdown label shown while an item acts on the tower.</summary>
    public Template? _text_信息显示;

    /// <summary>Font size of the level label.</summary>
    public int 字体大小 = 26;

    /// <summary>Route template; routes leaving this tower are created from it.</summary>
    public Template? _预制_路线;

    /// <summary>Idle and hit animations; integer parameter "istadonghua".</summary>
    public Animator? _塔动画;

    /// <summary>Look of the soldiers of routes the player lays from this tower.</summary>
    public Sprite? _小兵图片;

    /// <summary>Heal effect shown when own experience arrives.</summary>
    public Template? _加血_粒子特效;
    加血_粒子特效? _heal;

    // ---------------------------------------------------------------- state

    public int _level;
    public int _level_xu_数量;

    /// <summary>Level thresholds, loaded at activation.</summary>
    public int[] count = { 30, 50, 80, 120 };

    public int _过来小兵的阵营;

    /// <summary>Index of the outgoing route that receives the next soldier forwarded at level 4.</summary>
    public int _往那条路上引走小兵;

    /// <summary>Accumulator of self-growth.</summary>
    public float _refreshInterval;

    /// <summary>The countdown label now shown, if any.</summary>
    public UiText? _text_信息显示linshi;

    public Vector3 _塔最初大小;
    public SpriteRenderer? _塔;
    public int _阵营;

    /// <summary>Outgoing routes, oldest first.</summary>
    public PList<Node> _luxian_List = new();

    /// <summary>Incoming routes whose target is this tower.</summary>
    public PList<Node> _luxian_guolai_List = new();

    /// <summary>The soldier of the latest arrival, or none.</summary>
    public Node? _进来的小兵;

    /// <summary>The level label floating over the tower.</summary>
    public UiText? _text_bao;

    /// <summary>Extra spawn rate of the speed-up item.</summary>
    public float _出兵速度;

    /// <summary>Attack index of this tower's soldiers, and the experience of one self-growth step.</summary>
    public float _小兵攻击指数 = 1;

    /// <summary>Under attack; read by the computer opponent.</summary>
    public bool _is遭受攻击;

    static readonly WaitForSeconds s_wait2 = new(2);
    static readonly WaitForSeconds s_wait5 = new(5);

    // ---------------------------------------------------------------- properties

    public int 阵营
    {
        get => _阵营;
        set
        {
            _阵营 = value;
            阵营改变后调用方法用于回调();
        }
    }

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            Shezhidaxiao(value);
        }
    }

    public int Level_xu_数量
    {
        get => _level_xu_数量;
        set
        {
            _level_xu_数量 = value;
            Shezhidengji(value, _过来小兵的阵营, _进来的小兵);
            显示信息();
        }
    }

    public bool Is_Null() => _阵营 == 0;

    public bool Is_玩家() => _阵营 == 1;

    public bool Is_AI() => _阵营 != 0 && _阵营 != 1;

    /// <summary>Faction of the tower on <paramref name="tr"/>; 0 when it carries no live tower.</summary>
    public int Get_Zhenying(Node? tr) => Of(tr)?._阵营 ?? 0;

    public bool IS_Zhenyingshibushiziji(Node? tr) => Get_Zhenying(tr) == _阵营;

    public void Set_Zhenying(int zhengying) => 阵营 = zhengying;

    /// <summary>The tower component on a live node, or null.</summary>
    public static 塔? Of(Node? tr) => tr.Exists() ? tr!.GetComponent<塔>() : null;

    /// <summary>The first registered computer opponent of the faction, or none.</summary>
    public Node? Get_Ai(int zhenying)
    {
        var list = World.Battle()._所有Ai;
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.Exists() && n.GetComponent<Ai>() is { } ai && ai.阵营 == zhenying) return n;
        }
        return null;
    }

    // ---------------------------------------------------------------- activation

    protected override void Start()
    {
        _塔 = GetComponent<SpriteRenderer>();
        _塔最初大小 = Node.LocalScale;
        战场.Shezhi_Color(_阵营, Node);
        Load_LiseOnEvent();
        count = File_d_x.Duqu_Level_jingyan(World.Prefs);
        _level = 1;
        Shezhidaxiao(1);
        _level_xu_数量 = 15;
        自身旋转();
        显示信息();
        if (_阵营 != 0) StartCoroutine(自己升级());
    }

    /// <summary>A random look, animation speed, turn and mirroring, once at activation.</summary>
    public void 自身旋转()
    {
        if (World.Random.Value > 0.5f)
        {
            _塔动画?.Play("ta_daiji1");
            _塔动画?.SetInteger("istadonghua", 1);
            if (_塔 is not null && _ta图.Length > 0) _塔.Sprite = _ta图[^1];
        }
        else if (_塔 is not null && _ta图.Length > 0)
        {
            _塔.Sprite = _ta图[0];
        }
        if (_塔动画 is not null) _塔动画.Speed = World.Random.Range(0.3f, 1.5f);
        Node.LocalRotation += World.Random.Range(1, 350);
        if (World.Random.Value > 0.5f && _塔 is not null) _塔.FlipX = !_塔.FlipX;
    }

    /// <summary>Writes "level:experience" into the label in the faction's colour.</summary>
    public void 显示信息()
    {
        if (!_text_bao.Exists()) return;
        var label = _text_bao!;
        label.FontSize = 字体大小;
        label.Bold = true;
        var key = (_阵营, _level, _level_xu_数量);
        if (!_标签文本.TryGetValue(key, out var text))
        {
            // A tower shows a few hundred texts in a game, each many times: each is made once.
            if (_标签文本.Count >= 1024) _标签文本.Clear();
            var colour = 标签颜色(_阵营);
            _标签文本[key] = text = $"<color={colour}>{_level}<color={colour}>:</color>{_level_xu_数量}</color>";
        }
        label.Text = text;
    }

    readonly Dictionary<(int, int, int), string> _标签文本 = new();

    /// <summary>
    /// The label's colour: white for neutral, light green for the player, and for each computer a light shade of
    /// its own faction colour, so that a label always matches its bun (pure blue or red would be too dark to read on
    /// the field). A faction without a colour of its own keeps the computers' red.
    /// </summary>
    public static string 标签颜色(int 阵营) => 阵营 switch
    {
        0 => "#FFFFFF",
        1 => "#94FFB1",
        2 => "#FFE94D",
        3 => "#FF6B6B",
        4 => "#FF7AFF",
        5 => "#8CA0FF",
        6 => "#66E8FF",
        _ => "#FF0000",
    };

    /// <summary>Scale for a level: 1.0, 1.1, 1.2, 1.3 times the initial scale.</summary>
    public void Shezhidaxiao(int level)
    {
        var f = level switch
        {
            2 => 1.1f,
            3 => 1.2f,
            4 => 1.3f,
            _ => 1f,
        };
        Node.LocalScale = _塔最初大小 * f;
    }

    // ---------------------------------------------------------------- arrivals

    /// <summary>An arrival of <paramref name="count"/> experience from <paramref name="zhenying"/>; the soldier may be none.</summary>
    public void Add_level_xu_数量(int count, int zhenying, Node? _小兵)
    {
        _过来小兵的阵营 = zhenying;
        _进来的小兵 = _小兵.Exists() ? _小兵 : null;
        if (zhenying != _阵营)
        {
            if (zhenying == 1) World.Battle()._对塔造成伤害++;
            _level_xu_数量 -= count;
            Shezhidengji(_level_xu_数量, zhenying, _进来的小兵);
            显示信息();
            if (_塔动画 is not null)
                _塔动画.Play(_塔动画.GetInteger("istadonghua") != 0 ? "ta_1_shouji" : "ta_0_shouji");
            return;
        }

        if (_level <= 3) _level_xu_数量 += count;
        Shezhidengji(_level_xu_数量, _过来小兵的阵营, _进来的小兵);
        显示信息();
        if (_加血_粒子特效 is not null && Node.Exists())
        {
            // One emitter per tower, made at the first heal: each arrival adds a burst to it.
            if (!_heal.Exists())
                _heal = World.Instantiate(_加血_粒子特效, Node.Position + new Vector3(0, 0, -1), 0, Node).GetComponent<加血_粒子特效>();
            _heal?.Bofang(_塔?.Color ?? Color.White);
        }
    }

    /// <summary>Forwarding at level 4, then demotion or capture when the experience is used up.</summary>
    public void Shezhidengji(int num, int _guolai小兵的阵营, Node? _小兵)
    {
        // Forwarding: a full tower passes own soldiers on to its routes in turn.
        if (_guolai小兵的阵营 == _阵营 && 升等级(num) && IsHaiyouluxuan() && _小兵.Exists())
        {
            if (_往那条路上引走小兵 >= _luxian_List.Count) _往那条路上引走小兵 = 0;
            var route = _luxian_List[_往那条路上引走小兵].GetComponent<箭头>();
            var soldier = _小兵!.GetComponent<小兵>();
            if (route is not null && soldier is not null)
            {
                soldier._shengchengF = Node;
                soldier._jingongF = route._pengDao_ta;
                soldier.飞行的距离 = 0;
            }
            _往那条路上引走小兵++;
        }

        if (_level_xu_数量 > 0 || _guolai小兵的阵营 == _阵营) return;
        switch (_level)
        {
            case 1:
                var g = _guolai小兵的阵营;
                _level = 1;
                Shezhidaxiao(1);
                设置攻占前的列表(g);
                _阵营 = g;
                阵营改变后调用方法用于回调();
                攻占后更换阵营(g);
                _level_xu_数量 = 15;
                break;
            case 2:
                DemoteTo(1, dropRouteWhenAtLeast: 2);
                break;
            case 3:
                DemoteTo(2, dropRouteWhenAtLeast: 3);
                break;
            case 4:
                DemoteTo(3);
                break;
        }
    }

    // One level down, with that level's full experience; one route goes when the tower has at least the given
    // number. The index is drawn below count − 1, so the newest route always survives a demotion.
    void DemoteTo(int level, int dropRouteWhenAtLeast = int.MaxValue)
    {
        _level = level;
        Shezhidaxiao(level);
        if (_luxian_List.Count >= dropRouteWhenAtLeast) _luxian_List.RemoveAt(World.Random.Range(0, _luxian_List.Count - 1));
        _level_xu_数量 = count[level - 1];
    }

    /// <summary>Level-up test: true at level 4; below it, reaching the threshold raises the level with experience 0.</summary>
    public bool 升等级(int num)
    {
        if (_level == 4) return true;
        if (_level is < 1 or > 3) return false;
        if (num < count[_level - 1]) return false;
        _level_xu_数量 = 0;
        Shezhidengji(0, _过来小兵的阵营, _进来的小兵);
        显示信息();
        _level += 1;
        Shezhidaxiao(_level);
        return false;
    }

    // ---------------------------------------------------------------- growth and spawning

    /// <summary>Self-growth: one cycle of 2 or 5 s, then a fresh cycle, for the tower's whole life.</summary>
    public IEnumerator 自己升级()
    {
        var n = _luxian_List.Count;
        var l = _level;
        if (n >= 3)
        {
            yield return s_wait5;
        }
        else if (n < l)
        {
            yield return s_wait2;
            n = _luxian_List.Count;
            l = _level;
            var k = l - n;
            if (l == 4) k -= 1;
            if (k == 0) k = 1;
            _refreshInterval += 0.5f * k;
            if (_refreshInterval >= 2)
            {
                Add_level_xu_数量((int)_小兵攻击指数, _阵营, null);
                _refreshInterval = 0;
            }
        }
        else
        {
            yield return s_wait5;
        }
        StartCoroutine(自己升级());
    }

    /// <summary>Spawn rate of each outgoing route.</summary>
    public float 刷兵速度()
    {
        var r = 等级加经验设置刷兵速度();
        var n = _luxian_List.Count;
        if (n == 2) return r / File_d_x.读取游戏难度(World.Prefs);
        if (n == 3) return r / 3;
        return r;
    }

    /// <summary>Spawn rate before the division by the route count.</summary>
    public float 等级加经验设置刷兵速度()
    {
        var b = BaseRate(_level);
        if (b == 0) return 0;
        var sum = _出兵速度 + b + World.Battle()._所有塔出兵速度;
        if (_阵营 == 1) return sum;
        return sum + 难度加成(File_d_x.读取游戏难度(World.Prefs));
    }

    /// <summary>Base spawn rate of a level; 0 outside 1..4.</summary>
    public static float BaseRate(int level) => level switch
    {
        1 => 1.0f,
        2 => 1.3f,
        3 => 1.7f,
        4 => 2.2f,
        _ => 0f,
    };

    /// <summary>
    /// The computer's spawn bonus for a stored difficulty: bands (lower, upper] of 0.1 from 2.0 down to 1.2.
    /// Every bound is compared at the stored value's own single precision, so 1.6 and 1.7 fall in the bands they
    /// close like every other value does.
    /// </summary>
    public static float 难度加成(float d)
    {
        if (d > 1.9f && d <= 2.0f) return 0f;
        if (d > 1.8f && d <= 1.9f) return 0.03f;
        if (d > 1.7f && d <= 1.8f) return 0.05f;
        if (d > 1.6f && d <= 1.7f) return 0.08f;
        if (d > 1.5f && d <= 1.6f) return 0.12f;
        if (d > 1.4f && d <= 1.5f) return 0.17f;
        if (d > 1.3f && d <= 1.4f) return 0.2f;
        if (d > 1.2f && d <= 1.3f) return 0.25f;
        if (d > 1.19f && d <= 1.2f) return 0.3f;
        return 0f;
    }

    // ---------------------------------------------------------------- capture

    /// <summary>Before a capture by <paramref name="zhenying"/>: drops this tower from its old owner's bookkeeping.</summary>
    public void 设置攻占前的列表(int zhenying)
    {
        if (zhenying == _阵营) return;
        if (_阵营 >= 2)
        {
            var ai = Get_Ai(_阵营)?.GetComponent<Ai>();
            if (ai is null) return;
            lock (ai._请求支援列表)
            {
                ai._请求支援列表.Remove(Node);
                var book = ai._AI正在执行的命令;
                var kept = new List<塔_Ai执行命令>(book.Count);
                foreach (var c in book)
                    if (c._AI命令执行塔 != Node) kept.Add(c);
                book.Clear();
                foreach (var c in kept) book.Add(c);
            }
        }
        else if (_阵营 == 0)
        {
            lock (World.Battle()._中立塔列表)
            {
                World.Battle()._中立塔列表.Remove(Node);
            }
            StartCoroutine(自己升级());
        }
    }

    /// <summary>After a faction change: incoming computer routes tell their opponents; a player tower takes the skin.</summary>
    public void 阵营改变后调用方法用于回调()
    {
        for (var i = 0; i < _luxian_guolai_List.Count; i++)
        {
            var r = _luxian_guolai_List[i].GetComponent<箭头>();
            if (r is not null && r._阵营 != 1) 不在支援后回调(_luxian_guolai_List[i]);
        }
        if (_阵营 == 1 && BattlefieldOf(World)?._小兵图片 is { } skin) _小兵图片 = skin;
    }

    /// <summary>After a capture: the victory test, the new colour, no outgoing routes, opponents rescan.</summary>
    public void 攻占后更换阵营(int _zhenying)
    {
        if (BattlefieldOf(World)?.Is_胜利(_zhenying) == true) DebugLog.Log("游戏结束");
        战场.Shezhi_Color(_zhenying, Node);
        Del_luxian_List();
        World.Battle().Up_AI的列表();
    }

    /// <summary>The battlefield at "背景/战场", when it is active.</summary>
    internal static 战场? BattlefieldOf(World world) => world.Find("背景/战场")?.GetComponent<战场>();
}
