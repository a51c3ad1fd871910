using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A 2D collider in the plane z = 0, sized in local units and scaled with its node.</summary>
public abstract class Collider : Component
{
    internal int PhysicsId = -1;
    internal int PhysicsIndex = -1;

    /// <summary>Centre offset in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Breaks ties when several colliders lie under the pointer: the higher wins.</summary>
    public int PickPriority { get; set; }

    /// <summary>
    /// Colliders of the same non-zero group never touch: no contact is detected or reported between them (a crowd of
    /// friendly units streaming along one line). 0, the default, touches everything the layers allow.
    /// </summary>
    public int ContactGroup { get; set; }

    /// <summary>Whether pointer picks and ray casts may find this collider (contacts are unaffected).</summary>
    public bool Pickable { get; set; } = true;

    /// <summary>The collider's shape in world space as it is now.</summary>
    public WorldShape GetWorldShape()
    {
        Node.GetWorldTransform(out var p, out var r, out var s);
        return ShapeAt(p, r, s);
    }

    /// <summary>The shape for a node standing at world position p, rotation r (degrees) and scale s.</summary>
    internal abstract WorldShape ShapeAt(Vector3 p, float r, Vector3 s);
}
