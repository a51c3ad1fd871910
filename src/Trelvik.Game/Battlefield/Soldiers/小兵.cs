using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Soldiers;

/// <summary>
/// A soldier: travels in a straight line from its start tower to its target. A leg of length D takes D² / _speed
/// seconds, since the progress value grows by _speed per second and the soldier stands progress / D along the leg.
/// Clashes with foreign soldiers, hands its attack index to the tower it reaches, damages an obstacle it was sent
/// to, and leaves a crash flash and a blood stain unless it ended at an own tower.
/// </summary>
public sealed class 小兵 : Component
{
    /// <summary>Start of the current leg.</summary>
    public Node? _shengchengF;

    /// <summary>Target: a tower or an obstacle.</summary>
    public Node? _jingongF;

    public int _阵营;

    /// <summary>Experience taken from or given to the tower it reaches; strength in clashes.</summary>
    public int _攻击指数;

    /// <summary>Damage dealt to an obstacle it reaches.</summary>
    public int _采集指数;

    /// <summary>Progress value of the current leg.</summary>
    public float 飞行的距离;

    /// <summary>Growth of the progress value per second.</summary>
    public float _speed;

    /// <summary>Blood-stain template (carries a 2D light).</summary>
    public Template? _xuezi;

    /// <summary>Crash-flash template (carries a sprite renderer).</summary>
    public Template? _撞毁;

    /// <summary>Faction of the tower it arrived at.</summary>
    public int _敌方阵营;

    SpriteRenderer? _renderer;
    // Thousands of soldiers die in a battle: the battlefield node is looked up once a battle, not by a scene walk per death.
    static bool BattlefieldActive(World world)
    {
        var field = world.Battle().战场节点;
        return field is not null && field.ActiveInHierarchy;
    }

    /// <summary>
    /// How near in world units a death of one side lands to a crash flash of that side still shown for the two to
    /// share it (the flash is 0.45 wide): a crowd's clash shows a bounded number of them however many die in it.
    /// </summary>
    public const float FlashMergeDistance = 0.25f;

    /// <summary>The same for a blood stain and its light (the light's radius is 0.5, the stain 0.35 wide).</summary>
    public const float StainMergeDistance = 0.35f;

    /// <summary>Copies of each death effect a new soldier makes ahead at most (a few, so no frame makes thousands).</summary>
    public const int EffectsMadeAhead = 2;

