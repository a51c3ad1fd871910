namespace Trelvik.Engine;

/// <summary>A soft 2D light: drawn as an additive glow of its colour around its node.</summary>
public sealed class Light2D : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Radius of the glow in world units.</summary>
    public float Radius { get; set; } = 1f;

    public float Intensity { get; set; } = 1f;
}
