using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A circle collider; its world radius is the radius times the larger of the node's x and y scales.</summary>
public sealed class CircleCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ShapeAt(Vector3 p, float r, Vector3 s)
    {
        var c = new Vector2(p.X, p.Y);
        if (Offset != Vector2.Zero) c += Node.Rotate(Offset * new Vector2(s.X, s.Y), r);
        return WorldShape.Circle(c, Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}
