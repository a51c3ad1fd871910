/*
 * Builds a world-space box from the node's transform, and reports size changes so queries drop the
 * old shape.
 */
using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A box collider, turned with its node.</summary>
public sealed class BoxCollider : Collider
{
    Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ShapeAt(Vector3 p, float r, Vector3 s)
    {
        var c = new Vector2(p.X, p.Y);
        // Scaled before turning, so the offset stretches along the node's own axes.
        if (Offset != Vector2.Zero) c += Node.Rotate(Offset * new Vector2(s.X, s.Y), r);
        // Half sizes ignore the scale's sign: width 3 at scale -2 gives 3, not -3.
        return WorldShape.Box(c, new Vector2(Size.X * MathF.Abs(s.X) * 0.5f, Size.Y * MathF.Abs(s.Y) * 0.5f), r);
    }
}
