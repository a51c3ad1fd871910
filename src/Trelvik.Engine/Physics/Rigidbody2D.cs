using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// A minimal rigid body in the plane: velocity, mass, gravity scale, linear drag, and bounces off the box colliders
/// of other nodes. It moves its node once per fixed step, before contact detection. Its own shape is the circle
/// collider on the same node (a body without one moves but does not bounce). It does not turn and does not push
/// other bodies: the menus' ball is what it is for, not the battle's thousands of soldiers.
/// </summary>
public sealed class Rigidbody2D : Component
{
    float _mass = 1f;
    Vector2 _force;

    internal int BodyIndex = -1;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Mass in arbitrary units, above 0.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    /// <summary>Multiplies the world's gravity (<see cref="Physics2D.Gravity"/>); 0 floats.</summary>
    public float GravityScale { get; set; }

    /// <summary>Linear damping per second: the velocity shrinks by 1 / (1 + drag × step) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Share of the speed into a wall that comes back out of it: 0 stops dead, 1 bounces without loss.</summary>
    public float Bounciness { get; set; } = 0.8f;

    /// <summary>Speeds above this are cut down to it, so a hard kick cannot send the body through a wall.</summary>
    public float MaxSpeed { get; set; } = 60f;

    /// <summary>A kinematic body is moved by code only: no gravity, forces or bounces.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Adds a force in world axes.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == ForceMode2D.Impulse) Velocity += force / _mass;
        else _force += force;
    }

    /// <summary>Adds a force in the body's own axes (turned with its node).</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
        => AddForce(Node.Rotate(force, Node.Rotation), mode);

    /// <summary>One fixed step: forces, gravity and drag into the velocity, then the move with its bounces.</summary>
    internal void Integrate(float dt, Vector2 gravity, Physics2D physics)
    {
        if (IsKinematic)
        {
            _force = Vector2.Zero;
            return;
        }
        var v = Velocity + (gravity * GravityScale + _force / _mass) * dt;
        _force = Vector2.Zero;
        if (Drag > 0) v /= 1 + Drag * dt;
        var speed = v.Length();
        if (speed > MaxSpeed && speed > 0) v *= MaxSpeed / speed;
        Velocity = v;

        var circle = GetComponent<CircleCollider>();
        if (circle is null || !circle.IsActiveAndEnabled)
        {
            Node.Position += new Vector3(v * dt, 0);
            return;
        }
        // Sub-steps no longer than a quarter of the radius, so a fast body meets a thin wall instead of passing it.
        var radius = MathF.Max(circle.GetWorldShape().Radius, 1e-3f);
        var steps = Math.Clamp((int)MathF.Ceiling(speed * dt / (radius * 0.25f)), 1, 32);
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            Node.Position += new Vector3(Velocity * h, 0);
            physics.Bounce(this, circle);
        }
    }

    /// <summary>Pushes the body out of a wall along <paramref name="normal"/> and reflects the speed into it.</summary>
    internal void Resolve(Vector2 normal, float depth)
    {
        Node.Position += new Vector3(normal * depth, 0);
        var vn = Vector2.Dot(Velocity, normal);
        if (vn >= 0) return;
        var back = -vn * Math.Clamp(Bounciness, 0, 1);
        // A bounce too small to see would make a resting body jitter: it comes to rest on the wall instead.
        if (back < 0.05f) back = 0;
        Velocity += normal * (back - vn);
    }
}
