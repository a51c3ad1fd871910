using System.Collections;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Towers;

// The tower's two route lists, their handlers, capacity, line of sight, the two item effects and clean-up.
public sealed partial class 塔
{
    static readonly WaitForSeconds s_wait1 = new(1);
    int TaMask => World.Battle().TaMask;

    /// <summary>Attaches the four route-list handlers.</summary>
    public void Load_LiseOnEvent()
    {
        _luxian_guolai_List.OnInsert += Luxian_guolai_List_OnInsert;
        _luxian_guolai_List.OnDelete += Luxian_guolai_List_OnDelete;
        _luxian_List.OnDelete += Luxian_List_OnDelete;
        _luxian_List.OnInsert += Luxian_List_OnInsert;
    }

    /// <summary>A route arrived: a foreign one raises the under-attack flag and, at a computer tower, a support request.</summary>
    public void Luxian_guolai_List_OnInsert(object? sender, NListEventArgs<Node> e)
    {
        var route = e.Item?.GetComponent<箭头>();
        if (route is null || route._阵营 == _阵营) return;
        _is遭受攻击 = true;
        // With no opponent of this faction left there is nobody to ask.
        if (_阵营 >= 2 && Get_Ai(_阵营)?.GetComponent<Ai>() is { } ai) ai._请求支援列表.Add(Node);
    }

    /// <summary>A route left: support requests and the flag follow; an opposite route of ours extends again.</summary>
    public void Luxian_guolai_List_OnDelete(object? sender, NListEventArgs<Node> e)
    {
        var route = e.Item?.GetComponent<箭头>();
        if (route is null || route._阵营 == _阵营) return;
        if (_阵营 >= 2)
        {
            if (Get_Ai(_阵营)?.GetComponent<Ai>() is { } ai)
            {
                lock (ai._请求支援列表)
                {
                    ai._请求支援列表.Remove(Node);
                }
            }
            for (var i = 0; i < _luxian_guolai_List.Count; i++)
            {
                var r = _luxian_guolai_List[i].GetComponent<箭头>();
                if (r is not null) _is遭受攻击 = r._阵营 != _阵营;
            }
        }
        for (var i = 0; i < _luxian_List.Count; i++)
        {
            var o = _luxian_List[i].GetComponent<箭头>();
            if (o is not null && o._pengDao_ta == route._shuiChuangjiande) o.路线长短(0);
        }
    }

    /// <summary>An outgoing route left the list: its object goes.</summary>
    public void Luxian_List_OnDelete(object? sender, NListEventArgs<Node> e) => World.Destroy(e.Item);

    public void Luxian_List_OnInsert(object? sender, NListEventArgs<Node> e)
    {
    }

    public bool IsHaiyouluxuan() => _luxian_List.Count > 0;

    /// <summary>True when one of this tower's outgoing routes aims at <paramref name="target"/>.</summary>
    public bool HasRouteTo(Node? target)
    {
        foreach (var r in _luxian_List)
            if (r.GetComponent<箭头>()?._pengDao_ta == target) return true;
        return false;
    }

    /// <summary>May lay another route: one at level 1, two from level 2.</summary>
    public bool IsLuXian() => _level < 2 ? _luxian_List.Count == 0 : _luxian_List.Count < 2;

    public bool IsLuXian(Node? tr) => Of(tr)?.IsLuXian() ?? false;

    /// <summary>Removes and destroys one outgoing route; a level-4 tower then forwards to its first route.</summary>
    public void Del_luxian_List(Node? tr)
    {
        if (RemoveAndDestroy(_luxian_List, tr)) _往那条路上引走小兵 = _luxian_List.Count;
    }

    /// <summary>Removes and destroys every outgoing route.</summary>
    public void Del_luxian_List()
    {
        for (var i = _luxian_List.Count - 1; i >= 0; i--)
            if (i < _luxian_List.Count) _luxian_List.RemoveAt(i);
    }

    /// <summary>Removes and destroys one incoming route.</summary>
    public void Del_luxian_guolai_List(Node? tr) => RemoveAndDestroy(_luxian_guolai_List, tr);

