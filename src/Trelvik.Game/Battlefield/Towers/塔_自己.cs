using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Towers;

/// <summary>
/// The player's drag from an own tower: a temporary route swings and stretches toward the pointer, picks a tower or
/// obstacle in sight, and on release a real route is laid to the last valid target. While the drag goes on, words at
/// the pointer say what letting go there does or why it does nothing (<see cref="拖拽判定"/>); a release that lays
/// nothing answers with a soft refusal sound and the reason as a toast.
/// </summary>
public sealed class 塔_自己 : Component
{
    /// <summary>Temporary-route template: a 线路父, a first child with the sprite.</summary>
    public Template? _预制体路线;

    /// <summary>The temporary route of the current drag.</summary>
    public Node? _luxian_zancun;

    /// <summary>Selects the layer "ta" (towers and obstacles).</summary>
    public int layerMask;

    public bool _is按住鼠标左键了;

    /// <summary>What letting go at the pointer would do now (during a drag).</summary>
    public 拖拽答复 _答复;

    /// <summary>The tower had a free route slot when the press began.</summary>
    bool _有空闲路线;

    /// <summary>The pointer has left the tower since the press.</summary>
    bool _离开过塔;

    塔? _tower;

    塔 Tower => _tower ??= GetComponent<塔>()!;

    protected override void Awake() => layerMask = Layers.Mask("ta");

    protected override void OnPointerDown()
    {
        if (Tower._阵营 != World.Battle().LocalSeat || !World.Pointer.Held) return;
        _is按住鼠标左键了 = true;
        _有空闲路线 = Tower.IsLuXian();
        _离开过塔 = false;
        if (_有空闲路线) 判断是否按住鼠标左键创建临时路线();
        更新答复();
    }

    protected override void Update()
    {
        if (_luxian_zancun.Exists() && _is按住鼠标左键了) Js_Fangxiang_IS碰到塔1();
        if (_is按住鼠标左键了) 更新答复();
    }

    protected override void OnPointerUp()
    {
        var dragging = _is按住鼠标左键了;
        _is按住鼠标左键了 = false;
        拖拽答复显示.Of(World)?.隐藏();
        if (!_luxian_zancun.Exists())
        {
            if (dragging && 拖拽判定.松开时拒绝(_答复, false, _离开过塔) is { } none) 回答(none);
            return;
        }
        var target = _luxian_zancun!.GetComponent<线路父>()?._点到的目标;
        if (target.Exists())
        {
            var answer = Create_路线(Node, target!);
            开始播放音效.Of(World)?.拉线();
            // A refused route (the two towers are linked already) is answered after the drawing sound has played.
            if (!answer.IsAccepted) 回答(answer.Refusal == OrderRefusal.Route ? answer.Reason : 拖拽答复.无);
        }
        else if (拖拽判定.松开时拒绝(_答复, false, _离开过塔) is { } refusal)
        {
            回答(refusal);
        }
        World.Destroy(_luxian_zancun);
        _luxian_zancun = null;
    }

    /// <summary>
    /// Judges the object under the pointer by the same facts the drag tests (<see cref="Js_Fangxiang_changdu"/>)
    /// and shows the answer at the pointer.
    /// </summary>
    void 更新答复()
    {
        var pointer = World.Pointer.Position;
        var h = World.Physics.PickScreen(pointer, layerMask)?.Node;
        if (h != Node) _离开过塔 = true;
        _答复 = 判断(h);
        // Off every target a release still lays the route to the one chosen earlier: the words say so.
        if (_答复 == 拖拽答复.无 && _luxian_zancun.Exists() && _luxian_zancun!.GetComponent<线路父>()?._点到的目标 is { } chosen
            && chosen.Exists())
            _答复 = 判断(chosen);
        拖拽答复显示.Of(World)?.显示(_答复, Tower._阵营, pointer);
    }

    拖拽答复 判断(Node? h)
    {
        var other = h is not null && h.Tag == "ta" ? 塔.Of(h) : null;
        var isTarget = h is not null && (h.Tag == "ta" || h.Tag == "ZhangAiWu");
        var own = other is not null && other._阵营 == Tower._阵营;
        var linked = other is not null && (Tower.HasRouteTo(h) || (own && other.HasRouteTo(Node)));
        var distance = h is null ? 0 : Vector3.Distance(Node.Position, h.Position);
        var sight = isTarget && h != Node && distance <= World.Battle().两点最长距离
            && Tower.发射射线查看路线上有没有碰撞体(Node.Position, 战场.Get_zuichangjuli(World), h!);
        return 拖拽判定.判断(_有空闲路线, _离开过塔, h == Node, isTarget, own, linked, distance, World.Battle().两点最长距离, sight);
    }

