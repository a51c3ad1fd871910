using System.Numerics;

namespace Trelvik.Engine;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, float Distance)
{
    public Node Node => Collider.Node;
}
