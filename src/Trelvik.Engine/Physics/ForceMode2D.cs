namespace Trelvik.Engine;

/// <summary>How a force is applied to a body.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force: acts over the next fixed step (velocity += force / mass × step).</summary>
    Force,
    /// <summary>An instant kick: velocity += force / mass at once.</summary>
    Impulse,
}