    /// <summary>A release that laid nothing: the soft refusal and the reason as a toast.</summary>
    void 回答(拖拽答复 reason)
    {
        开始播放音效.Of(World)?.拒绝();
        var text = 拖拽判定.提示(World.Prefs, reason);
        if (text.Length > 0 && 界面助手.全局(World) is { } g) g.信息提示 = text;
    }

    /// <summary>Creates the temporary route at the tower, aimed by the pointer.</summary>
    public void 判断是否按住鼠标左键创建临时路线()
    {
        if (_预制体路线 is null) return;
        var p = PointerWorld();
        var angle = Get_mouseToWuti_jiaodu(Node, p);
        // Turned by the angle from the tower's own (randomly turned) axis: the route swings into place over the next frames.
        _luxian_zancun = World.Instantiate(_预制体路线, Node.Position, angle, Node);
    }

    public void Js_Fangxiang_IS碰到塔1() => Js_Fangxiang_changdu(_luxian_zancun!.Position, PointerWorld());

    /// <summary>Turns, stretches and aims the temporary route toward the pointer; picks a valid target under it.</summary>
    public void Js_Fangxiang_changdu(Vector3 起始, Vector3 目标)
    {
        var temp = _luxian_zancun!;
        if (temp.GetComponentInChildren<SpriteRenderer>() is { } sr) sr.Color = Color.White;

        // The route's x axis closes in on the direction from the pointer back to the tower. The factor is capped at
        // one so that a long frame lands on the direction instead of swinging past it.
        var a = SignedAngle(temp.Right, new Vector3(起始.X - 目标.X, 起始.Y - 目标.Y, 0));
        temp.LocalRotation += a * MathF.Min(Time.DeltaTime * 20, 1);

        var len = MathF.Min(Vector3.Distance(起始, new Vector3(目标.X, 目标.Y, 0)), World.Battle().两点最长距离);
        // Scale is kept in world units: a grown tower must not stretch its temporary route beyond the pointer.
        var parentX = temp.Parent?.LossyScale.X ?? 1;
        if (parentX == 0) parentX = 1;
        var worldX = temp.LocalScale.X * parentX;
        worldX = Math.Clamp(worldX + len * 0.5f * Time.DeltaTime * 20, 0, len);
        var s = temp.LocalScale;
        temp.LocalScale = new Vector3(worldX / parentX, s.Y, s.Z);

        var hit = World.Physics.PickScreen(World.Pointer.Position, layerMask);
        if (hit is null) return;
        var h = hit.Node;
        if (h.Tag != "ta" && h.Tag != "ZhangAiWu") return;
        var parent = temp.GetComponent<线路父>();
        // A tower or monster that cannot be reached from here (hidden, too far, the tower itself) is no target, and
        // the words say so: it also drops the one chosen earlier, or the release would lay what the words refuse.
        if (h == Node || Vector3.Distance(Node.Position, h.Position) > World.Battle().两点最长距离
            || !Tower.发射射线查看路线上有没有碰撞体(Node.Position, 战场.Get_zuichangjuli(World), h))
        {
            if (parent is not null) parent._点到的目标 = null;
            return;
        }
        if (temp.ChildCount > 0) 战场.Shezhi_Color(Tower._阵营, temp.GetChild(0));
        if (parent is not null) parent._点到的目标 = h;
    }

    /// <summary>Signed angle in degrees about z from the node's x axis to the vector from the point to the node.</summary>
    public static float Get_mouseToWuti_jiaodu(Node 起始, Vector3 目标)
    {
        var p = 起始.Position;
        return SignedAngle(起始.Right, new Vector3(p.X - 目标.X, p.Y - 目标.Y, 0));
    }

    /// <summary>
    /// The player lays a real route from <paramref name="起始"/> to <paramref name="目标"/>: an order of this
    /// machine's seat to the battle, which lists it as outgoing. The answer says whether it stands (between people:
    /// that it was sent).
    /// </summary>
    public OrderAnswer Create_路线(Node 起始, Node 目标)
    {
        var battle = World.Battle();
        return battle.Give(new LayRoute(battle.LocalSeat, battle.IdOf(起始), battle.IdOf(目标)));
    }

    Vector3 PointerWorld()
    {
        var w = World.Camera.ScreenToWorld(new Vector3(World.Pointer.Position, 0));
        return new Vector3(w.X, w.Y, 0);
    }

    /// <summary>Signed angle in degrees about +z from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to)
    {
        var cross = from.X * to.Y - from.Y * to.X;
        var dot = from.X * to.X + from.Y * to.Y;
        if (cross == 0 && dot == 0) return 0;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }
}
