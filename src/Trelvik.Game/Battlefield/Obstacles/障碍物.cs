using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Obstacles;

/// <summary>
/// An obstacle monster. Unless it starts within 2 units of an owned tower, it shoots its tongue at one passing
/// foreign soldier at most every 1 / 速度 seconds and eats it. Soldiers sent to it take hit points off it; when
/// they run out it goes, with the routes the finishing tower laid to it.
/// </summary>
public sealed class 障碍物 : Component
{
    /// <summary>The obstacle's light; red while it attacks.</summary>
    public Light2D? _灯光;

    /// <summary>Attacks at all; decided once at activation.</summary>
    public bool _is攻击;

    /// <summary>Attack accumulator.</summary>
    public float _gongji_jiange;

    /// <summary>The latest tongue.</summary>
    public Node? zancun;

    /// <summary>Accumulation per second: an attack at most every 1 / 速度 seconds.</summary>
    public float 速度 = 1;

    /// <summary>Own faction, set in the template; its soldiers are neither eaten nor able to hurt it.</summary>
    public int _阵营;

    public int _血量;

    /// <summary>Hit points of a fresh obstacle.</summary>
    public const int 满血量 = 500;

    /// <summary>Soldiers this obstacle has eaten; shown on its card.</summary>
    public int _吃掉的小兵;

    /// <summary>Layers searched for prey.</summary>
    public int layerMask;

    /// <summary>Tongue template.</summary>
    public Template? _障碍物_舌头;

    readonly Collider[] _found = new Collider[64];

    protected override void Start()
    {
        layerMask |= 1 << Layers.Get("xiaobing");
        _血量 = 满血量;
        if (GetComponent<Animator>() is { } anim)
        {
            anim.Speed = World.Random.Range(0.1f, 0.5f);
            if (World.Random.Value > 0.49f) anim.Play("zhangaiwu-1");
        }
        自身旋转();
        _is攻击 = 射线检测范围有没有塔();
        if (_is攻击)
        {
            if (GetComponent<SpriteRenderer>() is { } sr) sr.Color = GameSkin.ObstacleAttacking;
            if (_灯光 is not null) _灯光.Color = GameSkin.ObstacleAttackingLight;
        }
    }

    /// <summary>A one-time random turn of 1 to 349 degrees.</summary>
    public void 自身旋转() => Node.LocalRotation += World.Random.Range(1, 350);

    /// <summary>False when a player or computer tower stands within 2 units; true otherwise.</summary>
    public bool 射线检测范围有没有塔()
    {
        var p = Node.Position;
        var n = World.Physics.OverlapCircle(new Vector2(p.X, p.Y), 2, Layers.All, _found);
        for (var i = 0; i < n; i++)
        {
            var node = _found[i].Node;
            if (node.Tag == "ta" && node.GetComponent<塔>() is { } t && t.阵营 != 0) return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (!_is攻击) return;
        _gongji_jiange += Time.DeltaTime * 速度;
        if (_gongji_jiange > 1) 射线检测范围吃小兵();
    }

    /// <summary>Eats the first foreign soldier within 1 unit, if any.</summary>
    public void 射线检测范围吃小兵()
    {
        var p = Node.Position;
        var n = World.Physics.OverlapCircle(new Vector2(p.X, p.Y), 1, layerMask, _found);
        for (var i = 0; i < n; i++)
        {
            var node = _found[i].Node;
            if (node.Tag != "xiaobing" || node.IsDestroying) continue;
            var soldier = node.GetComponent<小兵>();
            if (soldier is null || soldier._阵营 == _阵营) continue;
            if (_障碍物_舌头 is null) return;
            var tongue = World.Instantiate(_障碍物_舌头, p, 0, Node);
            zancun = tongue;
            var t = tongue.GetComponent<障碍物舌头>();
            if (t is not null) t._阵营 = _阵营;
            var v = gongji(tongue, node);
            if (t is not null) t._v3 = v;
            _gongji_jiange = 0;
            return;
        }
    }

    /// <summary>Aims the tongue from the obstacle at the soldier, stretches it to reach, eats the soldier; returns the tongue's scale.</summary>
    public Vector3 gongji(Node 起始, Node 目标)
    {
        var d = 起始.Position - 目标.Position;
        起始.LocalRotation += 塔_自己.SignedAngle(起始.Right, d);
        // The tongue's x scale is in its parent's units (the monster's own size, the fitted battlefield): the
        // length is converted so that the tongue reaches the prey.
        var parentX = MathF.Abs(起始.Parent?.LossyScale.X ?? 1);
        if (parentX == 0) parentX = 1;
        var len = new Vector2(d.X, d.Y).Length() / parentX;
        var s = 起始.LocalScale;
        var scale = new Vector3(Math.Clamp(s.X + len, 0, len), s.Y, s.Z);
        起始.LocalScale = scale;
        World.Destroy(目标);
        _吃掉的小兵++;
        return scale;
    }

    /// <summary>Takes damage; at 0 or less the obstacle goes with the finishing tower's routes to it.</summary>
    public void 计算血量(int 攻击数值, Node? 谁的塔)
    {
        _血量 -= 攻击数值;
        if (_血量 > 0) return;
        if (塔.Of(谁的塔) is { } tower)
        {
            var list = tower._luxian_List;
            lock (list)
            {
                for (var i = list.Count - 1; i >= 0; i--)
                    if (i < list.Count && list[i].GetComponent<箭头>()?._pengDao_ta == Node) list.RemoveAt(i);
            }
        }
        World.Destroy(Node);
        World.Battle()._所有资源塔.Remove(Node);
    }
}
