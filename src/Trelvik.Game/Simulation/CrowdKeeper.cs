using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Simulation;

/// <summary>
/// Keeps about a set number of soldiers on the battlefield, for a frame benchmark that measures a crowded battle
/// rather than a frame's fixed cost. It tops the crowd up with soldiers of an owned tower, spread along legs from it
/// to other towers so the crowd covers the field. They creep so slowly that none arrives within an hour's run (a
/// random start gives each side one tower: arrivals would capture the neutrals and end the battle); they still move
/// every step, are drawn, meet the routes' soldiers and the monsters' tongues, and what those take the next top-up
/// refills. Its own generator picks the legs, so the battle's own random sequence is not drawn from.
/// </summary>
public sealed class CrowdKeeper
{
    /// <summary>Seconds a crowd soldier would take for a whole leg.</summary>
    public const float LegSeconds = 36_000f;

    /// <summary>World units kept between a crowd soldier and its target tower's centre: well outside the tower's collider.</summary>
    const float TargetClearance = 2f;

    readonly GameScene _scene;
    readonly GameRandom _random;
    readonly List<Node> _owned = new();

    public CrowdKeeper(GameScene scene, int target, int seed = 1)
    {
        if (target < 0) throw new ArgumentOutOfRangeException(nameof(target), "A crowd cannot be negative.");
        _scene = scene;
        Target = target;
        _random = new GameRandom(seed);
    }

    /// <summary>How many soldiers the battlefield should hold.</summary>
    public int Target { get; }

    // The soldiers on the field, counted without a copy of the list (the benchmark counts every frame, outside its timing,
    // and a frame shown after the next one's steps is being drawn meanwhile: this keeps that time short).
    static int Count(World world)
    {
        var count = 0;
        var soldiers = world.TaggedNodes("xiaobing");
        for (var i = 0; i < soldiers.Count; i++)
            if (soldiers[i].ActiveInHierarchy) count++;
        return count;
    }

    /// <summary>Adds soldiers until the battlefield holds <see cref="Target"/>; how many were added.</summary>
    public int TopUp()
    {
        var world = _scene.World;
        var missing = Target - Count(world);
        if (missing <= 0 || !_scene.Battlefield.ActiveInHierarchy) return 0;
        _owned.Clear();
        foreach (var n in world.Battle()._所有塔)
            if (n.Exists() && n.GetComponent<塔>() is { _阵营: > 0 }) _owned.Add(n);
        if (_owned.Count == 0) return 0;
        var template = _scene.Templates["小兵"];
        var added = 0;
        for (var tries = 0; added < missing && tries < missing * 4; tries++)
        {
            var a = _owned[_random.Range(0, _owned.Count)];
            var b = world.Battle()._所有塔[_random.Range(0, world.Battle()._所有塔.Count)];
            if (a == b || !b.Exists()) continue;
            var d = Vector3.Distance(a.Position, b.Position);
            // Never within reach of the target, where it would count as arrived at once.
            var last = MathF.Min(0.9f, 1 - TargetClearance / MathF.Max(d, 1e-3f));
            if (last < 0.2f) continue;
            var f = _random.Range(0.1f, last);
            var at = Vector3.Lerp(a.Position, b.Position, f);
            var angle = MathF.Atan2(b.Position.Y - a.Position.Y, b.Position.X - a.Position.X) * 180f / MathF.PI;
            var node = world.Instantiate(template, at, angle, _scene.Battlefield);
            if (node.GetComponent<小兵>() is { } s)
            {
                s._shengchengF = a;
                s._jingongF = b;
                s._speed = d * d / LegSeconds;
                s.飞行的距离 = f * d * d;
            }
            added++;
        }
        return added;
    }
}
