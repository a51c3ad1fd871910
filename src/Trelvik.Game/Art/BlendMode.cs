namespace Trelvik.Game.Art;

/// <summary>How a fill meets what is already on the canvas.</summary>
public enum BlendMode
{
    /// <summary>Paint over (source over).</summary>
    Normal,
    /// <summary>Only where the canvas already has paint, keeping its alpha: shading inside a drawn body.</summary>
    Atop,
    /// <summary>Darkens the canvas by the colour (inside paint only; alpha kept).</summary>
    Multiply,
    /// <summary>Adds light; also builds alpha on an empty canvas (glows).</summary>
    Add,
    /// <summary>Lightens the canvas (inside paint only; alpha kept).</summary>
    Screen,
    /// <summary>Cuts the shape out of the canvas.</summary>
    Erase,
}