    protected override void Awake()
    {
        // Every soldier on the field could die at once: the pool keeps a flash and a stain waiting for each, made a
        // few at a time as soldiers come rather than all in the clash that kills them.
        if (Node.Parent is not { IsDestroyed: false } parent || !BattlefieldActive(World)) return;
        var pool = 特效池.Of(parent);
        var soldiers = World.TaggedNodes("xiaobing").Count;
        if (_撞毁 is not null) pool.Reserve(_撞毁, soldiers, EffectsMadeAhead);
        if (_xuezi is not null) pool.Reserve(_xuezi, soldiers, EffectsMadeAhead);
    }

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        if (塔.Of(_shengchengF) is { } start)
        {
            _阵营 = start._阵营;
            _攻击指数 = (int)start._小兵攻击指数;
        }
        战场.Shezhi_Color(_阵营, Node);
        // Soldiers of one faction ignore each other: they need not be tested against each other at all.
        if (GetComponent<Collider>() is { } col) col.ContactGroup = ContactGroupBase + _阵营;
    }

    /// <summary>Contact groups of soldiers are this plus their faction.</summary>
    public const int ContactGroupBase = 1000;

    protected override void FixedUpdate() => 向目标移动(_shengchengF, _jingongF);

    /// <summary>Places the soldier on the leg from <paramref name="起始"/> to <paramref name="目标"/>.</summary>
    public void 向目标移动(Node? 起始, Node? 目标)
    {
        if (!起始.Exists() || !目标.Exists()) return;
        // Soldiers, towers and obstacles are siblings under the battlefield, which is never turned and only ever
        // scaled evenly: the leg is then worked out in the shared parent's space (distances times its scale), without
        // walking the hierarchy for every soldier.
        var parent = Node.Parent;
        var k = parent is not null && 起始!.Parent == parent && 目标!.Parent == parent ? EvenScale(parent) : 0;
        var local = k > 0;
        var t = local ? 目标!.LocalPosition : 目标!.Position;
        var here = local ? Node.LocalPosition : Node.Position;
        if (Vector3.DistanceSquared(here, t) * (local ? k * k : 1) < 1e-10f) return;
        var s = local ? 起始!.LocalPosition : 起始!.Position;
        var leg = t - s;
        var d2 = leg.LengthSquared() * (local ? k * k : 1);
        if (d2 < 1e-10f) return;
        飞行的距离 += GameTime.FixedStep * _speed;
        var d = MathF.Sqrt(d2);
        var along = MathF.Min(飞行的距离 / d, d);
        var p = s + leg * (along / d);
        if (local) Node.LocalPosition = p;
        else Node.Position = p;
    }

    // The node's world scale when its space is the world's up to a shift and an even scale (no turn, equal x, y, z
    // scales all the way up); 0 otherwise.
    static float EvenScale(Node n)
    {
        var k = 1f;
        for (var p = n; p is not null; p = p.Parent)
        {
            var s = p.LocalScale;
            if (p.LocalRotation != 0 || s.X != s.Y || s.X != s.Z || s.X <= 0) return 0;
            k *= s.X;
        }
        return k;
    }

    public void Shezhi移动目标(Node? 起始, Node? 目标)
    {
        _shengchengF = 起始;
        _jingongF = 目标;
    }

    protected override void OnContactEnter(Collider other)
    {
        var n = other.Node;
        if (n.Tag == "xiaobing")
        {
            var o = n.GetComponent<小兵>();
            if (o is not null)
            {
                if (o._阵营 == _阵营) return;
                World.Battle()._消灭小兵数量++;
                var c = _攻击指数 - o._攻击指数;
                if (c == 0)
                {
                    World.Destroy(Node);
                }
                else if (c < 0)
                {
                    o._攻击指数 -= c;
                    World.Destroy(Node);
                }
                else
                {
                    _攻击指数 -= c;
                }
            }
        }

        if (n != _jingongF) return;
        if (n.Tag == "ta")
        {
            var tower = n.GetComponent<塔>();
            if (tower is null) return;
            _敌方阵营 = tower._阵营;
            var before = _jingongF;
            tower.Add_level_xu_数量(_攻击指数, _阵营, Node);
            if (_jingongF == before) World.Destroy(Node);
        }
        else if (n.Tag == "ZhangAiWu")
        {
            var obstacle = n.GetComponent<障碍物>();
            if (obstacle is not null && _阵营 != obstacle._阵营) obstacle.计算血量(_采集指数, _shengchengF);
            World.Destroy(Node);
        }
    }

    protected override void OnDestroy()
    {
        if (_敌方阵营 == _阵营) return;
        try
        {
            if (!BattlefieldActive(World)) return;
            var colour = _renderer?.Color ?? Color.White;
            var pos = Node.Position;
            var parent = Node.Parent is { IsDestroyed: false } p ? p : null;
            // Under the battlefield the copies are reused; a soldier without a parent leaves one-off copies.
            var pool = parent is null ? null : 特效池.Of(parent);
            if (_撞毁 is not null)
            {
                var flash = Show(pool, _撞毁, pos, parent, 0.3f, FlashMergeDistance);
                if (flash.GetComponentInChildren<SpriteRenderer>() is { } sr) sr.Color = colour;
            }
            if (_xuezi is not null)
            {
                var stain = Show(pool, _xuezi, pos, parent, 0.5f, StainMergeDistance);
                if (stain.GetComponentInChildren<Light2D>() is { } light) light.Color = colour;
            }
        }
        catch (Exception e)
        {
            DebugLog.Log($"小兵 death effects failed: {e.Message}");
        }
    }

    Node Show(特效池? pool, Template template, Vector3 pos, Node? parent, float seconds, float mergeWithin)
    {
        // Deaths of one side on one spot share their effect, each in its side's colour.
        if (pool is not null) return pool.Show(template, pos, seconds, mergeWithin, _阵营);
        var copy = World.Instantiate(template, pos, 0, parent);
        World.Destroy(copy, seconds);
        return copy;
    }
}
