using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A 2D collider in the plane z = 0, sized in local units and scaled with its node.</summary>
public abstract class Collider : Component
{
    internal int PhysicsId = -1;
    internal int PhysicsIndex = -1;
    // The last query that took this collider as a candidate (each takes a collider once).
    internal int QueryStamp;
    // How it stood at the last fixed step's pair walk (see BroadphaseGrid.Build).
    internal WorldShape WalkedShape;
    internal int WalkedLayer, WalkedGroup, WalkedId = -1;
    internal long WalkedStep = -1;
    Vector2 _offset;

    /// <summary>Centre offset in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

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

    /// <summary>Tells the physics that the shape changed, so that no query trusts where it was.</summary>
    protected void ShapeChanged()
    {
        if (PhysicsIndex >= 0) NodeOrNull?.World.Physics.Moved();
    }

    /// <summary>The shape for a node standing at world position p, rotation r (degrees) and scale s.</summary>
    internal abstract WorldShape ShapeAt(Vector3 p, float r, Vector3 s);
}
