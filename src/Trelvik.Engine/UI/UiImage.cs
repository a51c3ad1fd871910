namespace Trelvik.Engine;

/// <summary>A picture or a plain coloured rectangle (no sprite), optionally with rounded corners.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }

    public ImageKind Kind { get; set; } = ImageKind.Simple;

    /// <summary>Corner radius in canvas units for rounded rectangles drawn without a sprite, and the slice size for sliced sprites.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline colour and width in canvas units (0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }

    /// <summary>Fill amount 0..1 from left to right (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;
}