    // Takes every entry of the route out of the list, newest first (a delete handler may shorten the list under the
    // walk), and destroys the route; true when it was listed.
    bool RemoveAndDestroy(PList<Node> list, Node? tr)
    {
        var found = false;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count || list[i] != tr) continue;
            lock (list)
            {
                list.RemoveAt(i);
            }
            World.Destroy(tr);
            found = true;
        }
        return found;
    }

    public void 路线撤销时的通知(Node _路线, bool 是否是起始)
    {
        if (是否是起始) Del_luxian_List(_路线);
        else Del_luxian_guolai_List(_路线);
    }

    public void 处理遭受攻击(Node? 谁攻击的我) => _is遭受攻击 = true;

    /// <summary>
    /// Line of sight: the first tower or obstacle on the ray from <paramref name="中心"/> toward the target, within
    /// <paramref name="距离"/>, is the target itself. The tower the ray starts in is not hit.
    /// </summary>
    public bool 发射射线查看路线上有没有碰撞体(Vector3 中心, float 距离, Node? 目标)
    {
        if (!目标.Exists()) return false;
        var d = 目标!.Position - 中心;
        if (!World.Physics.Raycast(中心, d, 距离, TaMask, out var hit)) return false;
        return hit.Node == 目标;
    }

    /// <summary>Tells the opponents of the route's faction that the route no longer serves them.</summary>
    public void 不在支援后回调(Node luxian)
    {
        var r = luxian.GetComponent<箭头>();
        if (r is null) return;
        var ais = World.Battle()._所有Ai;
        for (var i = 0; i < ais.Count; i++)
        {
            var ai = ais[i].GetComponent<Ai>();
            if (ai is not null && ai.阵营 == r._阵营) ai.路线删除后回调(r._shuiChuangjiande, r._pengDao_ta, _阵营);
        }
    }

    // ---------------------------------------------------------------- items

    /// <summary>The seconds the running item's countdown shows now (its label's number); for the tower card.</summary>
    public float _道具剩余秒数;

    /// <summary>The running item is the speed-up (else the stop); meaningful while the countdown label exists.</summary>
    public bool _道具是加速;

    /// <summary>An item acts on the tower now: its countdown label is there.</summary>
    public bool 有道具 => _text_信息显示linshi.Exists();

    /// <summary>Stops this tower's routes for <paramref name="shijian"/> seconds; false while another item acts.</summary>
    public bool 停止刷兵(float shijian)
    {
        if (RefuseSecondItem()) return false;
        var label = CreateCountdownLabel();
        _text_信息显示linshi = label;
        _道具是加速 = false;
        SetSpawning(false);
        StartCoroutine(停止刷兵时间计算(shijian, label));
        return true;
    }

    /// <summary>Adds <paramref name="sudu"/> to the spawn rate for <paramref name="shijian"/> seconds; false while another item acts.</summary>
    public bool 出兵速度更改(float shijian, float sudu)
    {
        if (RefuseSecondItem()) return false;
        var label = CreateCountdownLabel();
        _text_信息显示linshi = label;
        _道具是加速 = true;
        _出兵速度 = sudu;
        StartCoroutine(出兵速度更改时间计算(shijian, label));
        return true;
    }

    public IEnumerator 停止刷兵时间计算(float shijian, UiText? label)
    {
        if (label.Exists()) label!.Text = shijian.ToString(CultureInfo.InvariantCulture);
        _道具剩余秒数 = shijian;
        shijian -= 1;
        yield return s_wait1;
        if (shijian != 0)
        {
            SetSpawning(false);
            StartCoroutine(停止刷兵时间计算(shijian, label));
        }
        else
        {
            SetSpawning(true);
            if (label.Exists()) World.Destroy(label!.Node);
        }
    }

    public IEnumerator 出兵速度更改时间计算(float shijian, UiText? label)
    {
        if (label.Exists()) label!.Text = shijian.ToString(CultureInfo.InvariantCulture);
        _道具剩余秒数 = shijian;
        shijian -= 1;
        yield return s_wait1;
        if (shijian != 0)
        {
            StartCoroutine(出兵速度更改时间计算(shijian, label));
        }
        else if (label.Exists())
        {
            _出兵速度 = 0;
            World.Destroy(label!.Node);
        }
    }

    bool RefuseSecondItem()
    {
        if (!_text_信息显示linshi.Exists()) return false;
        if (界面助手.全局(World) is { } g) g.信息提示 = 语言.取(World.Prefs, 词条.道具已在使用中);
        return true;
    }

    UiText? CreateCountdownLabel()
    {
        var canvas = World.Find("Canvas");
        if (_text_信息显示 is null || canvas is null) return null;
        var screen = World.Camera.WorldToScreen(Node.Position);
        var node = World.Instantiate(_text_信息显示, new Vector3(screen.X, screen.Y, 0), 0, canvas);
        return node.GetComponentInChildren<UiText>(true);
    }

    void SetSpawning(bool on)
    {
        for (var i = 0; i < _luxian_List.Count; i++)
            if (_luxian_List[i].GetComponent<箭头>() is { } r) r._isStar = on;
    }

    // ---------------------------------------------------------------- clean-up

    protected override void OnDisable()
    {
        if (_text_信息显示linshi.Exists()) World.Destroy(_text_信息显示linshi!.Node);
    }

    protected override void OnDestroy()
    {
        foreach (var child in Node.Children)
            if (child.ActiveInHierarchy || child.ActiveSelf) World.Destroy(child);
    }
}
