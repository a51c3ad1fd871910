using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Obstacles;

/// <summary>
/// A small hit-point bar over an obstacle monster once it has taken damage: a dark track and a fill as long as the
/// share of hit points left, upright and level above the monster whatever its turn. A monster at full health shows
/// none.
/// </summary>
public sealed class 怪物血条 : Component
{
    /// <summary>The track and the fill (children of the monster, each with a sprite renderer of a plain picture).</summary>
    public Node? _底, _血;

    /// <summary>Width and height of the bar on the field, and its height above the monster's centre, in world units.</summary>
    public const float 宽 = 0.72f, 高 = 0.09f, 高出 = 0.58f;

    障碍物? _monster;

    /// <summary>The share of hit points left that the fill shows, 0 to 1.</summary>
    public float 比例 { get; private set; } = 1;

    protected override void LateUpdate()
    {
        _monster ??= GetComponent<障碍物>();
        if (_monster is null || _底 is null || _血 is null) return;
        var hp = _monster._血量;
        var shown = hp > 0 && hp < 障碍物.满血量;
        _底.SetActive(shown);
        _血.SetActive(shown);
        if (!shown) return;
        比例 = hp / (float)障碍物.满血量;
        // Sized with the field, as the monster is.
        var k = Node.LossyScale.Y / BattleValues.ObstacleSize;
        var top = Node.Position + new Vector3(0, 高出 * k, 0);
        Lay(_底, top, (宽 + 0.04f) * k, (高 + 0.04f) * k);
        // The fill starts at the track's left end.
        Lay(_血, top + new Vector3(-宽 / 2 * (1 - 比例) * k, 0, 0), 宽 * 比例 * k, 高 * k);
    }

    // Places a bar of the plain picture at a world point, level, at a world size.
    void Lay(Node bar, Vector3 at, float width, float height)
    {
        bar.Position = at;
        bar.Rotation = 0;
        var sprite = bar.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite is null) return;
        var s = Node.LossyScale;
        var ws = sprite.WorldSize;
        bar.LocalScale = new Vector3(width / ws.X / (s.X == 0 ? 1 : s.X), height / ws.Y / (s.Y == 0 ? 1 : s.Y), 1);
    }
}
