/*
 * Carries the state that ParticleSystem advances in its array.
 */
using System.Numerics;

namespace Trelvik.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    /// <summary>
    /// In seconds; Update drops the particle once Age reaches it.
    /// </summary>
    public float Life;
    public float Size;
    public float Rotation;
    public float Spin;
    public Color Color;
}
