using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Routes;

/// <summary>
/// The faction mark on a route: the route's faction's emblem halfway along its bar, upright and of a fixed size
/// however long the route is stretched. Off with the other marks in the settings.
/// </summary>
public sealed class 路线标记 : Component
{
    /// <summary>The emblem's node (a child of the route, carrying a sprite renderer).</summary>
    public Node? _标记;

    /// <summary>The emblem's width on the field, in world units.</summary>
    public const float 尺寸 = 0.3f;

    箭头? _route;

    protected override void LateUpdate()
    {
        if (_标记 is null || _标记.GetComponent<SpriteRenderer>() is not { } sr) return;
        _route ??= GetComponent<箭头>();
        var sprite = 阵营标记.开启(World) && _route is not null ? GameArt.FactionMark(_route._阵营) : null;
        sr.Sprite = sprite;
        sr.Enabled = sprite is not null;
        if (sprite is null) return;
        // The route's own scale stretches it along x; the emblem undoes that and its turn (the field's scale it keeps, as the buns do).
        var parent = Node.LocalScale;
        var k = 尺寸 / sprite.WorldSize.X;
        _标记.LocalScale = new Vector3(parent.X == 0 ? 0 : k / parent.X, parent.Y == 0 ? 0 : k / parent.Y, 1);
        _标记.Rotation = 0;
    }
}
