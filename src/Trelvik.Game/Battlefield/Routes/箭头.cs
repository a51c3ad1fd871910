using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Routes;

/// <summary>
/// A route: a bar from its creator tower toward a target (tower or obstacle). It refuses duplicate links, registers
/// with its target tower, spawns a soldier whenever its accumulator fills, meets an opposite route halfway, can be
/// deleted by the player with a press, and unregisters from both towers when it is destroyed.
/// The bar's local x axis points from the target back to the creator and its x scale is its length.
/// </summary>
public sealed class 箭头 : Component
{
    /// <summary>Spawn accumulator: a soldier each time it reaches 2.</summary>
    public float _refreshInterval;

    /// <summary>Target: a tower or an obstacle.</summary>
    public Node? _pengDao_ta;

    /// <summary>Creator tower.</summary>
    public Node? _shuiChuangjiande;

    /// <summary>Spawning on; the stop item clears it.</summary>
    public bool _isStar;

    public int _阵营;

    /// <summary>Soldier look of player routes.</summary>
    public Sprite? _小兵图片;

    /// <summary>Soldier template.</summary>
    public Template? _xiaobing;

    /// <summary>Distance between creator and target at creation.</summary>
    public float _两个点之间的距离;

    /// <summary>Pick priority of the player's routes: above other routes, below towers and monsters.</summary>
    public const int 玩家路线点选优先 = 1;

    塔? _creatorTower;

    塔? CreatorTower
    {
        get
        {
            if (_creatorTower is null || _creatorTower.Node != _shuiChuangjiande) _creatorTower = 塔.Of(_shuiChuangjiande);
            return _creatorTower;
        }
    }

    /// <summary>Checks, registers and shapes the route; none (and the route destroyed) when it is refused.</summary>
    public Node? Create_路线(Node 目标)
    {
        _pengDao_ta = 目标;
        if (目标.Tag == "ta")
        {
            var target = 目标.GetComponent<塔>();
            // A second link between the same two towers: the same way again, or back against an own route.
            if (CreatorTower?.HasRouteTo(目标) == true || (target?._阵营 == _阵营 && target.HasRouteTo(_shuiChuangjiande)))
            {
                World.Destroy(Node);
                return null;
            }
            target?._luxian_guolai_List.Add(Node);
        }

        var from = _shuiChuangjiande.Exists() ? _shuiChuangjiande!.Position : Node.Position;
        var to = 目标.Position;
        Node.LocalRotation += 塔_自己.SignedAngle(Node.Right, from - to);
        _两个点之间的距离 = Vector3.Distance(from, to);
        var s = Node.LocalScale;
        SetLength(Math.Clamp(s.X * ParentScale() + _两个点之间的距离, 0, _两个点之间的距离));
        _isStar = true;
        if (Node.ChildCount > 0) 战场.Shezhi_Color(_阵营, Node.GetChild(0));
        // Where routes lie on one line (two met halfway overlap in the middle), a press goes to the player's own,
        // the only one it can delete; among routes alike, the last laid is on top. Towers stay above both.
        if (GetComponent<Collider>() is { } collider) collider.PickPriority = _阵营 == 1 ? 玩家路线点选优先 : 0;
        return 目标;
    }

    /// <summary>Full length (0) or, against a foreign target, half the distance plus one (1).</summary>
    public void 路线长短(int changduan)
    {
        if (changduan == 0)
        {
            SetLength(MathF.Max(_两个点之间的距离, 0));
        }
        else if (changduan == 1)
        {
            var targetFaction = CreatorTower?.Get_Zhenying(_pengDao_ta) ?? 塔.Of(_pengDao_ta)?._阵营 ?? 0;
            if (targetFaction == _阵营) return;
            SetLength((_两个点之间的距离 + 2) * 0.5f);
        }
    }

    /// <summary>The bar's length in world units (its x scale, in the parent's units).</summary>
    public float Length => Node.LocalScale.X * ParentScale();

    // Lengths are world distances; the battlefield may be scaled (its parent carries the background picture, which
    // is fitted to the screen), so the x scale is set in the parent's units for the bar to end on its target.
    void SetLength(float world)
    {
        var s = Node.LocalScale;
        Node.LocalScale = new Vector3(world / ParentScale(), s.Y, s.Z);
    }

    float ParentScale()
    {
        var x = Node.Parent?.LossyScale.X ?? 1;
        return x == 0 ? 1 : MathF.Abs(x);
    }

    protected override void Update()
    {
        if (!_isStar || !_pengDao_ta.Exists()) return;
        var creator = CreatorTower;
        if (creator is null) return;
        _refreshInterval += Time.DeltaTime * creator.刷兵速度();
        if (_refreshInterval >= 2)
        {
            Load_Xiaobing();
            _refreshInterval = 0;
        }
    }

    /// <summary>Spawns one soldier at the creator, headed for the target.</summary>
    public void Load_Xiaobing()
    {
        if (_xiaobing is null || !_shuiChuangjiande.Exists() || !_pengDao_ta.Exists()) return;
        var a = _shuiChuangjiande!.Position;
        var b = _pengDao_ta!.Position;
        var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        var node = World.Instantiate(_xiaobing, Node.Position, angle, Node.Parent);
        var soldier = node.GetComponent<小兵>();
        if (soldier is not null)
        {
            soldier._shengchengF = _shuiChuangjiande;
            soldier._jingongF = _pengDao_ta;
        }
        if (_阵营 == 1)
        {
            World.Battle()._生成小兵数量++;
            if (_小兵图片 is not null && node.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = _小兵图片;
        }
    }

    protected override void OnContactEnter(Collider other)
    {
        var n = other.Node;
        if (n == Node || n.Tag != "luxian") return;
        var o = n.GetComponent<箭头>();
        if (o is null) return;
        if (o._pengDao_ta == _shuiChuangjiande && _pengDao_ta == o._shuiChuangjiande) 路线长短(1);
    }

    protected override void OnPointerDown()
    {
        var creator = CreatorTower;
        var battle = World.Battle();
        if (creator is null || creator._阵营 != battle.LocalSeat) return;
        var slot = creator._luxian_List.IndexOf(Node);
        if (slot < 0 || !battle.Give(new DeleteRoute(battle.LocalSeat, battle.IdOf(creator.Node), slot)).IsAccepted) return;
        开始播放音效.Of(World)?.删除路线();
        界面助手.提示(World, 词条.路线已删除);
    }

    protected override void OnDestroy()
    {
        foreach (var child in Node.Children)
            if (child.ActiveSelf) World.Destroy(child);
        try
        {
            if (_shuiChuangjiande.Exists()) 塔.Of(_shuiChuangjiande)?.Del_luxian_List(Node);
            if (_pengDao_ta.Exists() && _pengDao_ta!.Tag == "ta") 塔.Of(_pengDao_ta)?.Del_luxian_guolai_List(Node);
        }
        catch (Exception e)
        {
            DebugLog.Log($"箭头 '{Node.Name}' could not unregister: {e.Message}");
        }
    }
}
